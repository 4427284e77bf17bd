namespace Vortigo.Engine.Rendering;

/// <summary>A scene's look (<c>scene.Feature&lt;RenderSettings&gt;()</c>): linear distance fog, hemisphere ambient and the sky backdrop.</summary>
public sealed class RenderSettings
{
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.80f, 0.90f, 1f);
    /// <summary>Distance from the camera where fog starts, and where it is total.</summary>
    public float FogStart { get; set; } = 14f;
    public float FogEnd { get; set; } = 45f;

    /// <summary>Ambient light from above (surfaces facing −z, toward the camera side of the play plane), the side, and below (+z).</summary>
    public Color AmbientSky { get; set; } = new(0.54f, 0.58f, 0.70f);
    public Color AmbientEquator { get; set; } = new(0.42f, 0.45f, 0.56f);
    public Color AmbientGround { get; set; } = new(0.32f, 0.33f, 0.42f);
    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>The backdrop behind everything, a vertical gradient from the top of the picture to the bottom.</summary>
    public Color SkyTop { get; set; } = new(0.46f, 0.72f, 0.98f);
    public Color SkyBottom { get; set; } = new(0.86f, 0.94f, 1f);
    /// <summary>An optional third colour between the two (its alpha 0: none), at <see cref="SkyMiddleAt"/> down the picture.</summary>
    public Color SkyMiddle { get; set; }
    public float SkyMiddleAt { get; set; } = 0.5f;

    /// <summary>Bands the backdrop is drawn in when it has a middle colour (each a straight blend).</summary>
    public const int SkyBands = 10;

    /// <summary>
    /// The backdrop's colour at <paramref name="t"/> (0 top … 1 bottom). With a middle colour each half eases
    /// in and out of its ends, so the picture shows no crease where the halves meet.
    /// </summary>
    public Color SkyAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (SkyMiddle.A <= 0f) return Color.Lerp(SkyTop, SkyBottom, t);
        float m = Math.Clamp(SkyMiddleAt, 0.05f, 0.95f);
        var mid = SkyMiddle.WithAlpha(1f);
        if (t <= m) return Color.Lerp(SkyTop, mid, Ease(t / m));
        return Color.Lerp(mid, SkyBottom, Ease((t - m) / (1f - m)));
    }

    // Half a cosine: flat where the halves meet, steepest in their middles.
    private static float Ease(float u) => 0.5f - 0.5f * MathF.Cos(Math.Clamp(u, 0f, 1f) * MathF.PI);

    /// <summary>Sets the four colours of a theme's lighting at once.</summary>
    public void SetColors(Color fog, Color sky, Color equator, Color ground)
    {
        FogColor = fog;
        AmbientSky = sky;
        AmbientEquator = equator;
        AmbientGround = ground;
    }

    /// <summary>Fog amount (0 clear … 1 fully fogged) at a distance from the camera.</summary>
    public float FogFactor(float distance)
    {
        if (!FogEnabled) return 0f;
        if (FogEnd <= FogStart) return distance >= FogEnd ? 1f : 0f;
        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }

    /// <summary>Ambient colour for a world normal: sky at normal −z, equator at z = 0, ground at +z.</summary>
    public Color Ambient(float normalZ)
    {
        float up = -normalZ;
        var c = up >= 0 ? Color.Lerp(AmbientEquator, AmbientSky, up) : Color.Lerp(AmbientEquator, AmbientGround, -up);
        return c * AmbientIntensity;
    }
}
