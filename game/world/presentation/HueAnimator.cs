using Engine;
using Engine.Rendering;

namespace Kovarin;

/// <summary>Writes <see cref="HueOffset"/> into the global shader vector "_HueOffset" after every frame's updates.</summary>
public class HueAnimator : Behaviour
{
    public Vector4 HueOffset;

    protected override void LateUpdate() => Shader.SetGlobalVector("_HueOffset", HueOffset);
}
