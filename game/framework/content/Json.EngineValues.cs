using Engine;

namespace Kovarin.Service.AssetService;

// Conversions between an object and the engine's value types. Reading takes each component with the ToFloat
// rule (the 32-bit colour: ToInt limited to 0..255), a missing component being 0; writing stores each
// component as a float (a byte for the 32-bit colour) in a new object.
public sealed partial class Json
{
    /// <exception cref="FormatException">A component is a string that is not a number.</exception>
    /// <exception cref="InvalidCastException">A component is an object or array.</exception>
    public static implicit operator Vector2(Json json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return new Vector2(json.ToFloat("x"), json.ToFloat("y"));
    }

    /// <exception cref="FormatException">A component is a string that is not a number.</exception>
    /// <exception cref="InvalidCastException">A component is an object or array.</exception>
    public static implicit operator Vector3(Json json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return new Vector3(json.ToFloat("x"), json.ToFloat("y"), json.ToFloat("z"));
    }

    /// <exception cref="FormatException">A component is a string that is not a number.</exception>
    /// <exception cref="InvalidCastException">A component is an object or array.</exception>
    public static implicit operator Quaternion(Json json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return new Quaternion(json.ToFloat("x"), json.ToFloat("y"), json.ToFloat("z"), json.ToFloat("w"));
    }

    /// <exception cref="FormatException">A component is a string that is not a number.</exception>
    /// <exception cref="InvalidCastException">A component is an object or array.</exception>
    public static implicit operator Color(Json json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return new Color(json.ToFloat("r"), json.ToFloat("g"), json.ToFloat("b"), json.ToFloat("a"));
    }

    /// <exception cref="OverflowException">A component, rounded to an integer, lies outside 0..255.</exception>
    /// <exception cref="FormatException">A component is a string that is not a decimal integer.</exception>
    /// <exception cref="InvalidCastException">A component is an object or array.</exception>
    public static implicit operator Color32(Json json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return new Color32(json.ToByte("r"), json.ToByte("g"), json.ToByte("b"), json.ToByte("a"));
    }

    /// <summary>"top" is the rectangle's y, in both directions.</summary>
    /// <exception cref="FormatException">A component is a string that is not a number.</exception>
    /// <exception cref="InvalidCastException">A component is an object or array.</exception>
    public static implicit operator Rect(Json json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return new Rect(json.ToFloat("left"), json.ToFloat("top"), json.ToFloat("width"), json.ToFloat("height"));
    }

    public static explicit operator Json(Vector2 value) => new()
    {
        ["x"] = value.x,
        ["y"] = value.y,
    };

    public static explicit operator Json(Vector3 value) => new()
    {
        ["x"] = value.x,
        ["y"] = value.y,
        ["z"] = value.z,
    };

    public static explicit operator Json(Quaternion value) => new()
    {
        ["x"] = value.x,
        ["y"] = value.y,
        ["z"] = value.z,
        ["w"] = value.w,
    };

    public static explicit operator Json(Color value) => new()
    {
        ["r"] = value.r,
        ["g"] = value.g,
        ["b"] = value.b,
        ["a"] = value.a,
    };

    public static explicit operator Json(Color32 value) => new()
    {
        ["r"] = value.r,
        ["g"] = value.g,
        ["b"] = value.b,
        ["a"] = value.a,
    };

    /// <summary>"top" is the rectangle's y, so the object reads back as the same rectangle.</summary>
    public static explicit operator Json(Rect value) => new()
    {
        ["left"] = value.x,
        ["top"] = value.y,
        ["width"] = value.width,
        ["height"] = value.height,
    };

    private byte ToByte(string fieldName)
    {
        int value = ToInt(fieldName);
        if (value is < 0 or > 255)
            throw new OverflowException($"The colour component \"{fieldName}\" is {value}, outside 0 to 255.");
        return (byte)value;
    }
}
