using Vortigo.Engine;
using Vortigo.Engine.Scene;

namespace QvCore;

/// <summary>
/// Base of a scene component of which at most one instance lives (per engine, so headless test
/// engines never share one). A duplicate destroys its own scene object when it is created.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private sealed class Slot { public T? Instance; }

    private static Slot SlotOf(GameEngine engine) => engine.Services.GetOrAdd(() => new Slot());

    /// <summary>The living instance; made on a new node named after <typeparamref name="T"/> that survives scene loads when there is none.</summary>
    public static T Instance
    {
        get => InstanceIn(AmbientEngine.Current);
        set => SlotOf(AmbientEngine.Current).Instance = value;
    }

    /// <summary>The living instance of <paramref name="engine"/>, made as <see cref="Instance"/> makes it.</summary>
    public static T InstanceIn(GameEngine engine)
    {
        var slot = SlotOf(engine);
        if (IsLiving(slot.Instance)) return slot.Instance!;
        var node = engine.Persistent.CreateNode(typeof(T).Name);
        var made = node.AddComponent<T>();
        slot.Instance = made;
        engine.DontDestroyOnLoad(node);
        return made;
    }

    public static bool InstanceExists => AmbientEngine.CurrentOrNull is { } engine && IsLiving(SlotOf(engine).Instance);

    private static bool IsLiving(T? c) => c != null && !c.IsDestroyed && !c.Node.IsDestroyed;

    /// <summary>True while this component is the stored instance (false for a duplicate).</summary>
    protected bool IsSingletonInstance => SlotOf(Engine).Instance == this;

    /// <summary>Creation hook: the first living one becomes the instance; a later one destroys its node.</summary>
    protected override void Awake()
    {
        var slot = SlotOf(Engine);
        if (IsLiving(slot.Instance) && slot.Instance != this)
        {
            Node.Destroy();
            return;
        }
        slot.Instance = (T)this;
    }

    /// <summary>Destruction hook: clears the stored instance if it is this one.</summary>
    protected override void OnDestroy()
    {
        var slot = SlotOf(Engine);
        if (slot.Instance == this) slot.Instance = null;
    }
}
