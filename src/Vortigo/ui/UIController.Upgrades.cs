/*
 * Runs the upgrade panel: which tabs a stage opens, when free upgrades are offered, and what the
 * prices, levels and gauges show. BindUpgradeControls connects the clicks during Awake, once the
 * elements have been looked up. DrawUpdates repaints the panel from updatesController, which is
 * null until SetUpdatesController has run. A Start...Animation call puts a gauge at its old value
 * and raises a flag; UpdateGaugeAnimations, called from Update, then steps it until StepGauge
 * reports the end. While a flag is up, DrawUpdates leaves that level and gauge alone, so the two
 * do not write over each other.
 */
using System.Globalization;
using QvCore;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.UI;

// The upgrade panel of the home screen: which tabs exist, the free-upgrade offers, prices, levels, gauges.
public sealed partial class UIController
{
    /// <summary>
    /// The three unlock stages must stay in ascending order, because ShowPowerUpButtons tests them
    /// one after another and returns at the first one not yet reached.
    /// </summary>
    public const int PowerUpShowPowerFromStage = 6;
    public const int PowerUpShowResistanceFromStage = 8;
    public const int PowerUpShowCoinFromStage = 12;
    /// <summary>
    /// Together with the step below, this puts the offers at 2, 4, 6... deaths in a stage; 0, 1 and
    /// 3 deaths give none.
    /// </summary>
    public const int ADRewardPowerUpShowMinDeads = 2;
    public const int ADRewardPowerUpShowEachDeads = 2;
    /// <summary>
    /// Stages divisible by this number, such as 8, 16 and 24, bring both free offers whatever the
    /// deaths or prices.
    /// </summary>
    public const int ADRewardPowerUpLuckyLevelsEach = 8;
    public const float UIEffectGaugeUpdateAnimationTime = 0.4f;

    /// <summary>
    /// The last stage whose lucky offer was shown. Awake loads it from the settings (0 when nothing
    /// is saved), so a restart does not bring the same offer back.
    /// </summary>
    public int powerUpADLastStageShowed;
    /// <summary>
    /// True from the start of a gauge animation until its last step; DrawUpdates reads these to
    /// know who owns the level labels and the gauge.
    /// </summary>
    public bool flagUpdateForceAnimation, flagUpdateResistanceAnimation;
    /// <summary>
    /// Both ends are percentages of the bar, not widths. StartGauge turns a target of 0 into 100.
    /// </summary>
    public float updateForceAnimationFromPercent, updateForceAnimationToPercent;
    public float updateResistanceAnimationFromPercent, updateResistanceAnimationToPercent;
    public int updateForceAnimationToLevel, updateResistanceAnimationToLevel;
    public float updateForceAnimationCurrentAnimationTime, updateResistanceAnimationCurrentAnimationTime;

    /// <summary>
    /// The paths must match the scene's node names letter for letter, "Resistence" included. A path
    /// without a button ends up in the unbound list that BindControls logs. The game controller and
    /// the tab controller are read at the moment of the click, so neither has to exist when this
    /// runs.
    /// </summary>
    private void BindUpgradeControls()
    {
        var p = UIPowerUpLayerRoot;
        BindGame(p, "UpgradePower/ButtonUpgrade", g => g.BuyUpdateForce(true));
        BindGame(p, "UpgradeResistence/ButtonUpgrade", g => g.BuyUpdateResistance(true));
        BindGame(p, "UpgradeCoin/ButtonUpgrade", g => g.BuyUpdateCoins());
        BindGame(p, "UpgradePower/UIButtonFreeUpgrade/Root/ButtonFreeUpgrade", g => g.ShowAdForFreeForce());
        BindGame(p, "UpgradeResistence/UIButtonFreeUpgrade/Root/ButtonFreeUpgrade", g => g.ShowAdForFreeResistance());
        Bind(p, "TabPower", () => upgradeTabController?.ShowPowerTab());
        Bind(p, "TabResistence", () => upgradeTabController?.ShowResistenceTab());
        Bind(p, "TabCoin", () => upgradeTabController?.ShowCoinTab());
    }

