/*
 * Pins down the JSON text that JsonUtility writes and what it accepts back. The nested types are
 * fixtures, each shaped to exercise a rule: inheritance, skipped members, collections, numeric
 * limits, self-reference or engine objects. Most tests write a fixture, compare the exact text,
 * read it back and compare again; the later ones feed bad text or unsupported types and expect an
 * ArgumentException. Field order in the fixtures is part of the expected text, so moving a field
 * breaks tests.
 */
using System.Globalization;
using Engine.Serialization;

namespace Engine.Tests.Serialization;

#pragma warning disable CS0169, CS0414, CS0649 // fixture fields are reached only by the serializer

// Every test runs under a culture with a decimal comma, so any culture-dependent number text shows up.
public sealed class JsonUtilityTests : IDisposable
{
    public enum Difficulty { Easy, Medium, Hard }
    public enum PlayerColor { Orange, Blue }
    public enum RedFlag { None, CarMightBeOffTrack, CarOffTrack, CarPittedNotCharging }
    /// <summary>
    /// 200 does not fit a signed byte, so the value shows whether the enum is handled as unsigned.
    /// </summary>
    public enum Tiny : byte { A, B = 200 }
    public enum Signed : sbyte { Low = -128, High = 127 }
    /// <summary>
    /// The maximum lies beyond the range of long, so a conversion through long would lose it.
    /// </summary>
    public enum Huge : ulong { Max = ulong.MaxValue }

    public class RaceSettings
    {
        public Difficulty AIDifficulty;
        public PlayerColor HostColor;
        public bool IsSinglePlayer;
        public int LapCount;
        public int TrackColorId;
    }

    public class SetRaceSettingsMessage
    {
        public RaceSettings Settings = new();
    }

    /// <summary>
    /// Mixes fields that belong in the JSON with members that do not: non-serialized, readonly,
    /// static, property, delegate and plain private. The skipped numbers hold 9, so a leak is easy
    /// to spot in the text.
    /// </summary>
    public class PlayerEventMessage
    {
        public float Timestamp;
        public bool IsOrangePlayer;
        public int Id;
        /// <summary>
        /// Private, yet written and read because of the attribute.
        /// </summary>
        [SerializeField] private string _note = "base";
        [NonSerialized] public int Skipped = 9;
        public readonly int ReadOnly = 9;
        public static int Static = 9;
        public int Property { get; set; } = 9;
        public Action? Callback;
        private int _private = 9;

        public string Note => _note;
    }

    /// <summary>
    /// A generic layer in the middle of the hierarchy, so its field must come after the base fields
    /// and before those of the derived class.
    /// </summary>
    public class EnumEventMessage<T> : PlayerEventMessage where T : struct, Enum
    {
        public T EventType;
    }

    public class AttackEventMessage : EnumEventMessage<Difficulty>
    {
        public PlayerColor AttackType;

        public AttackEventMessage(int id) => Id = id; // no parameterless constructor
    }

    public struct PlayerInfo
    {
        public byte SwitchStatus;
        public bool IsInPit;
        public bool DidPassLap;
        public RedFlag Error;
        public int LapCount;
        public int LapCountOffset;
        public float LapTime;
        public float VoltageLevel;
    }

    public class TrackStateMessage
    {
        public PlayerInfo OrangeInfo;
        public PlayerInfo BlueInfo;
        public int Id;
    }

    /// <summary>
    /// Lists and arrays of enums, objects and strings are kept. The nested list and the dictionary
    /// start out filled, so that their absence from the JSON proves they are skipped and not merely
    /// empty.
    /// </summary>
    public class Collections
    {
        public List<RedFlag> OrangeFlags = new();
        public RedFlag[] BlueFlags = [];
        public List<RaceSettings?> Settings = new();
        public string?[] Names = [];
        public List<List<int>> NestedIgnored = new() { new() { 1 } };
        public Dictionary<string, int> MapIgnored = new() { ["a"] = 1 };
        public RaceSettings? Missing;
        public string? NullText;
    }

    /// <summary>
    /// The last five fields are matched as one run of text by the limits test, so their order
    /// matters.
    /// </summary>
    public class Scalars
    {
        public sbyte I8; public byte U8; public short I16; public ushort U16;
        public int I32; public uint U32; public long I64; public ulong U64;
        public float F32; public double F64;
        public Tiny TinyEnum; public Signed SignedEnum; public Huge HugeEnum;
    }

