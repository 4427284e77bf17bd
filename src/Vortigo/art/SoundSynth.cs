namespace Vortigo.Art;

/// <summary>
/// Small building blocks for synthesising the game's sounds into float buffers (mono, −1…1): oscillators
/// with a running phase, envelopes, a seeded noise source and one-pole filters.
/// </summary>
public sealed class SoundSynth
{
    public const int Rate = 44100;

    private uint noiseState;

    public SoundSynth(uint seed = 0x9E3779B9u) => noiseState = seed == 0 ? 1u : seed;

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    /// <summary>White noise in −1…1 from a xorshift generator (same sounds on every run).</summary>
    public float Noise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>Attack–decay envelope: a short linear rise (so nothing clicks), then an exponential fall.</summary>
    public static float Pluck(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Smooth fade of <paramref name="fade"/> seconds at both ends of a sound of <paramref name="length"/> seconds.</summary>
    public static float Edges(float t, float length, float fade)
    {
        if (t <= 0f || t >= length) return 0f;
        float a = Math.Min(1f, t / fade);
        float b = Math.Min(1f, (length - t) / fade);
        return SmoothStep(a) * SmoothStep(b);
    }

    public static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>One-pole low-pass coefficient for a cut-off in hertz.</summary>
    public static float LowPassCoefficient(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * Math.Max(1f, cutoff) / Rate);

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>, then fades the last milliseconds out.</summary>
    public static float[] Finish(float[] buffer, float peak, float tailFade = 0.004f)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = Math.Max(max, MathF.Abs(buffer[i]));
        float k = max > 0f ? peak / max : 0f;
        int fade = Math.Min(buffer.Length, Samples(tailFade));
        for (int i = 0; i < buffer.Length; i++)
        {
            float v = buffer[i] * k;
            int fromEnd = buffer.Length - 1 - i;
            if (fromEnd < fade) v *= fromEnd / (float)fade;
            buffer[i] = v;
        }
        return buffer;
    }

    /// <summary>A sine that keeps its phase while its frequency changes (for sweeps).</summary>
    public struct Osc
    {
        private double phase;

        public float Sine(float hz)
        {
            phase += hz / (double)Rate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            return MathF.Sin((float)(phase * 2.0 * Math.PI));
        }

        /// <summary>A soft triangle (a few odd harmonics), rounder than a sine; read from a table, it is cheap.</summary>
        public float Soft(float hz)
        {
            phase += hz / (double)Rate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            float x = (float)phase * SoftTable.Length;
            int i = (int)x;
            float f = x - i;
            var t = SoftTable;
            return t[i % t.Length] + (t[(i + 1) % t.Length] - t[i % t.Length]) * f;
        }

        /// <summary>A band-limited-ish saw of a few harmonics, for hums.</summary>
        public float Buzz(float hz, int harmonics)
        {
            phase += hz / (double)Rate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            float x = (float)(phase * 2.0 * Math.PI);
            float s = 0f;
            for (int h = 1; h <= harmonics; h++)
            {
                if (hz * h > 12000f) break;
                s += MathF.Sin(h * x) / h;
            }
            return s * 0.6f;
        }
    }

    private static readonly float[] SoftTable = MakeSoftTable(4096);

    private static float[] MakeSoftTable(int n)
    {
        var t = new float[n];
        for (int i = 0; i < n; i++)
        {
            float x = i * 2f * MathF.PI / n;
            t[i] = MathF.Sin(x) - MathF.Sin(3f * x) / 9f + MathF.Sin(5f * x) / 25f;
        }
        return t;
    }

    /// <summary>One-pole low-pass filter state.</summary>
    public struct LowPass
    {
        private float y;

        public float Next(float x, float coefficient)
        {
            y += coefficient * (x - y);
            return y;
        }
    }
}
