using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using Vortigo.Progression;
using Vortigo.UI;

namespace Vortigo.Scene;

/// <summary>
/// The skins as game content: the login-bonus and event ball templates, an icon for every skin (painted when first
/// shown), and the skin screen's two button templates.
/// </summary>
public static class SkinTemplates
{
    public const int IconSize = 128;

    private static readonly SkinLook metalLook = new(BallFaceArt.Metal, 1f, new Color(0.16f, 0.17f, 0.19f),
        new Color(0.8f, 0.92f, 1f, 0.5f), 2.6f, BallFaceArt.ChromeReflection);

    public static void Register(GameEngine engine)
    {
        foreach (var (file, look) in SkinArt.Looks)
        {
            string f = file;
            var l = look;
            engine.Templates.Register(CharacterController.CharacterPrefabs + f, scene => BuildSkinBall(scene, f, l));
        }
        var sprites = UiSpriteLibrary.Of(engine);
        foreach (var (file, look) in IconLooks())
        {
            var l = look;
            string path = SkinController.IconPath(file);
            string name = path[(path.LastIndexOf('/') + 1)..];
            sprites.RegisterLazy(path, () => new UiSprite(name, IconSize, IconSize, SkinArt.PaintIcon(IconSize, l)));
        }
        engine.Templates.Register(SkinController.SkinButtonTemplate, BuildSkinButton);
        engine.Templates.Register(SkinController.SkinLockButtonTemplate, BuildSkinLockButton);
        SkinEffects.Register(engine);
    }

    /// <summary>Every skin that can have an icon: the default ball, the special balls and each theme's five animals.</summary>
    public static IEnumerable<(string file, SkinLook look)> IconLooks()
    {
        yield return (SkinController.DefaultSkin, metalLook);
        foreach (var (file, look) in SkinArt.Looks) yield return (file, look);
        if (!QvCore.JsonUtils<ThemeModel>.LoadFromResource(ThemeController.ThemeDataResource, out var model) || model == null) yield break;
        foreach (var theme in model.themes)
        {
            if (theme?.balls == null) continue;
            var stage = BallTemplates.StageColors(theme);
            foreach (var (kind, d) in new[]
                     {
                         (BallKind.Panda, theme.balls.ballpanda), (BallKind.Lion, theme.balls.balllion), (BallKind.Hedgehog, theme.balls.ballhedgehog),
                         (BallKind.Bee, theme.balls.ballbee), (BallKind.Elephant, theme.balls.ballelephant),
                     })
            {
                if (d == null || string.IsNullOrEmpty(d.id)) continue;
                var palette = BallTemplates.AnimalPalette(theme.id, kind, stage);
                var k = kind;
                yield return (theme.id + "/" + d.id, new SkinLook(dir => BallFaceArt.Shade(k, palette, dir), 0.9f, Color.Black, new Color(0.4f, 0.4f, 0.42f), 3f));
            }
        }
    }

    /// <summary>A special ball: its painted body on the shared ball, and the hook of its own effect.</summary>
    private static Node BuildSkinBall(GameScene scene, string file, SkinLook look)
    {
        string name = file[(file.LastIndexOf('/') + 1)..];
        var mat = new Material
        {
            Name = name,
            Texture = BallTemplates.TextureFor(scene, file, look.Shade),
            Glossiness = look.Glossiness,
            Emission = look.Emission,
            RimColor = look.RimColor,
            RimPower = look.RimPower,
        };
        var root = BallTemplates.BuildBall(scene, name, mat);
        root.AddComponent<PlayerBallEffect>();
        return root;
    }

    // ---- the skin screen's buttons ----

    private static readonly Color SelectedTint = Color.Hex("#FFE89A");
    private static readonly Color LockTint = Color.Hex("#C9D3E6");

