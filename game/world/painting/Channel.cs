namespace Kovarin.MeshPainting;

/// <summary>A colour channel of a texture; the damage map holds one pattern in each.</summary>
public enum Channel
{
    Red = 0,
    Green = 1,
    Blue = 2,
    Alpha = 3,
}
