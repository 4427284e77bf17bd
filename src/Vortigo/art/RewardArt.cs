using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.UI;
using P = Vortigo.Art.UiPixelCanvas;

namespace Vortigo.Art;

/// <summary>
/// The pictures of the reward and collection windows: light rays behind a prize, the moon of time away, a pile of
/// coins, the consent shield, a day card's glow, and each stage theme's little sky card. Drawn once per engine.
/// </summary>
public sealed class RewardArt
{
    public const string ThemeCardRoot = "Textures/UI/StageSkin/Card";

    public static RewardArt Of(GameEngine engine) => engine.Assets.GetOrAdd("RewardArt", () => new RewardArt());

    public static RewardArt Get() => Of(AmbientEngine.Current);

    /// <summary>Registers the pictures under "Textures/UI/Reward/…".</summary>
    public static void Register(GameEngine engine)
    {
        var lib = UiSpriteLibrary.Of(engine);
        var a = Of(engine);
        foreach (var (name, s) in a.All) lib.Register("Textures/UI/Reward/" + name, s);
    }

    /// <summary>White rays fading outwards, to tint and turn slowly behind a prize.</summary>
    public UiSprite Rays { get; }
    /// <summary>A crescent moon with stars: the time the player was away.</summary>
    public UiSprite Moon { get; }
    /// <summary>A heap of gold coins.</summary>
    public UiSprite CoinPile { get; }
    /// <summary>A blue shield with a tick, for the age confirmation.</summary>
    public UiSprite Shield { get; }
    /// <summary>A rounded frame that glows, laid over today's login-bonus card.</summary>
    public UiSprite CardGlow { get; }
    /// <summary>A flat rounded card for the day cards and the theme rows' picture frame (white, to tint).</summary>
    public UiSprite Card { get; }
    /// <summary>A speech bubble with a heart: asking for a rating.</summary>
    public UiSprite HeartBubble { get; }
    /// <summary>A ball's outline with a question mark: a skin still to find.</summary>
    public UiSprite MysteryBall { get; }

    public IEnumerable<(string name, UiSprite sprite)> All
    {
        get
        {
            yield return ("Rays", Rays); yield return ("Moon", Moon); yield return ("CoinPile", CoinPile);
            yield return ("Shield", Shield); yield return ("CardGlow", CardGlow); yield return ("Card", Card);
            yield return ("HeartBubble", HeartBubble); yield return ("MysteryBall", MysteryBall);
        }
    }

    private static readonly Color White = Color.White;
    private static readonly Color Shadow = new(0.10f, 0.12f, 0.25f, 0.28f);

