/*
 * Checks how Json turns engine values into text and back, how it reads lists of them, and how it
 * loads from a TextAsset. The constructor switches the current culture and Dispose puts it back;
 * xUnit makes an instance for each test case, so both run around each case. ToJson and FromJson
 * pick the conversion for a boxed value, which lets one theory cover six types.
 */
using System.Globalization;
using System.Text;
using Engine;
using Kovarin.Service.AssetService;

namespace Velquar.Tests.Content;

// Runs under a culture with a decimal comma, so culture-dependent number text shows up.
public sealed class JsonEngineValuesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo _savedCulture = CultureInfo.CurrentCulture;

    public JsonEngineValuesTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

    public void Dispose() => CultureInfo.CurrentCulture = _savedCulture;

    /// <summary>
    /// Several values sit where number text is easy to get wrong: 15000000 and 0.00001 come out
    /// with exponents, and 1.5 would be "1,5" under de-DE.
    /// </summary>
    public static TheoryData<object, string> Values => new()
    {
        { new Vector2(1.5f, -2f), "{\"x\":1.5,\"y\":-2}" },
        { new Vector3(0.1f, 15000000f, -3.25f), "{\"x\":0.1,\"y\":1.5E+07,\"z\":-3.25}" },
        { new Quaternion(0f, 0.7071068f, 0f, -0.7071068f), "{\"x\":0,\"y\":0.7071068,\"z\":0,\"w\":-0.7071068}" },
        { new Color(1f, 0.5f, 0.25f, 0.00001f), "{\"r\":1,\"g\":0.5,\"b\":0.25,\"a\":1E-05}" },
        { new Color32(0, 128, 255, 7), "{\"r\":0,\"g\":128,\"b\":255,\"a\":7}" },
        { new Rect(10f, -20f, 300f, 40.5f), "{\"left\":10,\"top\":-20,\"width\":300,\"height\":40.5}" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Conversion_WritesExactTextAndReadsBackTheSameValue(object value, string expected)
    {
        Json json = ToJson(value);
        Assert.Equal(expected, json.serialized);
        // Reading goes through a new Json made from the text, so the numbers are parsed and not
        // handed back as stored.
        Assert.Equal(value, FromJson(new Json(json.serialized), value.GetType()));
    }

    [Fact]
    public void Conversion_ReadsComponentsLikeTheGettersAndMissingOnesAsZero()
    {
        // One object serves several types, as each conversion reads the names it needs: the text
        // "2.5" gives 2.5, true gives 1, and the absent w, a or top give 0.
        var json = new Json("{\"x\":\"2.5\",\"y\":3,\"r\":8.5,\"g\":\"9\",\"b\":true,\"left\":-1}");

        Assert.Equal(new Vector3(2.5f, 3f, 0f), (Vector3)json);
        Assert.Equal(new Quaternion(2.5f, 3f, 0f, 0f), (Quaternion)json);
        Assert.Equal(new Color(8.5f, 9f, 1f, 0f), (Color)json);
        Assert.Equal(new Color32(8, 9, 1, 0), (Color32)json); // 8.5 rounds to the even neighbour
        Assert.Equal(new Rect(-1f, 0f, 0f, 0f), (Rect)json);
        Assert.Equal(default(Vector2), (Vector2)new Json());
    }

    /// <summary>
    /// 256 and -1 lie just outside 0 to 255, 255.5 rounds to 256, and 3000000000 exceeds even a
    /// signed 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("{\"r\":256}")]
    [InlineData("{\"g\":-1}")]
    [InlineData("{\"b\":255.5}")]
    [InlineData("{\"a\":3000000000}")]
    public void Color32_RejectsComponentsOutsideTheByteRange(string text)
    {
        var json = new Json(text);
        Assert.Throws<OverflowException>(() => (Color32)json);
        Assert.Equal(text, json.serialized);
    }

    [Fact]
    public void Conversion_RaisesErrorsForUnconvertibleComponents()
    {
        // Text components are read in the invariant form, so "1,5" fails even under de-DE. For
        // Color, the object in r must raise its error before the bad text in g does. Color32
        // rounds 8.5 given as a number but refuses "1.5" given as text.
        var json = new Json("{\"x\":\"1,5\",\"r\":{},\"g\":\"x\"}");
        Assert.Throws<FormatException>(() => (Vector2)json);
        Assert.Throws<InvalidCastException>(() => (Color)json);
        Assert.Throws<FormatException>(() => (Color32)new Json("{\"g\":\"1.5\"}"));
    }

    [Fact]
    public void ToArray_ConvertsObjectElementsToEachEngineType()
    {
        // The first element carries the component names of all six types, and the empty one must
        // give the default value.
        var json = new Json("{\"l\":[{\"x\":1,\"y\":2,\"z\":3,\"w\":4,\"r\":5,\"g\":6,\"b\":7,\"a\":8,"
            + "\"left\":9,\"top\":10,\"width\":11,\"height\":12},{}],\"bad\":[{},3],\"nul\":[null]}");

        Assert.Equal([new Vector2(1f, 2f), default], json.ToArray<Vector2>("l"));
        Assert.Equal([new Vector3(1f, 2f, 3f), default], json.ToArray<Vector3>("l"));
        Assert.Equal([new Quaternion(1f, 2f, 3f, 4f), default], json.ToArray<Quaternion>("l"));
        Assert.Equal([new Color(5f, 6f, 7f, 8f), default], json.ToArray<Color>("l"));
        Assert.Equal([new Color32(5, 6, 7, 8), default], json.ToArray<Color32>("l"));
        Assert.Equal([new Rect(9f, 10f, 11f, 12f), default], json.ToArray<Rect>("l"));
        Assert.Empty(json.ToArray<Vector2>("missing"));
        // For Vector4 the result is empty, not an error, even though the list has two elements.
        Assert.Empty(json.ToArray<Vector4>("l"));
        Assert.Throws<InvalidCastException>(() => json.ToArray<Vector3>("bad"));
        Assert.Throws<InvalidCastException>(() => json.ToArray<Rect>("nul"));
    }

    [Fact]
    public void Read_TakesTheObjectOfATextAsset()
    {
        const string text = "// settings\n{\"name\":\"caf\u00e9\",\"lap\":3}";
        byte[] withBom = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)];

        foreach (var asset in new[] { new TextAsset(text, "settings"), new TextAsset(withBom, "settings") })
        {
            Assert.Equal("{\"name\":\"caf\\u00e9\",\"lap\":3}", Json.Read(asset).serialized);
            Assert.Equal(3, new Json(asset).ToInt("lap"));
        }
        // A null asset, or a root that is an array, gives a Json without fields; malformed text
        // throws instead.
        Assert.Empty(Json.Read(null).fields);
        Assert.Empty(Json.Read(new TextAsset("[1,2]")).fields);
    }

    [Fact]
    public void ReadArray_GivesTheObjectsOfTheNamedList()
    {
        var asset = new TextAsset("{\"cars\":[{\"id\":1},{\"id\":2}],\"n\":[1]}");

        Assert.Equal([1, 2], Json.ReadArray(asset, "cars").Select(car => car.ToInt("id")));
        Assert.Empty(Json.ReadArray(asset, "missing"));
        Assert.Throws<InvalidCastException>(() => Json.ReadArray(asset, "n"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"cars\":[{\"id\":1}")]
    [InlineData("{\"id\":\"\\u12\"}")]
    public void Read_FailsOnMalformedText(string text)
    {
        var asset = new TextAsset(Encoding.UTF8.GetBytes(text));
        Assert.StartsWith("JSON parse error", Assert.Throws<FormatException>(() => Json.Read(asset)).Message);
        Assert.Throws<FormatException>(() => Json.ReadArray(asset, "cars"));
    }

    [Fact]
    public void TextAsset_KeepsTextAndUtf8BytesInStep()
    {
        var fromText = new TextAsset("\u00bfListo? \U0001F3C1", "es");
        byte[] source = fromText.Bytes;
        var fromBytes = new TextAsset(source);
        // These writes change arrays that were passed to or taken from a TextAsset. The checks
        // below hold only if neither asset shares its bytes with them. The text has characters of
        // two and four bytes in UTF-8.
        source[0] = 0;
        fromBytes.Bytes[1] = 0;

        Assert.Equal(Encoding.UTF8.GetBytes("\u00bfListo? \U0001F3C1"), fromText.Bytes);
        Assert.Equal(fromText.Bytes, fromBytes.Bytes);
        Assert.Equal(fromText.Text, fromBytes.Text);
        Assert.Equal("es", fromText.Name);
    }

    /// <summary>
    /// A cast on a boxed object would try to unbox it, so its type must be matched first for the
    /// conversion operator to apply. A type added to Values needs an arm here and in FromJson.
    /// </summary>
    private static Json ToJson(object value) => value switch
    {
        Vector2 v => (Json)v,
        Vector3 v => (Json)v,
        Quaternion v => (Json)v,
        Color v => (Json)v,
        Color32 v => (Json)v,
        Rect v => (Json)v,
        _ => throw new ArgumentException(value.GetType().Name),
    };

    private static object FromJson(Json json, Type type) => type switch
    {
        _ when type == typeof(Vector2) => (Vector2)json,
        _ when type == typeof(Vector3) => (Vector3)json,
        _ when type == typeof(Quaternion) => (Quaternion)json,
        _ when type == typeof(Color) => (Color)json,
        _ when type == typeof(Color32) => (Color32)json,
        _ when type == typeof(Rect) => (Rect)json,
        _ => throw new ArgumentException(type.Name),
    };
}
