/*
 * Sets up a plain menu scene: the shared services, a camera that clears to the race background,
 * and a canvas panel with three buttons. One controller on that panel answers the three presses,
 * so it is added before the buttons are wired to it.
 */
using Engine;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>The developer's minigame selector: a button for each prototype scene.</summary>
internal static class MinigameSelectorScene
{
    public const string DefenseLabel = "Defence bench";
    public const string CircuitsLabel = "Circuits";
    public const string RepairLabel = "Rebuild";

    public static void Build()
    {
        PrototypeScenes.Services();
        new GameObject("Main Camera").AddComponent<ScreenClear>(s => s.Color = RaceScreenLooks.Background);
        var looks = new RaceScreenLooks();
        var panel = PrototypeScenes.Canvas("MinigameSelector", "Minigame prototypes");
        var selector = panel.GameObject.AddComponent<other.MinigameController>();
        var size = new Vector2(640f, 150f);
        // The anchors step by 0.15 of the panel's height, so buttons 150 high stay apart while the
        // panel is over 1000 high.
        PrototypeScenes.Button(panel, "Defense", DefenseLabel, anchor: new Vector2(0.5f, 0.65f), offset: Vector2.Zero, size, looks, selector.OnPressDefense);
        PrototypeScenes.Button(panel, "Circuits", CircuitsLabel, anchor: new Vector2(0.5f, 0.5f), offset: Vector2.Zero, size, looks, selector.OnPressCircuits);
        PrototypeScenes.Button(panel, "Repair", RepairLabel, anchor: new Vector2(0.5f, 0.35f), offset: Vector2.Zero, size, looks, selector.OnPressRepair);
    }
}
