using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using QvCore;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.Bench;

/// <summary>
/// The micro-benchmarks, run by BenchmarkDotNet with its memory diagnoser: one physics step against a bare
/// library world with the same bodies (the ratio column), the 300-element UI screen's layout, and the loaders of
/// the game's data files and locale tables. Arguments after "micro" go to BenchmarkDotNet (e.g. --filter *Ui*,
/// --job short, --job dry).
/// </summary>
internal static class MicroBenchmarks
{
    public static int Run(string[] args)
    {
        var summaries = BenchmarkSwitcher.FromTypes([typeof(PhysicsStepBenchmark), typeof(UiLayoutBenchmark), typeof(LoaderBenchmark)])
            .Run(args.Length == 0 ? ["--filter", "*"] : args);
        foreach (var s in summaries)
            if (s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) return 1;
        return 0;
    }
}

/// <summary>One physics step of 64 chasing balls and the player: our layer (a frame with its step) against the bare world.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private PhysicsBench.OurStage ours = null!;
    private PhysicsBench.BareStage bare = null!;

    [Params(64)]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        ours = new PhysicsBench.OurStage(Balls);
        bare = new PhysicsBench.BareStage(Balls);
        // Past the first collisions and the JIT's first tier.
        ours.Run(2000);
        bare.Run(2000);
    }

    [Benchmark(Baseline = true, Description = "bare library world")]
    public void BareWorldStep() => bare.Run(1);

    [Benchmark(Description = "our physics layer")]
    public void OurLayerStep() => ours.Run(1);
}

/// <summary>Layout and hit test of the 300-element screen, steady and with one panel moving.</summary>
[MemoryDiagnoser]
public class UiLayoutBenchmark
{
    private GameEngine engine = null!;
    private UiSystem ui = null!;
    private Vortigo.Engine.Scene.Node moving = null!;
    private int tick;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(new EngineOptions { Seed = 1, DataFolder = Path.Combine(Path.GetTempPath(), "vortigo-micro-ui") });
        var host = new HeadlessHost(engine);
        host.Input.ScreenWidth = UiBench.Width;
        host.Input.ScreenHeight = UiBench.Height;
        engine.Scenes.Register("UiBench", _ => { });
        var scene = engine.Scenes.LoadScene("UiBench")!;
        using (AmbientEngine.Enter(engine))
        {
            var canvas = Ui.Canvas(scene);
            UiBench.BuildScreen(canvas);
            moving = canvas.Node.Find("Panel0")!;
        }
        host.Frames(5);
        ui = scene.Feature<UiSystem>();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Description = "layout + hit test, steady")]
    public void Steady()
    {
        ui.Layout(UiBench.Width, UiBench.Height);
        ui.Raycast(new System.Numerics.Vector2(UiBench.Width * 0.3f, UiBench.Height * 0.6f));
    }

    [Benchmark(Description = "layout, one panel moving")]
    public void Moving()
    {
        moving.LocalPosition = new System.Numerics.Vector3(tick++ % 50, 0, 0);
        ui.Layout(UiBench.Width, UiBench.Height);
    }
}

/// <summary>The game's data files and a locale table, read and parsed as the game's start reads them.</summary>
[MemoryDiagnoser]
public class LoaderBenchmark
{
    private GameEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        engine = new GameEngine(new EngineOptions { Seed = 1, DataFolder = Path.Combine(Path.GetTempPath(), "vortigo-micro-loaders") });
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Description = "themes")]
    public int Themes() => ThemeModel.Read(engine).themes.Count;

    [Benchmark(Description = "stage types")]
    public int StageTypes() => StageTypesModel.Read(engine).stages.Count;

    [Benchmark(Description = "stages")]
    public int Stages() => JsonUtils<GameModel>.LoadFromResource(engine, StageController.StagesResource, out var m) && m != null ? m.stages.Count : 0;

    [Benchmark(Description = "balls")]
    public int Balls() => JsonUtils<AllBallsModel>.LoadFromResource(engine, CharacterController.BallsResource, out var m) && m != null ? m.balls.Count : 0;

    [Benchmark(Description = "locale table (ja)")]
    public int Locale()
    {
        using (AmbientEngine.Enter(engine))
        {
            TranslationService.SetLocale("ja");
            TranslationService.LoadLocaleData();
        }
        return 1;
    }
}
