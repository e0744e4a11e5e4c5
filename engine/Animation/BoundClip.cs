namespace Engine;

/// <summary>A clip's curves resolved against one animated object: each curve with the member component it drives.</summary>
internal sealed class BoundClip
{
    public BoundClip(int version, IReadOnlyList<BoundCurve> curves)
    {
        Version = version;
        Curves = curves;
    }

    public int Version { get; }

    public IReadOnlyList<BoundCurve> Curves { get; }
}
