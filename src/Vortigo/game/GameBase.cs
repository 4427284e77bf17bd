/*
 * Holds the state of a run and the steps that several game events share; operations such as
 * DrawLevel, PauseResume and InitializeADs are empty here and get their effect from a derived
 * class. Start loads the saved coins and hands the number helper to the controllers, and the
 * pause, focus and quit callbacks then save progress and pause a stage in play. Delayed stage
 * steps come in pairs, a routine that waits and a method that acts at once, and both end in the
 * same code. The flags tie these paths together: flagAppResumed decides whether a respawn waits
 * for the camera, and flagUpdatingLevel holds off the automatic pause.
 */
using System.Collections;
using System.Numerics;
using QvCore;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;
using Vortigo.Gameplay;
using Vortigo.Progression;
using Vortigo.UI;

namespace Vortigo.Game;

/// <summary>
/// The base of the game component: the state of the current run (coins, counters and the flags that say
/// where play is), the app's pause, focus and quit handling, the reminders and notices, and the timed
/// routines that carry out the delayed steps of the stage cycle.
/// </summary>
public abstract class GameBase : Component, IGameNoticesHost, ISkinSelection
{
    // ---- references the scene sets ----

    public GameSettingService? gameSettingService;
    /// <summary>
    /// The scene may leave any of these references null. Calls on them are guarded, so a missing
    /// component means a skipped step or a fallback value, such as stage 0 or no video available.
    /// </summary>
    public UIController? uiController;
    public StageController? stageController;
    public CharacterController? characterController;
    public UpdatesController? updatesController;
    public ThemeController? themeController;
    public SkinController? skinController;
    public LoginBonusController? loginBonusController;
    /// <summary>An options panel toggled as a whole; without one the home screen's options list is used.</summary>
    public Node? optionsLayer;
    public CameraController? cameraController;
    public UpgradeTabController? upgradeTabController;
    public AdService? adService;
    public ILocalNotifications? gameNotificationsManager;
    public GeolocationService? geolocationService;

    // ---- made by the component itself ----

    public readonly InflationUtils inflationUtils = new();
    public readonly WelcomeReward welcomeReward;
    /// <summary>The reminders and the in-game notices.</summary>
    public readonly GameNotifications gameNotifications;

    /// <summary>
    /// Each step gets the method that acts at once and the routine that waits and then calls that
    /// same method, so a change to the effect belongs in the "Now" method. The two helpers receive
    /// this object while it is still under construction, before a derived constructor body has run.
    /// </summary>
    protected GameBase()
    {
        welcomeReward = new WelcomeReward(this);
        gameNotifications = new GameNotifications(this);
        showCharacterStep = new TimedStep(this, ShowCharacterNow, ShowCharacterInNewStage);
        drawEnemiesStep = new TimedStep(this, DrawEnemiesNow, DrawEnemiesAfterTime);
        deadScreenStep = new TimedStep(this, ShowDeadScreenNow, ShowDeadScreenAfterTime);
        completeScreenStep = new TimedStep(this, ShowCompleteScreenNow, ShowCompleteScreenAfterTime);
        stopCameraStep = new TimedStep(this, StopCameraNow, StopCameraAfterTime);
        startRespawnStep = new TimedStep(this, StartRespawnNow, StartRespawnAfterTime);
    }

    // The timed routines below as steps that start again without garbage.
    protected readonly TimedStep showCharacterStep;
    protected readonly TimedStep drawEnemiesStep;
    protected readonly TimedStep deadScreenStep;
    protected readonly TimedStep completeScreenStep;
    protected readonly TimedStep stopCameraStep;
    protected readonly TimedStep startRespawnStep;

    public NotificationsUtils notificationsUtils => gameNotifications.notificationsUtils;
    public TranslationService translationService => TranslationService.Instance;

    // ---- the state of the run ----

