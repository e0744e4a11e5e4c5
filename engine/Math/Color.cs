/*
 * Holds four float channels that arithmetic and interpolation leave unclamped, so HDR values
 * survive until a caller limits them. HSVToRGB and RGBToHSV convert through a hue circle cut into
 * six sectors, and both must number those sectors alike for a colour to survive the round trip.
 * Conversions to and from Vector4 copy the channels in r, g, b, a order, and the == operator
 * compares by way of them.
 */
using System.Globalization;

namespace Engine;

/// <summary>A colour with float channels, normally 0..1 (HDR colours may go above 1).</summary>
public struct Color : IEquatable<Color>, IFormattable
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Yellow => new(1f, 1f, 0f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Grey => Gray;
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Index order is r, g, b, a, the same as the x, y, z, w order of the Vector4 conversion.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new IndexOutOfRangeException("Color index must be 0 to 3."),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Color index must be 0 to 3.");
            }
        }
    }

    /// <summary>Perceived brightness (Rec. 601 weights).</summary>
    public readonly float Grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>
    /// Alpha is left out; RGBToHSV uses this as the value of the colour.
    /// </summary>
    public readonly float MaxColorComponent => MathF.Max(MathF.Max(r, g), b);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// Alpha is blended like the other channels. A t outside 0..1 extrapolates: from 0 to 1 at t =
    /// 1.5 gives 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>
    /// Colour from hue, saturation and value, each 0..1 (hue wraps). With <paramref name="hdr"/> false the
    /// channels are clamped to 0..1. Alpha is 1.
    /// </summary>
    public static Color HSVToRGB(float h, float s, float v, bool hdr = true)
    {
        // With no saturation the hue has no effect, so this grey is already the answer.
        var result = new Color(v, v, v, 1f);
        if (s != 0f)
        {
            // Drops the whole turns and scales to six sectors; sector is the sixth of the circle
            // and f the position within it. For h = 0.25, s = 1, v = 1: h6 is 1.5, sector 1, f
            // 0.5, so q is 0.5, p is 0 and the result is (0.5, 1, 0).
            float h6 = (h - MathF.Floor(h)) * 6f;
            int sector = (int)MathF.Floor(h6);
            float f = h6 - sector;
            // p is the weakest channel, q falls from v to p across a sector, and t rises from p to
            // v. Each case below gives v to the strongest channel.
            float p = v * (1f - s);
            float q = v * (1f - s * f);
            float t = v * (1f - s * (1f - f));
            switch (sector)
            {
                case 0: result = new Color(v, t, p); break;
                case 1: result = new Color(q, v, p); break;
                case 2: result = new Color(p, v, t); break;
                case 3: result = new Color(p, q, v); break;
                case 4: result = new Color(t, p, v); break;
                // Sector 5, from magenta back towards red.
                default: result = new Color(v, p, q); break;
            }
        }
        if (!hdr)
        {
            result.r = Mathf.Clamp01(result.r);
            result.g = Mathf.Clamp01(result.g);
            result.b = Mathf.Clamp01(result.b);
        }
        return result;
    }

    /// <summary>Hue (0..1), saturation (0..1) and value (the largest channel) of <paramref name="rgb"/>.</summary>
    public static void RGBToHSV(Color rgb, out float h, out float s, out float v)
    {
        float max = rgb.MaxColorComponent;
        float min = MathF.Min(MathF.Min(rgb.r, rgb.g), rgb.b);
        float delta = max - min;
        v = max;
        // A grey has no hue and black no saturation; both are reported as 0, which also keeps the
        // divisions below from dividing by zero.
        if (delta <= 0f || max <= 0f)
        {
            h = 0f;
            s = 0f;
            return;
        }
        s = delta / max;
        float hue;
        // The strongest channel picks the base (red 0, green 2, blue 4) and the other two shift it
        // by up to 1 either way. On a tie red wins over green, and green over blue. (0.5, 1, 0)
        // gives 2 - 0.5 = 1.5, then 0.25 after the division by 6.
        if (rgb.r >= max) hue = (rgb.g - rgb.b) / delta;
        else if (rgb.g >= max) hue = 2f + (rgb.b - rgb.r) / delta;
        else hue = 4f + (rgb.r - rgb.g) / delta;
        hue /= 6f;
        // Colours between magenta and red come out negative: (1, 0, 0.5) gives -0.5 / 6, which
        // wraps to about 0.917.
        if (hue < 0f) hue += 1f;
        h = hue;
    }

    /// <summary>
    /// The operators treat alpha like any other channel and clamp nothing: White + White has alpha
    /// 2, and White * 0.5f is half transparent.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Color operator *(Color a, float f) => new(a.r * f, a.g * f, a.b * f, a.a * f);
    public static Color operator *(float f, Color a) => new(a.r * f, a.g * f, a.b * f, a.a * f);
    public static Color operator /(Color a, float f) => new(a.r / f, a.g / f, a.b / f, a.a / f);

    public static bool operator ==(Color a, Color b) => (Vector4)a == (Vector4)b;
    public static bool operator !=(Color a, Color b) => !(a == b);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>
    /// Compares with float.Equals, under which NaN equals NaN; GetHashCode combines the same four
    /// channels.
    /// </summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => ToString("F3", CultureInfo.InvariantCulture);

    /// <summary>
    /// A null provider means the invariant culture, not the current one, so the decimal separator
    /// does not depend on the machine's settings.
    /// </summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider = null)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"RGBA({r.ToString(format, formatProvider)}, {g.ToString(format, formatProvider)}, {b.ToString(format, formatProvider)}, {a.ToString(format, formatProvider)})";
    }
}
