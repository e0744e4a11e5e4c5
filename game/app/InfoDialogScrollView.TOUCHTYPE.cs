namespace Kovarin;

public partial class InfoDialogScrollView
{
    /// <summary>Which pointer drags the text: a finger on a phone, the mouse elsewhere.</summary>
    public enum TOUCHTYPE
    {
        phone = 0,
        PC = 1,
    }
}
