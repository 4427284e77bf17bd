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
    };
}

/// <summary>Records of type <typeparamref name="T"/> from text resources and from files in the data folder.</summary>
public static class JsonUtils<T> where T : class
{
    /// <summary>Parses a whole JSON text into a new record; false with the reason on failure.</summary>
    public static bool TryParse(string json, out T? data, out string error)
    {
        data = null;
        error = "";
        try
        {
            data = JsonSerializer.Deserialize<T>(json, JsonUtils.Options);
            if (data == null) { error = "The JSON text holds null."; return false; }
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

    public static bool LoadFromResource(GameEngine engine, string resource, out T? data)
    {
        data = null;
        string error;
        bool ok;
        try { ok = engine.Resources.TryLoad(resource, out var text, out error) && TryParse(text, out data, out error); }
        catch (Exception e) { ok = false; error = e.Message; }
        if (!ok)
        {
            Log.Error("-[QVCORE] JsonUtils: Error reading Resource file. Resource file: " + resource + ". Error: " + error);
            data = null;
            return false;
        }
        return true;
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
            if (!TryParse(File.ReadAllText(path, Encoding.UTF8), out data, out var error)) throw new InvalidDataException(error);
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
