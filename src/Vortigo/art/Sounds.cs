using Vortigo.Engine.Audio;
using static Vortigo.Art.SoundSynth;

namespace Vortigo.Art;

/// <summary>Names of the sound objects under "MusicAndSound"; gameplay finds them by these names.</summary>
public static class SoundNames
{
    public const string Root = "MusicAndSound";
    public const string Collition = "SfxCollition";
    public const string EnemyDeadS = "SfxEnemyDeadS";
    public const string EnemyDeadM = "SfxEnemyDeadM";
    public const string EnemyDeadL = "SfxEnemyDeadL";
    public const string Charge = "SfxCharge";
    public const string ChargeLaunch = "SfxChargeLaunch";
    public const string JumpArrive = "SfxJumpArrive";
    public const string BonusCoinGet = "SfxBonusCoinGet";
    public const string UIClick = "SfxUIClick";
    public const string Hit = "SfxHit";
    public const string CoinCount = "SfxCoinCount";
    public const string WaveClear = "SfxWaveClear";
    public const string StageClear = "SfxStageClear";
    public const string Music = "Music";

    /// <summary>Every sound effect, in the order they are built.</summary>
    public static readonly string[] Effects =
        [Collition, EnemyDeadS, EnemyDeadM, EnemyDeadL, Charge, ChargeLaunch, JumpArrive, BonusCoinGet, UIClick, Hit, CoinCount, WaveClear, StageClear];
}

