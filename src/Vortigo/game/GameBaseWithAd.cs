/*
 * Pays the player for watching videos by pairing a start method with a completion for every offer.
 * A start gathers its event data and passes a failure handler and a completion to
 * StartRewardVideo, which shows the video or, when none is ready, tells the player and calls
 * neither handler. A completion begins with RewardCompleted, then gives its reward through the
 * controllers and the flags shared with the stage cycle, such as flagCoinX2, flagUsedContinue and
 * lifeSaveCount. Doubled coins are only shown here; they are paid later, when the player closes
 * the collect window.
 */
using System.Globalization;
using QvCore;
using Vortigo.Engine.Platform;
using static Vortigo.Game.ADConstants;

namespace Vortigo.Game;

/// <summary>
/// Every reward the player can earn by watching a rewarded video. Each is a start operation that the
/// offering control calls and a completion that the advertisement service calls back once the video has
/// paid; a shared failure tells the player the video did not play.
/// </summary>
public abstract class GameBaseWithAd : GameBase
{
    /// <summary>
    /// Raised by one in RewardCompleted, so it counts videos watched to the end and not those
    /// started or failed.
    /// </summary>
    public int showedAdRewardMovie;
    /// <summary>
    /// Passed to the home screen when its offers are drawn. It is set when the special bonus video
    /// is asked for and cleared when a regular stage is fully cleared.
    /// </summary>
    public bool isSpecialBonusStageUsed;

    /// <summary>
    /// Lets the base class read and write the count through its own abstract view of the field
    /// declared here.
    /// </summary>
    protected override int ShowedAdRewardMovie { get => showedAdRewardMovie; set => showedAdRewardMovie = value; }

    public override void InitializeADs()
    {
        // Without a service the game still runs: StartRewardVideo treats a null service like a
        // missing video.
        if (adService == null) return;
        adService.Initialize();
        adService.TestIntegration();
        adService.LoadAllAds(true);
    }

    /// <summary>The common start: a ready video, the play event, then the show.</summary>
    private void StartRewardVideo(string playEvent, Dictionary<string, object>? data, OnRewardVideoFailed failed, OnRewardVideoComplete completed, bool resetCountDownWhenMissing = false)
    {
        // On this path the service is never asked, so the failure handler does not run. Whatever
        // that handler would do for the player has to be done here as well.
        if (!VideoAvailable || adService == null)
        {
            AnalyticsService.CustomEvent("Movie Reward Error", new Dictionary<string, object> { ["errorCode"] = "noLoaded" });
            Log.Error("[Vortigo]: Reward AD: Error: No loaded");
            uiController?.ShowMessageWindow("MessageWindowTitleError", "MessageWindowErrorNoVideo");
            // The continue offer is the one start that asks for this, because ShowAdContinueFail,
            // which restarts its countdown after a failed video, is not reached from here.
            if (resetCountDownWhenMissing) uiController?.ResetContinueCountDown();
            return;
        }
        // Sent before the service is asked, so this event counts requests; a video that then fails
        // adds an error event to it.
        AnalyticsService.CustomEvent(playEvent, data);
        adService.ShowRewardVideo(failed, completed);
        Log.Info("[Vortigo]: Reward AD: Showing!");
    }

    /// <summary>The common start of a completion: the log line and the count.</summary>
    private void RewardCompleted(AdPlacement placement)
    {
        Log.Info("[Vortigo]: Reward AD: Showed completed! " + placement);
        showedAdRewardMovie += 1;
    }

    /// <summary>
    /// The rewards share one event name and differ only in this tag, so a new reward needs a tag of
    /// its own to be told apart.
    /// </summary>
    private static void SendCompleted(string tag) =>
        AnalyticsService.CustomEvent("Movie Reward Completed", new Dictionary<string, object> { ["type"] = tag });

    public void ShowAdFail(AdError error)
    {
        Log.Error("[Vortigo]: Reward AD: Error: " + error);
        // The invariant culture keeps the code's text the same whatever language the device uses.
        AnalyticsService.CustomEvent("Movie Reward Error", new Dictionary<string, object> { ["errorCode"] = error.code.ToString(CultureInfo.InvariantCulture) });
        uiController?.ShowMessageWindow("MessageWindowTitleError", "MessageWindowErrorPlaying");
    }

