/*
 * Opens and closes the skin and theme screens and keeps their buttons, counters and dot in line
 * with what the player can buy. BindSkinControls looks up both controllers, hidden objects
 * included, and the Show methods search again if one is still missing. The lists are redrawn
 * before their screen becomes visible. The tutorial has two steps, a hint on the home screen and
 * then a window inside the skin screen; showing the second step marks the whole tutorial as seen.
 */
using QvCore;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.UI;

// The ball-skin and stage-theme screens and the skin tutorial.
public sealed partial class UIController
{
    public const int SkinScreenShowTutorialOverStage = 13;

    public SkinController? skinController;
    public ThemeController? themeController;

    private void BindSkinControls()
    {
        BindGame(UISkinScreenRoot, "ButtonClose", g => g.HideSkinLayer());
        BindGame(UISkinScreenRoot, "ButtonADReward", g => g.ShowAdForFreeBall());
        BindGame(UISkinScreenRoot, "ButtonUnlock", g => g.BuyNewSkinWithCoins());
        Bind(UISkinTutorialInternal, "Root/ButtonOK", HideSkinTutorialInternal);
        BindGame(UIThemeScreenRoot, "ButtonClose", g => g.HideThemeLayer());

        skinController ??= Scene.FindComponent<SkinController>(includeHidden: true);
        // The theme controller asks the screen to draw its list whenever the theme in use changes.
        themeController ??= Scene.FindComponent<ThemeController>(includeHidden: true);
        var themeList = UIThemeScreen?.GetComponent<ThemeListView>();
        // Attach needs both sides, so it is skipped if either the controller or the list view is
        // absent.
        if (themeController != null && themeList != null) themeList.Attach(this, themeController);
    }

    /// <summary>The fixed labels of the skin screen that the registry's table leaves out.</summary>
    private void UpdateSkinScreenTexts()
    {
        SetTextMeshTranslation(UISkinShowAdButton, "TextFree", "BallSkinsFree");
    }

    public void ShowSkinScreen(StageController stageController)
    {
        skinController ??= Scene.FindComponent<SkinController>(includeHidden: true);
        if (skinController != null)
        {
            SkinCheckMax(skinController);
            skinController.ReDrawSkinList();
        }
        UISkinScreen?.SetActive(true);
        // Asked before ShowSkinTutorialInternal saves the flag, after which the answer is no. The
        // home hint gives way to the window here, so the two steps are not shown at once.
        if (CanShowSkinTutorial(stageController))
        {
            HideSkinTutorial();
            ShowSkinTutorialInternal();
        }
    }

    public void HideSkinScreen() => UISkinScreen?.SetActive(false);

    /// <summary>
    /// With no skin left to buy, the price becomes a dash, the buy button is put in its
    /// insufficient-coins state, and the ad button and dot are switched off. Otherwise only the ad
    /// button is enabled again; the coin state is left to UpdateBuySkinButton.
    /// </summary>
    public void SkinCheckMax(SkinController skinController)
    {
        var ad = UISkinShowAdButton?.GetComponent<ADButton>();
        if (!skinController.CanBuyNewSkin())
        {
            UISkinBuyButton?.GetComponent<UpgradeButton>()?.SetInsufficientCoins(true);
            if (UISkinBuyButtonText != null) UISkinBuyButtonText.Text = "-";
            ad?.Enable(false);
            ShowSkinBuyDot(false);
        }
        else ad?.Enable(true);
    }

    /// <summary>The dot on the unlock button: the coins already pay for the next skin.</summary>
    private void ShowSkinBuyDot(bool show) => UISkinBuyButton?.Find("Notification")?.SetActive(show);

    public void SetSkinNumber(SkinController skinController)
    {
        if (UISkinSkinNumberText != null) UISkinSkinNumberText.Text = skinController.buyedSkinCount + "/" + skinController.totalSkinCount;
    }

    /// <summary>
    /// Coins equal to the price are enough: at a price of 500, 499 is short and 500 lights the dot.
    /// If no skin is left, the button counts as short whatever the total. A missing skinController
    /// is taken as skins being left.
    /// </summary>
    public void UpdateBuySkinButton(float currentCoins)
    {
        if (updatesController == null) return;
        bool left = skinController?.CanBuyNewSkin() ?? true;
        bool shortOfCoins = !left || currentCoins < updatesController.GetNeccessaryCoinsForNewSkin();
        UISkinBuyButton?.GetComponent<UpgradeButton>()?.SetInsufficientCoins(shortOfCoins);
        ShowSkinBuyDot(!shortOfCoins);
    }

    /// <summary>
    /// Adds one to the zero-based stage, so currentStage 12 is the first that qualifies, and only
    /// until the seen flag is saved.
    /// </summary>
    public bool CanShowSkinTutorial(StageController stageController) =>
        !Settings.LoadBool(SettingsKeys.SettingsSkinTutorialShowed, false) && stageController.currentStage + 1 >= SkinScreenShowTutorialOverStage;

    public void ShowSkinTutorial() => UISkinTutorial?.SetActive(true);
    public void HideSkinTutorial() => UISkinTutorial?.SetActive(false);

    /// <summary>
    /// The flag is saved on showing, not on OK, so leaving without pressing the button still counts
    /// as seen.
    /// </summary>
    public void ShowSkinTutorialInternal()
    {
        UISkinTutorialInternal?.SetActive(true);
        Settings.Save(SettingsKeys.SettingsSkinTutorialShowed, 1);
    }

    public void HideSkinTutorialInternal() => UISkinTutorialInternal?.SetActive(false);

    public void ShowThemeScreen()
    {
        themeController ??= Scene.FindComponent<ThemeController>(includeHidden: true);
        var list = UIThemeScreen?.GetComponent<ThemeListView>();
        if (themeController != null)
        {
            // The list view has its own way of drawing for an opening; without one the controller
            // redraws the list itself.
            if (list != null) list.DrawForOpening(themeController);
            else themeController.ReDrawThemeList();
        }
        UIThemeScreen?.SetActive(true);
    }

    public void HideThemeScreen() => UIThemeScreen?.SetActive(false);

    public void SetThemeNumber(int unlocked, int total)
    {
        if (UIThemeSkinNumberText != null) UIThemeSkinNumberText.Text = unlocked + "/" + total;
    }
}
