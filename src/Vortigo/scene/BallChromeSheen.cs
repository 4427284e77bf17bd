using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Scene;

/// <summary>
/// Holds a mirror ball's reflection still while the body under it rolls, and lets the theme's sky colour the
/// reflected sky a little.
/// </summary>
public sealed class BallChromeSheen : Component
{
    /// <summary>How far the reflection takes on the backdrop's colour.</summary>
    public const float SkyShare = 0.3f;

    public Material? material;

    protected override void LateUpdate()
    {
        Node.Rotation = Quaternion.Identity;
        if (material == null) return;
        var sky = Scene.Feature<RenderSettings>();
        var tint = Color.Lerp(Color.White, Color.Lerp(sky.SkyTop, sky.SkyBottom, 0.5f), SkyShare);
        material.Color = new Color(tint.R, tint.G, tint.B, 1f);
    }
}
