namespace Engine;

/// <summary>What a state plays: its length and how it poses the animated object at a time.</summary>
public interface IAnimatorMotion
{
    /// <summary>Length in seconds at speed 1; the state's normalized time is measured against it.</summary>
    float Length { get; }

    /// <summary>
    /// Applies the motion for this step: state time went from <paramref name="previousTime"/> to
    /// <paramref name="time"/> seconds, blended in with <paramref name="weight"/> (below 1 during a transition).
    /// </summary>
    void Sample(Animator animator, float previousTime, float time, float weight);
}
