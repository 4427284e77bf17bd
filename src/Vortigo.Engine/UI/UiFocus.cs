using System.Numerics;
using Vortigo.Engine.Input;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.UI;

/// <summary>A control the keyboard and a gamepad can move to and press: a button, a slider.</summary>
public interface IUiSelectable
{
    /// <summary>Takes input now (its own switch and every group above it).</summary>
    bool IsInteractable();

    /// <summary>The screen's main control (Play, Continue, OK): it takes the focus when it shows.</summary>
    bool IsMain { get; }

    /// <summary>Corner radius of the focus ring in reference units; negative: chosen from the control's shape.</summary>
    float FocusCorner { get; }
}

/// <summary>A focused control that uses some directions itself (a slider takes left and right).</summary>
public interface IUiNavigationHandler
{
    /// <summary>True when the control used the direction; the focus then stays.</summary>
    bool OnUiNavigate(UiNavDirection direction);
}

public enum UiNavDirection { Up, Down, Left, Right }

/// <summary>Controls under this element are left out of keyboard and gamepad navigation (the pause button while playing).</summary>
public sealed class UiFocusSkip : Component { }

/// <summary>
/// Keyboard and gamepad navigation over the showing, interactable controls of a scene's UI. The focus
/// moves with the arrows, WASD, the d-pad or the left stick to the nearest control on screen in that
/// direction, with Tab / Shift+Tab in reading order; Enter, Space or pad A press the focused control as a
/// tap would (press, release, click). Only controls a tap could reach count: a window's backdrop hides
/// what lies under it. A main control that comes into view takes the focus, so a new screen or window
/// starts on its main button. The ring around the focused control shows once the keys or the pad are
/// used and hides again when the pointer is pressed.
/// </summary>
public sealed class UiFocusNavigator
{
    public const string RingCanvasName = "UIFocusRing";
    /// <summary>First repeat of a held direction, then the pace of the repeats, in real seconds.</summary>
    public const float RepeatDelay = 0.42f, RepeatEvery = 0.11f;
    private const float StickPush = 0.6f, StickRelease = 0.4f;

    private readonly UiSystem system;
    private readonly List<Component> selectables = new(64);
    private readonly List<Component> focusable = new(64);
    private List<Component> mainsShowing = new(8), mainsBefore = new(8);
    private Component? current;
    private Component? pressedByKey;
    private Key pressKey;
    private bool pressPad;
    private UiNavDirection? held;
    private float heldFor, nextRepeat;
    private bool stickOut;
    private UiCanvas? ringCanvas;
    private UiImage? ring;

    internal UiFocusNavigator(UiSystem system) => this.system = system;

    /// <summary>The focused control (null when nothing on screen can be focused).</summary>
    public Component? Current => current;

    /// <summary>Whether the ring shows: the keys or the pad were used since the pointer was last pressed.</summary>
    public bool RingVisible { get; set; }

    /// <summary>The ring's colour (the sprite is white with a dark edge).</summary>
    public Color RingColor { get; set; } = Color.Hex("#FFD23F");

    /// <summary>Reference units between the control's edge and the ring.</summary>
    public float RingPadding { get; set; } = 12f;

    /// <summary>The canvas that carries the ring, once it was needed.</summary>
    public UiCanvas? RingCanvas => ringCanvas;

    // ---- collected by the layout pass ----

    internal void BeginCollect() => selectables.Clear();
    internal void Collect(Component c) => selectables.Add(c);

    /// <summary>Every showing control the keys can reach now, back to front.</summary>
    public IReadOnlyList<Component> Focusable
    {
        get
        {
            GatherFocusable();
            return focusable;
        }
    }

    // ---- per frame ----

    // While nobody uses the keys or the pad, the focus is brought up to date only every few frames: it costs
    // raycasts, and nothing shows it. Any key or pad input brings it up to date in that very frame.
    public const int IdleRefreshFrames = 6;
    private int idleFrames;

