using Engine;
using Engine.Rendering;

namespace Kovarin.MeshPainting;

/// <summary>A sample painter: while the primary pointer is held, paints the target group where the pointer touches it.</summary>
public class MeshPainterExample : Behaviour
{
    public PaintableGroup? PaintableTarget;

    public BrushParams BrushParameters = new(1f, 1f, 0.25f);

    /// <summary>Shows the mask being painted.</summary>
    public Material? DebugMat;

    /// <summary>The camera the pointer looks through; the main camera when unset.</summary>
    internal Camera? Camera;

    protected override void Update()
    {
        if (!Input.GetMouseButton(0) || PaintableTarget is null) return;
        Camera? camera = Camera ?? Kovarin.Service.MainCameraService.MainCameraService.I?.Camera;
        if (camera is null) return;
        Vector2 pointer = Input.MousePosition;
        Vector3 origin = camera.Transform.Position;
        Vector3 through = camera.ScreenToWorldPoint(new Vector3(pointer.x, pointer.y, 1f));
        if (!Physics.Raycast(origin, through - origin, out var hit) || !PaintableTarget.IsGroupMember(hit.Transform)) return;
        DebugMat?.SetTexture(FlameView.CharredMaskName, PaintableTarget.PaintedMask);
        PaintableTarget.Paint(hit.Point, BrushParameters);
    }
}
