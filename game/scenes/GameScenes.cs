using Engine;

namespace Kovarin.Scenes;

/// <summary>Registers every scene the game can start in.</summary>
public static class GameScenes
{
    public const string Main = "Main";

    /// <summary>The widget gallery (development).</summary>
    public const string Gallery = "Gallery";

    public static void RegisterAll()
    {
        SceneManager.Register(Main, MainScene.Build);
        SceneManager.Register(Gallery, GalleryScene.Build);
    }
}
