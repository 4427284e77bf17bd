using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Gameplay;

/// <summary>Removes a one-shot effect once its particle system has finished; a looping one stays.</summary>
public sealed class EffectDestroyController : Component
{
    public ParticleSystem? particles;
    public bool destroyed;

    protected override void Awake() => particles = GetComponent<ParticleSystem>() ?? Node.GetComponentInChildren<ParticleSystem>(true);

    // A pooled copy handed out again is a live effect again.
    protected override void OnEnable() => destroyed = false;

    protected override void Update()
    {
        if (destroyed || particles == null || !particles.IsStopped) return;
        destroyed = true;
        EffectPool.Release(Node);
    }
}

/// <summary>Removes a gold burst once its "GoldExplode" particles have finished.</summary>
public sealed class EffectCoinDestroyController : Component
{
    public ParticleSystem? particles;
    public bool destroyed;

    protected override void Awake() => particles = Node.Find("GoldExplode")?.GetComponent<ParticleSystem>();

    protected override void OnEnable() => destroyed = false;

    protected override void Update()
    {
        if (destroyed || particles == null || !particles.IsStopped) return;
        destroyed = true;
        EffectPool.Release(Node);
    }
}

/// <summary>Fog particles follow the fog's colour and fade with it, never above <see cref="maxAlpha"/>.</summary>
public sealed class EffectFadeParticles : Component
{
    public readonly List<ParticleSystem> particleSystems = new();
    public float maxAlpha = 0.5f;
    /// <summary>The fog image whose colour is followed (a sprite on this node unless set).</summary>
    public SpriteRenderer? fogImage;

    protected override void Awake() => fogImage ??= GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (fogImage == null) return;
        var c = fogImage.Color;
        c = c.WithAlpha(Math.Clamp(c.A, 0f, maxAlpha));
        foreach (var ps in particleSystems) ps.Material.SetColor("_TintColor", c);
    }
}

/// <summary>The fire-ball look of bonus skins: a pulsing rim glow and an effect kept on the ball.</summary>
public sealed class PlayerBallEffect : Component
{
    public MeshRenderer? ballRenderer;
    public Node? effectNode;
    public bool flagInitilized;
    /// <summary>Only the fire-ball kind exists; the skin's own type is not kept.</summary>
    public int effectType = 1;
    private float startTime;

    public void Initialize(Node playerObject, Node effectTrail, int effectType)
    {
        ballRenderer = playerObject.GetComponentInChildren<MeshRenderer>(true);
        effectNode = effectTrail;
        flagInitilized = true;
        startTime = Time.Time;
    }

    /// <summary>Bounces linearly between 0 and <paramref name="length"/>.</summary>
    internal static float PingPong(float u, float length)
    {
        if (length <= 0f) return 0f;
        float m = u % (2f * length);
        if (m < 0f) m += 2f * length;
        return m <= length ? m : 2f * length - m;
    }

    protected override void Update()
    {
        if (!flagInitilized || effectType != 1 || ballRenderer == null || effectNode == null || effectNode.IsDestroyed) return;
        float t = Time.Time - startTime;
        ballRenderer.Material.SetFloat("_RimPower", PingPong(2f * t, 2f) + 1f);
        Node.Rotation = Quaternion.Identity;
        var parent = Node.Parent ?? Node;
        effectNode.Position = parent.Position;
    }
}

/// <summary>Keeps an effect object on this node's position.</summary>
public sealed class PlayerBallFollowEffect : Component
{
    public Node? effectNode;
    public bool flagInitilized;

    public void Initialize(Node effectTrail)
    {
        effectNode = effectTrail;
        flagInitilized = true;
    }

    protected override void Update()
    {
        if (flagInitilized && effectNode != null && !effectNode.IsDestroyed) effectNode.Position = Node.Position;
    }
}

/// <summary>Trails scale with the ball they follow (their grandparent).</summary>
public sealed class TrailScaleFix : Component
{
    protected override void Start()
    {
        var trail = GetComponent<TrailRenderer>();
        var ball = Node.Parent?.Parent;
        if (trail != null && ball != null) trail.WidthMultiplier = 2f * ball.LocalScale.X;
    }
}
