using Engine;
using Engine.Rendering;
using Kovarin.Service;

namespace Kovarin;

/// <summary>Feeds the track wireframe's material the reveal ranges of the animated <see cref="Segment"/>.</summary>
public class TrackWireframeAnimator : Behaviour
{
    public const string Ranges0Name = "_RevealRanges0";
    public const string Ranges1Name = "_RevealRanges1";

    /// <summary>Set in the scene and driven by an animation.</summary>
    public Vector2 Segment;

    /// <summary>Replaced at start by its shared copy for group 0.</summary>
    public Material? MaterialToAnimate;

    protected override void Start() => MaterialToAnimate = MaterialService.I?.GetSharedInstancedMaterial(MaterialToAnimate, 0) ?? MaterialToAnimate;

    protected override void LateUpdate()
    {
        if (MaterialToAnimate is not { } material) return;
        float sx = Segment.x, sy = Segment.y;
        material.SetVector(Ranges0Name, new Vector4(sx, sy, 0.5f - sy, 0.5f - sx));
        material.SetVector(Ranges1Name, new Vector4(sx + 0.5f, sy + 0.5f, 1f - sy, 1f - sx));
    }
}
