/*
 * Picks one benchmark by the first command-line word and passes it the words that follow. Main
 * calls the chosen class's Run and returns its int unchanged as the process exit code, so a
 * benchmark signals failure through that value. The modes share no state here: one process runs
 * one benchmark.
 */
namespace Vortigo.Bench;

internal static class Program
{
    /// <summary>
    /// Printed only when the mode matches no case. The defaults quoted in it are held by the
    /// benchmark classes themselves (WindowBench uses 600 frames, for example), so a changed
    /// default has to be changed here too.
    /// </summary>
    private const string Usage = """
        Usage: dotnet run -c Release --project bench/Vortigo.Bench -- <benchmark> [args]

          frame [N]    the game headless for N frames (default 20000): frames/s and bytes/frame
          physics [B] [S]  one physics step of a stage with B enemies (64) over S steps, against bare Aether
          playground [STAGE] [N]  a stage's real play headless (11, 20000 frames): time and bytes per frame
          ui [N]       a 300-element UI screen: layout (headless) and layout + drawing (window)
          headless-busy [E] [F] [STAGE]  a stage (3) kept at E enemies (30), F frames (30000) headless after warming
                       up: times real time and bytes per frame, with the types allocated
          micro [BDN args]  BenchmarkDotNet with its memory diagnoser: a physics step against the bare world,
                       the UI screen's layout, the data and locale loaders (e.g. micro --filter *Physics*)
          window [N] [F] [STAGE]  N balls in play (30) on a busy stage (3) in the window, F frames (600),
                       against a plain Raylib-cs scene of N default spheres: p50/p95/p99, draws, vertices, bytes
          flow [N]     the game flow: launch to an interactive home screen, then N frames of the idle home
                       screen and of play with the whole HUD (3000): bytes and time per frame
          launch [R]   the real game launched in its window R times (3), twice on one data folder each time:
                       seconds after launch to the window and to the live game scene
        """;

    private static int Main(string[] args)
    {
        // With no arguments the mode is "frame" and rest is empty, because Skip(1) on an empty
        // array yields nothing. Matching is case-sensitive, so "UI" ends in the default branch
        // with exit code 2.
        string mode = args.Length > 0 ? args[0] : "frame";
        var rest = args.Skip(1).ToArray();
        switch (mode)
        {
            case "frame": return FrameBench.Run(rest);
            case "ui": return UiBench.Run(rest);
            case "physics": return PhysicsBench.Run(rest);
            case "playground": return PlaygroundBench.Run(rest);
            case "window": return WindowBench.Run(rest);
            case "micro": return MicroBenchmarks.Run(rest);
            case "headless-busy": return HeadlessBusyBench.Run(rest);
            case "flow": return FlowBench.Run(rest);
            case "launch": return LaunchBench.Run(rest);
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