    public void ShowAdContinueFail(AdError error)
    {
        ShowAdFail(error);
        // The offer runs against a countdown, which starts over so that the player can still
        // choose after closing the error message.
        uiController?.ResetContinueCountDown();
    }

    public void ShowAdAndDoubleWelcomeRewardFail(AdError error)
    {
        ShowAdFail(error);
        uiController?.ResetContinueCountDown();
    }

    // ---- free force and resistance upgrades ----

    public void ShowAdForFreeForce() =>
        StartFreeUpgrade("Force", GetPowerUpFreeTypeForForce(currentCoins, timesDeadInStage), ShowAdForFreePowerComplete);

    /// <summary>
    /// Passing false makes BuyUpdateForce skip the price, so the upgrade takes the normal purchase
    /// path without costing coins.
    /// </summary>
    public void ShowAdForFreePowerComplete(AdPlacement placement) => GiveFreeUpgrade(placement, () => BuyUpdateForce(false), "powerUpForce");

    public void ShowAdForFreeResistance() =>
        StartFreeUpgrade("Resistance", GetPowerUpFreeTypeForResistance(currentCoins, timesDeadInStage), ShowAdForFreeResistanceComplete);

    public void ShowAdForFreeResistanceComplete(AdPlacement placement) => GiveFreeUpgrade(placement, () => BuyUpdateResistance(false), "powerUpResistance");

    /// <summary>
    /// The type is worked out by the caller before the video starts, while timesDeadInStage still
    /// holds the deaths that led to the offer; GiveFreeUpgrade clears that count afterwards.
    /// </summary>
    private void StartFreeUpgrade(string power, string type, OnRewardVideoComplete completed)
    {
        var data = StageData();
        data["power"] = power;
        data["type"] = type;
        StartRewardVideo("Movie Reward Play_powerUp", data, ShowAdFail, completed);
    }

    private void GiveFreeUpgrade(AdPlacement placement, Action buy, string tag)
    {
        RewardCompleted(placement);
        timesDeadInStage = 0;
        // Redrawn with zero deaths, matching the count just cleared, so that an offer earned by
        // losing is not shown again after it has been used.
        uiController?.SetPowerUpFreeVisibility(CurrentStage + 1, currentCoins, 0, VideoAvailable);
        buy();
        SendCompleted(tag);
    }

    /// <summary>
    /// Gives "gameOver" only when the death count qualifies and the upgrade costs more than the
    /// player has. With a qualifying count and a price of 500, 300 coins give "gameOver" and 500
    /// coins give "free". Without an updates controller the price counts as 0.
    /// </summary>
    public string GetPowerUpFreeTypeForForce(int stageCoins, int deadInStageCount) =>
        IsGameOverOffer(deadInStageCount) && (updatesController?.GetNeccessaryCoinsForUpdateForce() ?? 0f) > stageCoins ? "gameOver" : "free";

    /// <summary>
    /// Follows the same rule as the force upgrade but compares the coins with the resistance price,
    /// so the two offers can differ on the same home screen.
    /// </summary>
    public string GetPowerUpFreeTypeForResistance(int stageCoins, int deadInStageCount) =>
        IsGameOverOffer(deadInStageCount) && (updatesController?.GetNeccessaryCoinsForUpdateResistance() ?? 0f) > stageCoins ? "gameOver" : "free";

    /// <summary>
    /// Both conditions must hold. If the minimum were 2 and the step 3, deaths 3, 6 and 9 would
    /// qualify, while 2 would pass the minimum but fail the step.
    /// </summary>
    private static bool IsGameOverOffer(int deaths) =>
        deaths >= ADRewardPowerUpShowMinDeads && deaths % ADRewardPowerUpShowEachDeads == 0;

    // ---- free ball skin ----

    public void ShowAdForFreeBall()
    {
        StartRewardVideo("Movie Reward Play", new Dictionary<string, object> { ["type"] = "ballSkin" }, ShowAdFail, ShowAdForFreeBallComplete);
    }

