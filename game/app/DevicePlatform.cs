namespace Kovarin;

/// <summary>The platform the game runs on, for the texts and inputs that differ per platform.</summary>
public enum DevicePlatform
{
    /// <summary>A desktop build (this edition on Linux).</summary>
    Desktop = 0,
    Android = 1,
    IPhone = 2,
    WindowsEditor = 3,
}
