/*
 * Loads one fixed scene per button handler; the constants must match the scene names exactly,
 * since they are passed to the scene manager as they stand.
 */
using Engine;

namespace other;

/// <summary>The minigame selector's buttons: each opens one prototype scene.</summary>
public class MinigameController : Behaviour
{
    public const string DefenseScene = "DefenseMinigamePrototype";
    public const string CircuitsScene = "RepairMiniGame";
    public const string RepairScene = "RebuildMiniGame";

    public void OnPressDefense() => SceneManager.LoadScene(DefenseScene);

    public void OnPressCircuits() => SceneManager.LoadScene(CircuitsScene);

    public void OnPressRepair() => SceneManager.LoadScene(RepairScene);
}
