/*
 * Runs the game from launch to quit: Start connects the controllers and draws the home screen,
 * then Update counts coins in, follows the camera journey and checks for a win or a loss. A clear
 * passes through NextLevel, ContinueToNextStage and ArriveAtStage to a new home screen, where
 * StartPlay begins play. flagHomeScreen, flagUpdatingLevel, flagDestroying and flagEnemiesCreating
 * decide which checks may run, so the order in which they are set matters. Earned coins gather in
 * stageCoins, move to remainSumCoins and are counted from there into currentCoins, the only amount
 * that purchases spend.
 */
using System.Globalization;
using QvCore;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.Game;

/// <summary>
/// The game component on "GameController": it wires every controller at start, drives the stage cycle from
/// one per-frame update (play, cleared, complete screen, next stage; play, lost, dead screen, continue or
/// retry) and carries out what the menus ask for.
/// </summary>
public sealed class GameController : GameBaseWithAdAndDebug, IOnEnemyDestroyed, IOnBonusCoinGet, ICoinDoublingState
{
    /// <summary>
    /// Replaced by CoinStep at start and after each regular stage; Update drops its fraction when
    /// it works out a frame's step.
    /// </summary>
    public float addCoinWithInflaction = GeneralConstants.GameCoinCounterBaseCoins;
    /// <summary>
    /// Progress of the lighting blend: BeginLightingBlend sets it to 0 and Update raises it by the
    /// frame time multiplied by the blend speed.
    /// </summary>
    public float moveToNextStageFogAnimationTime;
    /// <summary>
    /// True from BeginLightingBlend until ArriveAtStage. It drives the blend in Update and tells
    /// the arrival that the lighting has to be settled.
    /// </summary>
    public bool startChangeStageIllumination;

    /// <summary>Developer view: the stage (from 1) the game starts on with play already started.</summary>
    public int? playgroundStage;
    /// <summary>Developer views: the stage (from 1) and the theme the game's home screen shows.</summary>
    public int? viewStage;
    /// <summary>
    /// A name the theme controller does not accept leaves the current theme in place and logs a
    /// warning.
    /// </summary>
    public string? viewTheme;

    /// <summary>A developer view is showing: the saved progress is not the stage shown, and no window pops up.</summary>
    public bool IsDeveloperView => playgroundStage != null || viewStage != null || viewTheme != null;

    public bool IsCoinDoubling => flagCoinX2;

    /// <summary>A stage is cleared and the player has not gone on from it yet (complete screen, collect window).</summary>
    public bool stageClearPending;

    // The home screen drawn at launch comes before the videos start: its video offers wait for the first one.
    private bool launchOffersWaitForVideo;

    protected override void Awake()
    {
        welcomeReward.Initialize();
        NotificationsInitialize();
        geolocationService?.ForceInitialization();
    }

    protected override void Start()
    {
        base.Start();
        var sc = stageController;
        var ui = uiController;
        // playgroundStage wins when both are set. Stage 5 becomes index 4, and 0 or a negative
        // number becomes index 0.
        if (sc != null && (playgroundStage ?? viewStage) is int first)
        {
            // A developer view shows that stage; the saved counter moves only if a stage is cleared there.
            sc.currentStage = Math.Max(0, first - 1);
            sc.currentWave = 0;
        }
        if (viewTheme != null && themeController != null)
        {
            if (themeController.ValidTheme(viewTheme)) themeController.currentTheme = viewTheme; // shown, not saved
            else Log.Warning($"[Vortigo] Theme view: unknown theme '{viewTheme}', showing {themeController.currentTheme}");
        }
        // Upgrades are calculated for a stage number counted from 1, hence the added one. This
        // comes after the developer view may have changed the stage.
        updatesController?.CalculateUpdates(CurrentStage + 1);
        if (characterController != null && updatesController != null)
            characterController.InitControllers(updatesController, themeController, skinController);
        if (ui != null)
        {
            // The screens get their controllers before anything below asks them to draw.
            ui.SetControllers(this);
            if (updatesController != null) ui.SetUpdatesController(updatesController, welcomeReward, loginBonusController);
        }
        if (sc != null && themeController != null) sc.InitControllers(themeController);
        themeController?.SetController(loginBonusController);

        var skins = skinController;
        if (skins != null)
        {
            skins.Initialize(themeController, loginBonusController);
            skins.gameController = this;
            skins.SetSkinScreen(ui?.UISkinScreen);
            // The list itself is drawn by the skin screen each time it opens: built here it would only hold
            // the home screen back (a tenth of a second of buttons nobody sees yet).
            ui?.SetSkinNumber(skins);
        }
        var skin = CurrentSkin;
        ui?.SetSkinStageEffect(skin.stageEffectPrefab);
        updatesController?.SetIncreaseBySkin(skin);
        gameNotifications.SetControllers(loginBonusController, welcomeReward, skins, updatesController);
        ui?.ReorderUIForNotch();

        // The stage is loaded before its lighting, fog, lights and home screen are asked for,
        // since all of those are read from the stage controller.
        sc?.FirstLoadStage(true);
        addCoinWithInflaction = CoinStep();
        if (sc != null)
        {
            ApplyStageLighting(sc.GetStageGlobalLighting());
            string theme = sc.GetStageTheme(sc.currentStage, true);
            themeController?.ShowThemeFog(theme);
            themeController?.ShowThemeLight(theme);
            themeController?.ReDrawThemeList();
        }
        if (characterController != null)
        {
            characterController.SetGameController(this);
            characterController.SetGameSettingService(gameSettingService);
        }
        if (sc != null) ui?.ShowHomeScreen(sc, currentCoins, timesDeadInStage, sc.IsBonusStage(), VideoAvailable, isSpecialBonusStageUsed);
        // Remembers that the home screen above was drawn without video offers, so that Update adds
        // them once the first video is ready.
        launchOffersWaitForVideo = !VideoAvailable;
        DrawLevel(true, false);
        ui?.DrawUpdates(currentCoins, skin);
        upgradeTabController?.ShowCurrentTab();
        characterController?.StopInput();
        flagUpdatingLevel = false;
        // From here on, quitting may settle rewards still on show; before this the controllers
        // that do it may not be connected.
        flagInitialized = true;
        // The developer views show the stage itself: the home screen's windows and gifts wait for a normal launch.
        if (playgroundStage != null) StartPlay();
        if (!IsDeveloperView) CheckIngameNotifications();
        ui?.UpdatePlayerRank();
        if (sc != null) ui?.ShowThemeButton(sc);
        ManageAppOpenFromNotification();
        ProcessGDPR();
    }

