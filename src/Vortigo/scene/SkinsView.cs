using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Game;
using Vortigo.Gameplay;
using Vortigo.Progression;
using Vortigo.UI;

namespace Vortigo.Scene;

/// <summary>
/// Developer view (--skins): every skin ball, lit in the world, beside its icon — the default ball, the login-bonus
/// balls, every event ball whatever the date, then each theme's five animals — and the stage effects in a row of boxes.
/// </summary>
public static class SkinsView
{
    public const string SceneName = "SkinsView";

    public static IEnumerable<float> Build(GameScene scene, LaunchOptions options)
    {
        foreach (var p in GameSceneBuilder.Build(scene)) yield return p * 0.95f;
        scene.CreateNode("SkinsViewController").AddComponent<SkinsViewController>();
        yield return 1f;
    }

    /// <summary>The rows of the view: a heading and the skin files under it.</summary>
    public static List<(string heading, List<string> files)> Rows(ThemeController? themes, LoginBonusController? loginBonus)
    {
        var rows = new List<(string, List<string>)>();
        var first = new List<string> { SkinController.DefaultSkin };
        if (loginBonus != null) first.AddRange(loginBonus.GetAllBalls().Select(b => b.prefab));
        rows.Add(("Default + login bonus", first));
        rows.Add(("Events", new EventBallsHelper().eventBalls.eventData.Select(e => e.prefab).ToList()));
        if (themes != null)
            foreach (var t in themes.GetThemeList())
                rows.Add((t.name, SkinController.BallKinds.Select(k => themes.GetPrefabCharacterNameForTheme(k, t.name, false)).ToList()));
        return rows;
    }

    /// <summary>The ball effect of each special ball that has one.</summary>
    public static Dictionary<string, string> BallEffects(LoginBonusController? loginBonus)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var b in loginBonus?.GetAllBalls() ?? new List<LoginBonusItem>())
            if (!string.IsNullOrEmpty(b.prefabEffect)) d[b.prefab] = b.prefabEffect;
        foreach (var e in new EventBallsHelper().eventBalls.eventData)
            if (!string.IsNullOrEmpty(e.prefabEffect)) d[e.prefab] = e.prefabEffect;
        return d;
    }
}

/// <summary>Lays the view out once the scene's controllers exist.</summary>
public sealed class SkinsViewController : Component
{
    public const float Top = 960f, Header = 110f, CellWidth = 216f, EffectsRowHeight = 230f;
    public const float ViewFieldOfView = 14f;
    /// <summary>The stage effects are shown whole, at this share of the screen.</summary>
    public const float EffectPreviewScale = 0.185f;
    public readonly List<Node> balls = new();
    public readonly List<UiImage> icons = new();

