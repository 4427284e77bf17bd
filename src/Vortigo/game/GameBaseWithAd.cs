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
    public int showedAdRewardMovie;
    public bool isSpecialBonusStageUsed;

    protected override int ShowedAdRewardMovie { get => showedAdRewardMovie; set => showedAdRewardMovie = value; }

    public override void InitializeADs()
    {
        if (adService == null) return;
        adService.Initialize();
        adService.TestIntegration();
        adService.LoadAllAds(true);
    }

    private bool VideoAvailable => adService?.IsRewardVideoAvailable() ?? false;

    /// <summary>The common start: a ready video, the play event, then the show.</summary>
    private void StartRewardVideo(string playEvent, Dictionary<string, object>? data, OnRewardVideoFailed failed, OnRewardVideoComplete completed, bool resetCountDownWhenMissing = false)
    {
        if (!VideoAvailable || adService == null)
        {
            AnalyticsService.CustomEvent("Movie Reward Error", new Dictionary<string, object> { ["errorCode"] = "noLoaded" });
            Log.Error("[Vortigo]: Reward AD: Error: No loaded");
            ShowMessage("MessageWindowTitleError", "MessageWindowErrorNoVideo");
            if (resetCountDownWhenMissing) ResetContinueCountDown();
            return;
        }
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

    private static void SendCompleted(string tag) =>
        AnalyticsService.CustomEvent("Movie Reward Completed", new Dictionary<string, object> { ["type"] = tag });

    public void ShowAdFail(AdError error)
    {
        Log.Error("[Vortigo]: Reward AD: Error: " + error);
        AnalyticsService.CustomEvent("Movie Reward Error", new Dictionary<string, object> { ["errorCode"] = error.code.ToString(CultureInfo.InvariantCulture) });
        ShowMessage("MessageWindowTitleError", "MessageWindowErrorPlaying");
    }

    public void ShowAdContinueFail(AdError error)
    {
        ShowAdFail(error);
        ResetContinueCountDown();
    }

    public void ShowAdAndDoubleWelcomeRewardFail(AdError error)
    {
        ShowAdFail(error);
        ResetContinueCountDown();
    }

    // ---- free force and resistance upgrades ----

    public void ShowAdForFreeForce()
    {
        var data = StageData();
        data["power"] = "Force";
        data["type"] = GetPowerUpFreeTypeForForce(currentCoins, timesDeadInStage);
        StartRewardVideo("Movie Reward Play_powerUp", data, ShowAdFail, ShowAdForFreePowerComplete);
    }

    public void ShowAdForFreePowerComplete(AdPlacement placement)
    {
        RewardCompleted(placement);
        timesDeadInStage = 0;
        RefreshFreePowerUpButtons();
        BuyUpdateForce(false);
        SendCompleted("powerUpForce");
    }

    public void ShowAdForFreeResistance()
    {
        var data = StageData();
        data["power"] = "Resistance";
        data["type"] = GetPowerUpFreeTypeForResistance(currentCoins, timesDeadInStage);
        StartRewardVideo("Movie Reward Play_powerUp", data, ShowAdFail, ShowAdForFreeResistanceComplete);
    }

    public void ShowAdForFreeResistanceComplete(AdPlacement placement)
    {
        RewardCompleted(placement);
        timesDeadInStage = 0;
        RefreshFreePowerUpButtons();
        BuyUpdateResistance(false);
        SendCompleted("powerUpResistance");
    }

    public string GetPowerUpFreeTypeForForce(int stageCoins, int deadInStageCount) =>
        IsGameOverOffer(deadInStageCount) && (updatesController?.GetNeccessaryCoinsForUpdateForce() ?? 0f) > stageCoins ? "gameOver" : "free";

    public string GetPowerUpFreeTypeForResistance(int stageCoins, int deadInStageCount) =>
        IsGameOverOffer(deadInStageCount) && (updatesController?.GetNeccessaryCoinsForUpdateResistance() ?? 0f) > stageCoins ? "gameOver" : "free";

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
        GiveFreeBall();
    }

    // ---- doubled welcome-back reward ----

    public void ShowAdAndDoubleWelcomeReward()
    {
        NoteWelcomeReward();
        StartRewardVideo("Movie Reward Play_doubleReward", new Dictionary<string, object> { ["hours"] = WelcomeElapsedHours() },
            ShowAdAndDoubleWelcomeRewardFail, ShowAdAndDoubleWelcomeRewardComplete);
    }

    public void ShowAdAndDoubleWelcomeRewardComplete(AdPlacement placement)
    {
        RewardCompleted(placement);
        SendCompleted("doubleReward");
        ShowDoubledWelcomeReward();
    }

    // ---- continue after a loss ----

    public void ShowAdAndContinue()
    {
        StartRewardVideo("Movie Reward Play_continue", StageAndWave(), ShowAdContinueFail, ShowAdAndContinueComplete, resetCountDownWhenMissing: true);
    }

    public void ShowAdAndContinueComplete(AdPlacement placement)
    {
        RewardCompleted(placement);
        SendCompleted("continue");
        flagUsedContinue = true;
        characterController?.ReduceEnemyForce(true);
        ShowPlayScreenAfterContinue();
        flagShowingTutorialTime = GeneralConstants.TutorialShowMinTime;
        flagShowingTutorial = true;
        characterController?.DisablePlayerEffect();
        ResetLevel();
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
        ShowCollectReward(stageCoins, ClampDouble(stageCoins));
    }

    /// <summary>Twice the coins, within the doubling's limit.</summary>
    protected static int ClampDouble(int coins) =>
        (int)Math.Clamp((long)coins * ADRewardCoinMultiplicate, 0L, ADRewardClearDoubleMaxLimit);

    // ---- home-screen offers ----

    public void ShowAdForDoubleCharacterSize()
    {
        StartRewardVideo("Movie Reward Play_doubleSize", StageData(), ShowAdFail, ShowAdForDoubleCharacterSizeComplete);
    }

    public void ShowAdForDoubleCharacterSizeComplete(AdPlacement placement)
    {
        RewardCompleted(placement);
        SendCompleted("doubleSize");
        HideHomeBonusButtons();
        HideDoubleSizeButton();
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
        HideHomeBonusButtons();
        flagCoinX2 = true;
        ShowPlayButtonDoubleCoin();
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
        HideHomeBonusButtons();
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
        HideHomeBonusButtons();
        ShowPlayerWings();
        lifeSaveCount += 1;
        RedrawCharacter();
        characterController?.StopInput();
    }

    // ---- retry after a loss ----

    public void ShowIntersitialAndRetryStageForNoThanks()
    {
        AnalyticsService.CustomEvent("Continue_noThanks", StageAndWave());
        ShowInterstitialAndRetryStage();
    }

    public void ShowInterstitialAndRetryStage()
    {
        characterController?.SetDoubleCharacterSize(false);
        characterController?.ReduceEnemyForce(false);
        RetryStage();
    }

    /// <summary>A new ball on the current stage (its size follows the doubled flag).</summary>
    protected void RedrawCharacter()
    {
        var sc = stageController;
        var stage = sc?.GetCurrentGameStage();
        if (sc != null && stage != null) characterController?.DrawCharacter(stage, sc.currentStageRadius);
    }

    // ---- the reward screens' parts ----

    protected virtual void ShowMessage(string titleKey, string messageKey) { }
    protected virtual void ResetContinueCountDown() { }
    protected virtual void RefreshFreePowerUpButtons() { }
    protected virtual void GiveFreeBall() { }
    protected virtual void NoteWelcomeReward() { }
    protected virtual int WelcomeElapsedHours() => 0;
    protected virtual void ShowDoubledWelcomeReward() { }
    protected virtual void ShowPlayScreenAfterContinue() { }
    protected virtual void ShowCollectReward(int coins, int doubled) { }
    protected virtual void HideHomeBonusButtons() { }
    protected virtual void HideDoubleSizeButton() { }
    protected virtual void ShowPlayButtonDoubleCoin() { }
    protected virtual void ShowPlayerWings() { }
}
