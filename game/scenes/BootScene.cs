using Engine;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>The scene the game starts in: it prepares the files the main scene needs, then loads it.</summary>
public static class BootScene
{
    public static void Build()
    {
        new GameObject("MainLoader").AddComponent<MainLoader>();
        // Clears the window to the main scene's colour for the few frames the boot takes.
        new GameObject("Main Camera").AddComponent<ScreenClear>(s => s.Color = MainScene.Background);
    }
}
