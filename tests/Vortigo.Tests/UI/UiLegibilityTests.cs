using Vortigo.Engine.UI;

namespace Vortigo.Tests.UI;

public class UiLegibilityTests
{
    // The screens of this layer whose every text must stay readable on a small window.
    private static readonly string[] Screens =
    {
        "CanvasUI/UIHomeScreen", "CanvasUI/UIPowerUp", "CanvasUI/UIPlayScreen", "CanvasUI/UIDeadScreen", "CanvasUI/UICompleteScreen",
        "CanvasUI/UIStageStats", "CanvasUI/UICoinCounter", "CanvasUI/UIMessageWindow", "CanvasUI/UIQuitConfirmWindow",
        "CanvasUI/UIOptionsLayer", "UIPlayerArrow/Root/PlayerRank",
    };

    // The layout has no scaled-down texts at rest: openings and presses only scale back up to 1.
    [Fact]
    public void NoTextOfTheScreensCanShrinkUnderTwelvePixelsAt540By960()
    {
        using var g = new GameUi(540, 960);
        float scale = UiCanvas.ScaleFor(540, 960, UiCanvas.DefaultReferenceResolution);
        var small = new List<string>();
        foreach (var path in Screens)
        {
            var root = g.Scene.Find(path) ?? throw new InvalidOperationException(path);
            var labels = new List<UiLabel>();
            root.GetComponentsInChildren(labels, includeHidden: true);
            Assert.NotEmpty(labels);
            foreach (var l in labels)
            {
                float smallest = (l.ShrinkToFit ? Math.Min(l.MinFontSize, l.FontSize) : l.FontSize) * scale;
                if (smallest < 12f) small.Add($"{l.Node.Path}: {smallest:0.0} px");
            }
        }
        Assert.True(small.Count == 0, string.Join("\n", small));
    }
}
