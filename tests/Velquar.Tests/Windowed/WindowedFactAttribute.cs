namespace Velquar.Tests.Windowed;

/// <summary>A test that needs a display: reported as skipped, with the way to run it, when there is none.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        if (!GameProcess.HasDisplay) Skip = "no DISPLAY: run the tests under xvfb-run (bash .ci/run does)";
    }
}
