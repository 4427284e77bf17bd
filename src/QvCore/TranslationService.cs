using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vortigo.Engine;
using Vortigo.Engine.Platform;

namespace QvCore;

/// <summary>
/// Keyed texts of the current language: loads the table, picks a count form and fills in arguments.
/// English is the fallback for everything; nothing here stops the game. The state belongs to the running
/// engine (each headless test engine has its own).
/// </summary>
public sealed class TranslationService
{
    public static readonly string ENGLISH = "en";
    public static readonly string SPANISH = "es";
    public static readonly string JAPANESE = "ja";

    private static readonly string[] localeCodes = [ENGLISH, SPANISH, JAPANESE];

    /// <summary>The supported codes, English first.</summary>
    public static IReadOnlyList<string> locales => localeCodes;

    private sealed class State
    {
        public string currentLocale = ENGLISH;
        public string localePath = "Locales/";
        public JsonObject? textData;
    }

    private static readonly TranslationService instance = new();

    // The language and table belong to the running engine; there is no process-wide copy to fall back on.
    private static State Current => StateOf(AmbientEngine.Current);

    private static State StateOf(GameEngine engine) => engine.Services.GetOrAdd(() => new State());

    private TranslationService() { }

    public static TranslationService Instance => instance;

    /// <summary>Whether a table is loaded (for diagnostics and tests).</summary>
    internal static bool HasTable => Current.textData != null;
    internal static string LocalePath => Current.localePath;

    // ---- configuration ----

    /// <summary>(Re)loads the table of the current language, falling back to English.</summary>
    public static void LoadLocaleData()
    {
        var st = Current;
        if (Array.IndexOf(localeCodes, st.currentLocale) < 0)
        {
            Log.Error("-[QVCORE] Translation Service: Missing locale [" + st.currentLocale + "] not found in supported list, using [" + ENGLISH + "]");
            st.currentLocale = ENGLISH;
        }
        var resources = AmbientEngine.Current.Resources;
        if (!resources.TryLoad(st.localePath + st.currentLocale, out var text, out _))
        {
            Log.Error("-[QVCORE] Translation Service: Missing locale file [" + st.localePath + st.currentLocale + ".json], using [" + st.localePath + ENGLISH + ".json]");
            st.currentLocale = ENGLISH;
            if (!resources.TryLoad(st.localePath + ENGLISH, out text, out var err))
            {
                Log.Error("-[QVCORE] Translation Service: No English table: " + err);
                st.textData = new JsonObject();
                return;
            }
        }
        st.textData = Parse(st.localePath + st.currentLocale, text);
    }

