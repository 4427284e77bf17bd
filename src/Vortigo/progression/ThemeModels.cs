using System.Globalization;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Progression;

// Records of "Data/themes". Field names are the JSON keys.

public class ThemeModel
{
    public List<ThemeData> themes = new();

    /// <summary>Themes play cannot do without: the default look, and the looks of the two kinds of bonus stage.</summary>
    public static readonly string[] RequiredThemes = [ThemeController.THEME_FLAT01, ThemeController.THEME_BONUS, ThemeController.THEME_SPECIAL_BONUS];

    /// <summary>
    /// "Data/themes" as every reader of it needs it: a theme without an id is left out, a ball look without an id
    /// gets the data's own naming ("BallPanda" + theme), and a required theme the data lacks (a damaged or
    /// unreadable file) is made from the defaults, so play goes on in the default look.
    /// </summary>
    public static ThemeModel Read(Vortigo.Engine.GameEngine engine)
    {
        QvCore.JsonUtils<ThemeModel>.LoadFromResource(engine, ThemeController.ThemeDataResource, out var model);
        model ??= new ThemeModel();
        model.themes.RemoveAll(t => string.IsNullOrEmpty(t.id));
        foreach (var id in RequiredThemes)
            if (!model.themes.Exists(t => t.id == id))
                model.themes.Add(new ThemeData { id = id, fromStage = 0, toStage = -1, unlock = new ThemeUnlockParameters { type = ThemeController.THEME_TYPE_INSTALL } });
        foreach (var t in model.themes)
        {
            var b = t.balls;
            foreach (var (look, kind) in new[] { (b.ballpanda, "Panda"), (b.balllion, "Lion"), (b.ballhedgehog, "Hedgehog"), (b.ballbee, "Bee"), (b.ballelephant, "Elephant") })
                if (string.IsNullOrEmpty(look.id)) look.id = "Ball" + kind + t.id;
        }
        return model;
    }
}

public class ThemeData
{
    public string id = "";
    public string textTitleId = "";
    public string textUnlockId = "";
    public List<string> lightPrefab = new();
    public ThemeUnlockParameters unlock = new();
    public ThemeLightingParameters lighting = new();
    public ThemeBalls balls = new();
    public int fromStage;
    public int toStage = -1;
    /// <summary>The colours and shapes the theme's stages, decoration, sky and lights are made from.</summary>
    public ThemePalette palette = new();
}

/// <summary>How a theme's stages look (its sky comes from its lighting): colours in HTML notation, rim and decoration shapes.</summary>
public class ThemePalette
{
    public string top = "#FFF6EA";
    public string topInner = "#FFE3CA";
    public string rim = "#FF8FA5";
    public string under = "#C9708C";
    public string deco = "#FFFFFF";
    public string decoAlt = "#FFD6E4";
    public string accent = "#FFB347";
    public string keyLight = "#FFF4E6";
    public string fillLight = "#B9D7FF";
    /// <summary>"round", "scalloped", "stepped" or "crystal".</summary>
    public string rimShape = "round";
    /// <summary>"clouds", "bushes", "mesas", "crystals", "lollipops", "stars", "rocks" or "coins".</summary>
    public string decoShape = "clouds";
    /// <summary>Pattern on the platform's top: "rings" or "rays" (sectors of the inner colour).</summary>
    public string topPattern = "rings";
}

public class ThemeUnlockParameters
{
    public string type = "";
    public int amount;
}

/// <summary>A theme's light intensity and its fog and ambient colours in HTML notation.</summary>
public class ThemeLightingParameters
{
    [QvCore.JsonRange(0, 8)] public float intensity = 1f;
    public string fogColor = "#FFFFFF";
    public string skyColor = "#FFFFFF";
    public string equatorColor = "#FFFFFF";
    public string groundColor = "#FFFFFF";
    /// <summary>The backdrop's gradient, top and bottom of the picture; empty means the sky colour over the fog colour.</summary>
    public string backdropTopColor = "";
    public string backdropBottomColor = "";
    /// <summary>An optional colour between the two, near the middle of the picture; empty for a plain two-colour sky.</summary>
    public string backdropMidColor = "";

    public Color GetFogColor() => HtmlColor.Parse(fogColor);
    public Color GetSkyColor() => HtmlColor.Parse(skyColor);
    public Color GetEquatorColor() => HtmlColor.Parse(equatorColor);
    public Color GetGroundColor() => HtmlColor.Parse(groundColor);
    public Color GetBackdropTopColor() => string.IsNullOrWhiteSpace(backdropTopColor) ? GetSkyColor() : HtmlColor.Parse(backdropTopColor);
    public Color GetBackdropBottomColor() => string.IsNullOrWhiteSpace(backdropBottomColor) ? GetFogColor() : HtmlColor.Parse(backdropBottomColor);
    /// <summary>The middle colour, or a clear one (no middle) when none is given.</summary>
    public Color GetBackdropMidColor() => string.IsNullOrWhiteSpace(backdropMidColor) ? default : HtmlColor.Parse(backdropMidColor);
}

public class ThemeBalls
{
    public ThemeBallsDescription ballpanda = new();
    public ThemeBallsDescription balllion = new();
    public ThemeBallsDescription ballhedgehog = new();
    public ThemeBallsDescription ballbee = new();
    public ThemeBallsDescription ballelephant = new();
}

public class ThemeBallsDescription
{
    public string id = "";
    public int force;
    public int resistance;
    public int coins;
}

/// <summary>One theme with the scene objects made for it.</summary>
public sealed class ThemeObject
{
    public string name = "";
    /// <summary>Slot for a theme screen button; never filled here.</summary>
    public Node? button;
    public ThemeData? themeData;
    public List<Node> lights = new();
    public Node? fog;
    public int fromStageNumber;
    public int toStageNumber;
}

/// <summary>Colours in HTML notation: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
public static class HtmlColor
{
    /// <summary>What a colour text that does not parse reads as: a neutral grey, so a typo is visible but not garish.</summary>
    public static readonly Color Fallback = new(0.5f, 0.5f, 0.5f, 1f);

    private static readonly Dictionary<string, string> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "#FF0000", ["cyan"] = "#00FFFF", ["blue"] = "#0000FF", ["darkblue"] = "#0000A0",
        ["lightblue"] = "#ADD8E6", ["purple"] = "#800080", ["yellow"] = "#FFFF00", ["lime"] = "#00FF00",
        ["fuchsia"] = "#FF00FF", ["white"] = "#FFFFFF", ["silver"] = "#C0C0C0", ["grey"] = "#808080",
        ["gray"] = "#808080", ["black"] = "#000000", ["orange"] = "#FFA500", ["brown"] = "#A52A2A",
        ["maroon"] = "#800000", ["green"] = "#008000", ["olive"] = "#808000", ["navy"] = "#000080",
        ["teal"] = "#008080", ["aqua"] = "#00FFFF", ["magenta"] = "#FF00FF",
    };

    public static bool TryParse(string? text, out Color color)
    {
        color = Fallback;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (!s.StartsWith('#'))
        {
            if (!names.TryGetValue(s, out var hex)) return false;
            s = hex;
        }
        s = s[1..];
        if (s.Length is 3 or 4) s = string.Concat(s.Select(c => new string(c, 2)));
        if (s.Length is not (6 or 8)) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Parse(string? text)
    {
        if (TryParse(text, out var c)) return c;
        Log.Warning($"[Vortigo] Colour '{text}' does not parse; using grey.");
        return Fallback;
    }
}
