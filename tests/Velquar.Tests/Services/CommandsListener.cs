/*
 * Records each state callback as text, such as "Enter Shown 0" for the state name and layer index,
 * so that a test can compare the order in which the callbacks reached this component.
 */
using Engine;
using Kovarin.Service;

namespace Velquar.Tests.Services;

public sealed class CommandsListener : Behaviour, IStateMachineListener
{
    public List<string> Log { get; } = new();

    public void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"Enter {stateInfo.Name} {layerIndex}");

    public void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"Exit {stateInfo.Name} {layerIndex}");

    public void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"Update {stateInfo.Name} {layerIndex}");
}
