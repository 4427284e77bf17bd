/*
 * Checks particle systems by their counts, states and particle values after a known stretch of
 * time. Most tests set a system up on a kit node, let the host run frames and then read it; a few
 * step it directly with Simulate or Advance. Expected counts follow from rate times seconds plus
 * bursts, limited by lifetime and capacity. The later tests cover allocation, the engine seed and
 * reduced motion.
 */
using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Time;

namespace Vortigo.Tests.Engine.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Builds a system with a one-second cycle and room for 128 particles, and attaches it once
    /// configured. A burst of 0 adds none, leaving only the stream given by rate. Callers may still
    /// change settings before the first frame, which is when the burst fires.
    /// </summary>
    private static ParticleSystem OneShot(RenderTestKit kit, int burst, float lifetime, bool looping = false, float rate = 0f)
    {
        var ps = new ParticleSystem(128) { Looping = looping, Duration = 1f, EmissionRate = rate, StartLifetime = lifetime };
        if (burst > 0) ps.Bursts.Add(new ParticleBurst(0f, burst));
        kit.Node("Effect").AddComponent(ps);
        return ps;
    }

    [Fact]
    public void ABurstLivesItsLifetimeThenTheSystemHasStopped()
    {
        using var kit = new RenderTestKit();
        var ps = OneShot(kit, 12, 0.5f);
        kit.Host.Frame();
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsStopped);
        kit.Host.RunSeconds(0.4f);
        Assert.Equal(12, ps.ParticleCount);
        // By now 1.1 seconds have passed, beyond both the particles' 0.5 seconds and the
        // one-second cycle. The system counts as stopped only when emission has ended and no
        // particle is left.
        kit.Host.RunSeconds(0.7f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void ALoopingSystemNeverStopsAndRefiresItsBurstEveryCycle()
    {
        using var kit = new RenderTestKit();
        var ps = OneShot(kit, 3, 10f, looping: true);
        ps.Duration = 0.5f;
        // The 10-second lifetime keeps the earlier bursts alive, so the count adds up over the
        // cycles.
        kit.Host.RunSeconds(1.2f);
        Assert.Equal(9, ps.ParticleCount); // cycles starting at 0, 0.5 and 1.0
        kit.Host.RunSeconds(10f);
        Assert.False(ps.IsStopped);
    }

    [Fact]
    public void StopLetsLiveParticlesFinishAndClearEmptiesAtOnce()
    {
        using var kit = new RenderTestKit();
        var ps = OneShot(kit, 0, 0.5f, looping: true, rate: 60f);
        kit.Host.RunSeconds(0.3f);
        int live = ps.ParticleCount;
        // 60 a second for 0.3 seconds is about 18, and none has reached its 0.5 seconds yet. The
        // range leaves room for frame rounding.
        Assert.InRange(live, 15, 20);
        ps.Stop();
        Assert.False(ps.IsEmitting);
        kit.Host.Frame();
        Assert.InRange(ps.ParticleCount, 1, live);
        // Stop ends emission at once, but IsStopped stays false until the last live particle has
        // run out.
        Assert.False(ps.IsStopped);
        kit.Host.RunSeconds(0.6f);
        Assert.True(ps.IsStopped);

        ps.Play();
        kit.Host.RunSeconds(0.2f);
        Assert.True(ps.ParticleCount > 0);
        // Clear is the opposite of Stop: it removes the particles and leaves emission running.
        // Stop with clear does both, so the system is stopped without waiting.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
        ps.Stop(clear: true);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void SimulateFastForwardsAndPausesUntilPlay()
    {
        using var kit = new RenderTestKit();
        var ps = OneShot(kit, 0, 5f, looping: true, rate: 40f);
        ps.Simulate(0.26f);
        // 0.26 s · 40 a second = 10.4, of which ten are whole particles.
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPaused);
        // Simulate leaves the system paused, so frames neither add nor age particles. After Play,
        // half a second adds about 20 to the ten.
        kit.Host.RunSeconds(0.5f);
        Assert.Equal(10, ps.ParticleCount);
        ps.Play();
        kit.Host.RunSeconds(0.5f);
        Assert.InRange(ps.ParticleCount, 28, 32);

        // The restart sequence effects use: stop, clear, back to time 0, play again.
        ps.Stop(); ps.Clear(); ps.Time = 0; ps.Simulate(0f); ps.Play();
        Assert.Equal(0, ps.ParticleCount);
        kit.Host.RunSeconds(0.1f);
        Assert.InRange(ps.ParticleCount, 3, 5);
    }

    [Fact]
    public void PlayAndStopReachSystemsOnChildNodes()
    {
        using var kit = new RenderTestKit();
        var parent = OneShot(kit, 0, 1f, looping: true, rate: 30f);
        parent.PlayOnAwake = false;
        var child = new ParticleSystem { Looping = true, EmissionRate = 30f, PlayOnAwake = false };
        parent.Node.AddChild("Child").AddComponent(child);
        // Gives parent and child a known, empty start before Play is tried.
        parent.Stop(clear: true);
        Assert.True(child.IsStopped);
        parent.Play();
        kit.Host.RunSeconds(0.2f);
        Assert.True(child.ParticleCount > 0);
        parent.Stop(clear: true);
        Assert.True(child.IsStopped);
        // The child was stopped and emptied just before, so any particle on it now would mean that
        // Play reached it against the flag.
        parent.Play(withChildren: false);
        kit.Host.RunSeconds(0.2f);
        Assert.Equal(0, child.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Cone)]
    public void ShapesSendParticlesTheWayTheyPromise(ParticleShape shape)
    {
        using var kit = new RenderTestKit();
        var ps = OneShot(kit, 100, 5f);
        // Set after attaching but before the first frame, so the burst already uses this shape.
        ps.Shape = shape;
        ps.ShapeRadius = 0f;
        ps.ConeAngle = 20f;
        kit.Host.Frame();
        Assert.Equal(100, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            // Only the direction matters here. With up at −z, −d.Z is the cosine of the angle from
            // the axis, so the cone case allows its 20° plus half a degree of slack.
            var d = Vector3.Normalize(p.Velocity);
            switch (shape)
            {
                case ParticleShape.Hemisphere: Assert.True(d.Z <= 1e-4f); break; // up is −z
                case ParticleShape.Circle: Assert.Equal(0f, d.Z, 4); break;
                case ParticleShape.Cone: Assert.True(-d.Z >= MathF.Cos(20.5f * MathF.PI / 180f)); break;
            }
        }
        // A sphere may send a particle anywhere, so there is no check for each one. At least one
        // of the hundred going down tells it from the hemisphere.
        if (shape == ParticleShape.Sphere)
            Assert.Contains(ps.Particles.ToArray(), p => p.Velocity.Z > 0);
    }

    [Fact]
    public void WorldSpaceParticlesStayWhereTheyWereEmittedWhenTheNodeMoves()
    {
        using var kit = new RenderTestKit();
        var ps = OneShot(kit, 5, 5f);
        ps.Space = SimulationSpace.World;
        ps.StartSpeed = 0f;
        ps.ShapeRadius = 0f;
        // The burst fires in the first frame, at (3, 4, 0). With no speed and no radius, any later
        // difference could only come from the node's second move.
        ps.Node.Position = new Vector3(3, 4, 0);
        kit.Host.Frame();
        ps.Node.Position = new Vector3(-10, 0, 0);
        kit.Host.Frame();
        foreach (var p in ps.Particles) Assert.True(Vector3.Distance(new Vector3(3, 4, 0), p.Position) < 1e-4f);
    }

    [Fact]
    public void ColourAndSizeFollowTheirCurvesOverLifeAndGravityPulls()
    {
        using var kit = new RenderTestKit();
        var ps = OneShot(kit, 1, 1f);
        ps.Shape = ParticleShape.Point; // born exactly at the origin, so the fall is gravity's alone
        ps.StartSpeed = 0f;
        ps.StartSize = 2f;
        ps.StartColor = new Color(1, 0, 0);
        ps.Gravity = new Vector3(0, 0, 4);
        ps.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0));
        ps.SizeOverLifetime = Curve.Linear(1f, 0f);
        // Half of the one-second life: alpha falls to 0.5, and size is 2 · 0.5 = 1. Red stays 1
        // because the white gradient multiplies the start colour. The range for the fall leaves
        // room for integration in steps.
        ps.Simulate(0.5f);
        var p = ps.Particles[0];
        Assert.Equal(0.5f, ps.ColorOf(p).A, 1);
        Assert.Equal(1f, ps.ColorOf(p).R, 3);
        Assert.Equal(1f, ps.SizeOf(p), 1);
        Assert.InRange(p.Position.Z, 0.4f, 0.6f); // ½·4·0.5²
    }

    [Fact]
    public void BurstsRespectTheirCountRangeAndTheCapacity()
    {
        using var kit = new RenderTestKit();
        var ps = new ParticleSystem(16) { Looping = false, EmissionRate = 0, StartLifetime = 5f };
        ps.Bursts.Add(new ParticleBurst(0f, 3, 6));
        // At 0.5 seconds the burst asks for 40, but only the places still free up to 16 are
        // filled; the surplus is dropped without an error.
        ps.Bursts.Add(new ParticleBurst(0.5f, 40));
        kit.Node("Effect").AddComponent(ps);
        kit.Host.Frame();
        Assert.InRange(ps.ParticleCount, 3, 6);
        kit.Host.RunSeconds(0.6f);
        Assert.Equal(16, ps.ParticleCount);
    }

    [Fact]
    public void ARunningSystemDoesNotAllocate()
    {
        using var kit = new RenderTestKit();
        var ps = OneShot(kit, 20, 0.3f, looping: true, rate: 100f);
        ps.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
        ps.SizeOverLifetime = Curve.Linear(1, 0);
        ps.Gravity = new Vector3(0, 0, 3);
        ps.Duration = 0.25f;
        // One second of warm-up runs through several cycles first, so that one-time costs stay out
        // of the measurement. Particles level off below the capacity: about 100 · 0.3 = 30 from
        // the stream and at most two bursts of 20.
        for (int i = 0; i < 60; i++) ps.Advance(1f / 60f);
        float sum = 0;
        long allocated = Vortigo.Tests.Support.Allocations.Quietest(3, () =>
        {
            for (int i = 0; i < 600; i++)
            {
                ps.Advance(1f / 60f);
                foreach (ref readonly var p in ps.Particles) sum += ps.SizeOf(p) + ps.ColorOf(p).A;
            }
        });
        // Per-frame garbage would show as hundreds of bytes a frame; the runtime may add a few bytes of its own.
        Assert.True(allocated < 600, $"the quietest 600 frames allocated {allocated} bytes");
        // Shows that particles were alive and read during the measured frames; an empty system
        // would pass the allocation limit for nothing.
        Assert.True(sum > 0);
    }

    /// <summary>Where the particles of a fresh sphere burst are after a few frames, on an engine of the given seed.</summary>
    private static List<Vector3> BurstOn(TestGame test)
    {
        // Place, direction and speed are all drawn at random, so the positions after five frames
        // reflect the engine's random sequence.
        var ps = new ParticleSystem(32) { Looping = false, EmissionRate = 0, StartLifetime = 5f, Shape = ParticleShape.Sphere, ShapeRadius = 1f, StartSpeed = new FloatRange(0.5f, 2f) };
        ps.Bursts.Add(new ParticleBurst(0f, 20));
        test.Engine.Persistent.CreateNode("Burst").AddComponent(ps);
        test.Host.Frames(5);
        var list = new List<Vector3>();
        for (int i = 0; i < ps.ParticleCount; i++) list.Add(ps.Particles[i].Position);
        return list;
    }

    [Fact]
    public void ParticlesFollowTheirEnginesSeedWhateverOtherEnginesDo()
    {
        using var a = TestEngines.Create(seed: 5);
        using var other = TestEngines.Create(seed: 6);
        using var b = TestEngines.Create(seed: 5);
        var first = BurstOn(a);
        var different = BurstOn(other);
        BurstOn(other); // more systems elsewhere change nothing here
        var again = BurstOn(b);

        // Rules out that the two lists below are equal only because both are empty.
        Assert.Equal(20, first.Count);
        Assert.Equal(first, again);
        Assert.NotEqual(first, different);
        // Effects draw nothing from the game's own random numbers.
        Assert.Equal(new GameRandom(5).Value, a.Engine.Random.Value);
    }
}

