using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Input;

namespace Vortigo.Gameplay;

/// <summary>
/// Reads the single finger. Fingers win when any touch the screen; otherwise the mouse stands in for
/// exactly one finger, as on a desktop development run. The keys and a gamepad's stick move a finger of
/// their own (the engine's <see cref="PlayFinger"/>), which play reads here like any other.
/// </summary>
public static class InputUtils
{
    /// <summary>With -1: any finger is down. Otherwise exactly <paramref name="limitTouchCount"/> fingers are down.</summary>
    public static bool IsScreenPressed(int limitTouchCount) => IsScreenPressed(AmbientEngine.Current.Input, limitTouchCount);

    public static bool IsScreenPressed(InputState input, int limitTouchCount)
    {
        int count = input.Finger.Count;
        return limitTouchCount == -1 ? count > 0 : count == limitTouchCount;
    }

    /// <summary>Bottom-left pixel position of the only finger (or the mouse); (0, 0) while several fingers touch.</summary>
    public static Vector2 GetOneTouchPosition() => GetOneTouchPosition(AmbientEngine.Current.Input);

    public static Vector2 GetOneTouchPosition(InputState input) => input.Finger.Position;
}
