/*
 * Covers the reminders scheduled for later and the notices shown inside the game. Wire connects
 * GameNotifications to a FakeNoticesHost and to the controllers of a ProgressGame, and its
 * initialization already schedules the reminders. The fake's flags decide what may open, and its
 * Calls and Dots record what was asked for. Reminder tests read the file through a new
 * FileLocalNotifications, so they see what was stored and not what a manager holds in memory. Time
 * is a FixedClock that the tests advance by hand.
 */
using Vortigo.Engine.Platform;
using Vortigo.Game;
using Vortigo.Progression;

namespace Vortigo.Tests.Game;

/// <summary>Stands in for the game component and its UI: states to set, and the calls it received.</summary>
public sealed class FakeNoticesHost : IGameNoticesHost
{
    public int CurrentStage { get; set; }
    public long CoinsOwned { get; set; }
    public bool ShowSkinNotification { get; set; }
    public bool VideoReady { get; set; } = true;
    public bool IsUiInitialized { get; set; } = true;
    public bool IsHomeScreenShowing { get; set; } = true;
    public bool IsSkinScreenShowing { get; set; }
    public bool IsThemeScreenShowing { get; set; }
    public bool IsRewardWindowShowing { get; set; }
    public bool IsShowingLoginBonusScreen { get; set; }

    public readonly List<string> Calls = new();
    /// <summary>
    /// A key appears once its method has been called, so false means the dot was switched off,
    /// while an empty dictionary means no dot was touched at all.
    /// </summary>
    public readonly Dictionary<string, bool> Dots = new();

    public bool IsRewardVideoAvailable() => VideoReady;
    public void ChangeSkin(string newSkin) => Calls.Add("ChangeSkin " + newSkin);
    /// <summary>
    /// Raises its flag as an opened screen would, so a following check finds it in the way. Nothing
    /// here lowers the flag again; a test that wants the screen closed has to do that itself.
    /// </summary>
    public void ShowLoginBonusScreen() { Calls.Add("LoginBonus"); IsShowingLoginBonusScreen = true; }
    public void ShowWelcomeRewardScreen(int earned, bool canShowAd) { Calls.Add($"Welcome {earned} {canShowAd}"); IsRewardWindowShowing = true; }
    public void ShowNotificationBallSkin(bool show) => Dots["skin"] = show;
    public void ShowNotificationPowerUpCoin(bool show) => Dots["coin"] = show;
    public void ShowNotificationPowerUpResistance(bool show) => Dots["resistance"] = show;
    public void ShowNotificationPowerUpPower(bool show) => Dots["power"] = show;
    /// <summary>
    /// Records the call without raising a window flag, so a later check is not held back by this
    /// window.
    /// </summary>
    public void ShowEventRewardWindow(LoginBonusItem eventSkin) => Calls.Add("Event " + eventSkin.prefab);
}

public class NotificationsTests
{
    private static (GameNotifications notices, FakeNoticesHost host, WelcomeReward welcome) Wire(ProgressGame g)
    {
        var host = new FakeNoticesHost();
        var notices = new GameNotifications(host);
        var welcome = new WelcomeReward(owner: null);
        welcome.Initialize();
        // This call also writes the three reminders to the file, so wiring a game a second time
        // replaces them.
        notices.NotificationsInitialize(g.Engine.Services.Get<ILocalNotifications>());
        // The in-game checks draw on these controllers, so they are set before any test calls a
        // check.
        notices.SetControllers(g.LoginBonus, welcome, g.Skins, g.Updates);
        return (notices, host, welcome);
    }

    /// <summary>
    /// Opens the file anew on every call, which makes changes that were not saved show up as
    /// missing.
    /// </summary>
    private static List<LocalNotification> KeptReminders(ProgressGame g) =>
        new FileLocalNotifications(g.PathOf(FileLocalNotifications.DefaultFileName), () => g.Clock).All.ToList();

