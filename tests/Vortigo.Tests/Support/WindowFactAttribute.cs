using System.Runtime.CompilerServices;

namespace Vortigo.Tests.Support;

/// <summary>
/// A test that opens a real window: skipped where there is no display. The test runner prints a skip
/// reason only at a higher verbosity, so a skipped test also carries the reason in its name, which the
/// default output shows ("Skipped WindowSmokeTests.… (skipped: no display …)").
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "")
    {
        if (GameProcess.HasDisplay) return;
        Skip = WindowTests.SkipReason;
        DisplayName = WindowTests.SkippedName(file, test);
    }
}

/// <inheritdoc cref="WindowFactAttribute"/>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "")
    {
        if (GameProcess.HasDisplay) return;
        Skip = WindowTests.SkipReason;
        DisplayName = WindowTests.SkippedName(file, test);
    }
}

internal static class WindowTests
{
    public const string SkipReason = "No display: set DISPLAY to a running X server (for example run under xvfb-run -a) to run window tests.";

    /// <summary>The test's class (its file's name, by our one-class-a-file habit) and method, with the reason.</summary>
    public static string SkippedName(string file, string test) =>
        $"{Path.GetFileNameWithoutExtension(file)}.{test} (skipped: no display; set DISPLAY to a running X server or run under xvfb-run -a)";
}
