/*
 * Drives the title screen part of the UI controller. BindHomeControls connects the buttons, and
 * ShowHomeScreen swaps the visible layers, refreshes rank and power-ups, starts the short wait
 * before the play button and last of all picks the bonus offers. StageController.currentStage
 * counts from zero, while n is the number the player sees, so check which one a rule uses before
 * changing it. Nodes are reached through null checks, so a missing one is skipped without an
 * error. The options list and the rank badge remember what they last showed, which lets them
 * toggle or skip repeated work.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QvCore;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;
using Vortigo.Engine.UI;
using Vortigo.Game;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.UI;

// The home screen: play button and stage line, bonus-video offers, skin/theme buttons, options list, rank badge.
public sealed partial class UIController
{
    public const float HomeScreenShowPlayButtonTime = 0.25f;
    /// <summary>
    /// Compared with the zero-based currentStage by a strict greater-than: 40 still hides the
    /// button, and 41, shown to the player as stage 42, is the first to show it.
    /// </summary>
    public const int ShowThemeButtonAfterStage = 40;
    public const float ThemeButtonShownX = -376.5f;
    /// <summary>
    /// Counts bonus stages, not stages; it is multiplied by GeneralConstants.BonusStageEachStages
    /// before use.
    /// </summary>
    public const int ADRewardHomeDoubleCoinEachBonusLevels = 3;
    /// <summary>
    /// A roll below this gives the life saver, any other roll the double size.
    /// </summary>
    public const int ADRewardHomeShowLifeSaverPercent = 20;
    /// <summary>
    /// Interval for the double-size offer on a stage without deaths; the life saver takes no part
    /// in that check.
    /// </summary>
    public const int ADRewardHomeShowSuperBallOrLifeSaverEachLevels = 3;
    /// <summary>
    /// Used as a divisor, not as a minimum: zero-based stages 5, 10, 15 and so on qualify.
    /// </summary>
    public const int ADRewardHomeSpecialBonusStageFromLevel = 5;
    public const string OpenOptionListState = "OpenOptionListNoAD";
    public const string CloseOptionListState = "CloseOptionListNoAD";
    public const string PlayerRankPicturePath = "Textures/UI/PlayerRank/";

    /// <summary>
    /// Flips as soon as the open or close animation is started, so it tells the wanted state, not
    /// how far the animation has come.
    /// </summary>
    public bool isOptionsVisible;
    /// <summary>
    /// Gates only the player's toggle; HideOptions closes the list whatever this says.
    /// </summary>
    public bool canShowOptions;

    private void BindHomeControls()
    {
        var home = UIHomeScreen;
        BindGame(home, "UITitle/Play/ButtonPlay", g => g.StartPlay());
        BindGame(home, "UIButtonDoubleCoin/Root/ButtonDoubleCoin", g => g.ShowAdAndDoubleStartCoins());
        BindGame(home, "UIButtonDoubleSize/Root/ButtonDoubleSize", g => g.ShowAdForDoubleCharacterSize());
        BindGame(home, "UIButtonLifeSaver/Root/ButtonLifeSaver", g => g.ShowAdForLifeSave());
        BindGame(home, "UIButtonBonusStage/Root/ButtonSpecialBonus", g => g.ShowAdAndGoSpecialBonusStage());
        BindGame(home, "UISkinAndOption/ButtonSkin", g => g.ShowSkinsLayer());
        BindGame(home, "UISkinAndOption/ButtonTheme", g => g.ShowThemeLayer());
        Bind(home, "UISkinAndOption/ButtonOption", ShowHideOptions);
        const string list = "UISkinAndOption/UIOptionList/";
        // The On and Off buttons share one toggle, because SetVibration and SetSound leave just
        // one collider of each pair enabled.
        Bind(home, list + "ButtonVibrationSet/ButtonVibrationOn", ToggleVibrationSetting);
        Bind(home, list + "ButtonVibrationSet/ButtonVibrationOff", ToggleVibrationSetting);
        Bind(home, list + "ButtonSoundSet/ButtonSoundOn", ToggleSoundSetting);
        Bind(home, list + "ButtonSoundSet/ButtonSoundOff", ToggleSoundSetting);
    }

    /// <summary>
    /// Call this on each return to the title screen. The play button and stage line are hidden here
    /// and come back together after HomeScreenShowPlayButtonTime, so nothing later in the method
    /// may count on them being visible.
    /// </summary>
    public void ShowHomeScreen(StageController stageController, int playerCoins, int deadInStageCount, bool isBonusStage, bool canShowAd, bool isSpecialBonusStageUsed)
    {
        this.stageController = stageController;
        int n = stageController.currentStage + 1;
        ShowThemeButton(stageController);
        UIHomeButtonPlay?.SetActive(false);
        UIHomeScreen?.SetActive(true);
        UIPowerUpLayer?.SetActive(true);
        UIDeadScreen?.SetActive(false);
        UICompleteScreen?.SetActive(false);
        UIPlayScreen?.SetActive(false);
        UIStageStats?.SetActive(false);
        UIHomeCurrentStage?.SetActive(false);
        UIPlayerRank?.SetActive(true);
        HideThemeScreen();
        HideSkinScreen();
        UpdatePlayerRank();
        SetPowerUpFreeVisibility(n, playerCoins, deadInStageCount, canShowAd);
        (playButtonStep ??= new TimedStep(this, ShowPlayButtonNow, ShowPlayButtonAfterTime)).Start(HomeScreenShowPlayButtonTime);
        ShowPowerUpButtons(n);
        if (CanShowSkinTutorial(stageController)) ShowSkinTutorial();
        HideHomePlayButtonDoubleCoin();
        ShowHomeBonusButtons(stageController, playerCoins, deadInStageCount, isBonusStage, canShowAd, isSpecialBonusStageUsed);
    }

    // Every retry shows the home screen: its delayed play button reuses one routine and wait.
    private TimedStep? playButtonStep;

    /// <summary>
    /// The waiting form of ShowPlayButtonNow; both are handed to the TimedStep, so the reveal
    /// itself is written once.
    /// </summary>
    private IEnumerator ShowPlayButtonAfterTime(float wait)
    {
        yield return WaitSeconds.Of(wait);
        ShowPlayButtonNow();
    }

    private void ShowPlayButtonNow()
    {
        UIHomeButtonPlay?.SetActive(true);
        UIHomeCurrentStage?.SetActive(true);
    }

    /// <summary>
    /// Without a geolocation service ads count as allowed; only a service that answers no blocks
    /// them.
    /// </summary>
    private bool GeolocationAllowsAds() => geolocationService == null || geolocationService.CanShowAD();

    /// <summary>
    /// Clears all four offers, then walks through exclusive cases in order: bonus stage, special
    /// bonus stage, retry after a death, first attempt. The first case that fits returns, so a
    /// bonus stage never reaches the death rules. With no ad to show, the offers simply stay
    /// hidden.
    /// </summary>
    public void ShowHomeBonusButtons(StageController stageController, int playerCoins, int deadInStageCount, bool isBonusStage, bool canShowAd, bool isSpecialBonusStageUsed)
    {
        HideHomeBonusButtons();
        if (!canShowAd || !GeolocationAllowsAds()) return;
        int s = stageController.currentStage;
        int n = s + 1;
        if (isBonusStage)
        {
            // If bonus stages came every 5 stages, the divisor would be 15 and the offer would
            // appear on stages 15, 30 and 45.
            if (n % (ADRewardHomeDoubleCoinEachBonusLevels * GeneralConstants.BonusStageEachStages) == 0) ShowHomeDoubleCoin();
            return;
        }
        if (stageController.flagInSpecialBonusStage)
        {
            ShowHomeDoubleCoin();
            return;
        }
        if (deadInStageCount > 0)
        {
            // The special stage is offered after a death only when neither upgrade is affordable.
            // The comparison is strict, so holding exactly the price of one upgrade already counts
            // as affordable and drops the offer. It can appear together with one of the offers
            // below.
            if (updatesController != null
                && updatesController.GetNeccessaryCoinsForUpdateForce() > playerCoins
                && updatesController.GetNeccessaryCoinsForUpdateResistance() > playerCoins
                && n >= 6 && !isSpecialBonusStageUsed)
                ShowHomeBonusStage();
            // Only odd death counts roll for an offer: the first, third and fifth death do, the
            // second and fourth do not.
            if (deadInStageCount % 2 == 1)
            {
                int r = Utils.GetRandom(0, 100);
                if (r >= ADRewardHomeShowLifeSaverPercent) ShowHomeDoubleSize();
                else ShowHomeLifeSaver();
            }
            return;
        }
        // Needed because zero divides evenly by everything: on the first stage s is 0 and both
        // checks below would pass.
        if (n < 2) return;
        // The two checks are independent, so s = 15 (stage 16) can show both offers, while s = 3
        // shows only the double size.
        if (s % ADRewardHomeShowSuperBallOrLifeSaverEachLevels == 0) ShowHomeDoubleSize();
        if (s % ADRewardHomeSpecialBonusStageFromLevel == 0 && !isSpecialBonusStageUsed) ShowHomeBonusStage();
    }

    public void HideHomeBonusButtons()
    {
        HideHomeDoubleCoin();
        HideHomeDoubleSize();
        HideHomeLifeSaver();
        HideHomeBonusStage();
    }

    public void ShowHomeDoubleCoin() => UIHomeButtonDoubleCoin?.SetActive(true);
    public void HideHomeDoubleCoin() => UIHomeButtonDoubleCoin?.SetActive(false);
    public void ShowHomeDoubleSize() => UIHomeButtonDoubleSize?.SetActive(true);
    public void HideHomeDoubleSize() => UIHomeButtonDoubleSize?.SetActive(false);
    public void ShowHomeLifeSaver() => UIHomeButtonLifeSaver?.SetActive(true);
    public void HideHomeLifeSaver() => UIHomeButtonLifeSaver?.SetActive(false);
    public void ShowHomeBonusStage() => UIHomeButtonBonusStage?.SetActive(true);
    public void HideHomeBonusStage() => UIHomeButtonBonusStage?.SetActive(false);

    /// <summary>
    /// Acts on UIButtonHomeDoubleSize, a different field from the UIHomeButtonDoubleSize used by
    /// the offers above.
    /// </summary>
    public void ShowDoubleSizeButton(bool visible) => UIButtonHomeDoubleSize?.SetActive(visible);

    /// <summary>
    /// ShowHomeScreen hides this button, so call this after it, not before.
    /// </summary>
    public void ShowHomePlayButtonDoubleCoin() => UIHomeButtonPlayDoubleCoin?.SetActive(true);
    public void HideHomePlayButtonDoubleCoin() => UIHomeButtonPlayDoubleCoin?.SetActive(false);

    public void ShowThemeButton(StageController stageController)
    {
        bool show = stageController.currentStage > ShowThemeButtonAfterStage;
        UIOptionThemeButton?.SetActive(show);
        if (show && UIOptionThemeButton != null)
        {
            // Only X is pinned; Y and Z keep the values the layout gave them.
            var p = UIOptionThemeButton.LocalPosition;
            UIOptionThemeButton.LocalPosition = new Vector3(ThemeButtonShownX, p.Y, p.Z);
        }
    }

    public void ShowNotificationBallSkin(bool show) => UIHomeScreen?.Find("UISkinAndOption/ButtonSkin/Notification")?.SetActive(show);

    // ---- options list ----

    public void ShowHideOptions()
    {
        if (!canShowOptions) return;
        bool wasOpen = isOptionsVisible;
        isOptionsVisible = !isOptionsVisible;
        UIOptionListAnimator?.Play(wasOpen ? CloseOptionListState : OpenOptionListState);
    }

    /// <summary>
    /// Without force a closed list is left alone, so its closing animation is not replayed. With
    /// force the closed state is played even if the list already counts as closed.
    /// </summary>
    public void HideOptions(bool force)
    {
        if (!force && !isOptionsVisible) return;
        isOptionsVisible = false;
        UIOptionListAnimator?.Play(CloseOptionListState);
    }

    /// <summary>
    /// Image and collider of each side change together, so only the button the player sees takes
    /// the press. The setting is then passed on to the service, with saveToo telling it whether to
    /// store the choice; without a service only the buttons change.
    /// </summary>
    public void SetVibration(bool enable, bool saveToo)
    {
        UIButtonVibrationImageOn?.SetActive(enable);
        if (UIButtonVibrationColliderOn != null) UIButtonVibrationColliderOn.Enabled = enable;
        UIButtonVibrationImageOff?.SetActive(!enable);
        if (UIButtonVibrationColliderOff != null) UIButtonVibrationColliderOff.Enabled = !enable;
        gameSettingService?.SetVibration(enable, saveToo);
    }

    /// <summary>
    /// Works like SetVibration, but one button pair governs both music and effects, so the two are
    /// set to the same value here.
    /// </summary>
    public void SetSound(bool enable, bool saveToo)
    {
        UIButtonSoundImageOn?.SetActive(enable);
        if (UIButtonSoundColliderOn != null) UIButtonSoundColliderOn.Enabled = enable;
        UIButtonSoundImageOff?.SetActive(!enable);
        if (UIButtonSoundColliderOff != null) UIButtonSoundColliderOff.Enabled = !enable;
        gameSettingService?.EnableMusic(enable, saveToo);
        gameSettingService?.EnableSfx(enable, saveToo);
    }

    /// <summary>
    /// Flips what the service reports; without a service the visible On image serves as the current
    /// state.
    /// </summary>
    public void ToggleVibrationSetting() => SetVibration(!(gameSettingService?.IsVibrationActive() ?? Showing(UIButtonVibrationImageOn)), true);

    /// <summary>
    /// The music flag stands for the whole sound setting, and effects follow it through SetSound.
    /// </summary>
    public void ToggleSoundSetting() => SetSound(!(gameSettingService?.IsMusicEnabled() ?? Showing(UIButtonSoundImageOn)), true);

    // ---- rank badge ----

    private int shownRank = -1;
    private string shownRankClass = "";

    /// <summary>
    /// Picture and metal frames are set on each call, while the text is rewritten only if rank,
    /// class or language differs from what was last shown. Without updatesController there is no
    /// rank to work out, so the badge stays as it is.
    /// </summary>
    public void UpdatePlayerRank()
    {
        if (updatesController == null) return;
        var (rank, className, iconName) = RankUtils.GetClassAndIconRank(updatesController);
        if (UIPlayerRankImage != null)
        {
            var picture = Art.ScreenArt.Of(Engine).Rank(UiSpriteLibrary.Of(Engine), iconName);
            if (picture != null) UIPlayerRankImage.Sprite = picture;
            else Log.Warning("[Vortigo] No rank picture " + PlayerRankPicturePath + iconName);
        }
        UIPlayerRankBronze?.SetActive(className == RankUtils.LevelBronze);
        UIPlayerRankSilver?.SetActive(className == RankUtils.LevelSilver);
        UIPlayerRankGold?.SetActive(className == RankUtils.LevelGold);
        // The translated text only changes with the rank (or a language change, which resets the cache).
        if (rank == shownRank && className == shownRankClass && rankTextLocale == TranslationService.GetLocale()) return;
        shownRank = rank;
        shownRankClass = className;
        rankTextLocale = TranslationService.GetLocale();
        var text = translationService.GetText("PlayerRankText", rank);
        // All three frames get the text, so whichever one is active carries the current rank.
        SetLabel(UIPlayerRankBronze, text);
        SetLabel(UIPlayerRankSilver, text);
        SetLabel(UIPlayerRankGold, text);
    }

    private string rankTextLocale = "";

    private static void SetLabel(Node? element, string text)
    {
        var l = LabelOf(element);
        if (l != null) l.Text = text;
    }

    /// <summary>The layout is built for tall windows already; nothing moves.</summary>
    public void ReorderUIForNotch() { }

    /// <summary>
    /// Invariant culture keeps stage numbers independent of the system's regional format.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
