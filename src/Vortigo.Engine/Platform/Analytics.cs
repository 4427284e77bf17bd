using System.Buffers;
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
    /// The data is the sender's: it may be refilled once the call returns, so a sink that keeps it keeps a copy.
    /// </summary>
    void Send(AnalyticsEventKind kind, string? name, IReadOnlyDictionary<string, object>? data);
}

/// <summary>
/// The desktop's analytics platform: one JSON object per line in a file of the data folder, with the
/// time, the kind, the name and the data. Value types survive: ints are written without a fraction,
/// floats always with one, so a reader tells them apart.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    public const string DefaultFileName = "analytics.jsonl";
    // The file is read by people and tools, not embedded in a page: keep text as it is.
    private static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly object gate = new();
    private readonly Func<DateTimeOffset> clock;
    // One line is built at a time, in buffers kept from event to event: an event during play makes no garbage.
    private readonly ArrayBufferWriter<byte> line = new(512);
    private Utf8JsonWriter? writer;
    private FileStream? file;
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
        lock (gate)
        {
            WriteLine(kind, name, data);
            return Encoding.UTF8.GetString(line.WrittenSpan);
        }
    }

    private void WriteLine(AnalyticsEventKind kind, string? name, IReadOnlyDictionary<string, object>? data)
    {
        line.Clear();
        if (writer == null) writer = new Utf8JsonWriter(line, writerOptions);
        else writer.Reset(line);
        var w = writer;
        w.WriteStartObject();
        Span<char> time = stackalloc char[40];
        clock().TryFormat(time, out int n, "yyyy-MM-ddTHH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
        w.WriteString("time", time[..n]);
        w.WriteString("kind", KindText(kind));
        if (name == null) w.WriteNull("name");
        else w.WriteString("name", name);
        w.WriteStartObject("data");
        // A dictionary is walked with its own enumerator: through the interface it would be boxed.
        if (data is Dictionary<string, object> dictionary)
            foreach (var (key, value) in dictionary)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
        else if (data != null)
            foreach (var (key, value) in data)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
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
            case float f: WriteReal(w, f, f); break;
            case double d: WriteReal(w, d, d); break;
            case decimal m: w.WriteRawValue(WithFraction(m.ToString(CultureInfo.InvariantCulture))); break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private static void WriteReal<T>(Utf8JsonWriter w, double value, T exact) where T : ISpanFormattable
    {
        // JSON has no NaN or infinities.
        if (!double.IsFinite(value)) { w.WriteNullValue(); return; }
        // The shortest text that reads back as the same number, always with a fraction.
        Span<char> text = stackalloc char[40];
        exact.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture);
        if (text[..n].IndexOfAny('.', 'E', 'e') < 0) { text[n++] = '.'; text[n++] = '0'; }
        w.WriteRawValue(text[..n]);
    }

    private static string WithFraction(string text) =>
        text.Contains('.') || text.Contains('E') || text.Contains('e') ? text : text + ".0";

    public void Send(AnalyticsEventKind kind, string? name, IReadOnlyDictionary<string, object>? data)
    {
        lock (gate)
        {
            try { WriteLine(kind, name, data); }
            catch (Exception e)
            {
                Log.Warning($"Analytics event '{name}' could not be written: {e.Message}");
                return;
            }
            try
            {
                if (file == null)
                {
                    var dir = Path.GetDirectoryName(FilePath);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                }
                file.Write(line.WrittenSpan);
                file.WriteByte((byte)'\n');
                // Each event reaches the file at once, as if it were opened for it: a crash loses none.
                file.Flush();
                warned = false;
            }
            catch (Exception e)
            {
                // Opened again for the next event; one warning per failure streak: a broken disk should not flood the log.
                file?.Dispose();
                file = null;
                if (!warned) Log.Warning($"Analytics file {FilePath} cannot be written: {e.Message}");
                warned = true;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            writer?.Dispose();
            writer = null;
        }
    }
}
