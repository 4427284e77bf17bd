/*
 * Puts the 3D world into the game window and, on request, supplies a hand-built scene to look at
 * what the renderer draws. The module registers the demo's build method under its scene name and
 * then names that scene as the first one; both steps check the same environment variable, so a
 * scene is only asked for once it can be found. The world pass is added to the window whether or
 * not the demo runs. The build method fills the scene in one go, and small private components then
 * move nodes frame by frame: motion happens in Update, and the shadows follow in LateUpdate.
 */
using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Game;

namespace Vortigo.Scene;

/// <summary>
/// The world on screen: adds the world render pass to the window. With VORTIGO_RENDER_DEMO=1 it boots a small
/// scene of its own that shows what the renderer can draw.
/// </summary>
public sealed class RenderModule : GameModule
{
    public const string DemoVariable = "VORTIGO_RENDER_DEMO";

    /// <summary>
    /// Read afresh at each use and true only for exactly "1", so "true" or "01" leaves the demo
    /// off. The variable must not change between Configure and FirstScene, or the scene named first
    /// may not be registered.
    /// </summary>
    private static bool DemoRequested => Environment.GetEnvironmentVariable(DemoVariable) == "1";

    public override void Configure(GameEngine engine, LaunchOptions options)
    {
        if (DemoRequested) engine.Scenes.Register(RenderDemo.SceneName, RenderDemo.Build);
    }

    /// <summary>
    /// Null names no first scene from this module.
    /// </summary>
    public override string? FirstScene(LaunchOptions options) => DemoRequested ? RenderDemo.SceneName : null;

    public override void ConfigureWindow(IGameWindow window, GameEngine engine) => window.AddPass(window.CreateWorldPass());
}

/// <summary>A stage-like scene for looking at the renderer: glossy balls on a floating platform, fog, lights, sparks and a trail.</summary>
public static class RenderDemo
{
    public const string SceneName = "RenderDemo";

    /// <summary>An unlit, unfogged marker whose projected centre must show exactly this colour.</summary>
    public static readonly Vector3 MarkerPosition = new(2.2f, 2.4f, -0.4f);
    public static readonly Color MarkerColor = new(0.1f, 0.85f, 0.3f);
    public const float MarkerRadius = 0.4f;

    /// <summary>A lit red ball.</summary>
    public static readonly Vector3 RedBallPosition = new(-1.4f, 0.6f, -0.45f);
    public static readonly Color RedBallColor = new(0.95f, 0.25f, 0.3f);

