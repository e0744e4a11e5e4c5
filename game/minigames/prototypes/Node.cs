using Engine;

namespace Kovarin;

/// <summary>Marks an object as a node of a prototype's layout; it has no behaviour.</summary>
public class Node : Behaviour
{
}
