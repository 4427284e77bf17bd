namespace Vortigo.Tests.Support;

/// <summary>A test that opens a real window: skipped, with the reason, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.HasDisplay)
            Skip = "No display: set DISPLAY to a running X server (for example run under xvfb-run) to run window tests.";
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!GameProcess.HasDisplay)
            Skip = "No display: set DISPLAY to a running X server (for example run under xvfb-run) to run window tests.";
    }
}
