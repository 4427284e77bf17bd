using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>The building blocks of the game's screens: layers, windows with an opening, pill buttons with named labels.</summary>
public static class LayerKit
{
    public static readonly Color Dim = new(0.07f, 0.09f, 0.2f, 0.55f);
    public static readonly Color Ink = UiKit.Ink;
    public static readonly Color Outline = UiKit.Outline;
    public static readonly Color White = Color.White;
    /// <summary>The "!" badge: its mark is the least text size the screens allow.</summary>
    public const float BadgeSize = 68f;

    /// <summary>An element covering its parent (a screen or a layer), optionally hidden.</summary>
    public static Node Layer(Node parent, string name, bool active = true)
    {
        var n = Ui.Fill(parent, name).Node;
        n.SetActive(active);
        return n;
    }

    /// <summary>An element of the given size anchored at a point of its parent.</summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h, float anchorX = 0.5f, float anchorY = 0.5f, bool active = true)
    {
        var n = Ui.Rect(parent, name, x, y, w, h, anchorX, anchorY).Node;
        n.SetActive(active);
        return n;
    }

    /// <summary>A dimmed full-screen layer that swallows touches, with an animated "Root" that carries the window.</summary>
    public static Node Window(Node parent, string name, float w, float h, out Node root, bool dim = true)
    {
        var window = Layer(parent, name, active: false);
        if (dim)
        {
            var back = window.AddComponent<UiImage>();
            back.Sprite = UiSprite.White;
            back.Color = Dim;
        }
        root = Box(window, "Root", 0f, 0f, w, h);
        Opening(window, root).fitHeight = h + 60f;
        return window;
    }

    /// <summary>The out-back opening each time <paramref name="holder"/> shows.</summary>
    public static UICommonAnimation Opening(Node holder, Node root, UICommonAnimation.AnimationType type = UICommonAnimation.AnimationType.Scale, float delay = 0f)
    {
        var a = holder.AddComponent<UICommonAnimation>();
        a.root = root;
        a.animationType = type;
        a.scaleDelaySec = a.scaleXDelaySec = a.scaleYDelaySec = delay;
        return a;
    }

    /// <summary>The game's white panel with a soft shadow.</summary>
    public static UiImage Panel(Node parent, string name, float x, float y, float w, float h, Color? tint = null)
    {
        var img = UiKit.Panel(parent, name, x, y, w, h, tint);
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>
    /// A pill button: its image on the named element, a "Collider" hit area covering it, and a label named
    /// <paramref name="labelName"/> (none when empty). Scales to 0.9 while held.
    /// </summary>
    public static UiButton Pill(Node parent, string name, float x, float y, float w, float h, Color color, string labelName, float textSize = 0f, bool active = true)
    {
        var art = UiArt.Get();
        var img = Ui.Image(parent, name, x, y, w, h, art.Pill, color, UiImageType.Sliced);
        img.SliceScale = h / 104f;
        img.RaycastTarget = false;
        Collider(img.Node);
        var button = img.Node.AddComponent<UiButton>();
        button.PressedScale = 0.9f;
        if (labelName.Length > 0)
        {
            var label = ButtonLabel(img.Node, labelName, 0f, h * 0.04f, w - h * 0.45f, h * 0.64f, textSize > 0 ? textSize : h * 0.42f, color);
            label.Wrap = false;
        }
        img.Node.SetActive(active);
        return button;
    }

    /// <summary>The invisible hit area "Collider" covering an element.</summary>
    public static GraphicCast Collider(Node element)
    {
        var c = Ui.Fill(element, "Collider").Node.AddComponent<GraphicCast>();
        c.RaycastTarget = true;
        return c;
    }

    /// <summary>A white label with the button's darker outline, shrinking to fit.</summary>
    public static UiLabel ButtonLabel(Node parent, string name, float x, float y, float w, float h, float size, Color buttonColor)
    {
        var label = Ui.Label(parent, name, x, y, w, h, "", size, Color.White);
        label.ShrinkToFit = true;
        label.MinFontSize = UiKit.MinTextSize;
        label.OutlineWidth = Math.Max(3f, size * 0.1f);
        label.OutlineColor = Color.Lerp(buttonColor, Color.Black, 0.45f);
        return label;
    }

    /// <summary>A plain label (dark ink by default), shrinking to fit its box.</summary>
    public static UiLabel Text(Node parent, string name, float x, float y, float w, float h, float size, Color? color = null, float outline = 0f, Color? outlineColor = null)
    {
        var l = UiKit.Text(parent, name, x, y, w, h, "", size, color ?? Ink, outline, outlineColor);
        l.ShrinkToFit = true;
        l.MinFontSize = UiKit.MinTextSize;
        return l;
    }

    /// <summary>A title or number: white with a dark outline and a drop shadow.</summary>
    public static UiLabel Title(Node parent, string name, float x, float y, float w, float h, float size, Color? color = null)
    {
        var l = Text(parent, name, x, y, w, h, size, color ?? Color.White, Math.Max(4f, size * 0.09f));
        l.ShadowOffset = new Vector2(0f, -size * 0.07f);
        l.Wrap = false;
        return l;
    }

    public static UiImage Icon(Node parent, string name, float x, float y, float size, UiSprite sprite, Color? tint = null) =>
        UiKit.Icon(parent, name, x, y, size, sprite, tint);

    public static UiImage Image(Node parent, string name, float x, float y, float w, float h, UiSprite sprite, Color color, bool sliced = false, float sliceScale = 1f)
    {
        var img = Ui.Image(parent, name, x, y, w, h, sprite, color, sliced ? UiImageType.Sliced : UiImageType.Simple);
        img.SliceScale = sliceScale;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A bar base with a fill named "ProgressBar" anchored at its left edge.</summary>
    public static (UiImage track, UiImage fill) Bar(Node parent, string name, float x, float y, float w, float h, Color fill)
    {
        var bar = UiKit.ProgressBar(parent, name, x, y, w, h, fill, 1f);
        return (bar.Node.Parent!.GetComponent<UiImage>()!, bar);
    }

    /// <summary>A red "!" badge, hidden until something is waiting.</summary>
    public static Node Badge(Node parent, string name, float x, float y, float size, bool active = false)
    {
        var b = UiKit.Badge(parent, name, x, y, size, "!").Node;
        b.SetActive(active);
        return b;
    }
}
