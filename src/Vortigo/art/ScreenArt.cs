/*
 * Paints UI sprites by filling distance shapes on a canvas, where a value below zero lies inside
 * the shape. Register starts the constructor on a worker task kept in the engine's assets, and Of
 * waits for that task, or starts it itself when nothing has. The constructor paints the fixed
 * pictures, while Rank and StageIcon paint theirs on first request, the medals being kept in the
 * caller's sprite library and the islands in a locked dictionary. Each picture goes through Make,
 * which hands a fresh canvas to a drawing callback. Within a callback the order of fills matters,
 * since later fills cover earlier ones.
 */
using System.Globalization;
using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.UI;
using P = Vortigo.Art.UiPixelCanvas;

namespace Vortigo.Art;

/// <summary>
/// The pictures of the game's screens beyond the shared kit: round buttons, the screen icons, title ribbons,
/// rank medals for every rank and the stage-theme islands. Drawn once per process.
/// </summary>
public sealed class ScreenArt
{
    /// <summary>
    /// Keyed by theme id alone and touched only under its own lock, because StageIcon adds to it
    /// after the instance is already shared.
    /// </summary>
    private readonly Dictionary<string, UiSprite> stageIcons = new(StringComparer.Ordinal);

    /// <summary>The pictures of one engine: the ones <see cref="Register"/> began painting, or painted now.</summary>
    public static ScreenArt Of(GameEngine engine) => engine.Assets.GetOrAdd("ScreenArt", () => engine.Assets.GetOrAdd("ScreenArt/Painting", () => Task.Run(() => new ScreenArt())).Result);

    /// <summary>The pictures of the engine running now (inside frames and scene builds).</summary>
    public static ScreenArt Get() => Of(AmbientEngine.Current);

    /// <summary>
    /// Prefix of the library keys under which Rank looks up and registers medals.
    /// </summary>
    public const string RankRoot = "Textures/UI/PlayerRank/";
    public const string StageIconRoot = "Textures/UI/StageSkin/IconStage";
    /// <summary>
    /// The order is a rule: the index found here also picks the colours in RankFaces and the number
    /// of star points, so a new class needs an entry at the same place in both arrays.
    /// </summary>
    public static readonly string[] RankClasses = { "Bronze", "Silver", "Gold" };

    /// <summary>
    /// Starts painting the pictures on a worker while the window opens and the loading screen runs; the
    /// game scene's build takes them when it gets there.
    /// </summary>
    public static void Register(GameEngine engine) => engine.Assets.GetOrAdd("ScreenArt/Painting", () => Task.Run(() => new ScreenArt()));

