/*
 * Connects the controls of an already built window to the sound service, the translation service
 * and the player's stored preferences. Awake finds the controls by node path and hooks their
 * events; each handler changes the setting first and then repaints the controls from the stored
 * state, so the look follows the settings and not the click. Update handles the keys and, while
 * the window is open, picks up language and sound changes made elsewhere. Controls that are not
 * found stay null and are skipped, so the rest of the window keeps working.
 */
using System.Numerics;
using QvCore;
using Vortigo.Art;
using Vortigo.Engine.Input;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.UI.Layer;

namespace Vortigo.UI;

/// <summary>
/// Drives the settings window: opened from the options list, with F1 or a pad's Start, closed with its
/// buttons, Escape or B. Every change takes effect at once and is kept: the volumes over the mixers' levels
/// (sound switched off in the options stays off), the language, the text size, reduced motion and the
/// colour-blind palette.
/// </summary>
public sealed class SettingsWindow : Component
{
    /// <summary>
    /// This and ui must be set before Awake runs: it looks up the controls and hooks the events
    /// once, and a value assigned later is not wired.
    /// </summary>
    public Node? window;
    public UIController? ui;

    private GameSettingService? sound;
    private UiSlider? music, effects;
    private UiLabel? musicValue, effectsValue;
    private Node? soundOffNote;
    /// <summary>
    /// Holds only the languages whose button was found, keyed by locale code, so Refresh can loop
    /// over it without null checks.
    /// </summary>
    private readonly Dictionary<string, UiButton> languages = new();
    private UiButton? normalText, largeText, motionSwitch, paletteSwitch;
    private UiAnimator? demo;
    private Node? swatches;
    /// <summary>
    /// The locale the captions were last written in; Update compares it with the current one to
    /// notice a switch made outside this window.
    /// </summary>
    private string shownLocale = "";

    /// <summary>
    /// The label is a child of the button, and key names its translation. A new row also needs its
    /// code in TranslationService.locales, or PlayerSettings.SetLanguage returns without switching.
    /// </summary>
    private static readonly (string code, string button, string label, string key)[] languageRows =
    {
        ("en", "ButtonEnglish", "TextEnglish", "LanguageEnglish"),
        ("es", "ButtonSpanish", "TextSpanish", "LanguageSpanish"),
        ("ja", "ButtonJapanese", "TextJapanese", "LanguageJapanese"),
    };

    public bool IsOpen => window != null && window.Showing;

    /// <summary>
    /// One instance per engine, so a change made here is seen by other code that asks
    /// PlayerSettings.Of.
    /// </summary>
    private PlayerSettings Prefs => PlayerSettings.Of(Engine);

    protected override void Awake()
    {
        // InstanceExists is checked before Instance is touched. With neither source, sound stays
        // null and the sliders change no volume.
        sound = Scene.FindComponent<GameSettingService>(includeHidden: true) ?? (GameSettingService.InstanceExists ? GameSettingService.Instance : null);
        var r = window?.Find("Root");
        if (r == null) return;
        music = r.Find("Music/Slider")?.GetComponent<UiSlider>();
        effects = r.Find("Effects/Slider")?.GetComponent<UiSlider>();
        musicValue = r.Find("Music/TextValue")?.GetComponent<UiLabel>();
        effectsValue = r.Find("Effects/TextValue")?.GetComponent<UiLabel>();
        soundOffNote = r.Find("TextSoundIsOff");
        if (music != null) music.ValueChanged += v => SetVolume(music: true, v);
        if (effects != null) effects.ValueChanged += v => SetVolume(music: false, v);

        foreach (var (code, button, _, _) in languageRows)
        {
            var b = r.Find("Language/" + button)?.GetComponent<UiButton>();
            if (b == null) continue;
            languages[code] = b;
            // The loop variable is new on each pass, so each handler keeps its own code.
            b.Clicked += () => ChooseLanguage(code);
        }
        normalText = Bind(r, "TextSize/ButtonNormal", () => ChooseTextSize(TextSize.Normal));
        largeText = Bind(r, "TextSize/ButtonLarge", () => ChooseTextSize(TextSize.Large));
        // The preference is read at the moment of the click, so the switch flips the current value
        // and not the one held when the handler was made.
        motionSwitch = Bind(r, "ReducedMotion/Switch", () => { Prefs.SetReducedMotion(Engine, !Prefs.ReducedMotion); Refresh(); });
        paletteSwitch = Bind(r, "ColorBlind/Switch", () => { Prefs.SetColorBlindPalette(Engine, !Prefs.ColorBlindPalette, Node); Refresh(); });
        Bind(r, "ButtonClose", Close);
        Bind(r, "ButtonDone", Close);
        demo = r.Find("ReducedMotion/Demo/Ball")?.GetComponent<UiAnimator>();
        swatches = r.Find("ColorBlind/Swatches");

        // The options list's button.
        var open = ui?.UIHomeScreen?.Find(SettingsWindowLayer.OptionsButtonPath)?.GetComponent<UiButton>();
        // Reached only when the window has its Root; without it the options button is left
        // unhooked.
        if (open != null) open.Clicked += Open;
    }

