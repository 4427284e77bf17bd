/*
 * Paints the UI sprites in code and keeps one finished set per engine. Register starts the
 * painting on a worker task and hands the sprite library lazy loaders; Of waits for that same
 * task, or starts it if Register was not called first. The constructor then builds each picture
 * through Make, which opens a canvas, runs a drawing callback and turns the result into a sprite.
 * A picture is a stack of fills, later ones over earlier ones, in pixels with y growing downwards.
 * Shapes are distance functions, negative inside: Min joins two, Max keeps their overlap, Abs
 * minus a width leaves an outline, and subtracting a number grows the shape.
 */
using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.UI;
using P = Vortigo.Art.UiPixelCanvas;

namespace Vortigo.Art;

/// <summary>
/// The UI's pictures, drawn once per engine: panels with soft shadows, pill buttons, badges, bars,
/// and the icons. White pictures are meant to be tinted; coloured ones are drawn as they are.
/// </summary>
public sealed class UiArt
{
    /// <summary>The pictures of <paramref name="engine"/>: the ones <see cref="Register"/> began painting, or painted now.</summary>
    public static UiArt Of(GameEngine engine) => engine.Assets.GetOrAdd("UiArt", () => engine.Assets.GetOrAdd("UiArt/Painting", () => Task.Run(() => new UiArt())).Result);

    /// <summary>The pictures of the running engine (see <see cref="AmbientEngine"/>); code that has its engine uses <see cref="Of"/>.</summary>
    public static UiArt Get() => Of(AmbientEngine.Current);

    /// <summary>Registers every picture under "Textures/UI/…" paths for code that loads pictures by path.</summary>
    /// <remarks>
    /// The pictures are painted on a worker from here on, while the window opens and the loading screen runs:
    /// painted on the loop, they were one lump of a few tenths of a second in the game scene's build.
    /// </remarks>
    public static void Register(GameEngine engine)
    {
        // The key has to stay the same as the inner key in Of, which finds this task there and
        // blocks on its result. With different keys the set would be painted twice. The
        // constructor runs off the calling thread, so nothing it calls may depend on that thread.
        engine.Assets.GetOrAdd("UiArt/Painting", () => Task.Run(() => new UiArt()));
        var lib = UiSpriteLibrary.Of(engine);
        // Only the loader is registered here, so Register returns without waiting. The first load
        // of a path calls Of, which blocks if the worker is still painting.
        foreach (var (name, pick) in Named)
            lib.RegisterLazy("Textures/UI/" + name, () => pick(Of(engine)));
        // The rank badges live in an array, so they are picked by index and get their own
        // subfolder: "Textures/UI/PlayerRank/RankGold" loads RankBadges[2].
        foreach (var (name, index) in RankNames)
            lib.RegisterLazy("Textures/UI/PlayerRank/" + name, () => Of(engine).RankBadges[index]);
    }

    /// <summary>
    /// Each index is a position in RankBadges and must follow the order in which the constructor
    /// fills that array.
    /// </summary>
    private static readonly (string name, int index)[] RankNames = [("RankBronze", 0), ("RankSilver", 1), ("RankGold", 2)];

    /// <summary>
    /// The names are the last part of the load path, and icons carry an "Icon" prefix that their
    /// properties lack: "IconCoin" picks Coin. A new picture needs a property, a line in the
    /// constructor, an entry here and one in All.
    /// </summary>
    private static readonly (string name, Func<UiArt, UiSprite> pick)[] Named =
    [
        ("Sky", a => a.Sky), ("Panel", a => a.Panel), ("PanelInner", a => a.PanelInner), ("Pill", a => a.Pill), ("PillFlat", a => a.PillFlat),
        ("Circle", a => a.Circle), ("Ring", a => a.Ring), ("Glow", a => a.Glow), ("Sparkle", a => a.Sparkle),
        ("Badge", a => a.Badge), ("BarTrack", a => a.BarTrack), ("BarFill", a => a.BarFill),
        ("IconCoin", a => a.Coin), ("IconForce", a => a.Force), ("IconResistance", a => a.Resistance),
        ("IconCoinIncome", a => a.CoinIncome), ("IconPause", a => a.Pause), ("IconPlay", a => a.Play),
        ("IconSoundOn", a => a.SoundOn), ("IconSoundOff", a => a.SoundOff),
        ("IconVibrationOn", a => a.VibrationOn), ("IconVibrationOff", a => a.VibrationOff),
        ("IconLock", a => a.Lock), ("IconCheck", a => a.Check), ("IconStar", a => a.Star),
    ];

