using System.Text.Json;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Engine.UI;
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
        engine.Scenes.Register(UiGallery.SceneName, UiGallery.Build);
    }

    public override string? FirstScene(LaunchOptions options) => options.UiGallery ? UiGallery.SceneName : null;

    public override void ConfigureWindow(IGameWindow window, GameEngine engine)
    {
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
                        AddStrings(set, doc.RootElement);
                    }
                    catch (Exception e) when (e is JsonException or IOException)
                    {
                        Log.Warning($"[Vortigo] Locale table {Path.GetFileName(file)} skipped for the font: {e.Message}");
                    }
                }
        }
        catch (IOException e) { Log.Warning($"[Vortigo] Locale tables unreadable for the font: {e.Message}"); }
        return set;
    }

    private static void AddStrings(SortedSet<int> set, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: AddText(set, e.GetString() ?? ""); break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) AddStrings(set, x); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) { AddText(set, p.Name); AddStrings(set, p.Value); } break;
        }
    }

    private static void AddText(SortedSet<int> set, string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            if (cp >= 32) set.Add(cp);
        }
    }
}