    public void ShowAdForFreeBallComplete(AdPlacement placement)
    {
        RewardCompleted(placement);
        SendCompleted("ballSkin");
        var skins = skinController;
        if (skins == null) return;
        // With every skin already owned there is nothing to unlock; the button state is refreshed
        // and the video still counts as watched.
        if (!skins.CanBuyNewSkin())
        {
            uiController?.SkinCheckMax(skins);
            return;
        }
        string name = skins.BuyNewSkin(true);
        Log.Info("[Vortigo] Skin FREE Buyed: " + name);
        // The skin has to be set before CurrentSkin is read below, because the bonuses, the
        // upgrade panel and the stage effect are all taken from that value.
        skins.SetSkin(name, false);
        // The ball shown and the bonuses it plays with are the new skin's at once, not from the next launch.
        var skin = CurrentSkin;
        updatesController?.SetIncreaseBySkin(skin);
        uiController?.DrawUpdates(currentCoins, skin);
        uiController?.SetSkinStageEffect(skin.stageEffectPrefab);
        uiController?.SetSkinNumber(skins);
        uiController?.SkinCheckMax(skins);
        RedrawCharacter();
        characterController?.StopInput();
        AnalyticsService.CustomEvent("Ball Skin Unlock", new Dictionary<string, object> { ["skinId"] = skins.buyedSkinCount });
        CheckIngameNotifications();
    }

    // ---- doubled welcome-back reward ----

    public void ShowAdAndDoubleWelcomeReward()
    {
        // Noted before the video: the app's pause while it plays marks the reward as not due any more.
        addTemporalReward = welcomeReward.GetReward(CoinPercent);
        // Kept so that GetDoubleWelcomeReward can still report how long the player was away once
        // the stored play time has been replaced.
        addTemporalRewardTime = welcomeReward.GetLastPlayTime();
        StartRewardVideo("Movie Reward Play_doubleReward", new Dictionary<string, object> { ["hours"] = welcomeReward.GetElapsedHours() },
            ShowAdAndDoubleWelcomeRewardFail, ShowAdAndDoubleWelcomeRewardComplete);
    }

    public void ShowAdAndDoubleWelcomeRewardComplete(AdPlacement placement)
    {
        RewardCompleted(placement);
        SendCompleted("doubleReward");
        uiController?.HideWelcomeRewardScreen();
        int now = welcomeReward.GetReward(CoinPercent);
        // A live reward wins; the noted one is used only when the live one has become 0. With 0
        // now and 120 noted, the 120 is multiplied and held to the limit.
        int earned = ClampDouble(now != 0 ? now : addTemporalReward);
        // No coins are added yet. GetDoubleWelcomeReward pays them when the collect window is
        // accepted, or on quitting while it is open.
        uiController?.ShowWelcomeRewardCollectScreen(earned);
    }

    /// <summary>The upgrades' coin income percent (100 in a fresh game).</summary>
    protected float CoinPercent => updatesController?.GetUpdateCoinsPercent() ?? 100f;

    // ---- continue after a loss ----

    public void ShowAdAndContinue()
    {
        StartRewardVideo("Movie Reward Play_continue", StageAndWave(), ShowAdContinueFail, ShowAdAndContinueComplete, resetCountDownWhenMissing: true);
    }

    public void ShowAdAndContinueComplete(AdPlacement placement)
    {
        RewardCompleted(placement);
        SendCompleted("continue");
        // Marks the attempt so that its end is reported as a continued win or loss. Going on to
        // the next stage or retrying clears it.
        flagUsedContinue = true;
        characterController?.ReduceEnemyForce(true);
        uiController?.ShowPlayScreen(CurrentStage + 1, false);
        flagShowingTutorialTime = GeneralConstants.TutorialShowMinTime;
        flagShowingTutorial = true;
        if (uiController != null) uiController.canShowOptions = true;
        characterController?.DisablePlayerEffect();
        // Clears flagDestroying, which the loss had set and which blocks the clear and loss
        // checks. Unlike RetryStage it leaves stageCoins alone, so the coins earned before the
        // loss are kept.
        ResetLevel();
        // Switched on again only after ResetLevel has moved the character back, so the effect
        // plays where the character now stands.
        characterController?.EnablePlayerEffect(StagePosition);
        flagUpdatingLevel = false;
    }

    // ---- doubled stage coins ----

    public void ShowAdAndDouble()
    {
        var data = StageData();
        data["isBonusStage"] = stageController?.IsBonusStage() ?? false;
        StartRewardVideo("Movie Reward Play_stageClear", data, ShowAdFail, ShowAdAndDoubleComplete);
    }

