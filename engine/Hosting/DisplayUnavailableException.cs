namespace Engine.Hosting;

/// <summary>The window cannot open: the machine has no display, or the one named cannot be reached.</summary>
public sealed class DisplayUnavailableException : InvalidOperationException
{
    public DisplayUnavailableException(string message)
        : base(message)
    {
    }
}
