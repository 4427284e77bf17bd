using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using EngineColor = Vortigo.Engine.Rendering.Color;

namespace Vortigo.Scene;

/// <summary>
/// "UIPlayerArrow": its own canvas under the menus, whose "Root" follows the player's ball. Under the root
/// sit the bobbing arrow "PlayerArrow" and the wings "EffectAngelWing" (hidden until a life saver is held);
/// the menus add the rank badge and the respawn burst beside them.
/// </summary>
public static class PlayMarkers
{
    public const string CanvasName = "UIPlayerArrow";
    /// <summary>Under the menus' canvas, so windows cover the marker.</summary>
    public const int CanvasSortOrder = -10;
    public const float ArrowSize = 70f;
    /// <summary>How far the arrow bobs up, in canvas units.</summary>
    public const float ArrowBob = 16f;
    public const float WingWidth = 120f, WingHeight = 96f;

    public static UiCanvas Build(GameScene scene)
    {
        var canvas = Ui.Canvas(scene, CanvasName, CanvasSortOrder);
        var root = Ui.Rect(canvas.Node, "Root", 0f, 0f, 240f, 240f, 0f, 0f);

        var arrow = Ui.Image(root.Node, "PlayerArrow", 0f, 0f, ArrowSize, ArrowSize, UiSpriteLibrary.Of(scene.Engine).Get(EffectUiArt.ArrowPath) ?? EffectUiArt.Arrow(scene.Engine), EngineColor.White);
        arrow.RaycastTarget = false;
        arrow.Node.AddComponent<MarkerClearance>();
        arrow.Node.SetActive(false); // shown by PlayerArrow once a ball is in play
        arrow.Node.AddComponent<UiAnimator>().AddState(new UiClip("Bob", 0.9f, loop: true)
            .Move("", 0f, 0.45f, new Vector2(0f, 0f), new Vector2(0f, ArrowBob), UiEase.InOutSine)
            .Move("", 0.45f, 0.45f, new Vector2(0f, ArrowBob), new Vector2(0f, 0f), UiEase.InOutSine)
            .Add("", UiAnimProperty.Scale, 0f, 0.45f, new Vector4(1f, 0.9f, 1f, 1f), new Vector4(0.94f, 1.04f, 1f, 1f), UiEase.InOutSine)
            .Add("", UiAnimProperty.Scale, 0.45f, 0.45f, new Vector4(0.94f, 1.04f, 1f, 1f), new Vector4(1f, 0.9f, 1f, 1f), UiEase.InOutSine));

        // The wings flank the ball itself, which sits the marker's rise below the root.
        float ballY = -PlayerArrow.MarkerRise * UiCanvas.DefaultReferenceResolution.Y / PlayerArrow.ReferenceScreenHeight;
        var wings = Ui.Rect(root.Node, "EffectAngelWing", 0f, ballY, 2f * WingWidth + 60f, WingHeight);
        var pw = wings.Node.AddComponent<PlayerWings>();
        pw.leftWing = Wing(scene, wings.Node, "LeftWing", -1f);
        pw.rightWing = Wing(scene, wings.Node, "RightWing", 1f);
        wings.Node.SetActive(false);
        // Added last: it finds its children when it is created.
        canvas.Node.AddComponent<PlayerArrow>();
        return canvas;
    }

    /// <summary>A wing: a pivot at the shoulder that flaps (the animator), holding the picture.</summary>
    private static UiImage Wing(GameScene scene, Node parent, string name, float side)
    {
        var pivot = Ui.Rect(parent, name, side * 36f, 8f, 1f, 1f);
        var sprite = UiSpriteLibrary.Of(scene.Engine).Get(side < 0 ? EffectUiArt.WingLeftPath : EffectUiArt.WingRightPath)
                     ?? (side < 0 ? EffectUiArt.WingLeft(scene.Engine) : EffectUiArt.WingRight(scene.Engine));
        var img = Ui.Image(pivot.Node, "Image", side * WingWidth * 0.5f, WingHeight * 0.1f, WingWidth, WingHeight, sprite, EngineColor.White);
        img.RaycastTarget = false;
        float up = 14f * side, down = -10f * side;
        pivot.Node.AddComponent<UiAnimator>().AddState(new UiClip("Flap", 0.5f, loop: true)
            .Rotate("", 0f, 0.25f, down, up, UiEase.InOutSine)
            .Rotate("", 0.25f, 0.25f, up, down, UiEase.InOutSine));
        return img;
    }
}
