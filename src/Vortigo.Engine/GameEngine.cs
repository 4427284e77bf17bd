using System.Reflection;
using Vortigo.Engine.Audio;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Input;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;

namespace Vortigo.Engine;

/// <summary>
/// The runtime: clock, input, routines, scenes, templates, services, and the lifecycle of every
/// component. A host (window or headless) drives it one frame at a time.
/// </summary>
public sealed class GameEngine : IDisposable
{
    // Only components enabled on showing nodes, in the order they first woke: the walks skip parked copies free.
    private readonly HookList fixedList = new();
    private readonly HookList updateList = new();
    private readonly HookList lateList = new();
    private readonly List<Component> appList = new();
    private long wakeCount;
    private readonly Queue<Component> pendingStarts = new();
    private readonly List<Node> destroyQueue = new();
    private int deadCount;
    private static readonly Dictionary<Type, ComponentHooks> hookCache = new();

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        Random = new GameRandom(options.Seed);
        Clock = new GameClock();
        Input = new InputState();
        Routines = new RoutineRunner(this);
        Templates = new TemplateRegistry();
        Services = new ServiceRegistry();
        Resources = new TextResources(options.ResourceRoot);
        DataFolder = options.DataFolder ?? Platform.DataFolder.Default();
        Audio = new AudioSystem(options.AudioBackend ?? new SilentAudioBackend());
        Scenes = new SceneManager(this);
        Persistent = new GameScene(this, "Persistent");
        Persistent.Activate();
    }

    public EngineOptions Options { get; }
    public GameClock Clock { get; }
    public InputState Input { get; }
    public RoutineRunner Routines { get; }
    public TemplateRegistry Templates { get; }
    public ServiceRegistry Services { get; }
    public TextResources Resources { get; }
    public GameRandom Random { get; }
    public AudioSystem Audio { get; }
    public SceneManager Scenes { get; }
    public string DataFolder { get; }
    /// <summary>Art made once for this engine (procedural meshes, textures, pictures).</summary>
    public Rendering.AssetCache Assets { get; } = new();

    /// <summary>Work run on the main thread at the start of the next frame (safe to post from any thread).</summary>
    public MainThreadQueue MainThread { get; } = new();

    public void RunOnMainThread(Action action) => MainThread.Post(action);

    /// <summary>Holds nodes marked to survive scene loads.</summary>
    public GameScene Persistent { get; }

    public GameScene? ActiveScene => Scenes.Active;

    /// <summary>The game asked to end the app; hosts stop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Whether the frame running now is drawn (its host gave a render step). A headless run draws nothing, so
    /// work that only shapes the picture may skip itself; play must never depend on it.
    /// </summary>
    public bool FrameIsDrawn { get; private set; }

    /// <summary>Target frame rate asked for by the game (the window host honours it).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Moves a root node to the persistent scene so it survives scene loads.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        while (node.Parent != null) node = node.Parent;
        if (node.Scene == Persistent) return;
        Persistent.AdoptRoot(node, node.Scene);
    }

    /// <summary>Finds a node by name or path in the active scene, then among persistent nodes.</summary>
    public Node? Find(string pathOrName) => ActiveScene?.Find(pathOrName) ?? Persistent.Find(pathOrName);

    // ---- frame ----

    /// <summary>
    /// Runs one frame: scene activation, pending starts, physics steps, updates, routines, late updates,
    /// then <paramref name="render"/>, then deferred destroys.
    /// </summary>
    public void RunFrame(float unscaledDeltaTime, float realtimeSinceStartup, Action? render = null)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        using var ambient = AmbientEngine.Enter(this);
        FrameIsDrawn = render != null;
        Clock.BeginFrame(unscaledDeltaTime, realtimeSinceStartup);
        MainThread.RunPending();
        Scenes.ProcessLoads();
        RunPendingStarts();

        int steps = Clock.TakePhysicsSteps();
        for (int s = 0; s < steps; s++)
        {
            Clock.InFixedStep = true;
            Input.BeginPhysicsStep(Clock.FixedDeltaTime, Clock.TimeScale);
            RunHook(fixedList, ComponentHooks.FixedUpdate);
            StepSystems(Persistent);
            if (ActiveScene != null) StepSystems(ActiveScene);
            Clock.InFixedStep = false;
            RunPendingStarts();
        }

        RunFrameSystems(Persistent);
        if (ActiveScene != null) RunFrameSystems(ActiveScene);
        // What the frame systems made (a click's new window) starts before its first Update.
        RunPendingStarts();

        RunHook(updateList, ComponentHooks.Update);
        Routines.Resume();
        RunHook(lateList, ComponentHooks.LateUpdate);
        Audio.Update();
        try { render?.Invoke(); }
        catch (Exception e) { Log.Exception("render", e); }
        FlushDestroys();
        RunFrameEndWork();
        Compact();
    }

    private readonly List<IFrameEndWork> frameEndWork = new();

    /// <summary>
    /// Has <paramref name="work"/> run once at the end of this frame, where deferred destroys happen (after
    /// drawing); asking again within the frame changes nothing. Nothing is allocated once the list has grown.
    /// </summary>
    public void AtFrameEnd(IFrameEndWork work)
    {
        if (!frameEndWork.Contains(work)) frameEndWork.Add(work);
    }

    private void RunFrameEndWork()
    {
        // Work may ask for the next frame's end while it runs; that waits for the next frame.
        int n = frameEndWork.Count;
        for (int i = 0; i < n; i++)
        {
            try { frameEndWork[i].FrameEnded(); }
            catch (Exception e) { Log.Exception("frame end", e); }
        }
        frameEndWork.RemoveRange(0, n);
    }

    private void StepSystems(GameScene scene)
    {
        var systems = scene.StepSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].Step(Clock.FixedDeltaTime); }
            catch (Exception e) { Log.Exception("physics step", e); }
        }
    }

    private static void RunFrameSystems(GameScene scene)
    {
        var systems = scene.FrameSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].FrameUpdate(); }
            catch (Exception e) { Log.Exception("frame system " + systems[i].GetType().Name, e); }
        }
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            var c = pendingStarts.Dequeue();
            c.startQueued = false;
            if (c.started || !c.IsActiveAndEnabled) continue;
            c.started = true;
            try { c.InvokeStart(); }
            catch (Exception e) { Log.Exception(c.ToString(), e); }
        }
    }

    private void RunHook(HookList list, ComponentHooks hook)
    {
        // What wakes during the walk waits for the next one; what is shown again or hidden takes its turn or loses it.
        long limit = wakeCount;
        var items = list.Items;
        list.Walking = true;
        try
        {
            for (list.Cursor = 0; list.Cursor < items.Count; list.Cursor++)
            {
                var c = items[list.Cursor];
                if (c.wakeOrder > limit) break;
                if (!c.started || !c.IsActiveAndEnabled) continue;
                try
                {
                    switch (hook)
                    {
                        case ComponentHooks.FixedUpdate: c.InvokeFixedUpdate(); break;
                        case ComponentHooks.Update: c.InvokeUpdate(); break;
                        case ComponentHooks.LateUpdate: c.InvokeLateUpdate(); break;
                    }
                }
                catch (Exception e) { Log.Exception(c.ToString(), e); }
            }
        }
        finally { list.Walking = false; }
    }

    /// <summary>Components of one hook kind that may run, kept in waking order while a walk over them goes on.</summary>
    private sealed class HookList
    {
        public readonly List<Component> Items = new();
        public bool Walking;
        public int Cursor;
        private int members;

        /// <summary>Counts woken (or, with −1, destroyed) components of this kind and keeps room for all of them.</summary>
        public void Reserve(int change)
        {
            members += change;
            if (Items.Capacity < members) Items.Capacity = Math.Max(members, 2 * Items.Capacity);
        }

        public void Add(Component c)
        {
            int i = Find(c.wakeOrder);
            if (i >= 0) return;
            i = ~i;
            Items.Insert(i, c);
            if (Walking && i <= Cursor) Cursor++;
        }

        public void Remove(Component c)
        {
            int i = Find(c.wakeOrder);
            if (i < 0) return;
            Items.RemoveAt(i);
            if (Walking && i <= Cursor) Cursor--;
        }

        private int Find(long order)
        {
            int lo = 0, hi = Items.Count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >>> 1;
                long m = Items[mid].wakeOrder;
                if (m == order) return mid;
                if (m < order) lo = mid + 1;
                else hi = mid - 1;
            }
            return ~lo;
        }
    }

    // ---- app notifications ----

    public void NotifyFocus(bool hasFocus) => NotifyApp(c => c.InvokeFocus(hasFocus));
    public void NotifyPause(bool paused) => NotifyApp(c => c.InvokePause(paused));
    public void NotifyQuit() => NotifyApp(c => c.InvokeQuit());

    private void NotifyApp(Action<Component> call)
    {
        using var ambient = AmbientEngine.Enter(this);
        int n = appList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = appList[i];
            if (!c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { Log.Exception(c.ToString(), e); }
        }
    }

    // ---- lifecycle bookkeeping ----

    internal void OnComponentAdded(Component c)
    {
        c.hooks = HooksOf(c.GetType());
        if (c.Node.Showing) OnComponentShowing(c);
    }

    internal void OnComponentShowing(Component c)
    {
        if (c.destroyedFlag) return;
        if (!c.awoken)
        {
            c.awoken = true;
            c.wakeOrder = ++wakeCount;
            // Room for every woken component, so showing a parked copy again never grows a list mid-play.
            ReserveHooks(c, 1);
            if ((c.hooks & ComponentHooks.App) != 0) appList.Add(c);
            try { c.InvokeAwake(); }
            catch (Exception e) { Log.Exception(c.ToString(), e); }
            if (c.destroyedFlag || !c.Node.Showing) return;
        }
        EnableIfNeeded(c);
    }

    private void EnableIfNeeded(Component c)
    {
        if (!c.Enabled || c.enabledCalled || c.destroyedFlag || !c.Node.Showing) return;
        c.enabledCalled = true;
        JoinHooks(c);
        try { c.InvokeOnEnable(); }
        catch (Exception e) { Log.Exception(c.ToString(), e); }
        if (!c.started && !c.startQueued && c.IsActiveAndEnabled)
        {
            c.startQueued = true;
            pendingStarts.Enqueue(c);
        }
    }

    private void DisableIfNeeded(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        LeaveHooks(c);
        try { c.InvokeOnDisable(); }
        catch (Exception e) { Log.Exception(c.ToString(), e); }
    }

    private void JoinHooks(Component c)
    {
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) fixedList.Add(c);
        if ((c.hooks & ComponentHooks.Update) != 0) updateList.Add(c);
        if ((c.hooks & ComponentHooks.LateUpdate) != 0) lateList.Add(c);
    }

    private void ReserveHooks(Component c, int change)
    {
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) fixedList.Reserve(change);
        if ((c.hooks & ComponentHooks.Update) != 0) updateList.Reserve(change);
        if ((c.hooks & ComponentHooks.LateUpdate) != 0) lateList.Reserve(change);
    }

    private void LeaveHooks(Component c)
    {
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) fixedList.Remove(c);
        if ((c.hooks & ComponentHooks.Update) != 0) updateList.Remove(c);
        if ((c.hooks & ComponentHooks.LateUpdate) != 0) lateList.Remove(c);
    }

    internal void OnComponentHidden(Component c)
    {
        DisableIfNeeded(c);
        Routines.StopAll(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.Enabled) EnableIfNeeded(c);
        else DisableIfNeeded(c);
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c.destroyedFlag) return;
        DisableIfNeeded(c);
        Routines.StopAll(c);
        if (c.awoken)
        {
            try { c.InvokeOnDestroy(); }
            catch (Exception e) { Log.Exception(c.ToString(), e); }
        }
        c.destroyedFlag = true;
        deadCount++;
        if (c.awoken) ReserveHooks(c, -1);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.destroyedFlag || c.node == null) return;
        OnComponentDestroyed(c);
        c.node.RemoveComponent(c);
    }

    internal void QueueDestroy(Node node)
    {
        if (node.destroyQueued || node.IsDestroyed) return;
        node.destroyQueued = true;
        destroyQueue.Add(node);
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < destroyQueue.Count; i++) destroyQueue[i].DestroyNow();
        destroyQueue.Clear();
    }

    private void Compact()
    {
        if (deadCount == 0) return;
        appList.RemoveAll(c => c.destroyedFlag);
        deadCount = 0;
    }

    private static ComponentHooks HooksOf(Type t)
    {
        lock (hookCache)
        {
            if (hookCache.TryGetValue(t, out var h)) return h;
            h = ComponentHooks.None;
            if (Overrides(t, "FixedUpdate")) h |= ComponentHooks.FixedUpdate;
            if (Overrides(t, "Update")) h |= ComponentHooks.Update;
            if (Overrides(t, "LateUpdate")) h |= ComponentHooks.LateUpdate;
            if (Overrides(t, "OnApplicationFocus") || Overrides(t, "OnApplicationPause") || Overrides(t, "OnApplicationQuit")) h |= ComponentHooks.App;
            hookCache[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    /// <summary>Number of components whose Update may run now: enabled on showing nodes (for diagnostics).</summary>
    public int LiveUpdateCount => updateList.Items.Count;

    public bool IsDisposed { get; private set; }
    private bool disposing;

    /// <summary>
    /// Ends the engine: every scene is unloaded (their components get their destruction step) and every
    /// disposable service is disposed. Files in the data folder stay; the folder is the player's.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed || disposing) return;
        disposing = true;
        using (AmbientEngine.Enter(this))
        {
            try
            {
                Scenes.UnloadAll();
                Persistent.Unload();
                FlushDestroys();
                Compact();
            }
            catch (Exception e) { Log.Exception("engine shutdown", e); }
            Services.DisposeAll();
        }
        IsDisposed = true;
    }
}

/// <summary>Work done at the end of a frame, with the deferred destroys (see <see cref="GameEngine.AtFrameEnd"/>).</summary>
public interface IFrameEndWork
{
    void FrameEnded();
}

public sealed class EngineOptions
{
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>Folder holding "Data/…" and "Locales/…" (default: "data" beside the executable).</summary>
    public string? ResourceRoot { get; init; }
    public string? DataFolder { get; init; }
    public IAudioBackend? AudioBackend { get; init; }
}
