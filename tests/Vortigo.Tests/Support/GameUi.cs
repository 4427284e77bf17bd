using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Game;
using Vortigo.Gameplay;
using Vortigo.Progression;
using Vortigo.UI;

namespace Vortigo.Tests.Support;

/// <summary>
/// The real game scene with its game component, headless at 540 × 960 with a fixed clock and a scripted
/// pointer, started on a chosen stage with the windows that pop up at start closed. It is the thread's
/// ambient engine until disposed, and removes its data folder then.
/// </summary>
internal sealed class GameUi : IDisposable
{
    private readonly TestGame test;

    /// <param name="clock">the calendar clock (daily bonus, events, time away); the system's when none</param>
    /// <param name="prepare">writes saved state before the scene loads, as a data folder of an earlier run would hold it</param>
    /// <param name="keepStartWindows">leaves the windows start-up opened as they are, untaken</param>
    public GameUi(int width = 540, int height = 960, int stage = 1, string ads = "ready", TimeProvider? clock = null, Action? prepare = null,
        bool keepStartWindows = false)
    {
        var options = new LaunchOptions { Seed = 5, Headless = true, Width = width, Height = height, Ads = ads };
        test = TestEngines.CreateGame(options);
        if (clock != null) Engine.Services.Register(clock);
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        // The saved stage is read when the stage controller is created.
        global::QvCore.Settings.Save(global::QvCore.SettingsKeys.SettingsCurrentStage, stage - 1);
        prepare?.Invoke();
        Engine.Scenes.LoadScene(GameScenes.Game);
        Host.RunUntil(() => Game?.flagInitialized == true, 120);
        Scene = Engine.ActiveScene!;
        Ui = Scene.FindComponent<UIController>(includeHidden: true)!;
        Stages = Scene.FindComponent<StageController>(includeHidden: true)!;
        Themes = Scene.FindComponent<ThemeController>(includeHidden: true)!;
        Updates = Scene.FindComponent<UpdatesController>(includeHidden: true)!;
        if (!Ui.Initialized && Game != null)
        {
            // The start steps that hand the UI its controllers.
            Ui.SetControllers(Game);
            Ui.SetUpdatesController(Updates, null, null);
        }
        if (!keepStartWindows) CloseWindows();
        Host.Frame();
    }

    public GameEngine Engine => test.Engine;
    public HeadlessHost Host => test.Host;
    public string DataDir => test.DataFolder;
    public GameScene Scene { get; }
    public UIController Ui { get; }
    public StageController Stages { get; }
    public ThemeController Themes { get; }
    public UpdatesController Updates { get; }
    public GameController? Game => Engine.ActiveScene?.FindComponent<GameController>();

    /// <summary>Takes the login bonus and welcome-back reward that start-up may offer, and closes the other windows.</summary>
    public void CloseWindows()
    {
        for (int i = 0; i < 4 && Game != null; i++)
        {
            if (Ui.IsLoginBonusScreen()) Game.AcceptLoginBonus();
            else if (Ui.IsRewardScreen()) Game.AcceptWelcomeReward();
            else break;
        }
        foreach (var w in new[] { Ui.UILoginBonusScreen, Ui.UIWelcomeRewardScreen, Ui.UIEventRewardWindow, Ui.UIAgeConfirmWindow, Ui.UIMessageWindow, Ui.UIQuitConfirmWindow })
            w?.SetActive(false);
    }

    /// <summary>Switches every screen and window off, the home screen included.</summary>
    public void HideAll()
    {
        foreach (var n in Find("").Children) if (n.Name.StartsWith("UI", StringComparison.Ordinal)) n.SetActive(false);
    }

    public void SetStage(int stageNumber)
    {
        Stages.currentStage = stageNumber - 1;
        Stages.currentWave = 0;
    }

    public void Frames(int n) => Host.Frames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    public void Home(int coins = 0, int deaths = 0, bool canShowAd = true, bool specialUsed = false) =>
        Ui.ShowHomeScreen(Stages, coins, deaths, Stages.IsBonusStage(), canShowAd, specialUsed);

    public Node Find(string path) => (path.Length == 0 ? Scene.Find("CanvasUI") : Scene.Find("CanvasUI/" + path)) ?? throw new InvalidOperationException("No element CanvasUI/" + path);

    public UiLabel Label(string path) => Find(path).GetComponent<UiLabel>() ?? throw new InvalidOperationException(path + " has no label");

    public bool Showing(string path) => Find(path).Showing;

    /// <summary>Taps the centre of an element as laid out in the last frame.</summary>
    public void Tap(Node element)
    {
        var p = ScreenPointOf(element);
        Host.Input.PointerDown(p);
        Host.Frame();
        Host.Input.PointerUp();
        Host.Frame();
    }

    public static Vector2 ScreenPointOf(Node element) => element.GetComponent<UiRect>()!.ScreenPoint(0.5f, 0.5f);

    public void Dispose() => test.Dispose();
}
