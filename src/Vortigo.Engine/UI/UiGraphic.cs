using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.UI;

/// <summary>
/// Something the UI draws over the rectangle of its element; it also counts for touch hit-testing
/// when <see cref="RaycastTarget"/> is set. The base graphic draws a solid rectangle in its colour.
/// </summary>
public abstract class UiGraphic : Component
{
    internal UiRect? rect;
    internal UiCanvas? canvas;
    internal float drawAlpha = 1f;
    internal int clipIndex;

    public Color Color { get; set; } = Color.White;

    /// <summary>Touches that land on this graphic are taken by it (and routed to its element's handlers).</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }

    /// <summary>The element's rectangle as of the last layout.</summary>
    public UiRect? Rect => rect;
    public UiCanvas? Canvas => canvas;

    /// <summary>The colour's alpha times every group alpha above, as of the last layout.</summary>
    public float EffectiveAlpha => drawAlpha * Color.A;

    /// <summary>Index into the canvas's clip rectangles.</summary>
    public int ClipIndex => clipIndex;

    /// <summary>Whether the base rectangle is drawn; a pure hit area builds no mesh.</summary>
    public virtual bool HasMesh => true;

    /// <summary>Refreshes caches that depend on the rectangle (text layout) during the layout pass.</summary>
    protected internal virtual void PrepareLayout(IUiFontMetrics metrics, bool rectChanged) { }

    internal bool BlocksRaycastsInGroups()
    {
        for (Node? n = Node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiGroup g && g.Enabled && !g.BlocksRaycasts) return false;
        }
        return true;
    }
}

/// <summary>A plain coloured rectangle.</summary>
public sealed class UiSolid : UiGraphic { }

/// <summary>
/// A picture made by code: RGBA pixels (row 0 at the top), an optional nine-slice border in pixels
/// (left, bottom, right, top). The renderer uploads it once and again when <see cref="Version"/> changes.
/// </summary>
public sealed class UiSprite
{
    public UiSprite(string name, int width, int height, byte[] rgba, Vector4 border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel buffer does not match the sprite size.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        Border = border;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Bumped when the pixels were redrawn.</summary>
    public int Version { get; private set; }

    /// <summary>Slot of the renderer's texture for this sprite (−1: not uploaded yet).</summary>
    public int BackendSlot { get; set; } = -1;

    public void MarkChanged() => Version++;

    private static UiSprite? white;

    /// <summary>A small white picture for solid fills.</summary>
    public static UiSprite White => white ??= MakeWhite();

    private static UiSprite MakeWhite()
    {
        var px = new byte[4 * 4 * 4];
        Array.Fill(px, (byte)255);
        return new UiSprite("White", 4, 4, px);
    }

    public override string ToString() => Name;
}

/// <summary>Pictures by resource path ("Textures/UI/PlayerRank/Rank3"), registered by the game's art code.</summary>
public sealed class UiSpriteLibrary
{
    private readonly Dictionary<string, UiSprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<UiSprite>> painters = new(StringComparer.Ordinal);

    public void Register(string path, UiSprite sprite)
    {
        painters.Remove(path);
        sprites[path] = sprite;
    }

    /// <summary>A picture painted the first time it is asked for: many pictures cost nothing until shown.</summary>
    public void RegisterLazy(string path, Func<UiSprite> paint)
    {
        sprites.Remove(path);
        painters[path] = paint;
    }

    public UiSprite? Get(string path)
    {
        if (sprites.TryGetValue(path, out var s)) return s;
        if (!painters.Remove(path, out var paint)) return null;
        s = paint();
        sprites[path] = s;
        return s;
    }

    public bool Contains(string path) => sprites.ContainsKey(path) || painters.ContainsKey(path);
    public IEnumerable<string> Paths => sprites.Keys.Concat(painters.Keys);

    public static UiSpriteLibrary Of(GameEngine engine) => engine.Services.GetOrAdd(() => new UiSpriteLibrary());
}

public enum UiImageType { Simple, Sliced, Filled }
public enum UiFillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture over the element's rectangle: stretched, nine-sliced or partly filled.</summary>
public sealed class UiImage : UiGraphic
{
    public UiSprite? Sprite { get; set; }
    public UiImageType Type { get; set; } = UiImageType.Simple;

    /// <summary>Reference units per sprite pixel of the nine-slice border.</summary>
    public float SliceScale { get; set; } = 1f;

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;

    /// <summary>Shown part, 0…1 (clamped when drawn).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Horizontal: fills from the right when set. Vertical: from the top. Radial: counter-clockwise.</summary>
    public bool FillReversed { get; set; }

    /// <summary>Radial fill starts at this angle in degrees (90 = top) and runs clockwise.</summary>
    public float FillStartAngle { get; set; } = 90f;

    /// <summary>Keeps the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

/// <summary>Multiplies the alpha of the element and everything under it; can stop touches for the subtree.</summary>
public sealed class UiGroup : Component
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set { if (alpha != value) { alpha = value; node?.MarkLayoutDirty(); } } }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>No enabled group at or above <paramref name="node"/> has switched interaction off.</summary>
    public static bool AllowInteraction(Node node)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            var g = n.GetComponent<UiGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }
}

/// <summary>Clips the element's children (drawing and touches) to its rectangle (axis-aligned bounds).</summary>
public sealed class UiRectMask : Component { }
