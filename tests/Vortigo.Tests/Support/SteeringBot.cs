using System.Numerics;
using Vortigo.Engine.Input;
using Vortigo.Game;

namespace Vortigo.Tests.Support;

/// <summary>
/// Plays with the keys or the gamepad instead of the pointer: the autoplay's hands (<see cref="BallDriver"/>)
/// drag a pointer no one reads, and each frame their wanted movement becomes the arrow keys to hold or a tilt
/// of the stick.
/// </summary>
public sealed class SteeringBot
{
    private readonly ScriptedInput hands = new();
    private readonly BallDriver driver;
    private readonly bool pad;
    private static readonly Key[] arrows = { Key.Right, Key.Up, Key.Left, Key.Down };

    public SteeringBot(bool pad)
    {
        this.pad = pad;
        driver = new BallDriver(hands);
    }

    public void Step(GameHarness g)
    {
        var input = g.Host.Input;
        hands.ScreenWidth = input.ScreenWidth;
        hands.ScreenHeight = input.ScreenHeight;
        var ball = g.Ball;
        var before = hands.MousePosition;
        bool was = driver.Pressed;
        driver.Step(g.Scene, ball, ball?.stageObject, ball?.stageRadius ?? 0f);
        var want = was && driver.Pressed ? hands.MousePosition - before : Vector2.Zero;
        float full = g.Engine.Input.Finger.FullDeflectionPixelsPerSecond / 60f;
        if (pad)
        {
            float share = Math.Min(1f, want.Length() / full);
            // Past the stick's dead zone, so the share read back is the share wanted.
            input.TiltStick(share < 0.02f ? Vector2.Zero : Vector2.Normalize(want) * (PlayFinger.StickDeadZone + (1f - PlayFinger.StickDeadZone) * share));
            return;
        }
        foreach (var k in arrows) input.HoldKey(k, false);
        if (want.Length() < 0.5f) return;
        int sector = ((int)MathF.Round(MathF.Atan2(want.Y, want.X) / (MathF.PI / 4f)) + 8) % 8;
        if (sector is 7 or 0 or 1) input.HoldKey(Key.Right, true);
        if (sector is 1 or 2 or 3) input.HoldKey(Key.Up, true);
        if (sector is 3 or 4 or 5) input.HoldKey(Key.Left, true);
        if (sector is 5 or 6 or 7) input.HoldKey(Key.Down, true);
    }

    public void Stop(GameHarness g)
    {
        foreach (var k in arrows) g.Host.Input.HoldKey(k, false);
        if (pad) g.Host.Input.TiltStick(Vector2.Zero);
    }
}