    /// <summary>
    /// The stage surface is the plane z = 0 and the camera is on its negative side, so a more
    /// negative z is higher above the stage. Heights below, such as -0.45 for a ball, follow from
    /// that.
    /// </summary>
    public static void Build(GameScene scene)
    {
        var look = scene.Feature<RenderSettings>();
        look.SkyTop = Color.Hex("#6FB7F5");
        look.SkyBottom = Color.Hex("#E4F3FF");
        look.FogColor = Color.Hex("#D4EBFF");
        // The camera stands about 14.3 units from the point it looks at, so the fog begins roughly
        // at the middle of the stage and leaves the near half clear.
        look.FogStart = 14f;
        look.FogEnd = 34f;
        look.AmbientSky = Color.Hex("#8A98B8");
        look.AmbientEquator = Color.Hex("#6F7894");
        look.AmbientGround = Color.Hex("#545670");

        var cam = scene.CreateNode("MainCamera");
        cam.Position = new Vector3(-0.3f, -7.6f, -11.5f);
        var camera = cam.AddComponent(new Camera { FieldOfView = 50f, NearClip = 0.5f, FarClip = 120f });
        // Comes after the position is set, because the aim depends on where the camera stands.
        camera.LookAt(new Vector3(0, 0.9f, 0));

        var sun = scene.CreateNode("Sun");
        sun.Rotation = Camera.LookRotation(new Vector3(0.45f, 0.55f, 1f), Vector3.UnitY);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = Color.Hex("#FFF1DC"), Intensity = 0.7f });
        var fill = scene.CreateNode("Fill");
        fill.Position = new Vector3(-4f, -3f, -4f);
        fill.AddComponent(new Light { Type = LightType.Point, Color = Color.Hex("#BFE3FF"), Intensity = 0.45f, Range = 12f });

        // The stage and one more ahead, far enough for the fog to soften it.
        AddPlatform(scene, "Stage", Vector3.Zero, 4f, Color.Hex("#7DD957"), Color.Hex("#F0C987"), Color.Hex("#B98A5E"));
        // About 24 units from the camera, between FogStart 14 and FogEnd 34, so it is softened but
        // not lost.
        AddPlatform(scene, "StageNext", new Vector3(5f, 13f, 0), 3f, Color.Hex("#FF9EC4"), Color.Hex("#F4D9A0"), Color.Hex("#C4946C"));

        var ring = scene.CreateNode("Ring");
        ring.Position = new Vector3(-3.4f, 5.5f, -0.8f);
        ring.EulerAngles = new Vector3(-60f, 0, 20f);
        ring.AddComponent(new MeshRenderer(Meshes.Torus(0.7f, 0.16f, 20, 8), new Material(Color.Hex("#FFD35A")) { Glossiness = 0.8f }));
        ring.AddComponent(new Spin { DegreesPerSecond = new Vector3(0, 0, 40f) });

        for (int i = 0; i < 3; i++)
        {
            var tree = scene.CreateNode("Tree" + i);
            tree.Position = new Vector3(-2.6f + i * 0.55f, 2.4f - i * 0.5f, 0);
            // Each tree is 0.15 smaller than the one before: 1, 0.85, 0.7. More than six trees
            // would bring the scale below zero.
            tree.LocalScale = new Vector3(1f - i * 0.15f);
            tree.AddComponent(new MeshRenderer(Meshes.Cone(0.35f, 1.1f, 10), new Material(Color.Hex("#55C07A")) { Glossiness = 0.2f }));
        }

        // One mesh of radius 0.75 is shared by four balls and the marker; each node's scale sets
        // its real size.
        var sphere = Meshes.UvSphere(0.75f, 12, 20);
        AddBall(scene, "BallRed", RedBallPosition, 0.6f, sphere, new Material(RedBallColor) { Glossiness = 0.9f, RimColor = new Color(1, 1, 1, 0.35f) });
        AddBall(scene, "BallYellow", new Vector3(1.2f, -0.9f, -0.45f), 0.6f, sphere, new Material(Color.Hex("#FFD34D")) { Glossiness = 0.9f, RimColor = new Color(1, 1, 1, 0.35f) });
        AddBall(scene, "BallFace", new Vector3(0.2f, 1.8f, -0.45f), 0.6f, sphere, new Material(Color.White) { Texture = FaceTexture(), Glossiness = 0.8f, RimColor = new Color(1, 1, 1, 0.3f) });
        var ghost = AddBall(scene, "BallGlass", new Vector3(-0.6f, -2.2f, -0.34f), 0.45f, sphere, new Material(Color.Hex("#7FD6FF").WithAlpha(0.55f)) { Transparent = true, Glossiness = 1f });
        ghost.AddComponent(new Spin { DegreesPerSecond = new Vector3(0, 60f, 0) });

        var marker = scene.CreateNode("Marker");
        marker.Position = MarkerPosition;
        // Divides by the shared mesh's radius to get the wanted one: 0.4 / 0.75 is a scale of
        // about 0.533. Change the mesh radius and this number must change too.
        marker.LocalScale = new Vector3(MarkerRadius / 0.75f);
        marker.AddComponent(new MeshRenderer(sphere, new Material(MarkerColor) { Unlit = true, Fog = false }));

        // The player: a ball circling the stage with a trail behind it.
        var player = AddBall(scene, "Player", new Vector3(2.5f, 0, -0.34f), 0.45f, Meshes.Icosphere(0.75f, 2), new Material(Color.Hex("#F4F7FF")) { Glossiness = 1f, RimColor = new Color(0.6f, 0.8f, 1f, 0.6f) });
        // Orbit overwrites the whole position, so the resting height has to be given again here;
        // left at its default of 0, the ball would sink halfway into the stage.
        player.AddComponent(new Orbit { Radius = 2.6f, Speed = 1.6f, Z = -0.34f });
        var trailNode = player.AddChild("EffectTrail");
        trailNode.AddComponent(new TrailRenderer
        {
            Time = 0.45f, StartWidth = 0.5f, EndWidth = 0.05f, MinVertexDistance = 0.08f,
            ColorGradient = new Gradient((0f, new Color(1f, 1f, 1f, 0.85f)), (0.5f, new Color(0.6f, 0.85f, 1f, 0.5f)), (1f, new Color(0.5f, 0.7f, 1f, 0f))),
        });

        // Sparkles rising from the stage centre.
        var sparks = scene.CreateNode("Sparkles");
        // Directly over BallFace, whose top is at z = -0.9, so the sparks start 0.2 above it. The
        // positive z gravity draws them back down.
        sparks.Position = new Vector3(0.2f, 1.8f, -1.1f);
        var ps = sparks.AddComponent(new ParticleSystem(96)
        {
            Looping = true, Duration = 1f, EmissionRate = 24f,
            StartLifetime = new FloatRange(0.8f, 1.4f), StartSpeed = new FloatRange(1.2f, 2.4f), StartSize = new FloatRange(0.12f, 0.26f),
            StartColor = new ColorRange(Color.Hex("#FFC93C"), Color.Hex("#FFF3B0")),
            Shape = ParticleShape.Cone, ConeAngle = 30f, ShapeRadius = 0.2f, Gravity = new Vector3(0, 0, 2.2f), Space = SimulationSpace.World,
            ColorOverLifetime = new Gradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0))),
            SizeOverLifetime = Curve.Linear(1f, 0.3f),
        });
        ps.Bursts.Add(new ParticleBurst(0f, 12));

        // A soft fog veil low in the picture.
        var veil = scene.CreateNode("FakeFog");
        veil.Position = new Vector3(0, -3.2f, 3.5f);
        veil.AddComponent(new SpriteRenderer { Texture = Texture2D.SoftCircle(64, 0.1f), Size = new Vector2(22f, 7f), Color = new Color(1, 1, 1, 0.45f), Billboard = true });
    }

    private static void AddPlatform(GameScene scene, string name, Vector3 position, float radius, Color top, Color rim, Color under)
    {
        var n = scene.CreateNode(name);
        n.Position = position;
        n.AddComponent(new MeshRenderer(Meshes.Platform(radius, 0.7f, 0.2f, 1.4f, 40, top, rim, under), new Material(Color.White) { Glossiness = 0.15f }));
    }

    /// <summary>
    /// The caller picks a z that rests the ball on the stage: minus scale times mesh radius, so 0.6
    /// * 0.75 gives -0.45 and 0.45 * 0.75 gives about -0.34. The ball's node is returned so that
    /// motion or a trail can be added.
    /// </summary>
    private static Node AddBall(GameScene scene, string name, Vector3 position, float scale, Mesh mesh, Material material)
    {
        var n = scene.CreateNode(name);
        n.Position = position;
        n.LocalScale = new Vector3(scale);
        n.AddComponent(new MeshRenderer(mesh, material));
        // A soft blob shadow lying on the stage under the ball.
        var shadow = n.AddChild("Shadow");
        shadow.AddComponent(new StayOnGround());
        // The texture is kept in the engine's assets under one key, so the balls share it instead
        // of each making its own.
        shadow.AddComponent(new SpriteRenderer
        {
            Texture = scene.Engine.Assets.GetOrAdd("RenderDemo/shadow", () => Texture2D.SoftCircle(32, 0.45f)), Billboard = false, Size = new Vector2(2.5f, 2.5f),
            Color = new Color(0.1f, 0.25f, 0.2f, 0.3f), SortingOrder = -1,
        });
        return n;
    }

    /// <summary>Keeps its node flat on the stage surface under its parent.</summary>
    private sealed class StayOnGround : Component
    {
        /// <summary>
        /// Runs after the ball has moved in Update and writes world values, which cancel the height
        /// and spin inherited from the parent. The node must have a parent.
        /// </summary>
        protected override void LateUpdate()
        {
            var p = Node.Parent!.Position;
            // The shift goes the way the sun's direction points in x and y, and -0.02 lifts the
            // shadow just off the surface so the two do not fight for the same depth. A ball at
            // (-1.4, 0.6) gets its shadow at (-1.28, 0.78).
            Node.Position = new Vector3(p.X + 0.12f, p.Y + 0.18f, -0.02f);
            Node.Rotation = Quaternion.Identity;
        }
    }

    // A simple friendly face in the middle of the texture (the side a uv sphere turns to the camera).
    private static Texture2D FaceTexture() => Texture2D.Generate(128, 64, (u, v) =>
    {
        var body = Color.Hex("#FFFFFF");
        // The texture is twice as wide as high, so the squared u distance counts four times to
        // keep discs round in pixels: r = 0.07 reaches 0.07 * 64 = 4.48 pixels in v and 0.035 *
        // 128 = 4.48 in u.
        static float Disc(float u, float v, float cu, float cv, float r) => (u - cu) * (u - cu) * 4f + (v - cv) * (v - cv) <= r * r ? 1f : 0f;
        // The first match wins, so the order matters: these discs slightly overlap the pair at v =
        // 0.27 and stay on top of it.
        if (Disc(u, v, 0.455f, 0.42f, 0.07f) > 0 || Disc(u, v, 0.545f, 0.42f, 0.07f) > 0) return Color.Hex("#2B2B3A");
        if (Disc(u, v, 0.5f, 0.58f, 0.045f) > 0) return Color.Hex("#FF8FA3");
        if (Disc(u, v, 0.41f, 0.27f, 0.11f) > 0 || Disc(u, v, 0.59f, 0.27f, 0.11f) > 0) return Color.Hex("#3A3A4A");
        return body;
    }, "DemoFace");

    /// <summary>Moves its node round the origin.</summary>
    private sealed class Orbit : Component
    {
        public float Radius = 2f, Speed = 1f, Z;
        private float angle;
        protected override void Update()
        {
            // The angle is in radians: at speed 1.6 a lap takes 2π / 1.6, about 3.9 seconds.
            angle += Speed * Time.DeltaTime;
            // The 0.8 flattens the path to an ellipse: radius 2.6 reaches 2.6 in x but 2.08 in y,
            // well inside the stage's radius of 4.
            Node.Position = new Vector3(MathF.Cos(angle) * Radius, MathF.Sin(angle) * Radius * 0.8f, Z);
        }
    }

    private sealed class Spin : Component
    {
        public Vector3 DegreesPerSecond;
        /// <summary>
        /// The small turn is multiplied on the right, so it goes round the node's own axes and a
        /// tilted ring keeps its tilt. Normalizing stops rounding errors from building up over many
        /// frames.
        /// </summary>
        protected override void Update() => Node.LocalRotation = Quaternion.Normalize(Node.LocalRotation * MathUtil.FromEuler(DegreesPerSecond * Time.DeltaTime));
    }
}
