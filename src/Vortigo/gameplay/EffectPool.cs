using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Gameplay;

/// <summary>
/// Copies of the play's one-shot effects (contact sparks, gold bursts), kept per scene. A copy that has
/// finished is parked hidden instead of destroyed and handed out again for the same template, so a crowded
/// stage builds no new nodes, particle buffers or materials while it plays. To the game a copy taken here is
/// a fresh one: under the asked parent, with the template's own local place, turn and size, showing, and
/// with no particles left from its last use.
/// </summary>
public sealed class EffectPool : ISceneFeature
{
    private readonly Dictionary<string, Stack<Node>> parked = new(StringComparer.Ordinal);
    private readonly List<ParticleSystem> systems = new();
    private GameScene? scene;

    void ISceneFeature.Attach(GameScene s) => scene = s;

    /// <summary>Copies waiting for a template (for diagnostics and tests).</summary>
    public int ParkedCount(string template) => parked.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>: a parked one when there is one.</summary>
    public Node? Take(string template, Node? parent)
    {
        if (scene == null) return null;
        if (parked.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var n = stack.Pop();
                var tag = n.IsDestroyed ? null : n.GetComponent<PooledEffect>();
                if (tag == null || !tag.parked) continue; // gone with its old parent, or taken back some other way
                tag.parked = false;
                tag.HandedOut++;
                n.SetParent(parent);
                n.LocalPosition = tag.builtPosition;
                n.LocalRotation = tag.builtRotation;
                n.LocalScale = tag.builtScale;
                systems.Clear();
                n.GetComponentsInChildren(systems, includeHidden: true);
                for (int i = 0; i < systems.Count; i++) systems[i].Stop(withChildren: false, clear: true);
                systems.Clear();
                n.SetActive(true);
                return n;
            }
        }

        var fresh = Build(template, out var pooled);
        if (fresh == null) return null;
        pooled!.HandedOut = 1;
        if (parent != null) fresh.SetParent(parent);
        return fresh;
    }

    /// <summary>
    /// Makes copies of a template until <paramref name="count"/> are parked, each first dressed by
    /// <paramref name="dress"/> as play would dress it on first use, so play takes them without building any.
    /// </summary>
    public void Prewarm(string template, int count, Action<Node>? dress = null)
    {
        if (scene == null) return;
        int have = ParkedCount(template);
        for (int i = have; i < count; i++)
        {
            var n = Build(template, out _);
            if (n == null) return;
            dress?.Invoke(n);
            Release(n);
        }
    }

    private Node? Build(string template, out PooledEffect? pooled)
    {
        pooled = null;
        var n = scene!.Instantiate(template, null);
        if (n == null) return null;
        pooled = n.AddComponent<PooledEffect>();
        pooled.pool = this;
        pooled.template = template;
        pooled.builtPosition = n.LocalPosition;
        pooled.builtRotation = n.LocalRotation;
        pooled.builtScale = n.LocalScale;
        return n;
    }

    /// <summary>
    /// Ends a copy's use: a pooled copy is hidden and parked for its template, anything else is destroyed.
    /// </summary>
    public static void Release(Node node)
    {
        if (node.IsDestroyed) return;
        var tag = node.GetComponent<PooledEffect>();
        if (tag?.pool == null || tag.parked || tag.pool.scene != node.Scene)
        {
            if (tag is not { parked: true }) node.Destroy();
            return;
        }
        tag.parked = true;
        node.SetActive(false);
        var pool = tag.pool;
        if (!pool.parked.TryGetValue(tag.template, out var stack)) pool.parked[tag.template] = stack = new Stack<Node>();
        stack.Push(node);
    }
}

/// <summary>Marks a copy made by an <see cref="EffectPool"/>: its template and how the template built it.</summary>
public sealed class PooledEffect : Component
{
    internal EffectPool? pool;
    internal string template = "";
    internal bool parked;
    internal Vector3 builtPosition;
    internal Quaternion builtRotation = Quaternion.Identity;
    internal Vector3 builtScale = Vector3.One;

    public bool IsParked => parked;

    /// <summary>Times this copy was handed out (its first time may still build what its parts make once).</summary>
    public int HandedOut { get; internal set; }
}
