/*
 * Builds the ball-skin window and hands its top node to the controller through ui.UISkinScreen.
 * Build lays out the title, the counter, an empty scrolling grid and two offer buttons, then adds
 * a message window on top. The grid's cells are not made here; they go into the scroll view's
 * Content node, where the layout places them. CloseButton, Counter and ScrollList are public
 * building blocks that work on whatever node they are given.
 */
using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>The ball-skin screen: title and counter, the skin grid, the coin and video offers, and the tutorial message.</summary>
public static class SkinScreenLayer
{
    /// <summary>
    /// Three cells and two gaps make 3 * 282 + 2 * 22 = 890, which fits the list's width of 920.
    /// Check this sum when either value or the column count changes.
    /// </summary>
    public const float CellSize = 282f, CellSpacing = 22f;

    public static void Build(Node root, UIController ui)
    {
        var art = UiArt.Get();
        var screen = ScreenArt.Get();
        var window = LayerKit.Window(root, "UISkinScreen", 980f, 1640f, out var r);
        ui.UISkinScreen = window;
        LayerKit.Panel(r, "Panel", 0f, -40f, 980f, 1560f);
        LayerKit.Image(r, "Ribbon", 0f, 740f, 700f, 150f, screen.Ribbon, UiKit.Pink, sliced: true, sliceScale: 1.3f);
        LayerKit.Title(r, "TextBallSkins", 0f, 752f, 520f, 100f, 66f).OutlineColor = Color.Hex("#A0245A");
        CloseButton(r);
        Counter(r, "SkinUnlocked", 0f, 615f, screen.BallSkin, UiKit.Pink);

        // The grid that the skin controller fills, three to a row.
        var (scroll, _) = ScrollList(r, "BallSkinScrollView", 0f, 60f, 920f, 1020f);
        // The layout must sit on Content itself, since it arranges that node's direct children.
        // ScrollList sets Content before it returns, so it can't be null here.
        var grid = scroll.Content!.Node.AddComponent<UiGridLayout>();
        grid.Columns = 3;
        grid.CellSize = new Vector2(CellSize, CellSize);
        grid.Spacing = new Vector2(CellSpacing, CellSpacing);
        grid.Padding = new Vector4(0f, 24f, 0f, 20f);

        // The two ways to a new skin, side by side under the list.
        LayerKit.Image(r, "Divider", 0f, -478f, 860f, 6f, art.PillFlat, Color.Hex("#E3E8F2"), sliced: true, sliceScale: 6f / 104f);
        var next = LayerKit.Text(r, "TextUnlockNext", -225f, -540f, 420f, 56f, 42f, ThemeScreenLayer.Muted);
        next.Wrap = false;
        var now = LayerKit.Text(r, "TextGetNow", 225f, -540f, 420f, 56f, 42f, ThemeScreenLayer.Muted);
        now.Wrap = false;

        var buy = Ui.Image(r, "ButtonUnlock", -225f, -655f, 400f, 140f, art.Pill, UiKit.Green, UiImageType.Sliced);
        buy.SliceScale = 140f / 104f;
        buy.RaycastTarget = false;
        // A transparent cover of the button's size, invisible while its alpha stays 0. It is added
        // before the coin and the price, so they lie above it.
        Ui.Image(buy.Node, "Mask", 0f, 0f, 400f, 140f, art.Pill, new Color(1f, 1f, 1f, 0f), UiImageType.Sliced).SliceScale = 140f / 104f;
        LayerKit.Collider(buy.Node);
        buy.Node.AddComponent<UiButton>();
        buy.Node.AddComponent<UpgradeButton>();
        LayerKit.Icon(buy.Node, "IconCoin", -122f, 6f, 84f, art.Coin);
        var price = LayerKit.Title(buy.Node, "TextCoinNeed", 40f, 8f, 240f, 84f, 60f, UpgradeButton.PriceYellow);
        price.OutlineColor = Color.Hex("#1F6A2A");
        // The dot says the coins already buy one.
        LayerKit.Badge(buy.Node, "Notification", 174f, 52f, LayerKit.BadgeSize);

        var ad = LayerKit.Pill(r, "ButtonADReward", 225f, -655f, 400f, 140f, UiKit.Orange, "TextFree", 56f);
        LayerKit.Icon(ad.Node, "IconVideo", -128f, 6f, 96f, screen.VideoBadge);
        // Moves the label right and narrows it to 230, so it starts at x = -69, just past the
        // video badge, which ends at -80.
        ad.Node.Find("TextFree")!.RectOf().AnchoredPosition = new Vector2(46f, 6f);
        ad.Node.Find("TextFree")!.RectOf().SizeDelta = new Vector2(230f, 90f);
        ad.Node.AddComponent<ADButton>();
        // Waits 1.6 s, tilts 0, 3, -3, 0 degrees by 1.96 s and rests until the loop ends at 2.2 s.
        ad.Node.AddComponent<UiAnimator>().AddState(new UiClip("Nudge", 2.2f, loop: true)
            .Add("", UiAnimProperty.RotationZ, 1.6f, 0.12f, new Vector4(0f), new Vector4(3f), UiEase.OutQuad)
            .Add("", UiAnimProperty.RotationZ, 1.72f, 0.12f, new Vector4(3f), new Vector4(-3f), UiEase.InOutSine)
            .Add("", UiAnimProperty.RotationZ, 1.84f, 0.12f, new Vector4(-3f), new Vector4(0f), UiEase.InQuad));

        // Hung on the window, not on r, and added after r's parts, so it lies above the whole skin
        // screen.
        MessageWindowsLayer.Message(window, "UIMessageWindow");
        Ui.MainButton(r, "ButtonClose");
    }

