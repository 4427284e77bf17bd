using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Scene;

/// <summary>
/// Lets the theme's sky colour a ball's glass or mirror shine a little, so it belongs to the picture it is in.
/// (The shine's turn is kept by the ball's <see cref="BallLook"/>.)
/// </summary>
public sealed class BallChromeSheen : Component
{
    /// <summary>How far the shine takes on the backdrop's colour.</summary>
    public const float SkyShare = 0.3f;

    public Material? material;

    protected override void LateUpdate()
    {
        if (material == null) return;
        var sky = Scene.Feature<RenderSettings>();
        var tint = Color.Lerp(Color.White, Color.Lerp(sky.SkyTop, sky.SkyBottom, 0.5f), SkyShare);
        material.Color = new Color(tint.R, tint.G, tint.B, 1f);
    }
}
