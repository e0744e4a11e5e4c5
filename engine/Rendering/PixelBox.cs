namespace Engine.Rendering;

/// <summary>An axis-aligned box in window pixels, y down.</summary>
internal readonly record struct PixelBox(float XMin, float YMin, float XMax, float YMax)
{
    public bool Overlaps(in PixelBox other) =>
        XMin < other.XMax && other.XMin < XMax && YMin < other.YMax && other.YMin < YMax;
}
