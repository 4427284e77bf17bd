using System.Reflection;
using System.Text.RegularExpressions;
using Vortigo.Game;
using Vortigo.Scene;
using Vortigo.Tests.Support;
using Vortigo.UI;

namespace Vortigo.Tests.Game;

/// <summary>Layers point one way and the game is put together in one place.</summary>
public class CompositionTests
{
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
            if (project == "Vortigo" && Path.GetFileName(file) == "Program.cs" && Path.GetDirectoryName(file) == Path.Combine(RepoPaths.Root, "src", "Vortigo")) continue;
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
        var refs = inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(refs, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void EveryModuleOfTheGameIsListedOnceInTheCompositionRoot()
    {
        var listed = GameApp.CreateModules().Select(m => m.GetType()).ToList();
        var defined = typeof(GameModule).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(GameModule)) && !t.IsAbstract).ToHashSet();
        Assert.Equal(listed.Count, listed.Distinct().Count());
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
        var order = GameApp.CreateModules().Select(m => m.GetType()).ToList();
        Assert.True(order.IndexOf(before) < order.IndexOf(after), $"{before.Name} must come before {after.Name}: {string.Join(", ", order.Select(t => t.Name))}");
    }

    [Fact]
    public void TheGameSceneIsBuiltInTheCompositionsOrder()
    {
        var options = new LaunchOptions { Seed = 3, DataDir = TestEngines.TempFolder("compose") };
        var engine = GameApp.CreateEngine(options, openLogFile: false);
        var host = new Vortigo.Engine.Hosting.HeadlessHost(engine);
        engine.Scenes.LoadScene(GameScenes.Game);
        host.Frame();
        var roots = engine.ActiveScene!.Roots.Select(n => n.Name).ToList();
        // First node of each module's share, in list order.
        int sound = roots.IndexOf("MusicAndSound"), core = roots.IndexOf("StartGame"), tr = roots.IndexOf("TranslationManager");
        int world = roots.IndexOf(WorldModule.StageControllerNodeName), play = roots.IndexOf(PlayModule.CharacterControllerNodeName);
        Assert.True(sound >= 0 && sound < core && core < tr && tr < world && world < play, string.Join(", ", roots));
        Assert.Single(roots, "StaticEffectLayer");
    }
}