    internal void Update(InputState input, float realDelta)
    {
        if (input.GetMouseButtonDown(0) || AnyTouchBegan(input)) RingVisible = false;
        bool busy = RingVisible || pressedByKey != null || held != null || NavigationInput(input);
        if (!busy && ++idleFrames < IdleRefreshFrames)
        {
            if (current != null && (current.IsDestroyed || !current.Node.Showing)) current = null;
            return;
        }
        idleFrames = 0;

        if (pressedByKey != null && !pressedByKey.IsDestroyed && !KeyStillHeld(input)) ReleaseKeyPress(click: true);

        // A main control that has just come into view takes the focus.
        Component? claimer = null;
        bool currentChecked = false;
        mainsShowing.Clear();
        for (int i = 0; i < selectables.Count; i++)
        {
            var c = selectables[i];
            if (c is not IUiSelectable { IsMain: true }) continue;
            bool ok = IsFocusable(c);
            if (c == current) currentChecked = true;
            if (!ok) { if (c == current) current = null; continue; }
            mainsShowing.Add(c);
            if (!mainsBefore.Contains(c)) claimer = c;
        }
        if (!currentChecked && current != null && !IsFocusable(current)) current = null;
        (mainsBefore, mainsShowing) = (mainsShowing, mainsBefore);
        if (claimer != null) SetFocus(claimer);
        if (current == null) SetFocus(DefaultFocus());

        if (input.CapturedByOverlay) { held = null; return; }
        ReadNavigation(input, realDelta);
    }

    /// <summary>Moves the focus to a control (null clears it) and scrolls it into view.</summary>
    public void SetFocus(Component? control)
    {
        if (control == current) return;
        if (pressedByKey != null) ReleaseKeyPress(click: false);
        current = control;
        if (control != null) ScrollIntoView(control);
    }

    /// <summary>Moves the focus one step in a direction, as the arrow keys do; false when nothing lies that way.</summary>
    public bool Move(UiNavDirection direction)
    {
        if (current == null) { SetFocus(DefaultFocus()); return current != null; }
        if (current is IUiNavigationHandler h && h.OnUiNavigate(direction)) return true;
        var next = Nearest(current, direction);
        if (next == null) return false;
        SetFocus(next);
        return true;
    }

    /// <summary>The next (or previous) control in reading order, wrapping round, as Tab does.</summary>
    public bool Cycle(bool backwards)
    {
        GatherFocusable();
        if (focusable.Count == 0) return false;
        SortReadingOrder(focusable);
        int i = current == null ? -1 : focusable.IndexOf(current);
        int n = focusable.Count;
        int next = i < 0 ? (backwards ? n - 1 : 0) : ((i + (backwards ? -1 : 1)) % n + n) % n;
        SetFocus(focusable[next]);
        return true;
    }

    /// <summary>Presses and releases the focused control at once, as a tap would.</summary>
    public bool Activate()
    {
        if (current == null || !IsFocusable(current)) return false;
        UiPointerRouter.Tap(current.Node, CentreOf(current), SystemScaleOf(current));
        return true;
    }

