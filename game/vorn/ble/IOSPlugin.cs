namespace VORN;

/// <summary>The iOS side of the plug-in. The toy platform offers no iOS operation.</summary>
public sealed class IOSPlugin
{
    public IOSPlugin()
    {
    }
}
