using Engine;
using Engine.Hosting;
using Engine.Video;

namespace Velquar.Tests.Media;

/// <summary>The committed guide clips load as resources by the names the language files give them, and decode.</summary>
public sealed class GuideClipTests
{
    [Theory]
    [InlineData("Videos/HowToBuild/en-US/track-build", 80)]
    [InlineData("Videos/HowToBuild/es-MX/track-build", 80)]
    [InlineData("Videos/HowToPlay/en-US/race", 16)]
    [InlineData("Videos/HowToPlay/es-MX/repair", 16)]
    public void A_guide_clip_loads_from_the_resources_and_its_frames_decode(string path, int frames)
    {
        using var host = new HeadlessHost();
        var clip = Resources.Load<VideoClip>(path);

        Assert.NotNull(clip);
        Assert.Equal((384, 216, frames), (clip.Width, clip.Height, clip.FrameCount));
        Assert.Equal(8.0, clip.FrameRate, 6);
        Assert.True(clip.TryDecodeFrame(frames - 1, out var pixels, out string error), error);
        // The bottom-left corner is the game's background colour.
        var corner = pixels[0];
        Assert.True(System.Math.Abs(corner.r - 18) < 10 && System.Math.Abs(corner.g - 24) < 10 && System.Math.Abs(corner.b - 38) < 10, corner.ToString());
    }
}
