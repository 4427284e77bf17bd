using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Audio;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Scene;

/// <summary>
/// The game's feel at each event of play, in one place: what is heard, how the view kicks and what flies.
/// The particles of each event live in its effect template; this adds what a template cannot do alone.
/// Every call is safe in a scene without a camera, sounds or menus (it then does less).
/// </summary>
public static class PlayFeel
{
    /// <summary>Coins that fly to the counter for a knocked-off ball, by its size class.</summary>
    public static int CoinsFor(string sizeClass) => sizeClass switch { "L" => 7, "M" => 5, _ => 3 };

    /// <summary>A hard hit between balls: the squash is the ball's own; this adds the thump.</summary>
    public static void HardHit(BallLook ball, Vector3 point, float speed, bool sound)
    {
        var scene = ball.Node.Scene;
        if (sound)
        {
            float loud = Math.Clamp(0.45f + (speed - BallLook.HardHitSpeed) * 0.06f, 0.45f, 1f);
            Sounds(scene).Play(SoundNames.Hit, loud, 0.92f + 0.16f * Math.Clamp((12f - speed) / 9f, 0f, 1f));
        }
        if (speed > 7f) CameraKick.Of(scene)?.Shake(Math.Clamp((speed - 7f) * 0.006f, 0f, 0.04f));
    }

    /// <summary>An enemy went over the rim at <paramref name="world"/>: the view kicks and its coins fly off to the counter.</summary>
    public static void KnockOff(GameScene scene, Vector3 world, string sizeClass)
    {
        float kick = sizeClass switch { "L" => 0.2f, "M" => 0.15f, _ => 0.11f };
        CameraKick.Of(scene)?.Punch(world, kick);
        CoinFlight.Of(scene)?.Launch(world, CoinsFor(sizeClass));
    }

    /// <summary>The last enemy of a wave is gone: a ring and stars over the stage, and a rising chime.</summary>
    public static void WaveCleared(GameScene scene, Vector3 stageCentre) => Burst(scene, EffectTemplates.Root + EffectTemplates.WaveClearTemplate, stageCentre, SoundNames.WaveClear);

    /// <summary>The stage is cleared: fireworks over it and a fanfare.</summary>
    public static void StageCleared(GameScene scene, Vector3 stageCentre) => Burst(scene, EffectTemplates.Root + EffectTemplates.StageClearTemplate, stageCentre, SoundNames.StageClear);

    // The template's whole path is a constant of the caller's: a burst builds no text.
    private static void Burst(GameScene scene, string templatePath, Vector3 at, string sound)
    {
        var layer = scene.Find("EffectLayer") ?? scene.Find("StaticEffectLayer");
        var fx = scene.Feature<Gameplay.EffectPool>().Take(templatePath, layer);
        if (fx != null)
        {
            fx.Position = new Vector3(at.X, at.Y, at.Z - 0.05f);
            if (fx.GetComponent<Gameplay.EffectDestroyController>() == null) fx.AddComponent<Gameplay.EffectDestroyController>();
            fx.GetComponent<ParticleSystem>()?.Play();
            FlatRingEffect.PlayAllUnder(fx);
        }
        Sounds(scene).Play(sound, 1f, 1f);
        CameraKick.Of(scene)?.Shake(0.03f);
    }

    /// <summary>The sound objects of a scene, found once.</summary>
    public static FeelSounds Sounds(GameScene scene) => scene.Feature<FeelSounds>();
}

/// <summary>Plays the game's sound objects by name, over each other (a hit does not cut the one before).</summary>
public sealed class FeelSounds : ISceneFeature
{
    private GameScene? scene;
    private readonly Dictionary<string, AudioSource?> found = new(StringComparer.Ordinal);

    void ISceneFeature.Attach(GameScene s) => scene = s;

    /// <summary>How many sounds have been started (for tests; counted with or without a sound device).</summary>
    public int Played { get; private set; }
    public string? LastPlayed { get; private set; }

    public void Play(string name, float volume, float pitch)
    {
        if (scene == null) return;
        if (!found.TryGetValue(name, out var src) || src == null || src.IsDestroyed)
            found[name] = src = scene.Find(name)?.GetComponent<AudioSource>();
        if (src?.Clip == null) return;
        Played++;
        LastPlayed = name;
        float saved = src.Pitch;
        src.Pitch = pitch;
        src.PlayOneShot(src.Clip, volume);
        src.Pitch = saved;
    }
}

/// <summary>
/// Kicks and shakes of the main camera's picture, as a render offset only: the camera's position, and so its
/// follow and travel, never change. A damped spring, in unscaled time so a slowed clock still settles it.
/// </summary>
public sealed class CameraKick : Component
{
    public const float Stiffness = 520f, Damping = 26f, MaxOffset = 0.3f;

    private Camera? camera;
    private Vector3 offset, velocity;
    private float shake, shakeTime;
    private uint noise = 0x2545F491u;

    public Vector3 Offset => offset;

