namespace Engine.UI;

/// <summary>
/// A stand-in measure for machines without the font file: every character advances <see cref="AdvanceEm"/> em
/// (0.6, near the average of a sans-serif face), lines are <see cref="LineHeightEm"/> em apart.
/// </summary>
public sealed class FixedWidthFontMetrics : IFontMetrics
{
    public float AdvanceEm { get; init; } = 0.6f;

    public float LineHeightEm { get; init; } = 1.2f;

    public float AscentEm { get; init; } = 0.95f;

    public float GetAdvance(char c, float fontSize) => c == '\n' ? 0f : AdvanceEm * fontSize;

    public float GetLineHeight(float fontSize) => LineHeightEm * fontSize;

    public float GetAscent(float fontSize) => AscentEm * fontSize;
}
