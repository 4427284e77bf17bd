using System.Globalization;
using System.Numerics;
using Vortigo.Engine.Input;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using Vortigo.UI;

namespace Vortigo.Game;

/// <summary>What the bot saw of one stage, from its first start to its clear.</summary>
public sealed record AutoPlayStage(int Stage, bool SpecialBonus, bool Bonus, int Waves, float Seconds, int Coins, int TotalCoins, int Deaths, int Continues)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[Autoplay] stage {0}{1}: waves {2}, {3:0.0} s, coins {4} (total {5}), deaths {6}, continues {7}",
        Stage, SpecialBonus ? " special bonus" : Bonus ? " bonus" : "", Waves, Seconds, Coins, TotalCoins, Deaths, Continues);
}

/// <summary>
/// A player made of code that plays the real game through its user interface: it presses the named buttons
/// with the scripted pointer, drags the ball into enemies, buys upgrades it can afford, takes some videos and
/// declines others, loses once on purpose and continues, and goes on from stage to stage. It reports one line
/// per stage and ends the run when its stages are played or when nothing has moved for a minute.
/// </summary>
public sealed class AutoPlayer : Component
{
    public const int ExitStuck = 3;
    /// <summary>Seconds without any progress after which the game counts as stuck.</summary>
    public const float StuckSeconds = 60f;
    /// <summary>Seconds between two presses, so openings and closings can finish.</summary>
    public const float PressInterval = 0.35f;

    /// <summary>Stages to clear before the run ends; 0 plays on until stopped.</summary>
    public int stagesToPlay;
    /// <summary>The stage (from 1) on which the bot drives its ball over the rim once, to continue by video.</summary>
    public int loseOnStage = 3;
    /// <summary>Ends the app when done or stuck (the command line); a test leaves it running.</summary>
    public bool quitWhenDone = true;
    public Action<string>? report;

    public ScriptedInput? input;
    public GameController? game;
    public UIController? ui;

    public readonly List<AutoPlayStage> stages = new();
    public int ExitCode { get; private set; }
    public bool Done { get; private set; }
    public int StagesCleared => stages.Count(s => !s.SpecialBonus);
    public int Continues { get; private set; }
    public int Deaths { get; private set; }
    public int UpgradesBought { get; private set; }
    public int VideosWatched { get; private set; }

    private BallDriver? driver;
    private SimulatedAdMediation? ads;
    private UiSystem? uiSystem;
    private float nextPress;
    private Node? pressing;
    private int pressFrames;
    private bool lostOnPurpose;
    private bool wasOut;
    private int decisions;

    // Per stage.
    private float stageStart = -1f;
    private int stageDeaths, stageContinues, stageKey = -1;
    private bool completeSeen;

    // Progress watch.
    private float lastProgress;
    private long lastSignature;

    protected override void Start()
    {
        input ??= Engine.Services.Get<ScriptedInput>();
        game ??= Scene.FindComponent<GameController>(true);
        ui ??= Scene.FindComponent<UIController>(true);
        ads = Engine.Services.Get<SimulatedAdMediation>();
        uiSystem = Scene.Feature<UiSystem>();
        if (input == null || game == null || ui == null)
        {
            Log.Error("[Autoplay] The scripted pointer, the game component or the user interface is missing; the bot stays idle.");
            Finish(ExitStuck);
            return;
        }
        driver = new BallDriver(input);
        lastProgress = Time.UnscaledTime;
        Log.Info("[Autoplay] Playing " + (stagesToPlay > 0 ? stagesToPlay.ToString(CultureInfo.InvariantCulture) + " stages" : "on"));
    }

    protected override void Update()
    {
        if (Done || game == null || ui == null || input == null || driver == null) return;
        WatchProgress();
        if (Done) return;
        if (!game.flagInitialized) return;

        // A press in flight: the button goes up on the next frame, as a tap does.
        if (pressing != null)
        {
            if (++pressFrames >= 2)
            {
                input.PointerUp();
                pressing = null;
            }
            return;
        }

        if (ads != null && ads.IsShowing)
        {
            driver.Release();
            if (ads.CountdownDone && Time.UnscaledTime >= nextPress) TapScreen(SimulatedAdMediation.CloseButtonInputPosition(input.ScreenWidth, input.ScreenHeight));
            return;
        }

        TrackStage();
        WatchBall();
        if (ui.IsPlayingScreen() && !game.flagHomeScreen && !game.flagDestroying && !ShowingPause())
        {
            Play();
            return;
        }
        driver.Release();
        if (Time.UnscaledTime < nextPress) return;
        ChooseOnScreen();
    }

    // ---- play ----

    private void Play()
    {
        var sc = game!.stageController!;
        var cc = game.characterController!;
        // One loss on purpose, to go through the dead screen and its continue (offered after the first wave).
        driver!.LeaveStage = !lostOnPurpose && sc.currentStage + 1 >= loseOnStage && sc.currentWave > 0
                             && !sc.IsBonusStage() && !sc.IsProcessingSpecialBonusStage()
                             && game.lifeSaveCount == 0 && !cc.IsCreatingEnemies() && !cc.IsNoEnemies();
        driver.Step(Scene, cc.PlayerController, sc.GetCurrentGameStage(), sc.currentStageRadius);
    }

