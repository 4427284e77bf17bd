/*
 * Builds small UI trees by hand and steps them at a fixed frame time, to check the count-down, the
 * opening animation, the clip player with its eases, and the scrolling grid. The count-down and
 * scroll tests get their stage from a Build method that returns it undisposed, so each test has to
 * hold it in a using variable; the other tests make their own. Time moves only when a test runs
 * frames or seconds on the stage, so an assert placed right after a call sees what that call did
 * by itself.
 */
using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.UI;
using Vortigo.UI;

namespace Vortigo.Tests.UI;

public class CountDownHelperTests
{
    /// <summary>
    /// None of the helper's fields are assigned here, although the tests read its label, image,
    /// circle and button. The helper has to fill them from the nodes below it, so the tree is
    /// complete before the helper is added.
    /// </summary>
    private static (UiStage ui, CountDownHelper helper) Build()
    {
        var ui = new UiStage(540, 960, frameTime: 0.01f);
        var screen = Ui.Rect(ui.Root, "UIDeadScreen", 0, 0, 1080, 1920);
        var layout = Ui.Rect(screen.Node, "UICountDown", 0, 0, 400, 300);
        var circle = Ui.Rect(layout.Node, "CountDownCircle", 0, 0, 150, 150);
        var fill = Ui.Image(circle.Node, "Circle", 0, 0, 150, 150, null, Color.White);
        fill.Type = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Radial360;
        Ui.Label(circle.Node, "TextCountDownNumber", 0, 0, 100, 100, "", 60, Color.White);
        Ui.Rect(layout.Node, "UIButtonContinue", 0, -120, 200, 80);
        var helper = layout.Node.AddComponent<CountDownHelper>();
        // One frame runs before the stage is handed over, so a test calls StartCount on a tree
        // that has already been updated once.
        ui.Host.Frame();
        return (ui, helper);
    }

    /// <summary>
    /// The label is the time left rounded to the nearest whole number, so it changes on the half
    /// seconds: at 0.45 s, 4.55 is left and reads 5; at 0.55 s, 4.45 is left and reads 4. Zero
    /// therefore stays up until about 5.5 s, and only then do the button and circle go. The samples
    /// keep at least 0.05 s, five frames, away from each change.
    /// </summary>
    [Fact]
    public void TheCountRunsFromFiveToZeroThenHidesTheButtonAndCircle()
    {
        var (ui, h) = Build();
        using var fixture = ui;
        h.StartCount();
        Assert.Equal("5", h.countDownText!.Text);
        Assert.Equal(1f, h.countDownImage!.FillAmount);

        // (seconds since the start, label, circle and button showing)
        var timeline = new (float t, string label, bool shown)[]
        {
            (0.10f, "5", true), (0.45f, "5", true), (0.55f, "4", true), (1.45f, "4", true), (1.55f, "3", true),
            (2.55f, "2", true), (3.55f, "1", true), (4.45f, "1", true), (4.55f, "0", true), (5.45f, "0", true), (5.60f, "0", false),
        };
        float elapsed = 0f;
        foreach (var (t, label, shown) in timeline)
        {
            // The table holds times since the start while Seconds advances by a duration, so only
            // the difference from the previous row is run.
            ui.Seconds(t - elapsed);
            elapsed = t;
            if (shown) Assert.Equal(label, h.countDownText.Text);  // once hidden, the label sits under the hidden circle
            Assert.Equal(shown, h.continueButtonObject!.ActiveSelf);
            Assert.Equal(shown, h.countDownCircleObject!.ActiveSelf);
            // Unlike the label, the ring runs down smoothly and is empty at 5 s: at 4.55 s it is
            // 0.45 / 5 = 0.09, and at 5.45 s the clamp holds it at 0 while the circle still shows.
            Assert.Equal(Math.Clamp((5f - t) / 5f, 0f, 1f), h.countDownImage.FillAmount, 2);
            Assert.Equal(shown, h.flagIsCounting);
        }
    }

    [Fact]
    public void StartingAgainWhileCountingRestartsFromFive()
    {
        var (ui, h) = Build();
        using var fixture = ui;
        h.StartCount();
        // 2.7 s are left, which rounds to 3.
        ui.Seconds(2.3f);
        Assert.Equal("3", h.countDownText!.Text);
        h.StartCount();
        Assert.Equal("5", h.countDownText.Text);
        Assert.Equal(1f, h.countDownImage!.FillAmount);
        ui.Seconds(5.3f);
        Assert.True(h.continueButtonObject!.ActiveSelf);  // 5.3 s after the restart, not 7.6 s after the first start
        ui.Seconds(0.4f);
        Assert.False(h.continueButtonObject.ActiveSelf);
    }

