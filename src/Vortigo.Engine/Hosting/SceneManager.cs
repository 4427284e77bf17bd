using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.Hosting;

/// <summary>
/// Builds a scene in steps; each yielded value is the build progress so far (0…1). The scene is not
/// activated while it is built: no component of it is created until activation.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(GameScene scene);

/// <summary>A background scene load. Like an engine's async load, progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, GameScene scene, IEnumerator<float>? steps)
    {
        SceneName = name;
        Scene = scene;
        this.steps = steps;
    }

    internal IEnumerator<float>? steps;
    internal bool built;

    public string SceneName { get; }
    public GameScene Scene { get; }
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>0…0.9 while building, 0.9 when built and held back, 1 once activated.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }

    /// <summary>
    /// Real seconds since launch before which the frame that activates this scene must not be shown. Only a
    /// host that holds pictures (<see cref="SceneManager.HostHoldsPictures"/>) honours it; null: show at once.
    /// </summary>
    public float? ShowNotBefore { get; set; }
}

/// <summary>Scenes by name; one active scene at a time, loaded at once or in the background.</summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> loads = new();

    internal SceneManager(GameEngine engine) => this.engine = engine;

    public GameScene? Active { get; private set; }

    /// <summary>
    /// The host runs in real time and can keep a frame's picture back until a given moment (a window does;
    /// a fixed-step or headless run does not), so a load may activate ahead of the time it is to be seen.
    /// </summary>
    public bool HostHoldsPictures { get; set; }

    private float? pictureHold;

    /// <summary>
    /// Once, after the frame that activated a scene with <see cref="SceneLoadOperation.ShowNotBefore"/>: the real
    /// time that frame's picture must wait for.
    /// </summary>
    public bool TakePictureHold(out float showAt)
    {
        showAt = pictureHold ?? 0f;
        bool any = pictureHold != null;
        pictureHold = null;
        return any;
    }

    /// <summary>
    /// Raised on the main thread once a background load has built its scene, before the scene may be activated:
    /// a host readies what its first picture of the scene would otherwise build.
    /// </summary>
    public event Action<GameScene>? Built;

    /// <summary>Longest time spent building per frame, so the loading screen keeps animating.</summary>
    public float BuildBudgetSeconds { get; set; } = 0.012f;

    public void Register(string name, SceneBuilder builder) => builders[name] = builder;

    public void Register(string name, Action<GameScene> build) => builders[name] = s => { build(s); return [1f]; };

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Builds and activates a scene now, replacing the active one.</summary>
    public GameScene? LoadScene(string name)
    {
        using var ambient = AmbientEngine.Enter(engine);
        var op = Begin(name);
        if (op == null) return null;
        while (!op.built) Step(op, float.MaxValue);
        Activate(op);
        return op.Scene;
    }

    /// <summary>Starts building a scene in the background; none when no such scene exists.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        using var ambient = AmbientEngine.Enter(engine);
        var op = Begin(name);
        if (op != null) loads.Add(op);
        return op;
    }

    private SceneLoadOperation? Begin(string name)
    {
        if (!builders.TryGetValue(name, out var b))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return null;
        }
        var scene = new GameScene(engine, name);
        IEnumerator<float>? steps = null;
        try { steps = b(scene).GetEnumerator(); }
        catch (Exception e) { Log.Exception("scene " + name, e); }
        return new SceneLoadOperation(name, scene, steps);
    }

    internal void ProcessLoads()
    {
        for (int i = 0; i < loads.Count; i++)
        {
            var op = loads[i];
            if (!op.built)
            {
                Step(op, BuildBudgetSeconds);
                if (op.built && !op.Failed) RaiseBuilt(op.Scene);
            }
            if (op.built && op.AllowSceneActivation)
            {
                loads.RemoveAt(i);
                Activate(op);
                return; // one activation per frame
            }
        }
    }

    private void RaiseBuilt(GameScene scene)
    {
        // A host's readying is an optimisation: a failure in it must not stop the load.
        try { Built?.Invoke(scene); }
        catch (Exception e) { Log.Exception("readying scene " + scene.Name, e); }
    }

    private static void Step(SceneLoadOperation op, float budget)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!op.built)
        {
            bool more = false;
            try
            {
                more = op.steps != null && op.steps.MoveNext();
                if (more) op.Progress = Math.Clamp(op.steps!.Current, 0f, 1f) * 0.9f;
            }
            catch (Exception e)
            {
                Log.Exception("scene " + op.SceneName, e);
                op.Failed = true;
                more = false;
            }
            if (!more) { op.built = true; op.Progress = 0.9f; break; }
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds >= budget) break;
        }
    }

    /// <summary>Unloads the active scene and drops every load in progress (the engine is ending).</summary>
    internal void UnloadAll()
    {
        loads.Clear();
        var old = Active;
        Active = null;
        old?.Unload();
    }

    private void Activate(SceneLoadOperation op)
    {
        var old = Active;
        Active = op.Scene;
        old?.Unload();
        op.Scene.Activate();
        op.Progress = 1f;
        op.IsDone = true;
        if (op.ShowNotBefore is float at && HostHoldsPictures) pictureHold = at;
        Log.Debug($"Scene '{op.SceneName}' activated");
    }
}
