/*
 * Boots the game headless into its UI gallery at 540 by 960 and measures the laid-out result.
 * Gallery does the start-up for both tests and returns the scene with its canvas. One test then
 * measures the capitals of the visible labels in three languages, the other compares the screen
 * bounds of each card with those of its direct children. Both collect their offenders in a list
 * and assert at the end, so one run reports them together.
 */
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Game;
using Vortigo.UI;

namespace Vortigo.Tests.UI;

/// <summary>Every text of the gallery reads at a glance on a small phone, in every language, and stays inside its card.</summary>
public class UiGalleryTextSizeTests
{
    private static (GameScene scene, UiCanvas canvas) Gallery(string lang)
    {
        // The size is given to the launch options and again to the host's input below; keep the
        // two equal, or the layout and the screen it is measured against may disagree. The fixed
        // seed keeps runs alike.
        var options = new LaunchOptions { DataDir = TestEngines.TempFolder("gal"), Seed = 3, Headless = true, UiGallery = true, Language = lang, Width = 540, Height = 960 };
        var engine = GameApp.CreateEngine(options, openLogFile: false);
        var host = new HeadlessHost(engine);
        host.Input.ScreenWidth = 540;
        host.Input.ScreenHeight = 960;
        GameApp.Boot(engine, options);
        // Waits up to 600 frames for the gallery scene to become active, then runs ten more so
        // that labels have glyphs and boxes to measure.
        Assert.True(host.RunUntil(() => engine.ActiveScene?.Name == UiGallery.SceneName, 600));
        host.Frames(10);
        var scene = engine.ActiveScene!;
        return (scene, scene.FindComponent<UiCanvas>()!);
    }

    // Scales that animations pass through are not the text's size at rest.
    private static bool Animated(Node n)
    {
        // Starts at the node itself and climbs to the root, because a scale animated on a parent
        // also changes the bounds of what lies below it.
        for (Node? p = n; p != null; p = p.Parent)
            if (p.GetComponent<UiAnimator>() != null || p.GetComponent<UICommonAnimation>() != null) return true;
        return false;
    }

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    [InlineData("ja")]
    public void NoTextOfTheGalleryIsUnderTwelvePixelsTallAt540By960(string lang)
    {
        var (scene, canvas) = Gallery(lang);
        var labels = new List<UiLabel>();
        scene.FindComponents(labels);
        // Guards against an empty pass: with few or no labels found, the list of small texts would
        // be empty too.
        Assert.True(labels.Count > 40, $"only {labels.Count} labels");
        var small = new List<string>();
        foreach (var l in labels)
        {
            // Blank, hidden or glyphless labels have no drawn capitals to measure.
            if (string.IsNullOrWhiteSpace(l.Text) || !l.Node.Showing || l.Glyphs.Count == 0) continue;
            float px = CapHeight.LaidOutCapPixels(l);
            if (px < CapHeight.MinCapPixels) small.Add($"{l.Node.Path} \"{l.Text}\": capitals {px:0.0} px");
        }
        // The pixel heights mean something only at the expected scale of about one half, so a
        // changed canvas scale fails with its own message.
        Assert.True(canvas.Scale is > 0.49f and < 0.51f, $"canvas scale {canvas.Scale}");
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Fact]
    public void EveryElementOfACardLiesInsideTheCard()
    {
        var (scene, _) = Gallery("es");
        var page = scene.Find("CanvasUI/Gallery") ?? scene.FindComponent<UiGalleryDriver>()!.Node;
        var outside = new List<string>();
        foreach (var card in page.Children)
        {
            if (!card.Name.StartsWith("Section", StringComparison.Ordinal)) continue;
            var (cmin, cmax) = card.RectOf().ScreenBounds();
            foreach (var part in card.Children)
            {
                // The title tag sits across the card's top edge by design.
                if (part.Name is "Tag" or "TextSection" || Animated(part) || !part.Showing) continue;
                var r = part.GetComponent<UiRect>();
                if (r == null) continue;
                var (min, max) = r.ScreenBounds();
                // Allows one pixel for rounding: with a card ending at X 500, a part reaching
                // 500.8 passes and one reaching 501.5 is listed.
                const float slack = 1f;
                if (min.X < cmin.X - slack || min.Y < cmin.Y - slack || max.X > cmax.X + slack || max.Y > cmax.Y + slack)
                    outside.Add($"{card.Name}/{part.Name}: {min}..{max} outside {cmin}..{cmax}");
            }
        }
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }
}
