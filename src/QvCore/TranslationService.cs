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

    private static JsonObject Parse(string resource, string text)
    {
        try
        {
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (node is JsonObject o) return o;
            Log.Error("-[QVCORE] Translation Service: Locale file [" + resource + ".json] does not hold a JSON object");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Error("-[QVCORE] Translation Service: Locale file [" + resource + ".json] is unreadable: " + e.Message);
        }
        return new JsonObject();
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