    public UiSprite Sky { get; }
    public UiSprite Panel { get; }
    public UiSprite PanelInner { get; }
    public UiSprite Pill { get; }
    public UiSprite PillFlat { get; }
    public UiSprite Circle { get; }
    public UiSprite Ring { get; }
    public UiSprite Glow { get; }
    public UiSprite Sparkle { get; }
    public UiSprite Badge { get; }
    public UiSprite BarTrack { get; }
    public UiSprite BarFill { get; }
    public UiSprite Coin { get; }
    public UiSprite Force { get; }
    public UiSprite Resistance { get; }
    public UiSprite CoinIncome { get; }
    public UiSprite Pause { get; }
    public UiSprite Play { get; }
    public UiSprite SoundOn { get; }
    public UiSprite SoundOff { get; }
    public UiSprite VibrationOn { get; }
    public UiSprite VibrationOff { get; }
    public UiSprite Lock { get; }
    public UiSprite Check { get; }
    public UiSprite Star { get; }
    /// <summary>Bronze, silver and gold rank badges.</summary>
    public UiSprite[] RankBadges { get; }

    /// <summary>
    /// Yields the same names in the same order as Named, but with finished sprites and without the
    /// path prefix. RankBadges are not included, so a caller that wants the whole set must read
    /// them separately.
    /// </summary>
    public IEnumerable<(string name, UiSprite sprite)> All
    {
        get
        {
            yield return ("Sky", Sky); yield return ("Panel", Panel); yield return ("PanelInner", PanelInner); yield return ("Pill", Pill); yield return ("PillFlat", PillFlat);
            yield return ("Circle", Circle); yield return ("Ring", Ring); yield return ("Glow", Glow); yield return ("Sparkle", Sparkle);
            yield return ("Badge", Badge); yield return ("BarTrack", BarTrack); yield return ("BarFill", BarFill);
            yield return ("IconCoin", Coin); yield return ("IconForce", Force); yield return ("IconResistance", Resistance);
            yield return ("IconCoinIncome", CoinIncome); yield return ("IconPause", Pause); yield return ("IconPlay", Play);
            yield return ("IconSoundOn", SoundOn); yield return ("IconSoundOff", SoundOff);
            yield return ("IconVibrationOn", VibrationOn); yield return ("IconVibrationOff", VibrationOff);
            yield return ("IconLock", Lock); yield return ("IconCheck", Check); yield return ("IconStar", Star);
        }
    }

    private static readonly Color White = Color.White;
    /// <summary>
    /// Translucent, so it darkens what lies beneath it. It is filled before the body it belongs to,
    /// and the fill's last argument sets how soft its edge is.
    /// </summary>
    private static readonly Color Shadow = new(0.10f, 0.12f, 0.25f, 0.28f);

