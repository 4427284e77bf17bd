using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using P = Vortigo.Art.UiPixelCanvas;

namespace Vortigo.Scene;

/// <summary>
/// The skins' effects: the fire and star-dust that follow a bonus ball, the seasonal stage effects (particles drifting
/// over the whole screen, made to fill the UI layer they are put under) and the burst on a newly won skin's button.
/// </summary>
public static class SkinEffects
{
    public const string FireBall = "EffectFireBall";
    public const string StarDust = "EffectStarDust";
    public const string UnlockBallSkin = "EffectUnlockBallSkin";
    /// <summary>The stage effects by template name.</summary>
    public static readonly string[] StageEffects = { "EffectStageHearts", "EffectStagePetals", "EffectStageBubbles", "EffectStageBats", "EffectStageSnow" };

    /// <summary>Seconds a stage effect runs ahead when it appears, so the screen is already full of it.</summary>
    public const float StagePrewarmSeconds = 10f;

    private static Texture2D Soft(GameScene scene) => scene.Engine.Assets.GetOrAdd("SkinEffects/soft", () => Texture2D.SoftCircle(32, 0.3f));

    /// <summary>A four-pointed twinkle with a soft core.</summary>
    private static Texture2D Twinkle(GameScene scene) => scene.Engine.Assets.GetOrAdd("SkinEffects/twinkle", () => Texture2D.Generate(32, 32, (u, v) =>
    {
        float x = MathF.Abs(u - 0.5f) * 2f, y = MathF.Abs(v - 0.5f) * 2f;
        float star = MathF.Max(0f, 1f - (MathF.Sqrt(x) + MathF.Sqrt(y)) * 0.9f);
        float core = MathF.Max(0f, 1f - MathF.Sqrt(x * x + y * y) * 2.2f);
        float a = Math.Clamp(star * 2.2f + core, 0f, 1f);
        return new Color(1f, 1f, 1f, a);
    }, "SkinTwinkle"));

    public static void Register(GameEngine engine)
    {
        var t = engine.Templates;
        t.Register(EffectTemplates.Root + FireBall, BuildFireBall);
        t.Register(EffectTemplates.Root + StarDust, BuildStarDust);
        t.Register(EffectTemplates.Root + UnlockBallSkin, BuildUnlockBurst);
        t.Register(EffectTemplates.Root + "EffectStageHearts", s => BuildStageEffect(s, "EffectStageHearts", Hearts(s.Engine)));
        t.Register(EffectTemplates.Root + "EffectStagePetals", s => BuildStageEffect(s, "EffectStagePetals", Petals(s.Engine)));
        t.Register(EffectTemplates.Root + "EffectStageBubbles", s => BuildStageEffect(s, "EffectStageBubbles", Bubbles(s.Engine), fromBottom: true));
        t.Register(EffectTemplates.Root + "EffectStageBats", s => BuildStageEffect(s, "EffectStageBats", Bats(s.Engine)));
        t.Register(EffectTemplates.Root + "EffectStageSnow", s => BuildStageEffect(s, "EffectStageSnow", Snow(s.Engine)));
    }

    // ---- following the ball ----

    private static ParticleSystem Looping(Node node, int max, BlendMode blend)
    {
        var ps = node.AddComponent(new ParticleSystem(max) { Looping = true, PlayOnAwake = true, Duration = 1f });
        ps.Material = new Material { Texture = Soft(node.Scene), Transparent = true, Unlit = true, Blend = blend, Fog = false };
        ps.Space = SimulationSpace.World;
        return ps;
    }

