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
        for (int i = 0; i < count; i++) _line.SetPosition(i, Bones.GetChild(i).Position);
    }
}