    protected override void Start()
    {
        // The UI was built with the usual colours; the safe palette, if chosen, goes on now.
        if (Prefs.ColorBlindPalette) SafePalette.Of(Engine).Recolor(Node);
    }

    private static UiButton? Bind(Node root, string path, Action action)
    {
        var b = root.Find(path)?.GetComponent<UiButton>();
        if (b != null) b.Clicked += action;
        return b;
    }

    protected override void Update()
    {
        bool toggle = Input.GetKeyDown(Key.F1) || Input.GetPadButtonDown(PadButton.Start);
        if (IsOpen)
        {
            // The window is on top: the back key is its own, before the screens beneath see it.
            if (Input.BackPressed)
            {
                Input.ConsumeBack();
                Close();
                return;
            }
            // Returning here keeps the same key press from going on to refresh a window that has
            // just closed.
            if (toggle) { Close(); return; }
            if (shownLocale != TranslationService.GetLocale()) RefreshTexts();
            // Checked each frame because the sound switches belong to the options list and can
            // change without an event here.
            RefreshSoundNote();
        }
        else if (toggle)
        {
            Open();
            // Opened from the keys: the focus shows at once.
            Scene.Feature<UiSystem>().Focus.RingVisible = true;
        }
    }

    public void Open()
    {
        if (window == null || IsOpen) return;
        // Play stops behind the window; the player resumes from the pause layer.
        var game = ui?.gameController;
        // The pause call is made only on the playing screen with all three flags clear. Without a
        // game controller the window still opens.
        if (game != null && ui!.IsPlayingScreen() && !game.flagPaused && !game.flagHomeScreen && !game.flagUpdatingLevel) game.PauseResume();
        window.SetActive(true);
        if (music != null) music.Value = sound?.GetMusicVolume() ?? 1f;
        if (effects != null) effects.Value = sound?.GetSfxVolume() ?? 1f;
        // Both are needed: RefreshTexts writes the fixed captions and percentages, Refresh the
        // highlights, switch positions and their on/off words.
        RefreshTexts();
        Refresh();
    }

    /// <summary>
    /// Nothing is saved here, since the PlayerSettings setters flush each change as it is made.
    /// </summary>
    public void Close() => window?.SetActive(false);

    /// <summary>
    /// The parameter hides the slider field of the same name: inside this method music is a flag
    /// that picks the channel.
    /// </summary>
    private void SetVolume(bool music, float v)
    {
        if (sound == null) return;
        // Snaps to whole percents: 0.456 becomes 45.6, then 46, and is stored as 0.46.
        v = MathF.Round(v * 100f) / 100f;
        if (music)
        {
            sound.SetMusicVolume(v, false);
            // Sound switched off in the options stays off: the level goes back to the switch's.
            sound.EnableMusic(sound.IsMusicEnabled(), true);
        }
        else
        {
            sound.SetSfxVolume(v, false);
            sound.EnableSfx(sound.IsSFXEnabled(), true);
        }
        RefreshValues();
    }

    private void ChooseLanguage(string code)
    {
        if (code == TranslationService.GetLocale()) return;
        PlayerSettings.SetLanguage(Engine, code);
        // Repaints the rest of the UI; this window's captions follow through RefreshTexts, which
        // also records the new locale so Update does not write them again.
        ui?.RepaintText();
        RefreshTexts();
        Refresh();
    }

    private void ChooseTextSize(TextSize size)
    {
        Prefs.SetTextSize(Engine, size);
        Refresh();
    }

    // ---- showing the state ----

    private static string T(string key, params object[] args) => TranslationService.Instance.GetText(key, args);

    private void RefreshTexts()
    {
        var r = window?.Find("Root");
        if (r == null) return;
        shownLocale = TranslationService.GetLocale();
        SetText(r, "TextTitle", T("SettingsTitle"));
        SetText(r, "Music/TextMusic", T("SettingsMusic"));
        SetText(r, "Effects/TextEffects", T("SettingsEffects"));
        SetText(r, "TextSoundIsOff", T("SettingsSoundIsOff"));
        SetText(r, "Language/TextLanguage", T("SettingsLanguage"));
        foreach (var (_, button, label, key) in languageRows) SetText(r, "Language/" + button + "/" + label, T(key));
        SetText(r, "TextSize/TextTextSize", T("SettingsTextSize"));
        SetText(r, "TextSize/ButtonNormal/TextNormal", T("SettingsTextNormal"));
        SetText(r, "TextSize/ButtonLarge/TextLarge", T("SettingsTextLarge"));
        SetText(r, "ReducedMotion/TextReducedMotion", T("SettingsReducedMotion"));
        SetText(r, "ReducedMotion/TextReducedMotionHint", T("SettingsReducedMotionHint"));
        SetText(r, "ColorBlind/TextColorBlind", T("SettingsColorBlind"));
        SetText(r, "ColorBlind/TextColorBlindHint", T("SettingsColorBlindHint"));
        SetText(r, "TextKeysHint", T("SettingsKeysHint"));
        SetText(r, "ButtonDone/TextDone", T("SettingsDone"));
        RefreshValues();
    }

