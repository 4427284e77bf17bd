using System.Text.Json;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Game;

namespace Vortigo.UI;

/// <summary>The UI layer's share of start-up: the pictures, the gallery view, the UI render pass and the font.</summary>
public sealed class UiModule : GameModule
{
    /// <summary>The game font file in the output's fonts folder (restored by the build).</summary>
    public const string FontFile = "MPLUSRounded1c_700Bold.ttf";

    /// <summary>Atlas sizes in pixels: one for small text, one for titles and numbers.</summary>
    public static readonly int[] AtlasSizes = { 40, 96 };


    public override void Configure(GameEngine engine, LaunchOptions options)
    {
        UiArt.Register(engine);
        ScreenArt.Register(engine);
        RewardArt.Register(engine);
        Layer.ThemeScreenLayer.RegisterTemplates(engine);
        engine.Templates.Register(UIController.DivisionLineTemplate, Layer.HudLayer.BuildDivisionLine);
        engine.Scenes.Register(UiGallery.SceneName, UiGallery.Build);
    }

    // Cold, the screens and windows take a few tenths of a second to make: a screen a step.
    public override IEnumerable<int> BuildGameSceneSteps(GameScene scene, LaunchOptions options)
    {
        foreach (var step in Layer.CanvasUILayer.BuildSteps(scene, new UIController(), showDeveloperOverlays: options.Debug))
            yield return step;
        if (options.UiScreen != null)
            scene.CreateNode("UiScreenView").AddComponent(new UiScreenView { screen = options.UiScreen, language = options.Language, storePose = options.StorePose });
    }

    public override string? FirstScene(LaunchOptions options) => options.UiGallery ? UiGallery.SceneName : null;

    public override void ConfigureWindow(IGameWindow window, GameEngine engine)
    {
        // The reward windows' pictures are painted while the game loads.
        engine.Services.Get<RewardArt.Prepaint>()?.Start();
        window.AddPass(window.CreateUiPass());
        window.UseFont(FontPath(), GlyphSet(engine.Resources.Root), AtlasSizes);
    }

    public static string FontPath() => Path.Combine(AppContext.BaseDirectory, "fonts", FontFile);

    /// <summary>Every character the UI can show: the locale tables, the gallery, and the basic Latin set.</summary>
    public static SortedSet<int> GlyphSet(string resourceRoot)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 0xA1; c <= 0xFF; c++) set.Add(c);
        foreach (var c in "…–—‘’“”•·×÷−％＋！？、。「」ー・") set.Add(c);
        foreach (var s in UiGalleryTexts.All) AddText(set, s);
        var folder = Path.Combine(resourceRoot, "Locales");
        try
        {
            if (Directory.Exists(folder))
                foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
                {
                    try
                    {
                        using var doc = JsonDocument.Parse(File.ReadAllText(file));
                        int broken = AddStrings(set, doc.RootElement);
                        if (broken > 0) Log.Warning($"[Vortigo] Locale table {Path.GetFileName(file)}: {broken} texts that are not valid text left out of the font");
                    }
                    catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
                    {
                        Log.Warning($"[Vortigo] Locale table {Path.GetFileName(file)} skipped for the font: {e.Message}");
                    }
                }
        }
        catch (IOException e) { Log.Warning($"[Vortigo] Locale tables unreadable for the font: {e.Message}"); }
        return set;
    }

    /// <summary>Adds the characters of every text under <paramref name="e"/>; the count of texts that would not decode.</summary>
    private static int AddStrings(SortedSet<int> set, JsonElement e)
    {
        int broken = 0;
        switch (e.ValueKind)
        {
            case JsonValueKind.String: broken += AddDecoded(set, e.GetString); break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) broken += AddStrings(set, x); break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    broken += AddDecoded(set, () => p.Name);
                    broken += AddStrings(set, p.Value);
                }
                break;
        }
        return broken;
    }

    // A lone surrogate escape or broken UTF-8 fails only when the text is decoded.
    private static int AddDecoded(SortedSet<int> set, Func<string?> decode)
    {
        try { AddText(set, decode() ?? ""); return 0; }
        catch (InvalidOperationException) { return 1; }
    }

    private static void AddText(SortedSet<int> set, string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            if (char.IsSurrogate(s[i]))
            {
                if (!char.IsSurrogatePair(s, i)) continue; // half a character has no glyph
                cp = char.ConvertToUtf32(s[i], s[i + 1]);
                i++;
            }
            if (cp >= 32) set.Add(cp);
        }
    }
}
