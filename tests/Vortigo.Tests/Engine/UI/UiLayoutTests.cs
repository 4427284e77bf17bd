using System.Numerics;
using Vortigo.Engine.UI;

namespace Vortigo.Tests.Engine.UI;

public class UiLayoutTests
{
    [Theory]
    [InlineData(540, 960)]   // portrait, the reference aspect
    [InlineData(800, 800)]   // square
    [InlineData(1280, 720)]  // landscape
    [InlineData(400, 1000)]  // taller than the reference
    public void AnchoredElementsKeepTheirCornersAndTheReferenceFrameFits(int w, int h)
    {
        using var ui = new UiStage(w, h);
        // The width always fits; a wide window gives up to a quarter of the height before it shrinks.
        float s = Math.Max(Math.Min(w / 1080f, h / 1920f), Math.Min(w / 1080f, h / 1440f));
        var topLeft = Ui.Rect(ui.Root, "TopLeft", 60, -40, 100, 80, 0f, 1f);
        topLeft.Pivot = new Vector2(0f, 1f);
        var bottomRight = Ui.Rect(ui.Root, "BottomRight", -30, 20, 200, 50, 1f, 0f);
        bottomRight.Pivot = new Vector2(1f, 0f);
        var centre = Ui.Rect(ui.Root, "Centre", 0, 0, 300, 300);
        var full = Ui.Fill(ui.Root, "Full");
        ui.Host.Frame();

        Assert.Equal(s, ui.Canvas.Scale, 4);
        Assert.Equal(new Vector2(w / s, h / s).X, ui.Canvas.CanvasSize.X, 2);
        // The reference width is inside the window, and at least three quarters of its height.
        Assert.True(ui.Canvas.CanvasSize.X >= 1080f - 0.01f && ui.Canvas.CanvasSize.Y >= 1440f - 0.01f);
        Assert.True(w / (float)h > 1080f / 1920f || ui.Canvas.CanvasSize.Y >= 1920f - 0.01f, "a portrait window keeps the whole frame");

        AssertNear(new Vector2(60 * s, h - 40 * s), topLeft.ScreenPoint(0, 1));
        AssertNear(new Vector2(w - 30 * s, 20 * s), bottomRight.ScreenPoint(1, 0));
        AssertNear(new Vector2(w / 2f, h / 2f), centre.ScreenPoint(0.5f, 0.5f));
        Assert.Equal(300 * s, centre.ScreenPoint(1, 0.5f).X - centre.ScreenPoint(0, 0.5f).X, 2);
        AssertNear(Vector2.Zero, full.ScreenPoint(0, 0));
        AssertNear(new Vector2(w, h), full.ScreenPoint(1, 1));
    }

    [Fact]
    public void ResizingTheWindowAndMovingAParentRelayoutCachedChildren()
    {
        using var ui = new UiStage(540, 960);
        var parent = Ui.Rect(ui.Root, "Parent", 0, 0, 400, 400);
        var child = Ui.Rect(parent.Node, "Child", 100, 0, 50, 50, 1f, 0.5f);
        ui.Host.Frame();
        AssertNear(ui.ScreenOf(new Vector2(300, 0)), child.ScreenPoint(0.5f, 0.5f));

        parent.AnchoredPosition = new Vector2(0, 200);
        ui.Host.Frame();
        AssertNear(ui.ScreenOf(new Vector2(300, 200)), child.ScreenPoint(0.5f, 0.5f));

        parent.SizeDelta = new Vector2(600, 400);
        ui.Host.Frame();
        AssertNear(ui.ScreenOf(new Vector2(400, 200)), child.ScreenPoint(0.5f, 0.5f));

        parent.Node.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        ui.Host.Frame();
        AssertNear(ui.ScreenOf(new Vector2(200, 200)), child.ScreenPoint(0.5f, 0.5f));

        ui.Resize(1080, 1920);
        Assert.Equal(1f, ui.Canvas.Scale, 4);
        AssertNear(new Vector2(540 + 200, 960 + 200), child.ScreenPoint(0.5f, 0.5f));
    }

    [Fact]
    public void RotationTurnsChildrenAroundThePivot()
    {
        using var ui = new UiStage(1080, 1920);
        var parent = Ui.Rect(ui.Root, "Parent", 0, 0, 200, 200);
        var child = Ui.Rect(parent.Node, "Child", 100, 0, 10, 10);
        parent.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        ui.Host.Frame();
        AssertNear(new Vector2(540, 960 + 100), child.ScreenPoint(0.5f, 0.5f));
    }

    [Fact]
    public void WidthOfAStretchedElementFollowsItsParentAndTheSetterKeepsAnchors()
    {
        using var ui = new UiStage();
        var bar = Ui.Rect(ui.Root, "StageBarBase", 0, 0, 600, 40);
        var fill = Ui.Fill(bar.Node, "ProgressBar");
        Assert.Equal(600f, fill.Width, 3);
        fill.Width = 150f;
        Assert.Equal(150f, fill.Width, 3);
        Assert.Equal(Vector2.One, fill.AnchorMax);
    }

    [Fact]
    public void ASteadyScreenLaysOutAndHitTestsWithoutAllocating()
    {
        using var ui = new UiStage();
        for (int i = 0; i < 60; i++)
        {
            var img = Ui.Image(ui.Root, "Image" + i, (i % 6) * 150 - 375, (i / 6) * 150 - 700, 120, 120, UiSprite.White, Vortigo.Engine.Rendering.Color.White);
            var l = Ui.Label(img.Node, "Text", 0, 0, 110, 60, "Stage " + i + " ステージ", 30, Vortigo.Engine.Rendering.Color.Black);
            l.ShrinkToFit = true;
            img.Node.AddComponent<UiButton>();
        }
        ui.Host.Frames(3);
        var probe = ui.ScreenOf(new Vector2(-375, -700));
        ui.System.Layout(540, 960);
        ui.System.Raycast(probe);
        long allocated = Vortigo.Tests.Support.Allocations.Quietest(5, () =>
        {
            for (int f = 0; f < 200; f++)
            {
                ui.System.Layout(540, 960);
                Assert.NotNull(ui.System.Raycast(probe));
            }
        });
        // Per-frame garbage would be hundreds of bytes a frame; the runtime may add a few bytes of its own.
        Assert.True(allocated < 200, $"the quietest 200 frames allocated {allocated} bytes");
    }

    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.05f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
