namespace Engine.Rendering;

/// <summary>Hands out the identities of rendering assets: unique for the life of the process, never reused.</summary>
internal static class InstanceIds
{
    private static int _last;

    public static int Next() => Interlocked.Increment(ref _last);
}
