using Engine;

namespace Kovarin;

/// <summary>The base of every minigame.</summary>
public abstract partial class MinigameController : Behaviour
{
}
