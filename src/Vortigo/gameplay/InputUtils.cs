using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Input;

namespace Vortigo.Gameplay;

/// <summary>
/// Reads the single finger. Fingers win when any touch the screen; otherwise the mouse stands in for
/// exactly one finger, as on a desktop development run.
/// </summary>
public static class InputUtils
{
    /// <summary>With -1: any finger is down. Otherwise exactly <paramref name="limitTouchCount"/> fingers are down.</summary>
    public static bool IsScreenPressed(int limitTouchCount) => IsScreenPressed(AmbientEngine.Current.Input, limitTouchCount);

    public static bool IsScreenPressed(InputState input, int limitTouchCount)
    {
        int count = input.TouchCount > 0 ? input.TouchCount : (input.GetMouseButton(0) ? 1 : 0);
        return limitTouchCount == -1 ? count > 0 : count == limitTouchCount;
    }

    /// <summary>Bottom-left pixel position of the only finger (or the mouse); (0, 0) while several fingers touch.</summary>
    public static Vector2 GetOneTouchPosition() => GetOneTouchPosition(AmbientEngine.Current.Input);

    public static Vector2 GetOneTouchPosition(InputState input)
    {
        if (input.TouchCount == 0) return input.MousePosition;
        return input.TouchCount == 1 ? input.GetTouch(0).Position : Vector2.Zero;
    }
}