    /// <summary>
    /// Once, when the first video is ready: the launch's home screen gets the video offers it would have shown
    /// (bonus buttons and free upgrades, as the home screen decides them). Any later home screen is drawn with
    /// the video's state of its own time, so a video reloading after one was watched offers nothing again.
    /// </summary>
    private void OfferLaunchVideos()
    {
        // Cleared before the checks below, so the chance is used up even if the player has left
        // the home screen; the offers do not turn up later in another place.
        launchOffersWaitForVideo = false;
        var sc = stageController;
        var ui = uiController;
        if (sc == null || ui == null || !flagHomeScreen || flagShowingInNewScene || !ui.IsHomeScreen()) return;
        // The video state is passed as true because Update calls this only after seeing a video
        // ready.
        ui.SetPowerUpFreeVisibility(sc.currentStage + 1, currentCoins, timesDeadInStage, true);
        ui.ShowHomeBonusButtons(sc, currentCoins, timesDeadInStage, sc.IsBonusStage(), true, isSpecialBonusStageUsed);
    }

    /// <summary>The coin counter's step: half a coin with inflation and the skin's income bonus, at least one.</summary>
    private float CoinStep() => Math.Max(1, inflationUtils.GetCoinsWithInflation(GeneralConstants.GameCoinCounterBaseCoins, CurrentSkin.increaseCoins));

    // ---- the per-frame loop ----

    protected override void Update()
    {
        ReadDebugKeys();
        var cc = characterController;
        var sc = stageController;
        var cam = cameraController;
        var ui = uiController;
        // The reward screen can open before a video has loaded, so it is told the video's state on
        // every frame it is showing.
        if (ui != null && ui.IsRewardScreen()) ui.OfferWelcomeDoubleOnceVideoReady(VideoAvailable);
        if (launchOffersWaitForVideo && VideoAvailable) OfferLaunchVideos();

        if (flagShowingTutorial)
        {
            flagShowingTutorialTime -= Time.FixedDeltaTime;
            // The hint goes away only on a press after its minimum time, so the press that started
            // play does not close it at once. Without a press it stays.
            if (flagShowingTutorialTime <= 0f && InputUtils.IsScreenPressed(Input, 1))
            {
                ui?.HideTutorial(CurrentStage + 1);
                flagShowingTutorial = false;
            }
        }

        if (remainSumCoins >= 1)
        {
            // The more coins are waiting, the faster they are counted. With a step of 2.7 and 250
            // waiting, this is 2 * (1 + 2) = 6; below 100 waiting it falls to 2.
            int step = (int)addCoinWithInflaction * (1 + remainSumCoins / 100);
            // Stops the last step from paying more than is left. The check for at least one
            // waiting coin above matters here, because Math.Clamp throws when its minimum exceeds
            // its maximum.
            step = Math.Clamp(step, 1, remainSumCoins);
            // What is added here is taken off remainSumCoins, so the sum of the two stays the same
            // whenever the counting is interrupted.
            currentCoins += step;
            remainSumCoins -= step;
            ui?.DrawCoins(currentCoins);
            ui?.UpdatePowerUpButtons(currentCoins);
        }

        if (cam != null && sc != null && !cam.flagArriveToStage)
        {
            // The stage left behind sinks only on a journey between regular stages, not on the way
            // to or from the special bonus stage.
            if (!sc.IsGoingToSpecialBonusStage() && !sc.IsGoFromSpecialBonusStage())
                sc.MoveDownBPreviousBackgroundStage(GeneralConstants.StageMoveClearStageDownEachFrame);
            if (startChangeStageIllumination)
            {
                ThemeLighting.Blend(Scene.Feature<RenderSettings>(), sc.GetStageGlobalLighting(), sc.GetNextStageGlobalLighting(),
                    moveToNextStageFogAnimationTime, sc.GetStageFog(), sc.GetNextStageFog(), sc.GetStageLights(), sc.GetNextStageLights());
                // Raised after the blend, so the first frame is drawn at progress 0 and shows the
                // old lighting unchanged.
                moveToNextStageFogAnimationTime += Time.DeltaTime * GeneralConstants.GameChangeStageIlluminationSpeed;
            }
        }

        // ArriveAtStage sets flagShowingInNewScene, which keeps this from running again on the
        // following frames while the camera stays in place.
        if (flagHomeScreen && cam != null && sc != null && cam.IsArriveToStage() && !flagShowingInNewScene) ArriveAtStage(sc);

        // Only the pause effect and the win and loss checks are held back during a level change;
        // the coins, camera and tutorial above carry on.
        if (flagUpdatingLevel) return;

        // With the character in play the pause effect is always updated. With the character out it
        // is updated only while enemies remain and none are still to be created.
        if (cc != null && (!cc.IsCharacterOut() || (!cc.IsNoEnemies() && !flagEnemiesCreating)))
            Effects.PauseResumeEffect(Time, flagPaused);

        // The order decides a tie. If the last wave is cleared as the character falls out,
        // NextLevel sets flagHomeScreen and the loss check returns; after an earlier wave the loss
        // check still goes on.
        ProcessStageClear();
        ProcessStageDead();
    }