    [Fact]
    public void EachRunReplacesTheRemindersWithThreeAt2448And72HoursOnce()
    {
        var clock = FixedClock.AtLocal(2026, 5, 3, 9, 30, 2);
        using var g = new ProgressGame(clock);
        var (notices, _, _) = Wire(g);
        var launch = clock.GetLocalNow().DateTime;
        var first = KeptReminders(g);
        // The cast cuts off the fraction, so a delivery 24 hours and some minutes after launch
        // still counts as 24.
        Assert.Equal(new[] { 24, 48, 72 }, first.Select(n => (int)(n.DeliveryTime - launch).TotalHours));
        var tr = global::QvCore.TranslationService.Instance;
        Assert.All(first, n =>
        {
            Assert.Equal(tr.GetText("GameName"), n.Title);
            Assert.Equal(tr.GetText("NotificationReward"), n.Body);
            Assert.Equal("ChannelId", n.ChannelId);
            Assert.Equal(("icon_small", "icon_big"), (n.SmallIcon, n.LargeIcon));
        });
        Assert.Equal("Vortigo", first[0].Title);
        var manager = (FileLocalNotifications)g.Engine.Services.Get<ILocalNotifications>()!;
        Assert.Equal(NotificationsUtils.Channel, Assert.Single(manager.Channels));

        // Focus gains later in the same run schedule nothing more.
        clock.Advance(TimeSpan.FromHours(5));
        // Five hours on, scheduling again in the same run must leave the ids untouched; new ids
        // would mean that the reminders had been replaced and pushed back.
        notices.ScheduleNotifications();
        Assert.Equal(first.Select(n => n.Id), KeptReminders(g).Select(n => n.Id));

        // 30 hours after the first launch: the shown one and the two pending ones go, three new ones come.
        clock.Advance(TimeSpan.FromHours(25));
        g.Restart();
        Wire(g);
        var second = KeptReminders(g);
        var relaunch = clock.GetLocalNow().DateTime;
        Assert.Equal(new[] { 24, 48, 72 }, second.Select(n => (int)(n.DeliveryTime - relaunch).TotalHours));
        // The ids of the earlier run must not come back, so a replaced reminder cannot be mistaken
        // for a new one.
        Assert.Empty(second.Select(n => n.Id).Intersect(first.Select(n => n.Id)));
    }

    /// <summary>
    /// Batches nest: ending the inner one must leave the file alone, and ending the outer one
    /// writes all the changes at once. The file is compared with its text from before the batch,
    /// then read back by a second manager.
    /// </summary>
    [Fact]
    public void ChangesInABatchReachTheFileTogetherWhenTheOutermostBatchEnds()
    {
        var clock = FixedClock.AtLocal(2026, 5, 3, 9, 30, 2);
        using var g = new ProgressGame(clock);
        string path = g.PathOf("BatchedReminders.json");
        var manager = new FileLocalNotifications(path, () => g.Clock);
        var now = clock.GetLocalNow().DateTime;
        manager.Schedule(new LocalNotification { Title = "old", DeliveryTime = now.AddHours(1) });
        string before = File.ReadAllText(path);
        using (manager.Batch())
        {
            manager.CancelAllScheduled();
            using (manager.Batch())
                for (int h = 24; h <= 72; h += 24) manager.Schedule(new LocalNotification { Title = "new", DeliveryTime = now.AddHours(h) });
            // Ended here, the last good file is still whole: the old reminder, not half of the new list.
            Assert.Equal(before, File.ReadAllText(path));
        }
        var reread = new FileLocalNotifications(path, () => g.Clock).All;
        Assert.Equal(new[] { "new", "new", "new" }, reread.Select(n => n.Title));
        Assert.Equal(manager.All.Select(n => (n.Id, n.DeliveryTime)), reread.Select(n => (n.Id, n.DeliveryTime)));

        // A batch that changes nothing writes nothing.
        File.WriteAllText(path, "left alone");
        // No reminder has the id 999, so nothing changes. The file's text is deliberately not
        // valid reminder data, and any write would replace it.
        using (manager.Batch()) manager.CancelScheduled(999);
        Assert.Equal("left alone", File.ReadAllText(path));
    }

