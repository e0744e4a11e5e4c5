namespace Engine.Rendering;

/// <summary>An 8-bit RGBA colour as the screen stores it.</summary>
public readonly record struct ScreenColor(byte R, byte G, byte B, byte A = 255)
{
    public static ScreenColor Black => new(0, 0, 0);

    public static ScreenColor White => new(255, 255, 255);
}