    public bool flagSendNotifications => gameNotifications.flagSendNotifications;
    public bool flagDestroying;
    public bool flagPaused;
    /// <summary>
    /// Cleared by DrawEnemiesNow, even when no enemies could be drawn.
    /// </summary>
    public bool flagEnemiesCreating;
    /// <summary>
    /// Starts true, so PauseIfPlaying does nothing until play has left the home screen.
    /// </summary>
    public bool flagHomeScreen = true;
    public bool flagShowingInNewScene;
    /// <summary>
    /// True while the app is in the foreground. It starts true, so a focus event at launch is
    /// ignored by FocusGained until a pause or focus loss has cleared it.
    /// </summary>
    public bool flagAppResumed = true;
    /// <summary>
    /// Guards saving and reporting on pause and quit. The coin total is 0 until Start has loaded
    /// it, so a save before that would overwrite the stored coins.
    /// </summary>
    public bool flagInitialized;
    public bool flagShowSkinNotification;
    public bool flagShowingPowerUpTutorial;
    public bool flagUsedContinue;
    public bool flagShowingTutorial;
    public float flagShowingTutorialTime;
    public bool flagUpdatingLevel;
    /// <summary>
    /// True from the first ProcessUpdateLifeSave call until RespawnNow; it tells the later calls
    /// that a respawn is already under way.
    /// </summary>
    public bool flagRespawn;
    protected bool flagCoinX2;
    public int currentCoins;
    /// <summary>
    /// Coins the player owns that are not yet in currentCoins. The full total is the sum of both,
    /// so code that moves coins across must lower one as it raises the other.
    /// </summary>
    public int remainSumCoins;
    public int stageCoins;
    public int addTemporalReward;
    public long addTemporalRewardTime;
    public int timesDeadInStage;
    public int lifeSaveCount;

    /// <summary>Coins of this stage count double (a rewarded video's reward).</summary>
    public bool FlagCoinX2 => flagCoinX2;

    /// <summary>The stage counter, from 0; displays and analytics use it plus one.</summary>
    protected int CurrentStage => stageController?.currentStage ?? 0;
    protected int CurrentWave => stageController?.currentWave ?? 0;

    /// <summary>The record of the skin in use (the default ball without skins).</summary>
    protected Skin CurrentSkin => skinController?.GetCurrentSkinData() ?? SkinController.DefaultSkinData();

    protected bool VideoAvailable => adService?.IsRewardVideoAvailable() ?? false;

    // ---- the overridable operations, in their slot order ----

    public virtual void DrawLevel(bool repaintPlayer, bool repaintSpecialBonusStage) { }
    public virtual void BuyUpdateForce(bool useCoins) { }
    public virtual void BuyUpdateResistance(bool useCoins) { }
    public virtual void RetryStage() { }
    public virtual void ResetLevel() { }
    public virtual void GoToSpecialBonusStage() { }
    public virtual void ChangeSkin(string newSkin) { }
    /// <summary>
    /// ProcessGDPR can reach this each time it runs, so an override has to cope with repeated
    /// calls.
    /// </summary>
    public virtual void InitializeADs() { }

    protected override void Start()
    {
        Engine.TargetFrameRate = GeneralConstants.GameFrameRate;
        // Every physics step from here on is the game's step (the clock easing scales it).
        Effects.CancelPause(Time);
        currentCoins = Settings.LoadInt(SettingsKeys.SettingsCurrenCoins, 0);
        // Initialized before it is handed over, so neither controller receives a helper that is
        // not ready.
        inflationUtils.Initialize();
        characterController?.SetInflationUtils(inflationUtils);
        updatesController?.SetInflationUtils(inflationUtils);
    }

    public InflationUtils GetInflationUtils() => inflationUtils;

    /// <summary>
    /// PauseIfPlaying calls this only while flagPaused is false and relies on the override to set
    /// that flag.
    /// </summary>
    public virtual void PauseResume() { }

    // ---- saving ----

