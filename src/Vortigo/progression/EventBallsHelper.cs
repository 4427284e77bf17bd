using Vortigo.Engine.Platform;
using Vortigo.Engine.Time;

namespace Vortigo.Progression;

/// <summary>
/// The seasonal event balls of "Data/eventBalls" and their yearly date windows. A window whose end month comes
/// before its start month runs over the new year; one that ends before it starts within the same month matches
/// no day. A 29 February that the year lacks counts as 28 February.
/// </summary>
public sealed class EventBallsHelper
{
    public const string EventBallsResource = "Data/eventBalls";

    public EventBallsModel eventBalls = new();
    private readonly TimeProvider? clock;

    /// <param name="engine">whose data to read (by default the running one)</param>
    public EventBallsHelper(TimeProvider? clock = null, Vortigo.Engine.GameEngine? engine = null)
    {
        this.clock = clock;
        engine ??= Vortigo.Engine.AmbientEngine.Current;
        if (QvCore.JsonUtils<EventBallsModel>.LoadFromResource(engine, EventBallsResource, out var model) && model != null)
        {
            model.eventData ??= new List<EventBallsItemModel>();
            model.eventData.RemoveAll(i => i == null);
            eventBalls = model;
        }
        foreach (var item in eventBalls.eventData)
            if (!TryWindowOf(item, 2000, out _, out _, out var fault))
                Log.Error($"-[Vortigo]: Event ball '{item.id}' skipped: {fault}.");
    }

    /// <summary>
    /// The balls that are owned already, or whose window holds today's local date, as login-bonus records in data order.
    /// </summary>
    public List<LoginBonusItem> GetAllValidBalls(IReadOnlyCollection<string> buyedSkinList)
    {
        var today = (clock ?? WallClock.Current).LocalToday();
        var list = new List<LoginBonusItem>();
        foreach (var item in eventBalls.eventData)
        {
            if (string.IsNullOrWhiteSpace(item.prefab)) continue;
            bool owned = buyedSkinList.Contains(item.prefab);
            if (!owned && !IsInWindow(item, today)) continue;
            list.Add(ToLoginBonusItem(item));
        }
        return list;
    }

    public static LoginBonusItem ToLoginBonusItem(EventBallsItemModel item) => new()
    {
        type = LoginBonusController.LOGIN_BONUS_BALL,
        id = item.id,
        prefab = item.prefab,
        prefabEffect = item.prefabEffect ?? "",
        translationTitle = item.translationTitle ?? "",
        translationMessage = item.translationMessage ?? "",
        prefabStageEffect = item.stageEffectPrefab ?? "",
        effectScriptType = item.effectScriptType,
        defaultTrailEffectEnabled = item.defaultTrailEffectEnabled,
        unlockDay = 0,
        unlocked = true,
        force = item.force,
        resistance = item.resistance,
        coins = item.coins,
    };

    /// <summary>Whether the window of the item holds the date (times ignored, both ends included).</summary>
    public static bool IsInWindow(EventBallsItemModel item, DateTime date)
    {
        date = date.Date;
        if (!TryWindowOf(item, date.Year, out var start, out var end, out _)) return false;
        if (item.endDateMonth > item.startDateMonth || (item.endDateMonth == item.startDateMonth && item.endDateDay >= item.startDateDay))
            return date >= start && date <= end;
        if (item.endDateMonth < item.startDateMonth)
            return date >= start || date <= end; // from the start to the new year, or from the new year to the end
        return false;
    }

    /// <summary>The window's two dates in a year; false with the reason when a date does not exist in any year or the window is empty.</summary>
    public static bool TryWindowOf(EventBallsItemModel item, int year, out DateTime start, out DateTime end, out string fault)
    {
        start = end = default;
        fault = "";
        if (!TryDate(year, item.startDateMonth, item.startDateDay, out start)) { fault = $"start date {item.startDateDay}/{item.startDateMonth} (day/month) does not exist"; return false; }
        if (!TryDate(year, item.endDateMonth, item.endDateDay, out end)) { fault = $"end date {item.endDateDay}/{item.endDateMonth} (day/month) does not exist"; return false; }
        if (item.endDateMonth == item.startDateMonth && item.endDateDay < item.startDateDay) { fault = "its window ends before it starts"; return false; }
        return true;
    }

    private static bool TryDate(int year, int month, int day, out DateTime date)
    {
        date = default;
        if (month < 1 || month > 12 || day < 1 || day > 31) return false;
        if (day > DateTime.DaysInMonth(2000, month)) return false; // no year has it (31 April)
        date = new DateTime(year, month, Math.Min(day, DateTime.DaysInMonth(year, month)));
        return true;
    }
}