    /// <summary>
    /// The band is the shown stage, one more than currentStage, rounded down to a multiple of ten:
    /// 8 shows as 9 and gives 0, 9 shows as 10 and gives 10, 123 shows as 124 and gives 120.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 10)]
    [InlineData(18, 10)]   // the player sees stage 19
    [InlineData(19, 20)]   // stage 20
    [InlineData(123, 120)]
    public void ClicksReportTheShownStageInTens(int currentStage, int band) =>
        Assert.Equal(band, GameNotifications.StageBand(currentStage));

    [Fact]
    public void AnOpeningFromAReminderIsReportedOnceAndClearsThatReminder()
    {
        var clock = FixedClock.AtLocal(2026, 5, 3, 9);
        string dataFolder;
        int openedId;
        using (var first = new ProgressGame(clock, dataFolder: TestEngines.TempFolder("progress")))
        {
            Wire(first);
            dataFolder = first.DataFolder;
            // The first in the list is the 24-hour reminder, which is due by the time of the
            // second run, 25 hours later.
            openedId = KeptReminders(first)[0].Id;
            first.Host.SendQuit();
            // Keep the folder for the second run: copy it out of the disposing fixture's way.
            CopyFolder(dataFolder, dataFolder + "-2");
        }
        clock.Advance(TimeSpan.FromHours(25));
        using var g = new ProgressGame(clock, notificationId: openedId.ToString(System.Globalization.CultureInfo.InvariantCulture), dataFolder: dataFolder + "-2");
        var host = new FakeNoticesHost { CurrentStage = 18 };
        var notices = new GameNotifications(host);
        // Sets up the utilities alone. NotificationsInitialize would also replace the reminders,
        // and the checks below that one is gone and the others remain would then prove nothing.
        notices.notificationsUtils.Initialize(g.Engine.Services.Get<ILocalNotifications>());
        notices.ManageAppOpenFromNotification();
        notices.ManageAppOpenFromNotification(); // back from the background without a new notification
        var click = Assert.Single(g.Analytics.Named("Push Notification Click"));
        // Stage 18 is shown as 19, which falls into band 10.
        Assert.Equal(10, click!["stage"]);
        Assert.Equal(0, click["day"]);
        Assert.Equal(openedId, notices.notificationsUtils.lastAndroidNotificationId);
        Assert.DoesNotContain(KeptReminders(g), n => n.Id == openedId);
        Assert.NotEmpty(KeptReminders(g)); // the others stay
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Copies the files directly inside the folder; subfolders are not followed.
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    /// <summary>
    /// A manager that is present but cannot create a notification. Schedule throws, so a caller
    /// that goes on with the null notification does not pass unnoticed.
    /// </summary>
    private sealed class RefusingManager : ILocalNotifications
    {
        public void Initialize(IReadOnlyList<NotificationChannel> channels) { }
        public LocalNotification? CreateNotification() => null;
        public int Schedule(LocalNotification notification) => throw new InvalidOperationException("nothing to schedule");
        public void CancelAllScheduled() { }
        public void DismissAllShown() { }
        public NotificationIntent? GetLastIntent() => null;
        public void CancelShown(int id) { }
        public void CancelScheduled(int id) { }
    }

    [Fact]
    public void WithoutAManagerOrANotificationTheGameGoesOnAndSaysWhy()
    {
        using var e = new QvTestEngine();
        var host = new FakeNoticesHost();
        var none = new GameNotifications(host, translate: k => k);
        none.NotificationsInitialize(null);
        // One error for each of the three reminders: a failure does not stop the loop, and it does
        // not throw.
        Assert.Equal(3, e.Errors.Count(t => t == "Notification Manager is null"));
        Assert.False(none.notificationsUtils.IsOpenFromNotification());

        var refusing = new GameNotifications(host, translate: k => k);
        refusing.NotificationsInitialize(new RefusingManager());
        Assert.Equal(3, e.Errors.Count(t => t == "Can't create a new notification"));
    }

    [Fact]
    public void AnUnreadableReminderFileIsDroppedWithAWarning()
    {
        using var e = new QvTestEngine();
        var path = e.PathOf(FileLocalNotifications.DefaultFileName);
        File.WriteAllText(path, "{ not json");
        var m = new FileLocalNotifications(path, () => FixedClock.AtLocal(2026, 5, 3));
        // The broken file counts as an empty list. The rest of the test shows that the same path
        // can then be written and read back as usual.
        Assert.Empty(m.All);
        Assert.Contains(e.Warnings, t => t.Contains("unreadable"));
        m.Initialize(new[] { NotificationsUtils.Channel });
        var n = m.CreateNotification()!;
        n.DeliveryTime = new DateTime(2026, 5, 4, 9, 0, 0);
        m.Schedule(n);
        Assert.Single(new FileLocalNotifications(path, () => FixedClock.AtLocal(2026, 5, 3)).All);
    }

    [Fact]
    public void ADueLoginBonusWaitsWhileALayerIsOpenButTheDotsAreSet()
    {
        using var g = new ProgressGame(FixedClock.AtLocal(2026, 6, 1, 9));
        var (notices, host, _) = Wire(g);
        host.IsSkinScreenShowing = true;
        host.ShowSkinNotification = true;
        float price = g.Updates.GetNeccessaryCoinsForUpdateForce();
        // One coin short of the price, so the power dot must be off. Below, the price is rounded
        // up to whole coins, the smallest amount that surely covers it.
        host.CoinsOwned = (long)price - 1;
        notices.CheckIngameNotifications();
        Assert.Empty(host.Calls);
        Assert.True(host.Dots["skin"]);
        Assert.False(host.Dots["power"]);

        // Coins still being counted in count as owned.
        host.CoinsOwned = (long)MathF.Ceiling(price);
        host.IsSkinScreenShowing = false;
        notices.CheckIngameNotifications();
        Assert.Equal(new[] { "LoginBonus" }, host.Calls);
        Assert.True(host.Dots["power"]);
        // At most one window: the login bonus shows, so nothing opens over it.
        notices.CheckIngameNotifications();
        Assert.Equal(new[] { "LoginBonus" }, host.Calls);
    }

    /// <summary>
    /// Both entry points are tried. Dots has to be empty as well, so not even a call that hides a
    /// dot may reach a UI that is not ready.
    /// </summary>
    [Fact]
    public void NothingHappensBeforeTheUiIsReady()
    {
        using var g = new ProgressGame(FixedClock.AtLocal(2026, 6, 1, 9));
        var (notices, host, _) = Wire(g);
        host.IsUiInitialized = false;
        notices.CheckIngameNotifications();
        notices.CheckNoticesOnFocusGained();
        Assert.Empty(host.Calls);
        Assert.Empty(host.Dots);
    }

    [Fact]
    public void TheWelcomeBackRewardShowsWhenNoLoginBonusIsDue()
    {
        var clock = FixedClock.AtLocal(2026, 6, 1, 9);
        using var g = new ProgressGame(clock);
        var (notices, host, welcome) = Wire(g);
        // Takes the day's bonus first, since a due login bonus would open in place of the welcome
        // reward.
        g.LoginBonus.GetBonusAndProcess();
        welcome.SetLastPlayTime();
        clock.AdvanceSeconds(3600);
        // The second word of the recorded call is whether a video may be offered, so this turns it
        // to False.
        host.VideoReady = false;
        notices.CheckIngameNotifications();
        Assert.Equal(new[] { "Welcome 95 False" }, host.Calls);
        // Not twice over its own window.
        notices.CheckIngameNotifications();
        Assert.Single(host.Calls);
    }

    [Fact]
    public void AReturnWithoutAnythingDueStoresTheTakenMarkerAndALaterReturnPaysFromTheDeparture()
    {
        var clock = FixedClock.AtLocal(2026, 6, 1, 9);
        using var g = new ProgressGame(clock);
        var (notices, host, welcome) = Wire(g);
        g.LoginBonus.GetBonusAndProcess();
        welcome.SetLastPlayTime();          // away ten minutes
        clock.AdvanceSeconds(600);
        notices.CheckNoticesOnFocusGained();
        // The taken marker is twice the current time, so a clock at 1000 would store 2000. It lies
        // far in the future and cannot be mistaken for a departure that has just happened.
        Assert.Equal(2 * clock.Unix, welcome.GetLastPlayTime());
        Assert.Empty(host.Calls);

        // Overwrites the marker with a real departure time. The payment is thus for the 1200 s
        // since then, not for the 1800 s since the first departure.
        welcome.SetLastPlayTime();          // away twenty minutes after that departure
        clock.AdvanceSeconds(1200);
        notices.CheckNoticesOnFocusGained();
        Assert.Equal(new[] { "Welcome 55 True" }, host.Calls);
    }

    /// <summary>
    /// The date lies in the period of an event ball. The login bonus goes first and the ball stays
    /// pending; once the bonus is taken, the event window opens and the ball is put on, in that
    /// order.
    /// </summary>
    [Fact]
    public void APendingEventBallIsHandedOutOnceAndNotOverTheLoginBonus()
    {
        using var g = new ProgressGame(FixedClock.AtLocal(2026, 10, 30, 9));
        var (notices, host, _) = Wire(g);
        notices.CheckIngameNotifications();
        Assert.Equal(new[] { "LoginBonus" }, host.Calls);
        Assert.True(g.Skins.HasNewEventBall());

        // The fake does not close its screens, so the flag is lowered by hand before the bonus is
        // taken.
        host.IsShowingLoginBonusScreen = false;
        g.LoginBonus.GetBonusAndProcess();
        notices.CheckIngameNotifications();
        Assert.Equal(new[] { "LoginBonus", "Event Event/BallPumpkin", "ChangeSkin Event/BallPumpkin" }, host.Calls);
        // The event window raised no flag, so the unchanged count shows that the ball itself is no
        // longer pending.
        notices.CheckIngameNotifications();
        Assert.Equal(3, host.Calls.Count);
    }

    [Fact]
    public void TheDeveloperButtonsScheduleOneReminderInAMinuteOrFiveHalfAMinuteApart()
    {
        var clock = FixedClock.AtLocal(2026, 5, 3, 9);
        using var g = new ProgressGame(clock);
        var test = g.Scene.CreateNode("NotificationTest").AddComponent<NotificationTest>();
        var manager = (FileLocalNotifications)g.Engine.Services.Get<ILocalNotifications>()!;
        // Removes reminders already in the file, so the list below holds just those that the two
        // buttons schedule.
        manager.CancelAllScheduled();
        test.Notification1MinTest();
        test.NotificationcConsecutively5TimesEvery1MinuteTest();
        var now = clock.GetLocalNow().DateTime;
        var kept = KeptReminders(g);
        // The single reminder falls at 1 minute, and the five at 0.5, 1.5, 2.5, 3.5 and 4.5. The
        // list comes back in order of delivery, so the single one is at index 1 although it was
        // scheduled first, and the last of the five, numbered from 0, is at index 5.
        Assert.Equal(new[] { 0.5, 1, 1.5, 2.5, 3.5, 4.5 }, kept.Select(n => (n.DeliveryTime - now).TotalMinutes));
        Assert.Equal("Notification1MinTest:title", kept[1].Title);
        Assert.Equal("Notification1MinTest:body4", kept[5].Body);
    }
}