    protected override void Start()
    {
        var holder = Scene.Find(WorldModule.StageControllerNodeName);
        var themes = holder?.GetComponent<ThemeController>();
        var loginBonus = Scene.FindComponent<LoginBonusController>();
        var cameraNode = Scene.Find("MainCamera");
        var camera = cameraNode?.GetComponent<Camera>();
        if (themes == null || camera == null) { Log.Error("[Vortigo] Skins view: no theme controller or camera in the scene"); return; }
        var follow = cameraNode!.GetComponent<CameraController>();
        if (follow != null) follow.Enabled = false;
        // The game's view of a ball, from much further off through a long lens: balls stay round right to the edges.
        cameraNode.Rotation = StageLook.CameraRotation;
        camera.FieldOfView = ViewFieldOfView;
        cameraNode.Position = Vector3.Zero;
        var data = themes.GetThemeData(ThemeController.THEME_FLAT01);
        if (data != null) ThemeLighting.Apply(Scene, data.lighting);
        // The balls stand far off through the long lens; fog would only wash them out.
        Scene.Feature<RenderSettings>().FogEnabled = false;
        themes.ShowThemeFog("");
        themes.ShowThemeLight(ThemeController.THEME_FLAT01);

        var canvas = Ui.Canvas(Scene, "SkinsViewCanvas", 5);
        var page = Ui.Rect(canvas.Node, "Page", 0, 0, 1080, 1920).Node;
        UiKit.Text(page, "TextTitle", 0, Top - 55, 1000, 80, "Ball skins", 60, Color.White, 5f);

        var rows = SkinsView.Rows(themes, loginBonus);
        float rowHeight = (1920f - Header - EffectsRowHeight) / rows.Count;
        var sprites = UiSpriteLibrary.Of(Engine);
        var world = new List<(string file, Vector2 canvasPoint, float size)>();
        for (int r = 0; r < rows.Count; r++)
        {
            var (heading, files) = rows[r];
            float top = Top - Header - r * rowHeight;
            UiKit.Text(page, "Heading" + r, -520 + 230, top - 16, 460, 34, heading, 26, Color.White, 3f).HAlign = UiHAlign.Left;
            for (int c = 0; c < files.Count; c++)
            {
                float cx = -540f + CellWidth * (c + 0.5f);
                float cy = top - 24 - (rowHeight - 24) / 2f;
                float size = Math.Min(rowHeight - 34f, CellWidth / 2f - 6f);
                var sprite = sprites.Get(SkinController.IconPath(files[c]));
                if (sprite == null) Log.Warning("[Vortigo] Skins view: no icon for " + files[c]);
                else icons.Add(UiKit.Icon(page, "Icon" + files[c], cx + CellWidth / 4f, cy, size, sprite));
                world.Add((files[c], new Vector2(cx - CellWidth / 4f, cy), size));
            }
        }

        // The stage effects, each clipped to a box of its own.
        float boxTop = Top - Header - rows.Count * rowHeight;
        for (int i = 0; i < SkinEffects.StageEffects.Length; i++)
        {
            float cx = -540f + CellWidth * (i + 0.5f);
            var box = Ui.Image(page, "Box" + i, cx, boxTop - EffectsRowHeight / 2f, CellWidth - 12f, EffectsRowHeight - 44f, UiArt.Of(Engine).PanelInner, Color.Hex("#2A3A6A99"), UiImageType.Sliced);
            box.RaycastTarget = false;
            box.Node.AddComponent<UiRectMask>();
            var screen = Ui.Rect(box.Node, "Screen", 0, 0, 1080, 1920);
            screen.Node.LocalScale = new Vector3(EffectPreviewScale, EffectPreviewScale, 1f);
            Scene.Instantiate(EffectTemplates.Root + SkinEffects.StageEffects[i], screen.Node);
            UiKit.Text(page, "Effect" + i, cx, boxTop - EffectsRowHeight + 14, CellWidth, 30, SkinEffects.StageEffects[i].Replace("EffectStage", ""), 24, Color.White, 3f);
        }

        canvas.Layout(Input.ScreenWidth, Input.ScreenHeight);
        var effects = SkinsView.BallEffects(loginBonus);
        foreach (var (file, point, size) in world) PlaceBall(camera, canvas, file, point, size, effects.GetValueOrDefault(file));
        Log.Info($"[Vortigo] Skins view: {balls.Count} balls, {icons.Count} icons");
    }

    /// <summary>Puts a ball where the canvas point shows it, scaled to the given canvas size.</summary>
    private void PlaceBall(Camera camera, UiCanvas canvas, string file, Vector2 canvasPoint, float size, string? skinEffect)
    {
        var layer = Scene.Find("Character") ?? Scene.CreateNode("Character");
        var ball = Scene.Instantiate(CharacterController.CharacterPrefabs + file, layer);
        if (ball == null) return;
        // A still picture: no play, no physics.
        ball.GetComponent<PlayerController>()?.DestroyComponent();
        ball.GetComponent<CircleCollider2D>()?.DestroyComponent();
        ball.GetComponent<Rigidbody2D>()?.DestroyComponent();
        float s = canvas.Scale;
        var screen = new Vector2(Input.ScreenWidth / 2f + canvasPoint.X * s, Input.ScreenHeight / 2f + canvasPoint.Y * s);
        var ray = camera.ScreenPointToRay(screen);
        // At the game's own ball size, so its effects keep their proportions: as far along the ray as makes it
        // cover the given width (2 × radius × focal / depth, in pixels of half the height).
        float scale = PlayerConstants.PlayerSettingScale;
        float pixels = size * s;
        float depth = 2f * BallTemplates.BallRadius * scale * camera.View.Focal * Input.ScreenHeight / 2f / pixels;
        float along = depth / MathF.Max(0.2f, Vector3.Dot(ray.Direction, camera.View.Forward));
        var p = ray.GetPoint(along);
        ball.LocalScale = new Vector3(scale);
        ball.Position = p;
        balls.Add(ball);
        if (!string.IsNullOrEmpty(skinEffect))
        {
            var fx = Scene.Instantiate(EffectTemplates.Root + skinEffect, layer);
            if (fx != null) fx.Position = p;
        }
    }
}
