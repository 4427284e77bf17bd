using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>The ball-skin screen: title and counter, the skin list, the video and unlock offers, and the tutorial message.</summary>
public static class SkinScreenLayer
{
    public static void Build(Node root, UIController ui)
    {
        var art = UiArt.Get();
        var screen = ScreenArt.Get();
        var window = LayerKit.Window(root, "UISkinScreen", 980f, 1640f, out var r);
        ui.UISkinScreen = window;
        LayerKit.Panel(r, "Panel", 0f, -40f, 980f, 1560f);
        LayerKit.Image(r, "Ribbon", 0f, 740f, 700f, 150f, screen.Ribbon, UiKit.Pink, sliced: true, sliceScale: 1.3f);
        LayerKit.Title(r, "TextBallSkins", 0f, 752f, 520f, 100f, 66f).OutlineColor = Color.Hex("#A0245A");
        var close = Ui.Image(r, "ButtonClose", 430f, 700f, 110f, 110f, screen.Close, Color.White);
        close.RaycastTarget = false;
        LayerKit.Collider(close.Node);
        close.Node.AddComponent<UiButton>().PressedScale = 0.9f;

        var unlocked = LayerKit.Box(r, "SkinUnlocked", 0f, 620f, 400f, 70f);
        LayerKit.Text(unlocked, "TextUnlockNumber", 0f, 0f, 300f, 64f, 48f);

        // The list: a scroll view whose content grid the skin controller fills.
        var scroll = LayerKit.Box(r, "BallSkinScrollView", 0f, 40f, 900f, 1040f);
        scroll.AddComponent<UiScrollView>();
        var viewport = LayerKit.Layer(scroll, "Viewport");
        viewport.AddComponent<UiRectMask>();
        var content = Ui.Rect(viewport, "Content", 0f, 0f, 900f, 1040f, 0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.Node.AddComponent<UiGridLayout>();

        LayerKit.Text(r, "TextUnlockNext", -230f, -560f, 400f, 60f, 36f);
        LayerKit.Text(r, "TextGetNow", 230f, -560f, 400f, 60f, 36f);
        var ad = LayerKit.Pill(r, "ButtonADReward", 230f, -670f, 400f, 130f, UiKit.Orange, "");
        LayerKit.Icon(ad.Node, "IconVideo", 0f, 4f, 90f, screen.VideoBadge);
        ad.Node.AddComponent<ADButton>();
        var buy = Ui.Image(r, "ButtonUnlock", -230f, -670f, 400f, 130f, art.Pill, UiKit.Green, UiImageType.Sliced);
        buy.SliceScale = 130f / 104f;
        buy.RaycastTarget = false;
        Ui.Image(buy.Node, "Mask", 0f, 0f, 400f, 130f, art.Pill, new Color(1f, 1f, 1f, 0f), UiImageType.Sliced).SliceScale = 130f / 104f;
        LayerKit.Collider(buy.Node);
        buy.Node.AddComponent<UiButton>();
        buy.Node.AddComponent<UpgradeButton>();
        LayerKit.Icon(buy.Node, "IconCoin", -120f, 4f, 76f, art.Coin);
        LayerKit.Title(buy.Node, "TextCoinNeed", 40f, 6f, 240f, 80f, 58f, UpgradeButton.PriceYellow);

        MessageWindowsLayer.Message(window, "UIMessageWindow");
    }
}
