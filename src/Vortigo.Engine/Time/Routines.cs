using System.Collections;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.Time;

/// <summary>Waits the given seconds of scaled game time (a stopped clock stops it).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;

    // Main thread only, like every routine; a game uses a handful of durations.
    private static readonly Dictionary<float, WaitSeconds> shared = new();

    /// <summary>A wait of this length shared by every routine (a wait holds no state), so yielding it makes no garbage.</summary>
    public static WaitSeconds Of(float seconds)
    {
        if (!shared.TryGetValue(seconds, out var w)) shared[seconds] = w = new WaitSeconds(seconds);
        return w;
    }
}

/// <summary>Waits the given real seconds, whatever the time scale.</summary>
public sealed class WaitRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits one frame (the same as yielding null).</summary>
public sealed class WaitFrame
{
    public static readonly WaitFrame Instance = new();
    private WaitFrame() { }
}

/// <summary>A running timed routine, owned by a component.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal float waitUntil;
    internal int waitFrame;
    internal Func<bool>? condition;
    internal Routine? waitFor;

    // In the runner's list (an ended routine stays there until the end of the frame's resume).
    internal bool listed;

    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
}

internal enum WaitKind { None, Frame, Scaled, Real, Condition, Routine }

/// <summary>Runs every timed routine once per frame, after the frame hooks.</summary>
public sealed class RoutineRunner
{
    private readonly GameEngine engine;
    private readonly List<Routine> routines = new();
    private bool anyDone;

    internal RoutineRunner(GameEngine engine) => this.engine = engine;

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        var r = reuse is { IsDone: true, listed: false } && reuse.Owner == owner ? Recycled(reuse) : new Routine(owner);
        if (owner.IsDestroyed || owner.node == null || !owner.Node.Showing)
        {
            Log.Warning($"Routine not started: {owner} is not showing.");
            r.IsDone = true;
            return r;
        }
        r.stack.Push(body);
        routines.Add(r);
        r.listed = true;
        Advance(r); // runs up to its first wait at once
        return r;
    }

    private static Routine Recycled(Routine r)
    {
        r.stack.Clear();
        r.wait = WaitKind.None;
        r.condition = null;
        r.waitFor = null;
        r.IsDone = false;
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        anyDone = true;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner == owner && !routines[i].IsDone) { routines[i].IsDone = true; anyDone = true; }
    }

    internal void Resume()
    {
        var clock = engine.Clock;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            bool ready = r.wait switch
            {
                WaitKind.Frame => clock.FrameCount > r.waitFrame,
                WaitKind.Scaled => clock.Time >= r.waitUntil,
                WaitKind.Real => clock.RealtimeSinceStartup >= r.waitUntil,
                WaitKind.Condition => SafeCondition(r),
                WaitKind.Routine => r.waitFor!.IsDone && clock.FrameCount > r.waitFrame,
                _ => true,
            };
            if (ready) Advance(r);
        }
        if (anyDone)
        {
            int kept = 0;
            for (int i = 0; i < routines.Count; i++)
            {
                var r = routines[i];
                if (r.IsDone) { r.listed = false; continue; }
                routines[kept++] = r;
            }
            routines.RemoveRange(kept, routines.Count - kept);
            anyDone = false;
        }
    }

    private static bool SafeCondition(Routine r)
    {
        try { return r.condition!(); }
        catch (Exception e) { Log.Exception(r.Owner.ToString(), e); r.IsDone = true; return false; }
    }

    private void Advance(Routine r)
    {
        var clock = engine.Clock;
        while (!r.IsDone)
        {
            if (r.stack.Count == 0) { Finish(r); return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(r.Owner.ToString(), e);
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own body
            if (!moved) { r.stack.Pop(); continue; }

            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    r.wait = WaitKind.Frame; r.waitFrame = clock.FrameCount; return;
                case WaitSeconds ws:
                    r.wait = WaitKind.Scaled; r.waitUntil = clock.Time + ws.Seconds; return;
                case WaitRealtime wr:
                    r.wait = WaitKind.Real; r.waitUntil = clock.RealtimeSinceStartup + wr.Seconds; return;
                case WaitUntil wu:
                    r.wait = WaitKind.Condition; r.condition = wu.Condition;
                    if (SafeCondition(r)) continue;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.wait = WaitKind.Routine; r.waitFor = other; r.waitFrame = clock.FrameCount; return;
                case IEnumerator nested:
                    r.stack.Push(nested); continue;
                default:
                    r.wait = WaitKind.Frame; r.waitFrame = clock.FrameCount; return;
            }
        }
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        anyDone = true;
    }
}