    /// <summary>Flames licking up and back from the ball, cooling from yellow to red as they go.</summary>
    private static Node BuildFireBall(GameScene scene)
    {
        var node = scene.CreateNode(FireBall);
        // Drawn over, not added: on a pale sky added light would burn to white.
        var flames = Looping(node.AddChild("Flames"), 90, BlendMode.Alpha);
        flames.EmissionRate = 90f;
        flames.StartLifetime = new FloatRange(0.3f, 0.55f);
        flames.StartSpeed = new FloatRange(0.3f, 0.8f);
        flames.StartSize = new FloatRange(0.3f, 0.55f);
        flames.StartColor = new ColorRange(new Color(1f, 0.82f, 0.25f, 0.9f), new Color(1f, 0.52f, 0.1f, 0.9f));
        flames.Shape = ParticleShape.Sphere;
        flames.ShapeRadius = 0.3f;
        flames.Gravity = new Vector3(0f, 0f, -2.2f); // up toward the camera
        flames.SizeOverLifetime = new Curve((0f, 0.7f), (0.3f, 1f), (1f, 0.15f));
        flames.ColorOverLifetime = new Gradient((0f, Color.White), (0.45f, new Color(1f, 0.6f, 0.35f, 0.85f)), (1f, new Color(0.75f, 0.12f, 0.05f, 0f)));

        var embers = Looping(node.AddChild("Embers"), 30, BlendMode.Additive);
        embers.EmissionRate = 12f;
        embers.StartLifetime = new FloatRange(0.5f, 0.9f);
        embers.StartSpeed = new FloatRange(0.6f, 1.4f);
        embers.StartSize = new FloatRange(0.05f, 0.1f);
        embers.StartColor = new ColorRange(new Color(1f, 0.9f, 0.5f));
        embers.Shape = ParticleShape.Hemisphere;
        embers.ShapeAxis = -Vector3.UnitZ;
        embers.ShapeRadius = 0.25f;
        embers.Gravity = new Vector3(0f, 0f, -1.5f);
        embers.ColorOverLifetime = Gradient.Between(Color.White, new Color(1f, 0.3f, 0.1f, 0f));
        return node;
    }