/// <summary>The game's sounds, synthesised once on first use and shared.</summary>
public static class Sounds
{
    private static readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    /// <summary>The clip of a sound object name from <see cref="SoundNames"/>; none for an unknown name.</summary>
    public static AudioClip? Get(string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var c)) return c;
            float[]? samples = name switch
            {
                SoundNames.Collition => Knock(),
                SoundNames.EnemyDeadS => FallingPop(0.38f, 1.45f),
                SoundNames.EnemyDeadM => FallingPop(0.52f, 1f),
                SoundNames.EnemyDeadL => FallingPop(0.7f, 0.68f),
                SoundNames.Charge => ChargeHum(),
                SoundNames.ChargeLaunch => Dash(),
                SoundNames.JumpArrive => Thud(),
                SoundNames.BonusCoinGet => CoinChime(),
                SoundNames.UIClick => Click(),
                SoundNames.Hit => HardHit(),
                SoundNames.CoinCount => CoinTick(),
                SoundNames.WaveClear => WaveClearChime(),
                SoundNames.StageClear => Fanfare(),
                SoundNames.Music => MusicBed(),
                _ => null,
            };
            if (samples == null) return null;
            c = new AudioClip(name, samples, Rate);
            cache[name] = c;
            return c;
        }
    }

    /// <summary>Makes every clip now (the start-up calls it off the main thread, so the game scene finds them ready).</summary>
    public static void WarmUp()
    {
        foreach (var name in SoundNames.Effects) Get(name);
        Get(SoundNames.Music);
    }

    /// <summary>A crisp wooden knock: a short pitched "tok" over a filtered tick of noise.</summary>
    internal static float[] Knock()
    {
        var s = new SoundSynth(11);
        int n = Samples(0.12f);
        var buf = new float[n];
        Osc tok = default, body = default;
        LowPass lp = default;
        float k = LowPassCoefficient(3500f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float pitch = 1050f * (1f + 0.35f * MathF.Exp(-t / 0.006f));
            float v = tok.Sine(pitch) * Pluck(t, 0.0008f, 0.018f) * 0.7f;
            v += body.Sine(210f) * Pluck(t, 0.001f, 0.035f) * 0.45f;
            v += lp.Next(s.Noise(), k) * Pluck(t, 0.0005f, 0.006f) * 0.9f;
            buf[i] = v;
        }
        return Finish(buf, 0.85f);
    }

    /// <summary>
    /// A knocked-off ball: a bubbly pop, then a whoosh that falls away. <paramref name="pitch"/> scales every
    /// frequency, so larger balls sound deeper; <paramref name="length"/> is in seconds.
    /// </summary>
    internal static float[] FallingPop(float length, float pitch)
    {
        var s = new SoundSynth((uint)(pitch * 1000f) + 7u);
        int n = Samples(length);
        var buf = new float[n];
        Osc pop = default, tone = default;
        LowPass lp1 = default, lp2 = default;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float u = t / length;
            // Pop: a quick upward blip like a cork.
            float popHz = pitch * (420f + 900f * (1f - MathF.Exp(-t / 0.02f)));
            float v = pop.Sine(popHz) * Pluck(t, 0.002f, 0.045f) * 0.8f;
            // Falling tone: glides down an octave and a half.
            float toneHz = pitch * 620f * MathF.Pow(0.35f, u);
            v += tone.Soft(toneHz) * Pluck(t - 0.03f, 0.03f, length * 0.45f) * 0.5f;
            // Whoosh: noise whose band slides down with the fall.
            float cutoff = pitch * (4200f * MathF.Pow(0.12f, u) + 200f);
            float noise = s.Noise();
            float band = lp1.Next(noise, LowPassCoefficient(cutoff)) - lp2.Next(noise, LowPassCoefficient(cutoff * 0.25f));
            v += band * Edges(t, length, length * 0.35f) * 0.6f;
            buf[i] = v * Edges(t, length, 0.002f);
        }
        return Finish(buf, 0.8f, 0.02f);
    }

    /// <summary>A charging hum that rises for the 2.5 s the ball stands still, with a growing wobble.</summary>
    internal static float[] ChargeHum()
    {
        const float length = 2.5f;
        int n = Samples(length);
        var buf = new float[n];
        Osc a = default, b = default, lfo = default;
        LowPass lp = default;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float u = t / length;
            float hz = 95f * MathF.Pow(4.2f, u * u * 0.6f + u * 0.4f);
            float wobble = 1f + 0.012f * (0.3f + u) * lfo.Sine(5f + 9f * u);
            float v = a.Buzz(hz * wobble, 6) + 0.6f * b.Buzz(hz * 1.503f * wobble, 4);
            v = lp.Next(v, LowPassCoefficient(600f + 3400f * u));
            float swell = 0.25f + 0.75f * SmoothStep(u * 1.2f);
            buf[i] = v * swell * Edges(t, length, 0.05f);
        }
        return Finish(buf, 0.55f, 0.05f);
    }

    /// <summary>The dash after a charge: a fast rushing whoosh over a low push.</summary>
    internal static float[] Dash()
    {
        const float length = 0.42f;
        var s = new SoundSynth(23);
        int n = Samples(length);
        var buf = new float[n];
        Osc low = default;
        LowPass lp1 = default, lp2 = default;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float u = t / length;
            float cutoff = 500f + 5200f * MathF.Sin(MathF.PI * Math.Min(1f, u * 1.4f)) * (1f - u * 0.5f);
            float noise = s.Noise();
            float band = lp1.Next(noise, LowPassCoefficient(cutoff)) - lp2.Next(noise, LowPassCoefficient(cutoff * 0.3f));
            float v = band * Pluck(t, 0.03f, 0.14f) * 1.2f;
            v += low.Sine(140f * MathF.Pow(0.5f, u)) * Pluck(t, 0.004f, 0.08f) * 0.6f;
            buf[i] = v * Edges(t, length, 0.003f);
        }
        return Finish(buf, 0.8f, 0.03f);
    }

    /// <summary>A jumping ball landing: a heavy low thud with a dull slap.</summary>
    internal static float[] Thud()
    {
        const float length = 0.32f;
        var s = new SoundSynth(31);
        int n = Samples(length);
        var buf = new float[n];
        Osc boom = default;
        LowPass lp = default;
        float k = LowPassCoefficient(900f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float hz = 48f + 75f * MathF.Exp(-t / 0.04f);
            float v = boom.Sine(hz) * Pluck(t, 0.002f, 0.11f);
            v += lp.Next(s.Noise(), k) * Pluck(t, 0.001f, 0.02f) * 1.4f;
            buf[i] = v;
        }
        return Finish(buf, 0.9f, 0.02f);
    }

    /// <summary>A bright two-note coin chime with bell-like partials.</summary>
    internal static float[] CoinChime()
    {
        const float length = 0.6f;
        int n = Samples(length);
        var buf = new float[n];
        Note(buf, 0f, 987.77f, 0.16f, 0.7f);    // B5
        Note(buf, 0.075f, 1318.5f, 0.32f, 0.9f); // E6
        return Finish(buf, 0.7f, 0.03f);

        static void Note(float[] buf, float start, float hz, float decay, float level)
        {
            Osc p1 = default, p2 = default, p3 = default;
            int from = Samples(start);
            for (int i = from; i < buf.Length; i++)
            {
                float t = (i - from) / (float)Rate;
                float v = p1.Sine(hz) + 0.35f * p2.Sine(hz * 2f) * MathF.Exp(-t / (decay * 0.5f)) + 0.18f * p3.Sine(hz * 3.01f) * MathF.Exp(-t / (decay * 0.3f));
                buf[i] += v * Pluck(t, 0.0015f, decay) * level;
            }
        }
    }

    /// <summary>A light UI tick.</summary>
    internal static float[] Click()
    {
        const float length = 0.05f;
        var s = new SoundSynth(41);
        int n = Samples(length);
        var buf = new float[n];
        Osc o = default;
        LowPass lp = default;
        float k = LowPassCoefficient(6000f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = o.Sine(1700f - 500f * t / length) * Pluck(t, 0.0006f, 0.008f);
            v += lp.Next(s.Noise(), k) * Pluck(t, 0.0003f, 0.002f) * 0.5f;
            buf[i] = v;
        }
        return Finish(buf, 0.6f);
    }

    /// <summary>A hard hit between balls: a punchy rubber thump with a bright slap on top.</summary>
    internal static float[] HardHit()
    {
        const float length = 0.22f;
        var s = new SoundSynth(53);
        int n = Samples(length);
        var buf = new float[n];
        Osc low = default, mid = default;
        LowPass lp = default, hp = default;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The body: a low note that drops fast, like a ball squashing.
            float v = low.Sine(95f + 160f * MathF.Exp(-t / 0.025f)) * Pluck(t, 0.0015f, 0.07f);
            v += mid.Soft(420f * (1f + 0.5f * MathF.Exp(-t / 0.01f))) * Pluck(t, 0.001f, 0.03f) * 0.45f;
            // The slap: a burst of bright noise.
            float noise = s.Noise();
            float bright = noise - hp.Next(noise, LowPassCoefficient(1800f));
            v += lp.Next(bright, LowPassCoefficient(7000f)) * Pluck(t, 0.0004f, 0.012f) * 1.1f;
            buf[i] = v;
        }
        return Finish(buf, 0.9f, 0.02f);
    }

    /// <summary>One coin reaching the counter: a tiny bright tick (played higher for each coin of a run).</summary>
    internal static float[] CoinTick()
    {
        const float length = 0.16f;
        int n = Samples(length);
        var buf = new float[n];
        Osc a = default, b = default;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            buf[i] = (a.Sine(2093f) * 0.7f + b.Sine(3136f) * 0.35f * MathF.Exp(-t / 0.02f)) * Pluck(t, 0.001f, 0.045f);
        }
        return Finish(buf, 0.6f, 0.01f);
    }

    /// <summary>A wave cleared: a quick rising arpeggio of bells (C, E, G, C).</summary>
    internal static float[] WaveClearChime()
    {
        const float length = 0.9f;
        var buf = new float[Samples(length)];
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int k = 0; k < notes.Length; k++) Bell(buf, k * 0.075f, notes[k], 0.28f + 0.08f * k, 0.6f + 0.1f * k);
        return Finish(buf, 0.75f, 0.05f);
    }

    /// <summary>A stage cleared: a short fanfare, a rising run and a held major chord with a shimmer.</summary>
    internal static float[] Fanfare()
    {
        const float length = 1.7f;
        var buf = new float[Samples(length)];
        float[] run = [392f, 523.25f, 659.25f, 783.99f];
        for (int k = 0; k < run.Length; k++) Brass(buf, k * 0.09f, run[k], 0.16f, 0.5f);
        foreach (var hz in new[] { 523.25f, 659.25f, 783.99f, 1046.5f }) Brass(buf, 0.4f, hz, 1.1f, 0.32f);
        for (int k = 0; k < 6; k++) Bell(buf, 0.42f + k * 0.06f, 2093f * MathF.Pow(2f, (k % 3) * 4f / 12f), 0.25f, 0.18f);
        return Finish(buf, 0.8f, 0.08f);
    }

    private static void Bell(float[] buf, float start, float hz, float decay, float level)
    {
        Osc p1 = default, p2 = default, p3 = default;
        int from = Samples(start);
        for (int i = from; i < buf.Length; i++)
        {
            float t = (i - from) / (float)Rate;
            float v = p1.Sine(hz) + 0.4f * p2.Sine(hz * 2.01f) * MathF.Exp(-t / (decay * 0.4f)) + 0.2f * p3.Sine(hz * 3.98f) * MathF.Exp(-t / (decay * 0.2f));
            buf[i] += v * Pluck(t, 0.002f, decay) * level;
        }
    }

    // A soft brassy note: a few harmonics that open up as it swells, with a touch of vibrato.
    private static void Brass(float[] buf, float start, float hz, float hold, float level)
    {
        Osc o = default, vib = default;
        LowPass lp = default;
        int from = Samples(start);
        int len = Math.Min(buf.Length - from, Samples(hold + 0.35f));
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            float env = t < 0.03f ? t / 0.03f : t < hold ? 1f - 0.25f * (t - 0.03f) / hold : 0.75f * MathF.Exp(-(t - hold) / 0.12f);
            float wob = 1f + 0.004f * vib.Sine(5.5f) * Math.Min(1f, t * 3f);
            float v = o.Buzz(hz * wob, 6);
            v = lp.Next(v, LowPassCoefficient(900f + 2600f * Math.Min(1f, t * 8f)));
            buf[from + i] += v * env * level;
        }
    }

    /// <summary>
    /// A soft, seamless music loop: four sustained pad chords with a gentle plucked arpeggio on top.
    /// Tails that run past the end wrap to the start, so the loop has no seam.
    /// </summary>
    internal static float[] MusicBed()
    {
        const float bpm = 92f;
        const float beat = 60f / bpm;
        const int beatsPerChord = 8;
        float chordLength = beat * beatsPerChord;
        // Cmaj9, Am7, Fmaj7, G6 (semitones from A4 = 440 Hz).
        int[][] chords =
        [
            [-21, -14, -9, -5, 2],
            [-24, -17, -12, -5, -2],
            [-28, -16, -12, -9, -5],
            [-26, -14, -10, -7, -5],
        ];
        int[][] arps =
        [
            [3, 7, 10, 14, 10, 7, 3, 7],
            [0, 3, 7, 10, 7, 3, 0, 3],
            [-4, 0, 3, 7, 3, 0, -4, 0],
            [-2, 2, 5, 9, 5, 2, -2, 2],
        ];
        int n = Samples(chordLength * chords.Length);
        var buf = new float[n];

        for (int c = 0; c < chords.Length; c++)
        {
            float start = c * chordLength;
            // Pad: slow swell, held, released into the next chord.
            foreach (var semi in chords[c])
            {
                float hz = 440f * MathF.Pow(2f, semi / 12f);
                Osc a = default, b = default;
                float hold = chordLength + 0.6f;
                int len = Samples(hold + 1.2f);
                int from = Samples(start);
                for (int i = 0; i < len; i++)
                {
                    float t = i / (float)Rate;
                    float env = t < 0.9f ? SmoothStep(t / 0.9f) : t < hold ? 1f : MathF.Exp(-(t - hold) / 0.35f);
                    float v = (a.Soft(hz) + b.Soft(hz * 1.004f)) * 0.5f * env * 0.09f;
                    buf[(from + i) % n] += v;
                }
            }
            // Arpeggio: soft plucks, one per beat, an octave up.
            for (int k = 0; k < beatsPerChord; k++)
            {
                float hz = 880f * MathF.Pow(2f, arps[c][k] / 12f) * 0.5f;
                Osc o = default;
                int from = Samples(start + k * beat);
                int len = Samples(beat * 1.8f);
                float accent = k % 4 == 0 ? 1f : 0.7f;
                for (int i = 0; i < len; i++)
                {
                    float t = i / (float)Rate;
                    buf[(from + i) % n] += o.Sine(hz) * Pluck(t, 0.006f, 0.32f) * 0.12f * accent * (1f - t / (beat * 1.8f));
                }
            }
        }

        // Warm the whole loop a little (run the filter twice round so it wraps without a jump).
        LowPass lp = default;
        float coef = LowPassCoefficient(2600f);
        for (int i = 0; i < n; i++) lp.Next(buf[i], coef);
        for (int i = 0; i < n; i++) buf[i] = lp.Next(buf[i], coef);

        float max = 0f;
        for (int i = 0; i < n; i++) max = Math.Max(max, MathF.Abs(buf[i]));
        float scale = max > 0f ? 0.35f / max : 0f;
        for (int i = 0; i < n; i++) buf[i] *= scale;
        return buf;
    }
}
