namespace Engine;

/// <summary>The size of the game's screen in pixels (the window, or the headless host's virtual screen).</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

    public static float Dpi { get; internal set; } = 96f;

    /// <summary>Sets the virtual screen size (headless hosts and tests).</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Screen size must be positive.");
        Width = width;
        Height = height;
    }
}
