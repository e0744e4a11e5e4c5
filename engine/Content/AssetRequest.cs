namespace Engine;

/// <summary>
/// An asynchronous load of one asset. It completes when first polled in a frame after the one it was started in,
/// so a routine that tests it at once and then once per frame sees it done one frame later.
/// </summary>
public sealed class AssetRequest<T> : CustomYieldInstruction where T : class
{
    private readonly long _startFrame;
    private Func<T?>? _load;
    private T? _asset;

    internal AssetRequest(Func<T?> load)
    {
        _load = load;
        _startFrame = Time.FrameCount;
    }

    public bool IsDone
    {
        get
        {
            if (_load is not null && Time.FrameCount > _startFrame) Finish();
            return _load is null;
        }
    }

    /// <summary>0 while loading, 1 once done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The asset once done; null while loading, or when it is missing or of another type.</summary>
    public T? Asset => IsDone ? _asset : null;

    public override bool KeepWaiting => !IsDone;

    private void Finish()
    {
        var load = _load!;
        _load = null;
        try { _asset = load(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
