/*
 * Fills an input frame on each poll from Raylib's current state, scaling window coordinates to
 * render pixels and flipping y so that it grows upwards. Keys and pad buttons go through fixed
 * tables that pair the engine's names with Raylib's. Only touches need memory between polls: the
 * last position of each finger gives its movement and phase. Poll adds to the frame's lists
 * without emptying them, so the caller must pass a frame ready to be filled.
 */
using System.Numerics;
using Raylib_cs;
using Vortigo.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Engine.Raylib;

/// <summary>Reads the window's mouse, touches, keys and first gamepad; converts to bottom-left pixel positions.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key key, KeyboardKey rl)[] keyMap = BuildKeyMap();
    /// <summary>
    /// Must stay below the key map: static initialisers run in textual order, and building this
    /// lookup reads that map.
    /// </summary>
    private static readonly Dictionary<int, Key> keyOf = BuildKeyLookup();
    private static readonly (PadButton button, GamepadButton rl)[] padMap =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    };
    private const int MaxPads = 4;
    /// <summary>
    /// Last position by finger id, in the flipped pixel coordinates, carried from one poll to the
    /// next.
    /// </summary>
    private readonly Dictionary<int, Vector2> lastTouch = new();
    private readonly HashSet<int> seen = new();

    public void Poll(InputFrame frame)
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        var dpi = RL.GetWindowScaleDPI();
        // A scale of zero or less is taken as 1, so positions do not collapse to zero or change
        // sign.
        float sx = dpi.X <= 0 ? 1 : dpi.X, sy = dpi.Y <= 0 ? 1 : dpi.Y;
        frame.ScreenWidth = w;
        frame.ScreenHeight = h;
        // Takes 96 as the density at scale 1, so a horizontal scale of 1.5 gives 144.
        frame.Dpi = 96f * sx;

        var m = RL.GetMousePosition();
        // Scale first, then flip, because the height is already in render pixels: with a height of
        // 1080 and a scale of 1.5, a mouse y of 100 becomes 1080 - 150 = 930.
        frame.MousePosition = new Vector2(m.X * sx, h - m.Y * sy);
        frame.MouseLeft = RL.IsMouseButtonDown(MouseButton.Left);
        frame.ScrollDelta = RL.GetMouseWheelMove();

        int count = RL.GetTouchPointCount();
        seen.Clear();
        // A mouse press is also reported as a touch by the window layer; keep touches for real touch screens only.
        if (!(count == 1 && frame.MouseLeft))
        {
            for (int i = 0; i < count; i++)
            {
                int id = RL.GetTouchPointId(i);
                var p = RL.GetTouchPosition(i);
                var pos = new Vector2(p.X * sx, h - p.Y * sy);
                var t = new Touch { FingerId = id, Position = pos };
                // A finger known from the last poll is Moved or Stationary by exact comparison of
                // positions; an unknown one is Began and gets no delta here.
                if (lastTouch.TryGetValue(id, out var last))
                {
                    t.DeltaPosition = pos - last;
                    t.Phase = t.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                }
                else t.Phase = TouchPhase.Began;
                lastTouch[id] = pos;
                seen.Add(id);
                frame.Touches.Add(t);
            }
        }
        // Each id seen was also stored in the last positions, so equal counts mean equal sets and
        // the cleanup can be skipped. Otherwise lifted fingers are forgotten, so that an id used
        // again starts as Began instead of jumping from its old place. When the touch was skipped
        // as a mouse press, nothing was seen and all stored fingers go.
        if (lastTouch.Count != seen.Count)
        {
            foreach (var id in lastTouch.Keys.ToArray())
                if (!seen.Contains(id)) lastTouch.Remove(id);
        }

        foreach (var (key, rl) in keyMap)
        {
            if (RL.IsKeyPressed(rl)) frame.KeysDown.Add(key);
            if (RL.IsKeyDown(rl)) frame.KeysHeld.Add(key);
        }
        // The numeric pad's Enter presses like Enter.
        if (RL.IsKeyPressed(KeyboardKey.KpEnter)) AddPress(frame.KeysDown, Key.Enter);
        if (RL.IsKeyDown(KeyboardKey.KpEnter)) frame.KeysHeld.Add(Key.Enter);
        // A tap pressed and let go between two polls leaves the key up in both, but the window queued it.
        for (int rl = RL.GetKeyPressed(); rl != 0; rl = RL.GetKeyPressed()) AddQueuedPress(frame.KeysDown, rl);

        PollPad(frame);
    }

    /// <summary>Counts a key the window queued as pressed since the last poll, once, if the game knows it.</summary>
    internal static void AddQueuedPress(List<Key> down, int rlKey)
    {
        // Codes outside the key map are dropped.
        if (keyOf.TryGetValue(rlKey, out var key)) AddPress(down, key);
    }

    private static void AddPress(List<Key> down, Key key)
    {
        // The same press can arrive from the state check, the numeric pad's Enter and the queue;
        // this keeps it from being listed twice.
        if (!down.Contains(key)) down.Add(key);
    }

    private static void PollPad(InputFrame frame)
    {
        // Takes the lowest connected slot of 0 to 3 and ignores further pads. With none, it
        // returns without touching the frame's pad fields.
        int pad = -1;
        for (int i = 0; i < MaxPads; i++)
            if (RL.IsGamepadAvailable(i)) { pad = i; break; }
        if (pad < 0) return;
        frame.PadConnected = true;
        // Raylib's stick y grows downwards.
        frame.PadStick = new Vector2(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        foreach (var (button, rl) in padMap)
        {
            if (RL.IsGamepadButtonPressed(pad, rl)) frame.PadDown.Add(button);
            if (RL.IsGamepadButtonDown(pad, rl)) frame.PadHeld.Add(button);
        }
    }

    private static Dictionary<int, Key> BuildKeyLookup()
    {
        // The numeric pad's Enter is not in the key map, which pairs Enter with the main key, so
        // it is added here for queued presses.
        var lookup = new Dictionary<int, Key> { [(int)KeyboardKey.KpEnter] = Key.Enter };
        foreach (var (key, rl) in keyMap) lookup[(int)rl] = key;
        return lookup;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightShift, KeyboardKey.RightShift), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        // These loops rely on both enums numbering letters, digits and function keys in the same
        // unbroken order: i = 2 pairs C with C here, and the digit 2 with 2 in the next loop.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