    private void ArriveAtStage(StageController sc)
    {
        // Both answers are read once at the top, so the whole arrival follows one decision
        // whatever the SetArrive calls change.
        bool enteringSpecial = sc.IsGoingToSpecialBonusStage();
        bool leavingSpecial = sc.IsGoFromSpecialBonusStage();
        if (enteringSpecial) sc.SetArriveToSpecialBonusStage();
        // A journey between stages with the same fog starts no blend, and then there is no
        // lighting to settle here.
        if (startChangeStageIllumination)
        {
            Log.Info("[Vortigo] Next Stage: " + sc.currentStage.ToString(CultureInfo.InvariantCulture) + ".  Next Theme: " + sc.GetStageTheme(sc.currentStage, false));
            if (enteringSpecial)
            {
                // The special bonus stage is lit by its own lighting; the regular stage's stays current for the way back.
                ApplyStageLighting(sc.GetStageGlobalLighting());
                themeController?.ShowThemeFog(ThemeController.THEME_BONUS);
                themeController?.ShowThemeLight(ThemeController.THEME_BONUS);
            }
            else
            {
                // The lighting blended towards becomes the current one, which the blend of a later
                // journey starts from.
                sc.currentThemeGlobalLightingParameters = sc.GetNextStageGlobalLighting();
                ApplyStageLighting(sc.currentThemeGlobalLightingParameters);
                string theme = sc.GetStageTheme(sc.currentStage, false);
                // Switched off before ShowThemeFog, so that whatever that call shows is not turned
                // off again afterwards. The lights below follow the same order.
                if (leavingSpecial) sc.GetStageFog()?.SetActive(false);
                else sc.currentThemeFog = sc.GetNextStageFog();
                themeController?.ShowThemeFog(theme);
                if (leavingSpecial)
                {
                    var lights = sc.GetStageLights();
                    for (int i = 0; i < lights.Count; i++) lights[i].SetActive(false);
                }
                else sc.currentThemeLights = sc.GetNextStageLights();
                themeController?.ShowThemeLight(theme);
            }
        }
        // Ends the blend in Update, now that the final lighting has been applied.
        startChangeStageIllumination = false;
        if (leavingSpecial) sc.SetArriveFromSpecialBonusStage();
        // Deaths are counted per stage, so an upgrade offer earned by losing does not follow the
        // player to the next one.
        timesDeadInStage = 0;
        // StartPlay refuses while this is set, so play cannot begin while the character is still
        // being brought in.
        flagShowingInNewScene = true;
        uiController?.DrawUI(currentCoins, sc);
        uiController?.ShowHomeScreen(sc, currentCoins, 0, sc.IsBonusStage(), VideoAvailable, isSpecialBonusStageUsed);
        showCharacterStep.Start(GeneralConstants.GameShowCharacterInNewStageTime);
        CheckIngameNotifications();
        updatesController?.CalculateUpdates(sc.currentStage + 1);
        // Coins still being counted in are included, because the player already owns them and will
        // soon be able to spend them.
        if (sc.currentStage + 1 > GeneralConstants.TutorialShowPowerUpOverStage && uiController?.CanShowTutorial(sc, currentCoins + remainSumCoins) == true)
        {
            // Saved before the tutorial opens, so closing the game during it does not lose the
            // mark. ResetGame sets it back to 0.
            Settings.Save(SettingsKeys.SettingsTutorialShowed, 1);
            ShowPowerUpTutorial();
        }
        ProcessGDPR();
    }

    // ---- clear and loss ----

    public void ProcessStageClear()
    {
        var cc = characterController;
        var sc = stageController;
        if (cc == null || sc == null) return;
        // An empty stage counts as cleared only in live play. While enemies are still to be
        // created there are none to find, and without these checks the wave would end before it
        // began.
        if (flagHomeScreen || flagDestroying || flagEnemiesCreating || flagRespawn || cc.IsCreatingEnemies()) return;
        bool cleared;
        // The special stage is tested first because it can be under way whatever kind the regular
        // stage is. It ends when its own coins are gone, a bonus stage when its coins are gone and
        // a normal stage when its enemies are.
        if (sc.IsProcessingSpecialBonusStage()) cleared = cc.IsNoSpecialBonusCoins();
        else if (sc.IsBonusStage()) cleared = cc.IsNoCoins();
        else cleared = cc.IsNoEnemies();
        if (!cleared) return;
        Effects.CancelPause(Time);
        flagUpdatingLevel = true;
        NextLevel();
    }

    public void NextLevel()
    {
        flagDestroying = false;
        var sc = stageController;
        if (sc == null) return;
        // The special stage has no waves to step through, so it takes its own path and leaves the
        // regular stage's wave untouched.
        if (sc.IsProcessingSpecialBonusStage()) { NextLevelFromSpecialBonusStage(); return; }
        var centre = sc.GetCurrentGameStage()?.Position ?? StagePosition;
        // Between waves play goes straight on: no screen opens, and DrawLevel schedules the next
        // enemies because flagHomeScreen is still false.
        if (!sc.IsStageFinishWave())
        {
            Vortigo.Scene.PlayFeel.WaveCleared(Scene, centre);
            sc.NextWave();
            DrawLevel(false, false);
            flagUpdatingLevel = false;
            return;
        }
        // Clearing a regular stage makes the special bonus offer available again. Clearing the
        // special stage returns earlier, so it does not renew its own offer.
        isSpecialBonusStageUsed = false;
        flagUpdatingLevel = true;
        // Stays set until ContinueToNextStage, so that quitting on the complete screen can still
        // finish the step to the next stage.
        stageClearPending = true;
        Vortigo.Scene.PlayFeel.StageCleared(Scene, centre);
        uiController?.HidePlayerWings();
        if (characterController?.IsDoubleCharacterSize() == true) AnalyticsService.CustomEvent("SizeX2 Win", StageData());
        if (flagUsedContinue) AnalyticsService.CustomEvent("Continue Win", StageData());
        SaveCoins();
        characterController?.StopInput();
        completeScreenStep.Start(GeneralConstants.GameCompleteShowUITime);
        Vibrate(HapticType.Success);
        // Set before DrawLevel, which would otherwise schedule enemies for the cleared stage. It
        // also stops the clear and loss checks in Update.
        flagHomeScreen = true;
        uiController?.ShowConffetiEffect(true);
        DrawLevel(false, false);
        flagUpdatingLevel = false;
        // Comes after DrawLevel, which draws the interface itself, so that the map ends up full: a
        // stage of 3 waves is drawn as 3 of 3.
        int n = sc.GetStageWaveCount();
        uiController?.DrawStagesMap(n, n);
    }

