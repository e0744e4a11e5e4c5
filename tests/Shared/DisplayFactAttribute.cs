namespace Velquar.Testing;

/// <summary>A fact that needs a display (a window on the GPU); without one it reports itself skipped.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "No DISPLAY: run the tests under xvfb-run.";
    }
}
