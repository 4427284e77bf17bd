/*
 * Starts the game through its own composition root and gives UI tests direct access to the scene's
 * controllers. The constructor loads the scene and runs a frame before looking the controllers up,
 * wires them by hand if the UI is not yet initialized, and runs another frame so that the layout
 * is current. Tests then change state through the controllers and let time pass with Frames,
 * Seconds or Tap.
 */
using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Game;
using Vortigo.Gameplay;
using Vortigo.Progression;
using Vortigo.UI;

namespace Vortigo.Tests.UI;

/// <summary>
/// The real game scene, headless at 540 × 960 with a fixed clock and a scripted pointer, with its UI layer
/// ready to drive. Deletes its data folder when disposed.
/// </summary>
internal sealed class GameUi : IDisposable
{
    public GameUi(int width = 540, int height = 960, int stage = 1, Action<GameEngine>? configure = null)
    {
        DataDir = TestEngines.TempFolder("ui");
        var options = new LaunchOptions { Seed = 5, DataDir = DataDir, Headless = true, Width = width, Height = height };
        Engine = GameApp.CreateEngine(options, openLogFile: false);
        // Runs after the engine exists but before the scene loads, so a test can change what the
        // scene will start from.
        configure?.Invoke(Engine);
        Host = new HeadlessHost(Engine);
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Engine.Scenes.LoadScene(GameScenes.Game);
        Host.Frame();
        Scene = Engine.ActiveScene!;
        Ui = Scene.FindComponent<UIController>(includeHidden: true)!;
        Stages = Scene.FindComponent<StageController>(includeHidden: true)!;
        Themes = Scene.FindComponent<ThemeController>(includeHidden: true)!;
        Updates = Scene.FindComponent<UpdatesController>(includeHidden: true)!;
        // The stage argument takes effect only through Wire, so it has no influence when the UI is
        // already initialized.
        if (!Ui.Initialized) Wire(stage);
        Host.Frame();
    }

    public string DataDir { get; }
    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public GameScene Scene { get; }
    public UIController Ui { get; }
    public StageController Stages { get; }
    public ThemeController Themes { get; }
    public UpdatesController Updates { get; }

    /// <summary>The start steps the screens draw from, when no game component has run them.</summary>
    private void Wire(int stage)
    {
        var inflation = new InflationUtils();
        inflation.Initialize();
        // Inflation is set before the upgrades are calculated, and the UI receives them already
        // calculated. SetStage comes last, so its stage and wave replace whatever InitControllers
        // left.
        Updates.SetInflationUtils(inflation);
        Updates.CalculateUpdates(stage);
        Ui.SetUpdatesController(Updates, null, null);
        Stages.InitControllers(Themes);
        SetStage(stage);
    }

    /// <summary>
    /// Stage numbers count from 1 but currentStage from 0, so stage 6 is stored as 5. The wave
    /// returns to 0, so a test that needs another wave sets it after this call.
    /// </summary>
    public void SetStage(int stageNumber)
    {
        Stages.currentStage = stageNumber - 1;
        Stages.currentWave = 0;
    }

    public void Frames(int n) => Host.Frames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>
    /// The bonus flag comes from the current stage, so the stage must be set before this call.
    /// </summary>
    public void Home(int coins = 0, int deaths = 0, bool canShowAd = true, bool specialUsed = false) =>
        Ui.ShowHomeScreen(Stages, coins, deaths, Stages.IsBonusStage(), canShowAd, specialUsed);

    /// <summary>
    /// Throws on an unknown path, so a misspelled name fails the test instead of passing as an
    /// element that is not showing.
    /// </summary>
    public Node Find(string path) => Scene.Find("CanvasUI/" + path) ?? throw new InvalidOperationException("No element CanvasUI/" + path);

    public UiLabel Label(string path) => Find(path).GetComponent<UiLabel>() ?? throw new InvalidOperationException(path + " has no label");

    public bool Showing(string path) => Find(path).Showing;

    /// <summary>Taps the centre of an element as laid out in the last frame.</summary>
    public void Tap(Node element)
    {
        var rect = element.GetComponent<UiRect>()!;
        var p = rect.ScreenPoint(0.5f, 0.5f);
        // Press and release each get a frame of their own, so the UI sees the pointer down before
        // it sees it up.
        Host.Input.PointerDown(p);
        Host.Frame();
        Host.Input.PointerUp();
        Host.Frame();
    }

    public Vector2 ScreenPointOf(Node element) => element.GetComponent<UiRect>()!.ScreenPoint(0.5f, 0.5f);

    public void Dispose()
    {
        // A file still held open leaves the folder behind rather than failing the test.
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
