/*
 * Pins down TrackerService.IsPoseValid, which accepts or rejects a camera pose relative to a
 * marker and reports the relative angles, and the debug text built from its results. The theory
 * covers signs and angle limits, and the facts cover exact limits, NaN input and formatting. One
 * test changes the static Config limits and has to put them back.
 */
using Engine;
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.World;

/// <summary>The first-detection pose test: the camera turned away from the marker's own orientation.</summary>
public sealed class PoseTestTests
{
    /// <summary>
    /// Neither the position nor the rotation is neutral, so angles measured against the world axes
    /// instead of the marker's would fail.
    /// </summary>
    private static readonly Vector3 Marker = new(0f, 0.45f, -0.6f);
    private static readonly Quaternion MarkerRotation = Quaternion.Euler(35f, 10f, 0f);

    // Turns of the camera about its own axes from the marker's orientation: pitch down is +x, left is -y.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, true)]
    [InlineData(20f, 0f, 0f, -20f, 0f, 0f, true)]
    [InlineData(-20f, 0f, 0f, 20f, 0f, 0f, false)]
    [InlineData(0f, -20f, 0f, 0f, 20f, 0f, true)]
    [InlineData(0f, 20f, 0f, 0f, -20f, 0f, true)]
    [InlineData(0f, 0f, 5f, 0f, 0f, 5f, true)]
    [InlineData(0f, 0f, -5f, 0f, 0f, 5f, true)]
    [InlineData(0f, 0f, 10.5f, 0f, 0f, 10.5f, false)]
    [InlineData(0f, 0f, -10.5f, 0f, 0f, 10.5f, false)]
    [InlineData(49f, 0f, 0f, -49f, 0f, 0f, true)]
    [InlineData(51f, 0f, 0f, -51f, 0f, 0f, false)]
    [InlineData(0f, -31f, 0f, 0f, 31f, 0f, false)]
    public void TurnsFromTheMarkerGiveTheirAnglesWithTheDocumentedSigns(float pitch, float yaw, float roll, float x, float y, float z, bool valid)
    {
        // Each factor turns about the axes left by the ones before it. The rows use one non-zero
        // turn at a time, so this order does not affect their expected values. Pitch and yaw come
        // back with the opposite sign, while roll comes back as a magnitude: -5 gives 5.
        Quaternion camera = MarkerRotation * Quaternion.Euler(0f, yaw, 0f) * Quaternion.Euler(pitch, 0f, 0f) * Quaternion.Euler(0f, 0f, roll);

        // The camera is only 0.1 from the marker, far below the 1.7 limit checked in the next
        // test, so the angles alone decide the outcome.
        bool result = TrackerService.IsPoseValid(Marker + new Vector3(0.1f, 0f, 0f), camera, Marker, MarkerRotation, out Vector3 angles);

        Assert.Equal(x, angles.x, 0.01f);
        Assert.Equal(y, angles.y, 0.01f);
        Assert.Equal(z, angles.z, 0.01f);
        Assert.Equal(valid, result);
    }

    [Fact]
    public void AnAngleExactlyAtALimitFailsAndADistanceExactlyAtTheLimitPasses()
    {
        Vector3 max = Config.MaxValidRelativeTrackingAngles;
        try
        {
            // The distance limit is inclusive: 1.7 passes and 1.7001 fails.
            Assert.True(TrackerService.IsPoseValid(new Vector3(0f, 0f, -1.7f), Quaternion.Identity, Vector3.Zero, Quaternion.Identity, out Vector3 angles));
            Assert.Equal(Vector3.Zero, angles);
            Assert.False(TrackerService.IsPoseValid(new Vector3(0f, 0f, -1.7001f), Quaternion.Identity, Vector3.Zero, Quaternion.Identity, out _));

            // The straight-on pose has x exactly 0: a maximum of 0 rejects it.
            Config.MaxValidRelativeTrackingAngles = new Vector3(0f, max.y, max.z);
            Assert.False(TrackerService.IsPoseValid(Vector3.Zero, Quaternion.Identity, Vector3.Zero, Quaternion.Identity, out _));
        }
        finally
        {
            Config.MaxValidRelativeTrackingAngles = max;
        }
    }

    [Fact]
    public void ANotANumberPoseFails()
    {
        // Comparisons with NaN are false, so a check written as "reject if beyond the limit" would
        // let this pose through. The test holds only if a pose must prove itself within the
        // limits.
        var nan = new Quaternion(float.NaN, 0f, 0f, 1f);
        Assert.False(TrackerService.IsPoseValid(Vector3.Zero, nan, Vector3.Zero, Quaternion.Identity, out _));
        Assert.False(TrackerService.IsPoseValid(new Vector3(float.NaN, 0f, 0f), Quaternion.Identity, Vector3.Zero, Quaternion.Identity, out _));
    }

    [Fact]
    public void TheDebugLineIsWrittenAsTheOverlayShowsIt()
    {
        string line = TrackerService.FormatDebugText(true, new Vector3(-20f, 1.2345678f, 5f), 0.75f, 3);

        // The match is exact, including the comma after "y: " and the lack of one after x. The y
        // value is rounded to six decimals, and 0.75 is not padded.
        Assert.Equal("Is pose valid: True, \nx: -20\ny: , 1.234568, \nz: 5, \ndistance: 0.75, \nscans: 3", line);
    }
}
