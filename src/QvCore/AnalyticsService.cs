using System.Globalization;
using System.Text;
using Vortigo.Engine;
using Vortigo.Engine.Platform;

namespace QvCore;

/// <summary>
/// The one place through which the game reports what players do: custom events with a small record of
/// data, and the analytics platform's standard events. Most standard events are also named to the
/// attribution service. Each report goes to the platform at once; nothing is queued or retried.
/// </summary>
public static class AnalyticsService
{
    private const string LogFormat = "<color=yellow><b>[Analytics] {0}</b></color>";
    private static readonly CompositeFormat LogLine = CompositeFormat.Parse(LogFormat);

    private sealed class Attribution { public string AppKey = ""; }

    /// <summary>
    /// The running engine's attribution app key, handed with every attribution event. A setting of the
    /// build, never part of the code; empty when the build has none (or no engine runs).
    /// </summary>
    public static string AttributionAppKey
    {
        get => AmbientEngine.CurrentOrNull is { } e ? AttributionAppKeyOf(e) : "";
        set => SetAttributionAppKey(AmbientEngine.Current, value);
    }

    public static string AttributionAppKeyOf(GameEngine engine) => engine.Services.Get<Attribution>()?.AppKey ?? "";

    public static void SetAttributionAppKey(GameEngine engine, string? key) =>
        engine.Services.GetOrAdd(() => new Attribution()).AppKey = key ?? "";

    // ---- initialisation ----

    public static void Initialize() { }

    public static void InitializeWithOutSendData() { }

    // ---- what the game sends ----

    public static void AppStart()
    {
        CustomEvent("app_start", null);
        SendToAttribution("app_start");
    }

    public static void AppFinish()
    {
        CustomEvent("app_finish", null);
        SendToAttribution("app_finish");
    }

    public static void GameStart()
    {
        Send(AnalyticsEventKind.GameStart, null, null);
        SendToAttribution("game_start");
    }

    /// <summary>The standard game-over event with neither a name argument nor data.</summary>
    public static void GameOver()
    {
        Send(AnalyticsEventKind.GameOver, null, null);
        SendToAttribution("Game Over");
    }

    /// <summary>The standard game-over event named "Game Over", with data; not named to attribution.</summary>
    public static void GameOver(IReadOnlyDictionary<string, object>? eventData)
        => Send(AnalyticsEventKind.GameOver, "Game Over", eventData);

    public static void CustomEvent(string customEventName, IReadOnlyDictionary<string, object>? eventData)
        => Send(AnalyticsEventKind.Custom, customEventName, eventData);

    /// <summary>A custom event with two whole numbers, sent without garbage (for events of play).</summary>
    public static void CustomEvent(string customEventName, string key1, int value1, string key2, int value2)
    {
        if (AmbientEngine.CurrentOrNull?.Services.GetOrAdd(static () => new KeptEvent()) is not { } e) return;
        e.Data[key1] = e.Box(value1);
        e.Data[key2] = e.Box(value2);
        e.Send(customEventName);
    }

    /// <summary>A custom event with two whole numbers and a long one, sent without garbage (for events of play).</summary>
    public static void CustomEvent(string customEventName, string key1, int value1, string key2, int value2, string key3, long value3)
    {
        if (AmbientEngine.CurrentOrNull?.Services.GetOrAdd(static () => new KeptEvent()) is not { } e) return;
        e.Data[key1] = e.Box(value1);
        e.Data[key2] = e.Box(value2);
        e.Data[key3] = e.Box(value3);
        e.Send(customEventName);
    }

    /// <summary>
    /// One engine's table for the events of play, refilled for each (a sink sees the data during its call only),
    /// with the boxed numbers it has sent kept for the next time.
    /// </summary>
    private sealed class KeptEvent
    {
        private const int MaxKept = 1024;
        public readonly Dictionary<string, object> Data = new(4, StringComparer.Ordinal);
        private readonly Dictionary<int, object> ints = new();
        private readonly Dictionary<long, object> longs = new();

        public object Box(int v)
        {
            if (ints.TryGetValue(v, out var o)) return o;
            o = v;
            if (ints.Count < MaxKept) ints[v] = o;
            return o;
        }

        public object Box(long v)
        {
            if (longs.TryGetValue(v, out var o)) return o;
            o = v;
            if (longs.Count < MaxKept) longs[v] = o;
            return o;
        }

        public void Send(string name)
        {
            try { AnalyticsService.Send(AnalyticsEventKind.Custom, name, Data); }
            finally { Data.Clear(); }
        }
    }

    public static void Sound(bool enabled)
    {
        CustomEvent("Sound On", new Dictionary<string, object> { ["on"] = enabled });
        SendToAttribution("Sound On", enabled ? 1 : 0);
    }

    public static void Vibration(bool enabled)
    {
        CustomEvent("Vibration On", new Dictionary<string, object> { ["on"] = enabled });
        SendToAttribution("Vibration On", enabled ? 1 : 0);
    }

    public const string FirstPlayTimeKey = "FacebookAnalyticsFirstPlayTime";

    /// <summary>Whole days since the first play day: 0 on that day, one more at each local midnight.</summary>
    public static int GetPlayedDays() => GetPlayedDays(DateTime.Now);

