namespace Platform.AR;

/// <summary>The device camera permission as the simulated runtime sees it.</summary>
public enum CameraPermission
{
    /// <summary>The prompt is open: the runtime waits for an answer.</summary>
    Unanswered,
    Granted,

    /// <summary>Refused: the runtime waits for permission for ever.</summary>
    Denied,
}
