/*
 * Builds the play screen as one hidden layer and stores it on the UIController. Creation order is
 * drawing order: the drag hint lies lowest, the pause window covers it, and the pause and play
 * buttons come last. Those two share one spot and are swapped by their Enabled flags, whereas the
 * pause window is shown by activating its node.
 */
using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>The play screen: pause and resume buttons, the pause layer with resume and retry, and the drag hint.</summary>
public static class PlayScreenLayer
{
    public static void Build(Node root, UIController ui)
    {
        var play = LayerKit.Layer(root, "UIPlayScreen", active: false);
        ui.UIPlayScreen = play;
        var screen = ScreenArt.Get();

        BuildDragHint(play);
        BuildPauseLayer(play);
        // Over the pause layer's dimming, so the play button can resume.
        var pause = LayerKit.Box(play, "UIPause", 100f, HudLayer.HudRowY, 130f, 130f, 0f, 1f);
        ImageButton(pause, "ButtonPause", screen.PauseButton, enabled: true);
        ImageButton(pause, "ButtonPlay", screen.PlayButton, enabled: false);
        // The path is relative to the play layer, so renaming the window, its Root or the resume
        // pill means changing it here too.
        Ui.MainButton(play, "UIPauseLayer/Root/UIButtonResumeStage");
        // While playing, the keys steer the ball; the pause button is Escape's.
        pause.AddComponent<UiFocusSkip>();
    }

    /// <summary>A picture that is its own button; its image and hit area are switched, not its element.</summary>
    private static void ImageButton(Node parent, string name, UiSprite sprite, bool enabled)
    {
        // The image and the collider child carry separate Enabled flags that have to change
        // together; otherwise a hidden button would still catch touches, or a visible one would
        // ignore them.
        var img = Ui.Image(parent, name, 0f, 0f, 130f, 130f, sprite, Color.White);
        img.RaycastTarget = false;
        img.Enabled = enabled;
        var collider = LayerKit.Collider(img.Node);
        collider.Enabled = enabled;
        img.Node.AddComponent<UiButton>().PressedScale = 0.9f;
    }

    private static void BuildPauseLayer(Node play)
    {
        var layer = LayerKit.Window(play, "UIPauseLayer", 760f, 640f, out var root);
        // The panel reaches up to y = 240 and the ribbon down to 175, so the ribbon overlaps its
        // top edge.
        LayerKit.Panel(root, "Panel", 0f, -5f, 760f, 490f);
        var ribbon = LayerKit.Image(root, "Ribbon", 0f, 250f, 620f, 150f, ScreenArt.Get().Ribbon, UiKit.Blue, sliced: true, sliceScale: 1.3f);
        _ = ribbon;
        var title = LayerKit.Title(root, "TextPaused", 0f, 262f, 480f, 100f, 76f);
        title.OutlineColor = Color.Hex("#1E4E9A");
        var resume = LayerKit.Pill(root, "UIButtonResumeStage", 0f, 55f, 520f, 150f, UiKit.Green, "TextResume", 64f);
        LayerKit.Icon(resume.Node, "Icon", -200f, 6f, 84f, ScreenArt.Get().PlayButton);
        // Pill centres its label at x = 0; shifting it by 40 makes room for the icon on the left.
        // Find relies on the label name passed to Pill above.
        resume.Node.Find("TextResume")!.RectOf().AnchoredPosition = new Vector2(40f, 6f);
        var retry = LayerKit.Pill(root, "UIButtonRetryStage", 0f, -125f, 520f, 130f, UiKit.Orange, "TextRetry", 56f);
        LayerKit.Icon(retry.Node, "Icon", -200f, 6f, 76f, ScreenArt.Get().Retry);
        retry.Node.Find("TextRetry")!.RectOf().AnchoredPosition = new Vector2(40f, 6f);
        _ = layer;
    }

    private static void BuildDragHint(Node play)
    {
        var tutorial = LayerKit.Box(play, "UITutorial", 0f, 470f, 900f, 360f, 0.5f, 0f);
        var root = LayerKit.Box(tutorial, "Root", 0f, 0f, 900f, 360f);
        var track = LayerKit.Image(root, "Track", 0f, 40f, 560f, 24f, UiArt.Get().PillFlat, Color.Hex("#FFFFFF66"), sliced: true, sliceScale: 24f / 104f);
        _ = track;
        var hand = LayerKit.Box(root, "Hand", 0f, 10f, 150f, 150f);
        LayerKit.Icon(hand, "Icon", 0f, 0f, 150f, ScreenArt.Get().Hand);
        // Two eased halves of 0.9 s fill the 1.8 s clip: the hand goes from -240 to 240 and back.
        // It ends where it began, so the loop has no jump, and the 480 units of travel stay within
        // the 560-wide track.
        hand.AddComponent<UiAnimator>().AddState(new UiClip("Swipe", 1.8f, loop: true)
            .Move("", 0f, 0.9f, new Vector2(-240f, 10f), new Vector2(240f, 10f), UiEase.InOutSine)
            .Move("", 0.9f, 0.9f, new Vector2(240f, 10f), new Vector2(-240f, 10f), UiEase.InOutSine));
        LayerKit.Title(root, "TextDrag", 0f, -120f, 860f, 90f, 60f);
    }
}
