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
    public const float WelcomePanelHeightWithDouble = 810f, WelcomePanelHeightWithoutDouble = 644f;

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
        {
            var check = UILoginBonusScreenRoot?.Find("Rewards/RewardDay" + d + "/IconCheck");
            if (check == null) continue;
            var appear = check.GetComponent<UiAnimator>();
            if (appear != null) appear.Enabled = d == count;
            check.SetActive(d < count);
            DrawLoginBonusDay(d, count);
        }
        StartRoutine(ShowLoginBonusPictures());
        StartRoutine(ShowLoginBonusCheckAfterTime(LoginBonusStartShowCheckTime));
        UILoginBonusScreen?.SetActive(true);
        loginBonusController?.ClearAllDebugFlags();
        UpdateTranslationsText();
        UpdatePlayerRank();
    }

    /// <summary>A day's card: the prize of that day, the tint of taken, today's or a day ahead, and today's glow.</summary>
    private void DrawLoginBonusDay(int day, long today)
    {
        var card = UILoginBonusScreenRoot?.Find("Rewards/RewardDay" + day);
        if (card == null) return;
        var tint = card.Find("Card")?.GetComponent<UiImage>();
        if (tint != null) tint.Color = day < today ? Layer.RewardWindowsLayer.DayPast : day == today ? Layer.RewardWindowsLayer.DayToday : Layer.RewardWindowsLayer.DayAhead;
        card.Find("Glow")?.SetActive(day == today);
        card.LocalScale = day == today ? new System.Numerics.Vector3(1.04f, 1.04f, 1f) : System.Numerics.Vector3.One;
    }

    /// <summary>
    /// The prizes' pictures, one day a frame while the window opens: a picture not painted ahead costs a few frames'
    /// time, and the start-up frame that opens the window should not carry all five.
    /// </summary>
    private IEnumerator ShowLoginBonusPictures()
    {
        for (int d = 1; d <= LoginBonusMaxDayCount; d++)
        {
            DrawLoginBonusPrize(d);
            yield return WaitFrame.Instance;
        }
    }

    private void DrawLoginBonusPrize(int day)
    {
        var card = UILoginBonusScreenRoot?.Find("Rewards/RewardDay" + day);
        if (card == null) return;
        var item = loginBonusController?.loginBonus.bonus.FirstOrDefault(i => i.unlockDay == day);
        var icon = card.Find("Item/Icon")?.GetComponent<UiImage>();
        if (item == null || icon == null) return;
        var library = UiSpriteLibrary.Of(Engine);
        if (item.type == LoginBonusController.LOGIN_BONUS_BALL)
        {
            var picture = library.Get(SkinController.IconPath(item.prefab));
            if (picture != null) icon.Sprite = picture;
        }
        else if (item.type == LoginBonusController.LOGIN_BONUS_STAGE)
        {
            var data = themeController?.GetThemeList().FirstOrDefault(t => t.name == item.id)?.themeData;
            ThemeListView.ShowThemePictures(Engine, item.id, data, icon, card.Find("Item/Backdrop")?.GetComponent<UiImage>());
        }
    }

    public bool IsShowingLoginBonusScreen() => Showing(UILoginBonusScreen);

    public void HideLoginBonusScreen() => UILoginBonusScreen?.SetActive(false);

    public IEnumerator ShowLoginBonusCheckAfterTime(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        long count = loginBonusController?.lastBonusCount ?? 1;
        if (count <= LoginBonusMaxDayCount)
        {
            UILoginBonusScreenRoot?.Find("Rewards/RewardDay" + count + "/IconCheck")?.SetActive(true);
            UILoginBonusScreen?.Find("Confetti")?.GetComponent<UiParticles>()?.Play();
        }
    }

    // ---- welcome-back reward ----

    public void ShowWelcomeRewardScreen(int earned, bool canShowAd)
    {
        SetCoinAmount(UIWelcomeRewardScreen, "UIComeBackReward/Root/PanelInside/TextRewardedCoin", earned);
        UIWelcomeRewardScreen?.SetActive(true);
        UIWelcomeRewardScreen?.Find("UIComeBackReward")?.SetActive(true);
        UIWelcomeRewardCollect?.SetActive(false);
        welcomeReward?.ClearAllDebugFlags();
        SetWelcomeDoubleOffer(canShowAd && GeolocationAllowsAds());
    }

    /// <summary>
    /// The welcome-back window opened before a video was ready (at launch the videos start after it): once one
    /// is ready while the window is still up, it offers its doubling after all.
    /// </summary>
    public void OfferWelcomeDoubleOnceVideoReady(bool videoReady)
    {
        if (!videoReady || !Showing(UIWelcomeRewardScreen)) return;
        FindWelcomeNodes();
        if (welcomeDoubleButton == null || welcomeDoubleButton.ActiveSelf || !Showing(welcomeComeBack) || !GeolocationAllowsAds()) return;
        SetWelcomeDoubleOffer(true);
    }

    private void SetWelcomeDoubleOffer(bool offer)
    {
        FindWelcomeNodes();
        welcomeDoubleButton?.SetActive(offer);
        if (welcomePanel != null) welcomePanel.Height = offer ? WelcomePanelHeightWithDouble : WelcomePanelHeightWithoutDouble;
    }

    // Looked up once: the offer is asked about every frame the window is up.
    private void FindWelcomeNodes()
    {
        welcomeComeBack ??= UIWelcomeRewardScreen?.Find("UIComeBackReward");
        welcomeDoubleButton ??= welcomeComeBack?.Find("Root/ButtonDouble");
        welcomePanel ??= welcomeComeBack?.Find("Root/Panel")?.GetComponent<UiRect>();
    }

    private Node? welcomeComeBack, welcomeDoubleButton;
    private UiRect? welcomePanel;

    public void HideWelcomeRewardScreen()
    {
        UIWelcomeRewardScreen?.Find("UIComeBackReward")?.SetActive(false);
        UIWelcomeRewardCollect?.SetActive(false);
        UIWelcomeRewardScreen?.SetActive(false);
    }

    public void ShowWelcomeRewardCollectScreen(int earned)
    {
        SetCoinAmount(UIWelcomeRewardScreen, "UICollectReward/Root/PanelInside/TextRewardedCoin", earned);
        UIWelcomeRewardScreen?.Find("UIComeBackReward")?.SetActive(false);
        UIWelcomeRewardCollect?.SetActive(true);
        UIWelcomeRewardScreen?.SetActive(true);
    }

    public void HideWelcomeRewardCollectScreen() => HideWelcomeRewardScreen();

    /// <summary>Writes an amount as its short number text; where the label rolls, it counts up to that text.</summary>
    private void SetCoinAmount(Node? under, string path, int amount)
    {
        string text = Utils.GetTextWithDecimal(amount, 2);
        SetTextMesh(under, path, text);
        under?.Find(path)?.GetComponent<RollingNumber>()?.Roll(amount, text);
    }

    /// <summary>Fixed labels of the skin screen and the windows beyond the registry's table; the theme rows follow the language too.</summary>
    private void UpdateSkinAndRewardTexts()
    {
        UpdateSkinScreenTexts();
        if (themeController != null && Showing(UIThemeScreen)) themeController.ReDrawThemeList();
    }

    // ---- event reward ----

    public void ShowEventRewardWindow(LoginBonusItem eventSkin)
    {
        UIEventRewardWindow?.SetActive(true);
        WriteLive(UIEventRewardTitle, eventSkin.translationTitle);
        WriteLive(UIEventRewardMessage, eventSkin.translationMessage);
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
        // Grey until the box is ticked, so the player sees why Play does nothing yet.
        var face = UIAgeConfirmPlayButton?.GetComponent<UiImage>();
        if (face != null) face.Color = check ? UiKit.Green : UiKit.Gray;
        UIAgeConfirmConfirmButton?.Find("Checker")?.SetActive(check);
    }

    public void SwapAgeConfirmSetting()
    {
        bool enabled = UIAgeConfirmPlayButton?.GetComponent<ButtonAnimation>()?.enabled ?? false;
        SetAgeConfirmButtonStatus(!enabled);
    }
}