    private void RefreshValues()
    {
        // Rounded and not cut off, so a slider at 0.456 reads 46, matching the level SetVolume
        // hands on.
        if (musicValue != null && music != null) musicValue.Text = T("SettingsPercent", (int)MathF.Round(music.Value * 100f));
        if (effectsValue != null && effects != null) effectsValue.Text = T("SettingsPercent", (int)MathF.Round(effects.Value * 100f));
    }

    private void RefreshSoundNote()
    {
        // One channel switched off is enough to show the note: music on with effects off counts.
        // Without a sound service it stays hidden.
        bool off = sound != null && !(sound.IsMusicEnabled() && sound.IsSFXEnabled());
        if (soundOffNote != null && soundOffNote.ActiveSelf != off) soundOffNote.SetActive(off);
    }

    /// <summary>Puts every control in the state the settings hold.</summary>
    public void Refresh()
    {
        var prefs = Prefs;
        var palette = SafePalette.Of(Engine);
        string locale = TranslationService.GetLocale();
        foreach (var (code, b) in languages) Choice(b, code == locale, palette);
        Choice(normalText, prefs.TextSize == TextSize.Normal, palette);
        Choice(largeText, prefs.TextSize == TextSize.Large, palette);
        SwitchLook(motionSwitch, prefs.ReducedMotion, palette);
        SwitchLook(paletteSwitch, prefs.ColorBlindPalette, palette);
        if (demo != null)
        {
            // The ball is put back to zero as well, or it would stop wherever the animation had
            // carried it.
            demo.Enabled = !prefs.ReducedMotion;
            if (prefs.ReducedMotion) demo.Node.LocalPosition = Vector3.Zero;
        }
        if (swatches != null)
            foreach (var kind in Enum.GetValues<BallKind>())
            {
                // Swatch nodes are found by enum member name, so renaming a BallKind member breaks
                // the match and that dot keeps its old colour.
                var dot = swatches.Find("Kind" + kind)?.GetComponent<UiImage>();
                if (dot == null) continue;
                var p = prefs.ColorBlindPalette ? SafePalette.Animal(kind) : BallFaceArt.DefaultPalette(kind);
                // Scales channels from 0–255 to 0–1, for example 51 to 0.2.
                dot.Color = new Color(p.Base.R / 255f, p.Base.G / 255f, p.Base.B / 255f);
            }
        RefreshSoundNote();
    }

    /// <summary>A segment: the chosen one filled with the accent, the others light with dark text.</summary>
    private static void Choice(UiButton? b, bool chosen, SafePalette palette)
    {
        if (b == null) return;
        var img = b.GetComponent<UiImage>();
        // Mapped through the palette on each call, so a Refresh after the palette switch is what
        // recolours the chosen segment.
        var accent = palette.Map(UiKit.Blue);
        if (img != null) img.Color = chosen ? accent : SettingsWindowLayer.SegmentOff;
        foreach (var child in b.Node.Children)
        {
            var l = child.GetComponent<UiLabel>();
            if (l == null) continue;
            l.Color = chosen ? Color.White : UiKit.Ink;
            l.OutlineWidth = chosen ? 3f : 0f;
            l.OutlineColor = Color.Lerp(accent, Color.Black, 0.45f);
        }
    }

    /// <summary>A switch: on is the accent with its knob to the right, off is grey with it to the left.</summary>
    private static void SwitchLook(UiButton? b, bool on, SafePalette palette)
    {
        if (b == null) return;
        var img = b.GetComponent<UiImage>();
        if (img != null) img.Color = on ? palette.Map(UiKit.Green) : UiKit.Gray;
        var knob = b.Node.Find("Knob")?.GetComponent<UiRect>();
        // The knob and the state word take opposite sides: on puts the knob at 35 and the word at
        // -28, so they do not overlap.
        if (knob != null) knob.AnchoredPosition = new Vector2(on ? 35f : -35f, 0f);
        var state = b.Node.Find("TextState");
        var label = state?.GetComponent<UiLabel>();
        if (label != null && state != null)
        {
            label.Text = T(on ? "SettingsOn" : "SettingsOff");
            state.RectOf().AnchoredPosition = new Vector2(on ? -28f : 28f, 2f);
        }
    }

    /// <summary>
    /// A missing node or label is skipped silently, so a mistyped path shows up only as a caption
    /// that never changes.
    /// </summary>
    private static void SetText(Node root, string path, string text)
    {
        var l = root.Find(path)?.GetComponent<UiLabel>();
        if (l != null) l.Text = text;
    }
}
