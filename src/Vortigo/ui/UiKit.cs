using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI;

/// <summary>The game's UI look in code: pill buttons, panels, badges, bars and icons built from the shared art.</summary>
public static class UiKit
{
    public static readonly Color Green = Color.Hex("#5AD16A");
    public static readonly Color Orange = Color.Hex("#FFA53A");
    public static readonly Color Blue = Color.Hex("#4A9BFF");
    public static readonly Color Pink = Color.Hex("#FF6FA8");
    public static readonly Color Purple = Color.Hex("#A77BFF");
    public static readonly Color Gray = Color.Hex("#B8C0CC");
    public static readonly Color Ink = Color.Hex("#34406B");
    public static readonly Color Outline = Color.Hex("#1F2A55CC");
    public static readonly Color Yellow = Color.Hex("#FFE028");

    /// <summary>
    /// The least font size of any text of the game's screens, in reference units: capitals of 12 px on a 540 × 960
    /// window, where a unit is half a pixel and capitals stand about 0.6 of the size.
    /// </summary>
    public const float MinTextSize = 40f;

    /// <summary>A pill button with a label and a "Collider" hit area; it scales to 0.9 while pressed.</summary>
    public static UiButton PillButton(Node parent, string name, float x, float y, float w, float h, Color color, string text, float textSize = 0)
    {
        var art = UiArt.Get();
        var img = Ui.Image(parent, name, x, y, w, h, art.Pill, color, UiImageType.Sliced);
        img.SliceScale = h / 104f;
        img.RaycastTarget = false;
        var collider = Ui.Fill(img.Node, "Collider").Node.AddComponent<GraphicCast>();
        collider.RaycastTarget = true;
        var button = img.Node.AddComponent<UiButton>();
        button.PressedScale = 0.9f;
        if (text.Length > 0)
        {
            var label = Ui.Label(img.Node, "Text" + name, 0, h * 0.04f, w - h * 0.5f, h * 0.62f, text, textSize > 0 ? textSize : h * 0.42f, Color.White);
            label.Wrap = false;
            label.ShrinkToFit = true;
            label.MinFontSize = 12;
            label.OutlineWidth = Math.Max(2f, h * 0.045f);
            label.OutlineColor = Color.Lerp(color, Color.Black, 0.45f);
        }
        return button;
    }

    /// <summary>A white rounded panel with a soft shadow.</summary>
    public static UiImage Panel(Node parent, string name, float x, float y, float w, float h, Color? tint = null)
    {
        var img = Ui.Image(parent, name, x, y, w, h, UiArt.Get().Panel, tint ?? Color.White, UiImageType.Sliced);
        img.SliceScale = 0.75f;
        return img;
    }

    /// <summary>A red badge with a short text, for "new" markers on buttons and tabs.</summary>
    public static UiImage Badge(Node parent, string name, float x, float y, float size, string text)
    {
        var img = Ui.Image(parent, name, x, y, size, size, UiArt.Get().Badge, Color.White);
        img.RaycastTarget = false;
        var l = Ui.Label(img.Node, "Text", 0, size * 0.02f, size, size * 0.8f, text, size * 0.6f, Color.White);
        l.Wrap = false;
        return img;
    }

    /// <summary>A bar: a track with a horizontal fill image named "ProgressBar".</summary>
    public static UiImage ProgressBar(Node parent, string name, float x, float y, float w, float h, Color fill, float amount)
    {
        var art = UiArt.Get();
        var track = Ui.Image(parent, name, x, y, w, h, art.BarTrack, Color.White, UiImageType.Sliced);
        track.SliceScale = h / 48f;
        track.RaycastTarget = false;
        var bar = Ui.Image(track.Node, "ProgressBar", 0, 0, w, h, art.BarFill, fill, UiImageType.Sliced);
        bar.SliceScale = h / 48f;
        bar.RaycastTarget = false;
        var r = bar.Node.RectOf();
        r.Anchor(0f, 0.5f);
        r.Pivot = new Vector2(0f, 0.5f);
        r.AnchoredPosition = Vector2.Zero;
        r.Width = Math.Max(h, w * Math.Clamp(amount, 0f, 1f));
        return bar;
    }

    public static UiImage Icon(Node parent, string name, float x, float y, float size, UiSprite sprite, Color? tint = null)
    {
        var img = Ui.Image(parent, name, x, y, size, size, sprite, tint ?? Color.White);
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>A label in the game's style: bold, with an outline for numbers and titles.</summary>
    public static UiLabel Text(Node parent, string name, float x, float y, float w, float h, string text, float size, Color color, float outline = 0f, Color? outlineColor = null)
    {
        var l = Ui.Label(parent, name, x, y, w, h, text, size, color);
        if (outline > 0) { l.OutlineWidth = outline; l.OutlineColor = outlineColor ?? Outline; }
        return l;
    }
}
