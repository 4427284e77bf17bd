using System.Collections;
using System.Numerics;
using QvCore;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.Game;

/// <summary>
/// The base of the game component: the state of the current run (coins, counters and the flags that say
/// where play is), the app's pause, focus and quit handling, and the timed routines that carry out the
/// delayed steps of the stage cycle.
/// </summary>
public abstract class GameBase : Component
{
    // ---- references the scene sets ----

    public GameSettingService? gameSettingService;
    public StageController? stageController;
    public CharacterController? characterController;
    public UpdatesController? updatesController;
    public ThemeController? themeController;
    public Node? optionsLayer;
    public CameraController? cameraController;
    public AdService? adService;
    public GeolocationService? geolocationService;

    // ---- made by the component itself ----

    public readonly InflationUtils inflationUtils = new();
    public TranslationService translationService = TranslationService.Instance;

    // ---- the state of the run ----

    public bool flagSendNotifications;
    public bool flagDestroying;
    public bool flagPaused;
    public bool flagEnemiesCreating;
    public bool flagHomeScreen = true;
    public bool flagShowingInNewScene;
    public bool flagAppResumed = true;
    public bool flagInitialized;
    public bool flagShowSkinNotification;
    public bool flagShowingPowerUpTutorial;
    public bool flagUsedContinue;
    public bool flagShowingTutorial;
    public float flagShowingTutorialTime;
    public bool flagUpdatingLevel;
    public bool flagRespawn;
    protected bool flagCoinX2;
    public int currentCoins;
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

    // ---- the overridable operations, in their slot order ----

    public virtual void DrawLevel(bool repaintPlayer, bool repaintSpecialBonusStage) { }
    public virtual void BuyUpdateForce(bool useCoins) { }
    public virtual void BuyUpdateResistance(bool useCoins) { }
    public virtual void RetryStage() { }
    public virtual void ResetLevel() { }
    public virtual void GoToSpecialBonusStage() { }
    public virtual void ChangeSkin(string newSkin) { }
    public virtual void InitializeADs() { }

    protected override void Start()
    {
        Engine.TargetFrameRate = GeneralConstants.GameFrameRate;
        // Every physics step from here on is the game's step (the clock easing scales it).
        Effects.CancelPause(Time);
        currentCoins = Settings.LoadInt(SettingsKeys.SettingsCurrenCoins, 0);
        inflationUtils.Initialize();
        characterController?.SetInflationUtils(inflationUtils);
        updatesController?.SetInflationUtils(inflationUtils);
    }

    public InflationUtils GetInflationUtils() => inflationUtils;

    // ---- saving ----