    /// <summary>
    /// Reveals the tabs step by step. Stage 5 hides the panel, 6 and 7 show power alone, 8 to 11
    /// add resistance, and 12 onwards adds coins. A page is selected only on the exact stage that
    /// unlocks it, so on stage 9, for example, the page the player had open stays open.
    /// </summary>
    public void ShowPowerUpButtons(int currentStage)
    {
        int n = currentStage;
        if (n < PowerUpShowPowerFromStage)
        {
            UIPowerUpLayer?.SetActive(false);
            return;
        }
        UIPowerUpLayer?.SetActive(true);
        var root = UIPowerUpLayerRoot;
        var tabPower = root?.Find("TabPower");
        var tabResistence = root?.Find("TabResistence");
        var tabCoin = root?.Find("TabCoin");
        // All three go off first, so the early returns below leave the tabs that are still locked
        // hidden.
        tabPower?.SetActive(false);
        tabResistence?.SetActive(false);
        tabCoin?.SetActive(false);
        tabPower?.SetActive(true);
        if (n == PowerUpShowPowerFromStage) { upgradeTabController?.ShowPowerTab(); return; }
        if (n < PowerUpShowResistanceFromStage) return;
        tabResistence?.SetActive(true);
        if (n == PowerUpShowResistanceFromStage) { upgradeTabController?.ShowResistenceTab(); return; }
        if (n < PowerUpShowCoinFromStage) return;
        tabCoin?.SetActive(true);
        if (n == PowerUpShowCoinFromStage) upgradeTabController?.ShowCoinTab();
    }

    /// <summary>
    /// Decides both free buttons from scratch on each call: without an ad to show, both are hidden.
    /// The lucky stage rule comes second because it overrides the result of the deaths rule.
    /// </summary>
    public void SetPowerUpFreeVisibility(int currentStage, int stageCoins, int deadInStageCount, bool canShowAd)
    {
        bool freeForce = false, freeResistance = false;
        if (canShowAd)
        {
            if (deadInStageCount >= ADRewardPowerUpShowMinDeads && deadInStageCount % ADRewardPowerUpShowEachDeads == 0 && updatesController != null)
            {
                // An offer appears only when the upgrade costs more than stageCoins. With a price
                // of 50, 49 coins bring the offer and 50 do not.
                freeForce = updatesController.GetNeccessaryCoinsForUpdateForce() > stageCoins;
                freeResistance = updatesController.GetNeccessaryCoinsForUpdateResistance() > stageCoins;
            }
            if (currentStage % ADRewardPowerUpLuckyLevelsEach == 0 && powerUpADLastStageShowed < currentStage)
            {
                // Recorded and saved at once, so a later call for the same stage falls back to the
                // deaths rule.
                powerUpADLastStageShowed = currentStage;
                Settings.Save(SettingsKeys.SettingsLastStageShowFreePowerUp, currentStage);
                freeForce = true;
                freeResistance = true;
            }
        }
        UIPowerUpPowerFreeButton?.SetActive(freeForce);
        UIPowerUpResistanceFreeButton?.SetActive(freeResistance);
    }

    /// <summary>
    /// Repaints levels, gauges, prices, skin bonuses and button states in one go. Without an
    /// updates controller it changes nothing.
    /// </summary>
    public void DrawUpdates(int currentCoins, Skin? skinData)
    {
        var u = updatesController;
        if (u == null) return;
        // A running animation still shows the old level; writing the new one here would jump ahead
        // of it.
        if (!flagUpdateForceAnimation)
        {
            var (level, percent) = u.GetForceLevels();
            SetText(UIPowerUpPowerCurrentLevel, level);
            SetText(UIPowerUpPowerNextLevel, level + 1);
            SetWidth(UIPowerUpPowerPercent, UIPowerUpPowerPercentParentWidth * percent / 100);
        }
        // The price sits outside the check above, so it changes at once even while the gauge is
        // still moving.
        SetCoins(UIPowerUpPowerNeedNumber, u.GetNeccessaryCoinsForUpdateForce());
        Buff(UIPowerUpPowerBuffNumber, skinData?.increaseForce ?? 0f, "");

        if (!flagUpdateResistanceAnimation)
        {
            var (level, percent) = u.GetResistanceLevels();
            SetText(UIPowerUpResistanceCurrentLevel, level);
            SetText(UIPowerUpResistanceNextLevel, level + 1);
            SetWidth(UIPowerUpResistancePercent, UIPowerUpResistancePercentParentWidth * percent / 100);
        }
        SetCoins(UIPowerUpResistanceNeedNumber, u.GetNeccessaryCoinsForUpdateResistance());
        Buff(UIPowerUpResistanceBuffNumber, skinData?.increaseResistance ?? 0f, "");

        if (UIPowerUpCoinNumber != null) UIPowerUpCoinNumber.Text = u.GetUpdateCoinsPercent().ToString(CultureInfo.InvariantCulture) + "%";
        SetCoins(UIPowerUpCoinNeedNumber, u.GetNeccessaryCoinsForUpdateCoins());
        Buff(UIPowerUpCoinBuffNumber, skinData?.increaseCoins ?? 0f, "%");

        // The price of the next skin is refreshed here too, since it comes from the same
        // controller and the same purchases of coins affect its button.
        SetCoins(UISkinBuyButtonText, u.GetNeccessaryCoinsForNewSkin());
        UpdatePowerUpButtons(currentCoins);
        UpdateBuySkinButton(currentCoins);
    }

