using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Vortigo.Bench;

/// <summary>
/// Launches the real game in its window, as a player does, and reads from its log how many seconds after
/// launch the window opened and the game scene (the home screen) went live. Each round launches twice on one
/// data folder: a first launch (nothing recorded yet) and a later one (with what the first recorded, such as the
/// start-up compilation profile).
/// </summary>
internal static partial class LaunchBench
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 3;
        if (!WindowBench.HasDisplay())
        {
            Console.Error.WriteLine("launch: no display (set DISPLAY, e.g. under Xvfb)");
            return 1;
        }
        var game = Path.Combine(AppContext.BaseDirectory, "Vortigo.dll");
        var first = new List<(double window, double live)>();
        var later = new List<(double window, double live)>();
        for (int i = 0; i < rounds; i++)
        {
            var dataDir = Path.Combine(Path.GetTempPath(), $"vortigo-launch-bench-{Environment.ProcessId}-{i}");
            try
            {
                if (Launch(game, dataDir) is not { } a || Launch(game, dataDir) is not { } b)
                {
                    Console.Error.WriteLine("launch: the game scene did not go live within 30 s");
                    return 1;
                }
                first.Add(a);
                later.Add(b);
                Console.WriteLine($"  round {i + 1}: first launch window {a.window:F2} s, game live {a.live:F2} s; later launch window {b.window:F2} s, game live {b.live:F2} s");
            }
            finally
            {
                try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        Console.WriteLine($"launch → game scene live (median of {rounds}): first launch {Median(first, x => x.live):F2} s, later launches {Median(later, x => x.live):F2} s "
            + $"(window open at {Median(first, x => x.window):F2} / {Median(later, x => x.window):F2} s; goal 1.5 s)");
        return 0;
    }

    private static double Median(List<(double window, double live)> xs, Func<(double window, double live), double> pick)
    {
        var v = xs.Select(pick).Order().ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>One launch: seconds after launch to the window and to the live game scene; then the game is asked to quit.</summary>
    private static (double window, double live)? Launch(string game, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(game)!,
        };
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        psi.ArgumentList.Add(game);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        using var p = Process.Start(psi)!;
        double window = double.NaN, live = double.NaN;
        var done = new ManualResetEventSlim();
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { done.Set(); return; }
            if (WindowLine().Match(e.Data) is { Success: true } w) window = double.Parse(w.Groups[1].Value, CultureInfo.InvariantCulture);
            if (LiveLine().Match(e.Data) is { Success: true } g)
            {
                live = double.Parse(g.Groups[1].Value, CultureInfo.InvariantCulture);
                done.Set();
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        done.Wait(TimeSpan.FromSeconds(30));
        // Quit as from the close button, so the game writes what it records at exit.
        if (!p.HasExited)
        {
            bool asked = (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && kill(p.Id, SigTerm) == 0;
            if (!asked) p.Kill(true);
        }
        if (!p.WaitForExit(15000)) p.Kill(true);
        return double.IsNaN(live) ? null : (window, live);
    }

    private const int SigTerm = 15;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int sig);

    [GeneratedRegex(@"Window open ([0-9.]+) s after launch")]
    private static partial Regex WindowLine();

    [GeneratedRegex(@"Scene Game live ([0-9.]+) s after launch")]
    private static partial Regex LiveLine();
}
