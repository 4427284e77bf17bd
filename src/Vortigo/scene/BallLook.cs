using System.Numerics;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;

namespace Vortigo.Scene;

/// <summary>
/// How a ball shows, on top of what play does to it. Play turns the first child ("Ball") as the ball rolls;
/// this copies that turn onto the visible parts, squashes them for a moment after a hard hit, turns the
/// face back toward the camera after the body has rolled it away, and lays the contact shadow on the stage
/// under the ball: tight and dark while the ball rests, smaller, softer and fainter as it rises or falls.
/// Everything here is look only: no body, collider or position that play reads is touched, so a frame that is
/// not drawn (headless play) skips it.
/// </summary>
public sealed class BallLook : Component, ICollisionEnter2D
{
    /// <summary>Relative speed from which a contact squashes the ball.</summary>
    public const float HardHitSpeed = 3f;
    /// <summary>How far the face may lean away from the camera, in degrees.</summary>
    public const float FaceMaxLean = 38f;
    /// <summary>Time constant of the face's return toward the camera, in seconds.</summary>
    public const float FaceReturnTime = 0.14f;
    public const float SquashLength = 0.26f;
    /// <summary>Contact shadow radii at rest, in ball radii.</summary>
    public const float CoreRadius = 0.7f, SoftRadius = 1.3f;
    public const float CoreAlpha = 0.5f, SoftAlpha = 0.34f;
    /// <summary>Height (world units) over which the shadow has mostly faded.</summary>
    public const float ShadowFadeHeight = 1.4f;
    /// <summary>
    /// How far the shadow slides per unit of height: to the right with the key light, and a little toward the
    /// camera, so it shows under the ball instead of hiding behind it.
    /// </summary>
    public static readonly Vector2 LightSlide = new(0.5f, -0.12f);
    /// <summary>Where the shadow sits at rest, in ball radii from under the centre.</summary>
    public static readonly Vector2 RestOffset = new(0.12f, -0.14f);

    /// <summary>The node play turns; the visible parts copy its turn.</summary>
    public Node? rolling;
    /// <summary>The squash frame: every visible part hangs under it.</summary>
    public Node? squash;
    public readonly List<Node> rollingParts = new();
    public readonly List<Node> faceParts = new();
    public readonly List<Node> stillParts = new();
    /// <summary>Parts whose front is always turned to the camera.</summary>
    public readonly List<Node> cameraParts = new();
    public SpriteRenderer? shadowCore, shadowSoft;
    /// <summary>An optional bright spot inside the shadow (light a glass ball focuses).</summary>
    public SpriteRenderer? shadowCaustic;
    public float shadowStrengthScale = 1f;
    /// <summary>Colour of the shadow at full strength (alpha is set by height).</summary>
    public Color shadowColor = new(0.12f, 0.08f, 0.2f);
    /// <summary>Whether this ball plays the hard-hit sound (the player's ball only, so a hit sounds once).</summary>
    public bool playsHitSound;

    private Quaternion face = Quaternion.Identity;
    private Quaternion lastRoll = Quaternion.Identity;
    private Vector2 squashNormal = Vector2.UnitX;
    private float squashAge = 99f, squashAmount;
    private PlayerController? player;
    private Camera? camera;
    private EnemyBaseWithAI? enemy;
    private bool lookStale;

    /// <summary>The face's current turn away from the camera (identity: looking straight at it).</summary>
    public Quaternion FaceTurn => face;
    /// <summary>The squash showing now (0 at rest).</summary>
    public float SquashNow => Squash(squashAge, squashAmount);
    /// <summary>Height of the ball's lowest point over the ground under it (negative once it sinks below).</summary>
    public float Height { get; private set; }
    /// <summary>How much of the contact shadow shows, 0 … 1.</summary>
    public float ShadowStrength { get; private set; }

    protected override void Awake()
    {
        player = GetComponent<PlayerController>();
        enemy = GetComponent<EnemyBaseWithAI>();
        if (rolling != null) lastRoll = rolling.Rotation;
    }

