namespace Kovarin;

public partial class HowToBuildController
{
    /// <summary>Where the current chapter is: playing, at its end, or being gone back to.</summary>
    public enum playProgress
    {
        play = 0,
        finish = 1,
        review = 2,
    }
}
