using QvCore;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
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
        Bind(UISkinTutorialInternal, "Root/ButtonOK", HideSkinTutorialInternal);
        BindGame(UIThemeScreenRoot, "ButtonClose", g => g.HideThemeLayer());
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
        if (CanShowSkinTutorial(stageController))
        {
            HideSkinTutorial();
            ShowSkinTutorialInternal();
        }
    }

    public void HideSkinScreen() => UISkinScreen?.SetActive(false);

    public void SkinCheckMax(SkinController skinController)
    {
        var ad = UISkinShowAdButton?.GetComponent<ADButton>();
        if (!skinController.CanBuyNewSkin())
        {
            UISkinBuyButton?.GetComponent<UpgradeButton>()?.SetInsufficientCoins(true);
            if (UISkinBuyButtonText != null) UISkinBuyButtonText.Text = "-";
            ad?.Enable(false);
        }
        else ad?.Enable(true);
    }

    public void SetSkinNumber(SkinController skinController)
    {
        if (UISkinSkinNumberText != null) UISkinSkinNumberText.Text = skinController.buyedSkinCount + "/" + skinController.totalSkinCount;
    }

    public void UpdateBuySkinButton(float currentCoins)
    {
        if (updatesController == null) return;
        UISkinBuyButton?.GetComponent<UpgradeButton>()?.SetInsufficientCoins(currentCoins < updatesController.GetNeccessaryCoinsForNewSkin());
    }

    public bool CanShowSkinTutorial(StageController stageController) =>
        !Settings.LoadBool(SettingsKeys.SettingsSkinTutorialShowed, false) && stageController.currentStage + 1 >= SkinScreenShowTutorialOverStage;

    public void ShowSkinTutorial() => UISkinTutorial?.SetActive(true);
    public void HideSkinTutorial() => UISkinTutorial?.SetActive(false);

    public void ShowSkinTutorialInternal()
    {
        UISkinTutorialInternal?.SetActive(true);
        Settings.Save(SettingsKeys.SettingsSkinTutorialShowed, 1);
    }

    public void HideSkinTutorialInternal() => UISkinTutorialInternal?.SetActive(false);

    public void ShowThemeScreen()
    {
        themeController ??= Scene.FindComponent<ThemeController>(includeHidden: true);
        themeController?.ReDrawThemeList();
        UIThemeScreen?.SetActive(true);
    }

    public void HideThemeScreen() => UIThemeScreen?.SetActive(false);

    public void SetThemeNumber(int unlocked, int total)
    {
        if (UIThemeSkinNumberText != null) UIThemeSkinNumberText.Text = unlocked + "/" + total;
    }
}