    /// <summary>
    /// Saves the coin total. Coins still being counted in are already the player's (a cleared stage's or a
    /// welcome-back reward's), so they are saved with it: an app killed mid-count loses none of them.
    /// </summary>
    protected void SaveCoins() => Settings.Save(SettingsKeys.SettingsCurrenCoins, SavedCoinTotal);

    /// <summary>
    /// The sum is made in long and capped, since an int sum could wrap to a negative total:
    /// 2147483600 owned plus 100 remaining is stored as 2147483647. A negative remainder counts as
    /// 0, so 50 and -20 store 50.
    /// </summary>
    private int SavedCoinTotal => (int)Math.Min(int.MaxValue, (long)currentCoins + Math.Max(0, remainSumCoins));

    // ---- app lifecycle ----

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            // A resume is handled as a focus gain.
            FocusGained();
            return;
        }
        // Cleared before the initialized check, so the next resume is handled even if the app was
        // paused during start-up.
        flagAppResumed = false;
        if (!flagInitialized) return;
        welcomeReward.SetLastPlayTime();
        SaveCoins();
        var settings = gameSettingService;
        if (settings != null)
        {
            AnalyticsService.Sound(settings.IsMusicEnabled());
            AnalyticsService.Vibration(settings.IsVibrationActive());
        }
        // Read before PauseIfPlaying runs, so a stage in play is reported under its own screen
        // name and "Pause Screen" appears only if the player had already paused.
        string screen = flagPaused ? "Pause Screen" : uiController?.GetScreenName() ?? "Main Screen";
        AnalyticsService.FinalizeAutoData(Time.Time, screen, CurrentStage + 1, 0, ShowedAdRewardMovie);
        // Reset once reported, so the next report counts only the videos completed after this one.
        ShowedAdRewardMovie = 0;
        PauseIfPlaying();
    }

    /// <summary>
    /// Losing focus records the play time and pauses the stage, but saves no coins and sends no
    /// report; pausing the app does both.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) { FocusGained(); return; }
        flagAppResumed = false;
        welcomeReward.SetLastPlayTime();
        PauseIfPlaying();
    }

    protected override void OnApplicationQuit()
    {
        flagAppResumed = false;
        if (!flagInitialized) return;
        welcomeReward.SetLastPlayTime();
        SaveCoins();
        PauseIfPlaying();
    }

    /// <summary>
    /// Both a resume and a focus gain end here. The first one sets flagAppResumed and the second
    /// returns at once, so reminders are scheduled and notices checked once per return to the app.
    /// The flag is set only after the notification calls, so they still see it as false.
    /// </summary>
    private void FocusGained()
    {
        if (flagAppResumed) return;
        if (flagInitialized) ScheduleNotifications();
        ManageAppOpenFromNotification();
        flagAppResumed = true;
        if (uiController?.Initialized != true) return;
        gameNotifications.CheckNoticesOnFocusGained();
    }

    /// <summary>A stage in play goes to the pause layer when the app leaves the foreground.</summary>
    private void PauseIfPlaying()
    {
        // The flagPaused test matters because focus loss and app pause can follow each other:
        // without it the second event would call PauseResume on a stage that is already paused.
        if (uiController?.IsPlayingScreen() == true && !flagPaused && !flagUpdatingLevel && !flagHomeScreen) PauseResume();
    }

    /// <summary>Rewarded videos completed since the last report.</summary>
    protected virtual int ShowedAdRewardMovie { get => 0; set { } }

    // ---- reminders and notices ----

    public void NotificationsInitialize() => gameNotifications.NotificationsInitialize(gameNotificationsManager);
    public void ScheduleNotifications() => gameNotifications.ScheduleNotifications();
    public void ManageAppOpenFromNotification() => gameNotifications.ManageAppOpenFromNotification();
    public void CheckIngameNotifications() => gameNotifications.CheckIngameNotifications();

    int IGameNoticesHost.CurrentStage => CurrentStage;
    /// <summary>
    /// Widened before adding, so two large int values cannot wrap.
    /// </summary>
    long IGameNoticesHost.CoinsOwned => (long)currentCoins + remainSumCoins;
    bool IGameNoticesHost.ShowSkinNotification => flagShowSkinNotification;
    bool IGameNoticesHost.IsRewardVideoAvailable() => VideoAvailable;
    bool IGameNoticesHost.IsUiInitialized => uiController?.Initialized == true;
    bool IGameNoticesHost.IsHomeScreenShowing => uiController?.IsHomeScreen() == true;
    bool IGameNoticesHost.IsSkinScreenShowing => uiController?.IsBallSkinScreen() == true;
    bool IGameNoticesHost.IsThemeScreenShowing => uiController?.IsThemeSkinScreen() == true;
    bool IGameNoticesHost.IsRewardWindowShowing =>
        uiController != null && (uiController.IsRewardScreen() || uiController.UIEventRewardWindow?.Showing == true);
    bool IGameNoticesHost.IsShowingLoginBonusScreen => uiController?.IsShowingLoginBonusScreen() == true;
    void IGameNoticesHost.ShowLoginBonusScreen() => uiController?.ShowLoginBonusScreen();
    void IGameNoticesHost.ShowWelcomeRewardScreen(int earned, bool canShowAd) => uiController?.ShowWelcomeRewardScreen(earned, canShowAd);
    void IGameNoticesHost.ShowNotificationBallSkin(bool show) => uiController?.ShowNotificationBallSkin(show);
    void IGameNoticesHost.ShowNotificationPowerUpCoin(bool show) => uiController?.ShowNotificationPowerUpCoin(show);
    void IGameNoticesHost.ShowNotificationPowerUpResistance(bool show) => uiController?.ShowNotificationPowerUpResistance(show);
    void IGameNoticesHost.ShowNotificationPowerUpPower(bool show) => uiController?.ShowNotificationPowerUpPower(show);
    void IGameNoticesHost.ShowEventRewardWindow(LoginBonusItem eventSkin) => uiController?.ShowEventRewardWindow(eventSkin);

    // ---- timed routines ----

    public IEnumerator ShowCharacterInNewStage(float waitTime)
    {
        yield return WaitSeconds.Of(waitTime);
        ShowCharacterNow();
    }

    private void ShowCharacterNow()
    {
        DrawLevel(true, false);
        // Read after DrawLevel, so the ball and its effect go to the stage as it stands once the
        // level has been drawn. Without a stage controller the position is zero.
        var stage = StagePosition;
        characterController?.MoveCharacterToPosition(stage);
        characterController?.StopInput();
        flagShowingInNewScene = false;
        characterController?.EnablePlayerEffect(stage);
    }

    public IEnumerator DrawEnemiesAfterTime(float waitTime)
    {
        yield return WaitSeconds.Of(waitTime);
        DrawEnemiesNow();
    }

    private void DrawEnemiesNow()
    {
        var cc = characterController;
        var sc = stageController;
        // If the ball has left the stage during the wait, no enemies are drawn.
        if (cc != null && sc != null && !cc.IsCharacterOut())
        {
            var model = sc.GetCurrentStage();
            var wave = sc.GetCurrentWave();
            var stage = sc.GetCurrentGameStage();
            if (model != null && wave != null && stage != null)
                cc.DrawEnemies(model.enemy, wave, stage, sc.currentStageRadius);
        }
        // Outside the condition on purpose: a skipped draw must also end the creating state, or
        // the flag would stay set.
        flagEnemiesCreating = false;
    }

    public IEnumerator ShowDeadScreenAfterTime(float waitTime)
    {
        yield return WaitSeconds.Of(waitTime);
        ShowDeadScreenNow();
    }

    private void ShowDeadScreenNow()
    {
        AnalyticsService.GameOver(StageAndWave());
        uiController?.ShowDoubleSizeButton(true);
        characterController?.DeleteAllEnemies();
        characterController?.HideAndStopCharacter();
        // The total shown includes coins still being counted. Without a stage controller the
        // enemies and ball are still removed, but no screen appears.
        if (stageController != null)
            uiController?.ShowDeadScreen(stageController, currentCoins + remainSumCoins, flagUsedContinue, VideoAvailable);
    }

    public IEnumerator ShowCompleteScreenAfterTime(float waitTime)
    {
        yield return WaitSeconds.Of(waitTime);
        ShowCompleteScreenNow();
    }

    private void ShowCompleteScreenNow()
    {
        AnalyticsService.CustomEvent("Stage Clear", "stage", CurrentStage + 1, "daysSinceInstall", AnalyticsService.GetPlayedDays(),
                                     "loginBonusDay", loginBonusController?.lastBonusCount ?? 0L);
        // Cleared before the UI check, so it is released even when there is no screen to show;
        // while it is set, leaving the app does not pause the stage.
        flagUpdatingLevel = false;
        var ui = uiController;
        if (ui != null && themeController != null && stageController != null)
        {
            ui.ShowCompleteScreen(themeController, CurrentStage + 1, stageCoins, remainSumCoins + currentCoins, VideoAvailable, stageController.flagInSpecialBonusStage);
            ui.ShowDoubleSizeButton(false);
            if (ReviewScreenHelper.CanShowReviewScreen(stageController.GetStageTheme(CurrentStage, false))) ui.ShowReviewScreen();
        }
    }

    public IEnumerator StopCameraAfterTime(float waitTime)
    {
        yield return WaitSeconds.Of(waitTime);
        StopCameraNow();
    }

    private void StopCameraNow() => cameraController?.Stop();

    public IEnumerator StartRespawnAfterTime(float waitTime)
    {
        yield return WaitSeconds.Of(waitTime);
        StartRespawnNow();
    }

    private void StartRespawnNow()
    {
        characterController?.DisablePlayerEffect();
        characterController?.ReduceEnemyForce(false);
        // Starts the camera journey whose arrival ProcessUpdateLifeSave waits for before it brings
        // the ball back.
        cameraController?.FollowToNextStage(StagePosition, -1f);
    }

    /// <summary>
    /// Unlike the other timed routines, this one has no TimedStep made for it in the constructor.
    /// </summary>
    public IEnumerator RespawnAfterTime(float waitTime)
    {
        yield return WaitSeconds.Of(waitTime);
        RespawnNow();
    }

    // ---- life savers ----

    public void RespawnNow()
    {
        // The life saver is spent here, at the end of the respawn and not when it begins.
        lifeSaveCount -= 1;
        var sc = stageController;
        var stage = sc?.GetCurrentGameStage();
        if (sc != null && stage != null) characterController?.DrawCharacter(stage, sc.currentStageRadius);
        characterController?.ReStartEnemyMovement();
        if (cameraController != null) cameraController.flagArriveToStage = false;
        characterController?.ResumeInput();
        flagDestroying = false;
        // Lets the next life save start again from the first phase of ProcessUpdateLifeSave.
        flagRespawn = false;
    }

    /// <summary>
    /// Works in two phases and has to be called repeatedly. With one life saver in the foreground,
    /// the first call sets flagRespawn and starts the delayed step, later calls return while the
    /// camera travels, and the first call after arrival respawns the ball, taking lifeSaveCount
    /// from 1 to 0. Without a camera the second call already finishes.
    /// </summary>
    public void ProcessUpdateLifeSave()
    {
        if (!flagRespawn)
        {
            flagRespawn = true;
            if (flagAppResumed)
            {
                startRespawnStep.Start(GeneralConstants.GameLifeSaveRespawnTime);
                // Cleared at once, not when the delayed step fires: a true value left from an
                // earlier journey would let the next call respawn the ball before the camera has
                // moved.
                if (cameraController != null) cameraController.flagArriveToStage = false;
                uiController?.MakePlayerWingsFadeOutEffect();
                return;
            }
            // In the background there is no journey to watch: the ball comes back at once.
            uiController?.HidePlayerWings();
        }
        else
        {
            if (cameraController != null && !cameraController.flagArriveToStage) return;
            uiController?.ShowRespawnEffect();
            uiController?.HidePlayerWings();
            characterController?.StopInput();
        }
        RespawnNow();
        flagDestroying = false;
    }

    /// <summary>
    /// Spends a life saver without redrawing the ball or touching the respawn flags.
    /// </summary>
    public void ProcessLifeSave() => lifeSaveCount -= 1;

    public void ResetLifeSave()
    {
        lifeSaveCount = 0;
        uiController?.HidePlayerWings();
    }

    // ---- lighting ----

    /// <summary>
    /// Sets the scene's fog colour and its ambient sky, equator and ground colours. The sky backdrop is the
    /// theme's own and stays as the theme lighting set it.
    /// </summary>
    public void ChangeColorSettings(Color fogColor, Color ambientSkyColor, Color ambientEquatorColor, Color ambientGroundColor)
    {
        var rs = Scene.Feature<RenderSettings>();
        rs.FogEnabled = true;
        rs.FogStart = ThemeLighting.FogStart;
        rs.FogEnd = ThemeLighting.FogEnd;
        // Alpha is forced to 1, so only the red, green and blue of the given colours take effect.
        rs.SetColors(fogColor.WithAlpha(1f), ambientSkyColor.WithAlpha(1f), ambientEquatorColor.WithAlpha(1f), ambientGroundColor.WithAlpha(1f));
        rs.AmbientIntensity = ThemeLighting.AmbientIntensity;
    }

    /// <summary>The scene lighting of a theme: its four colours, and its own sky backdrop with them.</summary>
    protected void ApplyStageLighting(ThemeLightingParameters? lighting) => ThemeLighting.Apply(Scene, lighting);

    // ---- consent and the store ----

    public void ProcessGDPR()
    {
        // Ads start at once when there is no geolocation service, when the consent rules do not
        // apply, or when consent was already given. Otherwise the age confirmation screen comes
        // first.
        var geo = geolocationService;
        if (geo == null) { InitializeADs(); return; }
        if (!geo.Initialized() || geo.HasError()) geo.Initialize();
        // If the lookup has not finished by now, neither ads nor the consent screen start;
        // ProcessGDPR has to be called again later, and a failed lookup is then retried.
        if (!geo.Initialized()) return;
        if (geo.IsGDPR() && !geo.AcceptedGDPR()) uiController?.ShowAgeConfirmationScreen();
        else InitializeADs();
    }

    public void GoToPlayStore()
    {
        AnalyticsService.CustomEvent("Review Popup", new Dictionary<string, object> { ["action"] = "ok" });
        ReviewScreenHelper.GoToPlayStore();
        uiController?.HideReviewScreen();
    }

    // ---- helpers ----

    protected Vector3 StagePosition => stageController?.GetCurrentStagePosition() ?? Vector3.Zero;

    protected Dictionary<string, object> StageData() => new() { ["stage"] = CurrentStage + 1 };

    /// <summary>
    /// Counters start at 0 but are reported from 1, so the first wave of the first stage is sent as
    /// stage 1, wave 1. A missing stage controller gives the same values.
    /// </summary>
    protected Dictionary<string, object> StageAndWave() => new() { ["stage"] = CurrentStage + 1, ["wave"] = CurrentWave + 1 };

    protected long UnixNow() => WallClock.Of(Engine).UnixNow();

    protected void Vibrate(HapticType kind)
    {
        // Without a settings service the comparison with true fails, so nothing vibrates.
        if (gameSettingService?.IsVibrationActive() != true) return;
        Engine.Services.Get<IHaptics>()?.Play(kind);
    }

    /// <summary>A new ball on the current stage (its size follows the doubled flag).</summary>
    protected void RedrawCharacter()
    {
        var sc = stageController;
        var stage = sc?.GetCurrentGameStage();
        if (sc != null && stage != null) characterController?.DrawCharacter(stage, sc.currentStageRadius);
    }
}
