namespace Engine.Rendering;

/// <summary>How a pass combines what it draws with what the target holds.</summary>
public enum BlendMode
{
    /// <summary>Replaces the target's colour and alpha.</summary>
    Off,

    /// <summary>source × alpha + target × (1 − alpha).</summary>
    Alpha,

    /// <summary>source + target.</summary>
    Additive,

    /// <summary>source + target × (1 − alpha), for colours already multiplied by their alpha.</summary>
    Premultiplied,
}