    public void ShowAdAndDoubleComplete(AdPlacement placement)
    {
        RewardCompleted(placement);
        SendCompleted("stageClear");
        flagUsedContinue = false;
        // Shows the plain and the doubled amount but leaves stageCoins as it was.
        // ContinueToNextStageAfterDouble does the doubling, so changing stageCoins here as well
        // would double it twice.
        uiController?.ShowCollectRewardScreen(stageCoins, ClampDouble(stageCoins));
    }

    /// <summary>Twice the coins, within the doubling's limit.</summary>
    protected static int ClampDouble(int coins) =>
        (int)Math.Clamp((long)coins * ADRewardCoinMultiplicate, 0L, ADRewardClearDoubleMaxLimit);

    /// <summary>Coins still to count in plus more, kept within a whole number.</summary>
    protected static int ClampAdd(int coins, int more) => (int)Math.Clamp((long)coins + more, 0L, int.MaxValue);

    // ---- home-screen offers ----

    public void ShowAdForDoubleCharacterSize()
    {
        StartRewardVideo("Movie Reward Play_doubleSize", StageData(), ShowAdFail, ShowAdForDoubleCharacterSizeComplete);
    }

    public void ShowAdForDoubleCharacterSizeComplete(AdPlacement placement)
    {
        RewardCompleted(placement);
        SendCompleted("doubleSize");
        // Taking one home-screen bonus removes the whole group of bonus buttons.
        uiController?.HideHomeBonusButtons();
        uiController?.ShowDoubleSizeButton(false);
        characterController?.SetDoubleCharacterSize(true);
        characterController?.ReduceEnemyForce(false);
        RedrawCharacter();
    }

    public void ShowAdAndDoubleStartCoins()
    {
        StartRewardVideo("Movie Reward Play_coinsX2", StageData(), ShowAdFail, ShowAdAndDoubleStartCoinsComplete);
    }

    public void ShowAdAndDoubleStartCoinsComplete(AdPlacement placement)
    {
        RewardCompleted(placement);
        SendCompleted("coinsX2");
        uiController?.HideHomeBonusButtons();
        // From now on coins are doubled as they are earned: an enemy worth 10 adds 20 to
        // stageCoins. The flag lasts until the player goes on, retries or resets the game.
        flagCoinX2 = true;
        uiController?.ShowHomePlayButtonDoubleCoin();
    }

    public void ShowAdAndGoSpecialBonusStage()
    {
        // Taken as soon as it is offered: a failed or skipped video uses the offer up too.
        isSpecialBonusStageUsed = true;
        StartRewardVideo("Movie Reward Play_specialBonus", StageData(), ShowAdFail, ShowAdAndGoSpecialBonusStageComplete);
    }

    public void ShowAdAndGoSpecialBonusStageComplete(AdPlacement placement)
    {
        RewardCompleted(placement);
        SendCompleted("specialBonus");
        uiController?.HideHomeBonusButtons();
        // Starts the camera journey to the special stage; the stage becomes playable only after
        // ArriveAtStage has run.
        GoToSpecialBonusStage();
    }

    public void ShowAdForLifeSave()
    {
        StartRewardVideo("Movie Reward Play_lifeSaver", StageData(), ShowAdFail, ShowAdForLifeSaveComplete);
    }

    public void ShowAdForLifeSaveComplete(AdPlacement placement)
    {
        RewardCompleted(placement);
        SendCompleted("lifeSaver");
        uiController?.HideHomeBonusButtons();
        uiController?.ShowPlayerWings();
        // While this is above zero, ProcessStageDead takes the life-saver path instead of counting
        // a loss.
        lifeSaveCount += 1;
        RedrawCharacter();
        characterController?.StopInput();
    }

    // ---- retry after a loss ----

    public void ShowIntersitialAndRetryStageForNoThanks()
    {
        // Sent before the retry, so the event carries the stage and wave on which the player
        // turned the offer down.
        AnalyticsService.CustomEvent("Continue_noThanks", StageAndWave());
        ShowInterstitialAndRetryStage();
    }

    public void ShowInterstitialAndRetryStage()
    {
        // Both bonuses are undone before RetryStage redraws the character and the stage, so the
        // new attempt starts at normal size and strength.
        characterController?.SetDoubleCharacterSize(false);
        characterController?.ReduceEnemyForce(false);
        RetryStage();
    }
}