    private void ReadNavigation(InputState input, float realDelta)
    {
        bool used = false;

        // Directions: a press moves at once, a hold repeats.
        UiNavDirection? pressed = PressedDirection(input);
        if (pressed != null)
        {
            used = true;
            held = pressed;
            heldFor = 0f;
            nextRepeat = RepeatDelay;
            Step(pressed.Value);
        }
        else if (held != null)
        {
            if (!DirectionHeld(input, held.Value)) held = null;
            else
            {
                heldFor += realDelta;
                if (heldFor >= nextRepeat)
                {
                    nextRepeat += RepeatEvery;
                    Step(held.Value);
                }
            }
        }

        if (input.GetKeyDown(Key.Tab))
        {
            used = true;
            if (RingVisible) Cycle(input.ShiftHeld);
            RingVisible = true;
        }

        // Alt+Enter belongs to the window.
        bool enter = input.GetKeyDown(Key.Enter) && !input.AltHeld;
        if (enter || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A))
        {
            used = true;
            RingVisible = true;
            BeginKeyPress(input.GetPadButtonDown(PadButton.A) && !enter && !input.GetKeyDown(Key.Space), enter ? Key.Enter : Key.Space);
        }
        if (used) RingVisible = true;
    }

    private void Step(UiNavDirection d)
    {
        // The first press only shows where the focus is.
        if (!RingVisible) { RingVisible = true; return; }
        Move(d);
    }

    private UiNavDirection? PressedDirection(InputState input)
    {
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetPadButtonDown(PadButton.Up)) return UiNavDirection.Up;
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetPadButtonDown(PadButton.Down)) return UiNavDirection.Down;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetPadButtonDown(PadButton.Left)) return UiNavDirection.Left;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetPadButtonDown(PadButton.Right)) return UiNavDirection.Right;
        // The stick flicks: it must come back towards the middle before it counts again.
        var s = input.PadConnected ? input.PadStick : Vector2.Zero;
        float m = s.Length();
        if (stickOut)
        {
            if (m < StickRelease) stickOut = false;
            return null;
        }
        if (m < StickPush) return null;
        stickOut = true;
        return MathF.Abs(s.X) > MathF.Abs(s.Y) ? (s.X > 0 ? UiNavDirection.Right : UiNavDirection.Left) : (s.Y > 0 ? UiNavDirection.Up : UiNavDirection.Down);
    }

    private static bool DirectionHeld(InputState input, UiNavDirection d)
    {
        var s = input.PadConnected ? input.PadStick : Vector2.Zero;
        return d switch
        {
            UiNavDirection.Up => input.GetKey(Key.Up) || input.GetKey(Key.W) || input.GetPadButton(PadButton.Up) || s.Y > StickPush,
            UiNavDirection.Down => input.GetKey(Key.Down) || input.GetKey(Key.S) || input.GetPadButton(PadButton.Down) || s.Y < -StickPush,
            UiNavDirection.Left => input.GetKey(Key.Left) || input.GetKey(Key.A) || input.GetPadButton(PadButton.Left) || s.X < -StickPush,
            _ => input.GetKey(Key.Right) || input.GetKey(Key.D) || input.GetPadButton(PadButton.Right) || s.X > StickPush,
        };
    }

    private bool NavigationInput(InputState input)
    {
        if (input.KeysDown.Count > 0) return true;
        if (!input.PadConnected) return false;
        return stickOut || input.PadStick.Length() >= StickPush || input.GetPadButtonDown(PadButton.A) || input.GetPadButtonDown(PadButton.Up)
               || input.GetPadButtonDown(PadButton.Down) || input.GetPadButtonDown(PadButton.Left) || input.GetPadButtonDown(PadButton.Right);
    }

    private static bool AnyTouchBegan(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }

    // ---- pressing with a key: down on the key's press, the click on its release ----

    private void BeginKeyPress(bool pad, Key key)
    {
        if (current == null || !IsFocusable(current)) return;
        if (pressedByKey != null) ReleaseKeyPress(click: false);
        pressedByKey = current;
        pressPad = pad;
        pressKey = key;
        UiPointerRouter.SendDown(current.Node, CentreOf(current), SystemScaleOf(current));
    }

    private bool KeyStillHeld(InputState input) => pressPad ? input.GetPadButton(PadButton.A) : input.GetKey(pressKey);

    private void ReleaseKeyPress(bool click)
    {
        var target = pressedByKey;
        pressedByKey = null;
        if (target == null || target.IsDestroyed) return;
        UiPointerRouter.SendUp(target.Node, CentreOf(target), SystemScaleOf(target), click && target == current && IsFocusable(target));
    }

    // ---- which controls count ----

    private void GatherFocusable()
    {
        focusable.Clear();
        for (int i = 0; i < selectables.Count; i++)
            if (IsFocusable(selectables[i])) focusable.Add(selectables[i]);
    }

    /// <summary>Showing, interactable, not skipped, and reachable by a tap (or inside a scroll list a tap can reach).</summary>
    public bool IsFocusable(Component c)
    {
        if (c.IsDestroyed || !c.IsActiveAndEnabled || c is not IUiSelectable sel || !sel.IsInteractable()) return false;
        var rect = c.GetComponent<UiRect>();
        if (rect == null) return false;
        UiScrollView? scroll = null;
        for (Node? n = c.Node; n != null; n = n.Parent)
        {
            if (n.GetComponent<UiFocusSkip>() is { Enabled: true }) return false;
            if (scroll == null && n != c.Node) scroll = n.GetComponent<UiScrollView>();
        }
        if (Reachable(rect, c.Node)) return true;
        // A list item may lie outside its viewport: it counts when nothing covers the list itself.
        return scroll != null && Uncovered(scroll.Viewport ?? scroll.GetComponent<UiRect>(), scroll.Node);
    }

    // The middle and four points around it: a badge or a label on top must not hide the whole control.
    private static Vector2 Sample(int i) => i switch
    {
        0 => new Vector2(0.5f, 0.5f),
        1 => new Vector2(0.25f, 0.3f),
        2 => new Vector2(0.75f, 0.3f),
        3 => new Vector2(0.25f, 0.7f),
        _ => new Vector2(0.75f, 0.7f),
    };

    private static bool HasArea(Vector2 min, Vector2 max) => max.X - min.X > 0.5f && max.Y - min.Y > 0.5f;

    /// <summary>A tap on the control would reach it.</summary>
    private bool Reachable(UiRect rect, Node target)
    {
        var (min, max) = rect.ScreenBounds();
        if (!HasArea(min, max)) return false;
        for (int i = 0; i < 5; i++)
        {
            var hit = system.Raycast(min + (max - min) * Sample(i));
            if (hit != null && UiPointerRouter.PressTargetOf(hit.Node) == target) return true;
        }
        return false;
    }

    /// <summary>Nothing drawn over <paramref name="within"/> takes taps there (what lies behind it does not count).</summary>
    private bool Uncovered(UiRect? rect, Node within)
    {
        if (rect == null) return false;
        var (min, max) = rect.ScreenBounds();
        if (!HasArea(min, max)) return false;
        for (int i = 0; i < 5; i++)
        {
            var hit = system.Raycast(min + (max - min) * Sample(i));
            if (hit == null || hit.Node == within || hit.Node.IsDescendantOf(within) || DrawnBefore(hit, within)) return true;
        }
        return false;
    }

    private bool DrawnBefore(UiGraphic hit, Node within)
    {
        var canvas = hit.Canvas;
        if (canvas == null) return false;
        if (!within.IsDescendantOf(canvas.Node))
        {
            // On another canvas: behind when its canvas sorts lower.
            var list = system.Canvases;
            for (int i = 0; i < list.Count; i++)
                if (within.IsDescendantOf(list[i].Node)) return canvas.SortOrder < list[i].SortOrder;
            return false;
        }
        var graphics = canvas.Graphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            if (graphics[i] == hit) return true;           // reached the hit before anything of the list
            if (graphics[i].Node == within || graphics[i].Node.IsDescendantOf(within)) return false;
        }
        return false;
    }

    private Component? DefaultFocus()
    {
        GatherFocusable();
        if (focusable.Count == 0) return null;
        for (int i = focusable.Count - 1; i >= 0; i--)
            if (focusable[i] is IUiSelectable { IsMain: true }) return focusable[i];
        SortReadingOrder(focusable);
        return focusable[0];
    }

    // ---- geometry ----

    private Component? Nearest(Component from, UiNavDirection d)
    {
        GatherFocusable();
        var (fmin, fmax) = BoundsOf(from);
        var c = (fmin + fmax) / 2f;
        var dir = d switch { UiNavDirection.Up => Vector2.UnitY, UiNavDirection.Down => -Vector2.UnitY, UiNavDirection.Left => -Vector2.UnitX, _ => Vector2.UnitX };
        bool vertical = d is UiNavDirection.Up or UiNavDirection.Down;
        // Controls straight ahead (overlapping across the move) come first, nearest first; only when there
        // are none does a control off to the side count, by distance with its offset weighed in.
        Component? best = null, bestBeam = null;
        float bestScore = float.MaxValue, bestBeamScore = float.MaxValue;
        for (int i = 0; i < focusable.Count; i++)
        {
            var t = focusable[i];
            if (t == from) continue;
            var (tmin, tmax) = BoundsOf(t);
            var p = (tmin + tmax) / 2f;
            float along = Vector2.Dot(p - c, dir);
            if (along <= 1f) continue;
            float gap = vertical ? Math.Max(0f, Math.Max(tmin.X - fmax.X, fmin.X - tmax.X)) : Math.Max(0f, Math.Max(tmin.Y - fmax.Y, fmin.Y - tmax.Y));
            float offCentre = vertical ? MathF.Abs(p.X - c.X) : MathF.Abs(p.Y - c.Y);
            if (gap <= 0f)
            {
                float beam = along + offCentre * 0.1f;
                if (beam < bestBeamScore) { bestBeamScore = beam; bestBeam = t; }
                continue;
            }
            float score = along + gap * 2f + offCentre * 0.5f;
            if (score < bestScore) { bestScore = score; best = t; }
        }
        if (bestBeam != null) return bestBeam;
        return best;
    }

    private static (Vector2 min, Vector2 max) BoundsOf(Component c) => c.GetComponent<UiRect>()?.ScreenBounds() ?? (Vector2.Zero, Vector2.Zero);

    private static Vector2 CentreOf(Component c)
    {
        var (min, max) = BoundsOf(c);
        return (min + max) / 2f;
    }

    private float SystemScaleOf(Component c)
    {
        var list = system.Canvases;
        for (int i = 0; i < list.Count; i++)
            if (c.Node.IsDescendantOf(list[i].Node)) return list[i].Scale;
        return 1f;
    }

    private static void SortReadingOrder(List<Component> list)
    {
        list.Sort((a, b) =>
        {
            var (amin, amax) = BoundsOf(a);
            var (bmin, bmax) = BoundsOf(b);
            float ay = (amin.Y + amax.Y) / 2f, by = (bmin.Y + bmax.Y) / 2f;
            float rowTolerance = Math.Min(amax.Y - amin.Y, bmax.Y - bmin.Y) / 2f;
            if (MathF.Abs(ay - by) > rowTolerance) return by.CompareTo(ay); // higher on screen first
            return ((amin.X + amax.X) / 2f).CompareTo((bmin.X + bmax.X) / 2f);
        });
    }

    private static void ScrollIntoView(Component c)
    {
        for (Node? n = c.Node.Parent; n != null; n = n.Parent)
        {
            var scroll = n.GetComponent<UiScrollView>();
            if (scroll == null) continue;
            var rect = c.GetComponent<UiRect>();
            if (rect != null) scroll.ScrollIntoView(rect);
            return;
        }
    }

    // ---- the ring ----

    /// <summary>Puts the ring on the focused control as it was just laid out (called before the ring's canvas lays out).</summary>
    internal void PlaceRing(int width, int height, float realTime)
    {
        if (ring == null || ringCanvas == null) return;
        bool show = RingVisible && current != null && !current.IsDestroyed && current.Node.Showing;
        if (ring.Node.ActiveSelf != show) ring.Node.SetActive(show);
        if (!show) return;
        var rect = current!.GetComponent<UiRect>();
        if (rect == null) { ring.Node.SetActive(false); return; }
        var (min, max) = rect.ScreenBounds();
        float scale = UiCanvas.ScaleFor(width, height, ringCanvas.ReferenceResolution);
        var size = (max - min) / scale;
        var centre = ((min + max) / 2f - new Vector2(width / 2f, height / 2f)) / scale;
        // The ring breathes, unless the player asked for less motion.
        float pulse = MotionPreferences.Of(system.Scene.Engine).ReducedMotion ? 0.6f : 0.5f + 0.5f * MathF.Sin(realTime * MathF.PI * 2f / 1.2f);
        float pad = RingPadding + 5f * pulse;
        var r = ring.Node.RectOf();
        r.SizeDelta = size + new Vector2(pad * 2f);
        r.AnchoredPosition = centre;
        float corner = current is IUiSelectable { FocusCorner: >= 0f } s ? s.FocusCorner + pad : AutoCorner(current, size) + pad;
        corner = Math.Min(corner, Math.Min(r.SizeDelta.X, r.SizeDelta.Y) / 2f);
        ring.SliceScale = corner / UiFocusArt.RingCornerPixels;
        ring.Color = RingColor with { A = 0.82f + 0.18f * pulse };
    }

    /// <summary>Round controls (a pill, a round button) get a round ring; others a softly rounded one.</summary>
    private static float AutoCorner(Component c, Vector2 size)
    {
        float small = Math.Min(size.X, size.Y);
        var img = c.GetComponent<UiImage>();
        bool round = img != null && (img.Type == UiImageType.Sliced || MathF.Abs(size.X - size.Y) < 0.12f * Math.Max(size.X, size.Y));
        return round ? small / 2f : small * 0.22f;
    }

    /// <summary>Makes the ring's canvas once something can be focused.</summary>
    internal void EnsureRing()
    {
        if (ring != null || current == null || !RingVisible) return;
        var scene = system.Scene;
        var canvas = Ui.Canvas(scene, RingCanvasName, int.MaxValue);
        var img = Ui.Image(canvas.Node, "Ring", 0f, 0f, 100f, 100f, UiFocusArt.Ring(scene.Engine), RingColor, UiImageType.Sliced);
        img.RaycastTarget = false;
        img.Node.SetActive(false);
        ringCanvas = canvas;
        ring = img;
    }
}

