namespace Engine.UI;

/// <summary>
/// The measure texts use when they name none: DejaVu Sans when the system has it, otherwise the fixed-width
/// stand-in, so layout works the same with or without a window.
/// </summary>
public static class FontMetrics
{
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static IFontMetrics? _default;

    public static IFontMetrics Default
    {
        get => _default ??= (IFontMetrics?)TrueTypeFontMetrics.TryLoad(DefaultFontPath) ?? new FixedWidthFontMetrics();
        set => _default = value;
    }
}