    private static void SetText(UiLabel? label, int value)
    {
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetCoins(UiLabel? label, float coins)
    {
        if (label != null) label.Text = Utils.GetTextWithDecimal(coins, 2);
    }

    /// <summary>
    /// Sizes a gauge through its UiRect; a missing element or rect is skipped.
    /// </summary>
    private static void SetWidth(Node? element, float width)
    {
        var r = element?.GetComponent<UiRect>();
        if (r != null) r.Width = width;
    }

    /// <summary>
    /// Shows a skin's bonus as "+5" or "+5%" and hides the whole element when the bonus is zero or
    /// negative, as it is when no skin data is given.
    /// </summary>
    private static void Buff(Node? element, float amount, string unit)
    {
        if (element == null) return;
        bool show = amount > 0f;
        element.SetActive(show);
        if (show) SetLabel(element, "+" + amount.ToString(CultureInfo.InvariantCulture) + unit);
    }

    /// <summary>
    /// The comparison is strict, so a player holding exactly the price can buy.
    /// </summary>
    public void UpdatePowerUpButtons(float currentCoins)
    {
        var u = updatesController;
        if (u == null) return;
        UpdatePowerUpForceButton(currentCoins < u.GetNeccessaryCoinsForUpdateForce());
        UpdatePowerUpResistenceButton(currentCoins < u.GetNeccessaryCoinsForUpdateResistance());
        UpdatePowerUpCoinButton(currentCoins < u.GetNeccessaryCoinsForUpdateCoins());
    }

    /// <summary>
    /// This and the two below pass the state on to the UpgradeButton component and do nothing when
    /// the button or the component is missing.
    /// </summary>
    public void UpdatePowerUpForceButton(bool insufficientCoins) => UIPowerUpPowerButton?.GetComponent<UpgradeButton>()?.SetInsufficientCoins(insufficientCoins);
    public void UpdatePowerUpResistenceButton(bool insufficientCoins) => UIPowerUpResistanceButton?.GetComponent<UpgradeButton>()?.SetInsufficientCoins(insufficientCoins);
    public void UpdatePowerUpCoinButton(bool insufficientCoins) => UIPowerUpCoinButton?.GetComponent<UpgradeButton>()?.SetInsufficientCoins(insufficientCoins);

    // ---- gauge animations ----

    public void StartUpdateForceAnimation(int fromLevel, int toLevel, float fromPercent, float toPercent) =>
        flagUpdateForceAnimation = StartGauge(fromLevel, toLevel, fromPercent, toPercent, UIPowerUpPowerCurrentLevel, UIPowerUpPowerNextLevel,
            UIPowerUpPowerPercent, UIPowerUpPowerPercentParentWidth, out updateForceAnimationToLevel, out updateForceAnimationFromPercent,
            out updateForceAnimationCurrentAnimationTime, out updateForceAnimationToPercent);

    /// <summary>
    /// The out arguments write straight into the resistance fields, which lets StartGauge serve
    /// both gauges. Starting again during a run restarts the clock from the new values.
    /// </summary>
    public void StartUpdateResistanceAnimation(int fromLevel, int toLevel, float fromPercent, float toPercent) =>
        flagUpdateResistanceAnimation = StartGauge(fromLevel, toLevel, fromPercent, toPercent, UIPowerUpResistanceCurrentLevel, UIPowerUpResistanceNextLevel,
            UIPowerUpResistancePercent, UIPowerUpResistancePercentParentWidth, out updateResistanceAnimationToLevel, out updateResistanceAnimationFromPercent,
            out updateResistanceAnimationCurrentAnimationTime, out updateResistanceAnimationToPercent);

    /// <summary>Shows where a purchase starts from; a purchase that completed a level first fills the gauge.</summary>
    private static bool StartGauge(int fromLevel, int toLevel, float fromPercent, float toPercent, UiLabel? current, UiLabel? next, Node? gauge, int parentWidth,
        out int animationToLevel, out float animationFromPercent, out float clock, out float animationToPercent)
    {
        // The labels keep the old level for the whole run; StepGauge writes the new one at the
        // end.
        SetText(current, fromLevel);
        SetText(next, fromLevel + 1);
        SetWidth(gauge, parentWidth * fromPercent / 100f);
        animationToLevel = toLevel;
        animationFromPercent = fromPercent;
        clock = 0f;
        // A target of 0 means the level was just completed. Going from 80 to 0 would run the bar
        // backwards, so it fills from 80 to 100 and StepGauge empties it afterwards.
        animationToPercent = toPercent == 0f ? 100f : toPercent;
        return true;
    }

    public bool IsShowingForceAnimation() => flagUpdateForceAnimation;
    public bool IsShowingResistanceAnimation() => flagUpdateResistanceAnimation;

    /// <summary>
    /// Each gauge has its own flag and clock, so both can run at once. The value StepGauge returns
    /// becomes the flag, which ends the animation.
    /// </summary>
    private void UpdateGaugeAnimations()
    {
        if (flagUpdateForceAnimation)
            flagUpdateForceAnimation = StepGauge(ref updateForceAnimationCurrentAnimationTime, updateForceAnimationFromPercent, updateForceAnimationToPercent,
                updateForceAnimationToLevel, UIPowerUpPowerPercent, UIPowerUpPowerPercentParentWidth, UIPowerUpPowerCurrentLevel, UIPowerUpPowerNextLevel);
        if (flagUpdateResistanceAnimation)
            flagUpdateResistanceAnimation = StepGauge(ref updateResistanceAnimationCurrentAnimationTime, updateResistanceAnimationFromPercent, updateResistanceAnimationToPercent,
                updateResistanceAnimationToLevel, UIPowerUpResistancePercent, UIPowerUpResistancePercentParentWidth, UIPowerUpResistanceCurrentLevel, UIPowerUpResistanceNextLevel);
    }

    /// <summary>One frame of a gauge animation; false once it has ended.</summary>
    private bool StepGauge(ref float clock, float fromPercent, float toPercent, int toLevel, Node? gauge, int parentWidth, UiLabel? current, UiLabel? next)
    {
        clock += Time.FixedDeltaTime / UIEffectGaugeUpdateAnimationTime;
        // Clamped, so a last step that overshoots the end cannot push the bar past its target.
        float t = Math.Clamp(clock / UIEffectGaugeUpdateAnimationTime, 0f, 1f);
        float p = fromPercent + (toPercent - fromPercent) * t;
        // The percentage is cut to a whole number and the division is between integers. Going from
        // 20 to 60 at t = 0.5 on a bar 150 wide gives 40 percent, or a width of 60.
        SetWidth(gauge, parentWidth * (int)p / 100);
        if (clock < UIEffectGaugeUpdateAnimationTime) return true;
        clock = 0f;
        float final = toPercent;
        // A full bar means a level was gained: play the effect on the character and let the new
        // level start from an empty bar.
        if (final == 100f)
        {
            characterController?.ShowUpdateEffect();
            final = 0f;
        }
        SetText(current, toLevel);
        SetText(next, toLevel + 1);
        SetWidth(gauge, final * parentWidth / 100f);
        return false;
    }

    // ---- tab badges and the power-up tutorial ----

    public void ShowNotificationPowerUpPower(bool show) => TabBadge("TabPower", "UpgradePower", show);
    public void ShowNotificationPowerUpResistance(bool show) => TabBadge("TabResistence", "UpgradeResistence", show);
    public void ShowNotificationPowerUpCoin(bool show) => TabBadge("TabCoin", "UpgradeCoin", show);

    /// <summary>
    /// Lights a tab's badge only while its page is not the selected one. A missing page counts as
    /// not selected, and a missing badge is ignored.
    /// </summary>
    private void TabBadge(string tab, string content, bool show)
    {
        var root = UIPowerUpLayerRoot;
        if (root == null) return;
        var badge = root.Find(tab)?.Find("NotificationShiny");
        var page = root.Find(content);
        // "Selected" is the content's own switch, so the badge is right even while the panel is hidden.
        badge?.SetActive(show && !(page != null && page.ActiveSelf));
    }

    public void ShowPowerUpTutorial()
    {
        UIPowerUpTutorialLayer?.SetAsLastSibling();
        UIPowerUpTutorialLayer?.SetActive(true);
    }
    public void HidePowerUpTutorial() => UIPowerUpTutorialLayer?.SetActive(false);
    /// <summary>
    /// Asks whether the layer is really showing and not just whether ShowPowerUpTutorial was
    /// called, so a null or destroyed layer gives false.
    /// </summary>
    public bool IsPowerUpTutorialActive() => Showing(UIPowerUpTutorialLayer);
}
