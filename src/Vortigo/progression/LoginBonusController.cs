using System.Globalization;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;
using static Vortigo.GeneralConstants;

namespace Vortigo.Progression;

/// <summary>
/// The login bonus of the first five playing days: loads the table, keeps the day counter and the time of the last
/// bonus, says whether one is due today and hands out the day's item.
/// </summary>
public sealed class LoginBonusController : Component, ILoginBonusDays
{
    public const int LOGIN_BONUS_BALL = 1;
    public const int LOGIN_BONUS_STAGE = 2;
    public const string LoginBonusResource = "Data/loginBonus";
    public const string SettingsLastBonusTime = QvCore.SettingsKeys.SettingsLastBonusTime;
    public const string SettingsLastBonusCount = QvCore.SettingsKeys.SettingsLastBonusCount;

    public long lastBonusTime;
    /// <summary>Day number of the next bonus, from 1; 6 once all five are taken.</summary>
    public long lastBonusCount = 1;
    /// <summary>Forces a bonus to count as due (debug).</summary>
    public bool flagShowOneTime;
    public LoginBonusModel loginBonus = new();

    private TimeProvider Clock => WallClock.Of(Engine);

    protected override void Awake()
    {
        LoadBonusTable();
        lastBonusTime = QvCore.Settings.LoadLong(SettingsLastBonusTime, 0L);
        lastBonusCount = QvCore.Settings.LoadLong(SettingsLastBonusCount, 1L);
        QvCore.Settings.Save(SettingsLastBonusCount, lastBonusCount);
        Log.Info("-[Vortigo]: Login Bonus: Last Bonus Time" + DateTimeText(lastBonusTime));
        foreach (var item in loginBonus.bonus) item.unlocked = lastBonusCount >= item.unlockDay;
    }

    /// <summary>The UTC date and time of a Unix time, as the log shows it.</summary>
    public static string DateTimeText(long unixSeconds)
    {
        long s = Math.Clamp(unixSeconds, -62135596800L, 253402300799L);
        return DateTimeOffset.FromUnixTimeSeconds(s).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>Reads the table, leaving out items the game cannot give (each logged) and saying which days have nothing.</summary>
    private void LoadBonusTable()
    {
        if (!QvCore.JsonUtils<LoginBonusModel>.LoadFromResource(Engine, LoginBonusResource, out var model) || model == null)
        {
            loginBonus = new LoginBonusModel();
            Log.Error("-[Vortigo]: Login Bonus: no bonus table; the login days give nothing.");
            return;
        }
        var kept = new List<LoginBonusItem>();
        foreach (var item in model.bonus ?? new List<LoginBonusItem>())
        {
            if (item == null) continue;
            string? fault = null;
            if (item.type != LOGIN_BONUS_BALL && item.type != LOGIN_BONUS_STAGE) fault = "type " + item.type + " is neither a ball (1) nor a theme (2)";
            else if (item.unlockDay < 1 || item.unlockDay > LoginBonusMaxDayCount) fault = "day " + item.unlockDay + " is not one of the days 1 to " + LoginBonusMaxDayCount;
            else if (item.type == LOGIN_BONUS_BALL && string.IsNullOrWhiteSpace(item.prefab)) fault = "a ball without a skin file";
            else if (item.type == LOGIN_BONUS_STAGE && string.IsNullOrWhiteSpace(item.id)) fault = "a theme without a name";
            if (fault != null)
            {
                Log.Error($"-[Vortigo]: Login Bonus: item '{item.id}' skipped: {fault}.");
                continue;
            }
            kept.Add(item);
        }
        model.bonus = kept;
        loginBonus = model;
        var missing = Enumerable.Range(1, LoginBonusMaxDayCount).Where(d => !kept.Exists(i => i.unlockDay == d)).ToList();
        if (missing.Count > 0)
            Log.Error("-[Vortigo]: Login Bonus: the table has no item for day " + string.Join(", ", missing) + "; those days give nothing.");
    }

    public List<LoginBonusItem> GetAllBalls() => loginBonus.bonus.Where(i => i.type == LOGIN_BONUS_BALL).ToList();

    public List<LoginBonusItem> GetAllStages() => loginBonus.bonus.Where(i => i.type == LOGIN_BONUS_STAGE).ToList();

    public long GetBonusCount() => lastBonusCount;

    public bool HasBonus() => lastBonusCount < LoginBonusMaxDayCount + 1;

    /// <summary>
    /// Due when today's local date is later than the UTC date of the last bonus: at most one per calendar day, none after day 5.
    /// </summary>
    public bool IsBonusTime()
    {
        if (flagShowOneTime) return true;
        lastBonusCount = QvCore.Settings.LoadLong(SettingsLastBonusCount, 1L);
        if (lastBonusCount > LoginBonusMaxDayCount) return false;
        lastBonusTime = QvCore.Settings.LoadLong(SettingsLastBonusTime, 0L);
        return Clock.LocalToday() > WallClock.UtcDateOf(lastBonusTime);
    }

    /// <summary>Records today's bonus as taken and returns the item of the day just taken, or none.</summary>
    public LoginBonusItem? GetBonusAndProcess()
    {
        // Past the last day there is nothing to take, even when a debug flag makes a bonus look due.
        if (lastBonusCount > LoginBonusMaxDayCount) return null;
        long now = Clock.UnixNow();
        QvCore.Settings.Save(SettingsLastBonusTime, now);
        lastBonusTime = now;
        lastBonusCount += 1;
        QvCore.Settings.Save(SettingsLastBonusCount, lastBonusCount);
        long day = lastBonusCount - 1;
        return loginBonus.bonus.FirstOrDefault(i => i.unlockDay == day);
    }

    public void ClearAllDebugFlags() => flagShowOneTime = false;
}
