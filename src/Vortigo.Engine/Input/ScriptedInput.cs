using System.Numerics;

namespace Vortigo.Engine.Input;

/// <summary>
/// Input for the headless host: a test sets the pointer, touches and keys; each poll reports them.
/// Keys pressed with <see cref="PressKey"/> are down for one poll.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Touch> touches = new();
    private readonly List<Key> pendingKeys = new();
    private readonly List<Key> heldKeys = new();
    private readonly Dictionary<int, Vector2> lastTouch = new();
    private readonly List<PadButton> pendingPad = new();
    private readonly List<PadButton> heldPad = new();

    public Vector2 MousePosition { get; set; }
    public bool MouseLeft { get; set; }
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public float Dpi { get; set; } = 96f;
    public float ScrollDelta { get; set; }

    /// <summary>Presses the left button (the desktop's finger) at a bottom-left pixel position.</summary>
    public void PointerDown(Vector2 position) { MousePosition = position; MouseLeft = true; }
    public void PointerMove(Vector2 position) => MousePosition = position;
    public void PointerUp() => MouseLeft = false;

    /// <summary>Puts a finger down, moves it or lifts it (touch screens).</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == fingerId)
            {
                var t = touches[i];
                t.Position = position;
                touches[i] = t;
                return;
            }
        touches.Add(new Touch { FingerId = fingerId, Position = position, Phase = TouchPhase.Began });
    }

    public void ReleaseTouch(int fingerId)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == fingerId)
            {
                var t = touches[i];
                t.Phase = TouchPhase.Ended;
                touches[i] = t;
            }
    }

    public void ClearTouches() { touches.Clear(); lastTouch.Clear(); }

    /// <summary>A gamepad is plugged in (pad buttons and the stick are reported only then).</summary>
    public bool PadConnected { get; set; }

    /// <summary>The gamepad's left stick, each axis −1…1, y up.</summary>
    public Vector2 PadStick { get; set; }

    /// <summary>Presses a pad button for one poll (plugging the pad in if it was not).</summary>
    public void PressPad(PadButton button) { PadConnected = true; pendingPad.Add(button); }

    public void HoldPad(PadButton button, bool held)
    {
        PadConnected = true;
        if (held) { if (!heldPad.Contains(button)) heldPad.Add(button); }
        else heldPad.Remove(button);
    }

    /// <summary>Tilts the left stick (plugging the pad in if it was not).</summary>
    public void TiltStick(Vector2 stick) { PadConnected = true; PadStick = stick; }

    public void PressKey(Key key) => pendingKeys.Add(key);
    public void HoldKey(Key key, bool held) { if (held) { if (!heldKeys.Contains(key)) heldKeys.Add(key); } else heldKeys.Remove(key); }

    public void Poll(InputFrame frame)
    {
        frame.MousePosition = MousePosition;
        frame.MouseLeft = MouseLeft;
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        frame.Dpi = Dpi;
        frame.ScrollDelta = ScrollDelta;
        ScrollDelta = 0;
        frame.KeysDown.AddRange(pendingKeys);
        frame.KeysHeld.AddRange(heldKeys);
        frame.KeysHeld.AddRange(pendingKeys);
        pendingKeys.Clear();
        frame.PadConnected = PadConnected;
        if (PadConnected)
        {
            frame.PadStick = PadStick;
            frame.PadDown.AddRange(pendingPad);
            frame.PadHeld.AddRange(heldPad);
            frame.PadHeld.AddRange(pendingPad);
        }
        pendingPad.Clear();

        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (lastTouch.TryGetValue(t.FingerId, out var last))
            {
                t.DeltaPosition = t.Position - last;
                if (t.Phase != TouchPhase.Ended) t.Phase = t.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else t.DeltaPosition = Vector2.Zero;
            lastTouch[t.FingerId] = t.Position;
            frame.Touches.Add(t);
        }
        // Ended touches are reported once, then forgotten.
        for (int i = touches.Count - 1; i >= 0; i--)
            if (touches[i].Phase == TouchPhase.Ended) { lastTouch.Remove(touches[i].FingerId); touches.RemoveAt(i); }
    }
}
