/*
 * Tells ContentSizeFitter, per axis, whether to apply the preferred size.
 */
namespace Engine.UI;

public enum FitMode
{
    Unconstrained = 0,
    PreferredSize = 1,
}
