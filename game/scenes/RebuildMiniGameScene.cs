/*
 * Sets up a bench for the rebuild game: the camera and floor come first, then the game's template,
 * which takes that camera, then a back button and the RebuildBench behaviour that starts the game
 * and aims the camera each frame.
 */
using Engine;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>The rebuild repair game on its own (development), reached from the minigame selector: the mouse aims the view.</summary>
internal static class RebuildMiniGameScene
{
    public const string Name = other.MinigameController.RepairScene;

    public static void Build()
    {
        PrototypeScenes.Services();
        var camera = new GameObject("ARCamera").AddComponent<Camera>(c =>
        {
            c.FieldOfView = 45f;
            // The bench's default eye is only 0.75 from the origin and the parts are centimetres
            // in size, so the near plane must be close.
            c.NearClipPlane = 0.01f;
            c.FarClipPlane = 20f;
            c.BackgroundColor = new Color(0.05f, 0.06f, 0.09f, 1f);
        });
        var ground = WorldMeshes.Material(BuiltinShaders.LitName, "BenchGround", new Color(0.2f, 0.22f, 0.26f, 1f));
        WorldMeshes.Place("Floor", new GameObject("Stage").Transform, WorldMeshes.Box(new Vector3(0.6f, RebuildStage.GroundHeight, 0.4f)), ground, Vector3.Zero);
        var game = RebuildStage.Template(camera).Instantiate().GetComponent<RebuildGameController>()!;
        var looks = new RaceScreenLooks();
        var panel = PrototypeScenes.Canvas("RebuildMiniGame", "Rebuild");
        PrototypeScenes.Back(panel, looks, game.OnPressBack);
        new GameObject("Bench").AddComponent<RebuildBench>(b =>
        {
            b.Game = game;
            b.Camera = camera;
            // The same constant gives the floor its thickness, so the pointer's ray is met at the
            // height of the visible surface.
            b.GroundHeight = RebuildStage.GroundHeight;
        });
    }
}