    private RewardArt()
    {
        Rays = Make("Rays", 256, 256, c =>
        {
            const int count = 14;
            c.Fill((x, y) => P.Circle(x, y, 128, 128, 126), (x, y) =>
            {
                float dx = x - 128, dy = y - 128;
                float r = MathF.Sqrt(dx * dx + dy * dy) / 126f;
                float a = MathF.Atan2(dy, dx) * count / (2f * MathF.PI);
                float band = MathF.Abs(a - MathF.Round(a)); // 0 on a ray's axis, 0.5 between rays
                float ray = Math.Clamp((0.32f - band) * 9f, 0f, 1f);
                float fade = MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 1.3f);
                return White.WithAlpha(ray * fade * 0.9f + fade * fade * 0.25f);
            }, 2f);
        });
        Moon = Make("Moon", 192, 192, c =>
        {
            float MoonShape(float x, float y, float grow) =>
                MathF.Max(P.Circle(x, y, 96, 96, 62 + grow), -P.Circle(x, y, 124, 76, 52 - grow));
            c.Fill((x, y) => MoonShape(x, y - 6, 2), Shadow, 6f);
            c.Fill((x, y) => MoonShape(x, y, 4), Color.Hex("#E7A91C"));
            c.Fill((x, y) => MoonShape(x, y, 0), (x, y) => Color.Lerp(Color.Hex("#FFF3A6"), Color.Hex("#FFCF3A"), (y - 34) / 124f));
            c.Fill((x, y) => MathF.Min(P.Circle(x, y, 62, 118, 8), P.Circle(x, y, 80, 140, 5)), Color.Hex("#F2B92A"));
            foreach (var (sx, sy, s) in new[] { (150f, 128f, 16f), (164f, 40f, 11f), (36f, 40f, 9f) })
            {
                var star = P.Star(sx, sy, s, s * 0.42f, 4, -90f);
                c.Fill((x, y) => P.Polygon(x, y, star) - 1.5f, White);
            }
        });
        CoinPile = Make("CoinPile", 256, 200, c =>
        {
            c.Fill((x, y) => MathF.Sqrt((x - 128) * (x - 128) / 4f + (y - 184) * (y - 184)) - 12f, Shadow, 8f);
            // Back row first, front row last, like coins tipped into a heap.
            foreach (var (cx, cy) in new[] { (84f, 112f), (128f, 98f), (172f, 112f), (60f, 146f), (106f, 140f), (152f, 140f), (196f, 148f), (128f, 158f) })
                FlatCoin(c, cx, cy, 38f);
            CoinFace(c, 128f, 70f, 44f);
        });
        Shield = Make("Shield", 192, 192, c =>
        {
            var outline = new Vector2[] { new(96, 12), new(164, 38), new(158, 104), new(96, 180), new(34, 104), new(28, 38) };
            c.Fill((x, y) => P.Polygon(x, y - 6, outline) - 4f, Shadow, 6f);
            c.Fill((x, y) => P.Polygon(x, y, outline) - 4f, Color.Hex("#2F6FD6"));
            c.Fill((x, y) => P.Polygon(x, y, outline) + 6f, (x, y) => Color.Lerp(Color.Hex("#7FC0FF"), Color.Hex("#3F86F0"), y / 180f));
            c.Fill((x, y) => MathF.Max(P.Polygon(x, y, outline) + 6f, x - 96f), White.WithAlpha(0.14f));
            c.Fill((x, y) => MathF.Min(P.Segment(x, y, 62, 96, 86, 122, 11f), P.Segment(x, y, 86, 122, 132, 70, 11f)), White);
        });
        CardGlow = Make("CardGlow", 128, 128, c =>
        {
            c.Fill((x, y) => P.RoundBox(x, y, 64, 64, 62, 62, 30), (x, y) =>
            {
                float d = -P.RoundBox(x, y, 64, 64, 62, 62, 30); // depth inside the outer edge
                float ring = MathF.Exp(-MathF.Pow((d - 8f) / 6f, 2f));
                return White.WithAlpha(ring);
            }, 2f);
        }, new Vector4(40, 40, 40, 40));
        Card = Make("Card", 128, 128, c =>
        {
            c.Fill((x, y) => P.RoundBox(x, y, 64, 67, 58, 58, 24), Shadow, 5f);
            c.Fill((x, y) => P.RoundBox(x, y, 64, 64, 58, 58, 24), White);
        }, new Vector4(36, 36, 36, 36));
        HeartBubble = Make("HeartBubble", 192, 192, c =>
        {
            float Bubble(float x, float y) => MathF.Min(P.RoundBox(x, y, 96, 86, 78, 62, 40),
                P.Polygon(x, y, new Vector2[] { new(54, 130), new(90, 140), new(42, 176) }));
            c.Fill((x, y) => Bubble(x, y - 6), Shadow, 6f);
            c.Fill((x, y) => Bubble(x, y), Color.Hex("#FF5C8A"));
            c.Fill((x, y) => Bubble(x, y) + 6f, (x, y) => Color.Lerp(Color.Hex("#FF9DBA"), Color.Hex("#FF6F98"), y / 150f));
            float Heart(float x, float y)
            {
                const float cx = 96, cy = 88, s = 30;
                float l = P.Circle(x, y, cx - s * 0.5f, cy - s * 0.25f, s * 0.55f);
                float r = P.Circle(x, y, cx + s * 0.5f, cy - s * 0.25f, s * 0.55f);
                var tip = new Vector2[] { new(cx - s * 1.02f, cy - s * 0.1f), new(cx + s * 1.02f, cy - s * 0.1f), new(cx, cy + s * 1.05f) };
                return MathF.Min(MathF.Min(l, r), P.Polygon(x, y, tip));
            }
            c.Fill(Heart, White);
            c.Fill((x, y) => P.RoundBox(x, y, 70, 42, 34, 7, 7), White.WithAlpha(0.35f), 3f);
        });
        MysteryBall = Make("MysteryBall", 192, 192, c =>
        {
            c.Fill((x, y) => MathF.Abs(P.Circle(x, y, 96, 96, 72)) - 5f, White.WithAlpha(0.9f), 1.5f);
            c.Fill((x, y) => P.Circle(x, y, 96, 96, 66), White.WithAlpha(0.25f));
        });
    }

    /// <summary>The sky card of a theme: its backdrop gradient with a soft sun and a few clouds in its decoration colour.</summary>
    public static UiSprite ThemeCard(GameEngine engine, string themeId, Color top, Color bottom, Color deco) =>
        engine.Assets.GetOrAdd("RewardArt/ThemeCard/" + themeId, () => Make("Card" + themeId, 320, 208, c =>
        {
            const float hw = 156, hh = 100;
            float Frame(float x, float y) => P.RoundBox(x, y, 160, 104, hw, hh, 30);
            c.Fill(Frame, (x, y) => Color.Lerp(top, bottom, Math.Clamp((y - 6f) / 196f, 0f, 1f)));
            c.Fill((x, y) => MathF.Max(Frame(x, y), P.Circle(x, y, 238, 62, 34)), (x, y) =>
            {
                float d = MathF.Sqrt((x - 238) * (x - 238) + (y - 62) * (y - 62)) / 34f;
                return White.WithAlpha(0.55f * Math.Clamp(1.2f - d, 0f, 1f));
            }, 4f);
            var puff = Color.Lerp(deco, White, 0.6f).WithAlpha(0.75f);
            c.Fill((x, y) => MathF.Max(Frame(x, y), MathF.Min(P.Circle(x, y, 56, 176, 30), MathF.Min(P.Circle(x, y, 92, 186, 26), P.Circle(x, y, 20, 190, 28)))), puff, 2f);
            c.Fill((x, y) => MathF.Max(Frame(x, y), MathF.Min(P.Circle(x, y, 270, 182, 28), MathF.Min(P.Circle(x, y, 300, 170, 24), P.Circle(x, y, 236, 194, 22)))), puff, 2f);
            c.Fill((x, y) => MathF.Max(Frame(x, y), MathF.Min(P.Circle(x, y, 70, 50, 12), P.Circle(x, y, 88, 46, 15))), White.WithAlpha(0.55f), 2f);
            // A light inner edge keeps the card crisp on any sky.
            c.Fill((x, y) => MathF.Abs(Frame(x, y) + 2f) - 2f, White.WithAlpha(0.55f), 1.5f);
        }));

    private static void FlatCoin(P c, float cx, float cy, float r)
    {
        float Rim(float x, float y, float grow) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy) * 4f) - r - grow;
        c.Fill((x, y) => Rim(x, y - 8, 0), Color.Hex("#C77400"));
        c.Fill((x, y) => Rim(x, y - 4, 0), Color.Hex("#E08A00"));
        c.Fill((x, y) => Rim(x, y, 0), Color.Hex("#FFB300"));
        c.Fill((x, y) => Rim(x, y, -7), (x, y) => Color.Lerp(Color.Hex("#FFE27A"), Color.Hex("#FFC21A"), (y - cy + r / 2f) / r));
    }

    private static void CoinFace(P c, float cx, float cy, float r)
    {
        c.Fill((x, y) => P.Circle(x, y, cx, cy + 5, r), Shadow, 5f);
        c.Fill((x, y) => P.Circle(x, y, cx, cy, r), Color.Hex("#E08A00"));
        c.Fill((x, y) => P.Circle(x, y, cx, cy - 3, r - 4), Color.Hex("#FFB300"));
        c.Fill((x, y) => P.Circle(x, y, cx, cy - 3, r * 0.72f), (x, y) => Color.Lerp(Color.Hex("#FFE27A"), Color.Hex("#FFC21A"), (y - cy + r) / (2 * r)));
        var star = P.Star(cx, cy - 3, r * 0.45f, r * 0.19f, 5);
        c.Fill((x, y) => P.Polygon(x, y, star), Color.Hex("#F29A00"));
        c.Fill((x, y) => P.Circle(x, y, cx - r * 0.45f, cy - r * 0.5f, r * 0.14f), White.WithAlpha(0.7f), 2f);
    }

    private static UiSprite Make(string name, int w, int h, Action<P> draw, Vector4 border = default)
    {
        var c = new P(w, h);
        draw(c);
        return c.ToSprite(name, border);
    }
}