    /// <summary>
    /// The medal of one rank ("Rank" + class + 1 to 10), painted when first shown and registered under
    /// "Textures/UI/PlayerRank/": thirty of them at start-up would cost more than the whole home screen.
    /// </summary>
    public UiSprite? Rank(UiSpriteLibrary library, string iconName)
    {
        // The library serves as the cache, so a medal is painted once per library and name, and a
        // sprite already registered under this key wins over painting one.
        var known = library.Get(RankRoot + iconName);
        if (known != null) return known;
        for (int k = 0; k < RankClasses.Length; k++)
        {
            string prefix = "Rank" + RankClasses[k];
            if (!iconName.StartsWith(prefix, StringComparison.Ordinal)) continue;
            // NumberStyles.None takes digits only, so signs and spaces fail. "RankGold7" gives k =
            // 2 and n = 7, while "RankGold", "RankGold0" and "RankGold11" give null. Returning at
            // once is enough, since no class prefix begins another.
            if (!int.TryParse(iconName.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 10) return null;
            var s = MakeRank(iconName, RankFaces[k].face, RankFaces[k].edge, n, k);
            // Registered under the name exactly as asked for, so that the lookup at the top finds
            // it next time.
            library.Register(RankRoot + iconName, s);
            return s;
        }
        // Reached when the name starts with none of the class prefixes; callers must handle null.
        return null;
    }

    /// <summary>
    /// These sprites are set only in the constructor, so they stay fixed once the painting task has
    /// finished and can be read without a lock.
    /// </summary>
    public UiSprite RoundButton { get; }
    public UiSprite PauseButton { get; }
    public UiSprite PlayButton { get; }
    public UiSprite Gear { get; }
    public UiSprite Video { get; }
    public UiSprite VideoBadge { get; }
    public UiSprite Hand { get; }
    public UiSprite BallSkin { get; }
    public UiSprite ThemeIsland { get; }
    public UiSprite BigBall { get; }
    public UiSprite LifeSaver { get; }
    public UiSprite Gift { get; }
    public UiSprite Coins2 { get; }
    public UiSprite Ribbon { get; }
    public UiSprite Close { get; }
    public UiSprite CheckBox { get; }
    public UiSprite Retry { get; }
    public UiSprite Arrow { get; }
    public UiSprite Flag { get; }

    /// <summary>
    /// Pairs each fixed picture with the name it was made under. The list is kept by hand, so a new
    /// property has to be added here as well; rank medals and stage icons are not part of it.
    /// </summary>
    public IEnumerable<(string name, UiSprite sprite)> All
    {
        get
        {
            yield return ("RoundButton", RoundButton); yield return ("PauseButton", PauseButton); yield return ("PlayButton", PlayButton);
            yield return ("Gear", Gear); yield return ("Video", Video); yield return ("VideoBadge", VideoBadge); yield return ("Hand", Hand);
            yield return ("BallSkin", BallSkin); yield return ("ThemeIsland", ThemeIsland); yield return ("BigBall", BigBall);
            yield return ("LifeSaver", LifeSaver); yield return ("Gift", Gift); yield return ("Coins2", Coins2); yield return ("Ribbon", Ribbon);
            yield return ("Close", Close); yield return ("CheckBox", CheckBox); yield return ("Retry", Retry); yield return ("Arrow", Arrow);
            yield return ("Flag", Flag);
        }
    }

    private static readonly Color White = Color.White;
    /// <summary>
    /// Translucent, so it is filled before the shape that casts it; filled afterwards it would
    /// darken the picture.
    /// </summary>
    private static readonly Color Shadow = new(0.10f, 0.12f, 0.25f, 0.28f);

    /// <summary>
    /// Private, so instances come only from Of and Register, which run it inside a task.
    /// Coordinates are canvas pixels with y growing downwards.
    /// </summary>
    private ScreenArt()
    {
        RoundButton = Make("RoundButton", 128, c =>
        {
            c.Fill((x, y) => P.Circle(x, y, 64, 70, 56), Shadow, 6f);
            // The same circle sits 6 pixels lower than the face painted next, so only a darker lip
            // remains visible along the bottom edge.
            c.Fill((x, y) => P.Circle(x, y, 64, 66, 56), Gray(0.68f));
            c.Fill((x, y) => P.Circle(x, y, 64, 60, 56), (x, y) => Gray(1f - 0.1f * y / 128f));
            c.Fill((x, y) => P.RoundBox(x, y, 64, 30, 30, 9, 9), White.WithAlpha(0.35f), 3f);
        });
        PauseButton = Make("PauseButton", 128, c =>
        {
            Disk(c, Color.Hex("#4A9BFF"));
            c.Fill((x, y) => P.RoundBox(x, y, 48, 60, 10, 26, 6), White);
            c.Fill((x, y) => P.RoundBox(x, y, 80, 60, 10, 26, 6), White);
        });
        PlayButton = Make("PlayButton", 128, c =>
        {
            Disk(c, Color.Hex("#5AD16A"));
            var tri = new Vector2[] { new(50, 34), new(92, 60), new(50, 86) };
            // Subtracting from a distance moves the edge outwards, here by 5 pixels, which also
            // softens the triangle's corners. Adding would shrink the shape.
            c.Fill((x, y) => P.Polygon(x, y, tri) - 5, White);
        });
        Gear = Make("Gear", 128, c =>
        {
            c.Fill((x, y) =>
            {
                float dx = x - 64, dy = y - 64;
                float a = MathF.Atan2(dy, dx);
                // The cosine peaks eight times per turn, giving eight teeth. At angle 0 the outer
                // radius is 50, and halfway between two teeth it is 40, so a point at radius 45 is
                // inside the first and outside the second.
                float teeth = MathF.Max(0f, MathF.Cos(a * 8f)) > 0.45f ? 50f : 40f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Max intersects the toothed disc with everything beyond radius 20, which leaves
                // the hole in the middle.
                return MathF.Max(r - teeth, 20f - r);
            }, White, 1.5f);
        });
        Video = Make("Video", 128, c =>
        {
            c.Fill((x, y) => P.RoundBox(x, y, 54, 64, 40, 32, 10), White);
            var lens = new Vector2[] { new(94, 64), new(122, 42), new(122, 86) };
            c.Fill((x, y) => P.Polygon(x, y, lens) - 3, White);
        });
        VideoBadge = Make("VideoBadge", 96, c =>
        {
            c.Fill((x, y) => P.Circle(x, y, 48, 52, 42), Shadow, 4f);
            c.Fill((x, y) => P.Circle(x, y, 48, 48, 42), White);
            // Radius 35 over the white 42 leaves a white ring 7 pixels wide.
            c.Fill((x, y) => P.Circle(x, y, 48, 48, 35), (x, y) => Color.Lerp(Color.Hex("#FFB84A"), Color.Hex("#FF7A1A"), y / 96f));
            var tri = new Vector2[] { new(39, 31), new(66, 48), new(39, 65) };
            c.Fill((x, y) => P.Polygon(x, y, tri) - 3, White);
        });
        Hand = MakeHand();
        BallSkin = Make("BallSkin", 128, c => GlossyBall(c, 64, 64, 50, Color.Hex("#FF6FA8"), Color.Hex("#C2187A"), stripe: true));
        ThemeIsland = MakeIsland("ThemeIsland", Color.Hex("#8FE07A"), Color.Hex("#4FB85A"), Color.Hex("#A86A45"), Color.Hex("#FFFFFF"));
        BigBall = Make("BigBall", 128, c =>
        {
            GlossyBall(c, 64, 64, 36, Color.Hex("#CBD5E6"), Color.Hex("#7A86A0"), stripe: false);
            foreach (var (dx, dy) in new[] { (1f, -1f), (-1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // Each arrow runs outwards along a diagonal, clear of the ball. For (1, -1) the
                // shaft goes from (106, 22) to (122, 6), and the head's two strokes run back from
                // that end to (106, 6) and (122, 22).
                float ax = 64 + dx * 42, ay = 64 + dy * 42, bx = 64 + dx * 58, by = 64 + dy * 58;
                c.Fill((x, y) => P.Segment(x, y, ax, ay, bx, by, 5f), Color.Hex("#FF8A3D"));
                c.Fill((x, y) => MathF.Min(P.Segment(x, y, bx, by, bx - dx * 16, by, 5f), P.Segment(x, y, bx, by, bx, by - dy * 16, 5f)), Color.Hex("#FF8A3D"));
            }
        });
        LifeSaver = Make("LifeSaver", 128, c =>
        {
            foreach (var side in new[] { -1f, 1f })
            {
                float s = side;
                // Min joins the circles into one wing, and s mirrors it about x = 64. The smaller
                // white circles that follow leave this pale colour showing as an edge.
                c.Fill((x, y) => MathF.Min(P.Circle(x, y, 64 + s * 40, 52, 18), MathF.Min(P.Circle(x, y, 64 + s * 48, 66, 15), P.Circle(x, y, 64 + s * 30, 70, 16))), Color.Hex("#DDEBFF"));
                c.Fill((x, y) => MathF.Min(P.Circle(x, y, 64 + s * 40, 50, 14), P.Circle(x, y, 64 + s * 46, 64, 11)), White);
            }
            // Painted last so that the heart covers the inner ends of both wings.
            Heart(c, 64, 72, 30, Color.Hex("#E8344A"), Color.Hex("#FF6E7E"));
        });
        Gift = Make("Gift", 128, c =>
        {
            c.Fill((x, y) => P.RoundBox(x, y, 64, 86, 44, 32, 8), Shadow, 5f);
            // The box spans y = 50 to 114, so (y - 50) / 64 carries the gradient from 0 to 1
            // across it.
            c.Fill((x, y) => P.RoundBox(x, y, 64, 82, 42, 32, 8), (x, y) => Color.Lerp(Color.Hex("#B07CFF"), Color.Hex("#7C4DDB"), (y - 50) / 64f));
            c.Fill((x, y) => P.RoundBox(x, y, 64, 50, 48, 12, 6), Color.Hex("#C49BFF"));
            c.Fill((x, y) => P.RoundBox(x, y, 64, 80, 9, 40, 3), Color.Hex("#FFD54A"));
            c.Fill((x, y) => MathF.Min(P.Circle(x, y, 48, 30, 13), P.Circle(x, y, 80, 30, 13)), Color.Hex("#FFD54A"));
            c.Fill((x, y) => MathF.Min(P.Circle(x, y, 48, 30, 6), P.Circle(x, y, 80, 30, 6)), Color.Hex("#E2A300"));
        });
        Coins2 = Make("Coins2", 128, c =>
        {
            UiArt.DrawCoin(c, 50, 72, 0.62f);
            UiArt.DrawCoin(c, 80, 54, 0.62f);
        });
        // The border of 70 at the sides takes in both tails, which end at x = 54 and start again
        // at 202, inside 256 - 70 = 186. Moving the tails inwards means checking the border too.
        Ribbon = Make("Ribbon", 256, 112, c =>
        {
            var leftTail = new Vector2[] { new(4, 40), new(54, 40), new(54, 96), new(4, 96), new(24, 68) };
            var rightTail = new Vector2[] { new(252, 40), new(202, 40), new(202, 96), new(252, 96), new(232, 68) };
            // The tails come before the body, whose left edge at 128 - 96 = 32 then hides their
            // inner ends.
            c.Fill((x, y) => P.Polygon(x, y, leftTail), Gray(0.62f));
            c.Fill((x, y) => P.Polygon(x, y, rightTail), Gray(0.62f));
            c.Fill((x, y) => P.RoundBox(x, y, 128, 58, 96, 38, 14), Shadow, 6f);
            c.Fill((x, y) => P.RoundBox(x, y, 128, 54, 96, 38, 14), (x, y) => Gray(1f - 0.12f * y / 112f));
            c.Fill((x, y) => P.RoundBox(x, y, 128, 30, 84, 8, 8), White.WithAlpha(0.35f), 3f);
        }, new Vector4(70, 30, 70, 30));
        Close = Make("Close", 96, c =>
        {
            c.Fill((x, y) => P.Circle(x, y, 48, 52, 42), Shadow, 4f);
            c.Fill((x, y) => P.Circle(x, y, 48, 48, 42), White);
            c.Fill((x, y) => P.Circle(x, y, 48, 48, 35), (x, y) => Color.Lerp(Color.Hex("#FF7A7A"), Color.Hex("#E8344A"), y / 96f));
            c.Fill((x, y) => MathF.Min(P.Segment(x, y, 34, 34, 62, 62, 6f), P.Segment(x, y, 62, 34, 34, 62, 6f)), White);
        });
        CheckBox = Make("CheckBox", 96, c =>
        {
            c.Fill((x, y) => P.RoundBox(x, y, 48, 52, 40, 40, 14), Shadow, 4f);
            c.Fill((x, y) => P.RoundBox(x, y, 48, 48, 40, 40, 14), Color.Hex("#B8C0CC"));
            c.Fill((x, y) => P.RoundBox(x, y, 48, 48, 32, 32, 9), White);
        });
        Retry = Make("Retry", 128, c =>
        {
            // Abs(distance) - 8 turns the circle into a ring from radius 26 to 42. The second term
            // is positive for angles below -2.4, cutting a gap of about 42 degrees at the upper
            // left: angle -3 gives +24, which is outside. The arrowhead sits at the end of that
            // gap.
            c.Fill((x, y) => MathF.Max(MathF.Abs(P.Circle(x, y, 64, 66, 34)) - 8, -(MathF.Atan2(y - 66, x - 64) + 2.4f) * 40f), White);
            var head = new Vector2[] { new(20, 50), new(46, 30), new(52, 64) };
            c.Fill((x, y) => P.Polygon(x, y, head) - 2, White);
        });
        Arrow = Make("Arrow", 128, c =>
        {
            var a = new Vector2[] { new(64, 120), new(16, 62), new(44, 62), new(44, 8), new(84, 8), new(84, 62), new(112, 62) };
            // Grown by 6 here and shrunk by 1 in the next fill, the same outline yields a red edge
            // about 7 pixels wide.
            c.Fill((x, y) => P.Polygon(x, y, a) - 6, Color.Hex("#E8344A"), 1.5f);
            c.Fill((x, y) => P.Polygon(x, y, a) + 1, (x, y) => Color.Lerp(Color.Hex("#FFE45C"), Color.Hex("#FFB81C"), y / 128f));
        });
        Flag = Make("Flag", 128, c =>
        {
            c.Fill((x, y) => P.RoundBox(x, y, 34, 66, 5, 54, 4), Color.Hex("#8D97AB"));
            var cloth = new Vector2[] { new(38, 14), new(112, 34), new(38, 62) };
            c.Fill((x, y) => P.Polygon(x, y, cloth) - 2, Color.Hex("#E8344A"));
        });
    }

    // ---- stage islands per theme ----

    /// <summary>The little island that stands for a theme on the stage-complete map, coloured from its palette.</summary>
    public UiSprite StageIcon(string themeId, string top, string rim, string under, string deco)
    {
        // Held while painting too, so a second caller waits for the finished sprite instead of
        // painting it again.
        lock (stageIcons)
        {
            // A hit ignores the colours passed in: the first call for a theme id decides them for
            // the life of this instance.
            if (stageIcons.TryGetValue(themeId, out var s)) return s;
            s = MakeIsland("IconStage" + themeId, Color.Hex(top), Color.Hex(rim), Color.Hex(under), Color.Hex(deco));
            stageIcons[themeId] = s;
            return s;
        }
    }

    /// <summary>
    /// Shared by ThemeIsland and StageIcon. The underside is painted first, so the rim and top
    /// ellipses cover its flat upper edge at y = 62.
    /// </summary>
    private static UiSprite MakeIsland(string name, Color top, Color rim, Color under, Color deco) => Make(name, 128, c =>
    {
        var belly = new Vector2[] { new(14, 62), new(114, 62), new(84, 104), new(64, 122), new(44, 104) };
        c.Fill((x, y) => P.Polygon(x, y, belly) - 2, Shadow, 6f);
        c.Fill((x, y) => P.Polygon(x, y, belly) - 2, (x, y) => Color.Lerp(under, Color.Lerp(under, Color.Black, 0.25f), (y - 62) / 60f));
        c.Fill((x, y) => Ellipse(x, y, 64, 60, 54, 20), rim);
        c.Fill((x, y) => Ellipse(x, y, 64, 56, 50, 17), (x, y) => Color.Lerp(top, Color.Lerp(top, White, 0.35f), (60 - y) / 20f));
        c.Fill((x, y) => MathF.Min(P.Circle(x, y, 30, 24, 11), MathF.Min(P.Circle(x, y, 42, 20, 13), P.Circle(x, y, 54, 26, 9))), deco.WithAlpha(0.95f));
        c.Fill((x, y) => MathF.Min(P.Circle(x, y, 88, 30, 8), P.Circle(x, y, 98, 27, 10)), deco.WithAlpha(0.85f));
    });

    /// <summary>
    /// Scales the point to a unit circle and multiplies back by the smaller radius. The sign is
    /// right everywhere, but the size is approximate: with radii 54 and 20, a point 10 pixels below
    /// the edge gives 10, and one 10 pixels past the side gives about 3.7. Both radii must be
    /// non-zero.
    /// </summary>
    private static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
    }

    // ---- rank medals ----

    private static readonly (Color face, Color edge)[] RankFaces =
    {
        (Color.Hex("#E0945A"), Color.Hex("#A65A2A")), (Color.Hex("#D9E1EC"), Color.Hex("#8592A8")), (Color.Hex("#FFD54A"), Color.Hex("#D48A0C")),
    };

    /// <summary>
    /// Here klass is the index into RankClasses and pips the rank number. The ribbon tails are
    /// painted first, so that the disc covers their upper ends.
    /// </summary>
    private static UiSprite MakeRank(string name, Color face, Color edge, int pips, int klass) => Make(name, 128, c =>
    {
        var left = new Vector2[] { new(38, 70), new(58, 76), new(46, 124), new(36, 110), new(22, 114) };
        var right = new Vector2[] { new(90, 70), new(70, 76), new(82, 124), new(92, 110), new(106, 114) };
        c.Fill((x, y) => P.Polygon(x, y, left) - 2, Color.Hex("#E8445A"));
        c.Fill((x, y) => P.Polygon(x, y, right) - 2, Color.Hex("#3C7BEA"));
        c.Fill((x, y) => P.Circle(x, y, 64, 56, 48), Shadow, 5f);
        c.Fill((x, y) => P.Circle(x, y, 64, 52, 48), edge);
        c.Fill((x, y) => P.Circle(x, y, 64, 50, 40), (x, y) => Color.Lerp(Color.Lerp(face, White, 0.35f), face, (y - 10) / 80f));
        // Higher classes wear more points on their star.
        var s = P.Star(64, 50, 22, 10, 5 + klass);
        c.Fill((x, y) => P.Polygon(x, y, s) - 1.5f, edge);
        // One pip per rank along the lower rim.
        for (int i = 0; i < pips; i++)
        {
            // Spreads the pips from 27 to 153 degrees, which is the lower side as y grows
            // downwards. A single pip takes the middle, 90 degrees, and so avoids 0 / 0. Ten pips
            // stand 14 degrees apart, about 7.8 pixels at radius 32, just over their 7.2 pixel
            // diameter; eleven would overlap.
            float a = MathF.PI * (0.15f + 0.7f * (pips == 1 ? 0.5f : i / (float)(pips - 1)));
            float px = 64 + MathF.Cos(a) * 32, py = 50 + MathF.Sin(a) * 32;
            c.Fill((x, y) => P.Circle(x, y, px, py, 3.6f), White);
        }
        c.Fill((x, y) => P.RoundBox(x, y, 44, 26, 9, 5, 5), White.WithAlpha(0.6f), 2f);
    });

    // ---- helpers ----

    private static UiSprite MakeHand() => Make("Hand", 128, c =>
    {
        // Union of palm, finger and thumb. Here grow widens each part and its corner radius
        // together, so the dark fill at 5 shows as an even outline around the white one at 0.
        float HandShape(float x, float y, float grow)
        {
            float palm = P.RoundBox(x, y, 62, 86, 26 + grow, 28 + grow, 16 + grow);
            float index = P.RoundBox(x, y, 52, 46, 9 + grow, 30 + grow, 9 + grow);
            float thumb = P.Segment(x, y, 34, 86, 22, 66, 9 + grow);
            return MathF.Min(palm, MathF.Min(index, thumb));
        }
        c.Fill((x, y) => HandShape(x, y + 4, 4), Shadow, 5f);
        c.Fill((x, y) => HandShape(x, y, 5), Color.Hex("#34406B"));
        c.Fill((x, y) => HandShape(x, y, 0), White);
        c.Fill((x, y) => MathF.Min(P.Segment(x, y, 62, 72, 62, 84, 1.6f), P.Segment(x, y, 74, 72, 74, 84, 1.6f)), Color.Hex("#B8C0CC"));
    });

    /// <summary>
    /// Coloured base of the pause and play buttons: shadow, darker lip, face, then highlight.
    /// Callers draw their symbol afterwards, on top.
    /// </summary>
    private static void Disk(P c, Color color)
    {
        c.Fill((x, y) => P.Circle(x, y, 64, 70, 56), Shadow, 6f);
        c.Fill((x, y) => P.Circle(x, y, 64, 66, 56), Color.Lerp(color, Color.Black, 0.3f));
        c.Fill((x, y) => P.Circle(x, y, 64, 60, 56), (x, y) => Color.Lerp(Color.Lerp(color, White, 0.15f), color, y / 128f));
        c.Fill((x, y) => P.RoundBox(x, y, 64, 28, 28, 8, 8), White.WithAlpha(0.3f), 3f);
    }

    private static void GlossyBall(P c, float cx, float cy, float r, Color face, Color dark, bool stripe)
    {
        c.Fill((x, y) => P.Circle(x, y, cx, cy + 5, r), Shadow, 5f);
        c.Fill((x, y) => P.Circle(x, y, cx, cy, r), (x, y) =>
        {
            // Distance from a light point up and to the left of the centre, in units of 1.6 r. The
            // far rim is about 1.5 r away, so d ends near 0.93 and the ball stops just short of
            // the full dark colour.
            float d = MathF.Sqrt((x - cx + r * 0.35f) * (x - cx + r * 0.35f) + (y - cy + r * 0.35f) * (y - cy + r * 0.35f)) / (r * 1.6f);
            return Color.Lerp(Color.Lerp(face, White, 0.25f), dark, Math.Clamp(d, 0f, 1f));
        });
        // A band sloping down to the right, 0.16 r to either side of its middle line. Max with the
        // slightly smaller circle keeps it from spilling over the ball's edge.
        if (stripe) c.Fill((x, y) => MathF.Max(P.Circle(x, y, cx, cy, r - 1), MathF.Abs(y - cy - (x - cx) * 0.35f) - r * 0.16f), Color.Hex("#FFD54A"));
        c.Fill((x, y) => P.Circle(x, y, cx - r * 0.38f, cy - r * 0.4f, r * 0.2f), White.WithAlpha(0.75f), 3f);
    }

    private static void Heart(P c, float cx, float cy, float s, Color edge, Color face)
    {
        // Union of two lobes and a triangle pointing down. With s = 30 the lobes have radius 16.5
        // and reach 31.5 pixels to each side, close to the triangle's 30.6, so the outline runs on
        // smoothly. The caller fills it with grow 4 for the edge, then 0 for the face.
        float HeartSdf(float x, float y, float grow)
        {
            float l = P.Circle(x, y, cx - s * 0.5f, cy - s * 0.25f, s * 0.55f + grow);
            float r = P.Circle(x, y, cx + s * 0.5f, cy - s * 0.25f, s * 0.55f + grow);
            var tip = new Vector2[] { new(cx - s * 1.02f - grow, cy - s * 0.1f), new(cx + s * 1.02f + grow, cy - s * 0.1f), new(cx, cy + s * 1.05f + grow) };
            return MathF.Min(MathF.Min(l, r), P.Polygon(x, y, tip));
        }
        c.Fill((x, y) => HeartSdf(x, y, 4), edge);
        c.Fill((x, y) => HeartSdf(x, y, 0), face);
        c.Fill((x, y) => P.Circle(x, y, cx - s * 0.55f, cy - s * 0.4f, s * 0.18f), White.WithAlpha(0.6f), 2f);
    }

    private static Color Gray(float v) => new(v, v, v, 1f);

    private static UiSprite Make(string name, int size, Action<P> draw, Vector4 border = default) => Make(name, size, size, draw, border);

    /// <summary>
    /// A new canvas for each call keeps pictures independent of one another. The callback must
    /// finish its drawing before it returns, as the sprite is made straight afterwards.
    /// </summary>
    private static UiSprite Make(string name, int w, int h, Action<P> draw, Vector4 border = default)
    {
        var c = new P(w, h);
        draw(c);
        return c.ToSprite(name, border);
    }
}
