namespace Engine.UI;

/// <summary>
/// Measures text for layout. Font sizes are the em size in pixels (canvas units); a renderer drawing with a real
/// font must scale it the same way so that what it draws matches the measured lines.
/// </summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after <paramref name="c"/>.</summary>
    float GetAdvance(char c, float fontSize);

    /// <summary>The distance between two baselines.</summary>
    float GetLineHeight(float fontSize);

    /// <summary>The distance from the top of a line to its baseline.</summary>
    float GetAscent(float fontSize);
}
