/*
 * Holds the colours shared by the gallery's cards, buttons and widgets, so a change here shows in
 * several places at once. Some entries reuse others: the toggled button and the first carousel
 * page follow Accent, and the active page dot follows TextPrimary.
 */
using Engine;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>The colours of the widget gallery: a dark slate ground, light text, teal as the one accent.</summary>
public static class GalleryPalette
{
    public static readonly ScreenColor Background = new(18, 24, 38);

    public static readonly Color Card = Rgb(30, 40, 60);
    public static readonly Color Inset = Rgb(22, 29, 45);
    public static readonly Color RowEven = Rgb(36, 47, 70);
    public static readonly Color RowOdd = Rgb(30, 40, 60);
    public static readonly Color Track = Rgb(52, 64, 88);

    public static readonly Color TextPrimary = Rgb(236, 240, 247);
    public static readonly Color TextSecondary = Rgb(150, 162, 184);
    public static readonly Color TextDark = Rgb(14, 22, 34);

    public static readonly Color Accent = Rgb(46, 184, 196);
    public static readonly Color AccentDeep = Rgb(96, 76, 186);

    public static readonly Color ButtonNormal = Rgb(58, 82, 124);
    public static readonly Color ButtonPressed = Rgb(98, 132, 196);
    /// <summary>
    /// Static fields are initialised in textual order, so Accent must stay above this line, or this
    /// would read it before it is set.
    /// </summary>
    public static readonly Color ButtonToggled = Accent;
    public static readonly Color ButtonDisabled = Rgb(44, 52, 68);
    public static readonly Color LabelDisabled = Rgb(104, 114, 134);

    public static readonly Color IndicatorOn = TextPrimary;
    public static readonly Color IndicatorOff = Rgb(74, 88, 116);

    /// <summary>The carousel's page colours.</summary>
    public static readonly (string Name, Color Color)[] Pages =
    [
        ("Teal", Accent),
        ("Amber", Rgb(240, 176, 64)),
        ("Coral", Rgb(236, 108, 96)),
        ("Violet", Rgb(150, 118, 230)),
    ];

    /// <summary>
    /// Scales bytes to 0..1 with full opacity: 46 becomes about 0.18, and 255 exactly 1.
    /// </summary>
    public static Color Rgb(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>
    /// Keeps the hue and replaces the opacity, so a look can fade out without shifting colour.
    /// </summary>
    public static Color WithAlpha(Color c, float alpha) => new(c.r, c.g, c.b, alpha);
}
