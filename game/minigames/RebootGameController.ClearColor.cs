namespace Kovarin;

public partial class RebootGameController
{
    /// <summary>The clear button's colour, written to its animator's "NumColor".</summary>
    public enum ClearColor
    {
        None = 0,
        Red = 1,
        Yellow = 2,
        Green = 3,
    }
}
