namespace Platform.AR;

/// <summary>The simulated tracker's thresholds: what the camera must see, and for how long, to find and keep the target.</summary>
public sealed class DetectionSettings
{
    /// <summary>Share of the track's sample points in view needed to detect it, or to go back from extended to full tracking.</summary>
    public float DetectFraction { get; init; } = 0.8f;

    /// <summary>Below this share in view a tracked target goes over to extended tracking.</summary>
    public float LoseFraction { get; init; } = 0.35f;

    /// <summary>The track must cover at least this share of the picture to be detected.</summary>
    public float MinApparentSize { get; init; } = 0.04f;

    /// <summary>Distances from the camera to the track's centre at which it can be detected.</summary>
    public float MinDistance { get; init; } = 0.2f;
    public float MaxDistance { get; init; } = 2.5f;

    /// <summary>Seconds the target must stay detectable before it is reported detected.</summary>
    public double DetectDwellSeconds { get; init; } = 0.5;

    /// <summary>Seconds from detected to tracked.</summary>
    public double TrackedAfterSeconds { get; init; } = 0.05;

    /// <summary>Seconds of extended tracking, or of a limited pose, without the target in view before the pose is given up.</summary>
    public double LoseAfterSeconds { get; init; } = 3.0;

    /// <summary>Faster camera turns (degrees a second) or moves (metres a second) blur the picture: the pose becomes limited.</summary>
    public float MaxAngularSpeed { get; init; } = 240f;
    public float MaxLinearSpeed { get; init; } = 2.5f;

    /// <summary>Darker pictures (the video background's brightness) cannot be tracked.</summary>
    public float MinBrightness { get; init; } = 0.2f;

    /// <summary>With the guide view shown, detection also wants the camera this near the guide pose (metres, degrees).</summary>
    public float GuidePositionTolerance { get; init; } = 0.6f;
    public float GuideAngleTolerance { get; init; } = 50f;

    /// <summary>The phone camera's vertical field of view in degrees, the intrinsics written to the AR camera.</summary>
    public float VerticalFieldOfView { get; init; } = 60f;

    public float NearClip { get; init; } = 0.02f;
    public float FarClip { get; init; } = 20f;
}
