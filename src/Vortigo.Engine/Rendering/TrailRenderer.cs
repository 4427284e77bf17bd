using System.Numerics;

using Vortigo.Engine.Scene;

namespace Vortigo.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving node: world positions are recorded as the node moves and each lives
/// <see cref="Time"/> seconds. Width and colour run along the trail by age: 0 at the head, 1 where points expire.
/// Points live in a fixed ring, so a running trail does not allocate.
/// </summary>
public sealed class TrailRenderer : Component
{
    private readonly Vector3[] points;
    private readonly float[] stamps;
    private int head = -1, count;
    private Vector3 lastRecorded;
    private bool hasLast;

    public TrailRenderer() : this(64) { }

    public TrailRenderer(int maxPoints)
    {
        points = new Vector3[Math.Max(2, maxPoints)];
        stamps = new float[points.Length];
    }

    /// <summary>Seconds a recorded point stays.</summary>
    public new float Time { get; set; } = 0.4f;
    public float StartWidth { get; set; } = 0.4f;
    public float EndWidth { get; set; }
    public float WidthMultiplier { get; set; } = 1f;
    public Gradient ColorGradient { get; set; } = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
    /// <summary>A new point is recorded once the node is this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>Whether movement adds points; existing points expire either way.</summary>
    public bool Emitting { get; set; } = true;
    public bool UseUnscaledTime { get; set; }
    public Material Material { get; set; } = new() { Transparent = true, Unlit = true };

    public int MaxPoints => points.Length;
    /// <summary>Recorded points (the node's own position is drawn as the head on top of these).</summary>
    public int PointCount => count;

    private float Now => UseUnscaledTime ? Engine.Clock.UnscaledTime : Engine.Clock.Time;

    protected override void OnEnable()
    {
        RenderRegistry.Of(Engine).Trails.Add(this);
        Clear();
    }

    protected override void OnDisable() => RenderRegistry.Of(Engine).Trails.Remove(this);

    protected override void LateUpdate() => Tick(Node.Position, Now);

    /// <summary>Records <paramref name="position"/> at <paramref name="now"/> and drops expired points (what a frame does).</summary>
    public void Tick(Vector3 position, float now)
    {
        Expire(now);
        if (!Emitting) return;
        // Measured from the last recorded point even once it has expired, so standing still adds nothing.
        if (hasLast && Vector3.DistanceSquared(lastRecorded, position) < MinVertexDistance * MinVertexDistance) return;
        AddPosition(position, now);
    }

    public void AddPosition(Vector3 position, float now)
    {
        head = (head + 1) % points.Length;
        points[head] = position;
        stamps[head] = now;
        if (count < points.Length) count++;
        lastRecorded = position;
        hasLast = true;
    }

    private void Expire(float now)
    {
        while (count > 0 && now - stamps[Index(count - 1)] > Time) count--;
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        count = 0;
        head = -1;
        hasLast = false;
    }

    private int Index(int fromNewest) => ((head - fromNewest) % points.Length + points.Length) % points.Length;

    /// <summary>Recorded point <paramref name="i"/>, 0 being the newest.</summary>
    public Vector3 GetPosition(int i) => points[Index(i)];

    /// <summary>Time stamp of recorded point <paramref name="i"/>, 0 being the newest.</summary>
    public float GetTimeStamp(int i) => stamps[Index(i)];

    public float WidthAt(float along) => MathUtil.LerpUnclamped(StartWidth, EndWidth, Math.Clamp(along, 0f, 1f)) * WidthMultiplier;
    public Color ColorAt(float along) => Material.Color * ColorGradient.Evaluate(Math.Clamp(along, 0f, 1f));
}