    /// <summary>
    /// Contains itself. As a null object field is written out with default values, such a type
    /// would expand without end, so it has to be refused.
    /// </summary>
    public class Node
    {
        public int Value;
        public Node? Next;
    }

    /// <summary>
    /// An engine component with a plain field, a reference to another engine object and a nested
    /// record.
    /// </summary>
    public class Tuning : Behaviour
    {
        public float Speed = 2.5f;
        public GameObject? Target;
        public RaceSettings Settings = new();
    }

    /// <summary>
    /// Read in a field initialiser, which runs before the constructor body switches the culture, so
    /// Dispose can put the earlier one back.
    /// </summary>
    private readonly CultureInfo _savedCulture = CultureInfo.CurrentCulture;

    public JsonUtilityTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

    public void Dispose() => CultureInfo.CurrentCulture = _savedCulture;

    [Fact]
    public void ToJson_WritesNestedRecordsWithEnumsAsNumbers()
    {
        var message = new SetRaceSettingsMessage
        {
            Settings = { AIDifficulty = Difficulty.Medium, HostColor = PlayerColor.Blue, IsSinglePlayer = true, LapCount = 10, TrackColorId = 2 },
        };

        const string expected = "{\"Settings\":{\"AIDifficulty\":1,\"HostColor\":1,\"IsSinglePlayer\":true,\"LapCount\":10,\"TrackColorId\":2}}";
        Assert.Equal(expected, JsonUtility.ToJson(message));
        // Reading and writing again must give the same text, which shows that no field was lost on
        // the way in.
        Assert.Equal(expected, JsonUtility.ToJson(JsonUtility.FromJson<SetRaceSettingsMessage>(expected)));
    }

    [Fact]
    public void ToJson_WritesBaseClassFieldsFirstAndSkipsUnserializedMembers()
    {
        var message = new AttackEventMessage(123) { Timestamp = 1.5f, EventType = Difficulty.Medium, AttackType = PlayerColor.Blue };

        string json = JsonUtility.ToJson(message);

        Assert.Equal("{\"Timestamp\":1.5,\"IsOrangePlayer\":false,\"Id\":123,\"_note\":\"base\",\"EventType\":1,\"AttackType\":1}", json);
        // The note is changed in the text first. Otherwise a private field that was never read
        // could pass by keeping its initial value "base".
        var back = JsonUtility.FromJson<AttackEventMessage>(json.Replace("\"base\"", "\"read\""));
        Assert.Equal((1.5f, 123, "read", Difficulty.Medium, PlayerColor.Blue), (back.Timestamp, back.Id, back.Note, back.EventType, back.AttackType));
    }

    [Fact]
    public void RoundTrip_KeepsListsArraysAndNestedStructs()
    {
        var state = new TrackStateMessage
        {
            OrangeInfo = new PlayerInfo { SwitchStatus = 255, IsInPit = true, Error = RedFlag.CarOffTrack, LapCount = 3, LapTime = 12345.678f, VoltageLevel = 0.1f },
            BlueInfo = new PlayerInfo { DidPassLap = true, LapCountOffset = -1, LapTime = 1e-7f, VoltageLevel = 3.4028235E+38f },
            Id = 7,
        };
        var back = JsonUtility.FromJson<TrackStateMessage>(JsonUtility.ToJson(state));
        // The structs compare field by field, so the floats, among them 1e-7 and the largest
        // float, must come back exactly.
        Assert.Equal((state.OrangeInfo, state.BlueInfo, state.Id), (back.OrangeInfo, back.BlueInfo, back.Id));

        var lists = new Collections
        {
            OrangeFlags = [RedFlag.CarOffTrack, RedFlag.None],
            BlueFlags = [RedFlag.CarPittedNotCharging],
            Settings = [new RaceSettings { LapCount = 5 }, null],
            Names = ["\u00bfListo para correr?", null, "tab\t\"quote\""],
        };
        // Nulls do not survive as null: the null list element and the null Missing field become
        // objects with default values, and null strings become empty ones.
        string json = JsonUtility.ToJson(lists);
        Assert.Equal(
            "{\"OrangeFlags\":[2,0],\"BlueFlags\":[3],"
            + "\"Settings\":[{\"AIDifficulty\":0,\"HostColor\":0,\"IsSinglePlayer\":false,\"LapCount\":5,\"TrackColorId\":0},"
            + "{\"AIDifficulty\":0,\"HostColor\":0,\"IsSinglePlayer\":false,\"LapCount\":0,\"TrackColorId\":0}],"
            + "\"Names\":[\"\u00bfListo para correr?\",\"\",\"tab\\t\\\"quote\\\"\"],"
            + "\"Missing\":{\"AIDifficulty\":0,\"HostColor\":0,\"IsSinglePlayer\":false,\"LapCount\":0,\"TrackColorId\":0},"
            + "\"NullText\":\"\"}",
            json);

        var copy = JsonUtility.FromJson<Collections>(json);
        Assert.Equal(lists.OrangeFlags, copy.OrangeFlags);
        Assert.Equal(lists.BlueFlags, copy.BlueFlags);
        // The null second element comes back as a real object whose LapCount is 0.
        Assert.Equal([5, 0], copy.Settings.Select(s => s!.LapCount));
        Assert.Equal(new string?[] { "\u00bfListo para correr?", "", "tab\t\"quote\"" }, copy.Names);
        // After that first change the text is stable: the copy writes exactly what it was read
        // from.
        Assert.Equal(json, JsonUtility.ToJson(copy));
    }