    public void NextLevelFromSpecialBonusStage()
    {
        flagUpdatingLevel = true;
        stageClearPending = true;
        var stage = stageController?.GetCurrentGameStage();
        if (stage != null) Vortigo.Scene.PlayFeel.StageCleared(Scene, stage.Position);
        SaveCoins();
        characterController?.StopInput();
        completeScreenStep.Start(GeneralConstants.GameCompleteShowUITime);
        Vibrate(HapticType.Success);
        // Stops the clear check from firing again and lets Update call ArriveAtStage once the
        // camera has travelled back.
        flagHomeScreen = true;
        uiController?.ShowConffetiEffect(true);
        flagUpdatingLevel = false;
    }

    public void ContinueToNextStageWithOutDouble()
    {
        // Sent before going on, while the stage and wave are still those of the cleared stage.
        AnalyticsService.CustomEvent("Stage Clear_noThanks", StageAndWave());
        ContinueToNextStage();
    }

    public void ContinueToNextStageAfterDouble()
    {
        // The doubling shown by the video's completion is really made here, just before
        // ContinueToNextStage moves stageCoins to the counter and empties it.
        stageCoins = ClampDouble(stageCoins);
        ContinueToNextStage();
    }

    public void ContinueToNextStage()
    {
        var sc = stageController;
        var cc = characterController;
        if (sc == null) return;
        // Cleared first, so quitting during the journey does not go on from the same stage a
        // second time.
        stageClearPending = false;
        ResetLifeSave();
        // Hands the stage's coins to the counter in Update: 250 earned become 250 waiting, and
        // stageCoins starts the next stage at 0.
        remainSumCoins = stageCoins;
        stageCoins = 0;
        flagCoinX2 = false;
        cc?.DisablePlayerEffect();
        uiController?.HideCollectRewardScreen();
        flagUsedContinue = false;
        // Read once before GoFromSpecialBonusStage is called, because both the coin step and the
        // choice of journey depend on it.
        bool special = sc.IsProcessingSpecialBonusStage();
        if (!special) addCoinWithInflaction = CoinStep();
        cc?.SetDoubleCharacterSize(false);
        cc?.ReduceEnemyForce(false);
        // Uses the stage number counted from 1, before NextWave moves it on. If the interval were
        // 5, index 4 would be stage 5 and give a skin, and index 5 would not.
        if ((sc.currentStage + 1) % GeneralConstants.SkinOneFreeSkinEachStages == 0)
        {
            BuyNewSkin();
            flagShowSkinNotification = true;
        }
        uiController?.ShowConffetiEffect(false);
        if (!special)
        {
            // The cleared wave was the last one, so this step moves on to the next stage;
            // DrawStage then draws it before the camera is sent to its position.
            sc.NextWave();
            sc.DrawStage();
        }
        else sc.GoFromSpecialBonusStage();
        // The cleared stage's coins are owed from here on, and the stage counter has moved: both are kept.
        SaveCoins();
        cameraController?.FollowToNextStage(sc.GetCurrentStagePosition(), -1f);
        uiController?.ShowPlayScreen(sc.currentStage + 1, true);
        cc?.StopInput();

        var fog = sc.GetStageFog();
        var nextFog = sc.GetNextStageFog();
        // Lighting blends only when the next fog differs by name or there is no current one.
        // Between stages with the same fog the lights stay as they are, and without a next fog no
        // blend starts.
        if (nextFog != null && (fog == null || fog.Name != nextFog.Name)) BeginLightingBlend(sc);
    }

