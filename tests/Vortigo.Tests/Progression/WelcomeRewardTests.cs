/*
 * Checks the reward for time spent away: when it is due, how many coins it pays and how the stored
 * last play time changes. Time moves only when a test advances the fixed clock, and analytics
 * events land in a recording sink. The usual path is SetLastPlayTime, advancing the clock, then
 * IsRewardTime and GetReward, or GetRewardAndProcess to pay out. Each test disposes the engine it
 * gets from Fresh.
 */
using Vortigo.Engine.Platform;
using Vortigo.Progression;

namespace Vortigo.Tests.Progression;

public class WelcomeRewardTests
{
    private static (QvTestEngine engine, FixedClock clock, WelcomeReward reward, RecordingAnalytics analytics) Fresh()
    {
        var e = new QvTestEngine();
        var clock = FixedClock.AtLocal(2026, 5, 3, 9);
        // Clock and analytics are registered before Initialize, because a first run stores the
        // clock's current time as the last play time.
        e.Engine.Services.Register<TimeProvider>(clock);
        var analytics = new RecordingAnalytics();
        e.Engine.Services.Register<IAnalyticsSink>(analytics);
        var r = new WelcomeReward(owner: null);
        r.Initialize();
        return (e, clock, r, analytics);
    }

    [Theory]
    // seconds away, coin income percent, coins
    [InlineData(899, 100, 0)]
    [InlineData(900, 100, 0)]
    [InlineData(901, 100, 50)]
    [InlineData(15 * 60 + 10 * 60, 100, 60)]
    [InlineData(3600, 100, 95)]
    [InlineData(3600, 160, 152)]
    [InlineData(7200, 100, 155)]
    [InlineData(57_900, 100, 1000)]
    [InlineData(57_900, 160, 1600)]
    [InlineData(30L * 24 * 3600, 100, 1000)]
    [InlineData(3600, 115, 109)]
    public void TheRewardIsFiftyPlusACoinAMinutePastFifteenCappedAtAThousandThenScaled(long away, float percent, int coins)
    {
        var (e, clock, r, _) = Fresh();
        using var owned = e;
        r.SetLastPlayTime();
        clock.AdvanceSeconds(away);
        Assert.Equal(coins > 0, r.IsRewardTime());
        // An hour away gives 50 + (3600 - 900) / 60 = 95 coins, and 160 percent makes that 152.
        // The cap applies before scaling, so the top row pays 1600. Fractions are dropped: 95 at
        // 115 percent is 109.25, paid as 109.
        Assert.Equal(coins, r.GetReward(percent));
        Assert.Equal(coins, r.GetReward(percent)); // asking changes nothing
    }

    [Fact]
    public void AFirstRunOffersNothingAndStoresItsStart()
    {
        var (e, clock, r, _) = Fresh();
        using var owned = e;
        Assert.Equal(clock.Unix, r.GetLastPlayTime());
        Assert.Equal(clock.Unix, global::QvCore.Settings.LoadLong(WelcomeReward.SettingsLastPlayTime, 0));
        Assert.False(r.IsRewardTime());
    }

    [Fact]
    public void PayingOutStoresTwiceNowSoNothingIsDueUntilTheNextDeparture()
    {
        var (e, clock, r, analytics) = Fresh();
        using var owned = e;
        r.SetLastPlayTime();
        clock.AdvanceSeconds(7200);
        Assert.Equal(155, r.GetRewardAndProcess(100));
        // Doubling the current time puts the stored value far in the future, so the elapsed time
        // is negative and even ten more days bring no reward.
        Assert.Equal(2 * clock.Unix, r.GetLastPlayTime());
        Assert.Equal(2 * clock.Unix, global::QvCore.Settings.LoadLong(WelcomeReward.SettingsLastPlayTime, 0));
        Assert.False(r.IsRewardTime());
        Assert.Equal(0, r.GetReward(100));
        clock.AdvanceSeconds(10 * 24 * 3600);
        Assert.False(r.IsRewardTime());
        Assert.Equal(1, analytics.Named("Offline Earnings").Single()!["hours"]); // (7200 − 900) / 3600

        // Leaving stores the real time again; 20 minutes later 55 coins are due.
        r.SetLastPlayTime();
        clock.AdvanceSeconds(20 * 60);
        Assert.Equal(55, r.GetReward(100));
    }

    [Theory]
    [InlineData(3600, 0)]
    [InlineData(7200, 1)]
    [InlineData(4 * 3600 + 899, 3)]
    [InlineData(600, -1)]
    public void OfflineEarningsReportTheWholeHoursPastTheFirstFifteenMinutes(long elapsed, int hours)
    {
        var (e, _, r, analytics) = Fresh();
        using var owned = e;
        // The hours are rounded down, not towards zero: 600 seconds give -300 / 3600, reported as
        // -1.
        r.SendRewardGetEvent(elapsed);
        Assert.Equal(hours, analytics.Named("Offline Earnings").Single()!["hours"]);
    }

    [Fact]
    public void DebugFlagAndElapsedHoursAndTheFiveMinuteResetRule()
    {
        var (e, clock, r, _) = Fresh();
        using var owned = e;
        // The flag makes a reward due although no time has passed since the start was stored.
        r.flagShowOneTime = true;
        Assert.True(r.IsRewardTime());
        r.ClearAllDebugFlags();
        Assert.False(r.IsRewardTime());
        // Exactly 300 seconds is still too early; the limit has to be exceeded.
        clock.AdvanceSeconds(300);
        Assert.False(r.CanSetLastPlayTime());
        clock.AdvanceSeconds(1);
        Assert.True(r.CanSetLastPlayTime());
        Assert.Contains(e.Lines, l => l.Text.StartsWith("-[Vortigo]: Can Reset Last Play Time: True. LastPlayTime: ", StringComparison.Ordinal));
        clock.AdvanceSeconds(3 * 3600);
        // The clock is now 11101 seconds past the stored time. These hours are counted without the
        // fifteen-minute deduction, which would have left 2.
        Assert.Equal(3, r.GetElapsedHours());
    }
}
