using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.Race;

/// <summary>Billboards that write down what they are asked: the clip's name (with " looping"), "StopVideoLooping" or "StopVideo".</summary>
internal sealed class RecordingBillboards : IBillboardVideo
{
    public List<string> Calls { get; } = new();

    /// <summary>The clips asked for, in order.</summary>
    public List<(string Video, bool Loop)> Played { get; } = new();

    public void PlayVideo(VideoClipType clipType, bool loopingVideo)
    {
        Played.Add((clipType.ToString(), loopingVideo));
        Calls.Add(loopingVideo ? clipType + " looping" : clipType.ToString());
    }

    public void StopVideoLooping() => Calls.Add(nameof(StopVideoLooping));

    public void StopVideo() => Calls.Add(nameof(StopVideo));
}