    /// <summary>The main camera's kick, added to it on first use; none without a main camera.</summary>
    public static CameraKick? Of(GameScene scene)
    {
        var cam = Camera.MainOf(scene.Engine);
        if (cam == null || cam.Scene != scene) return null;
        return cam.Node.GetComponent<CameraKick>() ?? cam.Node.AddComponent<CameraKick>();
    }

    protected override void Awake() => camera = GetComponent<Camera>();

    /// <summary>A lunge of the view toward a world point, springing back.</summary>
    public void Punch(Vector3 toward, float strength)
    {
        if (MotionPreferences.Of(Engine).ReducedMotion) return;
        var dir = toward - Node.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        velocity += Vector3.Normalize(dir) * strength * 9f;
    }

    /// <summary>A short rattle of the view of about <paramref name="amplitude"/> world units.</summary>
    public void Shake(float amplitude)
    {
        if (MotionPreferences.Of(Engine).ReducedMotion) return;
        shake = MathF.Max(shake, amplitude);
        shakeTime = 0.18f;
    }

    protected override void LateUpdate()
    {
        float dt = Math.Min(Time.UnscaledDeltaTime, 1f / 20f);
        if (dt <= 0f) return;
        // Semi-implicit steps keep the stiff spring stable at any frame rate.
        int steps = Math.Max(1, (int)MathF.Ceiling(dt / (1f / 240f)));
        float h = dt / steps;
        for (int i = 0; i < steps; i++)
        {
            velocity += (-Stiffness * offset - Damping * velocity) * h;
            offset += velocity * h;
        }
        if (offset.Length() > MaxOffset) offset = Vector3.Normalize(offset) * MaxOffset;
        var jitter = Vector3.Zero;
        if (shakeTime > 0f)
        {
            shakeTime -= dt;
            float k = shake * MathF.Max(0f, shakeTime / 0.18f);
            jitter = new Vector3(Noise(), Noise(), 0f) * k;
            if (shakeTime <= 0f) shake = 0f;
        }
        if (offset.LengthSquared() < 1e-10f && velocity.LengthSquared() < 1e-10f) { offset = velocity = Vector3.Zero; }
        if (camera != null) camera.RenderOffset = offset + jitter;
    }

    private float Noise()
    {
        noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
        return (noise >> 8) * (2f / 16777216f) - 1f;
    }

    protected override void OnDisable()
    {
        if (camera != null) camera.RenderOffset = Vector3.Zero;
        offset = velocity = Vector3.Zero;
    }
}

/// <summary>
/// Fires <see cref="PlayFeel.KnockOff"/> when its gold burst starts playing: the burst is the template play
/// shows when an enemy goes over the rim, and a copy handed out again starts anew.
/// </summary>
public sealed class KnockOffCue : Component
{
    public string sizeClass = "S";
    private ParticleSystem? burst;
    private bool wasPlaying;

    protected override void Awake() => burst = Node.Find("GoldExplode")?.GetComponent<ParticleSystem>();

    protected override void OnEnable() => wasPlaying = false;

    protected override void Update()
    {
        if (burst == null) return;
        bool playing = burst.IsPlaying;
        if (playing && !wasPlaying)
        {
            PlayFeel.KnockOff(Scene, Node.Position, sizeClass);
            FlatRingEffect.PlayAllUnder(Node);
        }
        wasPlaying = playing;
    }
}

/// <summary>A ring lying flat on the stage that spreads out and fades once played.</summary>
public sealed class FlatRingEffect : Component
{
    public float startSize = 0.4f, endSize = 2.4f, length = 0.45f, alpha = 0.8f;
    public Color color = Color.White;
    private SpriteRenderer? sprite;
    private float age = -1f;
    // One list per thread: engines on other threads (tests run several at once) play their own rings, and a
    // shared list both mixed their rings up and grew in whichever frame caught it full.
    [ThreadStatic] private static List<FlatRingEffect>? scratch;

    /// <summary>Plays every ring under a node.</summary>
    public static void PlayAllUnder(Node node)
    {
        var rings = scratch ??= new List<FlatRingEffect>();
        rings.Clear();
        node.GetComponentsInChildren(rings, includeHidden: true);
        for (int i = 0; i < rings.Count; i++) rings[i].Play();
        rings.Clear();
    }

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = color.WithAlpha(0f);
    }

    protected override void OnEnable() { if (age < 0f && sprite != null) sprite.Color = color.WithAlpha(0f); }

    public void Play()
    {
        age = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (age < 0f) return;
        age += Time.DeltaTime;
        Apply();
        if (age >= length) age = -1f;
    }

    private void Apply()
    {
        if (sprite == null) return;
        float u = Math.Clamp(age / MathF.Max(length, 1e-3f), 0f, 1f);
        float eased = 1f - (1f - u) * (1f - u) * (1f - u);
        float s = startSize + (endSize - startSize) * eased;
        sprite.Size = new Vector2(s, s);
        Node.Rotation = Quaternion.Identity;
        sprite.Color = color.WithAlpha(alpha * (1f - u) * (age < 0f ? 0f : 1f));
    }
}
