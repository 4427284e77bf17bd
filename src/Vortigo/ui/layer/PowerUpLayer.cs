using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>
/// The upgrade panel at the bottom of the home screen ("UIPowerUp"): three folder tabs over a white panel, and
/// per tab its title with the skin's bonus, the level gauge, the buy button with its price and the free offer.
/// </summary>
public static class PowerUpLayer
{
    public const float PanelWidth = 1000f, PanelHeight = 360f;
    public const float GaugeWidth = 380f, GaugeHeight = 40f;

    public static void Build(Node root, UIController ui)
    {
        // Raised off the bottom edge, where the version line sits.
        var layer = LayerKit.Box(root, "UIPowerUp", 0f, 72f + PanelHeight / 2f, PanelWidth, PanelHeight, 0.5f, 0f, active: false);
        ui.UIPowerUpLayer = layer;
        var panelRoot = LayerKit.Box(layer, "Root", 0f, 0f, PanelWidth, PanelHeight);
        LayerKit.Opening(layer, panelRoot, UICommonAnimation.AnimationType.ScaleY);

        var screen = ScreenArt.Get();
        var art = UiArt.Get();
        // Tabs first: the panel covers their feet, so only the raised (selected) one looks joined to it.
        Tab(panelRoot, "TabPower", -330f, art.Force, UiKit.Orange);
        Tab(panelRoot, "TabResistence", 0f, art.Resistance, UiKit.Blue);
        Tab(panelRoot, "TabCoin", 330f, art.CoinIncome, UiKit.Green);
        LayerKit.Panel(panelRoot, "Panel", 0f, 0f, PanelWidth, PanelHeight);

        Content(panelRoot, "UpgradePower", "TextPower", UiKit.Orange, gauge: true, free: true);
        Content(panelRoot, "UpgradeResistence", "TextResistence", UiKit.Blue, gauge: true, free: true);
        Content(panelRoot, "UpgradeCoin", "TextCoin", UiKit.Green, gauge: false, free: false);

        // Points at the force buy button while the power-up tutorial runs.
        var tutorial = LayerKit.Box(panelRoot, "TutorialPowerUp", 280f, 126f, 140f, 140f, active: false);
        var hand = LayerKit.Icon(tutorial, "Hand", 0f, 0f, 130f, screen.Hand);
        hand.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        LayerKit.Image(tutorial, "TextHintBack", -300f, 40f, 440f, 90f, UiArt.Get().PillFlat, Color.Hex("#FFF3C4"), sliced: true, sliceScale: 90f / 104f);
        LayerKit.Text(tutorial, "TextHint", -300f, 42f, 410f, 70f, 40f, Color.Hex("#8A4B00")).Wrap = false;
        tutorial.AddComponent<UiAnimator>().AddState(new UiClip("Point", 0.8f, loop: true)
            .Move("Hand", 0f, 0.4f, new Vector2(0f, 20f), new Vector2(0f, -20f), UiEase.InOutSine)
            .Move("Hand", 0.4f, 0.4f, new Vector2(0f, -20f), new Vector2(0f, 20f), UiEase.InOutSine));
    }

    private static void Tab(Node parent, string name, float x, UiSprite icon, Color color)
    {
        // White like the panel: the selected tab is drawn over the panel's edge and reads as one with it.
        var tab = Ui.Image(parent, name, x, 70.5f, 300f, 222f, UiArt.Get().Panel, Color.White, UiImageType.Sliced);
        tab.SliceScale = 0.55f;
        tab.RaycastTarget = false;
        tab.Node.RectOf().Anchor(0.5f, 1f);
        LayerKit.Collider(tab.Node);
        tab.Node.AddComponent<UiButton>();
        // Covers the seam between a selected tab and the panel below it.
        var joint = LayerKit.Image(tab.Node, "Joint", 0f, -112f, 282f, 44f, UiSprite.White, Color.Hex("#FDFDFF"));
        joint.Node.SetActive(false);
        LayerKit.Image(tab.Node, "Stripe", 0f, 88f, 180f, 14f, UiArt.Get().PillFlat, color, sliced: true, sliceScale: 14f / 104f);
        LayerKit.Icon(tab.Node, "Icon", -6.2f, 24f, 92f, icon);
        // The dimmed look of a tab that is not selected.
        var mask = Ui.Image(tab.Node, "Mask", 0f, 4f, 286f, 206f, UiArt.Get().PanelInner, Color.Hex("#B9C4DE8C"), UiImageType.Sliced);
        mask.SliceScale = 0.9f;
        mask.RaycastTarget = false;
        LayerKit.Badge(tab.Node, "NotificationShiny", 120f, 82f, LayerKit.BadgeSize);
    }