    /// <summary>Twinkling star dust in violet, cyan and white, left hanging where the ball has been.</summary>
    private static Node BuildStarDust(GameScene scene)
    {
        var node = scene.CreateNode(StarDust);
        // Drawn over rather than added, so the stars keep their colour on a pale stage.
        var dust = Looping(node.AddChild("Dust"), 80, BlendMode.Alpha);
        dust.Material.Texture = Twinkle(scene);
        dust.EmissionRate = 55f;
        dust.StartLifetime = new FloatRange(0.6f, 1.1f);
        dust.StartSpeed = new FloatRange(0.25f, 0.6f);
        dust.StartSize = new FloatRange(0.16f, 0.32f);
        dust.RotationSpeed = new FloatRange(-90f, 90f);
        dust.StartColor = new ColorRange(new Color(0.62f, 0.42f, 1f), new Color(0.35f, 0.9f, 1f));
        // From a shell just outside the ball, on the side the camera sees.
        dust.Shape = ParticleShape.Hemisphere;
        dust.ShapeAxis = -Vector3.UnitZ;
        dust.ShapeRadius = 0.42f;
        dust.Drag = 2f;
        dust.SizeOverLifetime = new Curve((0f, 0.2f), (0.25f, 1f), (1f, 0f));
        dust.ColorOverLifetime = new Gradient((0f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0f)));
        return node;
    }

    // ---- over the stage ----

    /// <summary>Keeps a stage effect filling its parent and runs it ahead once, so it never starts from an empty sky.</summary>
    public sealed class StageEffectFill : Component
    {
        public UiParticles? particles;
        public float prewarm = StagePrewarmSeconds;

        protected override void Start()
        {
            if (particles == null) return;
            for (float t = 0f; t < prewarm; t += 1f / 30f) particles.Step(1f / 30f);
        }
    }

    private static Node BuildStageEffect(GameScene scene, string name, UiParticleSettings settings, bool fromBottom = false)
    {
        var root = scene.CreateNode(name);
        root.AddComponent<UiRect>().Stretch();
        // The emitter runs along the top (or the bottom) edge of whatever it fills.
        var strip = Ui.Rect(root, "Emitter", 0, fromBottom ? -40 : 40, 1200, 10, 0.5f, fromBottom ? 0f : 1f);
        var fx = strip.Node.AddComponent<UiParticles>();
        fx.Settings = settings;
        fx.RaycastTarget = false;
        root.AddComponent(new StageEffectFill { particles = fx });
        return root;
    }

    private static UiParticleSettings Falling(UiSprite sprite, Color[] colors, int max, float rate, float sizeMin, float sizeMax,
                                              float speedMin, float speedMax, bool flutter)
    {
        return new()
        {
            MaxParticles = max, Burst = 0, Rate = rate, Duration = 5f, Loop = true, PlayOnEnable = true,
            LifetimeMin = 14f, LifetimeMax = 18f, SpeedMin = speedMin, SpeedMax = speedMax, AngleMin = 250f, AngleMax = 290f,
            Gravity = new Vector2(0, -6f), Drag = 0.02f, SizeMin = sizeMin, SizeMax = sizeMax, EndSize = 1f,
            SpinMin = -60f, SpinMax = 60f, EmitBox = new Vector2(620f, 10f), Flutter = flutter, FadeOutFraction = 0.15f,
            Colors = colors, Sprite = sprite,
        };
    }

    private static UiParticleSettings Snow(GameEngine e) => Falling(SnowSprite(e), new[] { Color.White, Color.Hex("#DDF0FFF2"), Color.Hex("#FFFFFFCC") },
        140, 8f, 16f, 38f, 90f, 150f, false);

    private static UiParticleSettings Petals(GameEngine e) => Falling(PetalSprite(e), new[] { Color.Hex("#FFB7CF"), Color.Hex("#FFD3E1"), Color.Hex("#FF9CBF") },
        60, 3.5f, 26f, 40f, 80f, 130f, true);

    private static UiParticleSettings Hearts(GameEngine e) => Falling(HeartSprite(e), new[] { Color.Hex("#FF5C8A"), Color.Hex("#FF8FB0"), Color.Hex("#FFC7D6") },
        50, 3f, 26f, 46f, 85f, 130f, true);

    private static UiParticleSettings Bats(GameEngine e)
    {
        var s = Falling(BatSprite(e), new[] { Color.Hex("#3A2A52E6"), Color.Hex("#4B3668E6"), Color.Hex("#2A1F3AD9") }, 30, 1.8f, 44f, 70f, 120f, 200f, true);
        // Bats flit across rather than fall.
        s.AngleMin = 200f;
        s.AngleMax = 340f;
        s.SpinMin = -25f;
        s.SpinMax = 25f;
        s.LifetimeMin = 10f;
        s.LifetimeMax = 13f;
        return s;
    }

    private static UiParticleSettings Bubbles(GameEngine e)
    {
        var s = Falling(UiArt.Of(e).Ring, new[] { Color.Hex("#FFFFFFB3"), Color.Hex("#BFF0FFB3"), Color.Hex("#FFE9FFA6") }, 60, 3.5f, 22f, 54f, 80f, 140f, false);
        s.AngleMin = 70f;
        s.AngleMax = 110f;
        s.Gravity = new Vector2(0, 5f);
        s.SpinMin = s.SpinMax = 0f;
        return s;
    }

    // Small pictures of the stage effects, painted once per engine.
    private static UiSprite Sprite(GameEngine engine, string name, Func<UiSprite> paint) => engine.Assets.GetOrAdd("SkinEffects/" + name, paint);

    internal static UiSprite SnowSprite(GameEngine engine) => Sprite(engine, "Snowflake", () => Paint("Snowflake", 64, c =>
    {
        c.Fill((x, y) => P.Circle(x, y, 32, 32, 10), Color.White, 2f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            float ex = 32 + MathF.Cos(a) * 27, ey = 32 + MathF.Sin(a) * 27;
            c.Fill((x, y) => P.Segment(x, y, 32, 32, ex, ey, 3f), Color.White, 1.5f);
            float bx = 32 + MathF.Cos(a) * 17, by = 32 + MathF.Sin(a) * 17;
            foreach (float side in new[] { -0.7f, 0.7f })
            {
                float tx = bx + MathF.Cos(a + side) * 8, ty = by + MathF.Sin(a + side) * 8;
                c.Fill((x, y) => P.Segment(x, y, bx, by, tx, ty, 2.2f), Color.White, 1.5f);
            }
        }
    }));

    internal static UiSprite PetalSprite(GameEngine engine) => Sprite(engine, "Petal", () => Paint("Petal", 64, c =>
    {
        // Narrow where it left the flower, round at its tip, with the little notch of a cherry petal.
        var stem = new[] { new Vector2(32f, 6f), new Vector2(13.5f, 38f), new Vector2(50.5f, 38f) };
        c.Fill((x, y) => MathF.Max(MathF.Min(P.Circle(x, y, 32f, 40f, 19f), P.Polygon(x, y, stem)), -P.Circle(x, y, 32f, 62f, 6.5f)),
            (x, y) => Color.Lerp(Color.White, Color.Hex("#FFD0DF"), y / 64f), 1.5f);
    }));

    internal static UiSprite HeartSprite(GameEngine engine) => Sprite(engine, "Heart", () => Paint("Heart", 64, c =>
    {
        // Two round lobes over a point: a union of two circles and a triangle.
        var tip = new[] { new Vector2(9.5f, 28f), new Vector2(54.5f, 28f), new Vector2(32f, 55f) };
        c.Fill((x, y) => MathF.Min(MathF.Min(P.Circle(x, y, 21.5f, 23f, 12.5f), P.Circle(x, y, 42.5f, 23f, 12.5f)), P.Polygon(x, y, tip)),
            (x, y) => Color.Lerp(Color.White, Color.Hex("#FFE3EC"), y / 64f), 1.5f);
    }));

    internal static UiSprite BatSprite(GameEngine engine) => Sprite(engine, "Bat", () => Paint("Bat", 96, c =>
    {
        static float Ellipse(float x, float y, float cx, float cy, float rx, float ry, float tilt)
        {
            float dx = x - cx, dy = y - cy, co = MathF.Cos(tilt), si = MathF.Sin(tilt);
            float u = (dx * co + dy * si) / rx, v = (-dx * si + dy * co) / ry;
            return (MathF.Sqrt(u * u + v * v) - 1f) * MathF.Min(rx, ry);
        }
        c.Fill((x, y) =>
        {
            float d = MathF.Min(P.Circle(x, y, 48, 52, 10), P.Circle(x, y, 48, 40, 8));
            d = MathF.Min(d, MathF.Min(P.Segment(x, y, 44, 38, 42, 27, 2.5f), P.Segment(x, y, 52, 38, 54, 27, 2.5f)));
            foreach (float side in new[] { -1f, 1f })
            {
                float cx = 48 + side * 24;
                // A wing raised toward its tip, with three bites out of its trailing edge.
                float wing = Ellipse(x, y, cx, 46, 23, 12, side * -0.28f);
                for (int k = -1; k <= 1; k++)
                    wing = MathF.Max(wing, -P.Circle(x, y, cx + k * 13 + side * 2, 60 - side * k * 3.5f, 6.5f));
                d = MathF.Min(d, wing);
            }
            return d;
        }, Color.White, 1.5f);
    }));

    private static UiSprite Paint(string name, int size, Action<P> draw)
    {
        var c = new P(size, size);
        draw(c);
        return c.ToSprite(name);
    }

    // ---- the new skin's button ----

    /// <summary>A ring of light and stars bursting once from the button of a skin just won.</summary>
    private static Node BuildUnlockBurst(GameScene scene)
    {
        var root = scene.CreateNode(UnlockBallSkin);
        root.AddComponent<UiRect>().Stretch();
        var glow = Ui.Fill(root, "Glow").Node.AddComponent<UiImage>();
        glow.Sprite = UiArt.Of(scene.Engine).Glow;
        glow.Color = Color.Hex("#FFF3B0");
        glow.RaycastTarget = false;
        var fx = Ui.Fill(root, "Stars").Node.AddComponent<UiParticles>();
        fx.RaycastTarget = false;
        fx.Settings = new UiParticleSettings
        {
            MaxParticles = 40, Burst = 28, Rate = 0f, Duration = 0.1f, Loop = false, PlayOnEnable = true,
            LifetimeMin = 0.5f, LifetimeMax = 0.9f, SpeedMin = 260f, SpeedMax = 480f, Gravity = Vector2.Zero, Drag = 3f,
            SizeMin = 24f, SizeMax = 44f, EndSize = 0.2f, SpinMin = -180f, SpinMax = 180f, FadeOutFraction = 0.6f,
            Colors = new[] { Color.White, Color.Hex("#FFF3B0"), Color.Hex("#FFD24A") }, Sprite = UiArt.Of(scene.Engine).Sparkle,
        };
        root.AddComponent<UnlockGlowFade>().glow = glow;
        return root;
    }

    /// <summary>The burst's glow swells and fades in half a second, then the effect removes itself.</summary>
    public sealed class UnlockGlowFade : Component
    {
        public const float Seconds = 0.9f;
        public UiImage? glow;
        private float age;

        protected override void Update()
        {
            age += Time.UnscaledDeltaTime;
            if (glow != null)
            {
                float t = Math.Clamp(age / Seconds, 0f, 1f);
                glow.Alpha = MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.6f)) * (1f - t);
                var r = glow.Node.GetComponent<UiRect>();
                if (r != null) r.Node.LocalScale = new Vector3(1f + 0.5f * t, 1f + 0.5f * t, 1f);
            }
            if (age > Seconds) Node.Destroy();
        }
    }
}
