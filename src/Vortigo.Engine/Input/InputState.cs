using System.Numerics;

namespace Vortigo.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; positions are pixels with the origin at the bottom-left.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>Keys the game and its developer tools read.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, LeftShift, LeftControl,
    RightShift, RightControl, LeftAlt, RightAlt,
}

/// <summary>Buttons of a gamepad, named by place: A is the bottom face button, B the right one.</summary>
public enum PadButton { A, B, X, Y, Up, Down, Left, Right, Start, Back, LeftShoulder, RightShoulder }

/// <summary>What an input device reports for one frame. Positions are bottom-left pixels.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the device state now.</summary>
    void Poll(InputFrame frame);
}

/// <summary>Raw device state of a frame, filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputFrame
{
    public readonly List<Touch> Touches = new(4);
    public readonly List<Key> KeysDown = new(4);
    public readonly List<Key> KeysHeld = new(4);
    public Vector2 MousePosition;
    public bool MouseLeft;
    public bool MousePresent = true;
    public float ScrollDelta;
    public int ScreenWidth = 540;
    public int ScreenHeight = 960;
    public float Dpi = 96f;

    /// <summary>A gamepad is connected (the first one found).</summary>
    public bool PadConnected;
    /// <summary>Its left stick, each axis −1…1, y up.</summary>
    public Vector2 PadStick;
    public readonly List<PadButton> PadDown = new(4);
    public readonly List<PadButton> PadHeld = new(4);

    public void Clear()
    {
        Touches.Clear();
        KeysDown.Clear();
        KeysHeld.Clear();
        PadDown.Clear();
        PadHeld.Clear();
        PadStick = Vector2.Zero;
        PadConnected = false;
        ScrollDelta = 0;
        MouseLeft = false;
    }
}

/// <summary>
/// The input of the current frame as the game reads it: touches, the mouse (the desktop's one finger),
/// the back key, keys that went down this frame, the gamepad, the screen size, and the one finger play
/// reads (<see cref="Finger"/>), which the keys and the stick can move too.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame frame = new();
    private bool mouseHeld, mouseDown, mouseUp;
    private bool backConsumed;

    public InputState() => Finger = new PlayFinger(this);

    /// <summary>The finger play follows: touches or the mouse, or the keys and the stick as a moving finger.</summary>
    public PlayFinger Finger { get; }

    public IInputSource? Source { get; set; }

    /// <summary>
    /// Set while an engine overlay (a simulated video) owns the screen: the game then sees no touches,
    /// buttons, keys or scrolling; the overlay reads the Raw* members.
    /// </summary>
    public bool CapturedByOverlay { get; set; }

    public int TouchCount => CapturedByOverlay ? 0 : frame.Touches.Count;
    public Touch GetTouch(int index) => frame.Touches[index];
    public Vector2 MousePosition => frame.MousePosition;
    public bool MousePresent => frame.MousePresent;
    public float ScrollDelta => CapturedByOverlay ? 0f : frame.ScrollDelta;
    public int ScreenWidth => frame.ScreenWidth;
    public int ScreenHeight => frame.ScreenHeight;
    public float Dpi => frame.Dpi;

    /// <summary>Button 0 is the left button.</summary>
    public bool GetMouseButton(int button) => !CapturedByOverlay && RawMouseButton(button);
    public bool GetMouseButtonDown(int button) => !CapturedByOverlay && RawMouseButtonDown(button);
    public bool GetMouseButtonUp(int button) => !CapturedByOverlay && RawMouseButtonUp(button);

    public bool GetKeyDown(Key key) => !CapturedByOverlay && Has(frame.KeysDown, key);
    public bool GetKey(Key key) => !CapturedByOverlay && Has(frame.KeysHeld, key);
    public IReadOnlyList<Key> KeysDown => CapturedByOverlay ? Array.Empty<Key>() : frame.KeysDown;

    /// <summary>The back key (Escape on the desktop, B on a gamepad) went down this frame, and nothing took it yet.</summary>
    public bool BackPressed => !backConsumed && (GetKeyDown(Key.Escape) || GetPadButtonDown(PadButton.B));

    /// <summary>A window on top handled this frame's back press: later readers do not see it.</summary>
    public void ConsumeBack() => backConsumed = true;

    public bool PadConnected => frame.PadConnected;
    public Vector2 PadStick => CapturedByOverlay ? Vector2.Zero : frame.PadStick;
    public bool GetPadButtonDown(PadButton button) => !CapturedByOverlay && Has(frame.PadDown, button);
    public bool GetPadButton(PadButton button) => !CapturedByOverlay && Has(frame.PadHeld, button);
    public bool RawPadButtonDown(PadButton button) => Has(frame.PadDown, button);

    /// <summary>Either Alt key is held (Alt+Enter is the window's, not a press).</summary>
    public bool AltHeld => GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);
    public bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    // The device state whatever captures it, for the overlay that does.
    public bool RawMouseButton(int button) => button == 0 && mouseHeld;
    public bool RawMouseButtonDown(int button) => button == 0 && mouseDown;
    public bool RawMouseButtonUp(int button) => button == 0 && mouseUp;
    public bool RawKeyDown(Key key) => Has(frame.KeysDown, key);
    public bool RawKey(Key key) => Has(frame.KeysHeld, key);

    // A plain loop: keys are read by several components every frame, and a lookup must leave no garbage.
    private static bool Has(List<Key> keys, Key key)
    {
        for (int i = 0; i < keys.Count; i++)
            if (keys[i] == key) return true;
        return false;
    }

    private static bool Has(List<PadButton> buttons, PadButton button)
    {
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i] == button) return true;
        return false;
    }

    /// <summary>Reads the device for a new frame.</summary>
    public void Poll()
    {
        bool wasHeld = mouseHeld;
        frame.Clear();
        Source?.Poll(frame);
        mouseHeld = frame.MouseLeft;
        mouseDown = mouseHeld && !wasHeld;
        mouseUp = !mouseHeld && wasHeld;
        backConsumed = false;
        Finger.FramePolled();
    }

    /// <summary>Called before each physics step: the keys and the stick move their finger by one step.</summary>
    public void BeginPhysicsStep(float fixedDeltaTime, float timeScale) => Finger.Step(fixedDeltaTime, timeScale);
}