    private static void Content(Node parent, string name, string titleLabel, Color color, bool gauge, bool free)
    {
        var art = UiArt.Get();
        var screen = ScreenArt.Get();
        var content = LayerKit.Box(parent, name, 0f, 0f, PanelWidth, PanelHeight, active: false);

        // The rows sit a little low: with no free offer under them the panel still looks filled.
        var title = LayerKit.Box(content, "TextTitle", -200f, 92f, 520f, 80f);
        var t = LayerKit.Text(title, titleLabel, -40f, 0f, 380f, 74f, 58f, UiKit.Ink);
        t.Wrap = false;
        t.HAlign = UiHAlign.Left;
        var buff = LayerKit.Image(title, "TextBuffNumber", 200f, 0f, 140f, 64f, art.Pill, UiKit.Purple, sliced: true, sliceScale: 64f / 104f);
        var bl = LayerKit.ButtonLabel(buff.Node, "Text", 0f, 2f, 126f, 52f, 42f, UiKit.Purple);
        bl.Wrap = false;
        buff.Node.SetActive(false);

        if (gauge)
        {
            var stats = LayerKit.Box(content, "StatsBar", -200f, -14f, 560f, 90f);
            LevelBubble(stats, "TextCurrentLevel", -240f, color);
            LevelBubble(stats, "TextNextLevel", 240f, UiKit.Gray);
            var track = LayerKit.Image(stats, "BarBase", 0f, 0f, GaugeWidth, GaugeHeight, art.BarTrack, Color.White, sliced: true, sliceScale: GaugeHeight / 48f);
            var fill = LayerKit.Image(track.Node, "ProgressBar", 0f, 0f, 0f, GaugeHeight, art.BarFill, color, sliced: true, sliceScale: GaugeHeight / 48f);
            var r = fill.Node.RectOf();
            r.Anchor(0f, 0.5f);
            r.Pivot = new Vector2(0f, 0.5f);
            r.AnchoredPosition = Vector2.Zero;
        }
        else
        {
            var percent = LayerKit.Title(content, "TextUnitPercentNumber", -200f, -24f, 400f, 110f, 96f, UiKit.Yellow);
            percent.OutlineColor = Color.Hex("#8A5A00");
        }

        var upgrade = LayerKit.Text(content, "TextUpgrade", 300f, 92f, 330f, 60f, 42f, Color.Hex("#7A86A0"));
        upgrade.Wrap = false;

        // The buy button: green pill, coin and price, and the dimming "Mask" under the price.
        var buy = Ui.Image(content, "ButtonUpgrade", 300f, -34f, 330f, 140f, art.Pill, UiKit.Green, UiImageType.Sliced);
        buy.SliceScale = 140f / 104f;
        buy.RaycastTarget = false;
        var mask = Ui.Image(buy.Node, "Mask", 0f, 0f, 330f, 140f, art.Pill, new Color(1f, 1f, 1f, 0f), UiImageType.Sliced);
        mask.SliceScale = 140f / 104f;
        mask.RaycastTarget = false;
        LayerKit.Collider(buy.Node);
        buy.Node.AddComponent<UiButton>();
        buy.Node.AddComponent<UpgradeButton>();
        LayerKit.Icon(buy.Node, "IconCoin", -105f, 6f, 80f, art.Coin);
        var price = LayerKit.Title(buy.Node, "TextCoinNeed", 38f, 8f, 200f, 80f, 62f, UpgradeButton.PriceYellow);
        price.OutlineColor = Color.Hex("#1E6B2E");

        if (free)
        {
            var holder = LayerKit.Box(content, "UIButtonFreeUpgrade", -200f, -122f, 420f, 96f, active: false);
            var fr = LayerKit.Box(holder, "Root", 0f, 0f, 420f, 96f);
            LayerKit.Opening(holder, fr, UICommonAnimation.AnimationType.ScaleX);
            var b = LayerKit.Pill(fr, "ButtonFreeUpgrade", 0f, 0f, 420f, 96f, UiKit.Orange, "TextFree", 44f);
            b.Node.Find("TextFree")!.RectOf().AnchoredPosition = new Vector2(30f, 4f);
            LayerKit.Icon(b.Node, "IconVideo", -160f, 2f, 70f, screen.VideoBadge);
        }
    }

    private static void LevelBubble(Node parent, string name, float x, Color color)
    {
        LayerKit.Image(parent, name + "Back", x, 0f, 84f, 84f, ScreenArt.Get().RoundButton, color);
        LayerKit.Title(parent, name, x, 4f, 76f, 56f, 44f);
    }
}