    /// <summary>
    /// The whole table, read at once: a parsed node would decode its entries only when first looked up, and a
    /// repeated key or a text that is not valid (a lone surrogate, broken UTF-8) would then throw from a lookup.
    /// Such entries are skipped here, named in one warning; of a repeated key the last text is kept.
    /// </summary>
    private static JsonObject Parse(string resource, string text)
    {
        var table = new JsonObject();
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("-[QVCORE] Translation Service: Locale file [" + resource + ".json] does not hold a JSON object");
                return table;
            }
            var skipped = new List<string>();
            int index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                index++;
                if (!TryText(() => p.Name, out var key)) { skipped.Add($"entry {index} (its key is not valid text)"); continue; }
                var entry = ReadEntry(p.Value, out var problem);
                if (entry == null) { skipped.Add($"\"{key}\" ({problem})"); continue; }
                if (table.ContainsKey(key)) skipped.Add($"\"{key}\" (given twice; the last is used)");
                table[key] = entry;
            }
            if (skipped.Count > 0)
                Log.Warning("-[QVCORE] Translation Service: Locale file [" + resource + ".json] has entries that cannot be used: "
                            + string.Join(", ", skipped.Take(6)) + (skipped.Count > 6 ? $" and {skipped.Count - 6} more" : ""));
        }
        catch (JsonException e)
        {
            Log.Error("-[QVCORE] Translation Service: Locale file [" + resource + ".json] is unreadable: " + e.Message);
            table.Clear();
        }
        return table;
    }

    /// <summary>A text, or an object of count forms whose texts are all valid; none, with the problem, for anything else.</summary>
    private static JsonNode? ReadEntry(JsonElement value, out string problem)
    {
        problem = "its text is not valid";
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return TryText(value.GetString, out var s) ? JsonValue.Create(s) : null;
            case JsonValueKind.Object:
                var forms = new JsonObject();
                foreach (var f in value.EnumerateObject())
                {
                    if (!TryText(() => f.Name, out var form)) return null;
                    if (f.Value.ValueKind != JsonValueKind.String) continue;
                    if (!TryText(f.Value.GetString, out var t)) return null;
                    forms[form] = JsonValue.Create(t);
                }
                return forms;
            default:
                problem = "not a text";
                return null;
        }
    }

    private static bool TryText(Func<string?> decode, out string text)
    {
        try
        {
            text = decode() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>Sets the language from the device's (Japanese, Spanish, else English); does not load.</summary>
    public static void AutoDetectLocale() => AutoDetectLocale(CultureInfo.CurrentUICulture);

    internal static void AutoDetectLocale(CultureInfo device)
    {
        var lang = device.TwoLetterISOLanguageName;
        Current.currentLocale = lang == JAPANESE ? JAPANESE : lang == SPANISH ? SPANISH : ENGLISH;
    }

    public static string GetLocale() => Current.currentLocale;

    public static void SetLocale(string? newLocale)
    {
        if (string.IsNullOrEmpty(newLocale)) return;
        Current.currentLocale = newLocale;
        LoadLocaleData();
    }

    public static void SetPath(string? localeNewPath)
    {
        if (string.IsNullOrEmpty(localeNewPath)) return;
        Current.localePath = localeNewPath;
        LoadLocaleData();
    }

    public static void Configure(string? localeNewPath, string? newLocale)
    {
        if (string.IsNullOrEmpty(localeNewPath) || string.IsNullOrEmpty(newLocale)) return;
        var st = Current;
        st.localePath = localeNewPath;
        st.currentLocale = newLocale;
        LoadLocaleData();
    }

    // ---- lookups ----

    /// <summary>The text of <paramref name="key"/>, formatted with <paramref name="args"/> when there are any; the key itself when it is missing.</summary>
    public string GetText(string key, params object?[]? args)
    {
        args ??= [];
        var st = Current;
        if (st.textData == null) LoadLocaleData();
        var data = st.textData!;
        if (!data.TryGetPropertyValue(key, out var value) || value == null)
        {
            Log.Error("-[QVCORE] Translation Service: Missing translation for:" + key);
            return key;
        }
        string text;
        if (value is JsonObject) text = FindSingularOrPlural(key, args);
        else if (value is JsonValue v && v.TryGetValue<string>(out var s)) text = s;
        else
        {
            Log.Error("-[QVCORE] Translation Service: Missing translation for:" + key);
            return key;
        }
        if (args.Length == 0) return text;
        try
        {
            return string.Format(CultureOf(st.currentLocale), text, args);
        }
        catch (FormatException)
        {
            Log.Error("-[QVCORE] Translation Service: Bad placeholder in translation for:" + key);
            return text;
        }
    }

    /// <summary>The "zero", "one" or "other" form of a count-dependent text, chosen by the first argument.</summary>
    public string FindSingularOrPlural(string key, object?[]? args)
    {
        int n = GetCountAmount(args);
        string form = n == 0 ? "zero" : n == 1 ? "one" : "other";
        var st = Current;
        if (st.textData == null) LoadLocaleData();
        if (st.textData!.TryGetPropertyValue(key, out var node) && node is JsonObject forms
            && forms.TryGetPropertyValue(form, out var f) && f is JsonValue fv && fv.TryGetValue<string>(out var text))
            return text;
        Log.Error("-[QVCORE] Translation Service: Missing singPlurKey:" + form + " for:" + key);
        return key;
    }

    /// <summary>0 for exactly 0 (or no numeric first argument), 1 for exactly ±1, else 2.</summary>
    public int GetCountAmount(object?[]? args)
    {
        if (args == null || args.Length == 0 || !IsNumeric(args[0])) return 0;
        double d = Convert.ToDouble(args[0], CultureInfo.InvariantCulture);
        double rounded = Math.Round(Math.Abs(d), MidpointRounding.ToEven);
        // Beyond the int range (or NaN) the count is simply "many".
        if (!(rounded <= int.MaxValue)) return 2;
        int n = (int)rounded;
        if (n == 0 && d != 0) n = 2;
        if (n == 1 && Math.Abs(d) != 1) n = 2;
        return n;
    }

    /// <summary>Signed 16/32/64-bit integers, decimals, floats, doubles and booleans count as numbers.</summary>
    public bool IsNumeric(object? expression) =>
        expression is short or int or long or decimal or float or double or bool;

    private static CultureInfo CultureOf(string locale)
    {
        try { return CultureInfo.GetCultureInfo(locale); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }
}