    [Fact]
    public void RoundTrip_KeepsEveryScalarAtItsLimits()
    {
        var max = new Scalars
        {
            I8 = sbyte.MinValue, U8 = byte.MaxValue, I16 = short.MinValue, U16 = ushort.MaxValue,
            I32 = int.MinValue, U32 = uint.MaxValue, I64 = long.MinValue, U64 = ulong.MaxValue,
            F32 = float.Epsilon, F64 = System.Math.PI, TinyEnum = Tiny.B, SignedEnum = Signed.Low, HugeEnum = Huge.Max,
        };
        // NaN and infinity have no JSON number form, so they are expected as quoted strings.
        var odd = new Scalars { F32 = float.NaN, F64 = double.NegativeInfinity, I64 = long.MaxValue };

        foreach (var value in new[] { max, odd })
        {
            string json = JsonUtility.ToJson(value);
            // Compares texts, not objects, as Scalars is a class without an equality of its own.
            Assert.Equal(json, JsonUtility.ToJson(JsonUtility.FromJson<Scalars>(json)));
        }
        // float.Epsilon appears in its shortest form, 1E-45, and the enums as numbers of their own
        // underlying types.
        Assert.Contains("\"F32\":1E-45,\"F64\":3.141592653589793,\"TinyEnum\":200,\"SignedEnum\":-128,\"HugeEnum\":18446744073709551615", JsonUtility.ToJson(max));
        Assert.Contains("\"F32\":\"NaN\",\"F64\":\"-Infinity\"", JsonUtility.ToJson(odd));
        Assert.Equal(0.1f, JsonUtility.FromJson<Scalars>(JsonUtility.ToJson(new Scalars { F32 = 0.1f })).F32);
    }

    [Fact]
    public void FromJson_KeepsFieldsOfMissingKeysAndIgnoresUnknownOnes()
    {
        var settings = new RaceSettings { LapCount = 10, TrackColorId = 4, HostColor = PlayerColor.Blue };

        // The unknown key is skipped with its whole nested value. LapCount appears twice and the
        // later 5 wins over 3, while HostColor is absent and stays Blue.
        JsonUtility.FromJsonOverwrite("{\"Unknown\":{\"deep\":[1,{\"x\":null}]},\"TrackColorId\":2,\"LapCount\":3,\"LapCount\":5}", settings);

        Assert.Equal((5, 2, PlayerColor.Blue), (settings.LapCount, settings.TrackColorId, settings.HostColor));

        // The struct is boxed first, so the overwrite changes that one box. Passing a struct
        // variable would box a copy and leave the variable as it was.
        object boxed = new PlayerInfo { LapCount = 1, VoltageLevel = 2f };
        JsonUtility.FromJsonOverwrite("{\"LapCount\":8}", boxed);
        Assert.Equal((8, 2f), (((PlayerInfo)boxed).LapCount, ((PlayerInfo)boxed).VoltageLevel));

        var fresh = (RaceSettings)JsonUtility.FromJson("{}", typeof(RaceSettings));
        Assert.Equal(0, fresh.LapCount);
    }

