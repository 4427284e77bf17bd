/*
 * Builds the screen shown after a death as one dimmed layer holding three alternative layouts. The
 * layer and the layouts are created inactive, so showing the screen takes two steps: activate the
 * layer, then the layout that is wanted. Build hands the layer to the UI controller and registers
 * each layout's main button by its path, which ties the node names here to those paths.
 */
using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>The dead screen and its three layouts: retry, the continue count-down, and the one-time power-up hint.</summary>
public static class DeadScreenLayer
{
    public static void Build(Node root, UIController ui)
    {
        var dead = LayerKit.Layer(root, "UIDeadScreen", active: false);
        ui.UIDeadScreen = dead;
        // The dimming image sits on the layer's own node, so it is shared by the three layouts and
        // appears with the layer.
        var dim = dead.AddComponent<UiImage>();
        dim.Sprite = UiSprite.White;
        dim.Color = new Color(0.07f, 0.09f, 0.2f, 0.45f);

        BuildRetry(dead);
        BuildCountDown(dead);
        BuildTryPowerUp(dead);
        // Registered after the layouts are built, since each path names nodes that those calls
        // create; renaming a layout or button means changing its path here as well.
        Ui.MainButton(dead, "UIRetry/UIButtonRetryStage");
        Ui.MainButton(dead, "UICountDown/UIButtonContinue");
        Ui.MainButton(dead, "UITryPowerUp/UIButtonPowerUp");
    }

    private static void BuildRetry(Node dead)
    {
        var layout = LayerKit.Box(dead, "UIRetry", 0f, 0f, 1080f, 1200f, active: false);
        var title = LayerKit.Title(layout, "TextStageCompleted", 0f, 300f, 900f, 150f, 110f, Color.Hex("#FFE45C"));
        title.OutlineColor = Color.Hex("#8A3A00");
        LayerKit.Opening(layout, title.Node);
        var retry = LayerKit.Pill(layout, "UIButtonRetryStage", 0f, -330f, 560f, 160f, UiKit.Green, "TextRetry", 70f);
        LayerKit.Icon(retry.Node, "Icon", -210f, 6f, 90f, ScreenArt.Get().Retry);
        // Moves the label right of centre to make room for the icon: the icon is 90 wide at -210,
        // so it covers -255 to -165 on a pill whose left edge is at -280.
        retry.Node.Find("TextRetry")!.RectOf().AnchoredPosition = new Vector2(40f, 6f);
    }

    private static void BuildCountDown(Node dead)
    {
        var art = UiArt.Get();
        var screen = ScreenArt.Get();
        var layout = LayerKit.Box(dead, "UICountDown", 0f, 0f, 1080f, 1200f, active: false);

        var title = LayerKit.Title(layout, "TextContinueTitle", 0f, 470f, 900f, 140f, 100f, Color.Hex("#FFE45C"));
        title.OutlineColor = Color.Hex("#8A3A00");
        var circle = LayerKit.Box(layout, "CountDownCircle", 0f, 170f, 400f, 400f);
        LayerKit.Image(circle, "Back", 0f, 0f, 380f, 380f, art.Circle, Color.Hex("#FFFFFFE8"));
        var ring = LayerKit.Image(circle, "Circle", 0f, 0f, 380f, 380f, art.Ring, UiKit.Pink);
        // A radial fill lets the ring show the time left as a share of the full circle; it starts
        // full at 1.
        ring.Type = UiImageType.Filled;
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillAmount = 1f;
        var number = LayerKit.Title(circle, "TextCountDownNumber", 0f, 10f, 260f, 220f, 200f, UiKit.Ink);
        number.OutlineColor = Color.White;
        LayerKit.Opening(circle, circle);
        // One beat a second: up to 1.06 in 0.15 s, back to 1 by 0.75 s, then a rest of 0.25 s. It
        // scales the number's node and not the circle's, so it does not write to the node that the
        // circle's opening animates.
        number.Node.AddComponent<UiAnimator>().AddState(new UiClip("Beat", 1f, loop: true)
            .Scale("", 0f, 0.15f, 1f, 1.06f, UiEase.OutQuad)
            .Scale("", 0.15f, 0.6f, 1.06f, 1f, UiEase.InOutSine));

        var cont = LayerKit.Pill(layout, "UIButtonContinue", 0f, -190f, 600f, 170f, UiKit.Green, "TextContinue", 72f);
        LayerKit.Icon(cont.Node, "IconVideo", -225f, 6f, 100f, screen.VideoBadge);
        cont.Node.Find("TextContinue")!.RectOf().AnchoredPosition = new Vector2(45f, 6f);
        LayerKit.Opening(cont.Node, cont.Node, delay: 0.1f);

        // Starts hidden even when the layout is shown, so declining has to be switched on
        // separately.
        var noThanks = LayerKit.Pill(layout, "UIButtonNoThanks", 0f, -400f, 420f, 110f, Color.Hex("#8C96B4"), "TextNoThanks", 46f, active: false);
        LayerKit.Opening(noThanks.Node, noThanks.Node).scaleStartingSize = new Vector3(0.6f, 0.6f, 1f);

        layout.AddComponent<CountDownHelper>();
    }

    private static void BuildTryPowerUp(Node dead)
    {
        var art = UiArt.Get();
        var layout = LayerKit.Box(dead, "UITryPowerUp", 0f, 0f, 1080f, 1200f, active: false);
        var title = LayerKit.Title(layout, "TextPowerUpTitle", 0f, 330f, 900f, 140f, 96f, Color.Hex("#FFE45C"));
        title.OutlineColor = Color.Hex("#8A3A00");
        var icon = LayerKit.Icon(layout, "IconForce", 0f, 60f, 300f, art.Force);
        // The second half ends at 0.94, where the first begins, so the loop has no jump.
        icon.Node.AddComponent<UiAnimator>().AddState(new UiClip("Glow", 1.2f, loop: true)
            .Scale("", 0f, 0.6f, 0.94f, 1.06f, UiEase.InOutSine)
            .Scale("", 0.6f, 0.6f, 1.06f, 0.94f, UiEase.InOutSine));
        var b = LayerKit.Pill(layout, "UIButtonPowerUp", 0f, -260f, 600f, 170f, UiKit.Orange, "TextPowerUp", 70f);
        // The delay staggers the button's opening against that of the whole layout.
        LayerKit.Opening(b.Node, b.Node, delay: 0.15f);
        var tutorialIcon = LayerKit.Icon(b.Node, "Arrow", 0f, 150f, 90f, ScreenArt.Get().Arrow);
        // Half a turn about z flips the arrow. As a child of the button, 150 above its centre, it
        // follows the button's own movement.
        tutorialIcon.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        LayerKit.Opening(layout, layout);
    }
}
