/*
 * Supplies ready-made particle settings for the UI and a helper that puts them on the node tree.
 * Each factory builds new settings on every call, sized by its argument where it takes one, and
 * Add then hangs a particle component with those settings on a new child node. Sparkles and
 * RespawnBurst fetch their sprite from UiArt at the moment of the call, while Confetti leaves it
 * null.
 */
using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI;

/// <summary>The UI's particle effects: confetti for a cleared stage, sparkles, and the respawn burst.</summary>
public static class UiEffects
{
    /// <summary>
    /// One array serves every Confetti call, so code that wrote to an element would change the
    /// colours handed to later calls too.
    /// </summary>
    private static readonly Color[] party =
    {
        Color.Hex("#FF5A7A"), Color.Hex("#FFC93C"), Color.Hex("#4ADE80"), Color.Hex("#4A9BFF"), Color.Hex("#B07CFF"), Color.Hex("#FF9F43"),
    };

    /// <summary>Paper pieces falling from a strip at the element, fluttering as they fall.</summary>
    public static UiParticleSettings Confetti(float width) => new()
    {
        MaxParticles = 120, Burst = 40, Rate = 22f, Duration = 4f, Loop = true,
        LifetimeMin = 2.5f, LifetimeMax = 4f, SpeedMin = 60f, SpeedMax = 260f, AngleMin = 200f, AngleMax = 340f,
        Gravity = new Vector2(0, -320f), Drag = 0.9f, SizeMin = 22f, SizeMax = 34f, Aspect = 0.6f,
        SpinMin = -400f, SpinMax = 400f, EmitBox = new Vector2(width / 2f, 10f), Flutter = true, FadeOutFraction = 0.2f,
        Colors = party, Sprite = null,
    };

    /// <summary>Twinkling four-point stars around the element.</summary>
    public static UiParticleSettings Sparkles(Vector2 halfExtent) => new()
    {
        MaxParticles = 40, Burst = 6, Rate = 10f, Duration = 1f, Loop = true,
        LifetimeMin = 0.6f, LifetimeMax = 1.2f, SpeedMin = 0f, SpeedMax = 25f, Gravity = Vector2.Zero, Drag = 1f,
        SizeMin = 30f, SizeMax = 60f, EndSize = 0.6f, SpinMin = -90f, SpinMax = 90f, EmitBox = halfExtent, Twinkle = true,
        Colors = new[] { Color.White, Color.Hex("#FFF3B0"), Color.Hex("#FFE066") }, Sprite = UiArt.Get().Sparkle,
    };

    /// <summary>A ring of soft light and stars bursting out once (the ball coming back).</summary>
    public static UiParticleSettings RespawnBurst() => new()
    {
        MaxParticles = 48, Burst = 36, Rate = 0f, Duration = 0.1f, Loop = false, PlayOnEnable = true,
        LifetimeMin = 0.45f, LifetimeMax = 0.8f, SpeedMin = 380f, SpeedMax = 620f, Gravity = Vector2.Zero, Drag = 3.5f,
        SizeMin = 26f, SizeMax = 48f, EndSize = 0.2f, SpinMin = -180f, SpinMax = 180f, FadeOutFraction = 0.6f,
        Colors = new[] { Color.White, Color.Hex("#BDF3FF"), Color.Hex("#FFF6A8") }, Sprite = UiArt.Get().Sparkle,
    };

    /// <summary>
    /// The rectangle becomes a new child of the parent, and the component is returned so that a
    /// caller can keep it and replay the effect, as the gallery does with the respawn burst.
    /// </summary>
    public static UiParticles Add(Node parent, string name, float x, float y, float w, float h, UiParticleSettings settings)
    {
        var fx = Ui.Rect(parent, name, x, y, w, h).Node.AddComponent<UiParticles>();
        // The settings arrive after AddComponent has returned, so they are not yet there while the
        // component is being attached.
        fx.Settings = settings;
        return fx;
    }
}