    [Fact]
    public void HidingTheScreenStopsTheCountUntilItIsStartedAgain()
    {
        var (ui, h) = Build();
        using var fixture = ui;
        h.StartCount();
        ui.Seconds(1.2f);
        Assert.Equal("4", h.countDownText!.Text);
        // The screen above the helper is hidden, not the helper's own node, so the count must also
        // stop when an ancestor goes inactive.
        h.Node.Parent!.SetActive(false);
        ui.Seconds(3f);
        Assert.False(h.flagIsCounting);
        h.Node.Parent.SetActive(true);
        // Showing the screen must not resume the count: with 3.8 s left at the hiding, three more
        // seconds would have brought the label to 1.
        ui.Seconds(3f);
        Assert.Equal("4", h.countDownText.Text);                 // the label keeps its last value
        Assert.True(h.continueButtonObject!.ActiveSelf);
        h.StartCount();
        // 4.4 s left rounds to 4, the same text as the frozen label, so the flag is what tells
        // that a count is running.
        ui.Seconds(0.6f);
        Assert.Equal("4", h.countDownText.Text);
        Assert.True(h.flagIsCounting);
    }
}

public class OpeningAnimationTests
{
    /// <summary>
    /// Each kind starts from its own scale: Scale from half size on both axes, ScaleX and ScaleY
    /// from zero on their own axis with the other left at 1.
    /// </summary>
    [Theory]
    [InlineData(UICommonAnimation.AnimationType.Scale, 0.5f, 0.5f)]
    [InlineData(UICommonAnimation.AnimationType.ScaleX, 0f, 1f)]
    [InlineData(UICommonAnimation.AnimationType.ScaleY, 1f, 0f)]
    public void OpeningOvershootsAndSettlesAndReplaysFromItsStartEachTimeItShows(UICommonAnimation.AnimationType kind, float startX, float startY)
    {
        using var ui = new UiStage(540, 960, frameTime: 0.01f);
        var window = Ui.Rect(ui.Root, "UIMessageWindow", 0, 0, 600, 400);
        // Hidden before the component is added, so the first pass of the loop is also the first
        // time the animation is shown.
        window.Node.SetActive(false);
        var root = Ui.Rect(window.Node, "Root", 0, 0, 600, 400);
        var anim = window.Node.AddComponent<UICommonAnimation>();
        anim.root = root.Node;
        anim.animationType = kind;
        // Each kind has its own delay. Setting all three alike lets one timing serve every row.
        anim.scaleDelaySec = anim.scaleXDelaySec = anim.scaleYDelaySec = 0.1f;

        for (int show = 0; show < 2; show++)
        {
            window.Node.SetActive(true);
            // No frame has run since the window was shown, so the start scale has to be set by the
            // activation itself; otherwise the window could be drawn at its old size first.
            Assert.Equal(startX, root.Node.LocalScale.X, 4);
            Assert.Equal(startY, root.Node.LocalScale.Y, 4);
            ui.Seconds(0.05f);                                // still waiting for the delay
            Assert.Equal(startX, root.Node.LocalScale.X, 4);
            float peak = 0f;
            // These 40 frames end 0.45 s after the show, which leaves 0.35 s after the delay for
            // the scale to settle at exactly 1.
            for (int i = 0; i < 40; i++)
            {
                ui.Host.Frame();
                var s = root.Node.LocalScale;
                // Only a moving axis can show the overshoot. ScaleY leaves X at 1, so Y is read
                // for it; X moves in the other two kinds.
                peak = Math.Max(peak, kind == UICommonAnimation.AnimationType.ScaleY ? s.Y : s.X);
            }
            // With out-back going about a tenth of the distance too far, a start at 0 peaks near
            // 1.10 and a start at 0.5 near 1.05, so one range covers both.
            Assert.InRange(peak, 1.02f, 1.12f);               // out-back overshoots a little
            Assert.Equal(Vector3.One, root.Node.LocalScale);
            if (show == 0)
            {
                // Hide mid-way through a second opening: the next show starts over.
                window.Node.SetActive(false);
                window.Node.SetActive(true);
                // 0.25 s is past the 0.1 s delay, so the window is hidden with its scale already
                // moving, and the second pass must not pick up from there.
                ui.Seconds(0.25f);
                window.Node.SetActive(false);
            }
        }
    }

