/*
 * Checks which element receives a press, when a press counts as a click, and when the rest of the
 * game learns that the UI holds the pointer. Most tests place buttons on a UiStage, send taps,
 * mouse moves or touches through the host's input, and compare the events noted by a Recorder with
 * the expected order. Input takes effect in a host frame, so a test that sends raw input runs a
 * frame before it checks. The last test uses a plain scene to control the order in which
 * components update.
 */
using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.UI;

namespace Vortigo.Tests.Engine.UI;

public class UiPointerRoutingTests
{
    /// <summary>
    /// Keeps the events of all watched buttons in one list, so a test can check their order and
    /// also that no other button reacted.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();
        public UiButton Watch(UiButton b, string name)
        {
            b.Pressed += () => Events.Add(name + ".press");
            b.Released += () => Events.Add(name + ".release");
            b.Clicked += () => Events.Add(name + ".click");
            return b;
        }
    }

    /// <summary>
    /// The button sits on the same node as its image, and by default it is the image's area that
    /// takes the touches.
    /// </summary>
    private static UiButton Button(Node parent, string name, float x, float y, float w = 200, float h = 100)
    {
        var img = Ui.Image(parent, name, x, y, w, h, UiSprite.White, Color.White);
        return img.Node.AddComponent<UiButton>();
    }

    [Fact]
    public void OnlyTheTopmostShowingElementGetsTheTap()
    {
        using var ui = new UiStage();
        var rec = new Recorder();
        var below = rec.Watch(Button(ui.Root, "Below", 0, 0), "below");
        var above = rec.Watch(Button(ui.Root, "Above", 50, 0), "above");
        ui.Host.Frame();

        // Below covers x from -100 to 100 and Above from -50 to 150. Above was added later, so it
        // lies on top at x = 20, while -80 reaches only Below.
        ui.Tap(ui.ScreenOf(new Vector2(20, 0)));   // where both overlap
        Assert.Equal(new[] { "above.press", "above.release", "above.click" }, rec.Events);

        rec.Events.Clear();
        ui.Tap(ui.ScreenOf(new Vector2(-80, 0)));  // only the lower one
        Assert.Equal(new[] { "below.press", "below.release", "below.click" }, rec.Events);

        rec.Events.Clear();
        above.Node.SetActive(false);
        // The hidden button has to be out of the layout before the next tap is routed.
        ui.Host.Frame();
        ui.Tap(ui.ScreenOf(new Vector2(20, 0)));
        Assert.Equal(new[] { "below.press", "below.release", "below.click" }, rec.Events);

        rec.Events.Clear();
        below.Node.Parent!.SetActive(false);       // the whole layer hidden
        ui.Host.Frame();
        ui.Tap(ui.ScreenOf(new Vector2(20, 0)));
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void AHitAreaTakesTouchesForItsButtonAndCanBeSwitchedOff()
    {
        using var ui = new UiStage();
        var rec = new Recorder();
        var button = rec.Watch(Button(ui.Root, "ButtonVibrationOn", 0, 0), "vib");
        // With the image no longer a target, only the collider can catch a touch, and its events
        // must reach the button on the parent node.
        button.Node.GetComponent<UiImage>()!.RaycastTarget = false;
        var collider = Ui.Rect(button.Node, "Collider", 0, 0, 300, 160).Node.AddComponent<GraphicCast>();
        ui.Host.Frame();

        // The image reaches 100 to the side and 50 up, the collider 150 and 80, so (130, 60) lies
        // in the collider only.
        ui.Tap(ui.ScreenOf(new Vector2(130, 60)));  // outside the image, inside the larger hit area
        Assert.Equal(new[] { "vib.press", "vib.release", "vib.click" }, rec.Events);
        Assert.False(collider.HasMesh);

        rec.Events.Clear();
        collider.Enabled = false;
        ui.Host.Frame();
        // The button's own centre is dead now too, because its image was switched off as a target
        // above.
        ui.Tap(ui.ScreenOf(new Vector2(0, 0)));
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void APressThatEndsOffTheButtonIsNoClick()
    {
        using var ui = new UiStage();
        var rec = new Recorder();
        var b = rec.Watch(Button(ui.Root, "Button", 0, 0), "b");
        b.PressedScale = 0.9f;
        ui.Host.Frame();

        ui.Host.Input.PointerDown(ui.ScreenOf(Vector2.Zero));
        ui.Host.Frame();
        Assert.True(b.IsPressed);
        // The pressed scale is on the node during the press and must be gone after the release,
        // even when no click follows.
        Assert.Equal(0.9f, b.Node.LocalScale.X, 4);
        // Moves well off the button while it is still held, so the release happens over empty
        // space.
        ui.Host.Input.PointerMove(ui.ScreenOf(new Vector2(400, 300)));
        ui.Host.Frame();
        ui.Host.Input.PointerUp();
        ui.Host.Frame();

        // The button still hears of the release, so whoever reacted to the press can undo it, but
        // there is no click.
        Assert.Equal(new[] { "b.press", "b.release" }, rec.Events);
        Assert.Equal(1f, b.Node.LocalScale.X, 4);
    }

    [Fact]
    public void ANonInteractableButtonDoesNotReact()
    {
        using var ui = new UiStage();
        var rec = new Recorder();
        var b = rec.Watch(Button(ui.Root, "Button", 0, 0), "b");
        b.Interactable = false;
        var under = rec.Watch(Button(ui.Root, "Under", 0, -300), "under");
        ui.Host.Frame();
        ui.Tap(ui.ScreenOf(Vector2.Zero));
        Assert.Empty(rec.Events);

        // A group that switches interaction off blocks the button inside it, too.
        b.Interactable = true;
        // The group is on the root, above the button, so it blocks the button although the
        // button's own flag is on again.
        ui.Root.AddComponent<UiGroup>().Interactable = false;
        ui.Tap(ui.ScreenOf(Vector2.Zero));
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void ATouchScreenFingerIsRoutedLikeTheMouse()
    {
        using var ui = new UiStage();
        var rec = new Recorder();
        rec.Watch(Button(ui.Root, "Button", 0, 0), "b");
        ui.Host.Frame();
        // The finger's id is 3, so routing must not depend on the first finger being number 0.
        ui.Host.Input.SetTouch(3, ui.ScreenOf(Vector2.Zero));
        ui.Host.Frame();
        Assert.True(ui.System.Pointer.PointerCapturedByUi);
        ui.Host.Input.ReleaseTouch(3);
        ui.Host.Frame();
        ui.Host.Frame();
        Assert.Equal(new[] { "b.press", "b.release", "b.click" }, rec.Events);
        Assert.False(ui.System.Pointer.PointerCapturedByUi);
    }

    /// <summary>Gameplay that asks the UI in its Update, as the ball asks whether a touch is the menu's.</summary>
    private sealed class UiProbe : Component
    {
        /// <summary>
        /// One entry per Update, holding what the UI reported at that very moment and not at the
        /// end of the frame.
        /// </summary>
        public readonly List<(bool captured, int width)> Seen = new();
        protected override void Update()
        {
            var ui = Scene.Feature<UiSystem>();
            Seen.Add((ui.Pointer.PointerCapturedByUi, ui.Canvases[0].ScreenWidth));
        }
    }

    [Fact]
    public void AComponentUpdatedBeforeTheCanvasSeesThisFramesPointerAndLayout()
    {
        using var test = TestEngines.Create();
        var (engine, host) = test;
        host.Input.ScreenWidth = 540;
        host.Input.ScreenHeight = 960;
        engine.Scenes.Register("Probe", _ => { });
        var scene = engine.Scenes.LoadScene("Probe")!;
        // Made first, so it updates before anything the canvas owns.
        var probe = scene.CreateNode("Gameplay").AddComponent<UiProbe>();
        // Created after the probe, so the probe updates first. The UI therefore has to route input
        // and lay out before any component updates.
        var canvas = Ui.Canvas(scene);
        Button(canvas.Node, "Button", 0, 0);
        host.Frame();

        var centre = new Vector2(270, 480);
        host.Input.PointerDown(centre);
        host.Frame();
        // The last entry comes from the same frame as the press. A false here would let the game
        // act on a touch that belongs to a button.
        Assert.Equal((true, 540), probe.Seen[^1]);

        host.Input.PointerUp();
        // The release and the new width arrive in one frame, and the probe must see both in that
        // frame.
        host.Input.ScreenWidth = 600;
        host.Frame();
        Assert.Equal((false, 600), probe.Seen[^1]);
    }
}