    /// <summary>Counts the losses, and notes when the loss on purpose has happened.</summary>
    private void WatchBall()
    {
        var ball = game!.characterController?.PlayerController;
        bool outNow = ball != null && ball.IsOut();
        if (outNow && !wasOut)
        {
            Deaths++;
            stageDeaths++;
            if (driver!.LeaveStage) lostOnPurpose = true;
        }
        wasOut = outNow;
    }

    private bool ShowingPause() => ui!.UIPauseLayer?.Showing == true;

    // ---- screens ----

    private void ChooseOnScreen()
    {
        var u = ui!;
        var g = game!;
        decisions++;
        if (Press(u.UIQuitConfirmWindow, "Root/ButtonNo")) return;
        if (Press(u.UILoginBonusScreenRoot, "ButtonOK")) return;
        if (Press(u.UIMessageWindowRoot, "ButtonOK")) return;
        if (Press(u.UIAgeConfirmRoot, "ButtonPlay")) return;
        if (Press(u.UIReviewRoot, "ButtonNoThanks")) return;
        if (Press(u.UIEventRewardWindow, "Root/ButtonOK")) return;
        if (u.UIWelcomeRewardScreen?.Showing == true)
        {
            if (Press(u.UIWelcomeRewardScreen, "UICollectReward/Root/ButtonCollect")) return;
            // Every other welcome-back reward is doubled by a video.
            if (decisions % 2 == 0 && Press(u.UIWelcomeRewardScreen, "UIComeBackReward/Root/ButtonDouble")) { VideosWatched++; return; }
            if (Press(u.UIWelcomeRewardScreen, "UIComeBackReward/Root/ButtonCollect")) return;
            return;
        }
        if (Press(u.UICollectRewardRoot, "ButtonCollect")) return;
        if (u.UISkinScreen?.Showing == true)
        {
            if (Press(u.UISkinTutorialInternal, "Root/ButtonOK")) return;
            Press(u.UISkinScreenRoot, "ButtonClose");
            return;
        }
        if (u.UIThemeScreen?.Showing == true) { Press(u.UIThemeScreenRoot, "ButtonClose"); return; }
        if (ShowingPause()) { Press(u.UIPauseLayer, "Root/UIButtonResumeStage"); return; }

        if (u.UIDeadScreen?.Showing == true)
        {
            // Continue by video when offered; otherwise try again.
            if (Press(u.UIDeadScreen, "UICountDown/UIButtonContinue")) { Continues++; stageContinues++; VideosWatched++; return; }
            if (Press(u.UIDeadScreen, "UIRetry/UIButtonRetryStage")) return;
            Press(u.UIDeadScreen, "UICountDown/UIButtonNoThanks");
            return;
        }
        if (u.UICompleteScreen?.Showing == true)
        {
            // Doubles the coins of every other stage by a video; declines the others.
            bool take = StagesCleared % 2 == 1 && ads != null && ads.IsRewardedVideoAvailable();
            if (take && Press(u.UICompleteScreenRoot, "UIButtonDoubleCoin")) { VideosWatched++; return; }
            Press(u.UICompleteScreenRoot, "UIButtonNoThanks");
            return;
        }
        if (u.IsHomeScreen() && g.flagHomeScreen && !g.flagShowingInNewScene && Arrived())
        {
            if (BuyUpgrade()) return;
            if (TakeHomeOffer()) return;
            Press(u.UIHomeScreen, "UITitle/Play/ButtonPlay");
        }
    }

    /// <summary>The camera has stopped travelling (the home screen of a stage the ball stands on).</summary>
    private bool Arrived()
    {
        var cam = game!.cameraController;
        return cam == null || !cam.flagNextStage;
    }

    private bool BuyUpgrade()
    {
        var u = ui!;
        var uc = game!.updatesController;
        if (uc == null || u.UIPowerUpLayerRoot?.Showing != true) return false;
        int coins = game.currentCoins;
        if (game.remainSumCoins > 0) return false; // let the counter finish first
        return BuyFrom("TabPower", "UpgradePower", uc.GetNeccessaryCoinsForUpdateForce(), coins)
            || BuyFrom("TabResistence", "UpgradeResistence", uc.GetNeccessaryCoinsForUpdateResistance(), coins)
            || BuyFrom("TabCoin", "UpgradeCoin", uc.GetNeccessaryCoinsForUpdateCoins(), coins);
    }

    private bool BuyFrom(string tab, string content, float price, int coins)
    {
        var root = ui!.UIPowerUpLayerRoot!;
        var tabNode = root.Find(tab);
        if (tabNode?.Showing != true || price > coins) return false;
        var panel = root.Find(content);
        if (panel?.Showing != true) return Press(root, tab);
        if (ui.IsShowingForceAnimation() || ui.IsShowingResistanceAnimation()) return false;
        if (!Press(panel, "ButtonUpgrade")) return false;
        UpgradesBought++;
        return true;
    }

