namespace Platform.AR;

/// <summary>Told of every change of the model target's status, on the main thread.</summary>
public interface ITargetStatusHandler
{
    void OnTargetStatusChanged(TargetStatus previousStatus, TargetStatus newStatus);
}
