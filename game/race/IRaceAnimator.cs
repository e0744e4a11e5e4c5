namespace Kovarin;

/// <summary>The race's presentation state that the player controllers write.</summary>
public interface IRaceAnimator
{
    bool IsScreenShake { get; set; }
}
