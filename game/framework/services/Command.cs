using Engine;

namespace Kovarin.Service;

/// <summary>
/// Base of the behaviours placed on animator states. The animator controller decides which state carries which
/// command; code never creates them.
/// </summary>
public abstract class Command : StateMachineBehaviour
{
    /// <summary>The animator whose state is running this command; set on entry, cleared on exit.</summary>
    public Animator? Animator { get; protected set; }

    /// <summary>The scene object that carries <see cref="Animator"/>.</summary>
    public GameObject? Root => Animator?.GameObject;
}
