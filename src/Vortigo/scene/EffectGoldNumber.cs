using System.Numerics;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using EngineColor = Vortigo.Engine.Rendering.Color;

namespace Vortigo.Scene;

/// <summary>
/// The "+N" of a reward: a small canvas of its own (so it can hang under a world effect) whose "Root" is put
/// on a screen point; its animator pops the bold outlined number in, floats it up and fades it.
/// </summary>
public static class EffectGoldNumber
{
    public const string TemplateName = "EffectGoldNumber";
    /// <summary>Over the play markers, under the menus.</summary>
    public const int CanvasSortOrder = -5;
    public const float TextWidth = 480f, TextHeight = 170f, FontSize = 118f;
    public const float Rise = 150f;
    public const float Length = 1.05f;
    public static readonly EngineColor Fill = EngineColor.Hex("#FFE53D");
    public static readonly EngineColor Outline = EngineColor.Hex("#7A2E00");

    public static Node Build(GameScene scene)
    {
        var canvas = Ui.Canvas(scene, TemplateName, CanvasSortOrder);
        var root = Ui.Rect(canvas.Node, "Root", 0f, 0f, TextWidth, TextHeight, 0f, 0f);
        root.Node.AddComponent<UiGroup>().BlocksRaycasts = false;
        var label = Ui.Label(root.Node, "TextGoldNumber", 0f, 0f, TextWidth, TextHeight, "", FontSize, Fill);
        label.Wrap = false;
        label.RichText = false;
        label.OutlineWidth = 11f;
        label.OutlineColor = Outline;
        label.ShadowOffset = new Vector2(0f, -9f);
        label.ShadowColor = EngineColor.Hex("#4A1C0088");
        const string text = "Root/TextGoldNumber";
        canvas.Node.AddComponent<UiAnimator>().AddState(new UiClip("Float", Length)
            .Scale(text, 0f, 0.1f, 0.4f, 1.3f, UiEase.OutQuad)
            .Scale(text, 0.1f, 0.16f, 1.3f, 1f, UiEase.OutBack)
            .Move(text, 0f, Length, Vector2.Zero, new Vector2(0f, Rise), UiEase.OutCubic)
            .Fade("Root", 0f, 0.01f, 1f, 1f)
            .Fade("Root", 0.6f, Length - 0.6f, 1f, 0f, UiEase.InQuad));
        return canvas.Node;
    }
}

/// <summary>The few text operations the play code does on a reward label.</summary>
public static class UiMetrics
{
    public static void SetText(Node? label, string text)
    {
        var l = label?.GetComponent<UiLabel>();
        if (l != null) l.Text = text;
    }

    /// <summary>Width of the label's element in reference units.</summary>
    public static float Width(Node? label) => label?.GetComponent<UiRect>()?.Width ?? 0f;

    public static void AlignLeft(Node? label) => SetAlign(label, UiHAlign.Left);
    public static void AlignRight(Node? label) => SetAlign(label, UiHAlign.Right);
    public static void AlignCenter(Node? label) => SetAlign(label, UiHAlign.Center);

    private static void SetAlign(Node? label, UiHAlign a)
    {
        var l = label?.GetComponent<UiLabel>();
        if (l != null) l.HAlign = a;
    }

    /// <summary>Puts a label's root at a bottom-left screen point.</summary>
    public static void PlaceAtScreen(Node root, Vector2 p) => PlayerArrow.PlaceAtScreen(root, null, p);

    /// <summary>Width of the UI canvas in reference units for the current window.</summary>
    public static float CanvasWidth(Node canvas)
    {
        var c = canvas.GetComponent<UiCanvas>();
        if (c == null) return UiCanvas.DefaultReferenceResolution.X;
        return canvas.Scene.Engine.Input.ScreenWidth / PlayerArrow.CanvasScale(canvas, c);
    }
}
