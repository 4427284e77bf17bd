using System.Numerics;
using Vortigo.Engine.Input;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.UI;

/// <summary>A pointer event: screen pixels (bottom-left origin) and the movement since the last event.</summary>
public readonly struct UiPointerEvent
{
    public UiPointerEvent(Vector2 position, Vector2 delta, float canvasScale)
    {
        Position = position;
        Delta = delta;
        CanvasScale = canvasScale;
    }

    public Vector2 Position { get; }
    public Vector2 Delta { get; }
    /// <summary>Screen pixels per reference unit of the canvas that was hit.</summary>
    public float CanvasScale { get; }
}

public interface IUiPointerDownHandler { void OnUiPointerDown(in UiPointerEvent e); }
public interface IUiPointerUpHandler { void OnUiPointerUp(in UiPointerEvent e); }
public interface IUiPointerClickHandler { void OnUiPointerClick(in UiPointerEvent e); }

public interface IUiDragHandler
{
    void OnUiBeginDrag(in UiPointerEvent e);
    void OnUiDrag(in UiPointerEvent e);
    void OnUiEndDrag(in UiPointerEvent e);
}

/// <summary>
/// Routes the one pointer (the mouse, or the first finger) to the UI: the topmost showing graphic that takes
/// touches decides the target; press and release go to the nearest element with pointer handlers; a click
/// needs the release over that same element. Moving past the drag threshold hands the gesture to the nearest
/// drag handler (a scroll view) and cancels the press without a click.
/// </summary>
public sealed class UiPointerRouter
{
    private readonly UiSystem system;
    private Node? pressed;
    private Node? dragNode;
    private bool dragging;
    private bool held;
    private Vector2 pressPos, lastPos;
    private float pressScale = 1f;
    private int fingerId = -1;

    internal UiPointerRouter(UiSystem system) => this.system = system;

    /// <summary>Pixels the pointer may move before a press turns into a drag.</summary>
    public float DragThresholdPixels { get; set; } = 12f;

    /// <summary>The element holding the current press, if any.</summary>
    public Node? PressedElement => pressed;

    /// <summary>A press that began on the UI is held: the game should not treat it as play input.</summary>
    public bool PointerCapturedByUi { get; private set; }

    public bool IsDragging => dragging;

    internal void Route(InputState input)
    {
        bool down = false, up = false, nowHeld;
        Vector2 pos;
        if (input.TouchCount > 0 && (fingerId >= 0 || !held))
        {
            Touch t = input.GetTouch(0);
            for (int i = 0; i < input.TouchCount; i++)
                if (input.GetTouch(i).FingerId == fingerId) { t = input.GetTouch(i); break; }
            pos = t.Position;
            if (fingerId < 0 && t.Phase == TouchPhase.Began) { down = true; fingerId = t.FingerId; }
            nowHeld = fingerId == t.FingerId && t.Phase != TouchPhase.Ended && t.Phase != TouchPhase.Canceled;
            if (fingerId == t.FingerId && !nowHeld) { up = true; fingerId = -1; }
        }
        else if (fingerId >= 0)
        {
            // The finger vanished without an end phase.
            pos = lastPos; up = true; nowHeld = false; fingerId = -1;
        }
        else
        {
            pos = input.MousePosition;
            down = input.GetMouseButtonDown(0);
            up = input.GetMouseButtonUp(0);
            nowHeld = input.GetMouseButton(0);
        }

        if (down) Press(pos);
        else if (held && nowHeld && pos != lastPos) Move(pos);
        if (up && held) Release(pos);
        held = nowHeld || (held && !up);
        if (!held) PointerCapturedByUi = false;
        lastPos = pos;
    }

    private void Press(Vector2 pos)
    {
        held = true;
        dragging = false;
        pressPos = lastPos = pos;
        var hit = system.Raycast(pos);
        PointerCapturedByUi = hit != null;
        pressScale = hit?.Canvas?.Scale ?? 1f;
        pressed = hit == null ? null : FindPressTarget(hit.Node);
        dragNode = hit == null ? null : FindDragTarget(hit.Node);
        if (pressed != null) Send(pressed, new UiPointerEvent(pos, Vector2.Zero, pressScale), SendKind.Down);
    }

    private void Move(Vector2 pos)
    {
        var delta = pos - lastPos;
        if (!dragging && dragNode != null && Vector2.Distance(pos, pressPos) > DragThresholdPixels && !dragNode.IsDestroyed)
        {
            dragging = true;
            if (pressed != null && pressed != dragNode)
            {
                Send(pressed, new UiPointerEvent(pos, delta, pressScale), SendKind.Up);
                pressed = null;
            }
            SendDrag(dragNode, new UiPointerEvent(pos, pos - pressPos, pressScale), 0);
        }
        if (dragging && dragNode != null && !dragNode.IsDestroyed) SendDrag(dragNode, new UiPointerEvent(pos, delta, pressScale), 1);
    }

