/*
 * Builds the node trees of the play effects in code and registers a builder for each under a
 * path-like key in the engine's template store. Each builder makes a root node, hangs particle
 * systems, a ring or a ribbon on it or its children, and returns the root. Nearly all particle
 * systems come from one helper that creates them stopped and non-looping, so a builder can fill in
 * bursts, speeds and curves afterwards. Flash, star and ground-ring helpers are shared between
 * effects. Up is negative Z throughout: things thrown up use that axis, and gravity with positive
 * Z pulls them back down.
 */
using System.Numerics;
using Vortigo.Art;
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
    /// <summary>
    /// Prefix of each key registered here; code that asks for an effect must use the same prefix
    /// and the exact name after it.
    /// </summary>
    public const string Root = "Prefabs/Effect/";
    /// <summary>
    /// Each serves both as the end of the template key and as the name of the built root node, so
    /// the two stay equal.
    /// </summary>
    public const string WaveClearTemplate = "EffectWaveClear", StageClearTemplate = "EffectStageClear";

    private static readonly Color Gold = new(1f, 0.84f, 0.22f);
    private static readonly Color GoldLight = new(1f, 0.97f, 0.7f);
    private static readonly Color Spark = new(1f, 0.95f, 0.8f);
    private static readonly Color Dust = new(0.93f, 0.9f, 0.86f, 0.8f);
    /// <summary>
    /// Order matters: confetti takes its two tints from entries 0 and 3, and the three fireworks
    /// take entries 1, 3 and 5. Reordering recolours them, and fewer than four entries would break
    /// the confetti's index.
    /// </summary>
    private static readonly Color[] Party =
    {
        Color.Hex("#FF5A7A"), Color.Hex("#FFC93C"), Color.Hex("#4ADE80"), Color.Hex("#4A9BFF"), Color.Hex("#B07CFF"), Color.Hex("#FF9F43"),
    };

    public static void Register(GameEngine engine)
    {
        var t = engine.Templates;
        t.Register(Root + "EffectContactExplode", BuildContact);
        // The three sizes share one builder. From S to L the coin count and throw speed rise here,
        // while the letter picks the scale of the puff, flash, stars and ring inside the builder.
        t.Register(Root + "EffectGoldS", s => BuildGold(s, "EffectGoldS", "S", 10, 0.6f));
        t.Register(Root + "EffectGoldM", s => BuildGold(s, "EffectGoldM", "M", 16, 0.85f));
        t.Register(Root + "EffectGoldL", s => BuildGold(s, "EffectGoldL", "L", 24, 1.1f));
        // The reward number is a UI canvas, not particles, but it is registered under the same
        // prefix so it is found like the other effects.
        t.Register(Root + EffectGoldNumber.TemplateName, EffectGoldNumber.Build);
        t.Register(Root + "EffectCharge", BuildCharge);
        // Jump and landing are the same dust; a landing throws 16 puffs instead of 10 and half as
        // fast again.
        t.Register(Root + "EffectJump", s => BuildDust(s, "EffectJump", 10, 1.6f));
        t.Register(Root + "EffectLanding", s => BuildDust(s, "EffectLanding", 16, 2.4f));
        t.Register(Root + "EffectTrail", BuildTrail);
        t.Register(Root + "EffectUpgrade", BuildUpgrade);
        t.Register(Root + WaveClearTemplate, s => BuildClear(s, WaveClearTemplate, stage: false));
        t.Register(Root + StageClearTemplate, s => BuildClear(s, StageClearTemplate, stage: true));
    }

    /// <summary>
    /// Callers pass a max at least as large as the particles they emit, such as 40 for a firework's
    /// burst of 32; raise it together with the burst. A null texture means the soft round one.
    /// </summary>
    private static ParticleSystem OneShot(Node node, int max, Texture2D? texture = null, bool additive = true)
    {
        var engine = node.Scene.Engine;
        // Set before it is added: a system starts playing as it wakes.
        var ps = node.AddComponent(new ParticleSystem(max) { Looping = false, PlayOnAwake = false, EmissionRate = 0f });
        // Fog goes with alpha blending only: on an additive sprite the fog colour would be added
        // to the picture as extra light. Each system gets its own Material, so a builder may
        // change it without touching other effects.
        ps.Material = new Material { Texture = texture ?? EffectArt.Soft(engine), Transparent = true, Unlit = true, Blend = additive ? BlendMode.Additive : BlendMode.Alpha, Fog = !additive };
        return ps;
    }

    /// <summary>A single bright flash that swells and is gone.</summary>
    private static void Flash(Node parent, float size, float life, Color color)
    {
        // The one particle lives exactly as long as the system runs, so life alone sets the length
        // of the flash.
        var ps = OneShot(parent.AddChild("Flash"), 2);
        ps.IsFlash = true;
        ps.Duration = life;
        ps.Bursts.Add(new ParticleBurst(0f, 1));
        ps.StartLifetime = new FloatRange(life);
        ps.StartSpeed = new FloatRange(0f);
        ps.StartSize = new FloatRange(size);
        ps.StartColor = new ColorRange(color);
        ps.Shape = ParticleShape.Point;
        // Swells quickly, then creeps: a flash of size 1.1 and life 0.14 starts near 0.6, reaches
        // 1.1 after about 0.05 s and ends near 1.27 as its alpha reaches zero.
        ps.SizeOverLifetime = new Curve((0f, 0.55f), (0.35f, 1f), (1f, 1.15f));
        ps.ColorOverLifetime = new Gradient((0f, Color.White), (0.3f, Color.White.WithAlpha(0.8f)), (1f, Color.White.WithAlpha(0f)));
    }

    /// <summary>Four-pointed stars flung outward, spinning and slowing.</summary>
    private static ParticleSystem Stars(Node parent, string name, int count, float speed, float size, float life, Color a, Color b)
    {
        // Four places more than the burst needs.
        var ps = OneShot(parent.AddChild(name), count + 4, EffectArt.Sparkle(parent.Scene.Engine));
        ps.Duration = life;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        // The spread of 60 to 100 percent in life, and likewise in speed, keeps the stars from
        // moving and dying in step; none outlives the given life.
        ps.StartLifetime = new FloatRange(life * 0.6f, life);
        ps.StartSpeed = new FloatRange(speed * 0.6f, speed);
        ps.StartSize = new FloatRange(size * 0.7f, size);
        ps.StartColor = new ColorRange(a, b);
        ps.StartRotation = new FloatRange(0f, 90f);
        ps.RotationSpeed = new FloatRange(-240f, 240f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.Drag = 5f;
        // In world space, stars already flung keep their own path if the effect's node moves.
        ps.Space = SimulationSpace.World;
        ps.SizeOverLifetime = new Curve((0f, 0.4f), (0.2f, 1f), (1f, 0f));
        return ps;
    }

    /// <summary>A ring that lies on the ground and spreads out when its effect plays.</summary>
    private static void GroundRing(Node parent, float from, float to, float length, Color color, float alpha)
    {
        var n = parent.AddChild("Ring");
        // Starts fully transparent, so no ring shows until the FlatRingEffect on the same node,
        // which is given the real alpha and sizes, drives it. Billboard is off because the ring
        // must lie flat instead of turning to the camera.
        n.AddComponent(new SpriteRenderer { Texture = EffectArt.Ring(parent.Scene.Engine), Billboard = false, Blend = BlendMode.Additive, Fog = false, Color = color.WithAlpha(0f) });
        n.AddComponent(new FlatRingEffect { startSize = from, endSize = to, length = length, color = color, alpha = alpha });
    }

    /// <summary>A hard hit: a white flash, hot sparks and a few spinning stars.</summary>
    private static Node BuildContact(GameScene scene)
    {
        var node = scene.CreateNode("EffectContactExplode");
        var ps = OneShot(node, 32);
        // Just outlasts the longest spark and star, both 0.38 s, and the 0.14 s flash, so the root
        // system's run covers the whole hit.
        ps.Duration = 0.4f;
        ps.Bursts.Add(new ParticleBurst(0f, 14, 18));
        ps.StartLifetime = new FloatRange(0.2f, 0.38f);
        ps.StartSpeed = new FloatRange(3.5f, 7f);
        ps.StartSize = new FloatRange(0.12f, 0.26f);
        ps.StartColor = new ColorRange(Spark, new Color(1f, 0.72f, 0.3f));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.Drag = 7f;
        ps.SizeOverLifetime = Curve.Linear(1f, 0f);
        ps.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        Flash(node, 1.1f, 0.14f, new Color(1f, 0.96f, 0.86f));
        Stars(node, "Stars", 6, 4.5f, 0.42f, 0.38f, Color.White, new Color(1f, 0.9f, 0.5f));
        return node;
    }

    /// <summary>
    /// A knock-off: spinning coins thrown up, a puff of cloud where the ball went over, a flash, gold stars and
    /// a ring on the ground. Its cue adds the view's kick and the coins that fly to the counter.
    /// </summary>
    private static Node BuildGold(GameScene scene, string name, string sizeClass, int count, float speed)
    {
        // The root carries no particles itself: coins, puff, flash and stars hang under
        // "GoldExplode", while the ring and the cue belong to the root.
        var node = scene.CreateNode(name);
        var burst = node.AddChild("GoldExplode");
        // Alpha blended, since additive coins would wash out over a bright background.
        var ps = OneShot(burst, count * 2, EffectArt.Coin(scene.Engine), additive: false);
        ps.Duration = 1f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetime = new FloatRange(0.6f, 0.95f);
        // Scales with the size: S at 0.6 gives about 1.1 to 2.0, L at 1.1 about 2.0 to 3.7.
        ps.StartSpeed = new FloatRange(speed * 1.8f, speed * 3.4f);
        ps.StartSize = new FloatRange(0.2f, 0.32f);
        ps.StartColor = new ColorRange(Color.White, GoldLight);
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeAxis = -Vector3.UnitZ;
        ps.ShapeRadius = 0.1f;
        // Opposes the hemisphere's axis, so coins thrown up along negative Z arc over and fall
        // back.
        ps.Gravity = new Vector3(0f, 0f, 7f);
        ps.Drag = 1.2f;
        ps.Space = SimulationSpace.World;
        ps.RotationSpeed = new FloatRange(-360f, 360f);
        ps.SizeOverLifetime = new Curve((0f, 0.5f), (0.15f, 1f), (0.8f, 1f), (1f, 0.2f));
        ps.ColorOverLifetime = new Gradient((0f, Color.White), (0.75f, Color.White), (1f, Color.White.WithAlpha(0f)));

        // Any letter other than L or M, S included, gets the plain scale of 1.
        float big = sizeClass switch { "L" => 1.35f, "M" => 1.15f, _ => 1f };
        var puff = OneShot(burst.AddChild("Puff"), 16, EffectArt.Puff(scene.Engine), additive: false);
        puff.Duration = 0.7f;
        puff.Bursts.Add(new ParticleBurst(0f, 7, 9));
        puff.StartLifetime = new FloatRange(0.4f, 0.6f);
        puff.StartSpeed = new FloatRange(1.4f * big, 2.8f * big);
        puff.StartSize = new FloatRange(0.3f * big, 0.55f * big);
        puff.StartColor = new ColorRange(new Color(1f, 1f, 1f, 0.95f), new Color(0.95f, 0.95f, 1f, 0.85f));
        puff.StartRotation = new FloatRange(0f, 360f);
        puff.RotationSpeed = new FloatRange(-60f, 60f);
        puff.Shape = ParticleShape.Circle;
        puff.ShapeRadius = 0.25f * big;
        puff.Drag = 3.5f;
        // Opposite in sign to the coins' gravity: the cloud drifts gently up while the coins fall.
        puff.Gravity = new Vector3(0f, 0f, -0.8f);
        puff.Space = SimulationSpace.World;
        puff.SizeOverLifetime = new Curve((0f, 0.6f), (0.4f, 1.15f), (1f, 1.4f));
        puff.ColorOverLifetime = new Gradient((0f, Color.White), (0.4f, Color.White.WithAlpha(0.7f)), (1f, Color.White.WithAlpha(0f)));

        Flash(burst, 1.5f * big, 0.16f, new Color(1f, 0.92f, 0.6f));
        Stars(burst, "Stars", 7, 5f * big, 0.5f * big, 0.55f, GoldLight, Gold);
        // Hung on the root, not on the burst. For L it spreads from 0.4 to about 2.3.
        GroundRing(node, 0.4f, 1.7f * big, 0.35f, new Color(1f, 0.88f, 0.5f), 0.6f);
        node.AddComponent(new KnockOffCue { sizeClass = sizeClass });
        return node;
    }

    /// <summary>
    /// A wave or stage cleared over the stage: a wide ring, stars rising from the whole top and confetti
    /// thrown up; a stage adds three bursts of fireworks above it.
    /// </summary>
    private static Node BuildClear(GameScene scene, string name, bool stage)
    {
        var node = scene.CreateNode(name);
        // The root's own sparkles last longest, so the effect is parked only once everything has played.
        var ps = OneShot(node, stage ? 64 : 40, EffectArt.Sparkle(scene.Engine));
        // Emission time plus longest life must exceed the children's. For a stage that is 0.5 +
        // 1.9 = 2.4 s, against 1.95 s for the last firework (0.75 delay, 0.1 run, 1.1 life) and
        // 1.7 s for confetti; for a wave, 1.8 s against 1.25 s. Lengthen this too when lengthening
        // a child.
        ps.Duration = 0.5f;
        // A steady stream instead of a burst: over 0.5 s about 45 stars for a stage and 30 for a
        // wave, within the 64 and 40 allowed.
        ps.EmissionRate = stage ? 90f : 60f;
        ps.StartLifetime = new FloatRange(0.8f, stage ? 1.9f : 1.3f);
        ps.StartSpeed = new FloatRange(1.2f, 2.6f);
        ps.StartSize = new FloatRange(0.25f, 0.45f);
        ps.StartColor = new ColorRange(Color.White, GoldLight);
        ps.StartRotation = new FloatRange(0f, 90f);
        ps.RotationSpeed = new FloatRange(-120f, 120f);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAxis = -Vector3.UnitZ;
        ps.ConeAngle = 20f;
        ps.ShapeRadius = 2.6f;
        ps.Drag = 0.8f;
        ps.Space = SimulationSpace.World;
        ps.SizeOverLifetime = new Curve((0f, 0.2f), (0.25f, 1f), (1f, 0f));

        var confetti = OneShot(node.AddChild("Confetti"), stage ? 90 : 50, null, additive: false);
        confetti.Duration = 0.2f;
        confetti.Bursts.Add(new ParticleBurst(0f, stage ? 80 : 44));
        confetti.StartLifetime = new FloatRange(0.9f, stage ? 1.7f : 1.25f);
        confetti.StartSpeed = new FloatRange(5f, stage ? 10f : 8f);
        confetti.StartSize = new FloatRange(0.16f, 0.28f);
        confetti.StartColor = new ColorRange(Party[0], Party[3]);
        confetti.Shape = ParticleShape.Cone;
        confetti.ShapeAxis = -Vector3.UnitZ;
        confetti.ConeAngle = 38f;
        confetti.ShapeRadius = 0.6f;
        confetti.Gravity = new Vector3(0f, 0f, 9f);
        confetti.Drag = 1.4f;
        confetti.Space = SimulationSpace.World;
        confetti.SizeOverLifetime = new Curve((0f, 1f), (0.85f, 1f), (1f, 0f));
        // Replaces the soft texture that OneShot filled in for null.
        confetti.Material.Texture = Confetti(scene.Engine);

        GroundRing(node, 1f, stage ? 11f : 9f, stage ? 0.8f : 0.6f, new Color(1f, 0.95f, 0.7f), 0.9f);
        if (stage)
            for (int i = 0; i < 3; i++)
            {
                var fw = OneShot(node.AddChild("Firework" + i), 40, EffectArt.Sparkle(scene.Engine));
                // Gives a shallow arch: the outer two sit at x -2.2 and 2.2, y 0.4, z -3.4, and
                // the middle one at x 0, y 1.2, z -3.9, so it is the highest.
                fw.Node.LocalPosition = new Vector3((i - 1) * 2.2f, 1.2f - MathF.Abs(i - 1) * 0.8f, -3.4f - 0.5f * (i % 2));
                // Staggers the bursts at 0.15, 0.45 and 0.75 s. The last delay counts toward the
                // total that the root's sparkles must outlast.
                fw.StartDelay = 0.15f + 0.3f * i;
                fw.Duration = 0.1f;
                fw.Bursts.Add(new ParticleBurst(0f, 32));
                fw.StartLifetime = new FloatRange(0.7f, 1.1f);
                fw.StartSpeed = new FloatRange(3.5f, 5f);
                fw.StartSize = new FloatRange(0.25f, 0.4f);
                // Steps by two to indices 1, 3 and 5, so the three fireworks differ in colour; the
                // modulo keeps the index in range if more are added.
                var c = Party[(i * 2 + 1) % Party.Length];
                fw.StartColor = new ColorRange(c, Color.Lerp(c, Color.White, 0.6f));
                fw.Shape = ParticleShape.Sphere;
                fw.ShapeRadius = 0.1f;
                fw.Drag = 2.2f;
                fw.Gravity = new Vector3(0f, 0f, 2f);
                fw.Space = SimulationSpace.World;
                fw.SizeOverLifetime = new Curve((0f, 1f), (0.7f, 0.8f), (1f, 0f));
                fw.ColorOverLifetime = new Gradient((0f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0f)));
            }
        return node;
    }

    /// <summary>A paper slip with soft corners, tinted per particle.</summary>
    private static Texture2D Confetti(GameEngine engine) => engine.Assets.GetOrAdd("EffectTemplates/confetti", () => Texture2D.Generate(16, 16, (u, v) =>
    {
        // Distance from the centre line on each axis, 0 in the middle and 1 at the edge.
        float x = MathF.Abs(u - 0.5f) * 2f, y = MathF.Abs(v - 0.5f) * 2f;
        // Alpha is full until x passes 5/6 and fades out at the side edges; vertically it is full
        // to y 0.45 and gone by 0.55. The slip is thus about twice as wide as it is tall.
        float a = Math.Clamp((1f - x) * 6f, 0f, 1f) * Math.Clamp((0.55f - y) * 10f, 0f, 1f);
        // White, so the particle's tint shows unchanged; only alpha carries the shape. The picture
        // is cached by its asset key and drawn once per asset store.
        return new Color(1f, 1f, 1f, a);
    }, "FxConfetti"));

    private static Node BuildCharge(GameScene scene)
    {
        var node = scene.CreateNode("EffectCharge");
        var charging = node.AddChild("Charging");
        var ps = OneShot(charging, 48);
        ps.Looping = false;
        // Tied to the enemy's charge time, so a change to that constant also changes how long the
        // swirl is fed. Sparks already out live up to 0.6 s more.
        ps.Duration = AiConstants.EnemyAI6ChargeTime;
        ps.EmissionRate = 18f;
        ps.StartLifetime = new FloatRange(0.35f, 0.6f);
        ps.StartSpeed = new FloatRange(-2.2f, -1.4f); // drawn in toward the ball
        ps.StartSize = new FloatRange(0.1f, 0.2f);
        ps.StartColor = new ColorRange(new Color(1f, 0.45f, 0.25f), new Color(1f, 0.85f, 0.35f));
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.9f;
        ps.SizeOverLifetime = Curve.Linear(0.4f, 1f);
        // Runs the other way from the other effects: sparks grow and brighten as they are drawn
        // in, then vanish at full strength.
        ps.ColorOverLifetime = Gradient.Between(Color.White.WithAlpha(0.2f), Color.White);
        return node;
    }

    private static Node BuildDust(GameScene scene, string name, int count, float speed)
    {
        var node = scene.CreateNode(name);
        var smoke = node.AddChild("BlastSmoke");
        var ps = OneShot(smoke, count * 2);
        // Replaces the additive, fog-free material from OneShot, because dust should take the
        // scene's fog and not glow. Blend is left at the material's default.
        ps.Material = new Material { Texture = EffectArt.Soft(scene.Engine), Transparent = true, Unlit = true, Fog = true };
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
        // Each puff spreads to more than twice its starting size while its alpha falls to zero, so
        // it thins out instead of shrinking.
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
        // A point of the ribbon lasts this long, so the tail's length follows speed: at 10 units a
        // second it is about 3.5 units.
        trail.Time = 0.35f;
        trail.StartWidth = 0.55f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.06f;
        // Colour fades to zero alpha as the width tapers to zero, so the tail has no visible end.
        trail.ColorGradient = new Gradient((0f, new Color(0.75f, 0.92f, 1f, 0.7f)), (1f, new Color(0.6f, 0.8f, 1f, 0f)));
        trail.Material = new Material { Texture = EffectArt.Soft(scene.Engine), Transparent = true, Unlit = true, Blend = BlendMode.Additive, Fog = false };
        ribbon.AddComponent<TrailScaleFix>();
        return node;
    }

    private static Node BuildUpgrade(GameScene scene)
    {
        var node = scene.CreateNode("EffectUpgrade");
        var ps = OneShot(node, 48);
        ps.Duration = 0.8f;
        ps.Bursts.Add(new ParticleBurst(0f, 18));
        // A second, smaller wave follows the first; both together make 30, within the 48 allowed.
        // Its last sparkles can live until 1.15 s, beyond the 0.8 s duration, which limits
        // emission and not the particles' lives.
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
