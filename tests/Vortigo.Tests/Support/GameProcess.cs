using System.Diagnostics;

namespace Vortigo.Tests.Support;

/// <summary>Runs the built game as its own process (a window needs a process of its own).</summary>
public static class GameProcess
{
    /// <summary>The game's own check, so a window test runs exactly where the game would open its window.</summary>
    public static bool HasDisplay => Vortigo.Engine.Raylib.DisplayCheck.Problem() == null;

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Vortigo.dll");

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Runs the game; <paramref name="environment"/> sets (or, with null, removes) variables of its environment.</summary>
    public static Result Run(IEnumerable<string> args, int timeoutSeconds = 120, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (environment != null)
            foreach (var (name, value) in environment)
                if (value == null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
