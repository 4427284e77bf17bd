using System.Globalization;
using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Game;

namespace Vortigo.UI;

/// <summary>
/// The developer view of the UI toolkit (--ui-gallery): every element kind, state and animation on one
/// screen, with its texts in the language of --lang and a block in all three languages.
/// </summary>
public static class UiGallery
{
    public const string SceneName = "UiGallery";

    public static void Build(GameScene scene)
    {
        var options = scene.Engine.Services.Get<LaunchOptions>() ?? new LaunchOptions();
        string lang = options.Language ?? "en";
        string T(string key) => UiGalleryTexts.Get(key, lang);
        var art = UiArt.Get();

        var canvas = Ui.Canvas(scene);
        var bg = Ui.Fill(canvas.Node, "Background").Node.AddComponent<UiImage>();
        bg.Sprite = art.Sky;
        bg.RaycastTarget = false;

        var page = Ui.Rect(canvas.Node, "Gallery", 0, 0, 1080, 1920, 0.5f, 1f);
        page.Pivot = new Vector2(0.5f, 1f);
        var root = page.Node;
        var driver = root.AddComponent<UiGalleryDriver>();
        driver.Language = lang;

        // ---- header ----
        var title = UiKit.Text(root, "TextTitle", 0, -80, 620, 110, T("Title"), 84, Color.White, 7f);
        title.ShadowOffset = new Vector2(0, -6);
        title.Wrap = false;
        title.ShrinkToFit = true;
        UiEffects.Add(root, "EffectSparkles", 0, -80, 620, 120, UiEffects.Sparkles(new Vector2(300, 50)));

        var coinBox = Ui.Image(root, "CoinCounter", -390, -80, 250, 84, art.PillFlat, Color.Hex("#1F2A5566"), UiImageType.Sliced);
        coinBox.SliceScale = 84 / 104f;
        UiKit.Icon(coinBox.Node, "IconCoin", -88, 0, 80, art.Coin);
        var coins = UiKit.Text(coinBox.Node, "TextStageScore", 30, 2, 160, 70, "12.5K", 52, Color.White, 5f);
        coins.Wrap = false;
        driver.Coins = coins;
        UiKit.Icon(root, "IconRank", 300, -80, 96, art.RankBadges[2]);
        var pause = UiKit.PillButton(root, "ButtonPause", 430, -80, 100, 100, UiKit.Blue, "");
        UiKit.Icon(pause.Node, "Icon", 0, 4, 56, art.Pause);

        // ---- buttons ----
        var buttons = Section(root, "Buttons", -185, 280, T("Buttons"));
        var colors = new[] { UiKit.Green, UiKit.Orange, UiKit.Blue, UiKit.Pink };
        var names = new[] { "Play", "Double", "Retry", "Skins" };
        for (int i = 0; i < 4; i++)
        {
            var b = UiKit.PillButton(buttons, "Button" + names[i], -375 + i * 250, 20, 230, 104, colors[i], T(names[i]));
            b.Clicked += driver.CountClick;
        }
        UiKit.Badge(buttons.Find("ButtonSkins")!, "Notification", 100, 42, 56, "!");
        var locked = UiKit.PillButton(buttons, "ButtonLocked", -290, -100, 300, 96, UiKit.Gray, T("Locked"));
        locked.Interactable = false;
        UiKit.Icon(locked.Node, "IconLock", -118, 4, 60, art.Lock);
        locked.Node.Find("TextButtonLocked")!.RectOf().AnchoredPosition = new Vector2(30, 4);
        var pressed = UiKit.PillButton(buttons, "ButtonPressed", 40, -100, 300, 96, UiKit.Purple, T("Pressed"));
        pressed.Node.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        pressed.Node.GetComponent<UiImage>()!.Color = Color.Lerp(UiKit.Purple, Color.Black, 0.15f);
        driver.Clicks = UiKit.Text(buttons, "TextClicks", 350, -100, 260, 80, string.Format(CultureInfo.InvariantCulture, T("Clicks"), 0), 40, UiKit.Ink);

        // ---- icons ----
        var icons = Section(root, "Icons", -480, 230, T("Icons"));
        var sprites = new[]
        {
            art.Coin, art.Force, art.Resistance, art.CoinIncome, art.Star, art.Lock, art.RankBadges[0], art.RankBadges[1],
            art.Pause, art.Play, art.SoundOn, art.SoundOff, art.VibrationOn, art.VibrationOff, art.Check, art.RankBadges[2],
        };
        for (int i = 0; i < sprites.Length; i++)
        {
            int row = i / 8, col = i % 8;
            bool tinted = i >= 8 && i < 15;
            var holder = Ui.Rect(icons, "Icon" + i, -427 + col * 122, 38 - row * 104, 96, 96);
            if (tinted)
            {
                var disk = Ui.Image(holder.Node, "Back", 0, 0, 92, 92, art.Circle, i == 14 ? UiKit.Green : UiKit.Blue);
                disk.RaycastTarget = false;
            }
            UiKit.Icon(holder.Node, "Image", 0, 0, tinted ? 60 : 90, sprites[i]);
        }

        // ---- text ----
        var text = Section(root, "Text", -725, 470, T("Text"));
        var langs = UiGalleryTexts.Languages;
        for (int i = 0; i < 3; i++)
        {
            var clear = UiKit.Text(text, "TextClear" + langs[i], -320 + i * 320, 170, 310, 70, UiGalleryTexts.Get("Clear", langs[i]), 44, UiKit.Yellow, 5f);
            clear.ShrinkToFit = true;
            clear.Wrap = false;
            var para = UiKit.Text(text, "TextParagraph" + langs[i], -320 + i * 320, 66, 300, 140, UiGalleryTexts.Get("Paragraph", langs[i]), 30, UiKit.Ink);
            para.HAlign = UiHAlign.Left;
            para.VAlign = UiVAlign.Top;
        }
        var rich = UiKit.Text(text, "TextRich", 0, -30, 960, 70, T("Rich"), 46, UiKit.Ink);
        rich.Wrap = false;
        var alignBox = new[] { UiHAlign.Left, UiHAlign.Center, UiHAlign.Right };
        var alignKey = new[] { "Left", "Center", "Right" };
        for (int i = 0; i < 3; i++)
        {
            var back = Ui.Image(text, "AlignBox" + i, -320 + i * 320, -105, 300, 64, art.PanelInner, Color.Hex("#DDE7FF"), UiImageType.Sliced);
            back.SliceScale = 0.5f;
            back.RaycastTarget = false;
            var l = UiKit.Text(back.Node, "Text", 0, 0, 270, 60, T(alignKey[i]), 36, UiKit.Ink);
            l.HAlign = alignBox[i];
        }
        var shrinkBack = Ui.Image(text, "ShrinkBox", -250, -185, 440, 70, art.PanelInner, Color.Hex("#FFE7A8"), UiImageType.Sliced);
        shrinkBack.SliceScale = 0.5f;
        var shrink = UiKit.Text(shrinkBack.Node, "Text", 0, 0, 410, 60, T("Shrink"), 48, Color.Hex("#8A4B00"));
        shrink.Wrap = false;
        shrink.ShrinkToFit = true;
        var big = UiKit.Text(text, "TextGold", 250, -185, 400, 100, "+1,250", 80, UiKit.Yellow, 7f);
        big.ShadowOffset = new Vector2(0, -7);

        // ---- bars and count-down ----
        var bars = Section(root, "Bars", -1210, 240, T("Bars"));
        UiKit.Text(bars, "TextForce", -300, 60, 300, 50, T("Force"), 36, UiKit.Ink).HAlign = UiHAlign.Left;
        driver.Gauge = UiKit.ProgressBar(bars, "BarBase", -200, 14, 500, 44, UiKit.Orange, 0.6f);
        UiKit.Text(bars, "TextStage", -300, -44, 300, 50, T("Wave"), 36, UiKit.Ink).HAlign = UiHAlign.Left;
        var stageBar = UiKit.ProgressBar(bars, "StageBarBase", -200, -90, 500, 44, UiKit.Green, 0.5f);
        for (int i = 1; i < 4; i++)
        {
            var mark = Ui.Image(stageBar.Node.Parent!, "UIDivisionLine" + i, -250 + 500 * i / 4f, 0, 8, 44, null, Color.Hex("#FFFFFFCC"));
            mark.RaycastTarget = false;
        }
        driver.CountDown = BuildCountDown(bars, 320, -10, T("Continue"));

        // ---- animations ----
        var anim = Section(root, "Animations", -1465, 270, T("Animations"));
        var kinds = new[] { UICommonAnimation.AnimationType.Scale, UICommonAnimation.AnimationType.ScaleX, UICommonAnimation.AnimationType.ScaleY };
        for (int i = 0; i < 3; i++)
        {
            var box = UiKit.Panel(anim, "Anim" + kinds[i], -420 + i * 150, 40, 136, 120, Color.Hex("#FFF4D6"));
            var ca = box.Node.AddComponent<UICommonAnimation>();
            ca.root = box.Node;
            ca.animationType = kinds[i];
            UiKit.Text(box.Node, "Text", 0, 0, 120, 50, kinds[i].ToString(), 30, UiKit.Ink);
            driver.Openers.Add(box.Node);
        }
        var eases = new[] { UiEase.Linear, UiEase.OutQuad, UiEase.OutBack, UiEase.OutBounce, UiEase.OutElastic };
        for (int i = 0; i < eases.Length; i++)
        {
            var lane = Ui.Rect(anim, "Ease" + eases[i], 190, 90 - i * 34, 520, 30);
            var name = UiKit.Text(lane.Node, "Text", -180, 0, 170, 30, eases[i].ToString(), 24, UiKit.Ink);
            name.HAlign = UiHAlign.Right;
            var dot = Ui.Image(lane.Node, "Dot", -60, 0, 26, 26, art.Circle, colors[i % colors.Length]);
            dot.RaycastTarget = false;
            driver.EaseDots.Add((dot.Node, eases[i]));
        }
        driver.Options = BuildOptionList(anim, -360, -90, T("Options"), driver);
        for (int i = 0; i < 5; i++)
        {
            var c = Ui.Image(anim, "BobCoin" + i, 110 + i * 90, -95, 70, 70, art.Coin, Color.White);
            c.RaycastTarget = false;
            var an = c.Node.AddComponent<UiAnimator>();
            var home = new Vector2(110 + i * 90, -95);
            an.AddState(new UiClip("Bob", 1.2f, loop: true)
                .Move("", 0f, 0.6f, home, home + new Vector2(0, 24), UiEase.InOutSine)
                .Move("", 0.6f, 0.6f, home + new Vector2(0, 24), home, UiEase.InOutSine)
                .Add("", UiAnimProperty.ScaleX, 0f, 0.6f, new Vector4(1f), new Vector4(0.2f), UiEase.InOutSine)
                .Add("", UiAnimProperty.ScaleX, 0.6f, 0.6f, new Vector4(0.2f), new Vector4(1f), UiEase.InOutSine), isDefault: true);
            c.Node.AddComponent<RandomStartAnimation>();
        }

        // ---- scroll view with a grid ----
        var scroll = Section(root, "Scroll", -1750, 160, T("Scroll"));
        var view = Ui.Rect(scroll, "Viewport", -60, -6, 860, 136);
        view.Node.AddComponent<UiRectMask>();
        var hit = view.Node.AddComponent<GraphicCast>();
        hit.RaycastTarget = true;
        var sv = view.Node.AddComponent<UiScrollView>();
        var content = Ui.Rect(view.Node, "Content", 0, 0, 860, 400, 0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        var grid = content.Node.AddComponent<UiGridLayout>();
        grid.CellSize = new Vector2(120, 120);
        grid.Spacing = new Vector2(16, 16);
        grid.Columns = 6;
        grid.Padding = new Vector4(0, 10, 0, 10);
        sv.Content = content;
        var ballColors = new[] { "#FF6B6B", "#FFD93D", "#6BCB77", "#4D96FF", "#B983FF", "#FF9F45", "#2EC4B6", "#F15BB5", "#9B5DE5", "#00BBF9", "#FEE440", "#00F5D4" };
        for (int i = 0; i < 24; i++)
        {
            var cell = Ui.Image(content.Node, "Skin" + i, 0, 0, 120, 120, art.PanelInner, i == 2 ? Color.Hex("#FFF1B8") : Color.White, UiImageType.Sliced);
            cell.SliceScale = 0.6f;
            cell.RaycastTarget = false;
            var ball = Ui.Image(cell.Node, "Ball", 0, 0, 86, 86, art.Circle, Color.Hex(ballColors[i % ballColors.Length]));
            ball.RaycastTarget = false;
            var shine = Ui.Image(cell.Node, "Shine", -16, 18, 26, 18, art.Circle, Color.White.WithAlpha(0.6f));
            shine.RaycastTarget = false;
            if (i >= 9) UiKit.Icon(cell.Node, "IconLock", 30, -30, 48, art.Lock);
            if (i == 2) UiKit.Icon(cell.Node, "IconCheck", 34, -34, 44, art.Check, UiKit.Green);
        }
        driver.Scroll = sv;
        driver.ScrollText = UiKit.Text(scroll, "TextScroll", 440, -8, 160, 60, "1.00", 36, UiKit.Ink);

        // ---- effects over everything ----
        UiEffects.Add(root, "EffectConfetti", 0, 10, 1080, 20, UiEffects.Confetti(1080));
        driver.Respawn = UiEffects.Add(root, "EffectRespawn", 300, -80, 40, 40, UiEffects.RespawnBurst());

        // Everything on the page was placed from the page's top edge.
        foreach (var child in root.Children) child.RectOf().Anchor(0.5f, 1f);
    }

    private static Node Section(Node root, string name, float top, float height, string title)
    {
        var panel = UiKit.Panel(root, "Section" + name, 0, top - height / 2f, 1040, height);
        panel.RaycastTarget = false;
        var t = UiKit.Text(panel.Node, "TextSection", 0, height / 2f - 4, 600, 44, title, 30, Color.White, 4f, Color.Hex("#4A5A9ACC"));
        t.Wrap = false;
        var tag = Ui.Image(panel.Node, "Tag", 0, height / 2f - 4, 320, 48, UiArt.Get().PillFlat, Color.Hex("#7B8CDE"), UiImageType.Sliced);
        tag.SliceScale = 48 / 104f;
        tag.RaycastTarget = false;
        tag.Node.SetSiblingIndex(0);
        tag.Node.SetAsFirstSibling();
        return panel.Node;
    }

    private static CountDownHelper BuildCountDown(Node parent, float x, float y, string continueText)
    {
        var art = UiArt.Get();
        var layout = Ui.Rect(parent, "UICountDown", x, y, 360, 220);
        var circle = Ui.Rect(layout.Node, "CountDownCircle", -100, 0, 150, 150);
        var back = Ui.Image(circle.Node, "Back", 0, 0, 150, 150, art.Circle, Color.Hex("#1F2A5540"));
        back.RaycastTarget = false;
        var fill = Ui.Image(circle.Node, "Circle", 0, 0, 150, 150, art.Ring, UiKit.Pink);
        fill.Type = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Radial360;
        fill.RaycastTarget = false;
        UiKit.Text(circle.Node, "TextCountDownNumber", 0, 2, 120, 110, "5", 84, Color.White, 6f);
        UiKit.PillButton(layout.Node, "UIButtonContinue", 90, 0, 190, 90, UiKit.Green, continueText);
        return layout.Node.AddComponent<CountDownHelper>();
    }

    private static UiAnimator BuildOptionList(Node parent, float x, float y, string text, UiGalleryDriver driver)
    {
        var art = UiArt.Get();
        var holder = Ui.Rect(parent, "UISkinAndOption", x, y, 300, 100);
        var toggle = UiKit.PillButton(holder.Node, "ButtonOptions", -20, 0, 240, 86, UiKit.Purple, text);
        toggle.Clicked += driver.ToggleOptions;
        var list = UiKit.Panel(holder.Node, "UIOptionList", 250, 0, 250, 110, Color.Hex("#EEF1FF"));
        var sound = UiKit.PillButton(list.Node, "ButtonSoundOn", -55, 2, 86, 80, UiKit.Blue, "");
        UiKit.Icon(sound.Node, "Icon", 0, 3, 54, art.SoundOn);
        var vib = UiKit.PillButton(list.Node, "ButtonVibrationOff", 45, 2, 86, 80, UiKit.Gray, "");
        UiKit.Icon(vib.Node, "Icon", 0, 3, 54, art.VibrationOff);
        var animator = list.Node.AddComponent<UiAnimator>();
        var pos = new Vector2(250, 0);
        animator.AddState(new UiClip("CloseOptionListNoAD", 0.25f)
            .Add("", UiAnimProperty.ScaleX, 0f, 0.2f, new Vector4(1f), new Vector4(0f), UiEase.InBack)
            .Move("", 0f, 0.2f, pos, new Vector2(120, 0), UiEase.InQuad), isDefault: true);
        animator.AddState(new UiClip("OpenOptionListNoAD", 0.35f)
            .Add("", UiAnimProperty.ScaleX, 0f, 0.3f, new Vector4(0f), new Vector4(1f), UiEase.OutBack)
            .Move("", 0f, 0.3f, new Vector2(120, 0), pos, UiEase.OutQuad));
        return animator;
    }
}

/// <summary>Keeps the gallery moving: replays openings, loops the gauge and the count-down, toggles the options list.</summary>
public sealed class UiGalleryDriver : Component
{
    public string Language = "en";
    public UiLabel? Coins, Clicks, ScrollText;
    public UiImage? Gauge;
    public CountDownHelper? CountDown;
    public UiAnimator? Options;
    public UiScrollView? Scroll;
    public UiParticles? Respawn;
    public readonly List<Node> Openers = new();
    public readonly List<(Node dot, UiEase ease)> EaseDots = new();
    private int clicks;
    private bool optionsOpen;
    private float t, nextOpen = 2.2f, nextCount, nextOptions = 1.0f, nextBurst = 0.8f;
    private int shownPercent = -1, shownCoins = -1;