    private UiArt()
    {
        // The constant -1 counts as inside everywhere, so the whole canvas is filled. Colour
        // depends on y alone, which is why 8 pixels of width are enough. Both gradients meet at
        // row 150 in the same colour, and 106 is the remaining 256 - 150 rows; change these
        // numbers together or a seam appears.
        Sky = Make("Sky", 8, 256, c => c.Fill((x, y) => -1f, (x, y) => y < 150
            ? Color.Lerp(Color.Hex("#7EC2F7"), Color.Hex("#BFE3FF"), y / 150f)
            : Color.Lerp(Color.Hex("#BFE3FF"), Color.Hex("#FFE1EE"), (y - 150) / 106f)));
        Panel = MakePanel();
        PanelInner = MakePanelInner();
        Pill = MakePill(true);
        PillFlat = MakePill(false);
        Circle = Make("Circle", 128, c => c.Fill((x, y) => P.Circle(x, y, 64, 64, 62), White));
        // The distance to a circle of radius 55, made absolute and less 7, leaves a band from
        // radius 48 to 62, so its outer edge matches that of Circle.
        Ring = Make("Ring", 128, c => c.Fill((x, y) => MathF.Abs(P.Circle(x, y, 64, 64, 55)) - 7, White));
        // Alpha falls with the square of the distance from the centre: 1 in the middle, 0.25
        // halfway out, 0 at radius 62. The clamp matters because squaring a negative value would
        // make the glow rise again beyond the rim.
        Glow = Make("Glow", 128, c => c.Fill((x, y) => P.Circle(x, y, 64, 64, 62), (x, y) =>
        {
            float d = MathF.Sqrt((x - 64) * (x - 64) + (y - 64) * (y - 64)) / 62f;
            return White.WithAlpha(MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 2f));
        }));
        Sparkle = MakeSparkle();
        // The red disc is 7 pixels smaller in radius than the white one, and that difference is
        // the white rim. The shadow's centre sits 4 pixels lower, so it shows mainly below.
        Badge = Make("Badge", 96, c =>
        {
            c.Fill((x, y) => P.Circle(x, y, 48, 51, 44), Shadow, 4f);
            c.Fill((x, y) => P.Circle(x, y, 48, 47, 44), White);
            c.Fill((x, y) => P.Circle(x, y, 48, 47, 37), (x, y) => Color.Lerp(Color.Hex("#FF6E6E"), Color.Hex("#E8344A"), y / 96f));
        });
        BarTrack = Make("BarTrack", 96, 48, c =>
        {
            c.Fill((x, y) => P.RoundBox(x, y, 48, 24, 46, 22, 22), Color.Hex("#2B3A6B66"));
            c.Fill((x, y) => P.RoundBox(x, y, 48, 27, 42, 17, 17), Color.Hex("#1D2A5033"), 3f);
        }, new Vector4(24, 24, 24, 24));
        // The fill spans rows 6 to 42, and the gradient uses the same range to go from full white
        // to 0.82 grey. It is inset 4 pixels from the outer edge of BarTrack on a canvas of equal
        // size, so the track shows around it.
        BarFill = Make("BarFill", 96, 48, c =>
        {
            c.Fill((x, y) => P.RoundBox(x, y, 48, 24, 42, 18, 18), (x, y) => Gray(1f - 0.18f * (y - 6) / 36f));
            c.Fill((x, y) => P.RoundBox(x, y, 48, 15, 34, 5, 5), White.WithAlpha(0.45f), 2f);
        }, new Vector4(24, 24, 24, 24));
        Coin = MakeCoin("IconCoin", 0, 0, 1f);
        Force = MakeForce();
        Resistance = MakeResistance();
        CoinIncome = MakeCoinIncome();
        Pause = Make("IconPause", 128, c =>
        {
            c.Fill((x, y) => P.RoundBox(x, y, 44, 64, 14, 44, 8), White);
            c.Fill((x, y) => P.RoundBox(x, y, 84, 64, 14, 44, 8), White);
        });
        Play = Make("IconPlay", 128, c =>
        {
            // A lambda cannot capture a span, so the points are copied to an array before the fill
            // uses them.
            Span<Vector2> tri = stackalloc Vector2[] { new(40, 24), new(40, 104), new(106, 64) };
            var t = tri.ToArray();
            c.Fill((x, y) => P.Polygon(x, y, t) - 6, White);
        });
        SoundOn = MakeSpeaker("IconSoundOn", true);
        SoundOff = MakeSpeaker("IconSoundOff", false);
        VibrationOn = MakePhone("IconVibrationOn", true);
        VibrationOff = MakePhone("IconVibrationOff", false);
        Lock = MakeLock();
        Check = Make("IconCheck", 128, c =>
        {
            // The two strokes share the point (52, 94), so Min joins them into one tick without a
            // gap.
            c.Fill((x, y) => MathF.Min(P.Segment(x, y, 24, 66, 52, 94, 11), P.Segment(x, y, 52, 94, 106, 34, 11)), White);
        });
        Star = MakeStar();
        // The order bronze, silver, gold is what the indices in RankNames refer to.
        RankBadges = new[]
        {
            MakeRank("RankBronze", Color.Hex("#E0945A"), Color.Hex("#A65A2A")),
            MakeRank("RankSilver", Color.Hex("#D9E1EC"), Color.Hex("#8592A8")),
            MakeRank("RankGold", Color.Hex("#FFD54A"), Color.Hex("#D48A0C")),
        };
    }

    private static Color Gray(float v) => new(v, v, v, 1f);

    private static UiSprite Make(string name, int size, Action<P> draw, Vector4 border = default) => Make(name, size, size, draw, border);

    /// <summary>
    /// The callback runs to completion before the canvas becomes a sprite, so everything must be
    /// drawn inside it. The border stays zero unless a picture passes one, as the panels, pills and
    /// bars do.
    /// </summary>
    private static UiSprite Make(string name, int w, int h, Action<P> draw, Vector4 border = default)
    {
        var c = new P(w, h);
        draw(c);
        return c.ToSprite(name, border);
    }

    private static UiSprite MakePanel() => Make("Panel", 160, 160, c =>
    {
        // The shadow is centred 8 pixels below the face and has a wide soft edge, so it spreads
        // out under the panel.
        c.Fill((x, y) => P.RoundBox(x, y, 80, 86, 62, 62, 40), Shadow, 14f);
        // The face spans 16 to 144 across and 14 to 142 down, which is where the gradient's 14 and
        // 128 come from. Its corners of radius 40 end at 56, inside the 62-pixel border; a larger
        // radius needs a larger border.
        c.Fill((x, y) => P.RoundBox(x, y, 80, 78, 64, 64, 40), (x, y) => Color.Lerp(Color.Hex("#FFFFFF"), Color.Hex("#EEF3FF"), (y - 14) / 128f));
    }, new Vector4(62, 62, 62, 62));

    private static UiSprite MakePanelInner() => Make("PanelInner", 96, 96, c =>
    {
        c.Fill((x, y) => P.RoundBox(x, y, 48, 48, 46, 46, 28), White);
    }, new Vector4(36, 36, 36, 36));

    private static UiSprite MakePill(bool lip) => Make(lip ? "Pill" : "PillFlat", 192, 104, c =>
    {
        // Soft shadow, then the darker lip that reads as the button's thickness, then the face.
        c.Fill((x, y) => P.RoundBox(x, y, 96, 58, 92, 44, 44), Shadow, 6f);
        // The lip reaches down to row 98 and the face drawn over it only to row 90, so an 8-pixel
        // darker strip stays visible at the bottom.
        if (lip) c.Fill((x, y) => P.RoundBox(x, y, 96, 54, 90, 44, 44), Gray(0.68f));
        // With a lip the face covers rows 6 to 90; without one it is 4 pixels taller, rows 4 to
        // 92. The greys run from nearly 1 to about 0.9, so shading survives when the pill is
        // tinted.
        c.Fill((x, y) => P.RoundBox(x, y, 96, 48, 90, lip ? 42 : 44, lip ? 42 : 44), (x, y) => Gray(1f - 0.1f * y / 96f));
        c.Fill((x, y) => P.RoundBox(x, y, 96, 26, 74, 12, 12), White.WithAlpha(0.35f), 3f);
    }, new Vector4(52, 52, 52, 52));

    private static UiSprite MakeSparkle() => Make("Sparkle", 96, c =>
    {
        c.Fill((x, y) => P.Circle(x, y, 48, 48, 46), (x, y) =>
        {
            float d = MathF.Sqrt((x - 48) * (x - 48) + (y - 48) * (y - 48)) / 46f;
            // The cube makes this halo fade faster than Glow: alpha is 0.5 at the centre and
            // 0.0625 halfway out, which leaves the star on top as the brightest part.
            return White.WithAlpha(0.5f * MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 3f));
        });
        // The outline is computed once here and captured, rather than rebuilt for each pixel.
        var star = P.Star(48, 48, 44, 7, 4, -90f);
        c.Fill((x, y) => P.Polygon(x, y, star), White);
    });

    private static UiSprite MakeCoin(string name, float ox, float oy, float scale) => Make(name, 128, c => DrawCoin(c, 64 + ox, 64 + oy, scale));

    /// <summary>The coin picture at a point and scale of a canvas (other pictures draw coins too).</summary>
    internal static void DrawCoin(P c, float cx, float cy, float k)
    {
        // Positions and radii scale with k, while the edge softness stays in pixels. A coin at 0.8
        // therefore has a radius of 43.2 but a shadow as soft as the full-size one.
        c.Fill((x, y) => P.Circle(x, y, cx, cy + 5 * k, 54 * k), Shadow, 5f);
        c.Fill((x, y) => P.Circle(x, y, cx, cy, 54 * k), Color.Hex("#E08A00"));
        // Raising this disc by 3 pixels and cutting its radius by 4 leaves a darker rim of 1 pixel
        // at the top and 7 at the bottom at full size, which reads as the coin's thickness.
        c.Fill((x, y) => P.Circle(x, y, cx, cy - 3 * k, 50 * k), Color.Hex("#FFB300"));
        c.Fill((x, y) => P.Circle(x, y, cx, cy - 3 * k, 38 * k), (x, y) => Color.Lerp(Color.Hex("#FFE27A"), Color.Hex("#FFC21A"), (y - cy + 40 * k) / (80 * k)));
        var star = P.Star(cx, cy - 3 * k, 24 * k, 10 * k, 5);
        c.Fill((x, y) => P.Polygon(x, y, star) - 2 * k, Color.Hex("#F29A00"));
        c.Fill((x, y) => P.RoundBox(x, y, cx - 22 * k, cy - 30 * k, 9 * k, 5 * k, 5 * k), White.WithAlpha(0.7f), 2f);
    }

    private static UiSprite MakeForce() => Make("IconForce", 128, c =>
    {
        var bolt = new Vector2[] { new(72, 8), new(26, 72), new(58, 72), new(48, 120), new(102, 50), new(68, 50), new(84, 8) };
        c.Fill((x, y) => P.Polygon(x, y, bolt) - 5, Shadow, 5f);
        // The same bolt is grown by 5 here and shrunk by 1 in the next fill, so a rim about 6
        // pixels wide remains around the orange face.
        c.Fill((x, y) => P.Polygon(x, y, bolt) - 5, Color.Hex("#D8431F"));
        c.Fill((x, y) => P.Polygon(x, y, bolt) + 1, (x, y) => Color.Lerp(Color.Hex("#FFB03A"), Color.Hex("#FF5A2E"), y / 128f));
    });

    private static UiSprite MakeResistance() => Make("IconResistance", 128, c =>
    {
        // Returns the distance to a shield whose sides are drawn in by inset. The tip rises by 1.4
        // times as much: an inset of 7 lifts it from 120 to 110.2, so the rim is deeper under the
        // point than at the sides.
        float Shield(float x, float y, float inset)
        {
            // A rounded top over a point at the bottom.
            float top = P.RoundBox(x, y, 64, 48, 46 - inset, 34 - inset, 14);
            var tip = new Vector2[] { new(18 + inset, 54), new(110 - inset, 54), new(64, 120 - inset * 1.4f) };
            return MathF.Min(top, P.Polygon(x, y, tip));
        }
        // Sampling at y - 4 draws the shape 4 pixels lower.
        c.Fill((x, y) => Shield(x, y - 4, 0), Shadow, 5f);
        c.Fill((x, y) => Shield(x, y, 0), Color.Hex("#1F6FD1"));
        c.Fill((x, y) => Shield(x, y, 7), (x, y) => Color.Lerp(Color.Hex("#7CC4FF"), Color.Hex("#3A8EF0"), y / 128f));
        // Max with x - 64 keeps only the left half of the inner shield, which gets a faint
        // highlight.
        c.Fill((x, y) => MathF.Max(Shield(x, y, 7), x - 64), White.WithAlpha(0.22f));
    });

    private static UiSprite MakeCoinIncome() => Make("IconCoinIncome", 128, c =>
    {
        // The coin goes first because its right edge, at about 97, reaches past the arrow's shaft,
        // which starts at 86 and must lie on top.
        DrawCoin(c, 54, 70, 0.8f);
        var arrow = new Vector2[] { new(96, 10), new(124, 46), new(106, 46), new(106, 84), new(86, 84), new(86, 46), new(68, 46) };
        c.Fill((x, y) => P.Polygon(x, y, arrow) - 5, Color.Hex("#1E8E3E"));
        c.Fill((x, y) => P.Polygon(x, y, arrow) + 0.5f, Color.Hex("#4CD964"));
    });

    private static UiSprite MakeSpeaker(string name, bool on) => Make(name, 128, c =>
    {
        var body = new Vector2[] { new(16, 48), new(40, 48), new(70, 20), new(70, 108), new(40, 80), new(16, 80) };
        c.Fill((x, y) => P.Polygon(x, y, body) - 4, White);
        if (on)
        {
            // A ring from radius 18 to 30 is cut by 72 - x, which is negative only to the right of
            // x = 72. What remains is a sound wave on the open side of the speaker; the next fill
            // adds a larger one the same way.
            c.Fill((x, y) => MathF.Max(MathF.Abs(P.Circle(x, y, 66, 64, 24)) - 6, 72 - x), White);
            c.Fill((x, y) => MathF.Max(MathF.Abs(P.Circle(x, y, 66, 64, 46)) - 6, 76 - x), White);
        }
        else
        {
            c.Fill((x, y) => MathF.Min(P.Segment(x, y, 84, 44, 116, 84, 7), P.Segment(x, y, 116, 44, 84, 84, 7)), White);
        }
    });

    private static UiSprite MakePhone(string name, bool on) => Make(name, 128, c =>
    {
        // The absolute distance less 6 gives a hollow outline 12 pixels thick, half of it on each
        // side of the box edge.
        c.Fill((x, y) => MathF.Abs(P.RoundBox(x, y, 64, 64, 24, 44, 10)) - 6, White);
        c.Fill((x, y) => P.RoundBox(x, y, 64, 96, 6, 3, 3), White);
        if (on)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // Mirrors the zigzag about the centre line x = 64: side 1 runs between x = 102 and
                // 110, side -1 between 26 and 18. The four strokes each drop 12 pixels and share
                // end points, from row 40 to row 88.
                float sx = side;
                c.Fill((x, y) => MathF.Min(P.Segment(x, y, 64 + sx * 38, 40, 64 + sx * 46, 52, 4.5f),
                    MathF.Min(P.Segment(x, y, 64 + sx * 46, 52, 64 + sx * 38, 64, 4.5f),
                    MathF.Min(P.Segment(x, y, 64 + sx * 38, 64, 64 + sx * 46, 76, 4.5f), P.Segment(x, y, 64 + sx * 46, 76, 64 + sx * 38, 88, 4.5f)))), White);
            }
        }
        else
        {
            c.Fill((x, y) => P.Segment(x, y, 22, 20, 106, 108, 7), White);
        }
    });

    private static UiSprite MakeLock() => Make("IconLock", 128, c =>
    {
        // The ring is cut off below y = 62, leaving an arch. The lock's body starts at row 50 and
        // is painted afterwards, so it hides the cut ends; painted in the other order they would
        // show.
        c.Fill((x, y) => MathF.Max(MathF.Abs(P.Circle(x, y, 64, 50, 26)) - 8, y - 62), Color.Hex("#8D97AB"));
        c.Fill((x, y) => P.RoundBox(x, y, 64, 86, 42, 32, 10), Shadow, 5f);
        c.Fill((x, y) => P.RoundBox(x, y, 64, 82, 42, 32, 10), (x, y) => Color.Lerp(Color.Hex("#FFD35A"), Color.Hex("#F0A400"), (y - 50) / 64f));
        // A round hole joined to a narrow slot that starts inside it, so the two read as one
        // keyhole.
        c.Fill((x, y) => MathF.Min(P.Circle(x, y, 64, 76, 9), P.RoundBox(x, y, 64, 90, 4, 12, 3)), Color.Hex("#8A5A00"));
    });

    private static UiSprite MakeStar() => Make("IconStar", 128, c =>
    {
        var s = P.Star(64, 68, 58, 26, 5);
        c.Fill((x, y) => P.Polygon(x, y, s) - 4, Shadow, 5f);
        // Grown by 5 against 4 for the shadow, this rim covers the shadow's own outline, and only
        // its soft spread is seen around the star.
        c.Fill((x, y) => P.Polygon(x, y, s) - 5, Color.Hex("#F59E0B"));
        c.Fill((x, y) => P.Polygon(x, y, s) + 1, (x, y) => Color.Lerp(Color.Hex("#FFE45C"), Color.Hex("#FFB81C"), y / 128f));
    });

    private static UiSprite MakeRank(string name, Color face, Color edge) => Make(name, 128, c =>
    {
        // Ribbon tails, then a medal with a star.
        var left = new Vector2[] { new(38, 70), new(58, 76), new(46, 124), new(36, 110), new(22, 114) };
        var right = new Vector2[] { new(90, 70), new(70, 76), new(82, 124), new(92, 110), new(106, 114) };
        // The tails start at about row 70 and the medal reaches row 98, so they must be painted
        // first for their upper ends to disappear behind it.
        c.Fill((x, y) => P.Polygon(x, y, left) - 2, Color.Hex("#E8445A"));
        c.Fill((x, y) => P.Polygon(x, y, right) - 2, Color.Hex("#3C7BEA"));
        c.Fill((x, y) => P.Circle(x, y, 64, 56, 46), Shadow, 5f);
        c.Fill((x, y) => P.Circle(x, y, 64, 52, 46), edge);
        // The face spans rows 12 to 88, matching the gradient's 12 and 76. Against the edge disc's
        // rows 6 to 98 that leaves a rim of 6 pixels at the top and 10 at the bottom.
        c.Fill((x, y) => P.Circle(x, y, 64, 50, 38), (x, y) => Color.Lerp(Color.Lerp(face, White, 0.35f), face, (y - 12) / 76f));
        var s = P.Star(64, 52, 24, 10, 5);
        c.Fill((x, y) => P.Polygon(x, y, s) - 1.5f, edge);
        c.Fill((x, y) => P.RoundBox(x, y, 44, 28, 9, 5, 5), White.WithAlpha(0.6f), 2f);
    });
}
