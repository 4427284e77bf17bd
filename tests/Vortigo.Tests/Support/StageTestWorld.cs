/*
 * Builds only the world's part of the scene and hands tests its stage and theme controllers
 * already joined. The constructor works in a fixed order: resource overrides, module configuration
 * and the saved stage come first, then the scene is registered, loaded and run for one frame, and
 * only then are the controllers looked up. Disposing it disposes the TestGame beneath.
 */
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Scene;
using Vortigo.Game;
using Vortigo.Gameplay;
using Vortigo.Progression;
using Vortigo.Scene;

namespace Vortigo.Tests.Support;

/// <summary>The world's part of the game scene on a headless engine, with the real data unless a test replaces it.</summary>
public sealed class StageTestWorld : IDisposable
{
    public StageTestWorld(int seed = 1234, int savedStage = 0, IDictionary<string, string>? resources = null)
    {
        Test = TestEngines.Create(seed);
        (Engine, Host) = Test;
        if (resources != null)
            foreach (var (path, text) in resources) Engine.Resources.Override(path, text);
        new WorldModule().Configure(Engine, new LaunchOptions());
        // Zero writes nothing, so SavedStage reads -1 until a stage is saved; any other value has
        // to be stored before the scene loads.
        if (savedStage != 0) global::QvCore.Settings.Save(StageController.SettingsCurrentStage, savedStage);
        Engine.Scenes.Register("WorldTest", scene => WorldModule.BuildWorld(scene));
        Scene = Engine.Scenes.LoadScene("WorldTest")!;
        Host.Frame();
        var holder = Scene.Find(WorldModule.StageControllerNodeName)!;
        Stages = holder.GetComponent<StageController>()!;
        Themes = holder.GetComponent<ThemeController>()!;
        Stages.InitControllers(Themes);
    }

    public TestGame Test { get; }
    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public GameScene Scene { get; }
    public StageController Stages { get; }
    public ThemeController Themes { get; }
    public Node StageLayer => Scene.Find(StageController.StageLayerName)!;

    public int SavedStage => global::QvCore.Settings.LoadInt(StageController.SettingsCurrentStage, -1);

    public void Dispose() => Test.Dispose();
}
