/*
 * Value types for settings that vary: a range holds two ends and blends them at a fraction the
 * caller supplies, while a gradient or curve holds keys over time and blends the two around the
 * time asked for. Ranges draw no random number themselves. Gradient and Curve sort their keys once
 * in the constructor into parallel arrays, and Evaluate relies on that order and on at least one
 * key being present.
 */
namespace Vortigo.Engine.Rendering;

/// <summary>A value picked uniformly between <see cref="Min"/> and <see cref="Max"/> (equal for a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }
    /// <summary>
    /// The fraction is not clamped: for 2 to 4, 0.5 gives 3 but 1.5 gives 5.
    /// </summary>
    public float At(float t) => Min + (Max - Min) * t;
    public static implicit operator FloatRange(float v) => new(v);
}

/// <summary>A colour picked between two colours.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public ColorRange(Color c) : this(c, c) { }
    public Color At(float t) => Color.Lerp(A, B, t);
    public static implicit operator ColorRange(Color c) => new(c);
}

/// <summary>Colour (with alpha) over 0…1, linear between keys.</summary>
public sealed class Gradient
{
    private readonly float[] times;
    private readonly Color[] colors;

    /// <summary>Keys as (time, colour) pairs in any order.</summary>
    public Gradient(params (float Time, Color Color)[] keys)
    {
        // Evaluate reads the first key unconditionally, so an empty list becomes constant white.
        if (keys.Length == 0) keys = new[] { (0f, Color.White) };
        // Effects build these for every copy they make: sorted in place of a query, keys of equal time kept in order.
        times = new float[keys.Length];
        colors = new Color[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            int j = i;
            // Shifts later keys up in both arrays together, so each colour stays with its time.
            for (; j > 0 && times[j - 1] > keys[i].Time; j--) { times[j] = times[j - 1]; colors[j] = colors[j - 1]; }
            times[j] = keys[i].Time;
            colors[j] = keys[i].Color;
        }
        // Clamping after the sort cannot break the order: keys at 1.2 and 1.5 both land on 1, and
        // the latter wins there.
        for (int i = 0; i < times.Length; i++) times[i] = Math.Clamp(times[i], 0f, 1f);
    }

    public static Gradient Constant(Color c) => new((0f, c));
    public static Gradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public Color Evaluate(float t)
    {
        if (t <= times[0]) return colors[0];
        int n = times.Length;
        if (t >= times[n - 1]) return colors[n - 1];
        // Finds the first key at or after t. Two inner keys sharing 0.5 make a hard step: exactly
        // 0.5 gives the earlier colour, anything above blends from the later.
        for (int i = 1; i < n; i++)
            if (t <= times[i])
            {
                float span = times[i] - times[i - 1];
                return Color.Lerp(colors[i - 1], colors[i], span <= 0 ? 1f : (t - times[i - 1]) / span);
            }
        // Reached when t is NaN, which fails every comparison above.
        return colors[n - 1];
    }
}

/// <summary>A number over 0…1, linear between keys.</summary>
public sealed class Curve
{
    private readonly float[] times;
    private readonly float[] values;

    public Curve(params (float Time, float Value)[] keys)
    {
        // With no keys the curve is 1 everywhere, neutral as a multiplier.
        if (keys.Length == 0) keys = new[] { (0f, 1f) };
        times = new float[keys.Length];
        values = new float[keys.Length];
        // Unlike Gradient, times stay unclamped: keys (0, 0) and (2, 10) give 5 at t = 1.
        for (int i = 0; i < keys.Length; i++)
        {
            int j = i;
            for (; j > 0 && times[j - 1] > keys[i].Time; j--) { times[j] = times[j - 1]; values[j] = values[j - 1]; }
            times[j] = keys[i].Time;
            values[j] = keys[i].Value;
        }
    }

    public static Curve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        // Outside the keys the end values hold; nothing is extrapolated.
        if (t <= times[0]) return values[0];
        int n = times.Length;
        if (t >= times[n - 1]) return values[n - 1];
        for (int i = 1; i < n; i++)
            if (t <= times[i])
            {
                float span = times[i] - times[i - 1];
                return MathUtil.LerpUnclamped(values[i - 1], values[i], span <= 0 ? 1f : (t - times[i - 1]) / span);
            }
        return values[n - 1];
    }
}
