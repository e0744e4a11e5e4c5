namespace Kovarin;

/// <summary>One dab of paint: its diameter in world units, the seconds it takes to fill, and a random spread.</summary>
public struct BrushParams
{
    public float Size;

    public float FillDuration;

    public float Jitter;
}
