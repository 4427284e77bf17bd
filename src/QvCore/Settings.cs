using System.Globalization;
using Vortigo.Engine;
using Vortigo.Engine.Platform;

namespace QvCore;

/// <summary>
/// Typed values in the preferences store and object files in the data folder. Every write is
/// flushed before it returns; nothing is cached here.
/// </summary>
public static class Settings
{
    /// <summary>Object files are a few hundred bytes; anything far larger is not one of ours.</summary>
    internal const long MaxObjectFileBytes = 1024 * 1024;

    /// <summary>The store of the running engine (the desktop store in its data folder unless one was registered).</summary>
    public static IPreferencesStore Store => StoreOf(AmbientEngine.Current);

    /// <summary>The store of <paramref name="engine"/>, made on first use.</summary>
    // Every save and read asks for the store: once it is there, asking makes no closure (the one that makes it lives apart).
    public static IPreferencesStore StoreOf(GameEngine engine) => engine.Services.Get<IPreferencesStore>() ?? AddStore(engine);

    private static IPreferencesStore AddStore(GameEngine engine) =>
        engine.Services.GetOrAdd<IPreferencesStore>(() => new JsonPreferencesStore(engine.DataFolder));

    /// <summary>The running engine's persistent data folder.</summary>
    public static string DataFolder => AmbientEngine.Current.DataFolder;

    // ---- writes ----

    public static void Save(string key, string value) { var s = Store; s.SetString(key, value ?? ""); s.Flush(); }
    public static void Save(string key, int value) { var s = Store; s.SetInt(key, value); s.Flush(); }
    public static void Save(string key, bool value) { var s = Store; s.SetInt(key, value ? 1 : 0); s.Flush(); }
    public static void Save(string key, float value) { var s = Store; s.SetFloat(key, value); s.Flush(); }
    public static void Save(string key, long value) { var s = Store; s.SetString(key, value.ToString(CultureInfo.InvariantCulture)); s.Flush(); }

    // ---- reads with default: a missing key is written with the default at its first read ----

    public static string Load(string key, string defaultValue) => LoadString(key, defaultValue);
    public static int Load(string key, int defaultValue) => LoadInt(key, defaultValue);
    public static float Load(string key, float defaultValue) => LoadFloat(key, defaultValue);
    public static long Load(string key, long defaultValue) => LoadLong(key, defaultValue);
    public static bool Load(string key, bool defaultValue) => LoadBool(key, defaultValue);

    public static string LoadString(string key, string defaultValue)
    {
        var s = Store;
        if (s.TryGetString(key, out var v)) return v;
        WarnIfOtherType(s, key, "string");
        s.SetString(key, defaultValue ?? "");
        s.Flush();
        return defaultValue ?? "";
    }

    public static int LoadInt(string key, int defaultValue)
    {
        var s = Store;
        if (s.TryGetInt(key, out var v)) return v;
        WarnIfOtherType(s, key, "int");
        s.SetInt(key, defaultValue);
        s.Flush();
        return defaultValue;
    }

    public static float LoadFloat(string key, float defaultValue)
    {
        var s = Store;
        if (s.TryGetFloat(key, out var v)) return v;
        WarnIfOtherType(s, key, "float");
        s.SetFloat(key, defaultValue);
        s.Flush();
        return defaultValue;
    }

    /// <summary>True only when the stored int is exactly 1.</summary>
    public static bool LoadBool(string key, bool defaultValue)
    {
        var s = Store;
        if (s.TryGetInt(key, out var v)) return v == 1;
        WarnIfOtherType(s, key, "bool");
        s.SetInt(key, defaultValue ? 1 : 0);
        s.Flush();
        return defaultValue;
    }

    public static long LoadLong(string key, long defaultValue)
    {
        var s = Store;
        if (s.TryGetString(key, out var text))
        {
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
            Log.Warning($"-[QVCORE] Settings Load: value of key {key} is not a whole number (\"{text}\"); using the default.");
        }
        else WarnIfOtherType(s, key, "long");
        s.SetString(key, defaultValue.ToString(CultureInfo.InvariantCulture));
        s.Flush();
        return defaultValue;
    }

    // A key of another type than its readers expect is replaced by the default, like a missing one.
    private static void WarnIfOtherType(IPreferencesStore s, string key, string type)
    {
        if (s.HasKey(key)) Log.Warning($"-[QVCORE] Settings Load: key {key} does not hold a {type}; using the default.");
    }

    public static int IncreaseAndSave(string key, int value)
    {
        int sum = unchecked(LoadInt(key, 0) + value);
        var s = Store;
        s.SetInt(key, sum);
        s.Flush();
        return sum;
    }

    // ---- object files ----

