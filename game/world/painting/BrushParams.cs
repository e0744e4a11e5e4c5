namespace Kovarin.MeshPainting;

/// <summary>
/// One brush: <see cref="Size"/> is its radius in world units, <see cref="FillDuration"/> the seconds a spot held
/// under it takes to fill, <see cref="Jitter"/> a random offset of the spot as a share of <see cref="Size"/>.
/// </summary>
public record struct BrushParams(float Size, float FillDuration, float Jitter);
