using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>
/// The stage-complete window: the clear title on a ribbon, the coins earned, the theme map with its progress,
/// the hint at an upgrade that doubled coins would pay for, and the double and no-thanks buttons.
/// </summary>
public static class CompleteScreenLayer
{
    // Spread over a portrait screen from under the heads-up bar to its lower fifth: title, coins, the theme's
    // progress, the upgrade hint and the buttons, each with room of its own.
    public const float PanelTop = 520f, PanelWidth = 860f;
    public const float CoinsY = 320f, MapY = 110f, HintY = -80f, DoubleY = -280f;

    public static void Build(Node root, UIController ui)
    {
        var art = UiArt.Get();
        var screen = ScreenArt.Get();
        var window = LayerKit.Window(root, "UICompleteScreen", PanelWidth, 1240f, out var r);
        window.GetComponent<UiImage>()!.Color = new Color(0.07f, 0.09f, 0.2f, 0.4f);
        // Clear of the heads-up bar above it in a short (wide-window) canvas too.
        window.GetComponent<UICommonAnimation>()!.fitHeight = 1600f;
        ui.UICompleteScreen = window;

        // A slow burst of light behind the window: the stage is won.
        var rays = RewardWindowsLayer.Picture(r, "Rays", 0f, CoinsY, 1500f, 1500f, RewardArt.Rays, Color.Hex("#FFF4C8"));
        rays.Node.AddComponent<UiAnimator>().AddState(new UiClip("Spin", 24f, loop: true).Rotate("", 0f, 24f, 0f, -360f));

        // The panel keeps its top edge while its height follows the double offer.
        var panel = LayerKit.Panel(r, "Panel", 0f, PanelTop, PanelWidth, UIController.CompletePanelHeightWithDouble);
        var pr = panel.Node.RectOf();
        pr.Pivot = new Vector2(0.5f, 1f);
        pr.AnchoredPosition = new Vector2(0f, PanelTop);

        LayerKit.Image(r, "Ribbon", 0f, PanelTop + 10f, 760f, 150f, screen.Ribbon, UiKit.Orange, sliced: true, sliceScale: 1.3f);
        var clear = LayerKit.Title(r, "TextStageClear", 0f, PanelTop + 22f, 560f, 100f, 68f);
        clear.OutlineColor = Color.Hex("#9A4A00");

        var coin = LayerKit.Icon(r, "IconCoin", -175f, CoinsY, 130f, art.Coin);
        var coins = LayerKit.Title(r, "TextDouble", 75f, CoinsY + 4f, 460f, 130f, 112f, UiKit.Yellow);
        coins.OutlineColor = Color.Hex("#8A5A00");
        coins.HAlign = UiHAlign.Left;
        coins.Node.AddComponent<RollingNumber>().prefix = "+";
        coins.Node.AddComponent<CentredIconText>().icon = coin.Node.RectOf();

        BuildMap(r);
        BuildUpgradeInfo(r);

        var dbl = LayerKit.Pill(r, "UIButtonDoubleCoin", 0f, DoubleY, 600f, 140f, UiKit.Green, "TextDouble", 64f);
        LayerKit.Icon(dbl.Node, "IconVideo", -225f, 6f, 88f, screen.VideoBadge);
        dbl.Node.Find("TextDouble")!.RectOf().AnchoredPosition = new Vector2(45f, 6f);
        dbl.Node.AddComponent<UiAnimator>().AddState(new UiClip("Nudge", 1.4f, loop: true)
            .Add("", UiAnimProperty.RotationZ, 0.9f, 0.12f, new Vector4(0f), new Vector4(3f), UiEase.OutQuad)
            .Add("", UiAnimProperty.RotationZ, 1.02f, 0.12f, new Vector4(3f), new Vector4(-3f), UiEase.InOutSine)
            .Add("", UiAnimProperty.RotationZ, 1.14f, 0.12f, new Vector4(-3f), new Vector4(0f), UiEase.InQuad));
        LayerKit.Pill(r, "UIButtonNoThanks", 0f, UIController.CompleteNoThanksYWithDouble, 420f, 90f, UiKit.Blue, "TextNoThanks", 44f);
        Ui.MainButton(r, "UIButtonDoubleCoin");
    }

    private static void BuildMap(Node r)
    {
        var art = UiArt.Get();
        var map = LayerKit.Box(r, "UIMapStats", 0f, MapY, 760f, 150f);
        LayerKit.Image(map, "CurrentStageIcon", -300f, 0f, 150f, 150f, ScreenArt.Get().ThemeIsland, Color.White);
        LayerKit.Image(map, "NextStageIcon", 300f, 0f, 150f, 150f, ScreenArt.Get().ThemeIsland, Color.White);
        var track = LayerKit.Image(map, "MapeBarBase", 0f, -6f, 400f, 52f, art.BarTrack, Color.White, sliced: true, sliceScale: 52f / 48f);
        // The fill is scaled along x, so its pivot sits on the bar's left edge.
        var fill = LayerKit.Image(track.Node, "ProgressBar", 0f, 0f, 400f, 52f, art.BarFill, UiKit.Blue, sliced: true, sliceScale: 52f / 48f);
        var fr = fill.Node.RectOf();
        fr.Anchor(0f, 0.5f);
        fr.Pivot = new Vector2(0f, 0.5f);
        fr.AnchoredPosition = Vector2.Zero;
        LayerKit.Title(track.Node, "TextNumber", 0f, 2f, 200f, 52f, 42f);
    }

    private static void BuildUpgradeInfo(Node r)
    {
        var art = UiArt.Get();
        // Just over the offer it belongs to.
        var info = LayerKit.Box(r, "NextUpgradeInfo", 0f, HintY, 760f, 90f);
        var infoRoot = LayerKit.Box(info, "Root", 0f, 0f, 760f, 90f);
        Hint(infoRoot, "Power", art.Force);
        Hint(infoRoot, "Resistance", art.Resistance);
        Hint(infoRoot, "Coin", art.CoinIncome);
    }

    private static void Hint(Node parent, string name, UiSprite icon)
    {
        var art = UiArt.Get();
        var hint = LayerKit.Box(parent, name, 0f, 0f, 760f, 90f, active: false);
        var root = LayerKit.Image(hint, "Root", 0f, 0f, 760f, 88f, art.PillFlat, Color.Hex("#FFF3C4"), sliced: true, sliceScale: 88f / 104f);
        LayerKit.Opening(hint, root.Node, UICommonAnimation.AnimationType.ScaleX, 0.3f);
        LayerKit.Icon(root.Node, "Icon", -328f, 2f, 70f, icon);
        var text = LayerKit.Text(root.Node, "TextNextUpgrade", -45f, 2f, 470f, 60f, 42f, Color.Hex("#8A4B00"));
        text.Wrap = false;
        text.HAlign = UiHAlign.Left;
        LayerKit.Icon(root.Node, "IconCoin", 232f, 2f, 56f, art.Coin);
        var price = LayerKit.Text(root.Node, "TextCoinNumber", 318f, 2f, 110f, 60f, 42f, Color.Hex("#8A4B00"));
        price.Wrap = false;
    }
}
