using System.Collections;
using QvCore;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.UI;

// The reward windows: login bonus, welcome-back reward and its collect panel, event reward, age confirmation.
public sealed partial class UIController
{
    public const float LoginBonusStartShowCheckTime = 0.5f;
    public const int LoginBonusMaxDayCount = 5;

    private void BindRewardControls()
    {
        BindGame(UILoginBonusScreenRoot, "ButtonOK", g => g.AcceptLoginBonus());
        BindGame(UIWelcomeRewardScreen, "UIComeBackReward/Root/ButtonCollect", g => g.AcceptWelcomeReward());
        BindGame(UIWelcomeRewardScreen, "UIComeBackReward/Root/ButtonDouble", g => g.ShowAdAndDoubleWelcomeReward());
        BindGame(UIWelcomeRewardScreen, "UICollectReward/Root/ButtonCollect", g => g.GetDoubleWelcomeReward());
        Bind(UIEventRewardWindow, "Root/ButtonOK", HideEventRewardWindow);
        Bind(UIAgeConfirmRoot, "ButtonChecker", SwapAgeConfirmSetting);
        Bind(UIAgeConfirmRoot, "ButtonPlay", () =>
        {
            HideAgeConfirmationScreen();
            geolocationService?.AcceptGDPR();
        });
    }

    // ---- login bonus ----

    public void ShowLoginBonusScreen()
    {
        long count = loginBonusController?.lastBonusCount ?? 1;
        for (int d = 1; d <= LoginBonusMaxDayCount; d++)
            UILoginBonusScreenRoot?.Find("Rewards/RewardDay" + d + "/IconCheck")?.SetActive(d < count);
        StartRoutine(ShowLoginBonusCheckAfterTime(LoginBonusStartShowCheckTime));
        UILoginBonusScreen?.SetActive(true);
        loginBonusController?.ClearAllDebugFlags();
        UpdateTranslationsText();
        UpdatePlayerRank();
    }

    public bool IsShowingLoginBonusScreen() => Showing(UILoginBonusScreen);

    public void HideLoginBonusScreen() => UILoginBonusScreen?.SetActive(false);

    public IEnumerator ShowLoginBonusCheckAfterTime(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        long count = loginBonusController?.lastBonusCount ?? 1;
        if (count <= LoginBonusMaxDayCount) UILoginBonusScreenRoot?.Find("Rewards/RewardDay" + count + "/IconCheck")?.SetActive(true);
    }

    // ---- welcome-back reward ----

    public void ShowWelcomeRewardScreen(int earned, bool canShowAd)
    {
        SetTextMesh(UIWelcomeRewardScreen, "UIComeBackReward/Root/PanelInside/TextRewardedCoin", Utils.GetTextWithDecimal(earned, 2));
        UIWelcomeRewardScreen?.SetActive(true);
        UIWelcomeRewardScreen?.Find("UIComeBackReward")?.SetActive(true);
        UIWelcomeRewardCollect?.SetActive(false);
        welcomeReward?.ClearAllDebugFlags();
        var panel = UIWelcomeRewardScreen?.Find("UIComeBackReward/Root/Panel")?.GetComponent<UiRect>();
        var doubleButton = UIWelcomeRewardScreen?.Find("UIComeBackReward/Root/ButtonDouble");
        bool offer = canShowAd && GeolocationAllowsAds();
        doubleButton?.SetActive(offer);
        if (panel != null) panel.Height = offer ? 810f : 644f;
    }

    public void HideWelcomeRewardScreen()
    {
        UIWelcomeRewardScreen?.Find("UIComeBackReward")?.SetActive(false);
        UIWelcomeRewardCollect?.SetActive(false);
        UIWelcomeRewardScreen?.SetActive(false);
    }

    public void ShowWelcomeRewardCollectScreen(int earned)
    {
        SetTextMesh(UIWelcomeRewardScreen, "UICollectReward/Root/PanelInside/TextRewardedCoin", Utils.GetTextWithDecimal(earned, 2));
        UIWelcomeRewardScreen?.Find("UIComeBackReward")?.SetActive(false);
        UIWelcomeRewardCollect?.SetActive(true);
        UIWelcomeRewardScreen?.SetActive(true);
    }

    public void HideWelcomeRewardCollectScreen() => HideWelcomeRewardScreen();

    // ---- event reward ----

    public void ShowEventRewardWindow(LoginBonusItem eventSkin)
    {
        UIEventRewardWindow?.SetActive(true);
        if (UIEventRewardTitle != null) UIEventRewardTitle.Text = translationService.GetText(eventSkin.translationTitle);
        if (UIEventRewardMessage != null) UIEventRewardMessage.Text = translationService.GetText(eventSkin.translationMessage);
        var icon = UiSpriteLibrary.Of(Engine).Get(SkinController.IconPath(eventSkin.prefab));
        if (UIEventRewardIcon != null && icon != null) UIEventRewardIcon.Sprite = icon;
    }

    public void HideEventRewardWindow() => UIEventRewardWindow?.SetActive(false);

    // ---- age confirmation ----

    public void ShowAgeConfirmationScreen()
    {
        if (Settings.LoadBool(SettingsKeys.SettingsAgeConfirmChecked, false)) return;
        UIAgeConfirmWindow?.SetActive(true);
        SetAgeConfirmButtonStatus(false);
    }

    public void HideAgeConfirmationScreen()
    {
        Settings.Save(SettingsKeys.SettingsAgeConfirmChecked, 1);
        UIAgeConfirmWindow?.SetActive(false);
    }

    public void SetAgeConfirmButtonStatus(bool check)
    {
        UIAgeConfirmPlayButton?.GetComponent<ButtonAnimation>()?.Enable(check);
        UIAgeConfirmConfirmButton?.Find("Checker")?.SetActive(check);
    }

    public void SwapAgeConfirmSetting()
    {
        bool enabled = UIAgeConfirmPlayButton?.GetComponent<ButtonAnimation>()?.enabled ?? false;
        SetAgeConfirmButtonStatus(!enabled);
    }
}
