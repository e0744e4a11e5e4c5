namespace Engine;

/// <summary>What an animator layer reports about one of its states at the current step.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? _name;
    private readonly string? _fullPath;

    internal AnimatorStateInfo(AnimatorState state, float time)
    {
        _name = state.Name;
        _fullPath = state.FullPath;
        ShortNameHash = state.ShortNameHash;
        FullPathHash = state.FullPathHash;
        Length = state.Length;
        NormalizedTime = time / Length;
    }

    /// <summary>The state's own name; empty when the layer has no state.</summary>
    public string Name => _name ?? string.Empty;

    /// <summary>"Layer name.State name".</summary>
    public string FullPath => _fullPath ?? string.Empty;

    public int ShortNameHash { get; }

    public int FullPathHash { get; }

    /// <summary>Time in the state divided by its length; the whole part counts completed loops.</summary>
    public float NormalizedTime { get; }

    /// <summary>Length of the state's motion in seconds (1 without a motion).</summary>
    public float Length { get; }

    /// <summary>True when <paramref name="name"/> is the state's own name or its full path.</summary>
    public bool IsName(string name) => name.Length > 0 && (name == Name || name == FullPath);
}
