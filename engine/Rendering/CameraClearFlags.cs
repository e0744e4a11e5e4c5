namespace Engine.Rendering;

/// <summary>What a camera clears before it draws. There is no sky, so <see cref="Skybox"/> clears like <see cref="SolidColor"/>.</summary>
public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}
