/*
 * Holds int, float and string values in a dictionary and mirrors them to one JSON document. The
 * constructor loads that document once; after that, reads and changes touch only memory. A change
 * raises a shared dirty flag, and Flush writes the whole dictionary when the flag is up, so the
 * owner must call Flush or the changes are lost. Loading is all or nothing: one bad entry rejects
 * the document, which is renamed aside while the store starts empty. The dictionary and flag have
 * no lock, so calls must not overlap.
 */
using System.Globalization;
using System.Text.Json;

namespace Vortigo.Engine.Platform;

/// <summary>
/// The desktop preferences store: one JSON document of typed values ("prefs.json") in the data folder,
/// replaced atomically on every flush. An unreadable document is kept aside and the store starts empty.
/// </summary>
public sealed class JsonPreferencesStore : IPreferencesStore
{
    public const string DefaultFileName = "prefs.json";
    /// <summary>
    /// Loading demands exactly this number, so raising it sets every existing document aside unless
    /// TryParse learns to read the old one too.
    /// </summary>
    private const int FormatVersion = 1;
    // Far beyond anything the game writes; a larger file is not ours.
    private const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Ordinal keys are case-sensitive: "Volume" and "volume" are two entries.
    /// </summary>
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    /// <summary>
    /// Loading leaves this false, so a store that is only read never rewrites its file.
    /// </summary>
    private bool dirty;

    public JsonPreferencesStore(string folder, string fileName = DefaultFileName)
    {
        FilePath = Path.Combine(folder, fileName);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable document was moved at start-up, if that happened.</summary>
    public string? KeptAsidePath { get; private set; }

    public int Count => values.Count;
    public IEnumerable<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    public bool TryGetInt(string key, out int value)
    {
        // The stored kind must match; nothing is converted. After SetInt("a", 3), TryGetFloat("a")
        // is false and GetFloat("a", 1f) gives 1.
        if (values.TryGetValue(key, out var e) && e.Kind == Kind.Int) { value = e.Int; return true; }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        if (values.TryGetValue(key, out var e) && e.Kind == Kind.Float) { value = e.Float; return true; }
        value = 0f;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        // The text cannot be null here: SetString turns null into "", and TryParseEntry takes only
        // JSON strings.
        if (values.TryGetValue(key, out var e) && e.Kind == Kind.String) { value = e.String!; return true; }
        value = "";
        return false;
    }

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => TryGetFloat(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => TryGetString(key, out var v) ? v : defaultValue;

    /// <summary>
    /// Setting a key with another type replaces the old value and its type. The unused fields are
    /// always 0 or null, so comparing two entries compares just kind and value.
    /// </summary>
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    private void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Setting an equal value leaves the flag alone and spares a disk write. Int 5 over int 5
        // stops here; float 5 over int 5 differs in kind and is stored.
        if (values.TryGetValue(key, out var old) && old.Equals(e)) return;
        values[key] = e;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    public void Flush()
    {
        if (!dirty) return;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            // Reached only once the file has been replaced. After a failed write the flag stays
            // up, so the next Flush retries with the whole dictionary.
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: cannot write {FilePath}: {e.Message}");
        }
    }

    // ---- document ----

    private byte[] Serialize()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        // The writer holds back bytes until it is disposed, so the buffer may be read only after
        // this block.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, e) in values)
            {
                // Each value is wrapped in an object naming its type, such as "lives": {"int": 3}.
                // A float 3 is also written as plain 3, so without the name it could not be told
                // from an int.
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.Int); break;
                    case Kind.Float:
                        // JSON numbers cannot express NaN or infinities and the writer throws on
                        // them, so they go out as text, which TryParseEntry parses back.
                        if (float.IsFinite(e.Float)) w.WriteNumber("float", e.Float);
                        else w.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", e.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void Load()
    {
        AtomicFile.DiscardUnfinished(FilePath);
        if (!File.Exists(FilePath)) return;
        string reason;
        try
        {
            var info = new FileInfo(FilePath);
            // The length is checked before reading, so an oversized file is never pulled into
            // memory.
            if (info.Length > MaxFileBytes) reason = $"the file is {info.Length} bytes long";
            else
            {
                var bytes = File.ReadAllBytes(FilePath);
                if (TryParse(bytes, values, out reason)) return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        values.Clear();
        KeepAside(reason);
    }

    private void KeepAside(string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        // The stamp is only precise to the second; a name already taken gets -1, then -2, and so
        // on.
        for (int n = 1; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            // Set only after the move succeeds, so it stays null when the document could not be
            // moved.
            KeptAsidePath = target;
            Log.Warning($"Preferences: {FilePath} is unreadable ({reason}); kept it as {target} and started from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: {FilePath} is unreadable ({reason}) and could not be kept aside ({e.Message}); starting from defaults.");
        }
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, Entry> into, out string reason)
    {
        reason = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { reason = "not a JSON object"; return false; }
            // The kind test must come before TryGetInt32, which throws on anything but a number. A
            // version such as 1.5 fails as well.
            if (!root.TryGetProperty("format", out var fmt) || fmt.ValueKind != JsonValueKind.Number || !fmt.TryGetInt32(out var version) || version != FormatVersion)
            {
                reason = "unknown format";
                return false;
            }
            if (!root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object) { reason = "no values"; return false; }
            // If a key appears twice, the later entry wins.
            foreach (var p in vals.EnumerateObject())
            {
                if (!TryParseEntry(p.Value, out var e)) { reason = $"bad value for key '{p.Name}'"; into.Clear(); return false; }
                into[p.Name] = e;
            }
            return true;
        }
        // A name or text that is not valid UTF-8, or a lone surrogate escape, fails only when it is decoded.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            reason = e.Message;
            // Decoding can fail midway through the loop, so entries already added are removed.
            into.Clear();
            return false;
        }
    }

    private static bool TryParseEntry(JsonElement v, out Entry e)
    {
        e = default;
        if (v.ValueKind != JsonValueKind.Object) return false;
        using var it = v.EnumerateObject();
        if (!it.MoveNext()) return false;
        var p = it.Current;
        // Exactly one property is allowed: {} and {"int": 1, "float": 2} are both refused.
        if (it.MoveNext()) return false;
        switch (p.Name)
        {
            case "int":
                // A number outside the int range, such as 2147483648, or with a fraction is
                // refused rather than rounded.
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i)) return false;
                e = new Entry(Kind.Int, i, 0f, null);
                return true;
            case "float":
                float f;
                if (p.Value.ValueKind == JsonValueKind.Number) { if (!p.Value.TryGetSingle(out f)) return false; }
                else if (p.Value.ValueKind != JsonValueKind.String || !float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return false;
                e = new Entry(Kind.Float, 0, f, null);
                return true;
            case "string":
                if (p.Value.ValueKind != JsonValueKind.String) return false;
                e = new Entry(Kind.String, 0, 0f, p.Value.GetString());
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The document stores type names, not these numbers. A new kind needs its own case in
    /// Serialize, whose default branch writes a string, and in TryParseEntry.
    /// </summary>
    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