    /// <summary>
    /// Saves the coin total. Coins still being counted in are already the player's (a cleared stage's or a
    /// welcome-back reward's), so they are saved with it: an app killed mid-count loses none of them.
    /// </summary>
    protected void SaveCoins() => Settings.Save(SettingsKeys.SettingsCurrenCoins, SavedCoinTotal);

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
        flagAppResumed = false;
        if (!flagInitialized) return;
        OnLeaveForeground();
        SaveCoins();
        var settings = gameSettingService;
        if (settings != null)
        {
            AnalyticsService.Sound(settings.IsMusicEnabled());
            AnalyticsService.Vibration(settings.IsVibrationActive());
        }
        AnalyticsService.FinalizeAutoData(Time.Time, flagPaused ? "Pause Screen" : ScreenName(), CurrentStage + 1, 0, ShowedAdRewardMovie);
        ShowedAdRewardMovie = 0;
        PauseIfPlaying();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) { FocusGained(); return; }
        flagAppResumed = false;
        OnLeaveForeground();
        PauseIfPlaying();
    }

    protected override void OnApplicationQuit()
    {
        flagAppResumed = false;
        if (!flagInitialized) return;
        OnLeaveForeground();
        SaveCoins();
        PauseIfPlaying();
    }

    private void FocusGained()
    {
        if (flagAppResumed) return;
        if (flagInitialized) ScheduleNotifications();
        ManageAppOpenFromNotification();
        flagAppResumed = true;
        OnReturnToForeground();
    }

    /// <summary>A stage in play goes to the pause layer when the app leaves the foreground.</summary>
    private void PauseIfPlaying()
    {
        if (IsPlayingScreen() && !flagPaused && !flagUpdatingLevel && !flagHomeScreen) PauseResume();
    }

    /// <summary>The welcome-back reward's clock: the app left the foreground now.</summary>
    protected virtual void OnLeaveForeground() { }

    /// <summary>The return work after a focus gain: the windows that are due.</summary>
    protected virtual void OnReturnToForeground() { }

    /// <summary>Rewarded videos completed since the last report.</summary>
    protected virtual int ShowedAdRewardMovie { get => 0; set { } }

    /// <summary>The screen name for analytics.</summary>
    protected virtual string ScreenName() => "Main Screen";

    /// <summary>Whether the play screen is showing.</summary>
    protected virtual bool IsPlayingScreen() => !flagHomeScreen;

    public virtual void PauseResume() { }

    // ---- notifications ----

    public virtual void NotificationsInitialize() { }
    public virtual void ScheduleNotifications() { }
    public virtual void ManageAppOpenFromNotification() { }
    public virtual void CheckIngameNotifications() { }

    // ---- timed routines ----

    public IEnumerator ShowCharacterInNewStage(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        DrawLevel(true, false);
        var stage = StagePosition;
        characterController?.MoveCharacterToPosition(stage);
        characterController?.StopInput();
        flagShowingInNewScene = false;
        characterController?.EnablePlayerEffect(stage);
    }

    public IEnumerator DrawEnemiesAfterTime(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        var cc = characterController;
        var sc = stageController;
        if (cc != null && sc != null && !cc.IsCharacterOut())
        {
            var model = sc.GetCurrentStage();
            var wave = sc.GetCurrentWave();
            var stage = sc.GetCurrentGameStage();
            if (model != null && wave != null && stage != null)
                cc.DrawEnemies(model.enemy, wave, stage, sc.currentStageRadius);
        }
        flagEnemiesCreating = false;
    }

    public IEnumerator ShowDeadScreenAfterTime(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        AnalyticsService.GameOver(StageAndWave());
        OnShowDoubleSizeButton();
        characterController?.DeleteAllEnemies();
        characterController?.HideAndStopCharacter();
        OnShowDeadScreen();
    }

    public IEnumerator ShowCompleteScreenAfterTime(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        OnShowCompleteScreen();
    }

    public IEnumerator StopCameraAfterTime(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        cameraController?.Stop();
    }

    public IEnumerator StartRespawnAfterTime(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        characterController?.DisablePlayerEffect();
        characterController?.ReduceEnemyForce(false);
        cameraController?.FollowToNextStage(StagePosition, -1f);
    }

    public IEnumerator RespawnAfterTime(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        RespawnNow();
    }

    /// <summary>The dead screen (the UI's part).</summary>
    protected virtual void OnShowDeadScreen() { }
    protected virtual void OnShowDoubleSizeButton() { }

    /// <summary>The complete screen's steps (analytics, UI, review prompt).</summary>
    protected virtual void OnShowCompleteScreen() { }

    // ---- life savers ----

    public void RespawnNow()
    {
        lifeSaveCount -= 1;
        var sc = stageController;
        var stage = sc?.GetCurrentGameStage();
        if (sc != null && stage != null) characterController?.DrawCharacter(stage, sc.currentStageRadius);
        characterController?.ReStartEnemyMovement();
        if (cameraController != null) cameraController.flagArriveToStage = false;
        characterController?.ResumeInput();
        flagDestroying = false;
        flagRespawn = false;
    }

    public void ProcessUpdateLifeSave()
    {
        if (!flagRespawn)
        {
            flagRespawn = true;
            if (flagAppResumed)
            {
                StartRoutine(StartRespawnAfterTime(GeneralConstants.GameLifeSaveRespawnTime));
                if (cameraController != null) cameraController.flagArriveToStage = false;
                OnLifeSaveStarted();
                return;
            }
            // In the background there is no journey to watch: the ball comes back at once.
            OnLifeSaveHideWings();
        }
        else
        {
            if (cameraController != null && !cameraController.flagArriveToStage) return;
            OnLifeSaveArrived();
            characterController?.StopInput();
        }
        RespawnNow();
        flagDestroying = false;
    }

    public void ProcessLifeSave() => lifeSaveCount -= 1;

    public virtual void ResetLifeSave() => lifeSaveCount = 0;

    /// <summary>The wings fade as the respawn starts (the UI's part).</summary>
    protected virtual void OnLifeSaveStarted() { }
    protected virtual void OnLifeSaveHideWings() { }
    /// <summary>The respawn effect once the camera is back (the UI's part).</summary>
    protected virtual void OnLifeSaveArrived() { }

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
        rs.SetColors(fogColor.WithAlpha(1f), ambientSkyColor.WithAlpha(1f), ambientEquatorColor.WithAlpha(1f), ambientGroundColor.WithAlpha(1f));
        rs.AmbientIntensity = ThemeLighting.AmbientIntensity;
    }

    /// <summary>The scene lighting of a theme, its own sky backdrop included.</summary>
    protected void ApplyStageLighting(ThemeLightingParameters? lighting) => ThemeLighting.Apply(Scene, lighting);

    // ---- consent and the store ----

    public void ProcessGDPR()
    {
        var geo = geolocationService;
        if (geo == null) { InitializeADs(); return; }
        if (!geo.Initialized() || geo.HasError()) geo.Initialize();
        if (!geo.Initialized()) return;
        if (geo.IsGDPR() && !geo.AcceptedGDPR()) ShowAgeConfirmation();
        else InitializeADs();
    }

    /// <summary>Asks for consent (the UI's age-confirmation window).</summary>
    protected virtual void ShowAgeConfirmation() { }

    public virtual void GoToPlayStore()
    {
        AnalyticsService.CustomEvent("Review Popup", new Dictionary<string, object> { ["action"] = "ok" });
    }

    // ---- helpers ----

    protected Vector3 StagePosition => stageController?.GetCurrentStagePosition() ?? Vector3.Zero;

    protected Dictionary<string, object> StageData() => new() { ["stage"] = CurrentStage + 1 };

    protected Dictionary<string, object> StageAndWave() => new() { ["stage"] = CurrentStage + 1, ["wave"] = CurrentWave + 1 };

    protected void Vibrate(HapticType kind)
    {
        if (gameSettingService?.IsVibrationActive() != true) return;
        Engine.Services.Get<IHaptics>()?.Play(kind);
    }
}