    [Fact]
    public void OutBackStartsAtZeroEndsAtOneAndPeaksAboutTenPercentOver()
    {
        Assert.Equal(0f, UiEasing.Evaluate(UiEase.OutBack, 0f), 5);
        Assert.Equal(1f, UiEasing.Evaluate(UiEase.OutBack, 1f), 5);
        float peak = 0f;
        // Steps of a thousandth are fine enough to hit the top of the curve to three decimals,
        // because the curve is nearly flat there.
        for (int i = 0; i <= 1000; i++) peak = Math.Max(peak, UiEasing.Evaluate(UiEase.OutBack, i / 1000f));
        Assert.Equal(1.0999f, peak, 3);
        // An ease that missed 0 or 1 at its ends would make an animation start or stop away from
        // the values it was given.
        foreach (UiEase e in Enum.GetValues<UiEase>())
        {
            Assert.Equal(0f, UiEasing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, UiEasing.Evaluate(e, 1f), 4);
        }
    }
}

public class AnimatorTests
{
    [Fact]
    public void NamedStatesPlayTheirClipsAndRandomStartsSpreadCopies()
    {
        using var ui = new UiStage(540, 960, frameTime: 0.02f);
        var list = Ui.Rect(ui.Root, "UIOptionList", 0, 0, 200, 400);
        var animator = list.Node.AddComponent<UiAnimator>();
        // The default state plays without being asked. Half a second outlasts its 0.2 s, and the
        // scale then stays at the clip's end value of 0.
        animator.AddState(new UiClip("CloseOptionListNoAD", 0.2f).Add("", UiAnimProperty.ScaleY, 0f, 0.2f, new Vector4(1f), new Vector4(0f)), isDefault: true);
        animator.AddState(new UiClip("OpenOptionListNoAD", 0.3f).Add("", UiAnimProperty.ScaleY, 0f, 0.3f, new Vector4(0f), new Vector4(1f), UiEase.OutBack));
        ui.Seconds(0.5f);
        Assert.Equal(0f, list.Node.LocalScale.Y, 4);

        animator.Play("OpenOptionListNoAD");
        Assert.Equal("OpenOptionListNoAD", animator.CurrentState);
        ui.Seconds(0.5f);
        Assert.Equal(1f, list.Node.LocalScale.Y, 4);
        // 0.5 s of a 0.3 s clip would be about 1.67 if time ran on; a clip that does not loop
        // stops at 1.
        Assert.Equal(1f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);

        animator.Enabled = false;                        // a disabled player stands still
        animator.Play("CloseOptionListNoAD", 0, 0.5f);
        // Read after Play, so the check holds whether or not Play itself poses the node. It only
        // demands that the next 0.3 s, longer than the whole clip, change nothing.
        float frozen = list.Node.LocalScale.Y;
        ui.Seconds(0.3f);
        Assert.Equal(frozen, list.Node.LocalScale.Y, 4);

        var starts = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            var coin = Ui.Rect(ui.Root, "Coin" + i, 0, 0, 50, 50);
            coin.Node.AddComponent<UiAnimator>().AddState(new UiClip("Bob", 1f, loop: true).Move("", 0f, 1f, Vector2.Zero, new Vector2(0, 10)));
            coin.Node.AddComponent<RandomStartAnimation>();
            starts.Add(0);
        }
        // The one frame moves each coin on by the same 0.02 of its one-second loop, so differences
        // between them can come only from the random starts.
        ui.Host.Frame();
        for (int i = 0; i < 4; i++)
            starts[i] = ui.Root.Find("Coin" + i)!.GetComponent<UiAnimator>()!.GetCurrentStateInfo(0).NormalizedTime;
        Assert.All(starts, s => Assert.InRange(s, 0f, 1f));
        // Three different values out of four are enough, so one chance match does not fail the
        // test.
        Assert.True(starts.Distinct().Count() >= 3, string.Join(", ", starts));
    }
}

