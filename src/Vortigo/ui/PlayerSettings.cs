using QvCore;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI;

public enum TextSize { Normal = 0, Large = 1 }

/// <summary>
/// The desktop settings beyond the sound switches: text size, reduced motion and the colour-blind-safe
/// palette, kept in the preferences store beside the progress (the language stays under "currentLanguage",
/// the volumes in "GameSettings.qvf"). A damaged value falls back to its default with one log line and the
/// default is written back, so the line does not repeat at every start.
/// </summary>
public sealed class PlayerSettings
{
    public const string TextSizeKey = "settingsTextSize";
    public const string ReducedMotionKey = "settingsReducedMotion";
    public const string ColorBlindKey = "settingsColorBlindPalette";

    /// <summary>How much larger the large text size is.</summary>
    public const float LargeTextScale = 1.2f;

    public TextSize TextSize { get; private set; }
    public bool ReducedMotion { get; private set; }
    public bool ColorBlindPalette { get; private set; }

    /// <summary>The settings of this engine's player, read from the store on first use.</summary>
    public static PlayerSettings Of(GameEngine engine) => engine.Services.GetOrAdd(() => Load(Settings.StoreOf(engine)));

    public static PlayerSettings Load(IPreferencesStore store) => new()
    {
        TextSize = (TextSize)ReadChoice(store, TextSizeKey, (int)TextSize.Normal, (int)TextSize.Large, "normal text"),
        ReducedMotion = ReadChoice(store, ReducedMotionKey, 0, 1, "full motion") == 1,
        ColorBlindPalette = ReadChoice(store, ColorBlindKey, 0, 1, "the usual colours") == 1,
    };

    /// <summary>A whole number from 0 to <paramref name="max"/> under the key; the default when missing or damaged.</summary>
    private static int ReadChoice(IPreferencesStore store, string key, int fallback, int max, string meaning)
    {
        if (!store.HasKey(key)) return fallback;
        if (store.TryGetInt(key, out int v) && v >= 0 && v <= max) return v;
        string held = store.TryGetInt(key, out v) ? v.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    : store.TryGetFloat(key, out float f) ? "a fraction " + f.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    : "text";
        Log.Warning($"[Vortigo] Setting {key} holds {held}, not one of its choices; using {meaning}.");
        store.SetInt(key, fallback);
        store.Flush();
        return fallback;
    }

    /// <summary>Puts the settings into effect on the engine (text size, motion) and on the game's palette.</summary>
    public void Apply(GameEngine engine, Node? uiRoot = null)
    {
        UiFonts.Of(engine).TextScale = TextSize == TextSize.Large ? LargeTextScale : 1f;
        MotionPreferences.Of(engine).ReducedMotion = ReducedMotion;
        SafePalette.Of(engine).SetEnabled(ColorBlindPalette, uiRoot);
    }

    public void SetTextSize(GameEngine engine, TextSize size)
    {
        TextSize = size;
        Save(engine, TextSizeKey, (int)size);
        UiFonts.Of(engine).TextScale = size == TextSize.Large ? LargeTextScale : 1f;
    }

    public void SetReducedMotion(GameEngine engine, bool on)
    {
        ReducedMotion = on;
        Save(engine, ReducedMotionKey, on ? 1 : 0);
        MotionPreferences.Of(engine).ReducedMotion = on;
    }

    public void SetColorBlindPalette(GameEngine engine, bool on, Node? uiRoot)
    {
        ColorBlindPalette = on;
        Save(engine, ColorBlindKey, on ? 1 : 0);
        SafePalette.Of(engine).SetEnabled(on, uiRoot);
    }

    private static void Save(GameEngine engine, string key, int value)
    {
        var store = Settings.StoreOf(engine);
        store.SetInt(key, value);
        store.Flush();
    }

    // ---- the language, kept where the translation manager reads it ----

    /// <summary>Switches the language at once and keeps it for the next start.</summary>
    public static void SetLanguage(GameEngine engine, string code)
    {
        if (!TranslationService.locales.Contains(code)) return;
        TranslationService.SetLocale(code);
        var store = Settings.StoreOf(engine);
        store.SetString(SettingsKeys.SettingsCurrentLanguage, code);
        store.Flush();
    }
}
