/*
 * Animates properties of UI nodes over time. UiTweenRunner takes a pooled UiTweenState for each
 * new tween and returns a UiTweenHandle, through which the caller sets delay, easing, loops and
 * callbacks. UiSystem.Tick calls Advance once a frame, which reads the start value when a tween
 * first runs, eases its progress through UiEasing and writes the result to the node. Ending a
 * tween only sets its killed flag; the sweep at the end of Advance returns the record to the pool,
 * and ids keep old handles from touching its next use.
 */
using System.Numerics;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.UI;

public enum UiEase
{
    Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack, OutElastic, OutBounce,
}

/// <summary>Penner's easing curves (back with the usual overshoot 1.70158).</summary>
public static class UiEasing
{
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// Progress is clamped to 0…1, but the result is not: the back and elastic curves leave that
    /// range on purpose, so values can pass their target for a while.
    /// </summary>
    public static float Evaluate(UiEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float s = BackOvershoot;
        switch (ease)
        {
            case UiEase.Linear: return t;
            case UiEase.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case UiEase.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case UiEase.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case UiEase.InQuad: return t * t;
            case UiEase.OutQuad: return 1f - (1f - t) * (1f - t);
            case UiEase.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case UiEase.InCubic: return t * t * t;
            case UiEase.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case UiEase.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            // Dips below zero first: at t = 0.5 it gives 0.25 * (1.35079 - 1.70158), about -0.088.
            // OutBack mirrors this and reaches about 1.088 there.
            case UiEase.InBack: return t * t * ((s + 1f) * t - s);
            case UiEase.OutBack: { float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case UiEase.InOutBack:
            {
                // Each half covers only half the distance, which would halve the overshoot; the
                // larger factor brings it back to about a tenth of the whole way.
                float s2 = s * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((s2 + 1f) * 2f * t - s2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((s2 + 1f) * (t * 2f - 2f) + s2) + 2f) / 2f;
            }
            case UiEase.OutElastic:
                // At t = 1 the formula gives about 1.0005, so the ends are returned directly and
                // the tween stops exactly on its target.
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case UiEase.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas with the same curvature, each shifted to its own lowest point. At t = 0.5 the
    /// second applies: t becomes about -0.045 and the result is 0.015625 + 0.75 = 0.765625.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

public enum UiTweenProperty { Scale, ScaleX, ScaleY, AnchoredPosition, Size, Alpha, RotationZ, Value }

/// <summary>A running tween. Reached through <see cref="UiTweenHandle"/>, which goes stale once the tween ends.</summary>
public sealed class UiTweenState
{
    /// <summary>
    /// Fresh for each use and 0 while pooled; a handle is live only while its own copy matches.
    /// </summary>
    internal int id;
    internal Node? target;
    internal UiTweenProperty property;
    /// <summary>
    /// Room for the widest property, Scale, which needs three numbers; single values use X and
    /// leave the rest zero.
    /// </summary>
    internal Vector4 from, to;
    internal bool hasFrom;
    /// <summary>
    /// delay counts down to zero before elapsed starts; elapsed covers the current loop only.
    /// </summary>
    internal float duration, delay, elapsed;
    internal UiEase ease;
    internal bool unscaled;
    internal int loops; // -1 forever
    internal bool yoyo;
    internal Action<float>? setter;
    internal Action? onComplete;
    internal bool started;
    /// <summary>
    /// Marks the tween as ended; its entry stays in the active list until Advance sweeps it out.
    /// </summary>
    internal bool killed;
}

/// <summary>Handle to a tween; every call on a finished tween is ignored.</summary>
public readonly struct UiTweenHandle
{
    private readonly UiTweenState? state;
    private readonly int id;

    internal UiTweenHandle(UiTweenState s) { state = s; id = s.id; }

    /// <summary>
    /// Null for a default handle, a killed tween or a record that has been recycled, which turns
    /// the calls below into no-ops.
    /// </summary>
    private UiTweenState? Live => state != null && state.id == id && !state.killed ? state : null;

    public bool IsActive => Live != null;

    public UiTweenHandle SetDelay(float seconds) { if (Live is { } s) s.delay = Math.Max(0f, seconds); return this; }
    public UiTweenHandle SetEase(UiEase ease) { if (Live is { } s) s.ease = ease; return this; }
    /// <summary>Runs on real time, so it keeps moving while the game clock is slowed or stopped.</summary>
    public UiTweenHandle SetUnscaled(bool unscaled = true) { if (Live is { } s) s.unscaled = unscaled; return this; }
    /// <summary>Repeats (−1: forever); with yoyo every other loop runs backwards.</summary>
    public UiTweenHandle SetLoops(int loops, bool yoyo = false) { if (Live is { } s) { s.loops = loops; s.yoyo = yoyo; } return this; }
    public UiTweenHandle OnComplete(Action action) { if (Live is { } s) s.onComplete = action; return this; }
    public UiTweenHandle From(Vector4 from) { if (Live is { } s) { s.from = from; s.hasFrom = true; } return this; }
    /// <summary>
    /// Leaves the property at its current value and does not run the completion callback.
    /// </summary>
    public void Kill() { if (Live is { } s) s.killed = true; }
}

/// <summary>
/// Tweens of UI elements: scale, one scale axis, anchored position, size, alpha, rotation, or any value.
/// Tween records are pooled, so steady animation allocates nothing.
/// </summary>
public sealed class UiTweenRunner
{
    private readonly List<UiTweenState> active = new(32);
    private readonly Stack<UiTweenState> pool = new();
    private int nextId = 1;

    /// <summary>
    /// Skips killed tweens that are still waiting for the sweep.
    /// </summary>
    public int ActiveCount
    {
        get { int n = 0; foreach (var t in active) if (!t.killed) n++; return n; }
    }

    public UiTweenHandle Scale(Node target, Vector3 to, float duration, UiEase ease = UiEase.OutQuad)
        => Add(target, UiTweenProperty.Scale, new Vector4(to, 0), duration, ease);

    public UiTweenHandle ScaleX(Node target, float to, float duration, UiEase ease = UiEase.OutQuad)
        => Add(target, UiTweenProperty.ScaleX, new Vector4(to, 0, 0, 0), duration, ease);

    public UiTweenHandle ScaleY(Node target, float to, float duration, UiEase ease = UiEase.OutQuad)
        => Add(target, UiTweenProperty.ScaleY, new Vector4(to, 0, 0, 0), duration, ease);

    public UiTweenHandle Move(Node target, Vector2 to, float duration, UiEase ease = UiEase.OutQuad)
        => Add(target, UiTweenProperty.AnchoredPosition, new Vector4(to, 0, 0), duration, ease);

    public UiTweenHandle Resize(Node target, Vector2 to, float duration, UiEase ease = UiEase.OutQuad)
        => Add(target, UiTweenProperty.Size, new Vector4(to, 0, 0), duration, ease);

    /// <summary>Fades the element's group (if it has one) or its graphic.</summary>
    public UiTweenHandle Fade(Node target, float to, float duration, UiEase ease = UiEase.Linear)
        => Add(target, UiTweenProperty.Alpha, new Vector4(to, 0, 0, 0), duration, ease);

    public UiTweenHandle Rotate(Node target, float degrees, float duration, UiEase ease = UiEase.OutQuad)
        => Add(target, UiTweenProperty.RotationZ, new Vector4(degrees, 0, 0, 0), duration, ease);

    /// <summary>Runs a value from <paramref name="from"/> to <paramref name="to"/> through a setter (owned by <paramref name="owner"/>).</summary>
    public UiTweenHandle Value(Node owner, float from, float to, float duration, Action<float> setter, UiEase ease = UiEase.Linear)
    {
        var h = Add(owner, UiTweenProperty.Value, new Vector4(to, 0, 0, 0), duration, ease);
        // Add has just appended this tween, so it is the last entry; nothing may be added between
        // the two lines.
        var s = active[^1];
        s.setter = setter;
        // The setter offers no way to read a current value, so the start is given here and Read is
        // not consulted.
        s.from = new Vector4(from, 0, 0, 0);
        s.hasFrom = true;
        return h;
    }

    /// <summary>Stops every tween of the element (optionally only one property), leaving it where it is.</summary>
    public int Kill(Node target, UiTweenProperty? property = null)
    {
        // Only sets flags, so it can be called from a tween callback while Advance is walking the
        // list. Completion callbacks do not run, and tweens already killed are not counted.
        int n = 0;
        foreach (var t in active)
            if (!t.killed && t.target == target && (property == null || t.property == property)) { t.killed = true; n++; }
        return n;
    }

    public bool IsTweening(Node target)
    {
        foreach (var t in active) if (!t.killed && t.target == target) return true;
        return false;
    }

    /// <summary>
    /// Resets the whole record, since a pooled one still holds its last use. Existing tweens of the
    /// same property are not stopped: both run, and the one added later writes last each frame.
    /// </summary>
    private UiTweenHandle Add(Node target, UiTweenProperty p, Vector4 to, float duration, UiEase ease)
    {
        var s = pool.Count > 0 ? pool.Pop() : new UiTweenState();
        s.id = nextId++;
        s.target = target;
        s.property = p;
        s.to = to;
        s.from = default;
        s.hasFrom = false;
        s.duration = Math.Max(0f, duration);
        s.delay = 0f;
        s.elapsed = 0f;
        s.ease = ease;
        s.unscaled = false;
        s.loops = 1;
        s.yoyo = false;
        s.setter = null;
        s.onComplete = null;
        s.started = false;
        s.killed = false;
        active.Add(s);
        return new UiTweenHandle(s);
    }

    /// <summary>Advances every tween by the frame's scaled or real time.</summary>
    public void Advance(float scaledDt, float unscaledDt)
    {
        // The count is taken once and the loop goes by index because callbacks may add tweens;
        // those land past the count and first move in the next Advance.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = active[i];
            if (s.killed) continue;
            // A tween whose node is gone ends without its completion callback.
            if (s.target == null || s.target.IsDestroyed) { s.killed = true; continue; }
            float dt = s.unscaled ? unscaledDt : scaledDt;
            if (s.delay > 0f)
            {
                s.delay -= dt;
                if (s.delay > 0f) continue;
                // Time beyond the delay is not lost: a delay of 0.05 with a frame of 0.08 leaves
                // 0.03 for the animation.
                dt = -s.delay;
                s.delay = 0f;
            }
            if (!s.started)
            {
                s.started = true;
                // Read after the delay, so the tween starts from where the property is then, not
                // where it was when the tween was created.
                if (!s.hasFrom) s.from = Read(s.target, s.property);
            }
            s.elapsed += dt;
            bool done = false;
            float t;
            // A zero duration jumps to the end value, and with loops at 0 or 1 the tween ends in
            // this same call.
            if (s.duration <= 0f) { t = 1f; done = s.loops >= 0 && s.loops <= 1; }
            else
            {
                // One long frame can finish several loops. With a duration of 0.1, 3 loops and
                // 0.25 elapsed, two are used up, leaving 0.05, which is halfway through the last.
                // A count of -1 is not lowered.
                while (s.elapsed >= s.duration && (s.loops < 0 || s.loops > 1))
                {
                    s.elapsed -= s.duration;
                    if (s.loops > 0) s.loops--;
                    if (s.yoyo) (s.from, s.to) = (s.to, s.from);
                }
                if (s.elapsed >= s.duration) { t = 1f; done = true; }
                else t = s.elapsed / s.duration;
            }
            Apply(s, UiEasing.Evaluate(s.ease, t));
            if (done)
            {
                // Set before the callback, which therefore sees an inactive handle and the final
                // value already applied. An exception is logged so the remaining tweens still
                // advance.
                s.killed = true;
                try { s.onComplete?.Invoke(); }
                catch (Exception e) { Platform.Log.Exception("tween completion", e); }
            }
        }
        // Recycle finished tweens (including ones added during completion callbacks only after they end).
        for (int i = active.Count - 1; i >= 0; i--)
        {
            // Walking backwards keeps RemoveAt from shifting entries not yet checked. Clearing the
            // id makes old handles stale, and clearing the references keeps the pool from holding
            // on to nodes and delegates.
            if (!active[i].killed) continue;
            var s = active[i];
            s.id = 0;
            s.target = null;
            s.setter = null;
            s.onComplete = null;
            active.RemoveAt(i);
            pool.Push(s);
        }
    }

    private static Vector4 Read(Node n, UiTweenProperty p)
    {
        switch (p)
        {
            case UiTweenProperty.Scale: return new Vector4(n.LocalScale, 0);
            case UiTweenProperty.ScaleX: return new Vector4(n.LocalScale.X, 0, 0, 0);
            case UiTweenProperty.ScaleY: return new Vector4(n.LocalScale.Y, 0, 0, 0);
            case UiTweenProperty.AnchoredPosition: return new Vector4(n.LocalPosition.X, n.LocalPosition.Y, 0, 0);
            // Without a UiRect the start is zero, and Apply then writes nothing.
            case UiTweenProperty.Size: { var r = n.GetComponent<UiRect>(); return r == null ? default : new Vector4(r.SizeDelta, 0, 0); }
            case UiTweenProperty.Alpha: return new Vector4(UiAlpha.Get(n), 0, 0, 0);
            case UiTweenProperty.RotationZ: return new Vector4(n.LocalEulerAngles.Z, 0, 0, 0);
            default: return default;
        }
    }

    private static void Apply(UiTweenState s, float k)
    {
        var n = s.target!;
        // k is not clamped, so an overshoot carries through: from 0 to 100 with k = 1.088 gives
        // 108.8.
        var v = s.from + (s.to - s.from) * k;
        switch (s.property)
        {
            case UiTweenProperty.Scale: n.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            // The other axes are read anew each time, so ScaleX and ScaleY tweens can run on one
            // node together.
            case UiTweenProperty.ScaleX: { var sc = n.LocalScale; n.LocalScale = new Vector3(v.X, sc.Y, sc.Z); break; }
            case UiTweenProperty.ScaleY: { var sc = n.LocalScale; n.LocalScale = new Vector3(sc.X, v.X, sc.Z); break; }
            case UiTweenProperty.AnchoredPosition: { var lp = n.LocalPosition; n.LocalPosition = new Vector3(v.X, v.Y, lp.Z); break; }
            case UiTweenProperty.Size: { var r = n.GetComponent<UiRect>(); if (r != null) r.SizeDelta = new Vector2(v.X, v.Y); break; }
            case UiTweenProperty.Alpha: UiAlpha.Set(n, v.X); break;
            // Degrees are blended as plain numbers, so 350 to 10 turns back through 180. The
            // rotation is rebuilt about Z alone, which drops any tilt about X or Y.
            case UiTweenProperty.RotationZ: n.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v.X * MathF.PI / 180f); break;
            case UiTweenProperty.Value:
                // A setter that throws is logged and its tween killed, so it does not fail again
                // each frame.
                try { s.setter?.Invoke(v.X); }
                catch (Exception e) { Platform.Log.Exception("tween", e); s.killed = true; }
                break;
        }
    }
}

/// <summary>The alpha of an element: its group's if it has one, else its first graphic's.</summary>
public static class UiAlpha
{
    /// <summary>
    /// Looks in the same order as Set, so a fade starts from the alpha it will write. With neither
    /// component Get gives 1 and Set does nothing.
    /// </summary>
    public static float Get(Node n)
    {
        var g = n.GetComponent<UiGroup>();
        if (g != null) return g.Alpha;
        return n.GetComponent<UiGraphic>()?.Alpha ?? 1f;
    }

    public static void Set(Node n, float a)
    {
        var g = n.GetComponent<UiGroup>();
        if (g != null) { g.Alpha = a; return; }
        var gr = n.GetComponent<UiGraphic>();
        if (gr != null) gr.Alpha = a;
    }
}

/// <summary>Shortcuts to the tweens of the element's scene.</summary>
public static class UiTweenExtensions
{
    /// <summary>
    /// Tweens started here are advanced by that scene's UiSystem, so they move only while it is
    /// ticked.
    /// </summary>
    public static UiTweenRunner Tweens(this Node n) => n.Scene.Feature<UiSystem>().Tweens;
}