/// <summary>The focus ring's picture: a white rounded ring with a dark edge inside and out, made once per engine.</summary>
public static class UiFocusArt
{
    public const int RingSize = 112;
    /// <summary>The nine-slice border in pixels: the corner's arc lies inside it.</summary>
    public const float RingCornerPixels = 48f;

    public static UiSprite Ring(GameEngine engine) => engine.Assets.GetOrAdd("UiFocusArt/Ring", MakeRing);

    private static UiSprite MakeRing()
    {
        const int n = RingSize;
        const float radius = 44f, stroke = 9f, edge = 3f;
        var px = new byte[n * n * 4];
        float half = n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance to a rounded square whose corner circles have the given radius.
                float qx = MathF.Abs(x + 0.5f - half) - (half - radius - 2f);
                float qy = MathF.Abs(y + 0.5f - half) - (half - radius - 2f);
                float outside = new Vector2(Math.Max(qx, 0f), Math.Max(qy, 0f)).Length() + Math.Min(Math.Max(qx, qy), 0f) - radius;
                float d = MathF.Abs(outside + stroke / 2f + edge); // from the middle of the stroke
                float core = Math.Clamp(stroke / 2f + 0.5f - d, 0f, 1f);
                float dark = Math.Clamp(stroke / 2f + edge + 0.5f - d, 0f, 1f);
                float a = Math.Max(core, dark * 0.7f);
                float white = a <= 0f ? 0f : core / a;
                int i = (y * n + x) * 4;
                byte v = (byte)(Math.Clamp(0.12f + 0.88f * white, 0f, 1f) * 255f + 0.5f);
                px[i] = v;
                px[i + 1] = v;
                px[i + 2] = (byte)Math.Min(255, v + (int)(40 * (1f - white)));
                px[i + 3] = (byte)(a * 255f + 0.5f);
            }
        return new UiSprite("FocusRing", n, n, px, new Vector4(RingCornerPixels));
    }
}