    /// <summary>
    /// Closing the game on a cleared stage's screens goes on from it as its button would (doubled when the
    /// doubling video was watched): the stage, its coins and a free skin are the player's once it is cleared.
    /// The same holds for the welcome-back window: its coins (doubled after the video) are collected.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        var ui = uiController;
        // The stage is settled before the welcome-back coins because ContinueToNextStage assigns
        // remainSumCoins while the welcome methods add to it. The other way round, the welcome
        // coins would be overwritten.
        if (flagInitialized && stageClearPending)
        {
            if (ui?.UICollectRewardWindow?.Showing == true) ContinueToNextStageAfterDouble();
            else ContinueToNextStage();
        }
        // The welcome-back coins on show are the player's too: the quit's new play time would take them away.
        if (flagInitialized && ui?.UIWelcomeRewardCollect?.Showing == true) GetDoubleWelcomeReward();
        else if (flagInitialized && ui?.UIWelcomeRewardScreen?.Showing == true) AcceptWelcomeReward();
        base.OnApplicationQuit();
    }

    /// <summary>Starts the lighting blend of a journey: the next fog and lights come in from nothing.</summary>
    private void BeginLightingBlend(StageController sc)
    {
        moveToNextStageFogAnimationTime = 0f;
        startChangeStageIllumination = true;
        var nextFog = sc.GetNextStageFog();
        if (nextFog != null)
        {
            // Made active but fully transparent, so the blend can raise it from nothing without a
            // visible jump. The lights below start at zero intensity for the same reason.
            nextFog.SetActive(true);
            ThemeLighting.SetFogAlpha(nextFog, 0f);
        }
        var lights = sc.GetNextStageLights();
        for (int i = 0; i < lights.Count; i++)
        {
            lights[i].SetActive(true);
            ThemeLighting.SetLightIntensity(lights[i], 0f);
        }
    }

    public void ProcessStageDead()
    {
        var cc = characterController;
        // flagDestroying, set further down, makes sure one fall is handled once, although the
        // character stays out for many frames.
        if (flagHomeScreen || flagUpdatingLevel || flagDestroying || cc == null || !cc.IsCharacterOut()) return;
        Effects.CancelPause(Time);
        // A life saver is used before the death is counted, so it brings up no dead screen and
        // does not add to timesDeadInStage.
        if (lifeSaveCount > 0) { ProcessUpdateLifeSave(); return; }
        cc.StopAllEnemyCreation();
        uiController?.HidePlayerWings();
        Vibrate(HapticType.Failure);
        // Feeds the check for the free upgrade offers; it is kept through retries and cleared on
        // arrival at a new stage or when a free upgrade is given.
        timesDeadInStage += 1;
        flagDestroying = true;
        // Both timers start at the same moment, so the two constants are delays from the loss
        // itself and not from each other.
        stopCameraStep.Start(GeneralConstants.GameDeadStopCameraTime);
        deadScreenStep.Start(GeneralConstants.GameDeadShowUITime);
        ProcessDeadEvents();
    }

    public void ProcessDeadEvents()
    {
        // The counterpart of the win events in NextLevel: together they show how stages end with
        // double size or after a continue.
        if (characterController?.IsDoubleCharacterSize() == true) AnalyticsService.CustomEvent("SizeX2 Loss", StageAndWave());
        if (flagUsedContinue) AnalyticsService.CustomEvent("Continue Loss", StageAndWave());
    }

    // ---- retry and resets ----

    public override void RetryStage()
    {
        // Coins earned in the failed attempt are dropped here and never reach the counter. A
        // continue does not pass this way and keeps them.
        stageCoins = 0;
        flagCoinX2 = false;
        // A retry chosen from the pause menu leaves a running wave behind, so its enemies are
        // removed and the pause is lifted before the stage is drawn again.
        if (flagPaused)
        {
            characterController?.DeleteAllEnemies();
            flagPaused = false;
            uiController?.SetPause(false);
        }
        flagUsedContinue = false;
        characterController?.DisablePlayerEffect();
        var sc = stageController;
        if (sc != null) uiController?.ShowHomeScreen(sc, currentCoins, timesDeadInStage, sc.IsBonusStage(), VideoAvailable, isSpecialBonusStageUsed);
        uiController?.HideOptions(false);
        AllowOptions();
        // Has to be set before ResetStage, whose DrawLevel would otherwise schedule enemies behind
        // the home screen; they wait for StartPlay.
        flagHomeScreen = true;
        // The stage controller goes back to its start first, so that ResetStage below draws and
        // places the character from the restored state.
        sc?.ResetStage();
        ResetStage();
        characterController?.EnablePlayerEffect(StagePosition);
        characterController?.StopInput();
        flagUpdatingLevel = false;
        CheckIngameNotifications();
        ProcessGDPR();
    }

    public void GoToRetryStage()
    {
        // Unused life savers are given up on this path, along with the double size and the change
        // in enemy force.
        ResetLifeSave();
        characterController?.SetDoubleCharacterSize(false);
        characterController?.ReduceEnemyForce(false);
        RetryStage();
    }

    public void ResetStage()
    {
        flagDestroying = false;
        characterController?.MoveCharacterToPosition(StagePosition);
        // ResetLevel leaves this step out: a continue keeps the upgrade values it had, while a
        // full retry works them out again for the stage.
        updatesController?.CalculateUpdates(CurrentStage + 1);
        DrawLevel(true, false);
        flagUpdatingLevel = false;
    }

    public override void ResetLevel()
    {
        // Makes the clear and loss checks possible again after a loss.
        flagDestroying = false;
        DrawLevel(true, false);
        characterController?.MoveCharacterToPosition(StagePosition);
        flagUpdatingLevel = false;
    }

    public void NextStage()
    {
        flagDestroying = false;
        // Cleared before ResetLevel, so that its DrawLevel schedules the enemies of the new stage.
        flagHomeScreen = false;
        AllowOptions();
        ResetLevel();
        flagUpdatingLevel = false;
    }

    public void StartPlay()
    {
        // Play starts only from a settled home screen: not during play, not while the character is
        // still being brought in and not while the upgrade tutorial waits for a purchase.
        if (!flagHomeScreen || flagShowingInNewScene || flagShowingPowerUpTutorial) return;
        // Once play has begun, the launch offers are dropped; later home screens are drawn with
        // the video state of their own moment.
        launchOffersWaitForVideo = false;
        uiController?.ShowDoubleSizeButton(false);
        // Has to come before DrawLevel at the end, which creates enemies only when the home screen
        // is no longer showing.
        flagHomeScreen = false;
        characterController?.ResumeInput();
        uiController?.ShowPlayScreen(CurrentStage + 1, false);
        flagShowingTutorialTime = GeneralConstants.TutorialShowMinTime;
        flagShowingTutorial = true;
        AllowOptions();
        DrawLevel(false, false);
    }

    private void AllowOptions()
    {
        if (uiController != null) uiController.canShowOptions = true;
    }

    /// <summary>
    /// Draws the current stage and puts the character on it. repaintPlayer chooses between drawing
    /// the character anew and only giving it the new stage; it has no effect when
    /// repaintSpecialBonusStage is true. During play on a regular stage it also schedules the
    /// enemies, so callers must set flagHomeScreen first.
    /// </summary>
    public override void DrawLevel(bool repaintPlayer, bool repaintSpecialBonusStage)
    {
        var sc = stageController;
        var cc = characterController;
        if (sc == null) return;
        sc.DrawStage();
        var stage = sc.GetCurrentGameStage();
        if (repaintSpecialBonusStage)
        {
            sc.CreateSpecialBonusStage();
            sc.SetIsInSpecialBonusStage();
            // Read again because the special stage has just been created and entered, and the
            // value from above may still be the regular stage.
            stage = sc.GetCurrentGameStage();
            if (stage != null) cc?.SetCharacterNewStage(stage, sc.currentStageRadius);
        }
        else if (stage != null)
        {
            if (repaintPlayer) cc?.DrawCharacter(stage, sc.currentStageRadius);
            else cc?.SetCharacterNewStage(stage, sc.currentStageRadius);
        }
        // Any leftover special stage is removed as soon as it is no longer the one being played.
        if (!sc.IsProcessingSpecialBonusStage()) sc.DestroySpecialBonusStage();
        if (!flagHomeScreen && !sc.IsProcessingSpecialBonusStage())
        {
            // Set at once, though the enemies come only after the delay; otherwise
            // ProcessStageClear would see an empty stage on the next frame and take it for
            // cleared.
            flagEnemiesCreating = true;
            drawEnemiesStep.Start(GeneralConstants.EnemyStartCreateTime);
        }
        uiController?.DrawUI(currentCoins, sc);
    }

    // ---- coins ----

    public void OnEnemyDestroyed(int coins)
    {
        // Enemies that fall after the character is out earn nothing, so a lost attempt gains no
        // more coins before a continue.
        if (characterController?.IsCharacterOut() == true) return;
        stageCoins += flagCoinX2 ? coins * 2 : coins;
    }

    /// <summary>
    /// Unlike enemy coins, bonus coins count even when the character is out.
    /// </summary>
    public void OnBonusCoinGet(int coins) => stageCoins += flagCoinX2 ? coins * 2 : coins;

    // ---- pause ----

    public override void PauseResume()
    {
        // Pausing is possible only in live play. Update carries the flag out through the pause
        // effect.
        if (flagUpdatingLevel || flagHomeScreen || flagDestroying) return;
        flagPaused = !flagPaused;
        uiController?.SetPause(flagPaused);
    }

    // ---- whole-game commands ----

    public void ResetGame()
    {
        flagDestroying = false;
        AllowOptions();
        uiController?.ShowConffetiEffect(false);
        currentCoins = 0;
        // Coins still waiting would otherwise be counted into the emptied total after the reset.
        remainSumCoins = 0;
        flagCoinX2 = false;
        SaveCoins();
        uiController?.DrawCoins(0);
        Settings.Save(SettingsKeys.SettingsTutorialShowed, 0);
        inflationUtils.Reset();
        updatesController?.ResetAllData();
        uiController?.DrawUpdates(0, CurrentSkin);
        skinController?.ResetBuyedSkins();
        stageController?.ResetCurrent();
        characterController?.MoveCharacterToPosition(StagePosition);
        DrawLevel(true, false);
        updatesController?.CalculateUpdates(CurrentStage + 1);
        flagUpdatingLevel = false;
    }

    public void QuitGame() => Engine.RequestQuit();

    // ---- upgrades ----

    /// <summary>A price is affordable when it is not above the coins; its whole part is taken.</summary>
    private bool TakePrice(float price)
    {
        // The price is compared with its fraction but charged without it. At 120.5, 120 coins are
        // refused, while 121 coins pay 120 and leave 1.
        if (price > currentCoins) return false;
        currentCoins -= (int)price;
        return true;
    }

    /// <summary>After a purchase: the panel, the saved total and the counter.</summary>
    private void AfterPurchase()
    {
        uiController?.DrawUpdates(currentCoins, CurrentSkin);
        SaveCoins();
        uiController?.DrawCoins(currentCoins);
    }

    public void BuyUpdateCoins()
    {
        var uc = updatesController;
        if (uc == null) return;
        float price = uc.GetNeccessaryCoinsForUpdateCoins();
        // Checked separately so that a refused purchase shows no effect. After this test TakePrice
        // cannot fail, and its result needs no check.
        if (price > currentCoins) return;
        characterController?.ShowUpdateEffect();
        TakePrice(price);
        uc.BuyCoinUpdate();
        uc.CalculateUpdates(CurrentStage + 1);
        AfterPurchase();
        AnalyticsService.CustomEvent("Power Up Coins", new Dictionary<string, object> { ["percent"] = uc.GetUpdateCoinsPercent() });
        CheckIngameNotifications();
        uiController?.UpdatePlayerRank();
    }

    public override void BuyUpdateForce(bool useCoins)
    {
        var uc = updatesController;
        // A second purchase is refused while the last one's animation runs, so fast repeated
        // presses buy only one upgrade.
        if (uc == null || uiController?.IsShowingForceAnimation() == true) return;
        // Ends the tutorial before the price is tried. StartPlay is blocked while this flag is
        // set, so closing it here is what lets the player start.
        if (flagShowingPowerUpTutorial)
        {
            uiController?.HidePowerUpTutorial();
            flagShowingPowerUpTutorial = false;
        }
        // With useCoins false, as after a video, TakePrice is not called and no coins are needed.
        if (useCoins && !TakePrice(uc.GetNeccessaryCoinsForUpdateForce())) return;
        // Levels are read on both sides of the purchase because the animation runs from the old
        // values to the new ones.
        var before = uc.GetForceLevels();
        uc.BuyForceUpdate();
        uc.CalculateUpdates(CurrentStage + 1);
        var after = uc.GetForceLevels();
        uiController?.StartUpdateForceAnimation(before.level, after.level, before.percent, after.percent);
        AfterPurchase();
        AnalyticsService.CustomEvent("Power Up", new Dictionary<string, object> { ["power"] = uc.GetForceUpdate() });
        if (uc.GetUpdateForceNewtons() <= 2f)
            AnalyticsService.CustomEvent("Power Up First", new Dictionary<string, object> { ["stage"] = PowerUpFirstBand(CurrentStage) });
        CheckIngameNotifications();
        uiController?.UpdatePlayerRank();
    }

    public override void BuyUpdateResistance(bool useCoins)
    {
        var uc = updatesController;
        // Guards against repeated presses as the force upgrade does, but on its own animation, so
        // one of each can run side by side.
        if (uc == null || uiController?.IsShowingResistanceAnimation() == true) return;
        if (useCoins && !TakePrice(uc.GetNeccessaryCoinsForUpdateResistance())) return;
        var before = uc.GetResistanceLevels();
        uc.BuyResistanceUpdate();
        uc.CalculateUpdates(CurrentStage + 1);
        var after = uc.GetResistanceLevels();
        uiController?.StartUpdateResistanceAnimation(before.level, after.level, before.percent, after.percent);
        AfterPurchase();
        AnalyticsService.CustomEvent("Power Up Resistance", new Dictionary<string, object> { ["resistance"] = uc.GetResistanceUpdate() });
        CheckIngameNotifications();
        uiController?.UpdatePlayerRank();
    }

    /// <summary>
    /// Takes the stage index counted from 0, and the first matching limit wins: 4 gives "0-4", 5
    /// gives "5-6" and 11 gives "11+".
    /// </summary>
    public static string PowerUpFirstBand(int stage) => stage switch
    {
        <= 4 => "0-4",
        <= 6 => "5-6",
        <= 8 => "7-8",
        <= 10 => "9-10",
        _ => "11+",
    };

    /// <summary>
    /// Groups more widely than PowerUpFirstBand: index 10 gives "6-10" here but "9-10" there.
    /// </summary>
    public static string SkinOpenBand(int stage) => stage switch
    {
        <= 5 => "0-5",
        <= 10 => "6-10",
        <= 15 => "11-15",
        <= 20 => "16-20",
        _ => "21+",
    };

    // ---- skins and themes ----

    public void BuyNewSkin()
    {
        var skins = skinController;
        // With no skin left to unlock it does nothing, so the free skin of a stage interval is
        // simply not given.
        if (skins == null || !skins.CanBuyNewSkin()) return;
        string name = skins.BuyNewSkin(false);
        Log.Info("[Vortigo] Skin Buyed: " + name);
        // Recorded with the updates controller too, just as a skin bought with coins is. The new
        // skin is unlocked here but not put on.
        updatesController?.BuyNewSkin();
        var skin = CurrentSkin;
        uiController?.DrawUpdates(currentCoins, skin);
        uiController?.SetSkinNumber(skins);
        uiController?.SkinCheckMax(skins);
        uiController?.SetSkinStageEffect(skin.stageEffectPrefab);
        AnalyticsService.CustomEvent("Ball Skin Unlock", new Dictionary<string, object> { ["skinId"] = skins.buyedSkinCount });
    }

    /// <summary>The skin screen's unlock button: one random locked skin for the price it shows, put on at once.</summary>
    public void BuyNewSkinWithCoins()
    {
        var skins = skinController;
        var uc = updatesController;
        if (skins == null || uc == null || !skins.CanBuyNewSkin()) return;
        float price = uc.GetNeccessaryCoinsForNewSkin();
        if (!TakePrice(price)) return;
        string name = skins.BuyNewSkin(false);
        // An empty name means no skin was unlocked. Returning before SaveCoins and the purchase
        // record keeps the failed attempt out of both.
        if (name.Length == 0)
        {
            // Gives back the same whole part that TakePrice removed, so the total is exactly what
            // it was.
            currentCoins += (int)price; // nothing was left to give after all
            return;
        }
        Log.Info("[Vortigo] Skin Buyed: " + name);
        uc.BuyNewSkin();
        SaveCoins();
        uiController?.DrawCoins(currentCoins);
        uiController?.SetSkinNumber(skins);
        uiController?.SkinCheckMax(skins);
        AnalyticsService.CustomEvent("Ball Skin Unlock", new Dictionary<string, object> { ["skinId"] = skins.buyedSkinCount });
        ChangeSkin(name);
        uiController?.UpdateBuySkinButton(currentCoins);
        CheckIngameNotifications();
    }

    public override void ChangeSkin(string newSkin)
    {
        var skins = skinController;
        // Choosing the skin already worn does nothing, which avoids a needless redraw and a false
        // selection event.
        if (skins == null || newSkin == skins.currentSkin) return;
        Log.Info("[Vortigo] Change Player Skin to: " + newSkin);
        skins.SetSkin(newSkin, true);
        var skin = CurrentSkin;
        uiController?.SetSkinStageEffect(skin.stageEffectPrefab);
        RedrawCharacter();
        characterController?.StopInput();
        AnalyticsService.CustomEvent("Ball Skin Select", new Dictionary<string, object> { ["skinId"] = newSkin });
        uiController?.DrawUpdates(currentCoins, skin);
        updatesController?.SetIncreaseBySkin(skin);
    }

    public void ChangeTheme(string newTheme)
    {
        var tc = themeController;
        var sc = stageController;
        if (tc == null || sc == null || !tc.ValidTheme(newTheme) || newTheme == tc.currentTheme) return;
        tc.SetNewTheme(newTheme);
        // The stage is loaded again after the theme is set, so that DrawLevel builds it in the new
        // look.
        sc.FirstLoadStage(true);
        DrawLevel(true, sc.flagInSpecialBonusStage);
        characterController?.StopInput();
        AnalyticsService.CustomEvent("Theme Skin Select", new Dictionary<string, object> { ["themeid"] = tc.currentTheme });
        // In the special stage the camera and character go back to its position, and the regular
        // stage's lighting is not applied, since that stage is lit in its own way.
        if (sc.flagInSpecialBonusStage)
        {
            var p = sc.GetSpecialBonusStagePosition();
            cameraController?.ForcePosition(p);
            characterController?.MoveCharacterToPosition(p);
            return;
        }
        ApplyStageLighting(sc.GetStageGlobalLighting());
        string theme = sc.GetStageTheme(sc.currentStage, true);
        var fog = tc.GetFogForTheme(theme);
        // A journey's blend starts the next fog at alpha 0, so the fog is made fully visible
        // before it is shown.
        if (fog != null) ThemeLighting.SetFogAlpha(fog, 1f);
        tc.ShowThemeFog(theme);
        tc.ShowThemeLight(theme);
    }

    // ---- rewards taken from windows ----

    public void AcceptLoginBonus()
    {
        var lb = loginBonusController;
        // Read before GetBonusAndProcess runs, so the event carries the day of the bonus being
        // taken. Without a controller the day is sent as 0.
        AnalyticsService.CustomEvent("Login Bonus", new Dictionary<string, object> { ["day"] = lb?.lastBonusCount ?? 0L });
        uiController?.HideLoginBonusScreen();
        var item = lb?.GetBonusAndProcess();
        if (item == null) return;
        var skins = skinController;
        // The ball is unlocked first and put on second, so the skin worn is one the player already
        // owns.
        if (item.type == LoginBonusController.LOGIN_BONUS_BALL && skins != null)
        {
            skins.UnlockBonusBall(item.prefab);
            uiController?.SetSkinNumber(skins);
            ChangeSkin(item.prefab);
        }
        if (item.type == LoginBonusController.LOGIN_BONUS_STAGE) ChangeTheme(item.id);
        // Handled after the login ball, so when both are given the event ball is the one the
        // player ends up wearing.
        if (skins != null && skins.flagHasEventSkin)
        {
            var ball = skins.GetNewEventBall();
            if (ball != null)
            {
                uiController?.ShowEventRewardWindow(ball);
                ChangeSkin(ball.prefab);
            }
        }
        CheckIngameNotifications();
    }

    public void AcceptWelcomeReward()
    {
        uiController?.HideWelcomeRewardScreen();
        // Added to coins still being counted in (a stage's), never in their place.
        remainSumCoins = ClampAdd(remainSumCoins, welcomeReward.GetRewardAndProcess(CoinPercent));
        // The reward is marked as taken in the store; the coins it gave are kept with it.
        SaveCoins();
        CheckIngameNotifications();
    }

    public void GetDoubleWelcomeReward()
    {
        uiController?.HideWelcomeRewardCollectScreen();
        // Makes the same choice as the video's completion did for the collect window, the live
        // reward if there is one and otherwise the noted one, so the coins paid match the coins
        // shown.
        if (welcomeReward.GetReward(CoinPercent) != 0) remainSumCoins = ClampAdd(remainSumCoins, ClampDouble(welcomeReward.GetRewardAndProcess(CoinPercent)));
        else
        {
            // The app's pause during the video reset the reward: pay twice what was noted when it began.
            remainSumCoins = ClampAdd(remainSumCoins, ClampDouble(addTemporalReward));
            long now = UnixNow();
            welcomeReward.SendRewardGetEvent(now - addTemporalRewardTime);
            welcomeReward.SetLastPlayTime(now * 2);
        }
        // Emptied after payment, so the noted amount cannot be paid a second time.
        addTemporalReward = 0;
        SaveCoins();
        CheckIngameNotifications();
    }

    // ---- layers ----

    public void ShowOptionsLayer()
    {
        // With a separate options layer in the scene, this switches it on or off; otherwise the
        // interface's own options panel is used. HideOptionsLayer makes the same choice.
        if (optionsLayer != null) optionsLayer.SetActive(!optionsLayer.ActiveSelf);
        else uiController?.ShowHideOptions();
    }

    private void HideOptionsLayer()
    {
        if (optionsLayer != null) optionsLayer.SetActive(false);
        else uiController?.HideOptions(false);
    }

    public void ShowThemeLayer()
    {
        HideOptionsLayer();
        var tc = themeController;
        if (tc != null) uiController?.SetThemeNumber(tc.GetThemeList(true, false).Count, tc.GetThemeList().Count);
        uiController?.ShowThemeScreen();
        characterController?.StopInput();
    }

    public void HideThemeLayer()
    {
        uiController?.HideThemeScreen();
        CheckIngameNotifications();
    }

    public void ShowSkinsLayer()
    {
        HideOptionsLayer();
        uiController?.DrawUpdates(currentCoins, CurrentSkin);
        if (stageController != null) uiController?.ShowSkinScreen(stageController);
        // Opening the skin screen answers the notice raised when a stage interval gave a free
        // skin.
        flagShowSkinNotification = false;
        uiController?.ShowNotificationBallSkin(false);
        characterController?.StopInput();
        AnalyticsService.CustomEvent("Ball Skin Open", new Dictionary<string, object> { ["stage"] = SkinOpenBand(CurrentStage) });
    }

    public void HideSkinLayer()
    {
        uiController?.HideSkinScreen();
        CheckIngameNotifications();
    }

    public void ShowPowerUpTutorial()
    {
        AnalyticsService.CustomEvent("Tutorial", new Dictionary<string, object> { ["type"] = "powerup" });
        // Set before the home screen is drawn again, and blocks StartPlay until BuyUpdateForce
        // clears it.
        flagShowingPowerUpTutorial = true;
        characterController?.SetDoubleCharacterSize(false);
        characterController?.ReduceEnemyForce(false);
        // Brings back a clean home screen first; the power tab and the tutorial are then shown on
        // top of it.
        RetryStage();
        upgradeTabController?.ShowPowerTab();
        uiController?.ShowPowerUpTutorial();
        characterController?.StopInput();
    }

    public override void GoToSpecialBonusStage()
    {
        var sc = stageController;
        if (sc == null) return;
        // The stage has to exist before the camera is sent to its position further down.
        sc.CreateSpecialBonusStage();
        sc.GoToSpecialBonusStage();
        characterController?.DisablePlayerEffect();
        uiController?.HideCollectRewardScreen();
        flagUsedContinue = false;
        characterController?.SetDoubleCharacterSize(false);
        characterController?.ReduceEnemyForce(false);
        characterController?.StopInput();
        cameraController?.FollowToNextStage(sc.GetSpecialBonusStagePosition(), -1f);
        uiController?.ShowPlayScreen(CurrentStage + 1, true);
        // Always blends here, with no comparison of fog names, so ArriveAtStage always finds the
        // flag set and applies the special stage's lighting.
        BeginLightingBlend(sc);
    }

    public void HideReviewScreen()
    {
        AnalyticsService.CustomEvent("Review Popup", new Dictionary<string, object> { ["action"] = "cancel" });
        uiController?.HideReviewScreen();
    }
}
