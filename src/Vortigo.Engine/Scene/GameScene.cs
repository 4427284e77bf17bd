namespace Vortigo.Engine.Scene;

/// <summary>
/// A set of root nodes that is loaded and activated as a whole. Component lifecycles are run by the
/// <see cref="Engine"/>, which ticks every activated scene.
/// </summary>
public sealed class GameScene
{
    private readonly List<Node> roots = new();
    private readonly List<IFixedStepSystem> stepSystems = new();
    private readonly List<IFrameSystem> frameSystems = new();
    private readonly Dictionary<Type, object> features = new();

    public GameScene(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public GameEngine Engine { get; }
    public string Name { get; }
    public bool IsActivated { get; private set; }
    public bool IsUnloaded { get; private set; }
    public IReadOnlyList<Node> Roots => roots;
    internal List<Node> RootList => roots;

    /// <summary>Changes whenever any node's transform in this scene changes (cheap dirty check for caches).</summary>
    public int TransformEpoch { get; internal set; }

    /// <summary>Systems stepped in each physics step after every FixedUpdate (the physics world).</summary>
    public IReadOnlyList<IFixedStepSystem> StepSystems => stepSystems;

    public void AddStepSystem(IFixedStepSystem system)
    {
        if (!stepSystems.Contains(system)) stepSystems.Add(system);
    }

    public void RemoveStepSystem(IFixedStepSystem system) => stepSystems.Remove(system);

    /// <summary>Systems run once per frame after the physics steps and before every Update (the UI).</summary>
    public IReadOnlyList<IFrameSystem> FrameSystems => frameSystems;

    public void AddFrameSystem(IFrameSystem system)
    {
        if (!frameSystems.Contains(system)) frameSystems.Add(system);
    }

    public void RemoveFrameSystem(IFrameSystem system) => frameSystems.Remove(system);

    /// <summary>A per-scene shared object (physics world, render settings, UI root), made on first use.</summary>
    public T Feature<T>() where T : class, new()
    {
        if (!features.TryGetValue(typeof(T), out var f))
        {
            f = new T();
            features[typeof(T)] = f;
            if (f is ISceneFeature sf) sf.Attach(this);
        }
        return (T)f;
    }

    public T? TryFeature<T>() where T : class => features.TryGetValue(typeof(T), out var f) ? (T)f : null;

    public Node CreateNode(string name, Node? parent = null)
    {
        var n = new Node(this, name);
        if (parent != null) n.SetParent(parent);
        return n;
    }

    internal void AddRoot(Node n) => roots.Add(n);
    internal void RemoveRoot(Node n) => roots.Remove(n);

    // ---- lookup ----

    /// <summary>Finds a node by name (depth first) or by slash path from the top; hidden nodes are found too.</summary>
    public Node? Find(string pathOrName)
    {
        int slash = pathOrName.IndexOf('/');
        if (slash >= 0)
        {
            var first = pathOrName[..slash];
            foreach (var r in roots)
                if (!r.IsDestroyed && r.Name == first)
                {
                    var hit = r.Find(pathOrName[(slash + 1)..]);
                    if (hit != null) return hit;
                }
            return null;
        }
        foreach (var r in roots)
        {
            if (r.IsDestroyed) continue;
            if (r.Name == pathOrName) return r;
            var hit = r.FindDeep(pathOrName);
            if (hit != null) return hit;
        }
        return null;
    }

    public Node? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var hit = FindTag(r, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    // Nothing under a hidden node shows, so hidden branches (parked copies, closed screens) are not walked.
    private static Node? FindTag(Node n, string tag)
    {
        if (n.IsDestroyed || !n.Showing) return null;
        if (n.Tag == tag) return n;
        var children = n.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = FindTag(children[i], tag);
            if (hit != null) return hit;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<Node> into)
    {
        foreach (var r in roots) CollectTag(r, tag, into);
    }

    private static void CollectTag(Node n, string tag, List<Node> into)
    {
        if (n.IsDestroyed || !n.Showing) return;
        if (n.Tag == tag) into.Add(n);
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) CollectTag(children[i], tag, into);
    }

    /// <summary>Every component of type T on showing nodes.</summary>
    public void FindComponents<T>(List<T> into, bool includeHidden = false) where T : class
    {
        foreach (var r in roots) r.GetComponentsInChildren(into, includeHidden);
    }

    public T? FindComponent<T>(bool includeHidden = false) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeHidden);
            if (c != null) return c;
        }
        return null;
    }

    // ---- templates ----

    /// <summary>Builds a copy of the template registered under <paramref name="resourcePath"/> under <paramref name="parent"/>.</summary>
    public Node? Instantiate(string resourcePath, Node? parent = null) => Engine.Templates.Instantiate(this, resourcePath, parent);

    // ---- lifecycle ----

    internal void Activate()
    {
        if (IsActivated) return;
        IsActivated = true;
        var snapshot = roots.ToArray();
        foreach (var r in snapshot) r.RefreshShowing();
    }

    public void Destroy(Node node) => Engine.QueueDestroy(node);
    public void DestroyImmediate(Node node) => node.DestroyNow();
    public void DestroyComponent(Component c) => Engine.DestroyComponentNow(c);

    internal void OnComponentAdded(Component c) => Engine.OnComponentAdded(c);
    internal void OnComponentShowing(Component c) => Engine.OnComponentShowing(c);
    internal void OnComponentHidden(Component c) => Engine.OnComponentHidden(c);
    internal void OnComponentEnabledChanged(Component c) => Engine.OnComponentEnabledChanged(c);
    internal void OnComponentDestroyed(Component c) => Engine.OnComponentDestroyed(c);

    internal void Unload()
    {
        if (IsUnloaded) return;
        foreach (var r in roots.ToArray()) r.DestroyNow();
        roots.Clear();
        foreach (var f in features.Values) (f as IDisposable)?.Dispose();
        features.Clear();
        stepSystems.Clear();
        frameSystems.Clear();
        IsUnloaded = true;
        IsActivated = false;
    }

    internal void AdoptRoot(Node node, GameScene from)
    {
        from.roots.Remove(node);
        roots.Add(node);
        node.MoveToScene(this);
    }

    public override string ToString() => Name;
}

/// <summary>A system stepped in every physics step of a scene (the physics world is one).</summary>
public interface IFixedStepSystem
{
    /// <summary>Advances the system by <paramref name="dt"/> seconds of game time.</summary>
    void Step(float dt);
}

/// <summary>
/// A system run once per frame of a scene, before any component's Update, so every component sees what
/// it did this frame (the UI's layout and pointer routing).
/// </summary>
public interface IFrameSystem
{
    void FrameUpdate();
}

/// <summary>A scene feature that wants to know its scene when it is made.</summary>
public interface ISceneFeature
{
    void Attach(GameScene scene);
}