    protected override void OnEnable()
    {
        face = Quaternion.Identity;
        squashAge = 99f;
        if (rolling != null) lastRoll = rolling.Rotation;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        float speed = collision.RelativeSpeed;
        if (speed < HardHitSpeed || collision.ContactCount == 0) return;
        if (collision.Other.Tag == "BonusWall") return;
        var n = collision.GetContact(0).Normal;
        if (n.LengthSquared() < 1e-6f) return;
        squashNormal = Vector2.Normalize(n);
        squashAmount = Math.Clamp(0.07f + (speed - HardHitSpeed) * 0.025f, 0.07f, 0.24f);
        squashAge = 0f;
        PlayFeel.HardHit(this, new Vector3(collision.GetContact(0).Point, Node.Position.Z), speed, playsHitSound);
    }

    /// <summary>Squash at an age after the hit: a quick press, one rebound, then still.</summary>
    public static float Squash(float age, float amount)
    {
        if (age >= SquashLength || amount <= 0f) return 0f;
        float u = age / SquashLength;
        return amount * MathF.Cos(u * MathF.PI * 2.2f) * (1f - u) * (1f - u);
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        squashAge += dt;
        if (!Engine.FrameIsDrawn)
        {
            lookStale = true;
            return;
        }
        if (lookStale)
        {
            // Back on screen after frames nobody saw: start from a face turned to the camera, as a new ball does.
            lookStale = false;
            face = Quaternion.Identity;
            lastRoll = rolling?.Rotation ?? Quaternion.Identity;
        }
        var rootRot = Node.Rotation;
        var roll = rolling?.Rotation ?? Quaternion.Identity;

        // The face rolls with the body, then drifts back toward the camera.
        var delta = Quaternion.Normalize(roll * Quaternion.Inverse(lastRoll));
        lastRoll = roll;
        face = Quaternion.Normalize(delta * face);
        if (dt > 0f) face = Quaternion.Slerp(face, Quaternion.Identity, 1f - MathF.Exp(-dt / FaceReturnTime));
        face = ClampLean(face, FaceMaxLean);
        // Faces were drawn looking along the camera's usual offset; turn them to the camera as it is now.
        var toCamera = TowardCamera();

        // The squash frame: its x axis along the hit, world-aligned otherwise.
        float s = SquashNow;
        var align = s != 0f ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(squashNormal.Y, squashNormal.X)) : Quaternion.Identity;
        if (squash != null)
        {
            squash.SetLocalRotationAndScale(Quaternion.Normalize(Quaternion.Inverse(rootRot) * align), new Vector3(1f - s, 1f + 0.55f * s, 1f + 0.55f * s));
        }
        var undo = Quaternion.Inverse(align);
        for (int i = 0; i < rollingParts.Count; i++) rollingParts[i].LocalRotation = Quaternion.Normalize(undo * roll);
        var faceTurn = Quaternion.Normalize(undo * face * toCamera);
        for (int i = 0; i < faceParts.Count; i++) faceParts[i].LocalRotation = faceTurn;
        for (int i = 0; i < stillParts.Count; i++) stillParts[i].LocalRotation = undo;
        var cameraTurn = Quaternion.Normalize(undo * toCamera);
        for (int i = 0; i < cameraParts.Count; i++) cameraParts[i].LocalRotation = cameraTurn;

