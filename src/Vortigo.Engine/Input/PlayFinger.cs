using System.Numerics;
using Vortigo.Engine.UI;

namespace Vortigo.Engine.Input;

/// <summary>
/// The one finger play reads. With touches or the mouse it is the pointer. The arrow keys, WASD and a
/// gamepad's left stick or d-pad move a finger of their own instead, one physics step at a time, at
/// <see cref="FullDeflectionUnitsPerSecond"/> at full deflection, so play sees them exactly as a drag.
/// Whichever moved last drives, and the two never add up; the finger's position stays continuous when one
/// hands over to the other, so a switch never reads as a jump.
/// </summary>
public sealed class PlayFinger
{
    /// <summary>
    /// Full deflection moves the finger this many reference units (the UI's 1080 × 1920 frame) a second:
    /// a brisk drag of about 60 % of the window's height a second, in any window size.
    /// </summary>
    public const float FullDeflectionUnitsPerSecond = 1200f;

    /// <summary>Stick deflection below this counts as rest; above it the range is stretched back to 0…1.</summary>
    public const float StickDeadZone = 0.2f;

    // A change of direction smaller than this is the same hold, not a new movement.
    private const float DirectionChange = 0.05f;

    private readonly InputState input;
    private Vector2 steerPosition, lastDirection, offset, lastPointer;
    private int lastPointerCount;
    private bool steering;

    internal PlayFinger(InputState input) => this.input = input;

    /// <summary>The keys or the stick drive the finger now.</summary>
    public bool Steering => steering;

    /// <summary>This frame's deflection of the keys and the stick together (length 0…1).</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>Fingers play sees: one while the keys or the stick drive, else the touches (or 1 while the mouse is held).</summary>
    public int Count => steering ? 1 : PointerCount;

    /// <summary>
    /// Bottom-left pixel position of the only finger: the steered one, the one touch, or the mouse; (0, 0)
    /// while several fingers touch.
    /// </summary>
    public Vector2 Position
    {
        get
        {
            if (steering) return steerPosition;
            int n = input.TouchCount;
            if (n > 1) return Vector2.Zero;
            return (n == 1 ? input.GetTouch(0).Position : input.MousePosition) + offset;
        }
    }

    /// <summary>Pixels the finger moves a second at full deflection in the current window.</summary>
    public float FullDeflectionPixelsPerSecond =>
        FullDeflectionUnitsPerSecond * UiCanvas.ScaleFor(input.ScreenWidth, input.ScreenHeight, UiCanvas.DefaultReferenceResolution);

    private int PointerCount => input.TouchCount > 0 ? input.TouchCount : input.GetMouseButton(0) ? 1 : 0;

    private Vector2 PointerPosition => input.TouchCount == 1 ? input.GetTouch(0).Position : input.MousePosition;

    internal void FramePolled()
    {
        var dir = ReadDirection();
        Direction = dir;
        int count = PointerCount;
        var pointer = PointerPosition;
        bool pointerMoved = count > 0 && (count != lastPointerCount || pointer != lastPointer);
        bool dirOn = dir != Vector2.Zero;
        bool dirMoved = dirOn && (lastDirection == Vector2.Zero || Vector2.Distance(dir, lastDirection) > DirectionChange);

        if (!dirOn)
        {
            if (steering) HandToPointer(count, pointer);
        }
        else if (dirMoved)
        {
            if (!steering)
            {
                // The steered finger starts where the finger play last saw is, or in the middle of the window.
                steerPosition = count == 1 ? pointer + offset : new Vector2(input.ScreenWidth / 2f, input.ScreenHeight / 2f);
                steering = true;
            }
        }
        else if (pointerMoved && steering) HandToPointer(count, pointer);

        if (!steering && count == 0) offset = Vector2.Zero;
        lastDirection = dir;
        lastPointer = pointer;
        lastPointerCount = count;
    }

    private void HandToPointer(int count, Vector2 pointer)
    {
        steering = false;
        // A held pointer carries on from where the steered finger got to.
        offset = count == 1 ? steerPosition - pointer : Vector2.Zero;
    }

    internal void Step(float fixedDeltaTime, float timeScale)
    {
        if (!steering || Direction == Vector2.Zero) return;
        // A finger moves in real time whatever the game clock does: a step stands for fixed ÷ scale real seconds.
        float real = timeScale > 0f ? fixedDeltaTime / timeScale : fixedDeltaTime;
        real = Math.Clamp(real, 0f, 0.1f);
        steerPosition += Direction * (FullDeflectionPixelsPerSecond * real);
    }

    private Vector2 ReadDirection()
    {
        if (input.CapturedByOverlay) return Vector2.Zero;
        var keys = Axis(input.GetKey(Key.Right) || input.GetKey(Key.D), input.GetKey(Key.Left) || input.GetKey(Key.A),
                        input.GetKey(Key.Up) || input.GetKey(Key.W), input.GetKey(Key.Down) || input.GetKey(Key.S));
        var pad = Vector2.Zero;
        if (input.PadConnected)
        {
            pad = Axis(input.GetPadButton(PadButton.Right), input.GetPadButton(PadButton.Left),
                       input.GetPadButton(PadButton.Up), input.GetPadButton(PadButton.Down));
            pad += Stick(input.PadStick);
        }
        var sum = keys + pad;
        float len = sum.Length();
        return len > 1f ? sum / len : sum;
    }

    private static Vector2 Axis(bool right, bool left, bool up, bool down)
    {
        var v = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    /// <summary>The stick with a round dead zone, stretched so the edge of the zone is 0 and the rim 1.</summary>
    public static Vector2 Stick(Vector2 raw)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) return Vector2.Zero;
        float m = raw.Length();
        if (m <= StickDeadZone) return Vector2.Zero;
        float k = Math.Min(1f, (m - StickDeadZone) / (1f - StickDeadZone));
        return raw / m * k;
    }
}
