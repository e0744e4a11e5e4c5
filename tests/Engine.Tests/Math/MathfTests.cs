/*
 * Pins down the scalar helpers of Mathf at the inputs where implementations tend to differ:
 * halves, wrapped angles, equal ends and zero time steps.
 */
namespace Engine.Tests.Math;

public class MathfTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    public void Round_SendsHalvesToTheEvenNeighbour(float value, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal(expected, Mathf.Round(value));
    }

    [Fact]
    public void PerlinNoise_StaysIn0To1AndVariesSmoothly()
    {
        // Started at the opposite ends of the range, so the first samples pull both inwards.
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
        {
            for (int j = 0; j < 200; j++)
            {
                // Covers x from -17 to about 17.4 and y from 3.3 to about 46.9, so negative
                // coordinates and many cell borders are included.
                float x = i * 0.173f - 17f, y = j * 0.219f + 3.3f;
                float n = Mathf.PerlinNoise(x, y);
                Assert.InRange(n, 0f, 1f);
                Assert.True(MathF.Abs(Mathf.PerlinNoise(x + 0.001f, y) - n) < 0.01f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        }
        // Noise that was flat would pass the range and smoothness checks; this one demands a real
        // spread.
        Assert.True(min < 0.2f && max > 0.8f, $"noise spans only {min}..{max}");
        Assert.Equal(Mathf.PerlinNoise(1.37f, 8.2f), Mathf.PerlinNoise(1.37f, 8.2f));
    }

    /// <summary>
    /// The difference is wrapped into a half turn either way: 350 - 10 = 340 becomes -20, and
    /// exactly 180 stays positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-720f, 45f, 45f)]
    public void DeltaAngle_IsTheShortestSignedTurn(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 3);

    [Fact]
    public void ScalarHelpers_HandleTheirEdges()
    {
        Assert.Equal(1f, Mathf.Sign(0f));
        // Equal ends leave a zero-width range, for which the result is 0 and not a division by
        // zero.
        Assert.Equal(0f, Mathf.InverseLerp(2f, 2f, 5f));
        Assert.Equal(1f, Mathf.Lerp(0f, 1f, 3f));
        Assert.Equal(3f, Mathf.LerpUnclamped(0f, 1f, 3f));
        Assert.Equal(355f, Mathf.LerpAngle(350f, 360f + 0f, 0.5f), 3);
        // Repeat wraps upwards, -2.5 + 3 = 0.5. PingPong with length 2 has a period of 4, so 5
        // falls on 1.
        Assert.Equal(0.5f, Mathf.Repeat(-2.5f, 3f), 5);
        Assert.Equal(1f, Mathf.PingPong(5f, 2f), 5);
        Assert.Equal(0.5f, Mathf.SmoothStep(0f, 1f, 0.5f), 5);
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.0001f));
    }

    [Fact]
    public void SmoothDamp_ArrivesWithoutOvershootAndCopesWithAZeroStep()
    {
        float value = 0f, velocity = 0f;
        // 300 steps of 1/60 s make 5 s, long against the smoothing time of 0.3 s.
        for (int i = 0; i < 300; i++)
        {
            value = Mathf.SmoothDamp(value, 10f, ref velocity, 0.3f, Mathf.Infinity, 1f / 60f);
            Assert.True(value <= 10f);
        }
        Assert.Equal(10f, value, 3);

        float v2 = 0f;
        // A step of zero must not turn the velocity into NaN, which would spoil later calls.
        Assert.Equal(4f, Mathf.SmoothDamp(4f, 4f, ref v2, 0.3f, Mathf.Infinity, 0f));
        Assert.False(float.IsNaN(v2));

        float angleVelocity = 0f;
        float angle = Mathf.SmoothDampAngle(350f, 10f, ref angleVelocity, 0.1f, Mathf.Infinity, 0.05f);
        // The result is not wrapped: it moves from 350 up towards 370, the short way to 10.
        Assert.InRange(angle, 350f, 370f);
    }
}