    /// <summary>The round red close button at the window's top right corner.</summary>
    public static UiButton CloseButton(Node r)
    {
        // The place is fixed for a window 980 wide: 430 + 60 = 490 puts the button's right edge on
        // the window's. On a node of another size the returned button has to be moved.
        var close = Ui.Image(r, "ButtonClose", 430f, 700f, 120f, 120f, ScreenArt.Get().Close, Color.White);
        close.RaycastTarget = false;
        LayerKit.Collider(close.Node);
        var b = close.Node.AddComponent<UiButton>();
        b.PressedScale = 0.9f;
        return b;
    }

    /// <summary>A soft pill under the title with an icon and the owned/total counter "TextUnlockNumber".</summary>
    public static Node Counter(Node r, string name, float x, float y, UiSprite icon, Color accent)
    {
        // Both tints come from the one accent colour: the back is 84% of the way to white and the
        // number's outline 40% of the way to black, so a new accent needs no further colours.
        var box = LayerKit.Box(r, name, x, y, 330f, 84f);
        LayerKit.Image(box, "Back", 0f, 0f, 330f, 84f, UiArt.Get().PillFlat, Color.Lerp(accent, Color.White, 0.84f), sliced: true, sliceScale: 84f / 104f);
        LayerKit.Icon(box, "Icon", -112f, 2f, 72f, icon);
        var n = LayerKit.Title(box, "TextUnlockNumber", 36f, 4f, 220f, 70f, 52f);
        n.OutlineColor = Color.Lerp(accent, Color.Black, 0.4f);
        return box;
    }

    /// <summary>A masked vertical scroll view whose "Viewport/Content" is anchored at its top and grows with its rows.</summary>
    public static (UiScrollView scroll, Node viewport) ScrollList(Node r, string name, float x, float y, float w, float h)
    {
        var box = LayerKit.Box(r, name, x, y, w, h);
        var scroll = box.AddComponent<UiScrollView>();
        // The empty parts of the list take drags too.
        var catcher = box.AddComponent<GraphicCast>();
        catcher.RaycastTarget = true;
        // Clips the rows to the list's box. The mask sits on the viewport and not on the content,
        // because the content moves while the visible window has to stay.
        var viewport = LayerKit.Layer(box, "Viewport");
        viewport.AddComponent<UiRectMask>();
        var content = Ui.Rect(viewport, "Content", 0f, 0f, w, h, 0.5f, 1f);
        // With anchor and pivot at the top, added height extends downwards, so the first row stays
        // in view as the list fills. It starts as high as the box, h.
        content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;
        scroll.Viewport = viewport.RectOf();
        return (scroll, viewport);
    }
}
