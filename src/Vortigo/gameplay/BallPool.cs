using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Gameplay;

/// <summary>
/// Copies of the ball templates, kept per scene. A ball that falls off or is cleared away is parked under a
/// hidden node instead of destroyed, and handed out again for the same template, so waves, splits and
/// respawns build no new nodes, bodies or materials once the pool has grown to the crowd. A copy taken here
/// comes back as the template built it — every node's place, turn and size, the root's tag, a still body —
/// and the caller sets it up as for a new copy (see <see cref="Reused"/>). Parking waits for the end of the
/// frame like a destroy, or happens at once like an immediate destroy.
/// </summary>
public sealed class BallPool : ISceneFeature, IFrameEndWork
{
    /// <summary>Beyond this many waiting copies of one template, a returned ball is destroyed.</summary>
    public const int MaxParkedPerTemplate = 64;
    public const string RootName = "BallPool";

    private readonly Dictionary<string, Stack<Node>> parked = new(StringComparer.Ordinal);
    private readonly List<Node> pending = new();
    private GameScene? scene;
    private Node? root;

    void ISceneFeature.Attach(GameScene s) => scene = s;

    /// <summary>Copies waiting for a template (for diagnostics and tests).</summary>
    public int ParkedCount(string template) => parked.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Whether the last copy handed out by <see cref="Take"/> was a parked one.</summary>
    public bool Reused { get; private set; }

    private Node Root
    {
        get
        {
            if (root == null || root.IsDestroyed)
            {
                root = scene!.CreateNode(RootName);
                root.SetActive(false);
            }
            return root;
        }
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>: a parked one when there is one.</summary>
    public Node? Take(string template, Node? parent)
    {
        Reused = false;
        if (scene == null) return null;
        if (parked.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var n = stack.Pop();
                var tag = n.IsDestroyed ? null : n.GetComponent<PooledBall>();
                if (tag == null || !tag.parked) continue; // gone with the scene, or taken back some other way
                tag.parked = false;
                tag.HandedOut++;
                tag.Restore();
                n.SetParent(parent);
                if (!n.ActiveSelf) n.SetActive(true);
                Reused = true;
                return n;
            }

        var fresh = scene.Instantiate(template, parent);
        if (fresh == null) return null;
        fresh.AddComponent(new PooledBall(this, template, fresh) { HandedOut = 1 });
        return fresh;
    }

    /// <summary>Makes parked copies of a template until <paramref name="count"/> are waiting (never more than the pool keeps).</summary>
    public void Prewarm(string template, int count, Action<Node>? dress = null)
    {
        if (scene == null) return;
        count = Math.Min(count, MaxParkedPerTemplate);
        if (!parked.TryGetValue(template, out var stack)) parked[template] = stack = new Stack<Node>();
        while (stack.Count < count)
        {
            // Made under the hidden node, so nothing of it wakes before it is first handed out.
            var fresh = scene.Instantiate(template, Root);
            if (fresh == null) return;
            fresh.AddComponent(new PooledBall(this, template, fresh) { parked = true });
            dress?.Invoke(fresh);
            stack.Push(fresh);
        }
    }

    /// <summary>Ends a ball's use at the end of this frame (as <see cref="Node.Destroy"/> would); a ball not from a pool is destroyed.</summary>
    public static void Release(Node node)
    {
        if (node.IsDestroyed) return;
        var tag = node.GetComponent<PooledBall>();
        if (tag?.pool is not { } pool || pool.scene != node.Scene) { node.Destroy(); return; }
        if (tag.parked || tag.pending) return;
        tag.pending = true;
        pool.pending.Add(node);
        node.Scene.Engine.AtFrameEnd(pool);
    }

    /// <summary>Ends a ball's use now (as <see cref="Node.DestroyImmediate"/> would).</summary>
    public static void ReleaseNow(Node node)
    {
        if (node.IsDestroyed) return;
        var tag = node.GetComponent<PooledBall>();
        if (tag?.pool is not { } pool || pool.scene != node.Scene) { node.DestroyImmediate(); return; }
        if (tag.parked) return;
        if (tag.pending) pool.pending.Remove(node);
        pool.Park(node, tag);
    }

    void IFrameEndWork.FrameEnded()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var n = pending[i];
            var tag = n.IsDestroyed ? null : n.GetComponent<PooledBall>();
            if (tag is { pending: true }) Park(n, tag);
        }
        pending.Clear();
    }

    private void Park(Node n, PooledBall tag)
    {
        tag.pending = false;
        if (!parked.TryGetValue(tag.template, out var stack)) parked[tag.template] = stack = new Stack<Node>();
        if (stack.Count >= MaxParkedPerTemplate || scene == null || scene.IsUnloaded) { n.DestroyImmediate(); return; }
        n.SetParent(Root);
        tag.parked = true;
        stack.Push(n);
        parts.Clear();
        n.GetComponents(parts);
        for (int i = 0; i < parts.Count; i++) parts[i].Parked();
        parts.Clear();
    }

    private readonly List<IPooledBallPart> parts = new();
}

/// <summary>A component of a pooled ball told when its ball is parked (to give back what it borrowed, say).</summary>
public interface IPooledBallPart
{
    void Parked();
}

/// <summary>Marks a ball made by a <see cref="BallPool"/>: its template and how the template built each of its nodes.</summary>
public sealed class PooledBall : Component
{
    internal readonly BallPool? pool;
    internal readonly string template = "";
    internal bool parked, pending;
    private readonly Node[] nodes = [];
    private readonly Vector3[] positions = [], scales = [];
    private readonly Quaternion[] rotations = [];
    private readonly bool[] active = [];
    private readonly TrailRenderer[] trails = [];
    private readonly string rootTag = "";

    public PooledBall() { }

    internal PooledBall(BallPool pool, string template, Node built)
    {
        this.pool = pool;
        this.template = template;
        rootTag = built.Tag;
        var list = new List<Node>();
        Collect(built, list);
        nodes = list.ToArray();
        positions = new Vector3[nodes.Length];
        scales = new Vector3[nodes.Length];
        rotations = new Quaternion[nodes.Length];
        active = new bool[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            positions[i] = nodes[i].LocalPosition;
            rotations[i] = nodes[i].LocalRotation;
            scales[i] = nodes[i].LocalScale;
            active[i] = nodes[i].ActiveSelf;
        }
        var found = new List<TrailRenderer>();
        built.GetComponentsInChildren(found, includeHidden: true);
        trails = found.ToArray();
    }

    public bool IsParked => parked;

    /// <summary>Times this copy was handed out (its first time wakes its parts and builds its body).</summary>
    public int HandedOut { get; internal set; }

    private static void Collect(Node n, List<Node> into)
    {
        into.Add(n);
        foreach (var c in n.Children) Collect(c, into);
    }

    /// <summary>Every node back as built, the body still and a plain dynamic one again.</summary>
    internal void Restore()
    {
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            if (n.IsDestroyed) continue;
            n.LocalPosition = positions[i];
            n.LocalRotation = rotations[i];
            n.LocalScale = scales[i];
            if (i > 0 && n.ActiveSelf != active[i]) n.SetActive(active[i]);
        }
        Node.Tag = rootTag;
        var body = GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        var circle = GetComponent<CircleCollider2D>();
        if (circle != null) circle.Enabled = true;
        foreach (var t in trails) t.Clear();
    }
}
