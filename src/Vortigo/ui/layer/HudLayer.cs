/*
 * Builds the heads-up node trees in code and leaves what later code drives on the UIController:
 * the stage bar's node, the coin pulse, the confetti effect and the debug mode. Several pieces are
 * created inactive, so showing them is a separate step. The rank badge and respawn burst hang
 * under the ball marker's canvas in the scene, not under a given root. CoinCounterPulse animates
 * itself from Update once Pulse has started it.
 */
using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Scene;

namespace Vortigo.UI.Layer;

/// <summary>The heads-up pieces: stage bar, coin counter, confetti, the rank badge over the ball, developer overlays.</summary>
public static class HudLayer
{
    public const float StageBarWidth = 250f, StageBarHeight = 40f;
    /// <summary>The stage bubbles' distance from the bar's middle: clear of the pause button and the coin counter.</summary>
    public const float BubbleX = 182f;
    /// <summary>
    /// Measured down from the top edge, hence negative; PlayScreenLayer puts its pause button on
    /// the same row.
    /// </summary>
    public const float HudRowY = -100f;

    public static void BuildStageStats(Node root, UIController ui)
    {
        var art = UiArt.Get();
        var stats = LayerKit.Box(root, "UIStageStats", -40f, HudRowY, 480f, 120f, 0.5f, 1f, active: false);
        ui.UIStageStats = stats;
        // A bubble is 108 wide, so its inner edge lies at 182 - 54 = 128, just outside the bar's
        // half-width of 125.
        StageBubble(stats, "TextCurrentStage", -BubbleX, UiKit.Orange);
        StageBubble(stats, "TextNextStage", BubbleX, Color.Hex("#B8C0CC"));

        var track = LayerKit.Image(stats, "StageBarBase", 0f, 0f, StageBarWidth, StageBarHeight, art.BarTrack, Color.White, sliced: true, sliceScale: StageBarHeight / 48f);
        var fill = LayerKit.Image(track.Node, "ProgressBar", 0f, 0f, StageBarWidth, StageBarHeight, art.BarFill, UiKit.Green, sliced: true, sliceScale: StageBarHeight / 48f);
        // Anchor and pivot both go to the track's left edge, so a change of Width makes the fill
        // grow rightwards only. It starts empty at 0; StageBarWidth is full.
        var r = fill.Node.RectOf();
        r.Anchor(0f, 0.5f);
        r.Pivot = new Vector2(0f, 0.5f);
        r.AnchoredPosition = Vector2.Zero;
        r.Width = 0f;
        // Wave marks are placed by x from the bar's left edge.
        var marks = Ui.Rect(track.Node, "DivisionLineParent", 0f, 0f, 0f, StageBarHeight, 0f, 0.5f);
        marks.Pivot = new Vector2(0f, 0.5f);
    }

    private static void StageBubble(Node parent, string labelName, float x, Color color)
    {
        var art = UiArt.Get();
        var disk = LayerKit.Image(parent, labelName + "Back", x, 0f, 108f, 108f, ScreenArt.Get().RoundButton, color);
        LayerKit.Title(parent, labelName, x, 6f, 92f, 64f, 52f);
        _ = disk;
        _ = art;
    }

    /// <summary>The division-line template of the stage bar: a short white notch.</summary>
    public static Node BuildDivisionLine(GameScene scene)
    {
        var n = scene.CreateNode("UIDivisionLine");
        var r = n.AddComponent<UiRect>();
        r.Anchor(0f, 0.5f);
        r.SizeDelta = new Vector2(6f, StageBarHeight - 10f);
        var img = n.AddComponent<UiImage>();
        img.Sprite = UiSprite.White;
        img.Color = Color.Hex("#FFFFFFCC");
        img.RaycastTarget = false;
        return n;
    }

    public static void BuildCoinCounter(Node root, UIController ui)
    {
        var art = UiArt.Get();
        var box = LayerKit.Image(root, "UICoinCounter", -150f, HudRowY, 260f, 96f, art.PillFlat, Color.Hex("#1F2A5577"), sliced: true, sliceScale: 100f / 104f);
        // LayerKit.Image takes no anchor, so the pill is moved to the top right corner here and
        // its position set again relative to that corner.
        var rect = box.Node.RectOf();
        rect.Anchor(1f, 1f);
        rect.AnchoredPosition = new Vector2(-150f, HudRowY);
        LayerKit.Icon(box.Node, "IconCoin", -94f, 0f, 92f, art.Coin);
        var coins = LayerKit.Title(box.Node, "TextStageScore", 34f, 3f, 172f, 76f, 56f);
        coins.HAlign = UiHAlign.Center;
        ui.coinCounterPulse = box.Node.AddComponent<CoinCounterPulse>();
    }

    public static void BuildConfetti(Node root, UIController ui)
    {
        var fx = UiEffects.Add(root, "ConffetiEffect", 0f, -20f, 1080f, 40f, UiEffects.Confetti(1080f));
        fx.Node.RectOf().Anchor(0.5f, 1f);
        fx.Node.SetActive(false);
        ui.conffetiEffect = fx;
    }

