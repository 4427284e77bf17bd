using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;

namespace Vortigo.Scene;

/// <summary>
/// The effects of play, all made of particles and ribbons: contact sparks, gold bursts with their "+N",
/// the charge swirl, jump and landing dust, the player's trail and the upgrade sparkle.
/// </summary>
public static class EffectTemplates
{
    public const string Root = "Prefabs/Effect/";
    private static Texture2D Soft(GameScene scene) => scene.Engine.Assets.GetOrAdd("EffectTemplates/soft", () => Texture2D.SoftCircle(32, 0.35f));

    private static readonly Color Gold = new(1f, 0.84f, 0.22f);
    private static readonly Color GoldLight = new(1f, 0.97f, 0.7f);
    private static readonly Color Spark = new(1f, 0.95f, 0.8f);
    private static readonly Color Dust = new(0.93f, 0.9f, 0.86f, 0.8f);

    public static void Register(GameEngine engine)
    {
        var t = engine.Templates;
        t.Register(Root + "EffectContactExplode", BuildContact);
        t.Register(Root + "EffectGoldS", s => BuildGold(s, "EffectGoldS", 10, 0.6f));
        t.Register(Root + "EffectGoldM", s => BuildGold(s, "EffectGoldM", 16, 0.85f));
        t.Register(Root + "EffectGoldL", s => BuildGold(s, "EffectGoldL", 24, 1.1f));
        t.Register(Root + EffectGoldNumber.TemplateName, EffectGoldNumber.Build);
        t.Register(Root + "EffectCharge", BuildCharge);
        t.Register(Root + "EffectJump", s => BuildDust(s, "EffectJump", 10, 1.6f));
        t.Register(Root + "EffectLanding", s => BuildDust(s, "EffectLanding", 16, 2.4f));
        t.Register(Root + "EffectTrail", BuildTrail);
        t.Register(Root + "EffectUpgrade", BuildUpgrade);
    }

    private static ParticleSystem OneShot(Node node, int max)
    {
        // Set before it is added: a system starts playing as it wakes.
        var ps = node.AddComponent(new ParticleSystem(max) { Looping = false, PlayOnAwake = false, EmissionRate = 0f });
        ps.Material = new Material { Texture = Soft(node.Scene), Transparent = true, Unlit = true, Blend = BlendMode.Additive, Fog = false };
        return ps;
    }

    private static Node BuildContact(GameScene scene)
    {
        var node = scene.CreateNode("EffectContactExplode");
        var ps = OneShot(node, 24);
        ps.Duration = 0.35f;
        ps.Bursts.Add(new ParticleBurst(0f, 10, 14));
        ps.StartLifetime = new FloatRange(0.18f, 0.32f);
        ps.StartSpeed = new FloatRange(2.5f, 5f);
        ps.StartSize = new FloatRange(0.08f, 0.18f);
        ps.StartColor = new ColorRange(Spark, new Color(1f, 0.75f, 0.35f));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.Drag = 6f;
        ps.SizeOverLifetime = Curve.Linear(1f, 0f);
        ps.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        return node;
    }

    private static Node BuildGold(GameScene scene, string name, int count, float speed)
    {
        var node = scene.CreateNode(name);
        var burst = node.AddChild("GoldExplode");
        var ps = OneShot(burst, count * 2);
        ps.Duration = 1f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetime = new FloatRange(0.55f, 0.9f);
        ps.StartSpeed = new FloatRange(speed * 1.5f, speed * 3f);
        ps.StartSize = new FloatRange(0.14f, 0.26f);
        ps.StartColor = new ColorRange(Gold, GoldLight);
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeAxis = -Vector3.UnitZ;
        ps.ShapeRadius = 0.1f;
        ps.Gravity = new Vector3(0f, 0f, 6f);
        ps.Drag = 1.5f;
        ps.Space = SimulationSpace.World;
        ps.RotationSpeed = new FloatRange(-360f, 360f);
        ps.SizeOverLifetime = new Curve((0f, 0.6f), (0.2f, 1f), (1f, 0.2f));
        ps.ColorOverLifetime = new Gradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
        return node;
    }

    private static Node BuildCharge(GameScene scene)
    {
        var node = scene.CreateNode("EffectCharge");
        var charging = node.AddChild("Charging");
        var ps = OneShot(charging, 48);
        ps.Looping = false;
        ps.Duration = AiConstants.EnemyAI6ChargeTime;
        ps.EmissionRate = 18f;
        ps.StartLifetime = new FloatRange(0.35f, 0.6f);
        ps.StartSpeed = new FloatRange(-2.2f, -1.4f); // drawn in toward the ball
        ps.StartSize = new FloatRange(0.1f, 0.2f);
        ps.StartColor = new ColorRange(new Color(1f, 0.45f, 0.25f), new Color(1f, 0.85f, 0.35f));
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.9f;
        ps.SizeOverLifetime = Curve.Linear(0.4f, 1f);
        ps.ColorOverLifetime = Gradient.Between(Color.White.WithAlpha(0.2f), Color.White);
        return node;
    }

    private static Node BuildDust(GameScene scene, string name, int count, float speed)
    {
        var node = scene.CreateNode(name);
        var smoke = node.AddChild("BlastSmoke");
        var ps = OneShot(smoke, count * 2);
        ps.Material = new Material { Texture = Soft(scene), Transparent = true, Unlit = true, Fog = true };
        ps.Duration = 0.6f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetime = new FloatRange(0.4f, 0.7f);
        ps.StartSpeed = new FloatRange(speed * 0.6f, speed);
        ps.StartSize = new FloatRange(0.25f, 0.45f);
        ps.StartColor = new ColorRange(Dust);
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.3f;
        ps.Drag = 4f;
        ps.Space = SimulationSpace.World;
        ps.SizeOverLifetime = Curve.Linear(0.6f, 1.6f);
        ps.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        return node;
    }

    /// <summary>The player's ribbon: the trail sits one level below the effect so it scales with the ball.</summary>
    private static Node BuildTrail(GameScene scene)
    {
        var node = scene.CreateNode("EffectTrail");
        var ribbon = node.AddChild("Trail");
        var trail = ribbon.AddComponent(new TrailRenderer(48));
        trail.Time = 0.35f;
        trail.StartWidth = 0.55f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.06f;
        trail.ColorGradient = new Gradient((0f, new Color(0.75f, 0.92f, 1f, 0.7f)), (1f, new Color(0.6f, 0.8f, 1f, 0f)));
        trail.Material = new Material { Texture = Soft(scene), Transparent = true, Unlit = true, Blend = BlendMode.Additive, Fog = false };
        ribbon.AddComponent<TrailScaleFix>();
        return node;
    }

    private static Node BuildUpgrade(GameScene scene)
    {
        var node = scene.CreateNode("EffectUpgrade");
        var ps = OneShot(node, 48);
        ps.Duration = 0.8f;
        ps.Bursts.Add(new ParticleBurst(0f, 18));
        ps.Bursts.Add(new ParticleBurst(0.25f, 12));
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSpeed = new FloatRange(0.8f, 2f);
        ps.StartSize = new FloatRange(0.08f, 0.2f);
        ps.StartColor = new ColorRange(new Color(0.6f, 1f, 0.8f), new Color(1f, 1f, 0.6f));
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.45f;
        ps.Gravity = new Vector3(0f, 0f, -2.5f); // sparkles rise toward the camera
        ps.Space = SimulationSpace.World;
        ps.SizeOverLifetime = new Curve((0f, 0.2f), (0.3f, 1f), (1f, 0f));
        return node;
    }
}
