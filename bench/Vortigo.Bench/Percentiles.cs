/*
 * Keeps the first frame times of a run, up to a fixed capacity, and sorts a copy of them when a
 * percentile is asked for.
 */
namespace Vortigo.Bench;

/// <summary>Frame times of one run and their percentiles.</summary>
internal sealed class FrameTimes(int capacity)
{
    private readonly double[] ms = new double[capacity];
    private double[]? sorted;

    public int Count { get; private set; }

    public void Add(double milliseconds)
    {
        // Times beyond the capacity are dropped, so the array does not grow while measuring.
        if (Count < ms.Length) ms[Count++] = milliseconds;
        sorted = null;
    }

    /// <summary>The p-th percentile (0–100), nearest rank.</summary>
    public double P(double p)
    {
        if (Count == 0) return double.NaN;
        if (sorted == null)
        {
            sorted = ms[..Count];
            Array.Sort(sorted);
        }
        // With 4 times, P(50) gives index 1, the second smallest; P(0) gives −1, which the clamp
        // lifts to 0.
        int rank = (int)Math.Ceiling(p / 100.0 * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)];
    }

    public double Mean => Count == 0 ? double.NaN : ms.AsSpan(0, Count).ToArray().Average();
}