    /// <summary>Writes the object graph (a <see cref="QvGameSettings"/> or a list of strings) to the file, replacing it.</summary>
    public static bool SaveObjectToFile(object serializableObject, string filename)
    {
        try
        {
            var path = FilePath(filename);
            var bytes = NrbfObjectFile.Serialize(serializableObject);
            // Never write what the next start would refuse to read: the old file is worth more than that.
            if (bytes.Length > MaxObjectFileBytes)
                throw new InvalidDataException($"The object takes {bytes.Length} bytes, more than an object file can be ({MaxObjectFileBytes}).");
            NrbfObjectFile.Deserialize(bytes);
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("-[QVCORE] Settings Save: Exception Saving object to file. Filename: " + filename + ". Exception: " + e.Message);
            return false;
        }
    }

    /// <summary>The object stored in the file, or none when the file is missing (silently) or unreadable (logged).</summary>
    public static object? LoadObjectFromFile(string filename)
    {
        try
        {
            var path = FilePath(filename);
            if (AtomicFile.DiscardUnfinished(path))
                Log.Warning("-[QVCORE] Settings Load: removed an unfinished save of " + filename + " (the game was stopped while saving); its last complete save is kept.");
            if (!File.Exists(path)) return null;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > MaxObjectFileBytes) throw new InvalidDataException($"The file is {fs.Length} bytes long, more than an object file can be.");
            var bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            return NrbfObjectFile.Deserialize(bytes);
        }
        catch (Exception e)
        {
            Log.Error("-[QVCORE] Settings Load: Exception Loading object from file. Filename: " + filename + ". Exception: " + e.Message);
            return null;
        }
    }

    /// <summary>folder + "/" + name, for a plain file name only: a name never leads out of the data folder.</summary>
    internal static string FilePath(string filename)
    {
        if (string.IsNullOrWhiteSpace(filename) || filename is "." or ".."
            || filename.IndexOfAny(['/', '\\', '\0']) >= 0 || Path.IsPathRooted(filename))
            throw new ArgumentException($"'{filename}' is not a plain file name.");
        return DataFolder + "/" + filename;
    }
}

/// <summary>The preference keys of the game's progress, each always read and written with one type.</summary>
public static class SettingsKeys
{
    public const string SettingsCurrentStage = "currentStage";                              // int
    public const string SettingsCurrentSkin = "currentSkin";                                // string
    public const string SettingsCurrentTheme = "currentTheme";                              // string
    public const string SettingsCurrenCoins = "currentCoinsInt";                            // int
    public const string SettingsCurrentLanguage = "currentLanguage";                        // string
    public const string SettingsLastStageShowFreePowerUp = "lastStageShowFreePowerUp";      // int
    public const string SettingsTutorialShowed = "PowerUpTutorialShowed";                   // bool
    public const string SettingsSkinTutorialShowed = "SkinTutorialShowed";                  // bool
    public const string SettingsReviewShowed = "ReviewShowed";                              // bool
    public const string SettingsReviewShowedCount = "ReviewShowedCount";                    // int
    public const string SettingsReviewLastTimeShowed = "ReviewLastTimeShowed";              // long
    public const string SettingsAgeConfirmChecked = "AgeConfirmChecked";                    // bool
    public const string SettingsInstallDay = "AppInstalledDay";                             // long
    public const string SettingsLastBonusTime = "SettingsLastBonusTime";                    // long
    public const string SettingsLastBonusCount = "SettingsLastBonusCount";                  // long
    public const string SettingsLastPlayTime = "SettingsLastPlayTime";                      // long
    public const string FacebookAnalyticsFirstPlayTime = "FacebookAnalyticsFirstPlayTime";  // long
    public const string CurrentInflationUpgradeForce = "currentInflationUpgradeForce";                      // float
    public const string CurrentInflationUpgradeForceCoins = "currentInflationUpgradeForceCoins";            // float
    public const string CurrentInflationUpgradeResistance = "currentInflationUpgradeResistance";            // float
    public const string CurrentInflationUpgradeResistanceCoins = "currentInflationUpgradeResistanceCoins";  // float
    public const string CurrentInflationUpgradeCoins = "currentInflationUpgradeCoins";                      // float
    public const string CurrentInflationUpgradeCoinsPercent = "currentInflationUpgradeCoinsPercent";        // float
    public const string CurrentInflationSkinCoins = "currentInflationSkinCoins";                            // float
    public const string SettingHasCheckedCountry = "SETTING_HAS_CHECKED_COUNTRY";           // bool
    public const string SettingCheckedCountry = "SETTING_CHECKED_COUNTRY";                  // string
    public const string SettingAcceptGdpr = "SETTING_ACCEPT_GDPR";                          // bool

    /// <summary>The two object files.</summary>
    public const string GameSettingsFile = "GameSettings.qvf";
    public const string BuyedSkinsFile = "buyedSkins";
}
