using Vortigo.Engine.UI;

namespace Vortigo.Tests.UI;

public class UiLegibilityTests
{
    // Every screen, window and heads-up piece of the layer, and the badge over the ball.
    private static readonly string[] Roots = { "CanvasUI", "UIPlayerArrow/Root/PlayerRank" };

    // The layout has no scaled-down texts at rest: openings and presses only scale back up to 1. A label that
    // shrinks to fit counts at the least size it may shrink to, so no text, in any language, can end up smaller.
    [Fact]
    public void NoTextOfTheScreensCanShrinkUnderTwelvePixelsAt540By960()
    {
        using var g = new GameUi(540, 960);
        float scale = UiCanvas.ScaleFor(540, 960, UiCanvas.DefaultReferenceResolution);
        var small = new List<string>();
        foreach (var path in Roots)
        {
            var root = g.Scene.Find(path) ?? throw new InvalidOperationException(path);
            var labels = new List<UiLabel>();
            root.GetComponentsInChildren(labels, includeHidden: true);
            Assert.NotEmpty(labels);
            foreach (var l in labels)
            {
                float smallest = l.ShrinkToFit ? Math.Min(l.MinFontSize, l.FontSize) : l.FontSize;
                float px = CapHeight.CapPixels(smallest, scale, CapHeight.RestScale(l.Node));
                if (px < CapHeight.MinCapPixels) small.Add($"{l.Node.Path}: capitals {px:0.0} px");
            }
        }
        Assert.True(small.Count == 0, string.Join("\n", small));
    }
}
