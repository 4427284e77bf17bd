using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Game;
using Vortigo.UI;

namespace Vortigo.Tests.UI;

/// <summary>
/// Every screen and window of the real game, brought up as the developer view does (--ui-screen) on a 540 × 960
/// window (and a 1280 × 720 one), laid out with the game font's own advances: each text that shows stands at least 12 px tall.
/// </summary>
public class ScreenTextTests
{
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var lang in new[] { "en", "es", "ja" })
            foreach (var screen in LaunchOptions.UiScreenNames) data.Add(screen, lang);
        return data;
    }

    /// <summary>The game on one screen, still: its opening done and the window laid out.</summary>
    internal sealed class ScreenRun : IDisposable
    {
        private readonly TestGame game;

        public ScreenRun(string screen, string lang, int width = 540, int height = 960)
        {
            var options = new LaunchOptions { Seed = 3, Headless = true, UiScreen = screen, Language = lang, Width = width, Height = height };
            game = TestEngines.CreateGame(options);
            if (GameFontMetrics.Load() is { } font) UiFonts.Of(game.Engine).Metrics = font;
            game.Host.Input.ScreenWidth = width;
            game.Host.Input.ScreenHeight = height;
            GameApp.Boot(game.Engine, options);
            Assert.True(game.Host.RunUntil(() => game.Engine.ActiveScene?.FindComponent<UiScreenView>()?.Opened == true, 1200), $"{screen} did not open");
            // Openings run 0.3 s after their delays; the login bonus fills its prizes one a frame.
            game.Host.Frames(90);
            Scene = game.Engine.ActiveScene!;
        }

        public GameScene Scene { get; }

        public void Frames(int n) => game.Host.Frames(n);

        /// <summary>Every label that shows a text, on every canvas of the scene.</summary>
        public List<UiLabel> ShownLabels()
        {
            var labels = new List<UiLabel>();
            Scene.FindComponents(labels);
            labels.RemoveAll(l => string.IsNullOrWhiteSpace(l.Text) || !l.Node.Showing || l.Canvas == null || l.EffectiveAlpha < 0.05f || l.Glyphs.Count == 0);
            return labels;
        }

        public void Dispose() => game.Dispose();
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryTextOfAScreenStandsTwelvePixelsTallAt540By960(string screen, string lang)
    {
        using var run = new ScreenRun(screen, lang);
        var labels = run.ShownLabels();
        Assert.True(labels.Count >= 3, $"only {labels.Count} texts show on {screen}");
        var small = labels
            .Select(l => (l, px: CapHeight.LaidOutCapPixels(l)))
            .Where(x => x.px < CapHeight.MinCapPixels)
            .Select(x => $"{x.l.Node.Path} \"{x.l.Text}\": capitals {x.px:0.0} px")
            .ToList();
        Assert.True(small.Count == 0, $"{screen} ({lang}):\n" + string.Join("\n", small));
    }

    public static TheoryData<string> ScreenNames()
    {
        var data = new TheoryData<string>();
        foreach (var screen in LaunchOptions.UiScreenNames) data.Add(screen);
        return data;
    }

    // A wide window: the canvas gives up height rather than shrink its texts.
    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void EveryTextOfAScreenStandsTwelvePixelsTallAt1280By720(string screen)
    {
        using var run = new ScreenRun(screen, "es", 1280, 720);
        var small = run.ShownLabels()
            .Select(l => (l, px: CapHeight.LaidOutCapPixels(l)))
            .Where(x => x.px < CapHeight.MinCapPixels)
            .Select(x => $"{x.l.Node.Path} \"{x.l.Text}\": capitals {x.px:0.0} px")
            .ToList();
        Assert.True(small.Count == 0, $"{screen} at 1280x720:\n" + string.Join("\n", small));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryTextOfAScreenFitsItsBoxAt540By960(string screen, string lang)
    {
        using var run = new ScreenRun(screen, lang);
        var over = new List<string>();
        foreach (var l in run.ShownLabels())
        {
            var box = l.Rect!.Size;
            var need = l.TextExtent;
            // Half a unit of slack for rounding; heights are the lines' boxes, a little taller than the ink.
            if (need.X > box.X + 0.5f || need.Y > box.Y * 1.15f + 0.5f)
                over.Add($"{l.Node.Path} \"{l.Text}\": needs {need.X:0}x{need.Y:0}, has {box.X:0}x{box.Y:0}");
        }
        Assert.True(over.Count == 0, $"{screen} ({lang}):\n" + string.Join("\n", over));
    }
}
