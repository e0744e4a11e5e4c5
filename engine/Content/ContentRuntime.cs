namespace Engine;

/// <summary>The content layer's shared state, forgotten between runs of the headless host.</summary>
internal static class ContentRuntime
{
    public static void Reset()
    {
        ContentRequest.Backend = SystemContentBackend.Instance;
        AssetBundle.Reset();
        Resources.Reset();
        AssetConverters.Reset();
        DiskSpace.Reset();
        SystemLocale.Reset();
    }
}
