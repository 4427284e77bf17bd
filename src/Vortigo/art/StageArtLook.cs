/*
 * Parses a theme's palette and lighting into read-only values that mesh building, painting and
 * lights draw on. The constructor does all the work, so worker threads in StagePrepaint can read a
 * finished look without locking. StageArt caches meshes under Id, so two looks with the same Id
 * share whichever mesh was made first.
 */
using Vortigo.Engine.Rendering;
using Vortigo.Progression;

namespace Vortigo.Art;

/// <summary>A theme's palette as colours, read once when its templates are registered.</summary>
public sealed class StageArtLook
{
    public StageArtLook(ThemeData theme)
    {
        Id = theme.id;
        var p = theme.palette ?? new ThemePalette();
        Top = HtmlColor.Parse(p.top);
        TopInner = HtmlColor.Parse(p.topInner);
        Rim = HtmlColor.Parse(p.rim);
        Under = HtmlColor.Parse(p.under);
        Deco = HtmlColor.Parse(p.deco);
        DecoAlt = HtmlColor.Parse(p.decoAlt);
        Accent = HtmlColor.Parse(p.accent);
        KeyLight = HtmlColor.Parse(p.keyLight);
        FillLight = HtmlColor.Parse(p.fillLight);
        // StageMeshes compares this by exact spelling; "round", like an unknown name, takes its
        // default profile.
        RimShape = p.rimShape ?? "round";
        DecoShape = p.decoShape ?? "clouds";
        TopPattern = p.topPattern ?? "rings";
        Fog = theme.lighting?.GetFogColor() ?? Color.White;
        Intensity = theme.lighting?.intensity ?? 1f;
        // A hash of the id spreads each theme's decoration differently.
        Seed = theme.id.Aggregate(17, (h, c) => h * 31 + c);
    }

    public string Id { get; }
    public Color Top { get; }
    public Color TopInner { get; }
    public Color Rim { get; }
    public Color Under { get; }
    public Color Deco { get; }
    public Color DecoAlt { get; }
    public Color Accent { get; }
    public Color KeyLight { get; }
    public Color FillLight { get; }
    public Color Fog { get; }
    public float Intensity { get; }
    public string RimShape { get; }
    public string DecoShape { get; }
    public string TopPattern { get; }
    /// <summary>
    /// Depends only on the id's characters in order, so it repeats between runs, unlike
    /// string.GetHashCode: "a" gives 17 * 31 + 97 = 624.
    /// </summary>
    public int Seed { get; }
}
