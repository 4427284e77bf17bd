using System.Collections;
using Vortigo.Engine.Time;

namespace Vortigo.Engine.Scene;

/// <summary>
/// A behaviour attached to a node. Hooks follow the engine lifecycle: creation (Awake), enable,
/// start, physics step, frame, late frame, disable, destruction.
/// </summary>
public abstract class Component
{
    internal Node? node;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal bool destroyedFlag;
    internal ComponentHooks hooks;
    internal long wakeOrder;
    private bool enabled = true;

    public Node Node => node ?? throw new InvalidOperationException("Component is not attached.");
    public GameScene Scene => Node.Scene;
    public GameEngine Engine => Node.Scene.Engine;
    public GameClock Time => Node.Scene.Engine.Clock;
    public Vortigo.Engine.Input.InputState Input => Node.Scene.Engine.Input;
    public string Name => Node.Name;
    public string Tag => Node.Tag;
    public bool IsDestroyed => destroyedFlag;

    /// <summary>Enabled and on a showing node: the component receives its frame hooks.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyedFlag && node != null && node.Showing;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (node != null && awoken) Scene.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Creation step: runs once, when the node first shows.</summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    /// <summary>Runs once, before the component's first frame hook.</summary>
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }


    // The engine calls the hooks through these, so subclasses anywhere override them as protected.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable()
    {
        if (this is Rendering.IOverlayDrawer d) Rendering.OverlayRegistry.Of(Engine).Showing.Add(d);
        OnEnable();
    }
    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable()
    {
        if (this is Rendering.IOverlayDrawer d) Rendering.OverlayRegistry.Of(Engine).Showing.Remove(d);
        OnDisable();
    }
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeFocus(bool v) => OnApplicationFocus(v);
    internal void InvokePause(bool v) => OnApplicationPause(v);
    internal void InvokeQuit() => OnApplicationQuit();

    // ---- timed routines ----

    /// <summary>Starts a timed routine owned by this component.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>
    /// Runs <paramref name="routine"/> in <paramref name="reuse"/>, a routine of this component's that has ended,
    /// so a step started again and again makes no garbage; a new routine when <paramref name="reuse"/> is still
    /// running or null. Only for a routine nobody else keeps or waits for: its handle comes back to life.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => Engine.Routines.Start(this, routine, reuse);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Engine.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // ---- conveniences ----

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    /// <summary>Destroys this component (not the node) at once.</summary>
    public void DestroyComponent() => Scene.DestroyComponent(this);

    public override string ToString() => $"{GetType().Name}@{node?.Path}";
}

[Flags]
internal enum ComponentHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    App = 8,
}