    public static void BuildDeveloperOverlays(Node root, UIController ui, bool showDeveloperOverlays)
    {
        var fps = LayerKit.Text(root, "TextFPS", 130f, 100f, 240f, 56f, UiKit.MinTextSize, Color.White, 3f);
        fps.Wrap = false;
        fps.HAlign = UiHAlign.Left;
        fps.Node.RectOf().Anchor(0f, 0f);
        fps.Text = "";
        fps.Node.AddComponent<FpsDisplay>();

        var layer = LayerKit.Box(root, "UIOptionsLayer", 540f, 580f, 1000f, 760f, 0f, 0f);
        var back = LayerKit.Image(layer, "Back", 0f, 0f, 1000f, 760f, UiArt.Get().PanelInner, Color.Hex("#1F2A55AA"), sliced: true, sliceScale: 0.6f);
        back.RaycastTarget = false;
        var keys = LayerKit.Text(layer, "TextKeys", 0f, 0f, 950f, 720f, UiKit.MinTextSize, Color.White);
        keys.HAlign = UiHAlign.Left;
        keys.VAlign = UiVAlign.Top;
        // The text is copied once, so a new DeveloperKeysText has to be set before this method
        // runs.
        keys.Text = DeveloperKeysText;
        // Players start with the overlays off; F3 cycles them (label and layer, label only, none).
        ui.debugMode = showDeveloperOverlays ? 1 : 3;
        // Both nodes have to agree with debugMode: 1 goes with label and layer shown, 3 with
        // neither.
        fps.Node.SetActive(showDeveloperOverlays);
        layer.SetActive(showDeveloperOverlays);
    }

    /// <summary>The keys listed on the debug layer; the flow binds the debug commands to them.</summary>
    public static string DeveloperKeysText { get; set; } = "F3  overlays   F8  screenshot\n" + Vortigo.Game.GameBaseWithAdAndDebug.DebugKeys;

    /// <summary>The rank badge and the respawn burst beside the ball's marker ("UIPlayerArrow/Root"), once.</summary>
    public static void BuildPlayerMarkers(GameScene scene)
    {
        var markers = scene.Find(PlayMarkers.CanvasName) ?? PlayMarkers.Build(scene).Node;
        var root = markers.Find("Root")!;
        // PlayerRank doubles as the sign that the work is done; a second call stops here and adds
        // no duplicate badge or burst.
        if (root.Find("PlayerRank") != null) return;
        var rank = LayerKit.Box(root, "PlayerRank", 0f, 34f, 220f, 120f);
        LayerKit.Icon(rank, "IconRank", 0f, 18f, 96f, UiArt.Get().RankBadges[0]);
        var colors = new[] { ("TextRankBronze", Color.Hex("#FFD2A8"), Color.Hex("#7A3E12")), ("TextRankSilver", Color.Hex("#F2F6FF"), Color.Hex("#4B5670")), ("TextRankGold", Color.Hex("#FFE45C"), Color.Hex("#8A5200")) };
        foreach (var (name, face, edge) in colors)
        {
            // The three names share one spot and start inactive. Showing a rank takes both the
            // PlayerRank node and one of these holders; two active at once would overlap.
            var holder = LayerKit.Box(rank, name, 0f, -44f, 220f, 56f, active: false);
            var l = LayerKit.Text(holder, "Text", 0f, 0f, 220f, 56f, 44f, face, 4f, edge);
            l.Wrap = false;
        }
        rank.SetActive(false);
        var burst = UiEffects.Add(root, "EffectRespawn", 0f, -144f, 10f, 10f, UiEffects.RespawnBurst());
        // The burst's node stays active, so the effect has to be started explicitly.
        burst.Settings.PlayOnEnable = false;
    }
}

/// <summary>The coin counter's little bump when the total grows, restarted by every change and never stacked.</summary>
public sealed class CoinCounterPulse : Component
{
    public float size = 1.12f;
    public float duration = 0.18f;
    /// <summary>
    /// Seconds since the bump began; below zero means idle, and Update then leaves the scale alone.
    /// </summary>
    private float t = -1f;

    public void Pulse()
    {
        // Starts from idle, or restarts once the peak has passed; a call while the pill is still
        // growing is ignored. With a duration of 0.18, a call at 0.05 changes nothing and one at
        // 0.12 returns to 0. Resetting on every call would let rapid coins hold the scale near 1.
        if (t < 0f || t > duration * 0.5f) t = 0f;
    }

    protected override void Update()
    {
        if (t < 0f) return;
        // Unscaled time keeps the bump running when game time is slowed or stopped.
        t += Time.UnscaledDeltaTime;
        float k = t / duration;
        if (k >= 1f)
        {
            t = -1f;
            Node.LocalScale = Vector3.One;
            return;
        }
        // Half a sine wave: scale 1 at k = 0, 1.12 at k = 0.5, and back towards 1 as k nears 1.
        float s = 1f + (size - 1f) * MathF.Sin(k * MathF.PI);
        Node.LocalScale = new Vector3(s, s, 1f);
    }
}
