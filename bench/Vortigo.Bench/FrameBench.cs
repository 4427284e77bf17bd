using Vortigo.Game;

namespace Vortigo.Bench;

/// <summary>Runs the real game headless for N frames: frames per second and bytes allocated per frame.</summary>
public static class FrameBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 20_000;
        return HeadlessRun.Measure(new LaunchOptions(), GameScenes.Game, frames, "game", budget: true);
    }
}
