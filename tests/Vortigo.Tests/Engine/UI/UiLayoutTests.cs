/*
 * Checks where UI elements end up on screen, when a changed element is laid out again, and that an
 * unchanged screen costs almost no allocation. Each test builds a UiStage, adds rects, images and
 * labels under its root, runs host frames, and compares ScreenPoint results with positions worked
 * out by hand. Canvas units have their origin in the centre with y pointing up, and ScreenOf turns
 * them into window pixels. Layout results are cached between frames, so several tests let the
 * screen settle before they change it.
 */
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
        // With the anchor and, on the next line, the pivot both at the top left, the position is
        // the offset of that corner from the window's corner. Since y points up, -40 means 40
        // units below the top.
        var topLeft = Ui.Rect(ui.Root, "TopLeft", 60, -40, 100, 80, 0f, 1f);
        topLeft.Pivot = new Vector2(0f, 1f);
        var bottomRight = Ui.Rect(ui.Root, "BottomRight", -30, 20, 200, 50, 1f, 0f);
        bottomRight.Pivot = new Vector2(1f, 0f);
        var centre = Ui.Rect(ui.Root, "Centre", 0, 0, 300, 300);
        var full = Ui.Fill(ui.Root, "Full");
        ui.Host.Frame();

        // At 1280 by 720 the height decides: the larger of 0.375 and 0.5 gives a scale of 0.5 and
        // a canvas of 2560 by 1440. At 400 by 1000 the width decides: the scale is 0.370 and the
        // canvas 1080 by 2700.
        Assert.Equal(s, ui.Canvas.Scale, 4);
        Assert.Equal(new Vector2(w / s, h / s).X, ui.Canvas.CanvasSize.X, 2);
        // The reference width is inside the window, and at least three quarters of its height.
        Assert.True(ui.Canvas.CanvasSize.X >= 1080f - 0.01f && ui.Canvas.CanvasSize.Y >= 1440f - 0.01f);
        // Only windows wider than 9:16 may give up height. For 800 by 800 the first half of the
        // condition already holds, while 540 by 960 must keep all 1920 units.
        Assert.True(w / (float)h > 1080f / 1920f || ui.Canvas.CanvasSize.Y >= 1920f - 0.01f, "a portrait window keeps the whole frame");

        // Offsets are scaled and then measured from the window's corner: at 540 by 960 the scale
        // is 0.5, so the point is (30, 940).
        AssertNear(new Vector2(60 * s, h - 40 * s), topLeft.ScreenPoint(0, 1));
        AssertNear(new Vector2(w - 30 * s, 20 * s), bottomRight.ScreenPoint(1, 0));
        AssertNear(new Vector2(w / 2f, h / 2f), centre.ScreenPoint(0.5f, 0.5f));
        Assert.Equal(300 * s, centre.ScreenPoint(1, 0.5f).X - centre.ScreenPoint(0, 0.5f).X, 2);
        // A filled element spans the real window from corner to corner, including the area outside
        // the reference frame.
        AssertNear(Vector2.Zero, full.ScreenPoint(0, 0));
        AssertNear(new Vector2(w, h), full.ScreenPoint(1, 1));
    }

    [Fact]
    public void ResizingTheWindowAndMovingAParentRelayoutCachedChildren()
    {
        using var ui = new UiStage(540, 960);
        var parent = Ui.Rect(ui.Root, "Parent", 0, 0, 400, 400);
        // Anchored to the middle of the parent's right edge, so the child's x is half the parent's
        // width plus 100: 200 + 100 = 300.
        var child = Ui.Rect(parent.Node, "Child", 100, 0, 50, 50, 1f, 0.5f);
        ui.Host.Frame();
        AssertNear(ui.ScreenOf(new Vector2(300, 0)), child.ScreenPoint(0.5f, 0.5f));

        parent.AnchoredPosition = new Vector2(0, 200);
        ui.Host.Frame();
        AssertNear(ui.ScreenOf(new Vector2(300, 200)), child.ScreenPoint(0.5f, 0.5f));

        // Only the parent changes, yet the child must move: the right edge is now at 300, and 300
        // + 100 = 400.
        parent.SizeDelta = new Vector2(600, 400);
        ui.Host.Frame();
        AssertNear(ui.ScreenOf(new Vector2(400, 200)), child.ScreenPoint(0.5f, 0.5f));

        // Scaling applies to the child's whole offset from the parent's centre, 400 * 0.5 = 200,
        // while the parent's own position of (0, 200) stays.
        parent.Node.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        ui.Host.Frame();
        AssertNear(ui.ScreenOf(new Vector2(200, 200)), child.ScreenPoint(0.5f, 0.5f));

        ui.Resize(1080, 1920);
        Assert.Equal(1f, ui.Canvas.Scale, 4);
        // At scale 1 canvas units equal pixels, so the child is 200 right of and 200 above the
        // window's centre at (540, 960).
        AssertNear(new Vector2(540 + 200, 960 + 200), child.ScreenPoint(0.5f, 0.5f));
    }

    [Fact]
    public void RotationTurnsChildrenAroundThePivot()
    {
        using var ui = new UiStage(1080, 1920);
        var parent = Ui.Rect(ui.Root, "Parent", 0, 0, 200, 200);
        var child = Ui.Rect(parent.Node, "Child", 100, 0, 10, 10);
        // A positive angle turns counter-clockwise: the child's offset of (100, 0) becomes (0,
        // 100), above the parent's centre.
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
        // The element is stretched between its anchors, so its width comes from the parent's 600.
        // It is read without running a frame first.
        Assert.Equal(600f, fill.Width, 3);
        fill.Width = 150f;
        Assert.Equal(150f, fill.Width, 3);
        // The setter has to reach 150 by changing the size against the parent. Moving the anchors
        // would give the same width but stop the element from stretching.
        Assert.Equal(Vector2.One, fill.AnchorMax);
    }

    [Fact]
    public void ASteadyScreenLaysOutAndHitTestsWithoutAllocating()
    {
        using var ui = new UiStage();
        for (int i = 0; i < 60; i++)
        {
            // Sixty buttons in six columns and ten rows, 150 apart, so each has a gap of 30 to its
            // neighbours.
            var img = Ui.Image(ui.Root, "Image" + i, (i % 6) * 150 - 375, (i / 6) * 150 - 700, 120, 120, UiSprite.White, Vortigo.Engine.Rendering.Color.White);
            var l = Ui.Label(img.Node, "Text", 0, 0, 110, 60, "Stage " + i + " ステージ", 30, Vortigo.Engine.Rendering.Color.Black);
            l.ShrinkToFit = true;
            img.Node.AddComponent<UiButton>();
        }
        ui.Host.Frames(3);
        // The centre of the first image, so the raycast has something to hit.
        var probe = ui.ScreenOf(new Vector2(-375, -700));
        // One call of each outside the measurement, so that first-use allocations are not counted.
        ui.System.Layout(540, 960);
        ui.System.Raycast(probe);
        // The smallest of several runs is used, because an unrelated allocation by the runtime can
        // disturb a single one.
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

    /// <summary>
    /// Each name needs a case in both switches of the test below. Neither switch has a default, so
    /// a name without a case would change nothing and check nothing.
    /// </summary>
    public static TheoryData<string> Edits => new()
    {
        "text", "font size", "size", "position", "parent moved", "scale", "shown", "hidden", "group alpha",
        "graphic disabled", "destroyed", "added from outside", "sibling order", "grid columns",
    };

    /// <summary>
    /// A screen left alone keeps its last layout; every kind of edit must still show in the frame it is made,
    /// after idle frames in which nothing was laid out again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edits))]
    public void AnEditToASteadyScreenLaysOutInTheFrameItIsMade(string edit)
    {
        // At this window size the scale is 1, so the checks can use canvas units as pixels.
        using var ui = new UiStage(1080, 1920);
        var panel = Ui.Rect(ui.Root, "Panel", 0, 0, 600, 600);
        panel.Node.AddComponent<UiGroup>();
        var box = Ui.Image(panel.Node, "Box", 100, 0, 50, 50, UiSprite.White, Vortigo.Engine.Rendering.Color.White);
        var label = Ui.Label(panel.Node, "Label", 0, -200, 500, 100, "12", 40, Vortigo.Engine.Rendering.Color.Black);
        label.Wrap = false;
        var hidden = Ui.Image(panel.Node, "Hidden", -100, 0, 50, 50, UiSprite.White, Vortigo.Engine.Rendering.Color.White);
        hidden.Node.SetActive(false);
        var grid = Ui.Rect(ui.Root, "Grid", 0, 600, 900, 300);
        var layout = grid.Node.AddComponent<UiGridLayout>();
        layout.CellSize = new Vector2(100, 100);
        layout.FitHeight = false;
        var cells = new List<UiRect>();
        for (int i = 0; i < 4; i++) cells.Add(Ui.Rect(grid.Node, "Cell" + i, 0, 0, 100, 100));
        // Made outside the canvas with its own rect and image. It takes part in the UI only once
        // it is put under the panel.
        var outside = new Vortigo.Engine.Scene.Node(ui.Scene, "Outside");
        outside.AddComponent<UiRect>().SizeDelta = new Vector2(30, 30);
        var outsideImage = outside.AddComponent<UiImage>();
        // The idle frames bring the screen to rest, so the edit below has to end that rest by
        // itself.
        ui.Host.Frames(5);
        var canvas = ui.Canvas;
        // The values before the edit are taken after the idle frames, so any difference later
        // comes from the edit alone.
        var boxAt = box.Rect!.ScreenPoint(0.5f, 0.5f);
        float labelWidth = label.TextExtent.X;
        // The third cell is the one that starts a second row when the grid is set to two columns.
        var lastCell = cells[2].ScreenPoint(0.5f, 0.5f);

        switch (edit)
        {
            case "text": label.Text = "12345"; break;
            case "font size": label.FontSize = 80; break;
            case "size": box.Rect!.SizeDelta = new Vector2(150, 50); break;
            case "position": box.Rect!.AnchoredPosition = new Vector2(200, 0); break;
            case "parent moved": panel.AnchoredPosition = new Vector2(0, 100); break;
            case "scale": panel.Node.LocalScale = new Vector3(2, 2, 1); break;
            case "shown": hidden.Node.SetActive(true); break;
            case "hidden": box.Node.SetActive(false); break;
            case "group alpha": panel.Node.GetComponent<UiGroup>()!.Alpha = 0.5f; break;
            case "graphic disabled": box.Enabled = false; break;
            case "destroyed": box.Node.DestroyImmediate(); break;
            case "added from outside": outside.SetParent(panel.Node); break;
            case "sibling order": box.Node.SetAsFirstSibling(); break;
            case "grid columns": layout.Columns = 2; break;
        }
        // Exactly one frame: an edit that showed a frame late would fail here.
        ui.Host.Frame();

        switch (edit)
        {
            case "text":
            case "font size":
                // Five digits instead of two make the text about 2.5 times as wide, and doubling
                // the font size makes it twice as wide, so a factor of 1.5 covers both cases.
                Assert.True(label.TextExtent.X > labelWidth * 1.5f, $"the label is {label.TextExtent.X} wide, was {labelWidth}");
                break;
            case "size": Assert.Equal(150f, box.Rect!.ScreenPoint(1, 0.5f).X - box.Rect.ScreenPoint(0, 0.5f).X, 2); break;
            case "position": AssertNear(boxAt + new Vector2(100, 0), box.Rect!.ScreenPoint(0.5f, 0.5f)); break;
            case "parent moved": AssertNear(boxAt + new Vector2(0, 100), box.Rect!.ScreenPoint(0.5f, 0.5f)); break;
            // The box sits 100 right of the panel's centre, and a scale of 2 makes that 200.
            case "scale": AssertNear(new Vector2(540 + 200, 960), box.Rect!.ScreenPoint(0.5f, 0.5f)); break;
            case "shown": Assert.Contains(hidden, canvas.Graphics); break;
            case "hidden":
            case "graphic disabled":
            case "destroyed":
                // An element that is hidden, disabled or destroyed must leave the canvas's list of
                // graphics, whichever way it went.
                Assert.DoesNotContain(box, canvas.Graphics);
                break;
            case "group alpha": Assert.Equal(0.5f, box.EffectiveAlpha, 3); break;
            case "added from outside": Assert.Contains(outsideImage, canvas.Graphics); break;
            case "sibling order": Assert.Same(box, canvas.Graphics[0]); break;
            case "grid columns": Assert.NotEqual(lastCell.Y, cells[2].ScreenPoint(0.5f, 0.5f).Y, 1); break;
        }
    }

    /// <summary>
    /// Compares by distance, so small rounding errors on both axes together must stay within the
    /// tolerance.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.05f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
