using System.Numerics;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.Rendering;

public enum ParticleShape { Point, Sphere, Hemisphere, Circle, Cone }
public enum SimulationSpace { Local, World }

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Degrees, turning the quad in the picture.</summary>
    public float Rotation;
    public float AngularVelocity;

    public readonly float NormalizedAge => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>A burst of particles at a time of the system's cycle.</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}

/// <summary>
/// Particles simulated by the engine (so headless runs see the same effect life): bursts and a steady rate
/// over a cycle of <see cref="Duration"/>, looping or not; start ranges; colour and size over life; gravity
/// and drag; emission shapes. Particles live in a preallocated array: a running system does not allocate.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles;
    private int count;
    private bool playing, paused, emitting;
    private float time, delayLeft, rateAccumulator;
    private uint rng; // 0 until seeded: from the engine's random source when created, or by SetSeed

    public ParticleSystem() : this(64) { }

    public ParticleSystem(int maxParticles)
    {
        particles = new Particle[Math.Max(1, maxParticles)];
    }

    // ---- main ----

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Seconds between Play and the first emission.</summary>
    public float StartDelay { get; set; }
    /// <summary>Runs on real frame time, so a stopped game clock does not freeze it.</summary>
    public bool UseUnscaledTime { get; set; }
    public SimulationSpace Space { get; set; } = SimulationSpace.Local;

    /// <summary>Capacity; changing it drops live particles.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            value = Math.Max(1, value);
            if (value == particles.Length) return;
            particles = new Particle[value];
            count = 0;
        }
    }

    public FloatRange StartLifetime { get; set; } = new(1f);
    public FloatRange StartSpeed { get; set; } = new(2f);
    public FloatRange StartSize { get; set; } = new(0.2f);
    public ColorRange StartColor { get; set; } = new(Color.White);
    public FloatRange StartRotation { get; set; } = new(0f);
    public FloatRange RotationSpeed { get; set; } = new(0f);

    // ---- emission ----

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    // ---- shape and forces ----

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; } = 0.1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Local direction of the cone and hemisphere; −z is "up" off the play plane.</summary>
    public Vector3 ShapeAxis { get; set; } = -Vector3.UnitZ;
    /// <summary>Acceleration in world units per second², in world space.</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    // ---- over lifetime ----

    public Gradient? ColorOverLifetime { get; set; }
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Look of the particles: texture (a soft circle when none), tint and blending. Particles are unlit.</summary>
    public Material Material { get; set; } = new() { Transparent = true, Unlit = true };

    // ---- state ----

    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    /// <summary>Seconds into the current cycle.</summary>
    public new float Time { get => time; set => time = Math.Max(0f, value); }
    public bool IsEmitting => playing && emitting;
    public bool IsPaused => paused;
    /// <summary>Playing: emitting or with particles still alive, and not paused.</summary>
    public bool IsPlaying => playing && !paused;
    /// <summary>Has stopped: not emitting and no particle alive.</summary>
    public bool IsStopped => !playing && !paused && count == 0;
    public bool IsAlive => (playing && emitting) || count > 0;

    protected override void OnEnable() => RenderRegistry.Of(Engine).ParticleSystems.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Engine).ParticleSystems.Remove(this);

    protected override void Awake()
    {
        if (rng == 0) rng = Engine.Random.NextStreamSeed();
        if (PlayOnAwake) PlaySelf();
    }

    protected override void Update()
    {
        if (paused) return;
        float dt = UseUnscaledTime ? Time_UnscaledDelta : Time_Delta;
        if (dt > 0) Advance(dt);
    }

    private float Time_Delta => Engine.Clock.DeltaTime;
    private float Time_UnscaledDelta => Engine.Clock.UnscaledDeltaTime;

    // ---- control ----

    /// <summary>Starts (or resumes when paused) this system and, by default, those under it.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static p => p.PlaySelf());

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => ForEach(withChildren, clear ? static p => { p.count = 0; p.StopSelf(); } : static p => p.StopSelf());

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => { p.count = 0; if (!p.emitting) p.playing = false; });

    /// <summary>Freezes the system where it is.</summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, static p => { if (p.playing || p.count > 0) p.paused = true; });

    /// <summary>
    /// Fast-forwards by <paramref name="seconds"/> (from the start when <paramref name="restart"/>) and leaves
    /// the system paused there; <see cref="Play"/> continues from that point.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (withChildren)
        {
            // Without a closure: effects restart this way during play.
            Simulate(seconds, false, restart);
            if (node != null) SimulateUnder(Node, seconds, restart);
            return;
        }
        if (restart) { count = 0; time = 0; rateAccumulator = 0; delayLeft = StartDelay; playing = true; emitting = true; }
        else if (!playing && count == 0) { playing = true; emitting = true; delayLeft = StartDelay; }
        paused = true;
        const float step = 1f / 30f;
        float left = Math.Max(0f, seconds);
        while (left > 1e-6f)
        {
            float dt = Math.Min(step, left);
            Advance(dt);
            left -= dt;
        }
    }

    /// <summary>Emits <paramref name="n"/> particles now, whether or not the system is playing.</summary>
    public void Emit(int n)
    {
        share = SpawnShare();
        for (int i = 0; i < n; i++) Spawn(0f);
    }

    // With less motion wanted, only a share of the births happen: evenly, so a stream stays a stream.
    private float share = 1f, spawnCredit;

    private float SpawnShare()
    {
        if (node == null) return 1f;
        var motion = MotionPreferences.Of(Engine);
        return IsFlash && motion.ReducedMotion ? 0f : motion.ParticleShare;
    }

    /// <summary>A flash of light: it is left out altogether while the player asks for less motion.</summary>
    public bool IsFlash { get; set; }

    private void PlaySelf()
    {
        if (paused) { paused = false; if (!playing) playing = true; return; }
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        time = 0;
        rateAccumulator = 0;
        delayLeft = StartDelay;
    }

    private void StopSelf()
    {
        emitting = false;
        paused = false;
        if (count == 0) playing = false;
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> act)
    {
        act(this);
        if (withChildren && node != null) Visit(Node, act, this);
    }

    private void SimulateUnder(Node n, float seconds, bool restart)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem p && p != this && !p.IsDestroyed) p.Simulate(seconds, false, restart);
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) SimulateUnder(kids[i], seconds, restart);
    }

    private static void Visit(Node n, Action<ParticleSystem> act, ParticleSystem self)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem p && p != self && !p.IsDestroyed) act(p);
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], act, self);
    }

    // ---- simulation ----

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (what a frame does).</summary>
    public void Advance(float dt)
    {
        if (dt <= 0) return;
        AgeParticles(dt);
        if (playing && emitting)
        {
            share = SpawnShare();
            EmitOver(dt);
        }
        if (playing && !emitting && count == 0) playing = false;
    }

    private void AgeParticles(float dt)
    {
        Vector3 g = Gravity;
        if (Space == SimulationSpace.Local && node != null && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Conjugate(Node.Rotation));
        float keep = Math.Max(0f, 1f - Drag * dt);
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
            delayLeft = 0;
        }
        float duration = Math.Max(1e-3f, Duration);
        // The cap keeps a float edge case from ever spinning a frame forever.
        for (int guard = 0; dt > 1e-7f && emitting && guard < 4096; guard++)
        {
            float start = time;
            bool wraps = time + dt >= duration;
            float end = wraps ? duration : time + dt;
            FireBursts(start, end);
            EmitRate(start, end);
            dt = wraps ? dt - (duration - start) : 0f;
            time = end;
            if (wraps)
            {
                if (Looping) time = 0f;
                else { emitting = false; time = duration; }
            }
        }
    }

    // Each burst time lies in exactly one of the intervals [start, end) a cycle is cut into.
    private void FireBursts(float start, float end)
    {
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if (burst.Time < start || burst.Time >= end) continue;
            int n = burst.MaxCount > burst.MinCount ? burst.MinCount + (int)(NextFloat() * (burst.MaxCount - burst.MinCount + 1)) : burst.MinCount;
            n = Math.Min(n, Math.Max(burst.MinCount, burst.MaxCount));
            for (int i = 0; i < n; i++) Spawn(end - burst.Time);
        }
    }

    // Steady emission, each particle born at its own moment inside the interval so streams stay even.
    private void EmitRate(float start, float end)
    {
        float rate = EmissionRate;
        if (rate <= 0) return;
        float t = start;
        while (rateAccumulator + (end - t) * rate >= 1f)
        {
            t += (1f - rateAccumulator) / rate;
            rateAccumulator = 0f;
            Spawn(Math.Max(0f, end - t));
        }
        rateAccumulator += (end - t) * rate;
    }

    // A particle born `age` seconds ago (within the step being simulated).
    private void Spawn(float age)
    {
        if (count >= particles.Length) return;
        if (share <= 0f) return;
        if (share < 1f)
        {
            spawnCredit += share;
            if (spawnCredit < 1f) return;
            spawnCredit -= 1f;
        }
        ref var p = ref particles[count++];
        Vector3 dir, pos;
        float r = ShapeRadius;
        switch (Shape)
        {
            case ParticleShape.Point:
                dir = RandomUnit(); pos = Vector3.Zero; break;
            case ParticleShape.Circle:
            {
                float a = NextFloat() * MathF.PI * 2f;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = dir * r * MathF.Sqrt(NextFloat());
                break;
            }
            case ParticleShape.Hemisphere:
            {
                dir = RandomUnit();
                var axis = AxisOrUp();
                if (Vector3.Dot(dir, axis) < 0) dir -= 2f * Vector3.Dot(dir, axis) * axis;
                pos = dir * r * NextFloat();
                break;
            }
            case ParticleShape.Cone:
            {
                var axis = AxisOrUp();
                float half = Math.Clamp(ConeAngle, 0f, 89f) * MathUtil.Deg2Rad;
                float cosMin = MathF.Cos(half);
                float cz = 1f - NextFloat() * (1f - cosMin);
                float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
                float a = NextFloat() * MathF.PI * 2f;
                Basis(axis, out var u, out var v);
                dir = axis * cz + (u * MathF.Cos(a) + v * MathF.Sin(a)) * sz;
                float rr = r * MathF.Sqrt(NextFloat());
                float b = NextFloat() * MathF.PI * 2f;
                pos = (u * MathF.Cos(b) + v * MathF.Sin(b)) * rr;
                break;
            }
            default:
                dir = RandomUnit(); pos = dir * r * NextFloat(); break;
        }
        float speed = StartSpeed.At(NextFloat());
        float size = StartSize.At(NextFloat());
        if (Space == SimulationSpace.World && node != null)
        {
            float s = Node.LossyScale.X;
            pos = Node.TransformPoint(pos);
            dir = Vector3.Transform(dir, Node.Rotation);
            speed *= s;
            size *= s;
        }
        p.Velocity = dir * speed;
        p.Position = pos + p.Velocity * age;
        p.Age = age;
        p.Lifetime = Math.Max(1e-3f, StartLifetime.At(NextFloat()));
        p.StartSize = size;
        p.StartColor = StartColor.At(NextFloat());
        p.Rotation = StartRotation.At(NextFloat());
        p.AngularVelocity = RotationSpeed.At(NextFloat());
    }

    private Vector3 AxisOrUp() => ShapeAxis.LengthSquared() > 1e-12f ? Vector3.Normalize(ShapeAxis) : -Vector3.UnitZ;

    private static void Basis(Vector3 n, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        u = Vector3.Normalize(Vector3.Cross(n, helper));
        v = Vector3.Cross(n, u);
    }

    private Vector3 RandomUnit()
    {
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * MathF.PI * 2f;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private float NextFloat()
    {
        if (rng == 0) rng = node != null ? Engine.Random.NextStreamSeed() : 1u;
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    /// <summary>Reseeds the particle random source (for repeatable effects).</summary>
    public void SetSeed(uint seed) => rng = seed == 0 ? 1u : seed;

    // ---- looks ----

    /// <summary>Current colour of a particle: start colour × colour over life.</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>Current size of a particle in simulation-space units.</summary>
    public float SizeOf(in Particle p) => SizeOverLifetime == null ? p.StartSize : p.StartSize * SizeOverLifetime.Evaluate(p.NormalizedAge);
}
