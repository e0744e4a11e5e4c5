using Engine;
using Engine.Rendering;

namespace Kovarin;

/// <summary>
/// Skins a ribbon over a chain of bones: after the bones have been laid for the frame, the line renderer on this
/// object runs through their positions, in order.
/// </summary>
public class BoneRibbon : Behaviour
{
    /// <summary>The bones, its children in order.</summary>
    public Transform? Bones;

    private LineRenderer? _line;

    protected override void LateUpdate()
    {
        if (!Bones.Alive()) return;
        _line ??= GetComponent<LineRenderer>();
        if (_line is null) return;
        int count = Bones.ChildCount;
        if (_line.PositionCount != count) _line.PositionCount = count;
        // The bones share one parent: its world matrix takes each bone's local position to the world, where each
        // bone's own world position would walk the whole chain of parents again.
        Matrix4x4 toWorld = Bones.LocalToWorldMatrix;
        for (int i = 0; i < count; i++) _line.SetPosition(i, toWorld.MultiplyPoint3x4(Bones.GetChild(i).LocalPosition));
    }
}
