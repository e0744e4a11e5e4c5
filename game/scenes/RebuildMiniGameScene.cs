using Engine;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>The rebuild repair game on its own (development), reached from the minigame selector.</summary>
internal static class RebuildMiniGameScene
{
    public const string Name = other.MinigameController.RepairScene;
    public const string GameTypeName = "Kovarin.RebuildGameController";
    public const string NotBuilt = "RebuildMiniGame: the rebuild game is not part of this build; back to " + PrototypeScenes.Selector;

    public static void Build()
    {
        PrototypeScenes.Services();
        new GameObject("Main Camera").AddComponent<ScreenClear>(s => s.Color = RaceScreenLooks.Background);
        var looks = new RaceScreenLooks();
        var panel = PrototypeScenes.Canvas("RebuildMiniGame", "Rebuild");
        PrototypeScenes.Back(panel, looks, PrototypeScenes.BackToSelector);
        var game = typeof(RebuildMiniGameScene).Assembly.GetType(GameTypeName);
        if (game is null)
        {
            Debug.LogError(NotBuilt);
            new GameObject("Redirect").AddComponent<PrototypeRedirect>();
            return;
        }
        new GameObject("RebuildGame").AddComponent(game);
    }
}
