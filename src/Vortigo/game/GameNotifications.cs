using Vortigo.Engine.Platform;
using Vortigo.Engine.Time;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.Game;

/// <summary>What the reminders and the in-game notices need from the game component and its user interface.</summary>
public interface IGameNoticesHost
{
    /// <summary>The stage counter, from 0.</summary>
    int CurrentStage { get; }
    /// <summary>The coin total plus the coins still being counted in.</summary>
    long CoinsOwned { get; }
    /// <summary>A free skin was given and not yet seen.</summary>
    bool ShowSkinNotification { get; }
    bool IsRewardVideoAvailable();
    /// <summary>The game component's skin change.</summary>
    void ChangeSkin(string newSkin);

    bool IsUiInitialized { get; }
    bool IsHomeScreenShowing { get; }
    bool IsSkinScreenShowing { get; }
    bool IsThemeScreenShowing { get; }
    /// <summary>The welcome-back window, its collect window or the event-ball window is open.</summary>
    bool IsRewardWindowShowing { get; }
    bool IsShowingLoginBonusScreen { get; }
    void ShowLoginBonusScreen();
    void ShowWelcomeRewardScreen(int earned, bool canShowAd);
    void ShowNotificationBallSkin(bool show);
    void ShowNotificationPowerUpCoin(bool show);
    void ShowNotificationPowerUpResistance(bool show);
    void ShowNotificationPowerUpPower(bool show);
    void ShowEventRewardWindow(LoginBonusItem eventSkin);
}

/// <summary>
/// The game component's reminders and notices: schedules the three reminders once per run, reports an opening from one,
/// and after most home-screen actions opens a due login-bonus or welcome-back window, sets the badges and hands out a
/// pending event ball. The game component holds one and calls it; it takes what it needs through <see cref="IGameNoticesHost"/>.
/// </summary>
public sealed class GameNotifications
{
    public readonly NotificationsUtils notificationsUtils = new();
    /// <summary>Set by the first schedule of this run.</summary>
    public bool flagSendNotifications;

    public LoginBonusController? loginBonusController;
    public WelcomeReward? welcomeReward;
    public SkinController? skinController;
    public UpdatesController? updatesController;

    private readonly IGameNoticesHost host;
    private readonly TimeProvider? clock;
    private readonly Func<string, string> translate;

    /// <param name="translate">resolves a translation key (the translation service unless replaced)</param>
    public GameNotifications(IGameNoticesHost host, TimeProvider? clock = null, Func<string, string>? translate = null)
    {
        this.host = host;
        this.clock = clock;
        this.translate = translate ?? (key => QvCore.TranslationService.Instance.GetText(key));
    }

    private TimeProvider Clock => clock ?? WallClock.Current;

    public void SetControllers(LoginBonusController? loginBonus, WelcomeReward? welcome, SkinController? skins, UpdatesController? updates)
    {
        loginBonusController = loginBonus;
        welcomeReward = welcome;
        skinController = skins;
        updatesController = updates;
    }

    /// <summary>The game component's creation step: the channel, then this run's reminders.</summary>
    public void NotificationsInitialize(ILocalNotifications? gameNotificationsManager)
    {
        notificationsUtils.Initialize(gameNotificationsManager);
        ScheduleNotifications();
    }

    /// <summary>Replaces the previous launch's reminders with three new ones, once per run.</summary>
    public void ScheduleNotifications()
    {
        if (flagSendNotifications) return;
        flagSendNotifications = true;
        // One write of the reminders' file for the whole replacement.
        using var batch = notificationsUtils.Batch();
        notificationsUtils.CancelNotifications();
        var now = Clock.LocalNow();
        foreach (int h in GeneralConstants.NotificationsHoursList)
            notificationsUtils.SendNotification(translate("GameName"), translate("NotificationReward"), now.AddHours(h));
    }

    /// <summary>Reports an opening from a reminder, once per reminder.</summary>
    public void ManageAppOpenFromNotification()
    {
        if (!notificationsUtils.IsOpenFromNotification()) return;
        QvCore.AnalyticsService.CustomEvent("Push Notification Click", new Dictionary<string, object>
        {
            ["stage"] = StageBand(host.CurrentStage),
            ["day"] = Utils.GetInstalledCurrentDay(),
        });
    }

    /// <summary>The shown stage (counter + 1) rounded down to tens.</summary>
    public static int StageBand(int currentStage) => (currentStage + 1) / 10 * 10;

    private bool HomeWithoutLayers(bool checkLoginBonusWindow) =>
        host.IsHomeScreenShowing && !host.IsSkinScreenShowing && !host.IsThemeScreenShowing && !host.IsRewardWindowShowing
        && (!checkLoginBonusWindow || !host.IsShowingLoginBonusScreen);

    /// <summary>After the start and most home-screen actions: at most one window, the badges, then a pending event ball.</summary>
    public void CheckIngameNotifications()
    {
        if (!host.IsUiInitialized) return;

        if (loginBonusController != null && loginBonusController.IsBonusTime())
        {
            if (HomeWithoutLayers(true)) host.ShowLoginBonusScreen();
        }
        else if (welcomeReward != null && welcomeReward.IsRewardTime() && HomeWithoutLayers(true))
            ShowWelcomeReward();

        host.ShowNotificationBallSkin(host.ShowSkinNotification);
        if (updatesController != null)
        {
            long owned = host.CoinsOwned;
            host.ShowNotificationPowerUpCoin(updatesController.GetNeccessaryCoinsForUpdateCoins() <= owned);
            host.ShowNotificationPowerUpResistance(updatesController.GetNeccessaryCoinsForUpdateResistance() <= owned);
            host.ShowNotificationPowerUpPower(updatesController.GetNeccessaryCoinsForUpdateForce() <= owned);
        }

        if (skinController != null && skinController.flagHasEventSkin && !host.IsShowingLoginBonusScreen)
        {
            var ball = skinController.GetNewEventBall();
            if (ball != null)
            {
                host.ShowEventRewardWindow(ball);
                host.ChangeSkin(ball.prefab);
            }
        }
    }

    /// <summary>
    /// The window check of a return to the app (after <see cref="ScheduleNotifications"/> and
    /// <see cref="ManageAppOpenFromNotification"/>): the login bonus, else the welcome-back reward, else the taken marker.
    /// </summary>
    public void CheckNoticesOnFocusGained()
    {
        if (!host.IsUiInitialized) return;
        if (loginBonusController != null && loginBonusController.IsBonusTime())
        {
            if (HomeWithoutLayers(false)) host.ShowLoginBonusScreen();
        }
        else if (welcomeReward != null && welcomeReward.IsRewardTime())
        {
            // Also not over the reward window itself, which a second return would otherwise open twice.
            if (HomeWithoutLayers(true)) ShowWelcomeReward();
        }
        else welcomeReward?.SetLastPlayTime(Clock.UnixNow() * 2);
    }

    private void ShowWelcomeReward()
    {
        float percent = updatesController?.GetUpdateCoinsPercent() ?? 100f;
        host.ShowWelcomeRewardScreen(welcomeReward!.GetReward(percent), host.IsRewardVideoAvailable());
    }
}