    internal static int GetPlayedDays(DateTime now)
    {
        long first = Settings.LoadLong(FirstPlayTimeKey, now.Ticks);
        if (first < DateTime.MinValue.Ticks || first > DateTime.MaxValue.Ticks)
        {
            // A value no clock could have written: count from today.
            first = now.Ticks;
            Settings.Save(FirstPlayTimeKey, first);
        }
        var firstDay = new DateTime(first).Date;
        // A clock set back before the first play gives day 0, not a negative day.
        return Math.Max(0, (int)(now - firstDay).TotalDays);
    }

    // ---- standard events the game does not send ----

    public static void ScreenShow(string screenName) => Send(AnalyticsEventKind.ScreenVisit, screenName, null);

    public static void AdOffer(bool rewarded) => AdEvent(AnalyticsEventKind.AdOffer, rewarded, "ad_offer");
    public static void AdStartShow(bool rewarded) => AdEvent(AnalyticsEventKind.AdStart, rewarded, "ad_show");
    public static void AdFinishShow(bool rewarded) => AdEvent(AnalyticsEventKind.AdComplete, rewarded, "ad_finish");
    public static void AdSkiped(bool rewarded) => AdEvent(AnalyticsEventKind.AdSkip, rewarded, "ad_skiped");
    public static void AdCompleteAdAction(bool rewarded) => AdEvent(AnalyticsEventKind.PostAdAction, rewarded, "ad_completed_action");

    public static void StageComplete(int stage)
    {
        Send(AnalyticsEventKind.LevelComplete, null, new Dictionary<string, object> { ["level_index"] = stage });
        SendToAttribution("Stage Clear");
    }

    public static void LevelStart(string levelName) => LevelEvent(AnalyticsEventKind.LevelStart, levelName, "level_start");
    public static void LevelComplete(string levelName) => LevelEvent(AnalyticsEventKind.LevelComplete, levelName, "level_complete");
    public static void LevelFail(string levelName) => LevelEvent(AnalyticsEventKind.LevelFail, levelName, "level_fail");
    public static void LevelQuit(string levelName) => LevelEvent(AnalyticsEventKind.LevelQuit, levelName, "level_quit");
    public static void LevelSkip(string levelName) => LevelEvent(AnalyticsEventKind.LevelSkip, levelName, "level_skip");
    public static void LevelUp(string levelName) => LevelEvent(AnalyticsEventKind.LevelUp, levelName, "level_up");

    private static void AdEvent(AnalyticsEventKind kind, bool rewarded, string attributionName)
    {
        Send(kind, null, new Dictionary<string, object> { ["rewarded"] = rewarded });
        SendToAttribution(attributionName);
    }

    private static void LevelEvent(AnalyticsEventKind kind, string levelName, string attributionName)
    {
        Send(kind, levelName, null);
        SendToAttribution(attributionName);
    }

    // ---- the switched-off channels ----

    public static void SendAutoData(bool force) { }

    public static void FinalizeAutoData(float currentSessionTime, string lastScreen, int stage, int showedAdInterstitials, int showedAdRewardMovie) { }

    public static void SendToAttribution(string name) => AttributionService.SendEvent(AttributionAppKey, name);

    public static void SendToAttribution(string name, float value) => AttributionService.SendEvent(AttributionAppKey, name, value);

    public static void SendToSocialAnalytics(string eventName) { }
    public static void SendToSocialAnalytics(string eventName, string parameterName, object parameterValue) { }
    public static void SendToSocialAnalytics(string eventName, string parameterName1, object parameterValue1, string parameterName2, object parameterValue2) { }
    public static void SendToSocialAnalytics(string eventName, IReadOnlyDictionary<string, object>? parameters) { }
    public static void HandleSocialAnalyticsActivation() { }
    public static bool UseSocialAnalytics() => false;
    public static bool UseSocialAnalyticsWithOutSendData() => false;

    // ---- the platform ----

    private static void Send(AnalyticsEventKind kind, string? name, IReadOnlyDictionary<string, object>? data)
    {
        // The line is only built when it is written: an event during play makes no text otherwise.
        if (Log.Wants(LogLevel.Debug)) Log.Debug(string.Format(CultureInfo.InvariantCulture, LogLine, Describe(kind, name, data)));
        var sink = AmbientEngine.CurrentOrNull?.Services.Get<IAnalyticsSink>();
        if (sink == null) return;
        // Nothing is reported back: a platform that fails loses the event.
        try { sink.Send(kind, name, data); }
        catch (Exception e) { Log.Warning($"-[QVCORE] Analytics: event '{name ?? kind.ToString()}' lost: {e.Message}"); }
    }

    private static string Describe(AnalyticsEventKind kind, string? name, IReadOnlyDictionary<string, object>? data)
    {
        var sb = new StringBuilder();
        sb.Append(kind == AnalyticsEventKind.Custom ? name : kind + (name != null ? " " + name : ""));
        if (data is { Count: > 0 })
        {
            sb.Append(" {");
            bool first = true;
            foreach (var (k, v) in data)
            {
                sb.Append(first ? " " : ", ").Append(k).Append(": ").Append(Convert.ToString(v, CultureInfo.InvariantCulture));
                first = false;
            }
            sb.Append(" }");
        }
        return sb.ToString();
    }
}
