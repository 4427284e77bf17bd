using System.Numerics;
using Vortigo.Engine.Input;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.Tests.Engine.UI;

public class UiFocusTests
{
    private static UiButton Button(Node parent, string name, float x, float y, List<string>? clicks = null, float w = 240, float h = 110)
    {
        var img = Ui.Image(parent, name, x, y, w, h, UiSprite.White, Color.White);
        var b = img.Node.AddComponent<UiButton>();
        if (clicks != null) b.Clicked += () => clicks.Add(name);
        return b;
    }

    /// <summary>A window: a full-screen dim backdrop that swallows taps, and its panel.</summary>
    private static Node Window(Node parent, string name)
    {
        var w = Ui.Fill(parent, name).Node;
        w.AddComponent<UiImage>().Color = new Color(0, 0, 0, 0.5f);
        return w;
    }

    private static UiFocusNavigator Focus(UiStage ui) => ui.System.Focus;

    /// <summary>Frames enough for the focus to catch up while no key is used.</summary>
    private static void Settle(UiStage ui) => ui.Host.Frames(UiFocusNavigator.IdleRefreshFrames);

    private static void Press(UiStage ui, Key key)
    {
        ui.Host.Input.PressKey(key);
        ui.Host.Frame();
    }

    [Fact]
    public void FocusStartsOnTheMainButtonAndTheKeysMoveItByWhatLiesOnScreen()
    {
        using var ui = new UiStage();
        var clicks = new List<string>();
        var top = Button(ui.Root, "Top", 0, 400, clicks);
        var play = Button(ui.Root, "Play", 0, 0, clicks);
        play.IsMain = true;
        var left = Button(ui.Root, "Left", -330, -300, clicks);
        var right = Button(ui.Root, "Right", 330, -300, clicks);
        Settle(ui);
        Assert.Same(play, Focus(ui).Current);
        Assert.False(Focus(ui).RingVisible);

        Press(ui, Key.Down);                // the first press only shows the ring
        Assert.Same(play, Focus(ui).Current);
        Assert.True(Focus(ui).RingVisible);

        Press(ui, Key.Up);
        Assert.Same(top, Focus(ui).Current);
        Press(ui, Key.Up);                  // nothing further up: the focus stays
        Assert.Same(top, Focus(ui).Current);
        Press(ui, Key.S);
        Press(ui, Key.S);
        Assert.Contains(Focus(ui).Current, new Component[] { left, right });
        Press(ui, Key.Right);
        Assert.Same(right, Focus(ui).Current);
        Press(ui, Key.A);
        Assert.Same(left, Focus(ui).Current);

        // Tab goes in reading order and wraps round; Shift+Tab goes back.
        Press(ui, Key.Tab);
        Assert.Same(right, Focus(ui).Current);
        Press(ui, Key.Tab);
        Assert.Same(top, Focus(ui).Current);
        ui.Host.Input.HoldKey(Key.LeftShift, true);
        Press(ui, Key.Tab);
        ui.Host.Input.HoldKey(Key.LeftShift, false);
        Assert.Same(right, Focus(ui).Current);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void AKeyPressesTheFocusedButtonLikeATapAndClicksOnItsRelease(Key key)
    {
        using var ui = new UiStage();
        var events = new List<string>();
        var ok = Button(ui.Root, "OK", 0, 0);
        ok.IsMain = true;
        ok.PressedScale = 0.9f;
        ok.Pressed += () => events.Add("press");
        ok.Released += () => events.Add("release");
        ok.Clicked += () => events.Add("click");
        ui.Host.Frame();

        ui.Host.Input.HoldKey(key, true);
        ui.Host.Input.PressKey(key);
        ui.Host.Frame();
        Assert.Equal(new[] { "press" }, events);
        Assert.Equal(0.9f, ok.Node.LocalScale.X, 4); // the pressed look, as under a finger
        ui.Host.Frame();
        Assert.Equal(new[] { "press" }, events);       // still held
        ui.Host.Input.HoldKey(key, false);
        ui.Host.Frame();
        Assert.Equal(new[] { "press", "release", "click" }, events);
        Assert.Equal(1f, ok.Node.LocalScale.X, 4);
    }

    [Fact]
    public void AltAndEnterIsNotAPress()
    {
        using var ui = new UiStage();
        var clicks = new List<string>();
        Button(ui.Root, "OK", 0, 0, clicks).IsMain = true;
        ui.Host.Frame();
        ui.Host.Input.HoldKey(Key.LeftAlt, true);
        Press(ui, Key.Enter);
        ui.Host.Frame();
        Assert.Empty(clicks);
    }

    [Fact]
    public void AWindowTakesTheFocusHidesWhatLiesUnderItAndGivesItBackWhenItCloses()
    {
        using var ui = new UiStage();
        var clicks = new List<string>();
        var play = Button(ui.Root, "Play", 0, 0, clicks);
        play.IsMain = true;
        var other = Button(ui.Root, "Other", 0, -400, clicks);
        var window = Window(ui.Root, "Message");
        var no = Button(window, "No", -200, 0, clicks);
        var yes = Button(window, "Yes", 200, 0, clicks);
        yes.IsMain = true;
        window.SetActive(false);
        ui.Host.Frame();
        Focus(ui).SetFocus(other);

        window.SetActive(true);
        Settle(ui);
        Assert.Same(yes, Focus(ui).Current);
        Assert.Equal(new Component[] { no, yes }, Focus(ui).Focusable); // the screen under the backdrop is out of reach
        Press(ui, Key.Down);
        Press(ui, Key.Down);
        Assert.Same(yes, Focus(ui).Current);
        Press(ui, Key.Left);
        Assert.Same(no, Focus(ui).Current);

        window.SetActive(false);
        Settle(ui);
        Assert.Same(play, Focus(ui).Current);
    }

    [Fact]
    public void AKeyPressedAsAWindowOpensGoesToTheWindow()
    {
        using var ui = new UiStage();
        var clicks = new List<string>();
        Button(ui.Root, "Play", 0, 0, clicks).IsMain = true;
        var window = Window(ui.Root, "Message");
        Button(window, "OK", 0, 0, clicks).IsMain = true;
        window.SetActive(false);
        Settle(ui);
        window.SetActive(true);
        ui.Host.Input.PressKey(Key.Enter); // in the very frame the window shows
        ui.Host.Frames(2);
        Assert.Equal(new[] { "OK" }, clicks);
    }

    [Fact]
    public void SwitchedOffSkippedAndGroupedOffControlsArePassedOver()
    {
        using var ui = new UiStage();
        var a = Button(ui.Root, "A", 0, 300);
        var off = Button(ui.Root, "Off", 0, 150);
        off.Interactable = false;
        var pause = Button(ui.Root, "Pause", 0, 0);
        pause.Node.AddComponent<UiFocusSkip>();
        var group = Ui.Rect(ui.Root, "Group", 0, -150, 300, 120).Node;
        group.AddComponent<UiGroup>().Interactable = false;
        Button(group, "InGroup", 0, 0);
        var b = Button(ui.Root, "B", 0, -300);
        Settle(ui);
        Assert.Equal(new Component[] { a, b }, Focus(ui).Focusable);
        Assert.Same(a, Focus(ui).Current); // no main button: the first in reading order
        Press(ui, Key.Down);
        Press(ui, Key.Down);
        Assert.Same(b, Focus(ui).Current);
    }

    [Fact]
    public void TheRingSitsOnTheFocusedControlAndAPointerPressHidesIt()
    {
        using var ui = new UiStage();
        var ok = Button(ui.Root, "OK", 100, -200);
        ok.IsMain = true;
        ui.Host.Frame();
        Press(ui, Key.Tab);
        ui.Host.Frame();
        var ringCanvas = Focus(ui).RingCanvas!;
        var ring = ringCanvas.Node.Find("Ring")!;
        Assert.True(ring.Showing);
        ui.System.Layout(ui.Host.Input.ScreenWidth, ui.Host.Input.ScreenHeight);
        var (rmin, rmax) = ring.RectOf().ScreenBounds();
        var (bmin, bmax) = ok.Node.RectOf().ScreenBounds();
        Assert.Equal((bmin + bmax) / 2f, (rmin + rmax) / 2f);
        Assert.True(rmin.X < bmin.X && rmax.X > bmax.X && rmin.Y < bmin.Y && rmax.Y > bmax.Y, "the ring goes round the button");
        Assert.Null(ui.System.Raycast(new Vector2(rmin.X + 1, (rmin.Y + rmax.Y) / 2f))); // and takes no taps

        ui.Tap(ui.ScreenOf(new Vector2(-400, 800)));
        ui.System.Layout(ui.Host.Input.ScreenWidth, ui.Host.Input.ScreenHeight);
        Assert.False(ring.Showing);
    }

    [Fact]
    public void MovingThroughAListScrollsTheFocusedItemIntoView()
    {
        using var ui = new UiStage();
        var scroll = Ui.Rect(ui.Root, "List", 0, 0, 600, 600);
        var view = scroll.Node.AddComponent<UiScrollView>();
        var viewport = Ui.Fill(scroll.Node, "Viewport");
        viewport.Node.AddComponent<UiRectMask>();
        viewport.Node.AddComponent<UiImage>().Color = new Color(1, 1, 1, 0.2f); // the list takes drags
        var content = Ui.Rect(viewport.Node, "Content", 0, 0, 600, 600, 0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        var grid = content.Node.AddComponent<UiGridLayout>();
        grid.Columns = 1;
        grid.CellSize = new Vector2(500, 180);
        view.Content = content;
        view.Viewport = viewport;
        var items = new List<UiButton>();
        for (int i = 0; i < 8; i++) items.Add(Button(content.Node, "Item" + i, 0, 0));
        ui.Host.Frame();
        ui.Host.Frame();
        Focus(ui).SetFocus(items[0]);
        Press(ui, Key.Down);  // shows the ring
        for (int i = 1; i < 8; i++)
        {
            Press(ui, Key.Down);
            Assert.Same(items[i], Focus(ui).Current);
        }
        ui.Host.Frame();
        var (vmin, vmax) = viewport.ScreenBounds();
        var (imin, imax) = items[7].Node.RectOf().ScreenBounds();
        Assert.True(imin.Y >= vmin.Y - 0.5f && imax.Y <= vmax.Y + 0.5f, "the last item shows whole in the list");
        Assert.Equal(0f, view.NormalizedPosition, 3);
    }

    [Fact]
    public void AFocusedSliderTakesLeftAndRightAndPassesUpAndDownOn()
    {
        using var ui = new UiStage();
        var track = Ui.Image(ui.Root, "Volume", 0, 0, 600, 60, UiSprite.White, Color.White);
        var slider = track.Node.AddComponent<UiSlider>();
        slider.IsMain = true;
        slider.Value = 0.5f;
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;
        var below = Button(ui.Root, "Below", 0, -300);
        ui.Host.Frame();
        Press(ui, Key.Right);    // shows the ring
        Press(ui, Key.Right);
        Press(ui, Key.Right);
        Assert.Equal(0.7f, slider.Value, 4);
        for (int i = 0; i < 12; i++) Press(ui, Key.Left);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(new[] { 0.6f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0f }, changes.Select(v => MathF.Round(v, 3)));
        Press(ui, Key.Down);
        Assert.Same(below, Focus(ui).Current);

        // The pointer sets the value where it presses.
        ui.Tap(ui.ScreenOf(new Vector2(150, 0)));
        Assert.Equal(0.75f, slider.Value, 2);
    }

    [Fact]
    public void AHeldArrowRepeatsAfterAPause()
    {
        using var ui = new UiStage();
        var buttons = new List<UiButton>();
        for (int i = 0; i < 6; i++) buttons.Add(Button(ui.Root, "B" + i, 0, 700 - i * 260, h: 100));
        ui.Host.Frame();
        Press(ui, Key.Down); // shows the ring on the first
        ui.Host.Input.HoldKey(Key.Down, true);
        Press(ui, Key.Down);
        Assert.Same(buttons[1], Focus(ui).Current);
        ui.Host.RunSeconds(UiFocusNavigator.RepeatDelay - 0.05f);
        Assert.Same(buttons[1], Focus(ui).Current);
        ui.Host.RunSeconds(0.05f + UiFocusNavigator.RepeatEvery * 2f + 0.01f);
        Assert.Same(buttons[4], Focus(ui).Current);
        ui.Host.Input.HoldKey(Key.Down, false);
        ui.Host.RunSeconds(0.5f);
        Assert.Same(buttons[4], Focus(ui).Current);
    }

    [Fact]
    public void AGamepadMovesWithItsDPadAndAFlickOfTheStickAndPressesWithA()
    {
        using var ui = new UiStage();
        var clicks = new List<string>();
        var play = Button(ui.Root, "Play", 0, 0, clicks);
        play.IsMain = true;
        Button(ui.Root, "Down", 0, -300, clicks);
        Button(ui.Root, "Further", 0, -600, clicks);
        ui.Host.Frame();
        ui.Host.Input.PressPad(PadButton.Down);
        ui.Host.Frame(); // shows the ring
        ui.Host.Input.PressPad(PadButton.Down);
        ui.Host.Frame();
        Assert.Equal("Down", Focus(ui).Current!.Node.Name);

        // A flick counts once, however long it is held; back to the middle, and it counts again.
        ui.Host.Input.TiltStick(new Vector2(0f, 1f));
        ui.Host.Frames(5);
        Assert.Equal("Play", Focus(ui).Current!.Node.Name);
        ui.Host.Input.TiltStick(Vector2.Zero);
        ui.Host.Frame();
        ui.Host.Input.TiltStick(new Vector2(0.1f, -0.9f));
        ui.Host.Frame();
        Assert.Equal("Down", Focus(ui).Current!.Node.Name);
        ui.Host.Input.TiltStick(Vector2.Zero);

        ui.Host.Input.PressPad(PadButton.A);
        ui.Host.Frame();
        ui.Host.Frame();
        Assert.Equal(new[] { "Down" }, clicks);
    }
}
