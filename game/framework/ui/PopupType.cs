namespace Kovarin.UI;

/// <summary>The popup and toast views; each type has at most one registered view.</summary>
public enum PopupType
{
    None = 0,
    Top = 1,
    Bottom = 2,
    Middle = 3,
    MyStatus = 4,
    TheirStatus = 5,
    CenteredToast = 6,
    BottomToast = 7,
}
