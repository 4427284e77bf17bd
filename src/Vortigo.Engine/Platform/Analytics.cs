using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vortigo.Engine.Platform;

/// <summary>A custom event, or which standard event of the analytics platform.</summary>
public enum AnalyticsEventKind
{
    Custom,
    GameStart,
    GameOver,
    ScreenVisit,
    AdOffer,
    AdStart,
    AdComplete,
    AdSkip,
    PostAdAction,
    LevelStart,
    LevelComplete,
    LevelFail,
    LevelQuit,
    LevelSkip,
    LevelUp,
}

/// <summary>The analytics platform: takes each event at once; an event it cannot take is lost.</summary>
public interface IAnalyticsSink
{
    /// <summary>
    /// Sends one event. <paramref name="name"/> is the custom event's name or the standard event's name
    /// argument (none when it has none); data values are ints, longs, floats, doubles, bools or strings.
    /// </summary>
    void Send(AnalyticsEventKind kind, string? name, IReadOnlyDictionary<string, object>? data);
}

/// <summary>
/// The desktop's analytics platform: one JSON object per line in a file of the data folder, with the
/// time, the kind, the name and the data. Value types survive: ints are written without a fraction,
/// floats always with one, so a reader tells them apart.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string DefaultFileName = "analytics.jsonl";
    // The file is read by people and tools, not embedded in a page: keep text as it is.
    private static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly object gate = new();
    private readonly Func<DateTimeOffset> clock;
    private bool warned;

    public JsonLinesAnalyticsSink(string filePath, Func<DateTimeOffset>? clock = null)
    {
        FilePath = filePath;
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath { get; }

    public static string KindText(AnalyticsEventKind kind) => kind switch
    {
        AnalyticsEventKind.Custom => "custom",
        AnalyticsEventKind.GameStart => "game_start",
        AnalyticsEventKind.GameOver => "game_over",
        AnalyticsEventKind.ScreenVisit => "screen_visit",
        AnalyticsEventKind.AdOffer => "ad_offer",
        AnalyticsEventKind.AdStart => "ad_start",
        AnalyticsEventKind.AdComplete => "ad_complete",
        AnalyticsEventKind.AdSkip => "ad_skip",
        AnalyticsEventKind.PostAdAction => "post_ad_action",
        AnalyticsEventKind.LevelStart => "level_start",
        AnalyticsEventKind.LevelComplete => "level_complete",
        AnalyticsEventKind.LevelFail => "level_fail",
        AnalyticsEventKind.LevelQuit => "level_quit",
        AnalyticsEventKind.LevelSkip => "level_skip",
        AnalyticsEventKind.LevelUp => "level_up",
        _ => kind.ToString(),
    };

    /// <summary>The JSON line of one event (without the line break).</summary>
    public string Format(AnalyticsEventKind kind, string? name, IReadOnlyDictionary<string, object>? data)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", clock().ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            w.WriteString("kind", KindText(kind));
            if (name == null) w.WriteNull("name");
            else w.WriteString("name", name);
            w.WriteStartObject("data");
            if (data != null)
                foreach (var (key, value) in data)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, value);
                }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short or byte or sbyte or ushort or uint: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            case float f: WriteReal(w, f, f.ToString("R", CultureInfo.InvariantCulture)); break;
            case double d: WriteReal(w, d, d.ToString("R", CultureInfo.InvariantCulture)); break;
            case decimal m: w.WriteRawValue(WithFraction(m.ToString(CultureInfo.InvariantCulture))); break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private static void WriteReal(Utf8JsonWriter w, double value, string text)
    {
        // JSON has no NaN or infinities.
        if (!double.IsFinite(value)) { w.WriteNullValue(); return; }
        w.WriteRawValue(WithFraction(text));
    }

    private static string WithFraction(string text) =>
        text.Contains('.') || text.Contains('E') || text.Contains('e') ? text : text + ".0";

    public void Send(AnalyticsEventKind kind, string? name, IReadOnlyDictionary<string, object>? data)
    {
        string line;
        try { line = Format(kind, name, data); }
        catch (Exception e)
        {
            Log.Warning($"Analytics event '{name}' could not be written: {e.Message}");
            return;
        }
        lock (gate)
        {
            try
            {
                var dir = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.AppendAllText(FilePath, line + "\n", new UTF8Encoding(false));
                warned = false;
            }
            catch (Exception e)
            {
                // One warning per failure streak: a broken disk should not flood the log.
                if (!warned) Log.Warning($"Analytics file {FilePath} cannot be written: {e.Message}");
                warned = true;
            }
        }
    }
}
