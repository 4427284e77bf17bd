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

    /// <summary>The default ball as its icon shows it: the candy marble, smaller, inside its glass.</summary>
    private static readonly SkinLook glassLook = new(GlassMarble, 0.9f, new Color(0.08f, 0.09f, 0.1f),
        new Color(0.7f, 0.9f, 1f, 0.35f), 2.5f, BallFaceArt.GlassShell);

    /// <summary>Seen face on: the marble core inside <see cref="BallTemplates.MarbleShare"/> of the radius, clear glass round it.</summary>
    private static Rgba GlassMarble(Vector3 d)
    {
        float x = Vector3.Dot(d, BallFaceArt.Right), y = Vector3.Dot(d, BallFaceArt.Up);
        float k = BallTemplates.MarbleShare;
        float r2 = (x * x + y * y) / (k * k);
        if (r2 >= 1f) return Rgba.Hex(0xCDEFFF);
        var inner = BallFaceArt.Right * (x / k) + BallFaceArt.Up * (y / k) + BallFaceArt.Front * MathF.Sqrt(1f - r2);
        return BallFaceArt.MarbleCore(Vector3.Normalize(inner));
    }

    public static void Register(GameEngine engine)
    {
        foreach (var (file, look) in SkinArt.Looks)
        {
            string f = file;
            var l = look;
            engine.Templates.Register(CharacterController.CharacterPrefabs + f, scene => BuildSkinBall(scene, f, l));
        }
        var sprites = UiSpriteLibrary.Of(engine);
        var prepaint = engine.Services.GetOrAdd(() => new SkinPrepaint(IconLooks(engine).ToList()));
        foreach (var (file, look) in prepaint.Looks)
        {
            var l = look;
            string path = SkinController.IconPath(file);
            string name = path[(path.LastIndexOf('/') + 1)..];
            sprites.RegisterLazy(path, () => new UiSprite(name, IconSize, IconSize, prepaint.TakeIcon(file) ?? SkinArt.PaintIcon(IconSize, l)));
        }
        engine.Templates.Register(SkinController.SkinButtonTemplate, BuildSkinButton);
        engine.Templates.Register(SkinController.SkinLockButtonTemplate, BuildSkinLockButton);
        SkinEffects.Register(engine);
    }

    /// <summary>Every skin that can have an icon: the default ball, the special balls and each theme's five animals.</summary>
    public static IEnumerable<(string file, SkinLook look)> IconLooks(GameEngine engine)
    {
        yield return (SkinController.DefaultSkin, glassLook);
        foreach (var (file, look) in SkinArt.Looks) yield return (file, look);
        foreach (var theme in ThemeModel.Read(engine).themes)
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
                // The coat with the face plate over it, as the ball wears them.
                yield return (theme.id + "/" + d.id, new SkinLook(dir => BallFaceArt.Coat(k, palette, dir), 0.85f, Color.Black,
                    new Color(0.42f, 0.42f, 0.46f), 3f, dir => BallFaceArt.FaceMask(k, palette, dir), OverlayLit: true,
                    Parts: BallMeshes.Ears(k, palette, BallTemplates.BallRadius)));
            }
        }
    }

    /// <summary>
    /// Paints every skin icon, then the special balls' textures, on a worker thread while the game loads, so the skin
    /// screen opens and a skin changes without a pause; a picture asked for before its turn is painted on the spot.
    /// Only a game in a window starts it.
    /// </summary>
    public sealed class SkinPrepaint
    {
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> icons = new(StringComparer.Ordinal);
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
        private Task? work;

        public SkinPrepaint(IReadOnlyList<(string file, SkinLook look)> iconLooks) => Looks = iconLooks;

        /// <summary>Every skin with an icon.</summary>
        public IReadOnlyList<(string file, SkinLook look)> Looks { get; }
        public int PaintedIcons => icons.Count;
        public int PaintedTextures => textures.Count;
        public Task? Work => work;

        public void Start()
        {
            // The painters are pure functions of the direction, and a texture is plain pixels until it is handed over.
            work ??= Task.Run(() =>
            {
                foreach (var (file, look) in Looks) icons.TryAdd(file, SkinArt.PaintIcon(IconSize, look));
                foreach (var (file, look) in SkinArt.Looks) textures.TryAdd(file, PaintTexture(file, look));
            });
        }

        /// <summary>The icon painted ahead, handed over once (none when it is not ready yet).</summary>
        public byte[]? TakeIcon(string file) => icons.TryRemove(file, out var px) ? px : null;

        public Texture2D? TakeTexture(string file) => textures.TryRemove(file, out var t) ? t : null;
    }

    private static Texture2D PaintTexture(string file, SkinLook look) =>
        BallFaceArt.PaintSphereTexture(BallTemplates.TextureWidth, BallTemplates.TextureHeight, look.Shade, file);

    /// <summary>A special ball: its painted body on the shared ball, and the hook of its own effect.</summary>
    private static Node BuildSkinBall(GameScene scene, string file, SkinLook look)
    {
        string name = file[(file.LastIndexOf('/') + 1)..];
        var mat = new Material
        {
            Name = name,
            Texture = scene.Engine.Assets.GetOrAdd("SkinTemplates/texture/" + file,
                () => scene.Engine.Services.Get<SkinPrepaint>()?.TakeTexture(file) ?? PaintTexture(file, look)),
            Glossiness = look.Glossiness,
            Emission = look.Emission,
            RimColor = look.RimColor,
            RimPower = look.RimPower,
        };
        var root = BallTemplates.BuildBall(scene, name, mat);
        // On a still child: it keeps the skin's effect on the ball, and on the root it would follow the layer instead.
        root.AddChild(BallTemplates.BallEffectNodeName).AddComponent<PlayerBallEffect>();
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
        var art = UiArt.Of(scene.Engine);
        var root = scene.CreateNode("IconBallSkin");
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(300, 300);

        FillPanel(root, "SkinUnselected", art.Panel, Color.White);
        var selected = FillPanel(root, "SkinSelected", art.Panel, SelectedTint);
        var check = Ui.Image(selected.Node, "Check", -34, -34, 64, 64, art.Check, UiKit.Green);
        check.Node.RectOf().Anchor(1f, 1f);
        check.RaycastTarget = false;
        selected.Node.SetActive(false);

        var iconRect = Ui.Fill(root, "Icon");
        iconRect.Stretch(0.14f * 300, 0.26f * 300, 0.14f * 300, 0.06f * 300);
        var icon = iconRect.Node.AddComponent<UiImage>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        // Bonuses are one digit; the coin bonus has its "%" too, so its pill is the widest. All three keep
        // inside the card, whose cell is a little narrower than the card's own size.
        var stats = Ui.Rect(root, "BallStats", 0, 44, 268, 56, 0.5f, 0f);
        AddStat(stats.Node, "Power", -94, 80, art.Force, "TextPowerStats", UiKit.Orange);
        AddStat(stats.Node, "Resistance", -12, 80, art.Resistance, "TextResistanceStats", UiKit.Blue);
        AddStat(stats.Node, "Coin", 82, 104, art.CoinIncome, "TextCoinStats", UiKit.Green);

        var collider = Ui.Fill(root, "Collider").Node.AddComponent<GraphicCast>();
        collider.RaycastTarget = true;
        root.AddComponent<UiButton>().PressedScale = 0.9f;
        return root;
    }

    /// <summary>A rounded panel covering its parent, which touches pass through.</summary>
    private static UiImage FillPanel(Node parent, string name, UiSprite panel, Color tint)
    {
        var img = Ui.Fill(parent, name).Node.AddComponent<UiImage>();
        img.Sprite = panel;
        img.Type = UiImageType.Sliced;
        img.SliceScale = 0.75f;
        img.Color = tint;
        img.RaycastTarget = false;
        return img;
    }

    private static void AddStat(Node parent, string name, float x, float w, UiSprite icon, string label, Color color)
    {
        const float h = 54f;
        var pill = Ui.Image(parent, name, x, 0, w, h, UiArt.Of(parent.Scene.Engine).PillFlat, color.WithAlpha(0.9f), UiImageType.Sliced);
        pill.SliceScale = h / 104f;
        pill.RaycastTarget = false;
        UiKit.Icon(pill.Node, "Icon", -w / 2f + 22f, 1, 34, icon);
        var text = UiKit.Text(pill.Node, label, 18, 2, w - 40f, 48, "+0", UiKit.MinTextSize, Color.White, 3f, Color.Lerp(color, Color.Black, 0.45f));
        text.Wrap = false;
    }

    /// <summary>A skin still to find: a cool grey panel with a ball's dim outline and a lock.</summary>
    private static Node BuildSkinLockButton(GameScene scene)
    {
        var art = UiArt.Of(scene.Engine);
        var root = scene.CreateNode("IconBallSkinLock");
        root.AddComponent<UiRect>().SizeDelta = new Vector2(300, 300);
        FillPanel(root, "Panel", art.Panel, LockTint);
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