    private bool TakeHomeOffer()
    {
        var u = ui!;
        // A video now and then: the bigger ball, the life saver, the coins ×2, the special bonus stage.
        if (decisions % 3 != 0) return false;
        if (Press(u.UIHomeScreen, "UIButtonBonusStage/Root/ButtonSpecialBonus")) { VideosWatched++; return true; }
        if (Press(u.UIHomeScreen, "UIButtonLifeSaver/Root/ButtonLifeSaver")) { VideosWatched++; return true; }
        if (Press(u.UIHomeScreen, "UIButtonDoubleCoin/Root/ButtonDoubleCoin")) { VideosWatched++; return true; }
        return false;
    }

    // ---- pressing ----

    /// <summary>Taps the button at the path when it shows and is the topmost thing under its centre.</summary>
    private bool Press(Node? under, string path)
    {
        if (under == null || !under.Showing) return false;
        var node = path.Length == 0 ? under : under.Find(path);
        if (node == null || !node.Showing) return false;
        var button = node.GetComponent<UiButton>();
        if (button == null || !button.Interactable) return false;
        var rect = node.GetComponent<UiRect>();
        if (rect == null) return false;
        var (min, max) = rect.ScreenBounds();
        var centre = (min + max) * 0.5f;
        var hit = uiSystem?.Raycast(centre);
        if (hit == null || !(hit.Node == node || hit.Node.IsDescendantOf(node))) return false;
        TapScreen(centre);
        pressing = node;
        Log.Debug("[Autoplay] press " + node.Path);
        return true;
    }

    private void TapScreen(Vector2 at)
    {
        input!.PointerUp();
        input.PointerDown(at);
        pressing ??= Node;
        pressFrames = 0;
        nextPress = Time.UnscaledTime + PressInterval;
    }

    // ---- the record of each stage ----

    private void TrackStage()
    {
        var g = game!;
        var sc = g.stageController!;
        int key = sc.currentStage * 2 + (sc.IsProcessingSpecialBonusStage() ? 1 : 0);
        if (key != stageKey)
        {
            stageKey = key;
            stageStart = -1f;
            stageDeaths = 0;
            stageContinues = 0;
            completeSeen = false;
        }
        if (stageStart < 0f && !g.flagHomeScreen) stageStart = Time.Time;
        bool complete = ui!.UICompleteScreen?.Showing == true;
        if (complete && !completeSeen)
        {
            completeSeen = true;
            bool special = sc.IsProcessingSpecialBonusStage();
            var line = new AutoPlayStage(sc.currentStage + 1, special, sc.IsBonusStage(), special ? 1 : Math.Max(1, sc.GetStageWaveCount()),
                stageStart < 0f ? 0f : Time.Time - stageStart, g.stageCoins, g.currentCoins + g.remainSumCoins, stageDeaths, stageContinues);
            stages.Add(line);
            if (report != null) report(line.ToString());
            else Log.Info(line.ToString());
            if (stagesToPlay > 0 && StagesCleared >= stagesToPlay) Finish(0);
        }
    }

    private void WatchProgress()
    {
        var g = game!;
        var sc = g.stageController;
        long sig = (sc?.currentStage ?? 0);
        sig = sig * 31 + (sc?.currentWave ?? 0);
        sig = sig * 31 + (int)(ui?.CurrentScreen() ?? 0);
        sig = sig * 131 + g.stageCoins;
        sig = sig * 131 + g.currentCoins;
        sig = sig * 31 + (g.characterController?.creatingEnemiesCount ?? 0).GetHashCode();
        sig = sig * 31 + (ads?.IsShowing == true ? 1 : 0);
        sig = sig * 31 + EnemyCount();
        if (sig != lastSignature)
        {
            lastSignature = sig;
            lastProgress = Time.UnscaledTime;
            return;
        }
        if (Time.UnscaledTime - lastProgress < StuckSeconds) return;
        string where = string.Format(CultureInfo.InvariantCulture, "stage {0}, wave {1}, screen {2}",
            (sc?.currentStage ?? 0) + 1, (sc?.currentWave ?? 0) + 1, ui?.CurrentScreen());
        report?.Invoke("[Autoplay] stuck: no progress for " + StuckSeconds.ToString(CultureInfo.InvariantCulture) + " s (" + where + ")");
        Log.Error("[Autoplay] Stuck: no progress for a minute (" + where + ")");
        Finish(ExitStuck);
    }

    private readonly List<EnemyController> enemies = new();

    private int EnemyCount()
    {
        enemies.Clear();
        Scene.FindComponents(enemies);
        return enemies.Count;
    }

    private void Finish(int code)
    {
        Done = true;
        ExitCode = code;
        driver?.Release();
        if (code == 0) Log.Info("[Autoplay] Done: " + StagesCleared.ToString(CultureInfo.InvariantCulture) + " stages cleared");
        if (quitWhenDone) Engine.RequestQuit();
    }
}