public class ReducedMotionParticleTests
{
    [Theory]
    [InlineData(false, 100, 0f, 100)]
    [InlineData(true, 100, 0f, 35)]      // a burst keeps its share, evenly
    [InlineData(true, 0, 60f, 21)]       // and so does a stream: 60 a second for a second
    public void WithLessMotionWantedAnEffectMakesAShareOfItsParticles(bool reduced, int burst, float rate, int expected)
    {
        // Loops only for a stream. A burst system that looped could fire again around the
        // one-second mark and spoil the count.
        using var kit = new RenderTestKit();
        MotionPreferences.Of(kit.Engine).ReducedMotion = reduced;
        var ps = new ParticleSystem(256) { Looping = rate > 0f, Duration = 1f, EmissionRate = rate, StartLifetime = 5f };
        if (burst > 0) ps.Bursts.Add(new ParticleBurst(0f, burst));
        kit.Node("Effect").AddComponent(ps);
        kit.Host.RunSeconds(1f);
        // The share is 0.35: 100 · 0.35 = 35 and 60 · 0.35 = 21, give or take one for frame
        // timing.
        Assert.InRange(ps.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void AFlashIsLeftOutAltogetherWhileLessMotionIsWanted()
    {
        using var kit = new RenderTestKit();
        var ps = new ParticleSystem(8) { Looping = false, Duration = 1f, EmissionRate = 0f, StartLifetime = 5f, IsFlash = true };
        ps.Bursts.Add(new ParticleBurst(0f, 1));
        kit.Node("Flash").AddComponent(ps);
        // Set after the system is attached, so the preference must be read when the burst is due
        // and not when the system is made.
        MotionPreferences.Of(kit.Engine).ReducedMotion = true;
        kit.Host.RunSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        kit.Host.RunSeconds(0.7f); // the cycle ends with nothing made
        MotionPreferences.Of(kit.Engine).ReducedMotion = false;
        // The first cycle of one second is over after 1.2 seconds, so Play starts a new one, whose
        // burst at time 0 now makes its particle.
        ps.Play();
        kit.Host.RunSeconds(0.2f);
        Assert.Equal(1, ps.ParticleCount);
    }
}