    /// <summary>
    /// One owned skin: a panel ("SkinUnselected", or the golden "SkinSelected" with a check), the ball's picture "Icon",
    /// and its bonuses under "BallStats". Sized by the grid; the children stretch with it.
    /// </summary>
    private static Node BuildSkinButton(GameScene scene)
    {
        var art = UiArt.Get();
        var root = scene.CreateNode("IconBallSkin");
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(300, 300);

        var unselected = Ui.Fill(root, "SkinUnselected").Node.AddComponent<UiImage>();
        unselected.Sprite = art.Panel;
        unselected.Type = UiImageType.Sliced;
        unselected.SliceScale = 0.75f;
        unselected.RaycastTarget = false;

        var selected = Ui.Fill(root, "SkinSelected").Node.AddComponent<UiImage>();
        selected.Sprite = art.Panel;
        selected.Type = UiImageType.Sliced;
        selected.SliceScale = 0.75f;
        selected.Color = SelectedTint;
        selected.RaycastTarget = false;
        var check = Ui.Image(selected.Node, "Check", -34, -34, 64, 64, art.Check, UiKit.Green);
        check.Node.RectOf().Anchor(1f, 1f);
        check.RaycastTarget = false;
        selected.Node.SetActive(false);

        var iconRect = Ui.Fill(root, "Icon");
        iconRect.Stretch(0.14f * 300, 0.26f * 300, 0.14f * 300, 0.06f * 300);
        var icon = iconRect.Node.AddComponent<UiImage>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var stats = Ui.Rect(root, "BallStats", 0, 44, 280, 56, 0.5f, 0f);
        AddStat(stats.Node, "Power", -90, art.Force, "TextPowerStats", UiKit.Orange);
        AddStat(stats.Node, "Resistance", 0, art.Resistance, "TextResistanceStats", UiKit.Blue);
        AddStat(stats.Node, "Coin", 90, art.CoinIncome, "TextCoinStats", UiKit.Green);

        var collider = Ui.Fill(root, "Collider").Node.AddComponent<GraphicCast>();
        collider.RaycastTarget = true;
        root.AddComponent<UiButton>().PressedScale = 0.9f;
        return root;
    }

    private static void AddStat(Node parent, string name, float x, UiSprite icon, string label, Color color)
    {
        var pill = Ui.Image(parent, name, x, 0, 88, 48, UiArt.Get().PillFlat, color.WithAlpha(0.9f), UiImageType.Sliced);
        pill.SliceScale = 48 / 104f;
        pill.RaycastTarget = false;
        UiKit.Icon(pill.Node, "Icon", -24, 1, 36, icon);
        var text = UiKit.Text(pill.Node, label, 14, 2, 56, 40, "+0", 28, Color.White, 3f, Color.Lerp(color, Color.Black, 0.45f));
        text.Wrap = false;
        text.ShrinkToFit = true;
    }

    /// <summary>A skin still to find: a cool grey panel with a ball's dim outline and a lock.</summary>
    private static Node BuildSkinLockButton(GameScene scene)
    {
        var art = UiArt.Get();
        var root = scene.CreateNode("IconBallSkinLock");
        root.AddComponent<UiRect>().SizeDelta = new Vector2(300, 300);
        var panel = Ui.Fill(root, "Panel").Node.AddComponent<UiImage>();
        panel.Sprite = art.Panel;
        panel.Type = UiImageType.Sliced;
        panel.SliceScale = 0.75f;
        panel.Color = LockTint;
        panel.RaycastTarget = false;
        var ghostRect = Ui.Fill(root, "Ball");
        ghostRect.Stretch(0.2f * 300, 0.24f * 300, 0.2f * 300, 0.1f * 300);
        var ghost = ghostRect.Node.AddComponent<UiImage>();
        ghost.Sprite = art.Circle;
        ghost.PreserveAspect = true;
        ghost.Color = Color.Hex("#8E9AB566");
        ghost.RaycastTarget = false;
        var lockIcon = UiKit.Icon(root, "Lock", 0, 12, 96, art.Lock, Color.Hex("#5B6785"));
        lockIcon.Node.RectOf().Anchor(0.5f, 0.5f);
        var q = UiKit.Text(root, "TextUnknown", 0, 42, 200, 60, "?", 48, Color.White, 4f, Color.Hex("#5B6785"));
        q.Node.RectOf().Anchor(0.5f, 0f);
        return root;
    }
}
