using Engine;

namespace Platform.AR;

/// <summary>Plays an <see cref="ArTimeline"/> into the SDK each frame, before the camera looks.</summary>
[ExecutionOrder(-1100)]
public sealed class ScriptedArDriver : Behaviour
{
    public ArSdk? Sdk;
    public ArTimeline? Timeline;

    protected override void Update()
    {
        if (Sdk is { } sdk && Timeline is { } timeline) timeline.Apply(sdk);
    }
}
