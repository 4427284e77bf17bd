using System.Collections.Concurrent;
using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.UI;
using P = Vortigo.Art.UiPixelCanvas;

namespace Vortigo.Art;

/// <summary>
/// The pictures of the reward and collection windows: light rays behind a prize, the moon of time away, a pile of
/// coins, the consent shield, a day card and its glow, the rating bubble, and each stage theme's little sky card.
/// They are painted when a window first shows them (or ahead, on a worker, in a windowed game), never at start-up.
/// </summary>
public static class RewardArt
{
    public const string Root = "Textures/UI/Reward/";
    /// <summary>White rays fading outwards, to tint and turn slowly behind a prize.</summary>
    public const string Rays = "Rays";
    /// <summary>A crescent moon with stars: the time the player was away.</summary>
    public const string Moon = "Moon";
    /// <summary>A heap of gold coins.</summary>
    public const string CoinPile = "CoinPile";
    /// <summary>A blue shield with a tick, for the age confirmation.</summary>
    public const string Shield = "Shield";
    /// <summary>A rounded frame that glows, laid over today's login-bonus card (sliced).</summary>
    public const string CardGlow = "CardGlow";
    /// <summary>A flat rounded card with a soft shadow (white, to tint; sliced).</summary>
    public const string Card = "Card";
    /// <summary>A speech bubble with a heart: asking for a rating.</summary>
    public const string HeartBubble = "HeartBubble";

    public static readonly string[] Names = { Rays, Moon, CoinPile, Shield, CardGlow, Card, HeartBubble };

    public const string ThemeCardRoot = "Textures/UI/StageSkin/Card";

    /// <summary>Registers every picture under "Textures/UI/Reward/…", each painted on first use.</summary>
    public static void Register(GameEngine engine)
    {
        var lib = UiSpriteLibrary.Of(engine);
        var ahead = engine.Services.GetOrAdd(() => new Prepaint());
        foreach (var n in Names)
        {
            string name = n;
            lib.RegisterLazy(Root + name, () => ahead.Take(name) ?? Paint(name));
        }
    }

    /// <summary>Paints every picture on a worker so that the windows open without painting (a windowed game).</summary>
    public sealed class Prepaint
    {
        private readonly ConcurrentDictionary<string, UiSprite> painted = new(StringComparer.Ordinal);
        private Task? work;

        public Task? Work => work;

        public void Start()
        {
            // The painters are pure functions of their name.
            work ??= Task.Run(() => { foreach (var n in Names) painted.TryAdd(n, Paint(n)); });
        }

        /// <summary>The picture painted ahead, handed over once (none when it is not ready yet).</summary>
        public UiSprite? Take(string name) => painted.TryRemove(name, out var s) ? s : null;
    }

    private static readonly Color White = Color.White;
    private static readonly Color Shadow = new(0.10f, 0.12f, 0.25f, 0.28f);

    public static UiSprite Paint(string name) => name switch
    {
        Rays => PaintRays(),
        Moon => PaintMoon(),
        CoinPile => PaintCoinPile(),
        Shield => PaintShield(),
        CardGlow => Make(CardGlow, 128, 128, c => c.Fill((x, y) => P.RoundBox(x, y, 64, 64, 62, 62, 30), (x, y) =>
        {
            float d = -P.RoundBox(x, y, 64, 64, 62, 62, 30); // depth inside the outer edge
            return White.WithAlpha(MathF.Exp(-MathF.Pow((d - 8f) / 6f, 2f)));
        }, 2f), new Vector4(40, 40, 40, 40)),
        Card => Make(Card, 128, 128, c =>
        {
            c.Fill((x, y) => P.RoundBox(x, y, 64, 67, 58, 58, 24), Shadow, 5f);
            c.Fill((x, y) => P.RoundBox(x, y, 64, 64, 58, 58, 24), White);
        }, new Vector4(36, 36, 36, 36)),
        HeartBubble => PaintHeartBubble(),
        _ => throw new ArgumentException("No reward picture " + name, nameof(name)),
    };

