using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.UI;

/// <summary>Shortcuts for building UI trees in code.</summary>
public static class Ui
{
    /// <summary>A canvas root node ("CanvasUI" by default) with the reference resolution.</summary>
    public static UiCanvas Canvas(GameScene scene, string name = "CanvasUI", int sortOrder = 0)
    {
        var n = scene.CreateNode(name);
        var c = n.AddComponent<UiCanvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An element centred on (x, y) of its parent's anchor point (default: the parent's centre).</summary>
    public static UiRect Rect(Node parent, string name, float x, float y, float w, float h, float anchorX = 0.5f, float anchorY = 0.5f)
    {
        var n = parent.AddChild(name);
        var r = n.AddComponent<UiRect>();
        r.Anchor(anchorX, anchorY);
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        return r;
    }

    /// <summary>An element covering its parent.</summary>
    public static UiRect Fill(Node parent, string name)
    {
        var n = parent.AddChild(name);
        var r = n.AddComponent<UiRect>();
        r.Stretch();
        return r;
    }

    public static UiImage Image(Node parent, string name, float x, float y, float w, float h, UiSprite? sprite, Color color, UiImageType type = UiImageType.Simple)
    {
        var r = Rect(parent, name, x, y, w, h);
        var img = r.Node.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Color = color;
        img.Type = type;
        return img;
    }

    public static UiLabel Label(Node parent, string name, float x, float y, float w, float h, string text, float size, Color color)
    {
        var r = Rect(parent, name, x, y, w, h);
        var l = r.Node.AddComponent<UiLabel>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        return l;
    }

    /// <summary>
    /// Declares the button at <paramref name="path"/> under <paramref name="under"/> the main button of its screen or
    /// window: keyboard and gamepad focus starts there whenever it shows.
    /// </summary>
    public static UiButton MainButton(Node under, string path)
    {
        var n = path.Length == 0 ? under : under.Find(path) ?? throw new InvalidOperationException($"{under.Path}/{path} does not exist.");
        var b = n.GetComponent<UiButton>() ?? throw new InvalidOperationException($"{n.Path} is not a button.");
        b.IsMain = true;
        return b;
    }

    public static UiRect RectOf(this Node n) => n.GetComponent<UiRect>() ?? throw new InvalidOperationException($"{n.Path} is not a UI element.");
}
