namespace Kovarin;

/// <summary>How the screen changes: at once, or by sliding the panels forward or back.</summary>
public enum TransitionStyle
{
    None = 0,
    SlideForward = 1,
    SlideBack = 2,
}
