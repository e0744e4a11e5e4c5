using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>Draws the UI once more each frame with a renderer of its own and notes what the last draw allocated.</summary>
internal sealed class UiRenderAllocationProbe : Behaviour
{
    private readonly UIDrawList _list = new();
    private RaylibUIRenderer? _renderer;

    public long LastFrameBytes { get; private set; } = -1;

    public int Frames { get; private set; }

    protected internal override void LateUpdate()
    {
        if (Graphics.Backend is not RaylibRenderBackend backend) return;
        _renderer ??= new RaylibUIRenderer(backend);
        _list.Build();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _renderer.Render(_list);
        LastFrameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Frames++;
    }
}
