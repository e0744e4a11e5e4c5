namespace Engine.Rendering;

/// <summary>The calls that reached the null backend while recording (see <see cref="Graphics.StartRecording"/>).</summary>
public sealed class RenderRecording
{
    private readonly List<RenderCall> _calls = new();

    public IReadOnlyList<RenderCall> Calls => _calls;

    public IEnumerable<RenderCall> Draws => _calls.Where(static c => c.Kind is RenderCallKind.Blit or RenderCallKind.DrawMesh or RenderCallKind.DrawImmediate);

    public void Clear() => _calls.Clear();

    internal void Add(RenderCall call) => _calls.Add(call);
}
