namespace Engine;

/// <summary>
/// Frame time. The unscaled delta is the host's frame length, capped at <see cref="MaximumDeltaTime"/>;
/// the scaled delta is that times <see cref="TimeScale"/>.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = DefaultFixedDeltaTime;

    private const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, whatever the time scale.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or more.");
            _timeScale = value;
        }
    }

    /// <summary>Frames begun since start-up; the first frame is 1.</summary>
    public static long FrameCount { get; private set; }

    /// <summary>Scaled seconds since start-up, at the start of this frame.</summary>
    public static float TimeSinceStart => (float)TimeAsDouble;

    /// <summary>Unscaled seconds since start-up, at the start of this frame.</summary>
    public static float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Unscaled seconds since start-up (the host's clock: virtual in headless runs).</summary>
    public static float RealtimeSinceStartup => (float)UnscaledTimeAsDouble;

    internal static double TimeAsDouble { get; private set; }

    internal static double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Seconds of game time between two fixed-rate steps.</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "The fixed time step must be positive.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>The longest frame the game sees; longer frames are cut to it. Null switches the cap off.</summary>
    public static float? MaximumDeltaTime { get; set; } = 1f / 3f;

    internal static void BeginFrame(double rawDelta)
    {
        double dt = Math.Max(0.0, rawDelta);
        if (MaximumDeltaTime is { } cap && dt > cap) dt = cap;
        UnscaledDeltaTime = (float)dt;
        DeltaTime = (float)(dt * _timeScale);
        UnscaledTimeAsDouble += dt;
        TimeAsDouble += dt * _timeScale;
        FrameCount++;
    }

    internal static void Reset()
    {
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        _timeScale = 1f;
        FrameCount = 0;
        TimeAsDouble = 0;
        UnscaledTimeAsDouble = 0;
        MaximumDeltaTime = 1f / 3f;
        _fixedDeltaTime = DefaultFixedDeltaTime;
    }
}