    [Fact]
    public void EngineObjects_AreWrittenAndOverwrittenButNotCreated()
    {
        using var host = new Engine.Hosting.HeadlessHost(1f / 60f, capDelta: false);
        // Creating game objects relies on the running host above.
        var tuning = new GameObject("Box").AddComponent<Tuning>(t => t.Target = new GameObject("target"));

        // The Target reference is left out entirely, although it is set.
        Assert.Equal("{\"Speed\":2.5,\"Settings\":{\"AIDifficulty\":0,\"HostColor\":0,\"IsSinglePlayer\":false,\"LapCount\":0,\"TrackColorId\":0}}", JsonUtility.ToJson(tuning));
        // Speed is taken over, but the value given for Target is ignored and the existing
        // reference stays.
        JsonUtility.FromJsonOverwrite("{\"Speed\":4,\"Target\":{}}", tuning);
        Assert.Equal((4f, "target"), (tuning.Speed, tuning.Target!.Name));
        // Components are made through AddComponent, so reading one from text as a new object is
        // refused.
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Tuning>("{}"));
    }

    [Fact]
    public void ToJson_PrettyTextReadsBackTheSame()
    {
        var message = new SetRaceSettingsMessage { Settings = { LapCount = 3 } };

        string pretty = JsonUtility.ToJson(message, pretty: true);

        // Line endings are normalised first, so the check holds whichever newline the writer uses.
        Assert.StartsWith("{\n    \"Settings\": {\n        \"AIDifficulty\": 0,", pretty.ReplaceLineEndings("\n"));
        Assert.Equal(JsonUtility.ToJson(message), JsonUtility.ToJson(JsonUtility.FromJson<SetRaceSettingsMessage>(pretty)));
        Assert.Equal("", JsonUtility.ToJson(null));
    }

    /// <summary>
    /// Each text breaks one rule for reading a RaceSettings: empty or cut off text, bad syntax,
    /// content after the end, a root that is no object, or a value of the wrong kind. No
    /// conversions are made, so "10", 1.5 and an enum name all fail, and 3000000000 is above int's
    /// 2147483647. The last nests 10,000 arrays under an unknown key, so even skipped content must
    /// fail with an ordinary exception and not exhaust the stack.
    /// </summary>
    public static TheoryData<string> BadTexts => new()
    {
        "",
        "  ",
        "{",
        "{\"LapCount\":1",
        "{\"LapCount\":}",
        "{\"LapCount\":1,}",
        "{LapCount:1}",
        "{\"LapCount\":1} {}",
        "[1]",
        "null",
        "{\"LapCount\":\"10\"}",
        "{\"LapCount\":1.5}",
        "{\"LapCount\":3000000000}",
        "{\"IsSinglePlayer\":1}",
        "{\"HostColor\":\"Blue\"}",
        "{\"HostColor\":99999999999}",
        "{\"Unknown\":" + new string('[', 10_000) + new string(']', 10_000) + "}",
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void FromJson_RejectsMalformedOrMistypedText(string text)
    {
        // Throws demands exactly ArgumentException, so a parser exception or a derived type
        // slipping through would fail.
        var error = Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<RaceSettings>(text));
        Assert.StartsWith("Cannot read a RaceSettings", error.Message);
    }

    [Fact]
    public void Errors_NameTheFieldAndRefuseUnsupportedShapes()
    {
        var error = Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<SetRaceSettingsMessage>("{\"Settings\":{\"LapCount\":true}}"));
        // The message gives the path from the outer field inwards, then what was expected.
        Assert.Contains("Settings: LapCount: expected an integer", error.Message);

        // 256 is one above the byte range, and -1 in the next check is below it for a byte enum.
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Scalars>("{\"U8\":256}"));
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Scalars>("{\"TinyEnum\":-1}"));
        // Next is null here, so the refusal comes from the type's shape and not from a cycle in
        // the data.
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(new Node()));
        // A bare number, and in the next check a list, cannot be the root.
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(42));
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<List<int>>("[]"));
        // ThrowsAny also accepts derived types such as ArgumentNullException.
        Assert.ThrowsAny<ArgumentException>(() => JsonUtility.FromJson<RaceSettings>(null!));
    }
}
