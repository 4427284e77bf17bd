using Vortigo.Engine;
using Vortigo.Engine.Rendering;

namespace Vortigo.Art;

/// <summary>The little pictures the world's effects are made of, painted once per engine and shared.</summary>
public static class EffectArt
{
    private static Texture2D Cached(GameEngine engine, string key, Func<Texture2D> make) => engine.Assets.GetOrAdd("EffectArt/" + key, make);

    /// <summary>A star of the night sky: a hard bright core in a soft glow, with faint rays.</summary>
    public static Texture2D Star(GameEngine engine) => Cached(engine, "star", () => Texture2D.Generate(32, 32, (u, v) =>
    {
        float x = MathF.Abs(u - 0.5f) * 2f, y = MathF.Abs(v - 0.5f) * 2f;
        float d = MathF.Sqrt(x * x + y * y);
        float core = Math.Clamp((0.3f - d) / 0.08f, 0f, 1f);
        float glow = MathF.Max(0f, 1f - d) * MathF.Max(0f, 1f - d) * 0.55f;
        float rays = 0.5f * MathF.Max(Diamond(x, y, 0.07f), Diamond(y, x, 0.07f));
        return new Color(1f, 1f, 1f, Math.Clamp(MathF.Max(core, MathF.Max(glow, rays)), 0f, 1f));
    }, "FxStar"));

    /// <summary>A soft round glow.</summary>
    public static Texture2D Soft(GameEngine engine) => Cached(engine, "soft", () => Texture2D.SoftCircle(32, 0.35f));

    /// <summary>A four-pointed star with a bright middle (sparks, sparkles, star bursts).</summary>
    public static Texture2D Sparkle(GameEngine engine) => Cached(engine, "sparkle", () => Texture2D.Generate(48, 48, (u, v) =>
    {
        float x = MathF.Abs(u - 0.5f) * 2f, y = MathF.Abs(v - 0.5f) * 2f;
        // Two thin diamonds crossed, and a round glow at the heart.
        float star = MathF.Max(Diamond(x, y, 0.16f), Diamond(y, x, 0.16f));
        float glow = MathF.Max(0f, 1f - MathF.Sqrt(x * x + y * y) / 0.45f);
        float a = Math.Clamp(MathF.Max(star, glow * glow), 0f, 1f);
        return new Color(1f, 1f, 1f, a);
    }, "FxSparkle"));

    private static float Diamond(float along, float across, float width)
    {
        // 1 on the axis, 0 at the tip and at the diamond's edge, with a soft falloff.
        float half = width * (1f - along);
        if (half <= 0f) return 0f;
        return MathUtil.SmoothStep(0f, 1f, 1f - across / half);
    }

    /// <summary>A gold coin seen face on: a bright face, a darker rim and a stamped star.</summary>
    public static Texture2D Coin(GameEngine engine) => Cached(engine, "coin", () => Texture2D.Generate(48, 48, (u, v) =>
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
        float d = MathF.Sqrt(x * x + y * y);
        float edge = Math.Clamp((1f - d) * 24f, 0f, 1f);
        if (edge <= 0f) return new Color(1f, 1f, 1f, 0f);
        var face = Color.Lerp(Color.Hex("#FFE56B"), Color.Hex("#FFB81F"), Math.Clamp(0.5f + 0.6f * y, 0f, 1f));
        var c = d > 0.78f ? Color.Hex("#E0901A") : face;
        if (d > 0.7f && d <= 0.78f) c = Color.Hex("#FFF3B0");
        // The stamped star, a shade darker than the face.
        float ang = MathF.Atan2(y, x) + MathF.PI / 2f;
        float starR = 0.22f + 0.18f * MathF.Pow(MathF.Abs(MathF.Cos(ang * 2.5f)), 3f);
        if (d < starR && d <= 0.7f) c = Color.Lerp(c, Color.Hex("#E89A12"), 0.6f);
        // A glint at the top left.
        float gx = x + 0.35f, gy = y + 0.35f;
        c = Color.Lerp(c, Color.White, Math.Clamp(1f - (gx * gx + gy * gy) / 0.05f, 0f, 1f) * 0.8f);
        return c.WithAlpha(edge);
    }, "FxCoin"));

    /// <summary>A puff of cloud: a soft disc with a lumpy edge, brightest at the top.</summary>
    public static Texture2D Puff(GameEngine engine) => Cached(engine, "puff", () => Texture2D.Generate(48, 48, (u, v) =>
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
        float ang = MathF.Atan2(y, x);
        float r = 0.82f + 0.1f * MathF.Sin(ang * 5f + 0.6f) + 0.06f * MathF.Sin(ang * 9f);
        float d = MathF.Sqrt(x * x + y * y) / r;
        float a = 1f - MathUtil.SmoothStep(0f, 1f, (d - 0.55f) / 0.45f);
        float shade = 0.86f + 0.14f * Math.Clamp(-y, -1f, 1f);
        return new Color(shade, shade, shade, Math.Clamp(a, 0f, 1f));
    }, "FxPuff"));

    /// <summary>A thin bright ring fading inward (shock rings on the stage).</summary>
    public static Texture2D Ring(GameEngine engine) => Cached(engine, "ring", () => Texture2D.Generate(64, 64, (u, v) =>
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
        float d = MathF.Sqrt(x * x + y * y);
        float outer = Math.Clamp((1f - d) * 20f, 0f, 1f);
        float inner = MathUtil.SmoothStep(0f, 1f, (d - 0.55f) / 0.4f);
        return new Color(1f, 1f, 1f, outer * inner);
    }, "FxRing"));
}
