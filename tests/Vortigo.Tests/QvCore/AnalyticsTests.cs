/*
 * Checks how reports made through the static AnalyticsService become JSON lines in a file, and how
 * days since the first play are counted. The tests of the file output register a
 * JsonLinesAnalyticsSink in a test engine, report through the service, then read the file back and
 * compare kinds, names, times and raw number text. The service finds its sink through the ambient
 * engine, so an engine must be live before a report is made. Two tests use a sink directly,
 * without an engine, to look at formatting and at allocation.
 */
using System.Text.Json;
using QvCore;
using Vortigo.Engine;
using Vortigo.Engine.Platform;
using Vortigo.Game;

namespace Vortigo.Tests.QvCore;

public class AnalyticsTests
{
    /// <summary>
    /// The 89 is milliseconds, which is why the expected time ends in 07.089+00:00. With the clock
    /// fixed, two sends of the same event give identical lines and can be compared as whole
    /// strings.
    /// </summary>
    private static readonly DateTimeOffset fixedTime = new(2026, 3, 4, 5, 6, 7, 89, TimeSpan.Zero);

    /// <summary>A test engine whose analytics go to a file with a fixed clock; the ambient engine until disposed.</summary>
    private static (TestGame test, string file) EngineWithSink()
    {
        var test = TestEngines.Create();
        var file = Path.Combine(test.Engine.DataFolder, JsonLinesAnalyticsSink.DefaultFileName);
        test.Engine.Services.Register<IAnalyticsSink>(new JsonLinesAnalyticsSink(file, () => fixedTime));
        return (test, file);
    }

