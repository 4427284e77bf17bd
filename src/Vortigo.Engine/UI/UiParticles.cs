using System.Numerics;
using Vortigo.Engine.Rendering;

namespace Vortigo.Engine.UI;

/// <summary>How a UI particle effect emits and moves its particles (units are reference units and seconds).</summary>
public sealed class UiParticleSettings
{
    public int MaxParticles = 120;
    /// <summary>Particles emitted at once when the effect starts.</summary>
    public int Burst = 40;
    /// <summary>Particles per second while the effect runs.</summary>
    public float Rate;
    /// <summary>Seconds of emission; a looping effect starts over (bursting again) after it.</summary>
    public float Duration = 1f;
    public bool Loop;
    public bool PlayOnEnable = true;
    public float LifetimeMin = 1f, LifetimeMax = 2f;
    public float SpeedMin = 200f, SpeedMax = 600f;
    /// <summary>Direction range in degrees (0 = right, 90 = up).</summary>
    public float AngleMin, AngleMax = 360f;
    public Vector2 Gravity = new(0, -900f);
    /// <summary>Fraction of the velocity lost per second.</summary>
    public float Drag = 0.5f;
    public float SizeMin = 20f, SizeMax = 40f;
    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float EndSize = 1f;
    public float SpinMin = -360f, SpinMax = 360f;
    /// <summary>Emission area around the element's centre: half extents.</summary>
    public Vector2 EmitBox;
    /// <summary>Confetti flutter: width swings with the spin as if the piece were turning in 3D.</summary>
    public bool Flutter;
    /// <summary>Alpha follows a sparkle (in, then out) instead of fading out at the end.</summary>
    public bool Twinkle;
    public float FadeOutFraction = 0.3f;
    /// <summary>Width over height of a particle.</summary>
    public float Aspect = 1f;
    public Color[] Colors = { Color.White };
    public UiSprite? Sprite;
}

/// <summary>One live particle (units of the element's local space).</summary>
public struct UiParticle
{
    public Vector2 Position, Velocity;
    public float Age, Lifetime, Size, Rotation, Spin;
    public Color Color;
}

/// <summary>A particle effect drawn in the UI layer (confetti, sparkles, bursts). It takes no touches.</summary>
public sealed class UiParticles : UiGraphic
{
    private UiParticle[] particles = Array.Empty<UiParticle>();
    private int count;
    private float spawnCredit;
    private float runTime, emitCarry;
    private bool emitting;

    public UiParticles() => RaycastTarget = false;

    public UiParticleSettings Settings { get; set; } = new();
    public bool UnscaledTime { get; set; } = true;

    public int Count => count;
    public ReadOnlySpan<UiParticle> Live => particles.AsSpan(0, count);

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => emitting || count > 0;

    public override bool HasMesh => false;

    public void Play()
    {
        Ensure();
        emitting = true;
        runTime = 0f;
        emitCarry = 0f;
        Emit(Settings.Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => emitting = false;

    public void Clear() { count = 0; emitting = false; }

    protected override void OnEnable()
    {
        if (Settings.PlayOnEnable) Play();
    }

    protected override void OnDisable() => Clear();

    private void Ensure()
    {
        if (particles.Length != Settings.MaxParticles) { particles = new UiParticle[Math.Max(1, Settings.MaxParticles)]; count = 0; }
    }

    private void Emit(int n)
    {
        // With less motion wanted, only a share of the particles are born.
        float share = MotionPreferences.Of(Engine).ParticleShare;
        if (share < 1f)
        {
            spawnCredit += n * share;
            n = (int)spawnCredit;
            spawnCredit -= n;
        }
        var s = Settings;
        var rnd = Engine.Random;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            float a = rnd.Range(s.AngleMin, s.AngleMax) * MathF.PI / 180f;
            float speed = rnd.Range(s.SpeedMin, s.SpeedMax);
            particles[count++] = new UiParticle
            {
                Position = new Vector2(rnd.Range(-s.EmitBox.X, s.EmitBox.X), rnd.Range(-s.EmitBox.Y, s.EmitBox.Y)),
                Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed,
                Lifetime = Math.Max(0.01f, rnd.Range(s.LifetimeMin, s.LifetimeMax)),
                Size = rnd.Range(s.SizeMin, s.SizeMax),
                Rotation = rnd.Range(0f, 360f),
                Spin = rnd.Range(s.SpinMin, s.SpinMax),
                Color = s.Colors.Length == 0 ? Color.White : s.Colors[rnd.Range(0, s.Colors.Length)],
            };
        }
    }

    protected override void Update()
    {
        float dt = UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        Step(dt);
    }

    /// <summary>Advances the effect (the frame hook calls it; tests may too).</summary>
    public void Step(float dt)
    {
        var s = Settings;
        if (emitting)
        {
            runTime += dt;
            if (s.Rate > 0f)
            {
                emitCarry += s.Rate * dt;
                int n = (int)emitCarry;
                emitCarry -= n;
                Emit(n);
            }
            if (runTime >= s.Duration)
            {
                if (s.Loop) { runTime -= s.Duration; Emit(s.Burst); }
                else emitting = false;
            }
        }
        float keep = MathF.Max(0f, 1f - s.Drag * dt);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity = p.Velocity * keep + s.Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    /// <summary>Alpha of a particle for its age (fade out at the end, or a twinkle).</summary>
    public float AlphaOf(in UiParticle p)
    {
        float t = p.Age / p.Lifetime;
        if (Settings.Twinkle) return MathF.Sin(MathF.PI * t);
        float f = Settings.FadeOutFraction;
        return f <= 0f || t < 1f - f ? 1f : (1f - t) / f;
    }

    public float SizeOf(in UiParticle p) => p.Size * (1f + (Settings.EndSize - 1f) * (p.Age / p.Lifetime));
}
