using Vortigo.Game;
using Vortigo.Scene;

namespace Vortigo.Bench;

/// <summary>The playground of a stage headless for N frames (waves, AI, contacts, effects): frames/s and bytes per frame.</summary>
public static class PlaygroundBench
{
    public static int Run(string[] args)
    {
        int stage = args.Length > 0 && int.TryParse(args[0], out var s) && s > 0 ? s : 11;
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 20_000;
        return HeadlessRun.Measure(new LaunchOptions { Playground = stage }, PlayModule.PlaygroundSceneName, frames, $"playground stage {stage}", budget: true);
    }
}
