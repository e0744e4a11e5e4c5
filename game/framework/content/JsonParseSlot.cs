namespace Kovarin.Service.AssetService;

/// <summary>
/// One parse's hand-over between its worker and the main thread. The worker stores <see cref="Json"/> (or the
/// failure) and then publishes the flag; the main thread reads the flag first.
/// </summary>
internal sealed class JsonParseSlot(string fileText)
{
    private int _state;

    public string FileText { get; } = fileText;

    public Json? Json { get; private set; }

    public Exception? Failure { get; private set; }

    public bool JsonSuccess => Volatile.Read(ref _state) == 1;

    public bool JsonFailed => Volatile.Read(ref _state) == 2;

    public void Succeed(Json json)
    {
        Json = json;
        Volatile.Write(ref _state, 1);
    }

    public void Fail(Exception failure)
    {
        Failure = failure;
        Volatile.Write(ref _state, 2);
    }
}
