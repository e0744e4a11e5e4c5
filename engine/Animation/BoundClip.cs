namespace Engine;

/// <summary>A clip's curves resolved against one animated object: each curve with the member component it drives.</summary>
internal sealed class BoundClip
{
    public BoundClip(int version, BoundCurve[] curves)
    {
        Version = version;
        Curves = curves;
    }

    public int Version { get; }

    /// <summary>An array, so the per-frame loop over it allocates no enumerator.</summary>
    public BoundCurve[] Curves { get; }
}