public class ScrollViewTests
{
    /// <summary>
    /// The content hangs from the viewport's top edge by its own top, so AnchoredPosition.Y is 0 at
    /// the top of the list and grows as it scrolls down. Thirty cells in three columns make ten
    /// rows, 1980 units high in a viewport of 800, which leaves 1180 to scroll.
    /// </summary>
    private static (UiStage ui, UiScrollView sv, UiRect content) Build()
    {
        var ui = new UiStage(1080, 1920, frameTime: 1f / 60f);
        var view = Ui.Rect(ui.Root, "Viewport", 0, 0, 600, 800);
        view.Node.AddComponent<GraphicCast>();
        view.Node.AddComponent<UiRectMask>();
        var sv = view.Node.AddComponent<UiScrollView>();
        var content = Ui.Rect(view.Node, "Content", 0, 0, 600, 100, 0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        var grid = content.Node.AddComponent<UiGridLayout>();
        grid.CellSize = new Vector2(180, 180);
        grid.Spacing = new Vector2(20, 20);
        grid.Columns = 3;
        for (int i = 0; i < 30; i++) Ui.Rect(content.Node, "Cell" + i, 0, 0, 10, 10);
        sv.Content = content;
        // The cells are created at 10 by 10 and the content at 100 high; the grid needs frames to
        // replace those sizes before a test measures or drags.
        ui.Host.Frames(2);
        return (ui, sv, content);
    }

    [Fact]
    public void TheGridPlacesCellsInRowsAndSizesTheContent()
    {
        var (ui, _, content) = Build();
        using var fixture = ui;
        Assert.Equal(10 * 180 + 9 * 20, content.Height, 2);
        var first = content.Node.Find("Cell0")!.RectOf();
        var fourth = content.Node.Find("Cell3")!.RectOf();
        // Cell3 opens the second row, so it shares Cell0's column and lies one pitch lower, 180 +
        // 20 = 200. Screen Y grows upwards here, hence first minus fourth.
        Assert.Equal(first.ScreenPoint(0.5f, 0.5f).X, fourth.ScreenPoint(0.5f, 0.5f).X, 2);
        Assert.Equal(200f, first.ScreenPoint(0.5f, 0.5f).Y - fourth.ScreenPoint(0.5f, 0.5f).Y, 2);
        Assert.Equal(new Vector2(180, 180), first.Size);
    }

    [Fact]
    public void AFlickGlidesOnSlowsDownAndStaysInRange()
    {
        var (ui, sv, content) = Build();
        using var fixture = ui;
        Assert.Equal(1f, sv.NormalizedPosition, 3);
        var p = ui.ScreenOf(new Vector2(0, -200));
        ui.Host.Input.PointerDown(p);
        ui.Host.Frame();
        // Moving 40 pixels per frame at 60 frames a second is about 2400 a second, far above the
        // 500 asked for after the release.
        for (int i = 1; i <= 6; i++) { ui.Host.Input.PointerMove(p + new Vector2(0, 40 * i)); ui.Host.Frame(); }
        ui.Host.Input.PointerUp();
        ui.Host.Frame();
        Assert.True(sv.Velocity > 500f, $"velocity {sv.Velocity}");
        float atRelease = content.AnchoredPosition.Y;
        ui.Seconds(0.3f);
        Assert.True(content.AnchoredPosition.Y > atRelease + 50f);    // inertia carries it on
        float mid = sv.Velocity;
        ui.Seconds(6f);
        Assert.True(Math.Abs(sv.Velocity) < Math.Abs(mid));
        Assert.InRange(sv.NormalizedPosition, 0f, 1f);
        Assert.True(sv.NormalizedPosition < 0.95f);
    }

    [Fact]
    public void DraggingPastTheTopSpringsBack()
    {
        var (ui, sv, content) = Build();
        using var fixture = ui;
        var p = ui.ScreenOf(new Vector2(0, 0));
        ui.Host.Input.PointerDown(p);
        ui.Host.Frame();
        // The pointer goes 300 pixels down from the top of the list, but the content need only
        // follow by 20, since a view may give way less than the finger moves.
        for (int i = 1; i <= 5; i++) { ui.Host.Input.PointerMove(p - new Vector2(0, 60 * i)); ui.Host.Frame(); }
        Assert.True(content.AnchoredPosition.Y < -20f);
        ui.Host.Input.PointerUp();
        ui.Seconds(1f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, sv.NormalizedPosition, 3);
    }

    [Fact]
    public void ADragThatStartsOnAButtonInTheListScrollsInsteadOfClicking()
    {
        var (ui, sv, content) = Build();
        using var fixture = ui;
        var cell = content.Node.Find("Cell4")!;
        cell.AddComponent<UiImage>();
        var b = cell.AddComponent<UiButton>();
        int clicks = 0, releases = 0;
        b.Clicked += () => clicks++;
        b.Released += () => releases++;
        ui.Host.Frame();
        var p = cell.RectOf().ScreenPoint(0.5f, 0.5f);
        ui.Host.Input.PointerDown(p);
        ui.Host.Frame();
        for (int i = 1; i <= 4; i++) { ui.Host.Input.PointerMove(p + new Vector2(0, 30 * i)); ui.Host.Frame(); }
        ui.Host.Input.PointerUp();
        ui.Host.Frame();
        Assert.Equal(0, clicks);
        // The press still gets its release although no click follows, so a button that reacts to
        // being pressed can return to rest.
        Assert.Equal(1, releases);
        Assert.True(content.AnchoredPosition.Y > 50f);

        sv.NormalizedPosition = 1f;
        ui.Host.Frame();
        // The cell moved with the scrolling, so its point is worked out anew. This tap shows that
        // the earlier drag did not leave the button dead.
        ui.Tap(cell.RectOf().ScreenPoint(0.5f, 0.5f));
        Assert.Equal(1, clicks);
    }
}
