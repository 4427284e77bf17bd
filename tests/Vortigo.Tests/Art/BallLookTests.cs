/*
 * Draws a player ball in the test play scene, places it at growing heights and steps one frame
 * each time so its look can update. Each reading of the shadow is compared with the one before, so
 * the test checks the trend and not exact values.
 */
using System.Numerics;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Rendering;
using Vortigo.Gameplay;
using Vortigo.Scene;
using Vortigo.Tests.Gameplay;

namespace Vortigo.Tests.Art;

/// <summary>Balls on the real play scene: their shadow, face and squash follow what play does to them.</summary>
public class BallLookTests
{
    private static (CharacterTestScene s, PlayerController ball, BallLook look) Player()
    {
        var s = CharacterTestScene.Create(7, CharacterTestScene.Ball("e"));
        var ball = s.DrawPlayer();
        var look = ball.GetComponent<BallLook>()!;
        return (s, ball, look);
    }

    [Fact]
    public void The_contact_shadow_lies_under_a_resting_ball_and_shrinks_and_fades_as_it_rises()
    {
        var (s, ball, look) = Player();
        float restZ = ball.Node.LocalPosition.Z;
        // Starting values lie above what the first reading should give, so the resting ball passes
        // the strict comparison.
        float lastStrength = 2f, lastSize = 99f, lastCore = 2f;
        foreach (float lift in new[] { 0f, 0.25f, 0.6f, 1.2f })
        {
            var p = ball.Node.LocalPosition;
            // Up is negative Z, so the lift is subtracted. It is measured from the resting height
            // each time: 0.6 means 0.6 above rest, not above the previous step.
            ball.Node.LocalPosition = new Vector3(p.X, p.Y, restZ - lift);
            s.Frames(1);
            float size = look.shadowSoft!.Size.X, core = look.shadowCore!.Color.A;
            Assert.True(look.ShadowStrength < lastStrength && size < lastSize && core < lastCore,
                $"at a lift of {lift}: strength {look.ShadowStrength:0.00}, size {size:0.00}, core {core:0.00}");
            // It stays on the ground, a hair above the stage surface, whatever the ball's height.
            Assert.InRange(look.shadowSoft.Node.Position.Z, -0.05f, 0f);
            lastStrength = look.ShadowStrength; lastSize = size; lastCore = core;
        }
        Assert.True(lastStrength > 0f && lastStrength < 0.5f, "high up it is faint, not gone");
    }
}
