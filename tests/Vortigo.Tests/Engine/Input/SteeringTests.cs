using System.Numerics;
using Vortigo.Engine.Input;
using Vortigo.Engine.Physics;
using Vortigo.Gameplay;

namespace Vortigo.Tests.Engine.Input;

/// <summary>The keys and a gamepad push the ball as a finger would: through the drag's own rules.</summary>
public class SteeringTests
{
    private static Vector2 Velocity(PlayerController p) => p.Node.GetComponent<Rigidbody2D>()!.Velocity;

    /// <summary>Pixels the steered finger moves in one step of 1/60 s in the test window.</summary>
    private static float StepPixels(CharacterTestScene s) => s.Engine.Input.Finger.FullDeflectionPixelsPerSecond * CharacterTestScene.Step;

    private static Vector2 Drag(CharacterTestScene s, Vector2 perFrame, int frames)
    {
        var p = s.DrawPlayer();
        var at = new Vector2(270, 480);
        s.Host.Input.PointerDown(at);
        for (int i = 0; i < frames; i++)
        {
            s.Frames(1);
            at += perFrame;
            s.Host.Input.PointerMove(at);
        }
        return Velocity(p);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHeldArrowKeyPushesExactlyLikeADragOfTheSameDistance(bool doubleSize)
    {
        const int frames = 12;
        Vector2 dragged;
        float d;
        using (var s = CharacterTestScene.Create())
        {
            s.Spawner.SetDoubleCharacterSize(doubleSize);
            d = StepPixels(s);
            dragged = Drag(s, new Vector2(d, 0f), frames);
        }
        using (var s = CharacterTestScene.Create())
        {
            s.Spawner.SetDoubleCharacterSize(doubleSize);
            var p = s.DrawPlayer();
            s.Host.Input.HoldKey(Key.Right, true);
            s.Frames(1);
            Assert.Equal(Vector2.Zero, Velocity(p)); // the first step of a push only records, as a touch's does
            s.Frames(frames - 1);
            var steered = Velocity(p);
            Assert.True(steered.X > 0.5f, $"the ball should move right, got {steered}");
            Assert.Equal(dragged.X, steered.X, 4);
            Assert.Equal(dragged.Y, steered.Y, 4);
        }
    }

    [Fact]
    public void FullDeflectionIsTheSameDragInEveryWindowSize()
    {
        using var s = CharacterTestScene.Create();
        float small = s.Engine.Input.Finger.FullDeflectionPixelsPerSecond;
        s.Host.Input.ScreenWidth = 1080;
        s.Host.Input.ScreenHeight = 1920;
        s.Frames(1);
        // Twice the pixels in a window twice the size: the same movement in the UI's units, so the same push.
        Assert.Equal(small * 2f, s.Engine.Input.Finger.FullDeflectionPixelsPerSecond, 3);
        Assert.Equal(PlayFinger.FullDeflectionUnitsPerSecond * 0.5f, small, 3);
    }

    [Fact]
    public void LettingGoOfTheKeyStopsThePush()
    {
        using var s = CharacterTestScene.Create();
        var p = s.DrawPlayer();
        s.Host.Input.HoldKey(Key.W, true);
        s.Frames(10);
        Assert.True(Velocity(p).Y > 0.5f);
        var force = new Vector2(p.ballForceX, p.ballForceY);
        s.Host.Input.HoldKey(Key.W, false);
        s.Frames(1);
        Assert.Equal(-1f, p.mouseXPrev); // the finger is up: no release shot, the next push records first
        float speed = Velocity(p).Length();
        for (int i = 0; i < 20; i++)
        {
            s.Frames(1);
            float now = Velocity(p).Length();
            Assert.True(now <= speed + 1e-5f, "nothing pushes the ball once the key is up");
            speed = now;
        }
        Assert.Equal(force, new Vector2(p.ballForceX, p.ballForceY));
    }

    [Fact]
    public void TheMouseAndTheKeysAtOnceDoNotAddUp()
    {
        float d;
        Vector2 dragOnly;
        using (var s = CharacterTestScene.Create())
        {
            d = StepPixels(s);
            dragOnly = Drag(s, new Vector2(d, 0f), 10);
        }

        using (var s = CharacterTestScene.Create())
        {
            // The key went down first; the mouse moving after it drives, and the held key adds nothing.
            var p = s.DrawPlayer();
            s.Host.Input.HoldKey(Key.Up, true);
            s.Frames(1);
            var at = new Vector2(270, 480);
            s.Host.Input.PointerDown(at);
            for (int i = 0; i < 10; i++)
            {
                s.Frames(1);
                at += new Vector2(d, 0f);
                s.Host.Input.PointerMove(at);
            }
            var v = Velocity(p);
            Assert.True(v.Length() <= dragOnly.Length() + 1e-3f, $"two inputs pushed harder than one: {v} against {dragOnly}");
            Assert.True(MathF.Abs(v.X) > MathF.Abs(v.Y), $"the mouse drives once it moves: {v}");
        }

        using (var s = CharacterTestScene.Create())
        {
            // The mouse is held still; a key pressed later drives, from where the mouse is: no jump.
            var p = s.DrawPlayer();
            s.Host.Input.PointerDown(new Vector2(100, 100));
            s.Frames(3);
            s.Host.Input.HoldKey(Key.Right, true);
            s.Frames(1);
            float perStep = d * p.movementMultiplyRelation;
            Assert.InRange(p.ballForceX, perStep * 0.999f, perStep * 1.001f);
            s.Frames(9);
            Assert.Equal(perStep, p.ballForceX, 5);
            Assert.Equal(0f, Velocity(p).Y, 4); // the still mouse adds nothing
        }
    }

    [Fact]
    public void HandingBackToTheMouseGivesNoJump()
    {
        using var s = CharacterTestScene.Create();
        var p = s.DrawPlayer();
        float d = StepPixels(s);
        float perStep = d * p.movementMultiplyRelation;
        s.Host.Input.PointerDown(new Vector2(100, 100));
        s.Host.Input.HoldKey(Key.Right, true);
        s.Frames(30); // the steered finger is now far from the mouse
        var velocity = Velocity(p);
        s.Host.Input.PointerMove(new Vector2(103, 100));
        s.Frames(1);
        // The mouse takes over from where the steered finger was: no 300-pixel jump, no push at all that step.
        Assert.True(Velocity(p).Length() <= velocity.Length(), "the hand-over must not push");
        s.Host.Input.PointerMove(new Vector2(106, 100));
        s.Frames(1);
        Assert.Equal(3f * p.movementMultiplyRelation, p.ballForceX, 5);
        Assert.True(p.ballForceX < perStep);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]       // full right
    [InlineData(0.15f, 0f, 0f)]    // inside the dead zone: at rest
    [InlineData(0.6f, 0f, 0.5f)]   // (0.6 − 0.2) / 0.8 of full deflection
    [InlineData(3f, 4f, 1f)]       // a wild reading is held to full deflection
    public void TheStickPushesByItsDeflection(float x, float y, float share)
    {
        using var s = CharacterTestScene.Create();
        var p = s.DrawPlayer();
        s.Host.Input.TiltStick(new Vector2(x, y));
        s.Frames(2);
        float expected = StepPixels(s) * share * p.movementMultiplyRelation;
        Assert.Equal(expected, new Vector2(p.ballForceX, p.ballForceY).Length(), 4);
        if (share > 0f) Assert.Equal(Vector2.Normalize(new Vector2(x, y)).X, Vector2.Normalize(new Vector2(p.ballForceX, p.ballForceY)).X, 3);
    }

    [Fact]
    public void TheDPadPushesLikeTheKeysAndTheKeysAndPadTogetherAreHeldToFullDeflection()
    {
        using var s = CharacterTestScene.Create();
        var p = s.DrawPlayer();
        float full = StepPixels(s) * p.movementMultiplyRelation;
        s.Host.Input.HoldPad(PadButton.Left, true);
        s.Frames(2);
        Assert.Equal(-full, p.ballForceX, 4);
        s.Host.Input.HoldKey(Key.Left, true);
        s.Frames(1);
        Assert.Equal(-full, p.ballForceX, 4);
    }

    [Fact]
    public void ASlowerClockStillMovesTheFingerInRealTime()
    {
        using var s = CharacterTestScene.Create();
        var p = s.DrawPlayer();
        float full = StepPixels(s) * p.movementMultiplyRelation;
        s.Engine.Clock.TimeScale = 0.5f;
        s.Engine.Clock.FixedDeltaTime = CharacterTestScene.Step * 0.5f; // as the game's clock easing sets it
        s.Host.Input.HoldKey(Key.Right, true);
        s.Frames(3);
        Assert.Equal(full, p.ballForceX, 4);
    }
}
