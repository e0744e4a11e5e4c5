namespace Engine;

/// <summary>
/// Improved Perlin gradient noise in two dimensions, value about -1..1. The lattice repeats every 256 units;
/// the permutation is fixed, so the same input gives the same noise on every run.
/// </summary>
internal static class PerlinNoise2D
{
    private static readonly byte[] Perm = BuildPermutation();

    public static float Sample(float x, float y)
    {
        float fx = MathF.Floor(x);
        float fy = MathF.Floor(y);
        int xi = (int)(long)fx & 255;
        int yi = (int)(long)fy & 255;
        x -= fx;
        y -= fy;
        float u = Fade(x);
        float v = Fade(y);

        int a = Perm[xi] + yi;
        int b = Perm[xi + 1] + yi;
        float n00 = Grad(Perm[a], x, y);
        float n10 = Grad(Perm[b], x - 1f, y);
        float n01 = Grad(Perm[a + 1], x, y - 1f);
        float n11 = Grad(Perm[b + 1], x - 1f, y - 1f);
        float nx0 = n00 + (n10 - n00) * u;
        float nx1 = n01 + (n11 - n01) * u;
        return nx0 + (nx1 - nx0) * v;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    // Eight directions: the four diagonals (which bound the result to -1..1) and the four axes.
    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildPermutation()
    {
        var table = new byte[256];
        for (int i = 0; i < 256; i++) table[i] = (byte)i;
        var rng = new RandomGenerator(0x5EED);
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (table[i], table[j]) = (table[j], table[i]);
        }
        // Doubled so that lookups of index + 1 + 255 need no wrap.
        var doubled = new byte[514];
        for (int i = 0; i < 514; i++) doubled[i] = table[i & 255];
        return doubled;
    }
}
