namespace Engine.UI;

/// <summary>
/// The measure texts use when they name none: DejaVu Sans, shipped in the streaming assets' Fonts folder (or the
/// system's copy), otherwise the fixed-width stand-in, so layout works the same with or without a window.
/// </summary>
public static class FontMetrics
{
    public const string FontFolder = "Fonts";
    public const string DefaultFontFile = "DejaVuSans.ttf";

    /// <summary>Where Debian's fonts-dejavu-core puts the same font, for a build that ships none.</summary>
    public const string SystemFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>The font file text is measured and drawn with: the shipped copy when there is one, else the system's.</summary>
    public static string DefaultFontPath
    {
        get
        {
            string shipped = Path.Combine(Application.StreamingAssetsPath, FontFolder, DefaultFontFile);
            return File.Exists(shipped) ? shipped : SystemFontPath;
        }
    }

    private static IFontMetrics? _default;

    public static IFontMetrics Default
    {
        get => _default ??= (IFontMetrics?)TrueTypeFontMetrics.TryLoad(DefaultFontPath) ?? new FixedWidthFontMetrics();
        set => _default = value;
    }
}