        LayShadow();
    }

    /// <summary>The shortest turn from the face's drawn front to the direction of the main camera.</summary>
    private Quaternion TowardCamera()
    {
        camera ??= Camera.MainOf(Engine);
        if (camera == null || camera.IsDestroyed) { camera = null; return Quaternion.Identity; }
        var to = camera.Node.Position - Node.Position;
        if (to.LengthSquared() < 1e-8f) return Quaternion.Identity;
        return Arc(Art.BallFaceArt.Front, Vector3.Normalize(to));
    }

    /// <summary>The shortest rotation taking unit vector <paramref name="from"/> to unit vector <paramref name="to"/>.</summary>
    public static Quaternion Arc(Vector3 from, Vector3 to)
    {
        float d = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f) return d > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(d));
    }

    /// <summary>Keeps a turn within <paramref name="degrees"/> of identity, along the same axis.</summary>
    public static Quaternion ClampLean(Quaternion q, float degrees)
    {
        if (q.W < 0f) q = -q;
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float max = degrees * MathF.PI / 180f;
        if (angle <= max) return q;
        var axis = new Vector3(q.X, q.Y, q.Z);
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), max);
    }

    private void LayShadow()
    {
        if (shadowCore == null && shadowSoft == null) return;
        var p = Node.Position;
        float scale = MathF.Abs(Node.LossyScale.X);
        float r = BallTemplates.BallRadius * scale;

        Node? stage = player?.stageObject ?? enemy?.stageObject;
        float stageRadius = player?.stageObject != null ? player.stageRadius : enemy?.stageRadius ?? 0f;
        float groundZ = 0f, over = 1f;
        if (stage != null && !stage.IsDestroyed)
        {
            var sp = stage.Position;
            groundZ = sp.Z;
            float d = new Vector2(p.X - sp.X, p.Y - sp.Y).Length();
            // The shadow leaves with the ball as its centre passes the rim: there is no stage under it beyond.
            over = 1f - SmoothStep(stageRadius - r, stageRadius + 0.5f * r, d);
        }
        // Up is −z: the lowest point of the ball is its centre plus a radius.
        float height = groundZ - (p.Z + r);
        Height = height;
        float strength = ShadowAt(height) * over * shadowStrengthScale;
        ShadowStrength = strength;

        float lift = MathF.Max(0f, height);
        var at = new Vector3(p.X + RestOffset.X * r + LightSlide.X * lift, p.Y + RestOffset.Y * r + LightSlide.Y * lift, groundZ - 0.012f);
        float spread = 1f - 0.4f * Math.Clamp(MathF.Abs(height) / ShadowFadeHeight, 0f, 1f);
        // The soft part widens a little as it thins (a higher ball casts a blurrier shadow), the whole shrinks.
        Place(shadowSoft, at, SoftRadius * spread * (1.15f - 0.15f * spread), SoftAlpha * strength);
        // The dark core is the ball touching the ground: it goes first as the ball lifts.
        float core = strength * MathF.Exp(-MathF.Abs(height) / (0.18f + 0.5f * r));
        Place(shadowCore, at, CoreRadius * spread, CoreAlpha * core);
        if (shadowCaustic != null)
        {
            // Light the ball gathers lands inside its shadow, a little further along the light.
            Place(shadowCaustic, at + new Vector3(0.3f * r, 0.05f * r, 0f), 0.42f * spread, 0.5f * core);
            shadowCaustic.Color = new Color(1f, 0.97f, 0.85f, shadowCaustic.Color.A);
        }
    }

    /// <summary>Lays a shadow sprite flat at a world point, <paramref name="radii"/> ball radii across its half.</summary>
    private void Place(SpriteRenderer? sprite, Vector3 at, float radii, float alpha)
    {
        if (sprite == null) return;
        var n = sprite.Node;
        n.SetPositionAndRotation(at, Quaternion.Identity);
        // Under the ball's root, so its scale already sizes the sprite.
        float size = 2f * BallTemplates.BallRadius * radii;
        sprite.Size = new Vector2(size, size);
        sprite.Color = shadowColor.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    /// <summary>Share of the shadow that shows at a height of the ball's lowest point over the ground.</summary>
    public static float ShadowAt(float height)
    {
        float h = MathF.Abs(height);
        float fade = height >= 0f ? ShadowFadeHeight : 0.35f; // sinking past the surface, it goes at once
        float u = Math.Clamp(h / fade, 0f, 1f);
        return (1f - u) * (1f - 0.5f * u);
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / MathF.Max(b - a, 1e-5f), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
