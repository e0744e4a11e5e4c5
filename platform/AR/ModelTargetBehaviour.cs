using Engine;

namespace Platform.AR;

/// <summary>
/// The track's model target, on the virtual world's track object (its origin is the physical track's centre on
/// the ground): one status handler, called at once with the current status and then on each change, and the
/// guide view's display mode.
/// </summary>
public sealed class ModelTargetBehaviour : Behaviour
{
    public ArSdk? Sdk;

    public TargetStatus CurrentStatus => Sdk?.Status ?? TargetStatus.NoPose;

    public GuideViewMode GuideViewMode
    {
        get => Sdk?.GuideViewMode ?? GuideViewMode.None;
        set
        {
            if (Sdk is { } sdk) sdk.GuideViewMode = value;
        }
    }

    public void RegisterStatusHandler(ITargetStatusHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (Sdk is { } sdk) sdk.RegisterStatusHandler(handler);
        else handler.OnTargetStatusChanged(TargetStatus.NoPose, TargetStatus.NoPose);
    }

    public void UnregisterStatusHandler(ITargetStatusHandler handler) => Sdk?.UnregisterStatusHandler(handler);
}
