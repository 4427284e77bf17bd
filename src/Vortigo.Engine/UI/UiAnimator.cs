using System.Numerics;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.UI;

public enum UiAnimProperty { Scale, ScaleX, ScaleY, AnchoredPosition, Size, Alpha, RotationZ, Active }

/// <summary>One segment of a clip: a property of the element at <see cref="Path"/> (empty: the animator's own) eased from one value to another.</summary>
public sealed class UiClipTrack
{
    public string Path = "";
    public UiAnimProperty Property;
    public float Start;
    public float Duration;
    public Vector4 From;
    public Vector4 To;
    public UiEase Ease = UiEase.Linear;
    internal bool firstOfProperty;
}

/// <summary>An animation clip built from tweened segments; a looping clip repeats its length.</summary>
public sealed class UiClip
{
    private readonly List<UiClipTrack> tracks = new();

    public UiClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = Math.Max(1e-3f, length);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<UiClipTrack> Tracks => tracks;

    public UiClip Add(string path, UiAnimProperty property, float start, float duration, Vector4 from, Vector4 to, UiEase ease = UiEase.Linear)
    {
        var t = new UiClipTrack { Path = path, Property = property, Start = start, Duration = duration, From = from, To = to, Ease = ease };
        t.firstOfProperty = true;
        foreach (var o in tracks)
            if (o.Path == path && o.Property == property && o.Start <= start) t.firstOfProperty = false;
        tracks.Add(t);
        tracks.Sort((a, b) => a.Start.CompareTo(b.Start));
        return this;
    }

    public UiClip Scale(string path, float start, float duration, float from, float to, UiEase ease = UiEase.Linear)
        => Add(path, UiAnimProperty.Scale, start, duration, new Vector4(from), new Vector4(to), ease);

    public UiClip Move(string path, float start, float duration, Vector2 from, Vector2 to, UiEase ease = UiEase.Linear)
        => Add(path, UiAnimProperty.AnchoredPosition, start, duration, new Vector4(from, 0, 0), new Vector4(to, 0, 0), ease);

    public UiClip Fade(string path, float start, float duration, float from, float to, UiEase ease = UiEase.Linear)
        => Add(path, UiAnimProperty.Alpha, start, duration, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), ease);

    public UiClip Rotate(string path, float start, float duration, float from, float to, UiEase ease = UiEase.Linear)
        => Add(path, UiAnimProperty.RotationZ, start, duration, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), ease);

    public UiClip Resize(string path, float start, float duration, Vector2 from, Vector2 to, UiEase ease = UiEase.Linear)
        => Add(path, UiAnimProperty.Size, start, duration, new Vector4(from, 0, 0), new Vector4(to, 0, 0), ease);

    /// <summary>Shows (true) or hides the element from <paramref name="at"/> seconds on.</summary>
    public UiClip SetActive(string path, float at, bool active)
        => Add(path, UiAnimProperty.Active, at, 0f, new Vector4(active ? 1 : 0), new Vector4(active ? 1 : 0));
}

/// <summary>Information about the state an animator is playing.</summary>
public readonly record struct UiAnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop);

/// <summary>
/// An animation player with named states, each a clip. Enabling the element restarts the default state;
/// disabling the component freezes it. Runs on scaled time unless <see cref="UnscaledTime"/> is set.
/// </summary>
public sealed class UiAnimator : Component
{
    private readonly Dictionary<string, UiClip> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Node?> targets = new(StringComparer.Ordinal);
    private UiClip? current;
    private float time;

    public string? DefaultState { get; set; }
    public float Speed { get; set; } = 1f;
    public bool UnscaledTime { get; set; }

    public IEnumerable<string> StateNames => states.Keys;

    public UiAnimator AddState(UiClip clip, bool isDefault = false)
    {
        states[clip.Name] = clip;
        // Room for the clip's targets now: a pooled copy's first showing then finds them without growing the table.
        targets.EnsureCapacity(targets.Count + clip.Tracks.Count);
        if (isDefault || DefaultState == null) DefaultState = clip.Name;
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>The state playing on the layer (only layer 0 exists).</summary>
    public UiAnimatorStateInfo GetCurrentStateInfo(int layer = 0)
        => EnsureStarted() is not { } c ? new UiAnimatorStateInfo("", 0, 0, false)
            : new UiAnimatorStateInfo(c.Name, time / c.Length, c.Length, c.Loop);

    public string? CurrentState => EnsureStarted()?.Name;

    /// <summary>States may be added after the element showed: the default one starts on first use.</summary>
    private UiClip? EnsureStarted()
    {
        if (current == null && DefaultState != null && states.ContainsKey(DefaultState) && node != null && Node.Showing && Enabled) Play(DefaultState);
        return current;
    }

    /// <summary>Plays a state from a point of its cycle (0 start … 1 end); an unknown name is logged and ignored.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(state, out var clip))
        {
            Platform.Log.Warning($"[Vortigo] Animation state '{state}' not found on {Node.Path}.");
            return;
        }
        current = clip;
        time = Math.Clamp(normalizedTime, 0f, 1f) * clip.Length;
        Sample();
    }

    protected override void OnEnable()
    {
        if (DefaultState != null && states.ContainsKey(DefaultState)) Play(DefaultState);
    }

    protected override void Update()
    {
        if (EnsureStarted() is not { } current) return;
        float dt = (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        if (dt == 0f) return;
        if (!current.Loop && time >= current.Length) return;
        time += dt;
        if (current.Loop) { time %= current.Length; if (time < 0) time += current.Length; }
        else time = Math.Min(time, current.Length);
        Sample();
    }

    /// <summary>Applies the current clip at its current time.</summary>
    public void Sample()
    {
        if (current == null) return;
        var tracks = current.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            if (time < tr.Start && !tr.firstOfProperty) continue;
            var n = Target(tr.Path);
            if (n == null) continue;
            float k = tr.Duration <= 0f ? (time >= tr.Start ? 1f : 0f) : UiEasing.Evaluate(tr.Ease, (time - tr.Start) / tr.Duration);
            var v = tr.From + (tr.To - tr.From) * k;
            Apply(n, tr.Property, v, time >= tr.Start);
        }
    }

    private Node? Target(string path)
    {
        if (path.Length == 0) return Node;
        if (!targets.TryGetValue(path, out var n) || n == null || n.IsDestroyed)
        {
            n = Node.Find(path);
            targets[path] = n;
        }
        return n;
    }

    private static void Apply(Node n, UiAnimProperty p, Vector4 v, bool reached)
    {
        switch (p)
        {
            case UiAnimProperty.Scale: n.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case UiAnimProperty.ScaleX: { var s = n.LocalScale; n.LocalScale = new Vector3(v.X, s.Y, s.Z); break; }
            case UiAnimProperty.ScaleY: { var s = n.LocalScale; n.LocalScale = new Vector3(s.X, v.X, s.Z); break; }
            case UiAnimProperty.AnchoredPosition: { var lp = n.LocalPosition; if (lp.X != v.X || lp.Y != v.Y) n.LocalPosition = new Vector3(v.X, v.Y, lp.Z); break; }
            case UiAnimProperty.Size: { var r = n.GetComponent<UiRect>(); if (r != null) r.SizeDelta = new Vector2(v.X, v.Y); break; }
            case UiAnimProperty.Alpha: UiAlpha.Set(n, v.X); break;
            case UiAnimProperty.RotationZ: n.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v.X * MathF.PI / 180f); break;
            case UiAnimProperty.Active: n.SetActive(reached ? v.X > 0.5f : v.X <= 0.5f); break;
        }
    }
}
