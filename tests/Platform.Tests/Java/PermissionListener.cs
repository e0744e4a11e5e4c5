using Platform.Java;
using Platform.Native;

namespace Platform.Tests.Java;

/// <summary>Stands for the game's permission callback: keeps the answer and the thread it came on.</summary>
public sealed class PermissionListener() : AndroidJavaProxy(NativePlatform.PermissionCallbackInterface)
{
    private readonly ManualResetEventSlim _answered = new();

    public string? Message { get; private set; }

    public int ThreadId { get; private set; }

    public void PermissionRequestCallbackInternal(string message)
    {
        Message = message;
        ThreadId = Environment.CurrentManagedThreadId;
        _answered.Set();
    }

    public bool WaitForAnswer() => _answered.Wait(TimeSpan.FromSeconds(10));
}
