using System.Text;
using System.Text.Json;
using Vortigo.Engine;
using Vortigo.Engine.Platform;

namespace QvCore;

/// <summary>
/// The JSON mapping of the game's data records: plain classes with public fields named exactly like
/// the keys (case counts); an absent key keeps the field's initial value, an unknown key is ignored.
/// </summary>
public static class JsonUtils
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        PropertyNamingPolicy = null,
        WriteIndented = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
        Converters = { new FiniteSingleConverter(), new FiniteDoubleConverter() },
    };

    /// <summary>At most this many repairs are named in the one line that reports a file.</summary>
    internal const int FixesNamed = 6;

    /// <summary>The one line that reports what was repaired in a file as it was read.</summary>
    internal static string FixesText(List<string> fixes)
    {
        var named = string.Join("; ", fixes.Take(FixesNamed));
        return fixes.Count > FixesNamed ? $"{named}; and {fixes.Count - FixesNamed} more" : named;
    }

    /// <summary>A problem of a resource is reported once per engine, however often the resource is read.</summary>
    internal static void ReportOnce(GameEngine? engine, LogLevel level, string line)
    {
        if (engine != null && !engine.Services.GetOrAdd(() => new ReportedProblems()).lines.Add(line)) return;
        Log.Write(level, line);
    }

    private sealed class ReportedProblems
    {
        public readonly HashSet<string> lines = new(StringComparer.Ordinal);
    }
}

/// <summary>Records of type <typeparamref name="T"/> from text resources and from files in the data folder.</summary>
public static class JsonUtils<T> where T : class
{
    /// <summary>Parses a whole JSON text into a new record; false with the reason on failure.</summary>
    public static bool TryParse(string json, out T? data, out string error) => TryParse(json, out data, out error, null);

    /// <summary>
    /// As <see cref="TryParse(string, out T?, out string)"/>; the record is repaired as it is read (see
    /// <see cref="JsonRecordCheck"/>) and each repair is added to <paramref name="fixes"/>.
    /// </summary>
    public static bool TryParse(string json, out T? data, out string error, List<string>? fixes)
    {
        data = null;
        error = "";
        try
        {
            data = JsonSerializer.Deserialize<T>(json, JsonUtils.Options);
            if (data == null) { error = "The JSON text holds null."; return false; }
            JsonRecordCheck.Repair(data, fixes ?? new List<string>());
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            data = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>The compact JSON text of a record.</summary>
    public static string ToJson(T data) => JsonSerializer.Serialize(data, JsonUtils.Options);

    /// <summary>The record in the running engine's text resource; false (logged) when it is missing or unreadable.</summary>
    public static bool LoadFromResource(string resource, out T? data) => LoadFromResource(AmbientEngine.Current, resource, out data);

    public static bool LoadFromResource(GameEngine engine, string resource, out T? data) => LoadFromResource(engine, resource, out data, null);

    /// <summary>
    /// As <see cref="LoadFromResource(GameEngine, string, out T?)"/>, taking the record <paramref name="ahead"/>
    /// parsed when it was parsed from the very text the resource holds now; otherwise it is parsed here.
    /// </summary>
    public static bool LoadFromResource(GameEngine engine, string resource, out T? data, ParsedAhead? ahead)
    {
        data = null;
        string error;
        bool ok;
        var fixes = new List<string>();
        try
        {
            ok = engine.Resources.TryLoad(resource, out var text, out error);
            if (ok && ahead != null && ahead.Resource == resource && string.Equals(ahead.Text, text, StringComparison.Ordinal))
                (ok, data, error, fixes) = ahead.Take();
            else if (ok)
                ok = TryParse(text, out data, out error, fixes);
        }
        catch (Exception e) { ok = false; error = e.Message; }
        if (!ok)
        {
            JsonUtils.ReportOnce(engine, LogLevel.Error, "-[QVCORE] JsonUtils: Error reading Resource file. Resource file: " + resource + ". Error: " + error);
            data = null;
            return false;
        }
        if (fixes.Count > 0)
            JsonUtils.ReportOnce(engine, LogLevel.Warning, "-[QVCORE] JsonUtils: Resource file " + resource + " has values the game cannot use, read as their defaults: " + JsonUtils.FixesText(fixes));
        return true;
    }

    /// <summary>
    /// Starts parsing a resource's record on a worker, for a <see cref="LoadFromResource(GameEngine, string, out T?, ParsedAhead?)"/>
    /// that comes later on the loop; none when the resource cannot be read now (the later load reports it).
    /// </summary>
    public static ParsedAhead? ParseAhead(GameEngine engine, string resource) =>
        engine.Resources.TryLoad(resource, out var text, out _) ? new ParsedAhead(resource, text) : null;

    /// <summary>A record being parsed on a worker from a resource's text; taken once.</summary>
    public sealed class ParsedAhead
    {
        private Task<(bool ok, T? data, string error, List<string> fixes)>? work;

        internal ParsedAhead(string resource, string text)
        {
            Resource = resource;
            Text = text;
            // Nothing is logged from the worker: the load that takes the record reports it as its own.
            work = Task.Run(() =>
            {
                var fixes = new List<string>();
                bool ok = TryParse(text, out var data, out var error, fixes);
                return (ok, data, error, fixes);
            });
        }

        internal string Resource { get; }
        internal string Text { get; }

        // A record is handed over once: a second load parses its own, as a record may be changed by its user.
        internal (bool ok, T? data, string error, List<string> fixes) Take()
        {
            var w = work;
            work = null;
            if (w != null) return w.GetAwaiter().GetResult();
            var fixes = new List<string>();
            bool ok = TryParse(Text, out var data, out var error, fixes);
            return (ok, data, error, fixes);
        }
    }

    public static bool Save(string filename, T data)
    {
        var shown = Settings.DataFolder + "/" + filename;
        try
        {
            var path = Settings.FilePath(filename);
            if (File.Exists(path)) Log.Warning("-[QVCORE] JsonUtils: Warning reading file. Filename exist: " + shown);
            var bytes = new UTF8Encoding(false).GetBytes(ToJson(data));
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("-[QVCORE] JsonUtils: Error reading file. Filename: " + shown + ". Error: " + e.Message);
            return false;
        }
    }

    public static bool Load(string filename, out T? data)
    {
        data = null;
        try
        {
            var path = Settings.FilePath(filename);
            if (!File.Exists(path))
            {
                Log.Error("-[QVCORE] JsonUtils: Error reading file. Filename: " + Settings.DataFolder + "/" + filename + ". No exist file.");
                return false;
            }
            var fixes = new List<string>();
            if (!TryParse(File.ReadAllText(path, Encoding.UTF8), out data, out var error, fixes)) throw new InvalidDataException(error);
            if (fixes.Count > 0)
                Log.Warning("-[QVCORE] JsonUtils: File " + filename + " has values the game cannot use, read as their defaults: " + JsonUtils.FixesText(fixes));
            return true;
        }
        catch (Exception e)
        {
            Log.Error("-[QVCORE] JsonUtils: Error reading file. Filename: " + filename + ". Error: " + e.Message);
            data = null;
            return false;
        }
    }
}
