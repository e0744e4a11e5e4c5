using Engine;

namespace Kovarin.Utils;

/// <summary>Keeps its object on another transform's world pose and local scale, every frame.</summary>
public class TransformCopy : Behaviour
{
    public Transform? TransformToCopy;

    protected override void Update()
    {
        if (TransformToCopy.Alive()) Transform.SetTo(TransformToCopy, setScale: true);
    }
}
