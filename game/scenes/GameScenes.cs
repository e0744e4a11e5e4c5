using Engine;

namespace Kovarin.Scenes;

/// <summary>Registers every scene the game can start in, the boot scene first (build index 0).</summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string Main = MainLoader.NextScene;

    /// <summary>The widget gallery (development).</summary>
    public const string Gallery = "Gallery";

    /// <summary>The connection and firmware-update screen on its own, walked through a short session (development).</summary>
    public const string VornUpdate = "VORNUpdate";

    /// <summary>Development: the main scene, going from the start-up road straight to a race against the computer.</summary>
    public const string Race = "Race";

    /// <summary>The link test screen: drives the LAN and the track's BLE link by hand (development).</summary>
    public const string LinkTest = "LinkTest";

    /// <summary>The minigame selector and the prototype scenes it opens (development).</summary>
    public const string MinigameSelector = PrototypeScenes.Selector;

    public static void RegisterAll(AppStart? start = null)
    {
        var app = start ?? new AppStart();
        SceneManager.Register(Boot, BootScene.Build);
        SceneManager.Register(Main, () => MainScene.Build(app, singlePlayerLobby: false));
        SceneManager.Register(Gallery, GalleryScene.Build);
        SceneManager.Register(VornUpdate, VornScreen.Build);
        SceneManager.Register(Race, () => MainScene.Build(app, singlePlayerLobby: true));
        SceneManager.Register(LinkTest, LinkTestScene.Build);
        SceneManager.Register(MinigameSelector, MinigameSelectorScene.Build);
        SceneManager.Register(DefenseBenchScene.Name, DefenseBenchScene.Build);
        SceneManager.Register(CircuitScene.Name, CircuitScene.Build);
        SceneManager.Register(RebuildMiniGameScene.Name, RebuildMiniGameScene.Build);
        SceneManager.Register(RadarDefenseScene.Name, RadarDefenseScene.Build);
    }
}
