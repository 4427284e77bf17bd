/*
 * Switches the UI to the screen that follows a death or a cleared stage by turning nodes on and
 * off and writing their texts. ShowDeadScreen hides its three layouts and then shows one of them,
 * asking CanShowTutorial first. ShowCompleteScreen fills in the coins, has ShowCompleteScreenMap
 * draw the theme progress, picks at most one upgrade hint and lays out the panel with or without
 * the double offer. Button presses go to the game controller through BindDeadCompleteControls. The
 * state carried from one death to the next is the noThanksReveal routine and the stored flag that
 * the power-up hint was shown.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QvCore;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.UI;

// The two screens that end a stage: dead (power-up hint, continue count-down, retry) and stage complete
// (coins earned, theme progress, upgrade hint, double offer), and the collect window after doubling.
public sealed partial class UIController
{
    /// <summary>
    /// Seconds the continue count-down runs before its No Thanks button appears.
    /// </summary>
    public const float DeadScreenShowThanksButonTime = 1.5f;
    public const float DeadScreenContinueTimeOutTime = CountDownHelper.DeadScreenContinueTimeOutTime;
    public const int DeadScreenShowTutorialOverStage = 6;
    public const string StageIconPicturePath = "Textures/UI/StageSkin/IconStage";

    // Each theme's picture path is made once, not at every cleared stage.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> stageIconPaths = new(StringComparer.Ordinal);

    /// <summary>The library path of a theme's island picture.</summary>
    public static string StageIconPathOf(string theme) => stageIconPaths.GetOrAdd(theme, static t => StageIconPicturePath + t);

    // "0%" to "100%", made once.
    private static readonly string[] percentTexts = Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    /// <summary>
    /// Takes 0 to 100 from the table; a value outside it, such as 120 or -5, gets a new string
    /// instead of an index error.
    /// </summary>
    private static string PercentText(int percent) =>
        percent is >= 0 and <= 100 ? percentTexts[percent] : percent.ToString(CultureInfo.InvariantCulture) + "%";
    /// <summary>
    /// Each height belongs with the button position of the same suffix below; ShowCompleteScreen
    /// sets both together, so change them as pairs.
    /// </summary>
    public const float CompletePanelHeightWithDouble = 1080f, CompletePanelHeightWithoutDouble = 900f;
    public const float CompleteNoThanksYWithDouble = -450f, CompleteNoThanksYWithoutDouble = -280f;

    /// <summary>
    /// The latest pending reveal of the No Thanks button. It is not cleared when the routine ends,
    /// so non-null does not mean that it is still waiting.
    /// </summary>
    private Routine? noThanksReveal;

    /// <summary>
    /// UIButtonDoubleCoin and UIButtonNoThanks under UICompleteScreenRoot are looked up by the same
    /// names in ShowCompleteScreen, so renaming a node means changing both places. The No Thanks
    /// button there keeps this one action whichever caption it is given.
    /// </summary>
    private void BindDeadCompleteControls()
    {
        BindGame(UIDeadScreen, "UICountDown/UIButtonContinue", g => g.ShowAdAndContinue());
        BindGame(UIDeadScreen, "UICountDown/UIButtonNoThanks", g => g.ShowIntersitialAndRetryStageForNoThanks());
        BindGame(UIDeadScreen, "UIRetry/UIButtonRetryStage", g => g.ShowInterstitialAndRetryStage());
        BindGame(UIDeadScreen, "UITryPowerUp/UIButtonPowerUp", g => g.ShowPowerUpTutorial());
        BindGame(UICompleteScreenRoot, "UIButtonDoubleCoin", g => g.ShowAdAndDouble());
        BindGame(UICompleteScreenRoot, "UIButtonNoThanks", g => g.ContinueToNextStageWithOutDouble());
        BindGame(UICollectRewardRoot, "ButtonCollect", g => g.ContinueToNextStageAfterDouble());
    }

    // ---- dead ----

    public void ShowDeadScreen(StageController stageController, float totalCoins, bool usedContinue, bool canShowAd)
    {
        this.stageController = stageController;
        UIHomeScreen?.SetActive(false);
        UIPowerUpLayer?.SetActive(false);
        UIDeadScreen?.SetActive(true);
        UICompleteScreen?.SetActive(false);
        UIPlayScreen?.SetActive(false);
        UIStageStats?.SetActive(true);
        UIPlayerRank?.SetActive(false);
        HideThemeScreen();
        HideSkinScreen();
        // All three layouts go off first, because each path below turns on only its own and would
        // otherwise leave the one from an earlier death visible.
        UIDeadRetryLayout?.SetActive(false);
        UIDeadCountDownLayout?.SetActive(false);
        UIDeadTryPowerUpLayout?.SetActive(false);

        if (CanShowTutorial(stageController, totalCoins))
        {
            UIDeadTryPowerUpLayout?.SetActive(true);
            // Saved as soon as the hint is shown, whether or not the player follows it, so later
            // deaths fall through to the continue offer or retry.
            Settings.Save(SettingsKeys.SettingsTutorialShowed, 1);
            return;
        }
        bool geo = GeolocationAllowsAds();
        // A continue is offered only past wave 0, once the caller says none has been used, and
        // when an ad can be shown here; failing any one of these leads to retry.
        if (stageController.currentWave != 0 && !usedContinue && canShowAd && geo)
        {
            var layout = UIDeadCountDownLayout;
            layout?.SetActive(true);
            // A reveal left from a previous death would show No Thanks too early in this
            // count-down, so it is stopped before a new one starts.
            if (noThanksReveal != null) { StopRoutine(noThanksReveal); noThanksReveal = null; }
            layout?.Find("UIButtonContinue")?.SetActive(true);
            layout?.Find("CountDownCircle")?.SetActive(true);
            var noThanks = layout?.Find("UIButtonNoThanks");
            noThanks?.SetActive(false);
            layout?.GetComponent<CountDownHelper>()?.StartCount();
            if (noThanks != null) noThanksReveal = StartRoutine(ShowObjectAfterTime(DeadScreenShowThanksButonTime, noThanks));
            return;
        }
        UIDeadRetryLayout?.SetActive(true);
        // Only the two ad conditions are logged; both can read True when wave 0 or a used continue
        // led here.
        Log.Error("Can't show retry layer in dead screen: canShowAd: " + (canShowAd ? "True" : "False") + ". geolocation: " + (geo ? "True" : "False"));
        SetTextMeshTranslation(UIDeadScreen, "UIRetry/TextStageCompleted", "DeadRetryCompleted");
    }

    /// <summary>
    /// Only answers the question; ShowDeadScreen stores the flag. The stage test adds one first: a
    /// currentStage of 4 gives 5 and is refused, 5 gives 6 and passes. The force level must be
    /// exactly 1 and the coins must cover its next price, equality included.
    /// </summary>
    public bool CanShowTutorial(StageController stageController, float totalCoins)
    {
        if (Settings.LoadBool(SettingsKeys.SettingsTutorialShowed, false)) return false;
        if (stageController.currentStage + 1 <= 5) return false;
        if (updatesController == null) return false;
        if (updatesController.GetForceUpdate() != 1f) return false;
        return totalCoins >= updatesController.GetNeccessaryCoinsForUpdateForce();
    }

    /// <summary>
    /// Restarts the count only; the No Thanks button and its pending reveal stay as they are.
    /// </summary>
    public void ResetContinueCountDown() => UIDeadCountDownLayout?.GetComponent<CountDownHelper>()?.StartCount();

    /// <summary>
    /// Does nothing until run through StartRoutine, since the body is an iterator.
    /// </summary>
    public IEnumerator ShowObjectAfterTime(float waitTime, Node? element)
    {
        yield return new WaitSeconds(waitTime);
        element?.SetActive(true);
    }

    // ---- stage complete ----

    public void ShowCompleteScreen(ThemeController themeController, int currentStage, int stageCoins, int totalCoins, bool canShowAd, bool isSpecialBonusStage)
    {
        UIHomeScreen?.SetActive(false);
        UIPowerUpLayer?.SetActive(false);
        UIDeadScreen?.SetActive(false);
        UICompleteScreen?.SetActive(true);
        UIPlayScreen?.SetActive(false);
        UIStageStats?.SetActive(true);
        UIPlayerRank?.SetActive(false);
        HideThemeScreen();
        HideSkinScreen();

        if (UICompleteCoinText != null)
        {
            UICompleteCoinText.Text = "+" + Utils.GetTextWithDecimal(stageCoins, 2);
            // The final text is already in place, so a label without a RollingNumber still shows
            // the right amount.
            UICompleteCoinText.GetComponent<RollingNumber>()?.Roll(stageCoins, UICompleteCoinText.Text);
        }
        if (isSpecialBonusStage) WriteLive(UICompleteClearText, "CompleteSpecialBonusSubTitle");
        else WriteLive(UICompleteClearText, "CompleteClear", currentStage);
        ShowCompleteScreenMap(themeController, currentStage);

        UICompleteUpgradeInfoPower?.SetActive(false);
        UICompleteUpgradeInfoResistance?.SetActive(false);
        UICompleteUpgradeInfoCoin?.SetActive(false);
        if (updatesController != null)
        {
            // A hint appears for a price strictly between the total and the total plus twice the
            // stage's coins. With 100 and 30 the reach is 160: a price of 150 qualifies, 100 and
            // 160 do not. Force is tried first, then resistance, then coins.
            float total = totalCoins, reach = totalCoins + 2f * stageCoins;
            float force = updatesController.GetNeccessaryCoinsForUpdateForce();
            float resistance = updatesController.GetNeccessaryCoinsForUpdateResistance();
            float coin = updatesController.GetNeccessaryCoinsForUpdateCoins();
            if (force > total && force < reach) ShowUpgradeHint(UICompleteUpgradeInfoPower, force);
            else if (resistance > total && resistance < reach) ShowUpgradeHint(UICompleteUpgradeInfoResistance, resistance);
            else if (coin > total && coin < reach) ShowUpgradeHint(UICompleteUpgradeInfoCoin, coin);
        }

        var root = UICompleteScreenRoot;
        var panel = root?.Find("Panel")?.GetComponent<UiRect>();
        var doubleButton = root?.Find("UIButtonDoubleCoin");
        var noThanks = root?.Find("UIButtonNoThanks");
        if (canShowAd && GeolocationAllowsAds())
        {
            if (panel != null) panel.Height = CompletePanelHeightWithDouble;
            doubleButton?.SetActive(true);
            if (noThanks != null) noThanks.LocalPosition = new Vector3(noThanks.LocalPosition.X, CompleteNoThanksYWithDouble, 0f);
            WriteLive(UICompleteNoThanksText, "CompleteNoThanks");
        }
        else
        {
            doubleButton?.SetActive(false);
            if (panel != null) panel.Height = CompletePanelHeightWithoutDouble;
            if (noThanks != null) noThanks.LocalPosition = new Vector3(noThanks.LocalPosition.X, CompleteNoThanksYWithoutDouble, 0f);
            WriteLive(UICompleteNoThanksText, "CompleteCollect");
        }
        // Must stay after the branch above, which writes the same label in both cases; the bonus
        // caption replaces either one.
        if (isSpecialBonusStage) WriteLive(UICompleteNoThanksText, "CompleteSpecialBonusReturn");
    }

    /// <summary>
    /// With a missing node nothing is shown, and the caller does not go on to the next upgrade.
    /// </summary>
    private void ShowUpgradeHint(Node? hint, float price)
    {
        if (hint == null) return;
        hint.SetActive(true);
        SetTextMesh(hint, "Root/TextCoinNumber", Utils.GetTextWithDecimal(price, 2));
    }

    public void ShowCompleteScreenMap(ThemeController themeController, int currentStage)
    {
        var library = UiSpriteLibrary.Of(Engine);
        // Both pictures must be registered before SetPicture looks them up.
        EnsureStageIcon(library, themeController, themeController.currentTheme);
        EnsureStageIcon(library, themeController, themeController.GetNextTheme());
        SetPicture(UICompleteCurrentStageImage, library, StageIconPathOf(themeController.currentTheme));
        SetPicture(UICompleteNextStageImage, library, StageIconPathOf(themeController.GetNextTheme()));
        var data = themeController.GetThemeData();
        // Missing theme data takes the same path as an end of -1: an empty bar and a dash.
        int from = data?.fromStage ?? 0, to = data?.toStage ?? -1;
        if (to == -1)
        {
            if (UICompleteProgressBar != null) UICompleteProgressBar.LocalScale = new Vector3(0f, 1f, 1f);
            if (UICompleteProgressNumberText != null) UICompleteProgressNumberText.Text = "-";
            return;
        }
        if (to <= from)
        {
            // A one-stage theme would divide by zero: it is simply done.
            if (UICompleteProgressBar != null) UICompleteProgressBar.LocalScale = Vector3.One;
            if (UICompleteProgressNumberText != null) UICompleteProgressNumberText.Text = "100%";
            return;
        }
        // From 10 to 20, stage 13 gives 0.3 of the bar. Nothing clamps the value, so the bar fits
        // its track only while currentStage lies within the theme's range.
        float fraction = (currentStage - from) / (float)(to - from);
        if (UICompleteProgressBar != null) UICompleteProgressBar.LocalScale = new Vector3(fraction, 1f, 1f);
        if (UICompleteProgressNumberText != null)
            UICompleteProgressNumberText.Text = PercentText(Utils.PercentRound(currentStage - from, to - from));
    }

    /// <summary>A theme's island picture is painted from its palette the first time it is needed.</summary>
    private static void EnsureStageIcon(UiSpriteLibrary library, ThemeController themes, string theme)
    {
        // An empty name, a picture already registered or a theme without a palette leaves the
        // library unchanged.
        if (string.IsNullOrEmpty(theme) || library.Get(StageIconPathOf(theme)) != null) return;
        var palette = themes.GetThemeData(theme)?.palette;
        if (palette == null) return;
        library.Register(StageIconPathOf(theme), Art.ScreenArt.Get().StageIcon(theme, palette.top, palette.rim, palette.under, palette.deco));
    }

    private static void SetPicture(UiImage? image, UiSpriteLibrary library, string path)
    {
        // When the library has no picture, the image keeps its previous sprite and a warning is
        // logged.
        if (image == null) return;
        var picture = library.Get(path);
        if (picture != null) image.Sprite = picture;
        else Log.Warning("[Vortigo] No picture " + path);
    }

    /// <summary>
    /// Both amounts are shown as passed in; nothing is added or doubled here. The texts are written
    /// before the window opens.
    /// </summary>
    public void ShowCollectRewardScreen(int previousMoney, int earnedMoney)
    {
        SetTextMesh(UICollectRewardRoot, "PanelInside/TextCurrentCoin", Utils.GetTextWithDecimal(previousMoney, 2));
        SetTextMesh(UICollectRewardRoot, "PanelInside/TextDoubledCoin", Utils.GetTextWithDecimal(earnedMoney, 2));
        UICollectRewardWindow?.SetActive(true);
    }

    public void HideCollectRewardScreen() => UICollectRewardWindow?.SetActive(false);
}
