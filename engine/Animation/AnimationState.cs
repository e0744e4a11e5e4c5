namespace Engine;

/// <summary>The playback of one clip in a <see cref="LegacyAnimation"/>: its time, whether it plays, its weight and speed.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Playback time in seconds; a looping clip shows it modulo its length.</summary>
    public float Time { get; set; }

    /// <summary><see cref="Time"/> as a fraction of <see cref="Length"/>.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>An enabled state advances each frame and is applied by the player and by <see cref="LegacyAnimation.Sample"/>.</summary>
    public bool Enabled { get; set; }

    public float Weight { get; set; } = 1f;

    public float Speed { get; set; } = 1f;

    public float Length => Clip.Length;
}
