namespace Engine;

/// <summary>The size of the game's screen in pixels (the window, or the headless host's virtual screen).</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

    public static float Dpi { get; internal set; } = 96f;

    /// <summary>
    /// Seconds of no input before the screen dims, or <see cref="Engine.SleepTimeout.NeverSleep"/> or
    /// <see cref="Engine.SleepTimeout.SystemSetting"/>. The desktop edition keeps the value but leaves the screen
    /// saver to the system's settings; asking for a screen that never sleeps is logged as such.
    /// </summary>
    public static int SleepTimeout
    {
        get => _sleepTimeout;
        set
        {
            if (value == _sleepTimeout) return;
            _sleepTimeout = value;
            if (value != Engine.SleepTimeout.SystemSetting)
            {
                Debug.LogWarning("Screen: the desktop edition cannot change when the screen sleeps; the system's screen-saver settings apply");
            }
        }
    }

    private static int _sleepTimeout = Engine.SleepTimeout.SystemSetting;

    /// <summary>Sets the virtual screen size (headless hosts and tests).</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Screen size must be positive.");
        Width = width;
        Height = height;
    }
}