    public void CountClick()
    {
        clicks++;
        if (Clicks != null) Clicks.Text = string.Format(CultureInfo.InvariantCulture, UiGalleryTexts.Get("Clicks", Language), clicks);
    }

    public void ToggleOptions()
    {
        optionsOpen = !optionsOpen;
        Options?.Play(optionsOpen ? "OpenOptionListNoAD" : "CloseOptionListNoAD");
    }

    protected override void Start()
    {
        foreach (var (dot, ease) in EaseDots)
            dot.Tweens().Move(dot, new Vector2(240, 0), 1.2f, ease).SetLoops(-1, yoyo: true).SetUnscaled();
        StartRoutine(KickScroll());
    }

    private System.Collections.IEnumerator KickScroll()
    {
        yield return new Vortigo.Engine.Time.WaitSeconds(0.6f);
        if (Scroll != null) Scroll.Velocity = 450f;
    }

    protected override void Update()
    {
        t += Time.UnscaledDeltaTime;
        if (t >= nextOpen)
        {
            nextOpen = t + 2.2f;
            foreach (var n in Openers) { n.SetActive(false); n.SetActive(true); }
        }
        if (t >= nextCount && CountDown != null)
        {
            nextCount = t + 7f;
            CountDown.StartCount();
        }
        if (t >= nextOptions)
        {
            nextOptions = t + 2.5f;
            ToggleOptions();
        }
        if (t >= nextBurst && Respawn != null)
        {
            nextBurst = t + 1.6f;
            Respawn.Play();
        }
        if (Gauge != null)
        {
            int pct = (int)(t * 40f % 100f);
            if (pct != shownPercent)
            {
                shownPercent = pct;
                Gauge.Node.RectOf().Width = Math.Max(44f, 500f * pct / 100f);
            }
        }
        if (Coins != null)
        {
            int c = 12500 + (int)(t * 37f);
            if (c / 100 != shownCoins)
            {
                shownCoins = c / 100;
                Coins.Text = (c / 1000f).ToString("0.0", CultureInfo.InvariantCulture) + "K";
            }
        }
        if (Scroll != null && ScrollText != null)
        {
            var s = Scroll.NormalizedPosition.ToString("0.00", CultureInfo.InvariantCulture);
            if (s != ScrollText.Text) ScrollText.Text = s;
        }
    }
}
