namespace Vortigo.Engine.Rendering;

/// <summary>A value picked uniformly between <see cref="Min"/> and <see cref="Max"/> (equal for a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }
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
        if (keys.Length == 0) keys = new[] { (0f, Color.White) };
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        times = sorted.Select(k => Math.Clamp(k.Time, 0f, 1f)).ToArray();
        colors = sorted.Select(k => k.Color).ToArray();
    }

    public static Gradient Constant(Color c) => new((0f, c));
    public static Gradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public Color Evaluate(float t)
    {
        if (t <= times[0]) return colors[0];
        int n = times.Length;
        if (t >= times[n - 1]) return colors[n - 1];
        for (int i = 1; i < n; i++)
            if (t <= times[i])
            {
                float span = times[i] - times[i - 1];
                return Color.Lerp(colors[i - 1], colors[i], span <= 0 ? 1f : (t - times[i - 1]) / span);
            }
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
        if (keys.Length == 0) keys = new[] { (0f, 1f) };
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        times = sorted.Select(k => k.Time).ToArray();
        values = sorted.Select(k => k.Value).ToArray();
    }

    public static Curve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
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
