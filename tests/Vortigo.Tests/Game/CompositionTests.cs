/*
 * Checks how the game is put together and that a seeded run repeats itself. CompositionTests
 * searches source text and assembly references for the window backend, compares the list from
 * GameApp.CreateModules with the module types found by reflection, and builds the game scene to
 * see the modules' order in its root nodes. Its last test builds the scene once in one go and once
 * a step a frame, and compares the two through Tree. SeededRunTests boots playgrounds from a seed,
 * gives them the same input and compares the lines that Snapshot takes of them.
 */
using System.Text.RegularExpressions;
using Vortigo.Game;
using Vortigo.Scene;
using Vortigo.UI;

namespace Vortigo.Tests.Game;

/// <summary>Layers point one way and the game is put together in one place.</summary>
public class CompositionTests
{
    /// <summary>
    /// Matches any word that begins with Raylib, whatever follows it, but WindowHost only as a
    /// whole word: RaylibWindow is caught, WindowHostOptions is not.
    /// </summary>
    private static readonly Regex BackendName = new(@"\bRaylib|\bWindowHost\b", RegexOptions.Compiled);

    [Theory]
    [InlineData("Vortigo")]
    [InlineData("QvCore")]
    [InlineData("Vortigo.Engine")]
    public void NoFileOutsideTheBackendNamesItButTheExecutablesStartUp(string project)
    {
        var offenders = new List<string>();
        foreach (var file in RepoPaths.Sources(project))
        {
            // All three conditions must hold for the exemption, so a Program.cs in a subfolder or
            // in another project is still searched.
            if (project == "Vortigo" && Path.GetFileName(file) == "Program.cs" && Path.GetDirectoryName(file) == Path.Combine(RepoPaths.Root, "src", "Vortigo")) continue;
            // The raw lines are searched, so naming the backend in a comment or a string counts as
            // well.
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (BackendName.IsMatch(lines[i])) offenders.Add($"{Path.GetRelativePath(RepoPaths.Root, file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(offenders.Count == 0, "The window backend is named outside the start-up:\n" + string.Join("\n", offenders));
    }

    [Theory]
    [InlineData(typeof(Vortigo.Engine.GameEngine))]
    [InlineData(typeof(global::QvCore.Settings))]
    public void EngineAndCoreLibraryDoNotReferenceTheBackend(Type inAssembly)
    {
        // Complements the text search by looking at the built assembly. Only its direct references
        // are listed, not what those assemblies reference in turn.
        var refs = inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(refs, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void EveryModuleOfTheGameIsListedOnceInTheCompositionRoot()
    {
        var listed = GameApp.CreateModules().Select(m => m.GetType()).ToList();
        // Reflection finds the concrete subclasses in the assembly that defines GameModule, so a
        // new module that is not added to CreateModules fails the comparison below.
        var defined = typeof(GameModule).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(GameModule)) && !t.IsAbstract).ToHashSet();
        Assert.Equal(listed.Count, listed.Distinct().Count());
        // Both sides are sorted by name because reflection promises no useful order; the order of
        // the list itself is checked by ModulesKeepTheirStatedOrder.
        Assert.Equal(defined.OrderBy(t => t.Name), listed.OrderBy(t => t.Name));
    }

    [Theory]
    [InlineData(typeof(SoundModule), typeof(CoreServicesModule))]
    [InlineData(typeof(CoreServicesModule), typeof(TranslationModule))]
    [InlineData(typeof(TranslationModule), typeof(UiModule))]
    [InlineData(typeof(TranslationModule), typeof(WorldModule))]
    [InlineData(typeof(WorldModule), typeof(PlayModule))]
    public void ModulesKeepTheirStatedOrder(Type before, Type after)
    {
        // Positions are compared, not neighbours, so a new module can go between two stated ones
        // without a change to the pairs.
        var order = GameApp.CreateModules().Select(m => m.GetType()).ToList();
        Assert.True(order.IndexOf(before) < order.IndexOf(after), $"{before.Name} must come before {after.Name}: {string.Join(", ", order.Select(t => t.Name))}");
    }

    [Fact]
    public void TheGameSceneIsBuiltInTheCompositionsOrder()
    {
        using var test = TestEngines.CreateGame(new LaunchOptions { Seed = 3 });
        var (engine, host) = test;
        engine.Scenes.LoadScene(GameScenes.Game);
        host.Frame();
        var roots = engine.ActiveScene!.Roots.Select(n => n.Name).ToList();
        // First node of each module's share, in list order.
        int sound = roots.IndexOf("MusicAndSound"), core = roots.IndexOf("StartGame"), tr = roots.IndexOf("TranslationManager");
        int world = roots.IndexOf(WorldModule.StageControllerNodeName), play = roots.IndexOf(PlayModule.CharacterControllerNodeName);
        // IndexOf gives -1 for a name that is absent. With sound at 0 or more and each later index
        // strictly greater, the chain proves both that the five nodes exist and that they stand in
        // order.
        Assert.True(sound >= 0 && sound < core && core < tr && tr < world && world < play, string.Join(", ", roots));
        Assert.Single(roots, "StaticEffectLayer");
    }

    [Fact]
    public void TheGameSceneBuiltAStepAFrameIsTheSceneBuiltAtOnceAndItsScreensComeInSeveralSteps()
    {
        using var atOnce = TestEngines.CreateGame(new LaunchOptions { Seed = 3 });
        atOnce.Engine.Scenes.LoadScene(GameScenes.Game);
        atOnce.Host.Frame();
        var whole = Tree(atOnce.Engine.ActiveScene!);

        using var stepped = TestEngines.CreateGame(new LaunchOptions { Seed = 3 });
        var (engine, host) = stepped;
        // No time at all per frame: each frame takes exactly one step of the build.
        engine.Scenes.BuildBudgetSeconds = 0f;
        var op = engine.Scenes.LoadSceneAsync(GameScenes.Game)!;
        // Held back from activation, the load stops at a progress of 0.9, so the finished scene
        // can be examined through op.Scene before it becomes the active one.
        op.AllowSceneActivation = false;
        int frames = 0, uiFrames = 0;
        var progress = new List<float>();
        // The limit of 500 frames turns a build that hangs into a failed assertion instead of an
        // endless test.
        while (op.Progress < 0.9f && frames < 500)
        {
            host.Frame();
            frames++;
            progress.Add(op.Progress);
            // Counts the frames in which the canvas node exists but the UIController does not yet,
            // which is the span in which the screens are made.
            if (op.Scene.Roots.Any(n => n.Name == Vortigo.UI.Layer.CanvasUILayer.CanvasName) && op.Scene.FindComponent<UIController>(includeHidden: true) == null) uiFrames++;
        }
        Assert.Equal(0.9f, op.Progress);
        Assert.True(uiFrames >= 8, $"the screens were made over {uiFrames} frames");
        // Sorting leaves the list unchanged only if progress did not fall between frames; equal
        // neighbours are allowed.
        Assert.Equal(progress.Order(), progress);
        op.AllowSceneActivation = true;
        host.Frame();
        Assert.Equal(whole, Tree(engine.ActiveScene!));
    }

    /// <summary>
    /// Flattens a scene to one line per node, parent before children, with its path and component
    /// types. Equal lists mean equal names, nesting, sibling order and components; positions and
    /// field values are not compared.
    /// </summary>
    private static List<string> Tree(Vortigo.Engine.Scene.GameScene scene)
    {
        var list = new List<string>();
        void Walk(Vortigo.Engine.Scene.Node n)
        {
            list.Add(n.Path + " " + string.Join(",", n.Components.Select(c => c.GetType().Name)));
            foreach (var c in n.Children) Walk(c);
        }
        foreach (var r in scene.Roots) Walk(r);
        return list;
    }
}

/// <summary>A run is a function of its seed, even with other engines running in the same process.</summary>
public class SeededRunTests
{
    private static TestGame Playground(int seed)
    {
        var options = new LaunchOptions { Playground = 3, Seed = seed, Headless = true };
        var test = TestEngines.CreateGame(options);
        GameApp.Boot(test.Engine, options);
        return test;
    }

    /// <summary>Where every node and every live particle is, node by node.</summary>
    private static List<string> Snapshot(TestGame test)
    {
        // Positions are written with four decimals and particles with three, so runs are compared
        // to that precision and regardless of smaller differences.
        var list = new List<string>();
        void Walk(Vortigo.Engine.Scene.Node n)
        {
            var p = n.Position;
            var ps = n.GetComponent<Vortigo.Engine.Rendering.ParticleSystem>();
            var line = $"{n.Path} {p.X:F4} {p.Y:F4} {p.Z:F4}";
            if (ps != null)
            {
                line += $" particles {ps.ParticleCount}";
                for (int i = 0; i < ps.ParticleCount; i++) line += $" {ps.Particles[i].Position:F3}";
            }
            list.Add(line);
            foreach (var c in n.Children) Walk(c);
        }
        foreach (var r in test.Engine.ActiveScene!.Roots) Walk(r);
        return list;
    }

    [Fact]
    public void TwoRunsWithOneSeedMatchFrameForFrameWhileAnotherSeedRunsBesideThem()
    {
        using var a = Playground(21);
        using var other = Playground(22);
        using var b = Playground(21);
        List<string> sa = new(), sb = new(), so = new();
        for (int i = 0; i < 300; i++)
        {
            // The same drag on every run, so balls meet and effects play.
            var at = new System.Numerics.Vector2(270 + 120 * MathF.Sin(i * 0.05f), 480 + 160 * MathF.Sin(i * 0.031f));
            foreach (var t in new[] { a, other, b }) { t.Host.Input.PointerDown(at); t.Host.Input.PointerMove(at); }
            // The other engine takes two frames for each one of a and b, 600 against 300, and runs
            // between them. Random state shared across the process would be used up unevenly and
            // drive a and b apart.
            a.Host.Frame();
            other.Host.Frame();
            other.Host.Frame();
            b.Host.Frame();
            if (i % 10 == 9) { sa.AddRange(Snapshot(a)); sb.AddRange(Snapshot(b)); so.AddRange(Snapshot(other)); }
        }
        // Keeps the comparison from passing on an idle scene: at least one snapshot must hold a
        // live particle.
        Assert.Contains(sa, l => l.Contains(" particles ") && !l.Contains(" particles 0"));
        Assert.Equal(sa, sb);
        Assert.NotEqual(sa, so);
    }
}
