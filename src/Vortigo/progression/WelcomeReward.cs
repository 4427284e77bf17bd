using Vortigo.Engine.Platform;
using Vortigo.Engine.Time;
using static Vortigo.GeneralConstants;

namespace Vortigo.Progression;

/// <summary>
/// Coins for time away: keeps the time the app last left the foreground, says whether a reward is due and computes it.
/// After a payout, and on a return without one, the time is set to twice "now", so nothing is due until the next departure.
/// </summary>
public sealed class WelcomeReward
{
    public const string SettingsLastPlayTime = QvCore.SettingsKeys.SettingsLastPlayTime;

    public long lastPlayTime;
    /// <summary>Forces the reward to count as due (debug).</summary>
    public bool flagShowOneTime;

    private readonly TimeProvider? clock;
    private readonly object? owner;

    /// <param name="owner">the game component that owns it</param>
    /// <param name="clock">the calendar clock; by default the running engine's</param>
    public WelcomeReward(object? owner = null, TimeProvider? clock = null)
    {
        this.owner = owner;
        this.clock = clock;
    }

    public object? Owner => owner;

    private long Now => (clock ?? WallClock.Current).UnixNow();

    public void Initialize()
    {
        lastPlayTime = QvCore.Settings.LoadLong(SettingsLastPlayTime, Now);
        Log.Info("-[Vortigo]: Welcome Reward: Last Play Time" + LoginBonusController.DateTimeText(lastPlayTime));
    }

    public void SetLastPlayTime() => SetLastPlayTime(Now);

    public void SetLastPlayTime(long newTime)
    {
        lastPlayTime = newTime;
        QvCore.Settings.Save(SettingsLastPlayTime, newTime);
    }

    public long GetLastPlayTime() => lastPlayTime;

    public bool IsRewardTime() => flagShowOneTime || Now - lastPlayTime > WRMinTimeReward;

    /// <summary>The reward now at the given coin income percent, changing nothing.</summary>
    public int GetReward(float increaseCoinPercen)
    {
        long elapsed = Now - lastPlayTime;
        if (elapsed <= WRMinTimeReward) return 0;
        long minutes = (elapsed - WRMinTimeReward) / 60;
        float m = Math.Clamp(minutes * (float)WRRewardPerMinute + WRRewardMinReward, WRRewardMinReward, WRRewardMaxReward);
        int coins = (int)m;
        return (int)(coins * increaseCoinPercen / 100f);
    }

    /// <summary>Pays out: the reward, with the taken marker stored and the analytics event sent.</summary>
    public int GetRewardAndProcess(float increaseCoinPercent)
    {
        int r = GetReward(increaseCoinPercent);
        long now = Now;
        long elapsed = now - lastPlayTime;
        if (r > 0) SetLastPlayTime(now);
        SetLastPlayTime(2 * now);
        SendRewardGetEvent(elapsed);
        return r;
    }

    public void SendRewardGetEvent(long elapsedTime)
    {
        long hours = (long)Math.Floor((elapsedTime - WRMinTimeReward) / 3600.0);
        QvCore.AnalyticsService.CustomEvent("Offline Earnings", new Dictionary<string, object> { ["hours"] = (int)hours });
    }

    public int GetElapsedHours() => (int)((Now - lastPlayTime) / 3600);

    /// <summary>Whether the stored departure lies more than five minutes back.</summary>
    public bool CanSetLastPlayTime()
    {
        long now = Now;
        long stored = QvCore.Settings.LoadLong(SettingsLastPlayTime, now);
        long elapsed = now - stored;
        bool can = elapsed > GameMinutesBeforeResetLastPlay * 60;
        Log.Info("-[Vortigo]: Can Reset Last Play Time: " + (can ? "True" : "False") + ". LastPlayTime: " + stored + ". Elapsed Time: " + elapsed);
        return can;
    }

    public void ClearAllDebugFlags() => flagShowOneTime = false;
}
