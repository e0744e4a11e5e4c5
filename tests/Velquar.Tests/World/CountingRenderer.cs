using Engine.Rendering;

namespace Velquar.Tests.World;

/// <summary>A renderer that counts how often it was switched on and off.</summary>
internal sealed class CountingRenderer : Renderer
{
    public int Switches { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        Switches++;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Switches++;
    }
}
