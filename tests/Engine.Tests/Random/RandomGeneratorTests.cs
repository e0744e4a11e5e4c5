/*
 * Pins RandomGenerator to exact outputs for known seeds, then checks ranges, evenness and geometry
 * over many draws. Each draw advances the generator's state, so both the values and the order of
 * calls matter. Seeds are fixed throughout, which makes even the statistical tests repeatable. A
 * new kind of draw placed between existing ones would change the numbers expected after it.
 */
namespace Engine.Tests.Random;

public class RandomGeneratorTests
{
    // These values pin the algorithm: any change to the generator, its seeding or the float conversions
    // breaks the agreement between two devices that share a seed.
    [Theory]
    [InlineData(12345, new uint[] { 0x1EEA3CC1u, 0x1A40A62Eu, 0xFC4CD240u, 0xDFFC5B56u })]
    [InlineData(0, new uint[] { 0xE308DC58u, 0x4392D0E4u, 0x03318F97u, 0xAC593A63u })]
    public void Next_GivesTheFixedSequenceForASeed(int seed, uint[] expected)
    {
        var rng = new RandomGenerator(seed);
        foreach (uint value in expected) Assert.Equal(value, rng.Next());
    }

    [Fact]
    public void DerivedDraws_AreBitExactForASeed()
    {
        var rng = new RandomGenerator(12345);
        // Each value is a raw output divided by 2^32: the first, 0x1EEA3CC1, gives about 0.12076.
        Assert.Equal(new[] { 0.12076164f, 0.102548964f, 0.98554724f, 0.87494445f },
            new[] { rng.Value, rng.Value, rng.Value, rng.Value });

        rng.InitState(12345);
        // Reseeding starts the sequence again, so this uses the same first value: -2.5 + 5 *
        // 0.12076164 = -1.8961918. The draws below continue from there.
        Assert.Equal(-1.8961918f, rng.Range(-2.5f, 2.5f));
        AssertBits(new Vector3(-0.025539637f, 0.31740797f, -0.6371659f), rng.InsideUnitSphere);
        AssertBits(new Vector3(-0.5771892f, 0.5645235f, -0.5900557f), rng.OnUnitSphere);
        Quaternion q = rng.RotationUniform;
        Assert.True(new Quaternion(0.34993517f, -0.1747675f, 0.56690943f, -0.7249933f).Equals(q), q.ToString("R"));

        rng.InitState(-7);
        Assert.Equal(new[] { 95, 36, 34, 34, 96, 50 }, Enumerable.Range(0, 6).Select(_ => rng.Range(0, 100)).ToArray());
    }

    [Fact]
    public void TwoGeneratorsWithOneSeed_StayInStepAcrossMixedDraws()
    {
        var a = new RandomGenerator(99);
        var b = new RandomGenerator(42);
        // InitState has to replace the whole state, leaving no trace of seed 42.
        b.InitState(99);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(a.Range(0, 10 + i), b.Range(0, 10 + i));
            Assert.Equal(a.Range(-1f, 3f), b.Range(-1f, 3f));
            Assert.True(a.InsideUnitSphere.Equals(b.InsideUnitSphere));
            Assert.True(a.ColorHSV().Equals(b.ColorHSV()));
        }
        // A last raw draw shows that both have used up the same number of outputs, not just
        // returned equal results.
        Assert.Equal(a.Next(), b.Next());
    }

    /// <summary>
    /// The upper bound is exclusive, so (0, 1) can only give 0. The last case spans 2^32 - 1
    /// values, more than an int can hold, and catches a width computed with signed overflow.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(0, 1)]
    [InlineData(-3, 4)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntRange_StaysInsideAndGivesMinForAnEmptyRange(int min, int max)
    {
        var rng = new RandomGenerator(1);
        for (int i = 0; i < 2000; i++)
        {
            int r = rng.Range(min, max);
            if (max <= min) Assert.Equal(min, r);
            else Assert.InRange(r, min, max - 1);
        }
    }

    [Fact]
    public void IntRange_IsEvenAndReachesBothEnds()
    {
        var rng = new RandomGenerator(2024);
        var counts = new int[7];
        const int draws = 70000;
        for (int i = 0; i < draws; i++) counts[rng.Range(0, 7)]++;
        // 70000 draws over 7 values average 10000 each, and 5 percent is allowed either way.
        foreach (int c in counts) Assert.InRange(c, 9500, 10500);
    }

    [Theory]
    [InlineData(-2f, 5f)]
    [InlineData(5f, -2f)]
    [InlineData(3f, 3f)]
    public void FloatRange_StaysBetweenTheBoundsInEitherOrder(float a, float b)
    {
        var rng = new RandomGenerator(3);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        // A double keeps rounding errors from building up over 20000 additions.
        double sum = 0;
        for (int i = 0; i < 20000; i++)
        {
            float r = rng.Range(a, b);
            Assert.InRange(r, lo, hi);
            sum += r;
        }
        // The mean must be near the middle, e.g. 1.5 for -2 and 5, whichever bound comes first.
        Assert.Equal((lo + hi) / 2.0, sum / 20000, 1);
    }

    [Fact]
    public void GeometricDraws_LieWhereTheySay()
    {
        var rng = new RandomGenerator(8);
        Vector3 meanOnSphere = Vector3.Zero;
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(rng.InsideUnitSphere.Magnitude(), 0f, 1f);
            Assert.InRange(rng.InsideUnitCircle.Magnitude(), 0f, 1f);
            Vector3 on = rng.OnUnitSphere;
            Assert.Equal(1f, on.Magnitude(), 5);
            // Evenly spread directions cancel out, so the mean tends to zero. Points from one
            // hemisphere alone would average a length of about 0.5.
            meanOnSphere += on / 5000f;
            Quaternion q = rng.RotationUniform;
            Assert.Equal(1f, MathF.Sqrt(Quaternion.Dot(q, q)), 5);
            Color c = rng.ColorHSV();
            Assert.InRange(c.r, 0f, 1f);
            Assert.InRange(c.g, 0f, 1f);
            Assert.InRange(c.b, 0f, 1f);
            Assert.Equal(1f, c.a);
        }
        Assert.True(meanOnSphere.Magnitude() < 0.05f, meanOnSphere.ToString());
    }

    /// <summary>
    /// Uses Equals because the tolerant == of Vector3 would hide small differences, and prints with
    /// "R" so that a failure shows them.
    /// </summary>
    private static void AssertBits(Vector3 expected, Vector3 actual) =>
        Assert.True(expected.Equals(actual), $"expected {expected.ToString("R")}, got {actual.ToString("R")}");
}
