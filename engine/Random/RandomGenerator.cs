namespace Engine;

/// <summary>
/// Seeded pseudo-random sequence that is the same on every machine and runtime: xoshiro128** over four
/// 32-bit words, filled from the seed by SplitMix32 (golden-ratio increment, MurmurHash3 finaliser).
/// Floats are made from integers by exact conversions and correctly rounded float operations only
/// (no library sine, cosine or logarithm), so two phones that share a seed draw bit-identical values.
/// </summary>
public sealed class RandomGenerator
{
    private uint _s0, _s1, _s2, _s3;

    public RandomGenerator(int seed) => InitState(seed);

    public void InitState(int seed)
    {
        uint sm = unchecked((uint)seed);
        _s0 = SplitMix32(ref sm);
        _s1 = SplitMix32(ref sm);
        _s2 = SplitMix32(ref sm);
        _s3 = SplitMix32(ref sm);
    }

    /// <summary>The next 32 random bits.</summary>
    public uint Next()
    {
        uint result = RotateLeft(_s1 * 5u, 7) * 9u;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A float in 0..1, both ends included: the top 24 bits over 2^24 - 1 (a correctly rounded division).</summary>
    public float Value => (Next() >> 8) / 16777215f;

    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="maxExclusive"/>; min when max is not above it.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = unchecked((uint)(maxExclusive - min));
        // Lemire's multiply-and-reject: unbiased for every span.
        ulong m = (ulong)Next() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)Next() * span;
                low = (uint)m;
            }
        }
        return unchecked(min + (int)(m >> 32));
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="maxInclusive"/>, both included (either order).</summary>
    public float Range(float min, float maxInclusive)
    {
        float r = min + (maxInclusive - min) * Value;
        float lo = min < maxInclusive ? min : maxInclusive;
        float hi = min < maxInclusive ? maxInclusive : min;
        return r < lo ? lo : r > hi ? hi : r;
    }

    /// <summary>A point inside or on the sphere of radius 1, uniformly over its volume.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                float x = Signed(), y = Signed(), z = Signed();
                if (x * x + y * y + z * z <= 1f) return new Vector3(x, y, z);
            }
        }
    }

    /// <summary>A point on the sphere of radius 1, uniformly over its surface.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                float x = Signed(), y = Signed(), z = Signed();
                float sq = x * x + y * y + z * z;
                if (sq <= 1f && sq > 1e-6f)
                {
                    float len = MathF.Sqrt(sq);
                    return new Vector3(x / len, y / len, z / len);
                }
            }
        }
    }

    /// <summary>A point inside or on the circle of radius 1, uniformly over its area.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                float x = Signed(), y = Signed();
                if (x * x + y * y <= 1f) return new Vector2(x, y);
            }
        }
    }

    /// <summary>A rotation drawn uniformly from all rotations (Marsaglia's four-dimensional method).</summary>
    public Quaternion RotationUniform
    {
        get
        {
            float x1, y1, s1, x2, y2, s2;
            do
            {
                x1 = Signed();
                y1 = Signed();
                s1 = x1 * x1 + y1 * y1;
            } while (s1 >= 1f);
            do
            {
                x2 = Signed();
                y2 = Signed();
                s2 = x2 * x2 + y2 * y2;
            } while (s2 >= 1f || s2 <= 1e-6f);
            float f = MathF.Sqrt((1f - s1) / s2);
            return new Quaternion(x1, y1, x2 * f, y2 * f);
        }
    }

    /// <summary>A colour from hue, saturation and value drawn in the given ranges (in that order, then alpha).</summary>
    public Color ColorHSV(float hueMin = 0f, float hueMax = 1f, float saturationMin = 0f, float saturationMax = 1f,
        float valueMin = 0f, float valueMax = 1f, float alphaMin = 1f, float alphaMax = 1f)
    {
        float h = Mathf.LerpUnclamped(hueMin, hueMax, Value);
        float s = Mathf.LerpUnclamped(saturationMin, saturationMax, Value);
        float v = Mathf.LerpUnclamped(valueMin, valueMax, Value);
        var color = Color.HSVToRGB(h, s, v, hdr: true);
        color.a = Mathf.LerpUnclamped(alphaMin, alphaMax, Value);
        return color;
    }

    // -1..1 in steps of 2^-23, exact in float.
    private float Signed() => (int)(Next() >> 8) * (1f / 8388608f) - 1f;

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint SplitMix32(ref uint state)
    {
        state = unchecked(state + 0x9E3779B9u);
        uint z = state;
        z = unchecked((z ^ (z >> 16)) * 0x85EBCA6Bu);
        z = unchecked((z ^ (z >> 13)) * 0xC2B2AE35u);
        return z ^ (z >> 16);
    }
}
