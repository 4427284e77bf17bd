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
    public static Result Run(IEnumerable<string> args, int timeoutSeconds = 120, IReadOnlyDictionary<string, string?>? environment = null, string? gameDll = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(gameDll ?? GameDll)!,
        };
        // A game killed on a time-out cannot remove its diagnostic pipes from the temp folder; it makes none.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        if (environment != null)
            foreach (var (name, value) in environment)
                if (value == null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
        psi.ArgumentList.Add(gameDll ?? GameDll);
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

    /// <summary>
    /// A copy of the built game in <paramref name="folder"/> whose data files can be changed: the
    /// assemblies and data are copied, the native libraries and fonts linked where the system allows.
    /// Returns the copy's game assembly.
    /// </summary>
    public static string CopyOfTheGame(string folder)
    {
        var from = AppContext.BaseDirectory;
        foreach (var f in Directory.EnumerateFiles(from))
        {
            var name = Path.GetFileName(f);
            if (name.StartsWith("Vortigo.Tests", StringComparison.Ordinal) || name.StartsWith("xunit", StringComparison.Ordinal)) continue;
            if (name.EndsWith(".dll", StringComparison.Ordinal) || name.EndsWith(".json", StringComparison.Ordinal)) File.Copy(f, Path.Combine(folder, name));
        }
        CopyTree(Path.Combine(from, "data"), Path.Combine(folder, "data"));
        foreach (var big in new[] { "runtimes", "fonts" })
        {
            var src = Path.Combine(from, big);
            if (!Directory.Exists(src)) continue;
            try { Directory.CreateSymbolicLink(Path.Combine(folder, big), src); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException) { CopyTree(src, Path.Combine(folder, big)); }
        }
        return Path.Combine(folder, "Vortigo.dll");
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
