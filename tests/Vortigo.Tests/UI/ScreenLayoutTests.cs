/*
 * Boots the headless game on one named screen per test case and measures the still picture in
 * screen pixels. ScreenRun opens the screen and lays it out, Bounds turns a graphic into a
 * rectangle, and the tests compare those rectangles with the window, with each other or with the
 * card that holds them. Heights count upward from the window's bottom, so a larger Y stands
 * higher. Most tests gather their findings in a list and assert once at the end, so that one
 * failure names the offenders together.
 */
using System.Numerics;
using Vortigo.Engine.UI;
using Vortigo.Game;
using Vortigo.UI;

namespace Vortigo.Tests.UI;

/// <summary>What a player would notice on a still screen: texts and buttons cut by the window's edge, heads-up pieces on top of each other.</summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Two rows for each screen rather than the full product of languages and sizes: Spanish in a
    /// portrait window and Japanese in a wide one.
    /// </summary>
    public static TheoryData<string, string, int, int> Windows()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach (var screen in LaunchOptions.UiScreenNames)
        {
            data.Add(screen, "es", 540, 960);
            // Every screen in a wide window too (a shorter canvas there: its edges close in).
            data.Add(screen, "ja", 1280, 720);
        }
        return data;
    }

    /// <summary>Where a graphic draws on screen: a label's text block, anything else its rectangle.</summary>
    private static (Vector2 min, Vector2 max) Bounds(UiGraphic g)
    {
        // The rectangle of a label may be far larger or smaller than its words, so only other
        // graphics are measured by it.
        if (g is not UiLabel l) return g.Rect!.ScreenBounds();
        var (min, box) = g.Rect!.LocalRect;
        var need = l.TextExtent;
        // Finds the left edge of the words from their alignment. In a box 200 wide that starts at
        // -100, a text 80 wide starts at -100 on the left, 20 on the right and -40 in the centre.
        // A centred text of 240 starts at -120, so words wider than their box are measured past it
        // on both sides.
        float x = l.HAlign switch { UiHAlign.Left => min.X, UiHAlign.Right => min.X + box.X - need.X, _ => min.X + (box.X - need.X) / 2f };
        // The same sum upward: a bottom text starts at the box's lower edge, a top one hangs from
        // its upper edge.
        float y = l.VAlign switch { UiVAlign.Bottom => min.Y, UiVAlign.Top => min.Y + box.Y - need.Y, _ => min.Y + (box.Y - need.Y) / 2f };
        var m = g.Rect.LocalToScreen;
        // Both corners go through the node's matrix, and Min and Max below put them back in order
        // should the matrix mirror an axis.
        var a = Vector2.Transform(new Vector2(x, y), m);
        var b = Vector2.Transform(new Vector2(x + need.X, y + need.Y), m);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void NoTextOrButtonOfAScreenReachesPastTheWindowEdge(string screen, string lang, int width, int height)
    {
        using var run = new ScreenTextTests.ScreenRun(screen, lang, width, height);
        var cut = new List<string>();
        var shown = new List<UiGraphic>();
        run.Scene.FindComponents(shown);
        foreach (var g in shown)
        {
            // A list's rows are clipped by its viewport on purpose.
            if (!g.Node.Showing || g.Rect == null || g.Canvas == null || g.ClipIndex != 0 || g.EffectiveAlpha < 0.05f) continue;
            // A blank label draws nothing, so it can't be cut.
            bool text = g is UiLabel l && !string.IsNullOrWhiteSpace(l.Text);
            // Only the graphic on the button's own node counts as the button; a caption on a child
            // node is judged as a text.
            bool button = g.Node.GetComponent<UiButton>() != null;
            if (!text && !button) continue;
            var (min, max) = Bounds(g);
            // One pixel of rounding is forgiven on each side: a left edge at -0.8 passes, one at
            // -1.2 is reported.
            const float slack = 1f;
            if (min.X < -slack || min.Y < -slack || max.X > width + slack || max.Y > height + slack)
                cut.Add($"{g.Node.Path}: {min}..{max}");
        }
        Assert.True(cut.Count == 0, $"{screen} at {width}x{height}:\n" + string.Join("\n", cut));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void NoTwoTextsOfOneScreenOrWindowLieOnEachOther(string screen, string lang, int width, int height)
    {
        using var run = new ScreenTextTests.ScreenRun(screen, lang, width, height);
        // Texts of one layer of the canvas (a screen, a window, the heads-up pieces) against each other:
        // a window's texts cover the dimmed screen beneath on purpose.
        var groups = run.ShownLabels().Where(l => l.ClipIndex == 0).GroupBy(l => Layer(l.Node.Path));
        var over = new List<string>();
        foreach (var group in groups)
        {
            // The bounds are worked out once per label, since each label is compared with every
            // other of its group.
            var texts = group.Select(l => (l, b: Bounds(l))).ToList();
            // Starting j after i takes each pair once and never a text with itself.
            for (int i = 0; i < texts.Count; i++)
                for (int j = i + 1; j < texts.Count; j++)
                {
                    var (a, b) = (texts[i].b, texts[j].b);
                    // Width of the shared strip, negative when the two stand apart. Spans 10..50
                    // and 40..90 share 50 - 40 = 10.
                    float dx = Math.Min(a.max.X, b.max.X) - Math.Max(a.min.X, b.min.X);
                    float dy = Math.Min(a.max.Y, b.max.Y) - Math.Max(a.min.Y, b.min.Y);
                    // A line's box is a little taller than its letters: a sliver of overlap is no clash.
                    if (dx > 2f && dy > 0.2f * Math.Min(a.max.Y - a.min.Y, b.max.Y - b.min.Y))
                        over.Add($"{texts[i].l.Node.Path} \"{texts[i].l.Text}\" and {texts[j].l.Node.Path} \"{texts[j].l.Text}\"");
                }
        }
        Assert.True(over.Count == 0, $"{screen} at {width}x{height}:\n" + string.Join("\n", over));
    }

    [Theory]
    [InlineData("skins-list", "IconBallSkin")]
    [InlineData("themes", "StageSkin")]
    [InlineData("themes", "StageSkinLock")]
    public void WhatACardShowsStaysOnTheCard(string screen, string card)
    {
        using var run = new ScreenTextTests.ScreenRun(screen, "es", 540, 960);
        var shown = new List<UiGraphic>();
        run.Scene.FindComponents(shown);
        var outside = new List<string>();
        int cards = 0;
        // Walks from the node itself up to its nearest ancestor of that exact name, or gives null
        // when there is none. The whole name must match, so "StageSkin" doesn't also catch
        // "StageSkinLock".
        static Vortigo.Engine.Scene.Node? CardOf(Vortigo.Engine.Scene.Node n, string name)
        {
            for (var p = n; p != null; p = p.Parent) if (p.Name == name) return p;
            return null;
        }
        // Goes from graphics to the cards that hold them: OfType drops those outside a card, and
        // Distinct is needed because a card is met once for each graphic on it.
        foreach (var c in shown.Select(g => CardOf(g.Node, card)).OfType<Vortigo.Engine.Scene.Node>().Where(n => n.Showing).Distinct())
        {
            // Counted so that a renamed or missing card fails the test below instead of passing
            // with nothing checked.
            cards++;
            var (cmin, cmax) = c.RectOf().ScreenBounds();
            foreach (var g in shown)
            {
                // The in-use tag sits across the row's top edge and the check mark in its corner on purpose.
                if (!g.Node.Showing || g.Rect == null || g.Node == c || CardOf(g.Node, card) != c) continue;
                if (g.Node.Path.Contains("/Tag", StringComparison.Ordinal) || g.Node.Name == "Check") continue;
                if (g is UiLabel { Text: var t } && string.IsNullOrWhiteSpace(t)) continue;
                var (min, max) = Bounds(g);
                // The card's own panels fill it.
                if (Vector2.Distance(min, cmin) < 1f && Vector2.Distance(max, cmax) < 1f) continue;
                // The panel's picture has a soft rim: what touches the rectangle's edge looks as if it hangs over.
                const float inset = 3f;
                // On a card from 100 to 300, a piece has to stay within 103 and 297.
                if (min.X < cmin.X + inset || min.Y < cmin.Y + inset || max.X > cmax.X - inset || max.Y > cmax.Y - inset)
                    outside.Add($"{g.Node.Path}: {min}..{max} on a card {cmin}..{cmax}");
            }
        }
        Assert.True(cards > 0, $"no {card} on {screen}");
        Assert.True(outside.Count == 0, string.Join("\n", outside.Distinct()));
    }

    /// <summary>
    /// Keeps the first two steps of a path: "CanvasUI/UIHomeScreen/VersionText" becomes
    /// "CanvasUI/UIHomeScreen". A path of one step is returned whole.
    /// </summary>
    private static string Layer(string path)
    {
        var parts = path.Split('/');
        return parts.Length > 1 ? parts[0] + "/" + parts[1] : path;
    }

    [Theory]
    [InlineData("play", 540, 960)]
    [InlineData("play", 1280, 720)]
    [InlineData("play", 400, 1000)]
    [InlineData("home", 540, 960)]
    [InlineData("home-upgrades", 540, 960)]
    [InlineData("home-upgrades", 1280, 720)]
    public void TheHeadsUpPiecesKeepApart(string screen, int width, int height)
    {
        using var run = new ScreenTextTests.ScreenRun(screen, "es", width, height);
        // The pieces of several screens in one list. Each path must exist in the scene even when
        // its piece is hidden; only those that show are compared.
        string[] pieces =
        {
            "CanvasUI/UIPlayScreen/UIPause/ButtonPause", "CanvasUI/UIHomeScreen/UISkinAndOption/ButtonOption",
            "CanvasUI/UIStageStats/TextCurrentStageBack", "CanvasUI/UIStageStats/StageBarBase", "CanvasUI/UIStageStats/TextNextStageBack",
            "CanvasUI/UICoinCounter/IconCoin", "CanvasUI/UICoinCounter",
            "CanvasUI/UIHomeScreen/VersionText", "CanvasUI/UIPowerUp/Root/Panel",
        };
        var boxes = pieces.Select(p => (p, node: run.Scene.Find(p)!)).Where(x => x.node.Showing)
            .Select(x => (x.p, b: x.node.RectOf().ScreenBounds())).ToList();
        // With fewer than two boxes the loops below would compare nothing and pass.
        Assert.True(boxes.Count >= 3, $"{boxes.Count} pieces show");
        var touching = new List<string>();
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                // The coin belongs in its counter.
                if (boxes[i].p.StartsWith(boxes[j].p, StringComparison.Ordinal) || boxes[j].p.StartsWith(boxes[i].p, StringComparison.Ordinal)) continue;
                var (a, b) = (boxes[i].b, boxes[j].b);
                // The bar runs between its two bubbles and may tuck under them a little.
                float gap = boxes[i].p.Contains("StageBarBase") || boxes[j].p.Contains("StageBarBase") ? -6f * width / 1080f : 4f * width / 1080f;
                // Distance along each axis, negative where the two overlap: spans 0..50 and
                // 60..100 give 10.
                float dx = Math.Max(a.min.X - b.max.X, b.min.X - a.max.X), dy = Math.Max(a.min.Y - b.max.Y, b.min.Y - a.max.Y);
                // Being apart on one axis is enough, so the larger distance decides: 10 across and
                // -40 in height counts as 10 px apart.
                if (Math.Max(dx, dy) < gap) touching.Add($"{boxes[i].p} and {boxes[j].p}: {Math.Max(dx, dy):0.0} px apart");
            }
        Assert.True(touching.Count == 0, string.Join("\n", touching));
    }

    [Theory]
    [InlineData("skins-list", true)]
    [InlineData("themes", true)]
    [InlineData("login", true)]
    [InlineData("settings", true)]
    [InlineData("welcome", true)]
    [InlineData("quit", false)]
    [InlineData("message", false)]
    [InlineData("home", false)]
    public void AWindowAsLargeAsTheScreenFadesTheHomeButtonsBeneathItAndTheyComeBack(string screen, bool fades)
    {
        using var run = new ScreenTextTests.ScreenRun(screen, "en");
        var play = run.Scene.Find("CanvasUI/UIHomeScreen/UITitle/Play/ButtonPlay")!.GetComponent<UiImage>()!;
        var panel = run.Scene.Find("CanvasUI/UIPowerUp/Root/Panel")!.GetComponent<UiImage>()!;
        // The fade must come from the alpha alone, so the screen beneath has to be still showing
        // while its buttons are invisible.
        Assert.True(run.Scene.Find("CanvasUI/UIHomeScreen")!.Showing, "the home screen stays active beneath");
        // For the smaller windows the same line proves the opposite: the buttons keep their full
        // alpha.
        Assert.Equal(fades ? 0f : 1f, play.EffectiveAlpha, 2);
        Assert.Equal(fades ? 0f : 1f, panel.EffectiveAlpha, 2);

        // Every window closed: the home screen is whole again.
        foreach (var w in run.Scene.Find("CanvasUI")!.Children)
            if (w.Name is not ("UIHomeScreen" or "UIPowerUp" or "UICoinCounter" or "SkinEffectsLayer") && w.GetComponent<UICommonAnimation>() != null || w.Name == "UIWelcomeRewardScreen")
                w.SetActive(false);
        // Gives the alpha time to climb back before it is read.
        run.Frames(20);
        Assert.Equal(1f, play.EffectiveAlpha, 2);
        Assert.Equal(1f, panel.EffectiveAlpha, 2);
    }

    /// <summary>
    /// Both sizes have the same proportions, so the limits, which are shares of the height, are
    /// tried at two scales.
    /// </summary>
    public static TheoryData<string, int, int> CompleteWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var lang in new[] { "en", "es", "ja" })
        {
            data.Add(lang, 540, 960);
            data.Add(lang, 1080, 1920);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CompleteWindows))]
    public void TheCompleteScreenSpreadsOverThePortraitWindow(string lang, int width, int height)
    {
        using var run = new ScreenTextTests.ScreenRun("complete", lang, width, height);
        var root = "CanvasUI/UICompleteScreen/Root/";
        var (panelMin, panelMax) = run.Scene.Find(root + "Panel")!.RectOf().ScreenBounds();
        // Neither end of the window left bare: at most a quarter below the panel, the heads-up bar's room above it.
        Assert.True(panelMin.Y < 0.25f * height, $"{panelMin.Y / height:P0} of the window is bare under the panel");
        // In a window 960 tall, the panel's top must lie between 624 and 864.
        Assert.True(panelMax.Y < 0.9f * height && panelMax.Y > 0.65f * height, $"the panel's top stands at {panelMax.Y / height:P0}");
        // Top to bottom, in order and apart: title, coins, theme progress, the double offer, no-thanks.
        string[] order = ["TextStageClear", "TextDouble", "UIMapStats", "UIButtonDoubleCoin", "UIButtonNoThanks"];
        // The centres must fall from one name to the next, so the order of the array is the order
        // on screen from the top down.
        var centres = order.Select(n => run.Scene.Find(root + n)!.RectOf().ScreenBounds()).Select(b => (b.min.Y + b.max.Y) / 2f).ToArray();
        for (int k = 1; k < centres.Length; k++)
            Assert.True(centres[k - 1] - centres[k] > 0.06f * height, $"{order[k]} crowds {order[k - 1]}");
    }

    // Rows: the screen and its amount label; the coin stands beside it as one centred pair, whatever the amount.
    [Theory]
    [InlineData("complete", "CanvasUI/UICompleteScreen/Root/TextDouble", "CanvasUI/UICompleteScreen/Root/IconCoin")]
    [InlineData("welcome", "TextRewardedCoin", "IconCoin")]
    [InlineData("welcome-collect", "TextRewardedCoin", "IconCoin")]
    public void AnAmountAndItsCoinStandCentredInTheirWindow(string screen, string amountPath, string coinPath)
    {
        using var run = new ScreenTextTests.ScreenRun(screen, "en");
        run.Frames(3);
        var labels = new List<UiLabel>();
        run.Scene.FindComponents(labels);
        // Takes a full path or just the end of one. Single fails the test if no label shows there
        // or if two do.
        var amount = labels.Single(l => l.Node.Showing && (l.Node.Path.EndsWith("/" + amountPath, StringComparison.Ordinal) || l.Node.Path == amountPath));
        // The coin is looked for among the amount's siblings by the last step of its path, so it
        // belongs to the same window.
        var coin = amount.Node.Parent!.Children.Single(n => n.Name == coinPath.Split('/')[^1]);
        var (textMin, textMax) = Bounds(amount);
        var (coinMin, _) = coin.RectOf().ScreenBounds();
        // An empty or unlaid text would have almost no width and make the centring below
        // meaningless.
        Assert.True(textMax.X - textMin.X > 10f, $"\"{amount.Text}\" laid out");
        // The pair runs from the coin's left edge to the text's right edge, which takes the coin
        // to stand on the left.
        float centre = (coinMin.X + textMax.X) / 2f;
        // Half of the default width of 540. A coin starting at 200 and a text ending at 344 centre
        // on 272, which passes.
        Assert.True(MathF.Abs(centre - 270f) < 6f, $"the coin and \"{amount.Text}\" stand centred on {centre:0} px, not 270");
    }
}
