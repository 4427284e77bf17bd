using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Progression;

/// <summary>The colours a theme lights a scene with: fog, the three ambient colours and the backdrop's gradient.</summary>
public readonly record struct ThemeColors(Color Fog, Color Sky, Color Equator, Color Ground, Color BackdropTop, Color BackdropBottom, Color BackdropMid = default)
{
    public ThemeColors(Color fog, Color sky, Color equator, Color ground) : this(fog, sky, equator, ground, sky, fog) { }

    public static ThemeColors Of(ThemeLightingParameters? l) => l == null
        ? new ThemeColors(Color.White, Color.White, Color.White, Color.Gray)
        : new ThemeColors(l.GetFogColor(), l.GetSkyColor(), l.GetEquatorColor(), l.GetGroundColor(), l.GetBackdropTopColor(), l.GetBackdropBottomColor(), l.GetBackdropMidColor());

    /// <summary>The middle of the backdrop as drawn: its own colour, or halfway between top and bottom.</summary>
    public Color MidOrBlend => BackdropMid.A > 0f ? BackdropMid.WithAlpha(1f) : Color.Lerp(BackdropTop, BackdropBottom, ThemeLighting.BackdropMidAt);

    public static ThemeColors Lerp(ThemeColors a, ThemeColors b, float t) => new(
        Color.Lerp(a.Fog, b.Fog, t), Color.Lerp(a.Sky, b.Sky, t), Color.Lerp(a.Equator, b.Equator, t), Color.Lerp(a.Ground, b.Ground, t),
        Color.Lerp(a.BackdropTop, b.BackdropTop, t), Color.Lerp(a.BackdropBottom, b.BackdropBottom, t),
        // A sky without a middle blends as if its middle were the blend of its ends, so nothing jumps.
        a.BackdropMid.A <= 0f && b.BackdropMid.A <= 0f ? default : Color.Lerp(a.MidOrBlend, b.MidOrBlend, t));
}

/// <summary>
/// The world's fog and ambient model. Linear distance fog in the fog colour starts just behind the stage in
/// play, so the stage ahead is softened and stages far off melt into the horizon; the sky backdrop runs from
/// the theme's backdrop top colour down to its bottom colour (by default the sky colour over the fog colour,
/// so fog and sky meet); ambient light
/// is a hemisphere of sky (from above), equator (sideways) and ground (from below) colours.
/// </summary>
public static class ThemeLighting
{
    /// <summary>Distances from the camera: the stage in play (about 12 away) stays clear, the next one (about 22) is softened.</summary>
    public const float FogStart = 15f;
    public const float FogEnd = 75f;
    /// <summary>Ambient share of the light, the rest comes from the theme's lights.</summary>
    public const float AmbientIntensity = 0.55f;
    /// <summary>Where a theme's middle backdrop colour sits, down the picture.</summary>
    public const float BackdropMidAt = 0.46f;

    /// <summary>Sets the scene's fog colour and its ambient sky, equator and ground colours.</summary>
    public static void ChangeColorSettings(RenderSettings settings, Color fogColor, Color ambientSkyColor, Color ambientEquatorColor, Color ambientGroundColor)
    {
        settings.FogEnabled = true;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
        settings.SetColors(fogColor.WithAlpha(1f), ambientSkyColor.WithAlpha(1f), ambientEquatorColor.WithAlpha(1f), ambientGroundColor.WithAlpha(1f));
        settings.AmbientIntensity = AmbientIntensity;
        settings.SkyTop = ambientSkyColor.WithAlpha(1f);
        settings.SkyBottom = fogColor.WithAlpha(1f);
        settings.SkyMiddle = default;
    }

    public static void ChangeColorSettings(GameScene scene, Color fogColor, Color ambientSkyColor, Color ambientEquatorColor, Color ambientGroundColor) =>
        ChangeColorSettings(scene.Feature<RenderSettings>(), fogColor, ambientSkyColor, ambientEquatorColor, ambientGroundColor);

    public static void Apply(RenderSettings settings, ThemeColors c)
    {
        ChangeColorSettings(settings, c.Fog, c.Sky, c.Equator, c.Ground);
        settings.SkyTop = c.BackdropTop.WithAlpha(1f);
        settings.SkyBottom = c.BackdropBottom.WithAlpha(1f);
        settings.SkyMiddle = c.BackdropMid;
        settings.SkyMiddleAt = BackdropMidAt;
    }

    public static void Apply(GameScene scene, ThemeLightingParameters? lighting) => Apply(scene.Feature<RenderSettings>(), ThemeColors.Of(lighting));

    /// <summary>
    /// One step of the blend from the stage shown to the stage travelled to, at t in 0…1: colours, the two
    /// fog images' alpha and the two light sets' intensity all move together.
    /// </summary>
    public static void Blend(RenderSettings settings, ThemeLightingParameters? from, ThemeLightingParameters? to, float t,
        Node? fromFog = null, Node? toFog = null, IReadOnlyList<Node>? fromLights = null, IReadOnlyList<Node>? toLights = null)
    {
        t = Math.Clamp(t, 0f, 1f);
        Apply(settings, ThemeColors.Lerp(ThemeColors.Of(from), ThemeColors.Of(to), t));
        if (fromFog != null && fromFog != toFog) SetFogAlpha(fromFog, 1f - t);
        if (toFog != null) { toFog.SetActive(true); SetFogAlpha(toFog, fromFog == toFog ? 1f : t); }
        float fromI = from?.intensity ?? 1f, toI = to?.intensity ?? 1f;
        if (fromLights != null)
            foreach (var l in fromLights) if (toLights == null || !toLights.Contains(l)) SetLightIntensity(l, fromI + (0f - fromI) * t);
        if (toLights != null)
            foreach (var l in toLights)
            {
                l.SetActive(true);
                bool shared = fromLights != null && fromLights.Contains(l);
                SetLightIntensity(l, shared ? fromI + (toI - fromI) * t : toI * t);
            }
    }

    /// <summary>Gives a theme light its intensity; a light's share (a fill light is dimmer than the key light) scales it.</summary>
    public static void SetLightIntensity(Node light, float intensity)
    {
        var l = light.GetComponent<Light>();
        if (l == null) return;
        float share = light.GetComponent<ThemeLightShare>()?.share ?? 1f;
        l.Intensity = Math.Max(0f, intensity) * share;
    }

    public static float GetLightIntensity(Node light)
    {
        var l = light.GetComponent<Light>();
        if (l == null) return 0f;
        float share = light.GetComponent<ThemeLightShare>()?.share ?? 1f;
        return share <= 0f ? 0f : l.Intensity / share;
    }

    public static void SetFogAlpha(Node fog, float alpha)
    {
        var f = fog.GetComponent<FogImage>();
        if (f != null) f.Alpha = alpha;
    }
}

/// <summary>The part of its theme's intensity a light shines with.</summary>
public sealed class ThemeLightShare : Component
{
    public float share = 1f;
}