    /// <summary>
    /// A line that is empty or not valid JSON makes Parse throw, so reading the file also checks
    /// its form. Clone detaches the element from its document, so it can be used on its own
    /// afterwards.
    /// </summary>
    private static List<JsonElement> ReadLines(string file) =>
        File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// The raw text shows what the kind cannot: 2f is written 2.0, so it stays apart from the
    /// integer 2, and 1L &lt;&lt; 40 is 1099511627776, past the range of an int. NaN has no JSON
    /// number and becomes null, and the Japanese text is written without escapes.
    /// </summary>
    public static TheoryData<object, JsonValueKind, string> Values => new()
    {
        { 3, JsonValueKind.Number, "3" },
        { -7, JsonValueKind.Number, "-7" },
        { 1L << 40, JsonValueKind.Number, "1099511627776" },
        { 2f, JsonValueKind.Number, "2.0" },
        { 0.1f, JsonValueKind.Number, "0.1" },
        { 12.5f, JsonValueKind.Number, "12.5" },
        { 1e20f, JsonValueKind.Number, "1E+20" },
        { float.NaN, JsonValueKind.Null, "null" },
        { true, JsonValueKind.True, "true" },
        { false, JsonValueKind.False, "false" },
        { "21+", JsonValueKind.String, "\"21+\"" },
        { "say \"hi\"\n", JsonValueKind.String, "\"say \\\"hi\\\"\\n\"" },
        { "ステージ", JsonValueKind.String, "\"ステージ\"" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void EventDataKeepsItsValueTypes(object value, JsonValueKind kind, string raw)
    {
        var sink = new JsonLinesAnalyticsSink("unused", () => fixedTime);
        var line = sink.Format(AnalyticsEventKind.Custom, "E", new Dictionary<string, object> { ["v"] = value });
        var v = JsonDocument.Parse(line).RootElement.GetProperty("data").GetProperty("v");
        Assert.Equal(kind, v.ValueKind);
        Assert.Equal(raw, v.GetRawText());
    }

    [Fact]
    public void AnEventIsInTheFileAsSoonAsItIsSentAndSendingAnotherMakesNoGarbage()
    {
        using var dir = TestEngines.Folder("analytics-sink");
        // The events folder is not created here, so the sink has to make it before its first
        // write.
        var file = Path.Combine(dir.Path, "events", JsonLinesAnalyticsSink.DefaultFileName);
        using var sink = new JsonLinesAnalyticsSink(file, () => fixedTime);
        var data = new Dictionary<string, object> { ["stage"] = 4, ["speed"] = 1.5f, ["theme"] = "sky" };
        // This first send keeps one-time costs, such as opening the file, out of the measurement
        // below. The values are boxed when the dictionary is built, so that is not measured
        // either.
        sink.Send(AnalyticsEventKind.Custom, "Warm", data);
        Assert.Single(ReadLines(file)); // read while the sink still has the file open

        // The action runs three times, which with the warm-up gives the four lines expected below,
        // so lines[3] is the last measured send.
        long bytes = Allocations.Quietest(3, () => sink.Send(AnalyticsEventKind.Custom, "Stage Clear", data));

        Assert.Equal(0, bytes);
        var lines = ReadLines(file);
        Assert.Equal(4, lines.Count);
        Assert.Equal("Stage Clear", lines[3].GetProperty("name").GetString());
        Assert.Equal("2026-03-04T05:06:07.089+00:00", lines[3].GetProperty("time").GetString());
        Assert.Equal("1.5", lines[3].GetProperty("data").GetProperty("speed").GetRawText());
        Assert.Equal("sky", lines[3].GetProperty("data").GetProperty("theme").GetString());
    }

    /// <summary>Play's events sent from the kept table write what the same event as a dictionary writes (the flow bench counts their garbage).</summary>
    [Fact]
    public void AnEventOfPlayFromTheKeptTableWritesTheSameLine()
    {
        var (test, file) = EngineWithSink();
        using var _ = test;
        AnalyticsService.CustomEvent("Stage Clear", new Dictionary<string, object> { ["stage"] = 4, ["daysSinceInstall"] = 0, ["loginBonusDay"] = 3L });
        AnalyticsService.CustomEvent("Stage Clear", "stage", 4, "daysSinceInstall", 0, "loginBonusDay", 3L);
        AnalyticsService.CustomEvent("Start Touch Position", new Dictionary<string, object> { ["stage"] = 12, ["yPosition"] = -3 });
        AnalyticsService.CustomEvent("Start Touch Position", "stage", 12, "yPosition", -3);
        // The table is refilled, not added to: the next event carries only its own values.
        AnalyticsService.CustomEvent("Start Touch Position", "stage", 13, "yPosition", 2);

        var lines = File.ReadAllLines(file);
        Assert.Equal(lines[0], lines[1]);
        Assert.Equal(lines[2], lines[3]);
        var last = JsonDocument.Parse(lines[4]).RootElement.GetProperty("data");
        // Comparing the sequence checks the order of the properties as well as their values. Had
        // the table kept old entries, the 12 and -3 of the event before, or extra names from Stage
        // Clear, would show up here.
        Assert.Equal(new[] { "stage 13", "yPosition 2" }, last.EnumerateObject().Select(p => p.Name + " " + p.Value.GetRawText()));
    }

    [Fact]
    public void EachReportIsOneLineWithTimeKindNameAndData()
    {
        var (test, file) = EngineWithSink();
        using var _ = test;
        // AppStart writes a custom event called app_start, while GameStart has its own kind and no
        // name. Sound writes a custom event called Sound On that carries the state as its on
        // value. GameOver has a name only when it is given data.
        AnalyticsService.AppStart();
        AnalyticsService.GameStart();
        AnalyticsService.CustomEvent("Stage Clear", new Dictionary<string, object> { ["stage"] = 4, ["daysSinceInstall"] = 0, ["loginBonusDay"] = 3L });
        AnalyticsService.Sound(false);
        AnalyticsService.GameOver();
        AnalyticsService.GameOver(new Dictionary<string, object> { ["stage"] = 4, ["wave"] = 2 });
        AnalyticsService.CustomEvent("Power Up", new Dictionary<string, object> { ["power"] = 0.25f });

        var lines = ReadLines(file);
        // A null name joins as nothing, so the nameless entries end in a space. This cannot tell
        // null from an empty name, hence the separate check of lines[4].
        Assert.Equal(
            new[] { "custom app_start", "game_start ", "custom Stage Clear", "custom Sound On", "game_over ", "game_over Game Over", "custom Power Up" },
            lines.Select(l => l.GetProperty("kind").GetString() + " " + l.GetProperty("name").GetString()));
        Assert.All(lines, l => Assert.Equal("2026-03-04T05:06:07.089+00:00", l.GetProperty("time").GetString()));
        Assert.Equal(JsonValueKind.Null, lines[4].GetProperty("name").ValueKind);
        Assert.Empty(lines[4].GetProperty("data").EnumerateObject());

        var clear = lines[2].GetProperty("data");
        Assert.Equal(4, clear.GetProperty("stage").GetInt32());
        Assert.Equal("3", clear.GetProperty("loginBonusDay").GetRawText());
        Assert.Equal(JsonValueKind.False, lines[3].GetProperty("data").GetProperty("on").ValueKind);
        Assert.Equal("0.25", lines[6].GetProperty("data").GetProperty("power").GetRawText());
    }

    [Fact]
    public void EveryReportAlsoWritesADebugLine()
    {
        using var test = EngineWithSink().test;
        // Tests running at the same time can write to the same log, so a unique marker picks out
        // this test's line; the lock guards the list when other threads log.
        var marker = "Marker " + Guid.NewGuid().ToString("N");
        var lines = new List<(LogLevel level, string text)>();
        void Listen(LogLevel level, string text) { if (text.Contains(marker)) lock (lines) lines.Add((level, text)); }
        Log.AddListener(Listen);
        try { AnalyticsService.CustomEvent(marker, new Dictionary<string, object> { ["stage"] = 9 }); }
        finally { Log.RemoveListener(Listen); }
        var (lvl, line) = Assert.Single(lines);
        Assert.Equal(LogLevel.Debug, lvl);
        Assert.Equal($"<color=yellow><b>[Analytics] {marker} {{ stage: 9 }}</b></color>", line);
    }

    [Fact]
    public void AnUnwritableFileLosesTheEventWithOneWarning()
    {
        using var test = TestEngines.Create();
        var (engine, _) = test;
        // A folder where the file should be: every append fails.
        var path = Path.Combine(engine.DataFolder, "blocked");
        Directory.CreateDirectory(path);
        engine.Services.Register<IAnalyticsSink>(new JsonLinesAnalyticsSink(path));
        var warnings = new List<string>();
        void Listen(LogLevel level, string text) { if (level == LogLevel.Warning && text.Contains(path)) lock (warnings) warnings.Add(text); }
        Log.AddListener(Listen);
        try
        {
            AnalyticsService.AppStart();
            AnalyticsService.GameOver();
        }
        finally { Log.RemoveListener(Listen); }
        // Two events failed, so a single warning shows that the second failure stays silent and
        // that neither call threw.
        Assert.Single(warnings);
    }

    [Fact]
    public void TheGameWritesItsStartReportsToTheDataFolder()
    {
        using var test = TestEngines.CreateGame(new LaunchOptions { Seed = 5 });
        var (engine, host) = test;
        var dir = test.DataFolder;
        engine.Scenes.LoadScene(GameScenes.Game);
        host.Frames(2);
        host.SendPause(true);
        host.SendPause(false);

        // app_start then the standard game start; one nameless game over per pause and per resume
        // (other parts of the game report their own events around these).
        var lines = ReadLines(Path.Combine(dir, CoreServicesModule.AnalyticsFileName))
            .Select(l => l.GetProperty("kind").GetString() + ":" + l.GetProperty("name").GetString())
            .Where(l => l is "custom:app_start" || l.StartsWith("game_", StringComparison.Ordinal));
        // A nameless report ends right after its colon, so a game over that carried a name would
        // not match.
        Assert.Equal(new[] { "custom:app_start", "game_start:", "game_over:", "game_over:" }, lines);
    }

    [Theory]
    // first play, now → days
    [InlineData("2026-03-04 10:00", "2026-03-04 23:59", 0)]
    [InlineData("2026-03-04 23:59", "2026-03-05 00:01", 1)]   // one more at each midnight
    [InlineData("2026-03-01 08:00", "2026-03-04 07:59", 3)]
    [InlineData("2026-03-04 12:00", "2026-03-02 12:00", 0)]   // a clock set back gives no negative day
    public void PlayedDaysCountMidnightsSinceTheFirstPlay(string first, string now, int days)
    {
        using var test = EngineWithSink().test;
        // The first play is kept as DateTime ticks, so the test can plant it directly. In the
        // third row only 71 hours and 59 minutes pass, yet three midnights do, so the answer is 3
        // and not 2.
        Settings.Save(AnalyticsService.FirstPlayTimeKey, DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture).Ticks);
        Assert.Equal(days, AnalyticsService.GetPlayedDays(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void FirstCallStoresTheFirstPlayTimeAndCountsFromIt()
    {
        using var test = EngineWithSink().test;
        var start = new DateTime(2026, 5, 6, 21, 30, 0);
        Assert.Equal(0, AnalyticsService.GetPlayedDays(start));
        Assert.Equal(start.Ticks, Settings.LoadLong(AnalyticsService.FirstPlayTimeKey, -1));
        // From 21:30, two hours lead to 23:30 on the same day and three hours to 00:30 on the
        // next, so the count changes with the date and not after 24 hours.
        Assert.Equal(0, AnalyticsService.GetPlayedDays(start.AddHours(2)));
        Assert.Equal(1, AnalyticsService.GetPlayedDays(start.AddHours(3)));

        // A stored value no clock could have written starts the count again.
        Settings.Save(AnalyticsService.FirstPlayTimeKey, -5L);
        // Nine days have passed since the first start, so 0 shows that the bad value was replaced
        // by the current time.
        Assert.Equal(0, AnalyticsService.GetPlayedDays(start.AddDays(9)));
        Assert.Equal(start.AddDays(9).Ticks, Settings.LoadLong(AnalyticsService.FirstPlayTimeKey, -1));
    }

    [Fact]
    public void EachEngineHasItsOwnAttributionKey()
    {
        using var a = TestEngines.Create();
        using var b = TestEngines.Create();
        AnalyticsService.SetAttributionAppKey(a.Engine, "key-a");
        // The property reads and writes the key of the ambient engine, so Enter decides which one
        // is meant; SetAttributionAppKey and AttributionAppKeyOf take the engine as an argument
        // and need no such scope.
        using (AmbientEngine.Enter(a.Engine)) Assert.Equal("key-a", AnalyticsService.AttributionAppKey);
        using (AmbientEngine.Enter(b.Engine))
        {
            Assert.Equal("", AnalyticsService.AttributionAppKey);
            AnalyticsService.AttributionAppKey = "key-b";
        }
        Assert.Equal("key-a", AnalyticsService.AttributionAppKeyOf(a.Engine));
        Assert.Equal("key-b", AnalyticsService.AttributionAppKeyOf(b.Engine));
    }
}
