namespace Platform.AR;

/// <summary>How well the model target is seen, in the SDK's order.</summary>
public enum TargetStatus
{
    NoPose,
    Limited,
    Detected,
    Tracked,
    ExtendedTracked,
}