    private void Release(Vector2 pos)
    {
        var e = new UiPointerEvent(pos, pos - lastPos, pressScale);
        if (dragging && dragNode != null && !dragNode.IsDestroyed) SendDrag(dragNode, e, 2);
        if (pressed != null && !pressed.IsDestroyed)
        {
            var target = pressed;
            pressed = null;
            Send(target, e, SendKind.Up);
            var hit = system.Raycast(pos);
            if (!dragging && hit != null && FindPressTarget(hit.Node) == target && target.Showing) Send(target, e, SendKind.Click);
        }
        pressed = null;
        dragNode = null;
        dragging = false;
    }

    private enum SendKind { Down, Up, Click }

    /// <summary>The element that takes a press landing on <paramref name="n"/> (the nearest with pointer handlers).</summary>
    public static Node? PressTargetOf(Node n) => FindPressTarget(n);

    // The keyboard and the pad press a control through the very handlers a tap reaches.
    internal static void SendDown(Node target, Vector2 at, float scale) => Send(target, new UiPointerEvent(at, Vector2.Zero, scale), SendKind.Down);

    internal static void SendUp(Node target, Vector2 at, float scale, bool click)
    {
        var e = new UiPointerEvent(at, Vector2.Zero, scale);
        Send(target, e, SendKind.Up);
        if (click && target.Showing) Send(target, e, SendKind.Click);
    }

    internal static void Tap(Node target, Vector2 at, float scale)
    {
        SendDown(target, at, scale);
        SendUp(target, at, scale, click: true);
    }

    private static Node? FindPressTarget(Node n)
    {
        for (Node? p = n; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].IsDestroyed && comps[i] is IUiPointerDownHandler or IUiPointerUpHandler or IUiPointerClickHandler) return p;
        }
        return null;
    }

    private static Node? FindDragTarget(Node n)
    {
        for (Node? p = n; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].IsDestroyed && comps[i].Enabled && comps[i] is IUiDragHandler) return p;
        }
        return null;
    }

    private static void Send(Node target, in UiPointerEvent e, SendKind kind)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case SendKind.Down: (c as IUiPointerDownHandler)?.OnUiPointerDown(e); break;
                    case SendKind.Up: (c as IUiPointerUpHandler)?.OnUiPointerUp(e); break;
                    case SendKind.Click: (c as IUiPointerClickHandler)?.OnUiPointerClick(e); break;
                }
            }
            catch (Exception ex) { Platform.Log.Exception(c.ToString(), ex); }
        }
    }

    private static void SendDrag(Node target, in UiPointerEvent e, int phase)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IUiDragHandler d || comps[i].IsDestroyed || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                if (phase == 0) d.OnUiBeginDrag(e);
                else if (phase == 1) d.OnUiDrag(e);
                else d.OnUiEndDrag(e);
            }
            catch (Exception ex) { Platform.Log.Exception(comps[i].ToString(), ex); }
        }
    }
}

/// <summary>
/// A button: press, release and click events, an interactable switch, and optionally the pressed look
/// (scaled to <see cref="PressedScale"/> while held, e.g. 0.9).
/// </summary>
public sealed class UiButton : Scene.Component, IUiPointerDownHandler, IUiPointerUpHandler, IUiPointerClickHandler, IUiSelectable
{
    private Vector3 restScale;
    private bool scaledDown;

    public bool Interactable { get; set; } = true;

    /// <summary>Scale while held (1: no change).</summary>
    public float PressedScale { get; set; } = 1f;

    public bool IsPressed { get; private set; }

    /// <summary>The screen's main button: the keyboard's focus starts on it when it shows.</summary>
    public bool IsMain { get; set; }

    /// <summary>Corner radius of the focus ring in reference units; negative: from the button's shape.</summary>
    public float FocusCorner { get; set; } = -1f;

    public event Action? Pressed;
    public event Action? Released;
    public event Action? Clicked;

    /// <summary>Interactable itself and not inside a group that switched interaction off.</summary>
    public bool IsInteractable() => Interactable && UiGroup.AllowInteraction(Node);

    public void OnUiPointerDown(in UiPointerEvent e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        if (PressedScale != 1f && !scaledDown)
        {
            restScale = Node.LocalScale;
            Node.LocalScale = restScale * PressedScale;
            scaledDown = true;
        }
        Pressed?.Invoke();
    }

    public void OnUiPointerUp(in UiPointerEvent e)
    {
        if (!IsPressed) return;
        IsPressed = false;
        RestoreScale();
        Released?.Invoke();
    }

    public void OnUiPointerClick(in UiPointerEvent e)
    {
        if (!IsInteractable()) return;
        Clicked?.Invoke();
    }

    /// <summary>Runs the click as if the player tapped the button (keyboard shortcuts, developer tools).</summary>
    public void Click()
    {
        if (IsInteractable()) Clicked?.Invoke();
    }

    private void RestoreScale()
    {
        if (!scaledDown) return;
        scaledDown = false;
        Node.LocalScale = restScale;
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        RestoreScale();
    }
}
