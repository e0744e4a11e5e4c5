namespace Kovarin;

/// <summary>The race's presentation state that the progress view keeps: whether this phone's car leads.</summary>
public interface IRaceProgressAnimator : IRaceAnimator
{
    bool IsFirstPlace { get; set; }
}
