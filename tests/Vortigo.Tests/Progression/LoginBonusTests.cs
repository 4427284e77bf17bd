using Vortigo.Progression;

namespace Vortigo.Tests.Progression;

public class LoginBonusTests
{
    [Fact]
    public void AFreshInstallGetsDayOneAtOnceAndThenNothingUntilTheNextDay()
    {
        var clock = FixedClock.AtLocal(2026, 5, 3, 10);
        using var g = new ProgressGame(clock);
        var lb = g.LoginBonus;
        Assert.Equal(1, lb.GetBonusCount());
        Assert.True(lb.IsBonusTime());
        var item = lb.GetBonusAndProcess();
        Assert.Equal(1, item!.unlockDay);
        Assert.Equal(LoginBonusController.LOGIN_BONUS_BALL, item.type);
        Assert.Equal(2, lb.GetBonusCount());
        Assert.Equal(clock.Unix, global::QvCore.Settings.LoadLong(LoginBonusController.SettingsLastBonusTime, 0));
        Assert.Equal(2, global::QvCore.Settings.LoadLong(LoginBonusController.SettingsLastBonusCount, 0));

        clock.Advance(TimeSpan.FromHours(13) + TimeSpan.FromMinutes(59)); // 23:59 the same day
        Assert.False(lb.IsBonusTime());
        clock.Advance(TimeSpan.FromMinutes(1)); // midnight
        Assert.True(lb.IsBonusTime());
    }

    [Theory]
    // zone (hours from UTC), local time the bonus was taken, local time asked, due
    [InlineData(0, "2026-05-03 10:00", "2026-05-03 23:59", false)]
    [InlineData(0, "2026-05-03 10:00", "2026-05-04 00:00", true)]
    [InlineData(0, "2026-05-03 23:59", "2026-05-04 00:01", true)]
    // East of UTC, taken just after local midnight while UTC is still on the day before: due again that same local day.
    [InlineData(9, "2026-05-04 00:30", "2026-05-04 12:00", true)]
    [InlineData(9, "2026-05-04 10:00", "2026-05-04 23:00", false)]
    // West of UTC, taken in the evening when UTC has moved on: the next local day is not later than that UTC date.
    [InlineData(-5, "2026-05-03 20:00", "2026-05-04 10:00", false)]
    [InlineData(-5, "2026-05-03 20:00", "2026-05-05 00:00", true)]
    [InlineData(-5, "2026-05-03 12:00", "2026-05-04 00:00", true)]
    public void DueWhenTheLocalDateIsLaterThanTheUtcDateOfTheLastBonus(double zone, string taken, string asked, bool due)
    {
        var t = DateTime.Parse(taken, System.Globalization.CultureInfo.InvariantCulture);
        var a = DateTime.Parse(asked, System.Globalization.CultureInfo.InvariantCulture);
        var clock = FixedClock.AtLocal(t.Year, t.Month, t.Day, t.Hour, t.Minute, zone);
        using var g = new ProgressGame(clock);
        Assert.NotNull(g.LoginBonus.GetBonusAndProcess());
        clock.UtcNow = new DateTimeOffset(a, TimeSpan.FromHours(zone));
        Assert.Equal(due, g.LoginBonus.IsBonusTime());
    }

    [Fact]
    public void FiveDaysGiveTheFourBallsThenTheLoginThemeAndThenNothingEver()
    {
        var clock = FixedClock.AtLocal(2026, 5, 3, 9);
        using var g = new ProgressGame(clock);
        var lb = g.LoginBonus;
        var given = new List<LoginBonusItem>();
        for (int day = 1; day <= 7; day++)
        {
            if (lb.IsBonusTime())
            {
                given.Add(lb.GetBonusAndProcess()!);
                Assert.False(lb.IsBonusTime()); // once per day
            }
            clock.Advance(TimeSpan.FromDays(1));
            g.Restart();
            lb = g.LoginBonus;
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, given.Select(i => i.unlockDay));
        Assert.Equal(new[] { 1, 1, 1, 1, 2 }, given.Select(i => i.type));
        Assert.Equal(6, lb.GetBonusCount());
        Assert.False(lb.HasBonus());
        Assert.False(lb.IsBonusTime());
        // The theme of day 5 is the one the theme data unlocks on that login day.
        var theme = g.Themes.themeList.Single(t => t.themeData!.unlock.type == ThemeController.THEME_TYPE_LOGIN_BONUS);
        Assert.Equal(theme.name, given[4].id);
        Assert.Equal(5, theme.themeData!.unlock.amount);
        Assert.True(g.Themes.IsThemeSelectable(theme.name));
        // All four balls were listed as locked skins until their day; now they count as unlocked.
        Assert.All(g.Skins.skinList.Where(s => s.isBonus), s => Assert.True(s.unlocked));

        // Even a debug-forced bonus cannot move the counter past the last day.
        lb.flagShowOneTime = true;
        Assert.True(lb.IsBonusTime());
        Assert.Null(lb.GetBonusAndProcess());
        Assert.Equal(6, lb.GetBonusCount());
        lb.ClearAllDebugFlags();
        Assert.False(lb.IsBonusTime());
    }

    [Fact]
    public void AShortTableIsReportedAndItsMissingDaysGiveNothing()
    {
        const string table = """{"bonus":[{"type":1,"id":"a","prefab":"Bonus/BallBubble","unlockDay":1,"force":2000000000},{"type":3,"id":"odd","unlockDay":2},{"type":2,"id":"Lagoon","unlockDay":9}]}""";
        var clock = FixedClock.AtLocal(2026, 5, 3);
        using var log = new LogCapture();
        using var g = new ProgressGame(clock, resources: new Dictionary<string, string> { ["Data/loginBonus"] = table });
        Assert.Single(g.LoginBonus.loginBonus.bonus);
        Assert.Contains(log.Problems, t => t.Contains("'odd' skipped"));
        Assert.Contains(log.Problems, t => t.Contains("'Lagoon' skipped"));
        Assert.Contains(log.Problems, t => t.Contains("no item for day 2, 3, 4, 5"));
        // A wild bonus is held to what a skin may give.
        Assert.Equal(LoginBonusItem.MaxSkinBonus, g.Skins.skinList.Single(x => x.skinFile == "Bonus/BallBubble").increaseForce);
        Assert.Equal("a", g.LoginBonus.GetBonusAndProcess()!.id);
        clock.Advance(TimeSpan.FromDays(1));
        Assert.True(g.LoginBonus.IsBonusTime());
        Assert.Null(g.LoginBonus.GetBonusAndProcess());
        Assert.Equal(3, g.LoginBonus.GetBonusCount());
    }

    [Fact]
    public void ItemsAreUnlockedByTheCounterReadAtStart()
    {
        var clock = FixedClock.AtLocal(2026, 5, 3);
        using var g = new ProgressGame(clock);
        global::QvCore.Settings.Save(LoginBonusController.SettingsLastBonusCount, 3L);
        g.Restart();
        Assert.Equal(new[] { true, true, true, false, false }, g.LoginBonus.loginBonus.bonus.Select(i => i.unlocked));
        Assert.Equal(new[] { true, true, true, false }, g.Skins.skinList.Where(s => s.isBonus).Select(s => s.unlocked));
    }
}