    private static UiSprite PaintRays() => Make(Rays, 256, 256, c =>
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

    private static UiSprite PaintMoon() => Make(Moon, 192, 192, c =>
    {
        static float MoonShape(float x, float y, float grow) =>
            MathF.Max(P.Circle(x, y, 96, 96, 62 + grow), -P.Circle(x, y, 124, 76, 52 - grow));
        c.Fill((x, y) => MoonShape(x, y - 6, 2), (_, _) => Shadow, 6f, 20, 26, 172, 176);
        c.Fill((x, y) => MoonShape(x, y, 4), (_, _) => Color.Hex("#E7A91C"), 1f, 26, 26, 166, 166);
        c.Fill((x, y) => MoonShape(x, y, 0), (x, y) => Color.Lerp(Color.Hex("#FFF3A6"), Color.Hex("#FFCF3A"), (y - 34) / 124f), 1f, 28, 28, 164, 164);
        c.Fill((x, y) => MathF.Min(P.Circle(x, y, 62, 118, 8), P.Circle(x, y, 80, 140, 5)), (_, _) => Color.Hex("#F2B92A"), 1f, 50, 106, 90, 150);
        foreach (var (sx, sy, s) in new[] { (150f, 128f, 16f), (164f, 40f, 11f), (36f, 40f, 9f) })
        {
            var star = P.Star(sx, sy, s, s * 0.42f, 4, -90f);
            c.Fill((x, y) => P.Polygon(x, y, star) - 1.5f, (_, _) => White, 1f, sx - s - 3, sy - s - 3, sx + s + 3, sy + s + 3);
        }
    });

    private static UiSprite PaintCoinPile() => Make(CoinPile, 256, 200, c =>
    {
        c.Fill((x, y) => MathF.Sqrt((x - 128) * (x - 128) / 4f + (y - 184) * (y - 184)) - 12f, (_, _) => Shadow, 8f, 0, 150, 256, 200);
        // Back row first, front row last, like coins tipped into a heap.
        foreach (var (cx, cy) in new[] { (84f, 112f), (128f, 98f), (172f, 112f), (60f, 146f), (106f, 140f), (152f, 140f), (196f, 148f), (128f, 158f) })
            FlatCoin(c, cx, cy, 38f);
        CoinFace(c, 128f, 70f, 44f);
    });

    private static UiSprite PaintShield() => Make(Shield, 192, 192, c =>
    {
        var outline = new Vector2[] { new(96, 12), new(164, 38), new(158, 104), new(96, 180), new(34, 104), new(28, 38) };
        c.Fill((x, y) => P.Polygon(x, y - 6, outline) - 4f, Shadow, 6f);
        c.Fill((x, y) => P.Polygon(x, y, outline) - 4f, Color.Hex("#2F6FD6"));
        c.Fill((x, y) => P.Polygon(x, y, outline) + 6f, (x, y) => Color.Lerp(Color.Hex("#7FC0FF"), Color.Hex("#3F86F0"), y / 180f));
        c.Fill((x, y) => MathF.Max(P.Polygon(x, y, outline) + 6f, x - 96f), (_, _) => White.WithAlpha(0.14f), 1f, 20, 0, 100, 192);
        c.Fill((x, y) => MathF.Min(P.Segment(x, y, 62, 96, 86, 122, 11f), P.Segment(x, y, 86, 122, 132, 70, 11f)), (_, _) => White, 1f, 48, 56, 146, 136);
    });

    private static UiSprite PaintHeartBubble() => Make(HeartBubble, 192, 192, c =>
    {
        var tail = new Vector2[] { new(54, 130), new(90, 140), new(42, 176) };
        float Bubble(float x, float y) => MathF.Min(P.RoundBox(x, y, 96, 86, 78, 62, 40), P.Polygon(x, y, tail));
        c.Fill((x, y) => Bubble(x, y - 6), Shadow, 6f);
        c.Fill(Bubble, Color.Hex("#FF5C8A"));
        c.Fill((x, y) => Bubble(x, y) + 6f, (x, y) => Color.Lerp(Color.Hex("#FF9DBA"), Color.Hex("#FF6F98"), y / 150f));
        const float hx = 96, hy = 88, s = 30;
        var tip = new Vector2[] { new(hx - s * 1.02f, hy - s * 0.1f), new(hx + s * 1.02f, hy - s * 0.1f), new(hx, hy + s * 1.05f) };
        float Heart(float x, float y) => MathF.Min(MathF.Min(P.Circle(x, y, hx - s * 0.5f, hy - s * 0.25f, s * 0.55f),
            P.Circle(x, y, hx + s * 0.5f, hy - s * 0.25f, s * 0.55f)), P.Polygon(x, y, tip));
        c.Fill(Heart, (_, _) => White, 1f, hx - 40, hy - 36, hx + 40, hy + 40);
        c.Fill((x, y) => P.RoundBox(x, y, 70, 42, 34, 7, 7), (_, _) => White.WithAlpha(0.35f), 3f, 30, 30, 110, 54);
    });

    /// <summary>The sky card of a theme: its backdrop gradient with a soft sun and a few clouds in its decoration colour.</summary>
    public static UiSprite ThemeCard(GameEngine engine, string themeId, Color top, Color bottom, Color deco) =>
        engine.Assets.GetOrAdd("RewardArt/ThemeCard/" + themeId, () => PaintThemeCard(themeId, top, bottom, deco));

    public static UiSprite PaintThemeCard(string themeId, Color top, Color bottom, Color deco) => Make("Card" + themeId, 320, 208, c =>
    {
        static float Frame(float x, float y) => P.RoundBox(x, y, 160, 104, 156, 100, 30);
        c.Fill(Frame, (x, y) => Color.Lerp(top, bottom, Math.Clamp((y - 6f) / 196f, 0f, 1f)));
        c.Fill((x, y) => MathF.Max(Frame(x, y), P.Circle(x, y, 238, 62, 34)), (x, y) =>
        {
            float d = MathF.Sqrt((x - 238) * (x - 238) + (y - 62) * (y - 62)) / 34f;
            return White.WithAlpha(0.55f * Math.Clamp(1.2f - d, 0f, 1f));
        }, 4f, 196, 20, 280, 104);
        var puff = Color.Lerp(deco, White, 0.6f).WithAlpha(0.75f);
        c.Fill((x, y) => MathF.Max(Frame(x, y), MathF.Min(P.Circle(x, y, 56, 176, 30), MathF.Min(P.Circle(x, y, 92, 186, 26), P.Circle(x, y, 20, 190, 28)))),
            (_, _) => puff, 2f, 0, 140, 124, 208);
        c.Fill((x, y) => MathF.Max(Frame(x, y), MathF.Min(P.Circle(x, y, 270, 182, 28), MathF.Min(P.Circle(x, y, 300, 170, 24), P.Circle(x, y, 236, 194, 22)))),
            (_, _) => puff, 2f, 206, 140, 320, 208);
        c.Fill((x, y) => MathF.Max(Frame(x, y), MathF.Min(P.Circle(x, y, 70, 50, 12), P.Circle(x, y, 88, 46, 15))), (_, _) => White.WithAlpha(0.55f), 2f, 52, 26, 108, 66);
        // A light inner edge keeps the card crisp on any sky.
        c.Fill((x, y) => MathF.Abs(Frame(x, y) + 2f) - 2f, White.WithAlpha(0.55f), 1.5f);
    });

    private static void FlatCoin(P c, float cx, float cy, float r)
    {
        float Rim(float x, float y, float grow) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy) * 4f) - r - grow;
        float x0 = cx - r - 2, x1 = cx + r + 2, y0 = cy - r / 2f - 2, y1 = cy + r / 2f + 10;
        c.Fill((x, y) => Rim(x, y - 8, 0), (_, _) => Color.Hex("#C77400"), 1f, x0, y0, x1, y1);
        c.Fill((x, y) => Rim(x, y - 4, 0), (_, _) => Color.Hex("#E08A00"), 1f, x0, y0, x1, y1);
        c.Fill((x, y) => Rim(x, y, 0), (_, _) => Color.Hex("#FFB300"), 1f, x0, y0, x1, y1);
        c.Fill((x, y) => Rim(x, y, -7), (x, y) => Color.Lerp(Color.Hex("#FFE27A"), Color.Hex("#FFC21A"), (y - cy + r / 2f) / r), 1f, x0, y0, x1, y1);
    }

    private static void CoinFace(P c, float cx, float cy, float r)
    {
        float x0 = cx - r - 6, x1 = cx + r + 6, y0 = cy - r - 6, y1 = cy + r + 10;
        c.Fill((x, y) => P.Circle(x, y, cx, cy + 5, r), (_, _) => Shadow, 5f, x0, y0, x1, y1);
        c.Fill((x, y) => P.Circle(x, y, cx, cy, r), (_, _) => Color.Hex("#E08A00"), 1f, x0, y0, x1, y1);
        c.Fill((x, y) => P.Circle(x, y, cx, cy - 3, r - 4), (_, _) => Color.Hex("#FFB300"), 1f, x0, y0, x1, y1);
        c.Fill((x, y) => P.Circle(x, y, cx, cy - 3, r * 0.72f), (x, y) => Color.Lerp(Color.Hex("#FFE27A"), Color.Hex("#FFC21A"), (y - cy + r) / (2 * r)), 1f, x0, y0, x1, y1);
        var star = P.Star(cx, cy - 3, r * 0.45f, r * 0.19f, 5);
        c.Fill((x, y) => P.Polygon(x, y, star), (_, _) => Color.Hex("#F29A00"), 1f, x0, y0, x1, y1);
        c.Fill((x, y) => P.Circle(x, y, cx - r * 0.45f, cy - r * 0.5f, r * 0.14f), (_, _) => White.WithAlpha(0.7f), 2f, x0, y0, x1, y1);
    }

    private static UiSprite Make(string name, int w, int h, Action<P> draw, Vector4 border = default)
    {
        var c = new P(w, h);
        draw(c);
        return c.ToSprite(name, border);
    }
}
