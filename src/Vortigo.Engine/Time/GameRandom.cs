namespace Vortigo.Engine.Time;

/// <summary>The one seedable random source of the game, so headless runs repeat exactly.</summary>
public sealed class GameRandom
{
    private Random rng;

    private ulong streams;

    public GameRandom(int seed)
    {
        Seed = seed;
        rng = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        rng = new Random(seed);
        streams = 0;
    }

    /// <summary>
    /// The seed of a new random stream of its own (a particle system's), derived from this source's seed
    /// and how many streams were handed out before. It draws nothing from this source, so effects never
    /// shift the game's own numbers, and a run with the same seed gets the same streams. Never 0.
    /// </summary>
    public uint NextStreamSeed()
    {
        // SplitMix64 over (seed, stream number).
        ulong z = unchecked((ulong)(uint)Seed * 0x9E3779B97F4A7C15UL + ++streams * 0xD1B54A32D192ED03UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        uint s = (uint)z ^ (uint)(z >> 32);
        return s == 0 ? 1u : s;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)rng.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>An int in [min, max): the upper bound is excluded, like an engine's integer range.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A point inside the unit circle, uniformly spread.</summary>
    public System.Numerics.Vector2 InsideUnitCircle()
    {
        float a = Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(Value);
        return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }
}
