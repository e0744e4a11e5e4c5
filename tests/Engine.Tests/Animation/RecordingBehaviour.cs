/*
 * Records state machine callbacks as text, so a test can compare their order with an expected
 * list. Enter, update and exit all go through one formatting method.
 */
using Engine;

namespace Engine.Tests.Animation;

/// <summary>Writes "State.Callback" lines into a shared log.</summary>
internal sealed class RecordingBehaviour : StateMachineBehaviour
{
    /// <summary>
    /// Settable, so several behaviours can write to one list and show their relative order.
    /// </summary>
    public List<string> Log { get; set; } = new();

    public bool RecordUpdates { get; set; } = true;

    public bool IncludeLayer { get; set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Add(stateInfo, "Enter", layerIndex);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (RecordUpdates) Add(stateInfo, "Update", layerIndex);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Add(stateInfo, "Exit", layerIndex);

    /// <summary>
    /// For a state "Run" on layer 1 this adds "Run.Enter", or "Run.Enter@1" with the layer
    /// included.
    /// </summary>
    private void Add(AnimatorStateInfo info, string callback, int layer) =>
        Log.Add(IncludeLayer ? $"{info.Name}.{callback}@{layer}" : $"{info.Name}.{callback}");
}
