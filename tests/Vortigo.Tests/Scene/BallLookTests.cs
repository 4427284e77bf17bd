/*
 * Plays balls on a test scene and checks what BallLook makes of it: the contact shadow, the turn
 * of the face, the rolling coat and the squash. Tests place bodies or set their velocity, advance
 * frames, then read the look's state. The look is worked out only on drawn frames, so a test that
 * needs it calls DrawEveryFrame first. One test plays the same hit with and without drawing to
 * show that the look does not change the physics.
 */
using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Physics;
using Vortigo.Gameplay;
using Vortigo.Scene;

namespace Vortigo.Tests.Scene;

/// <summary>Balls on the real play scene: their shadow, face and squash follow what play does to them.</summary>
public class BallLookTests
{
    /// <summary>
    /// Angle of a rotation from 0 to 180 degrees, as twice the arc cosine of W. A quaternion and
    /// its negative are the same rotation, hence the absolute value, and the clamp keeps a W
    /// rounded above 1 from giving NaN. A W of 0.866 gives 2 x 30 = 60 degrees.
    /// </summary>
    private static float Degrees(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Normalize(q).W), 0f, 1f)) * 180f / MathF.PI;

    private static Rigidbody2D Body(Vortigo.Engine.Scene.Node n) => n.GetComponent<Rigidbody2D>()!;

    [Fact]
    public void TheContactShadowLiesUnderARestingBallShrinksAndFadesAsItRisesAndLeavesPastTheRim()
    {
        using var s = CharacterTestScene.Create(7, CharacterTestScene.Ball("e"));
        s.DrawEveryFrame();
        var ball = s.DrawPlayer();
        var look = ball.GetComponent<BallLook>()!;
        float restZ = ball.Node.LocalPosition.Z;
        // These start values lie above anything expected, so the first step, with no lift, passes
        // the strictly falling check and sets the real baseline.
        float lastStrength = 2f, lastSize = 99f, lastCore = 2f;
        foreach (float lift in new[] { 0f, 0.25f, 0.6f, 1.2f })
        {
            var p = ball.Node.LocalPosition;
            // Up is toward negative Z here, so the lift is subtracted.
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

        // Over the rim there is nothing to land on.
        CharacterTestScene.Place(ball.Node, s.StageRadius + 0.6f, 0f);
        var q = ball.Node.LocalPosition;
        // The last step left the ball 1.2 up. Back at its resting height, only the place past the
        // rim can explain a strength of zero.
        ball.Node.LocalPosition = new Vector3(q.X, q.Y, restZ);
        s.Frames(1);
        Assert.Equal(0f, look.ShadowStrength);
    }

    [Fact]
    public void AFaceLeansIntoARollButNeverFarAndTurnsBackToTheCameraOnceTheBallStops()
    {
        using var s = CharacterTestScene.Create(7, CharacterTestScene.Ball("e", speed: 0f));
        s.DrawEveryFrame();
        var enemy = s.Enemy("e", -2f, 0f);
        var look = enemy.GetComponent<BallLook>()!;
        var face = look.faceParts[0];
        float most = 0f;
        for (int i = 0; i < 40; i++)
        {
            // Set again before each frame, so the ball keeps rolling at the same speed whatever
            // slows it.
            Body(enemy.Node).Velocity = new Vector2(4f, 0f);
            s.Frames(1);
            // Keeps the largest lean seen, since the limit has to hold throughout the roll and not
            // just at its end.
            most = MathF.Max(most, Degrees(look.FaceTurn));
            // The coat rolls exactly as play turns the ball.
            Assert.True(Degrees(Quaternion.Inverse(look.rolling!.Rotation) * look.rollingParts[0].Rotation) < 0.5f);
        }
        // Without a real roll the lean limit below would prove little. The body must turn well
        // past the angle the face is allowed.
        Assert.True(Degrees(look.rolling!.Rotation) > 60f, "the body has rolled");
        Assert.InRange(most, 10f, BallLook.FaceMaxLean + 0.5f);

        Body(enemy.Node).Velocity = Vector2.Zero;
        // Clearing the velocity alone would not keep an enemy still if its own movement pushed it
        // again.
        enemy.StopMovement();
        s.Host.RunSeconds(1f);
        Assert.True(Degrees(look.FaceTurn) < 2f, $"the face still leans {Degrees(look.FaceTurn):0} degrees");
        // And it looks at the camera: the face's front points at it.
        var cam = s.Scene.Find("MainCamera")!.Position;
        var front = Vector3.Transform(BallFaceArt.Front, face.Rotation);
        var toCam = Vector3.Normalize(cam - enemy.Node.Position);
        // A dot product of 0.99 between unit vectors is an angle of about 8 degrees, so the face's
        // front must point within that of the camera.
        Assert.True(Vector3.Dot(front, toCam) > 0.99f);
    }

    [Theory]
    [InlineData(9f, true)]
    [InlineData(1.5f, false)]
    public void OnlyAHardHitSquashesBothBallsForAMomentAndThumpsOnce(float speed, bool hard)
    {
        using var s = CharacterTestScene.Create(7, CharacterTestScene.Ball("e", speed: 0f));
        s.DrawEveryFrame();
        // Without the sound module there would be no played sounds to count below.
        SoundModule.Build(s.Scene);
        var ball = s.DrawPlayer();
        var enemy = s.Enemy("e", 0.9f, 0f);
        CharacterTestScene.Place(ball.Node, -0.3f, 0f);
        var mine = ball.GetComponent<BallLook>()!;
        var theirs = enemy.GetComponent<BallLook>()!;
        var sounds = PlayFeel.Sounds(s.Scene);
        Body(ball.Node).Velocity = new Vector2(speed, 0f);
        float most = 0f, theirMost = 0f;
        for (int i = 0; i < 20; i++)
        {
            s.Frames(1);
            // The squash is brief, so the peak over the 20 frames is kept. The absolute value
            // counts squeeze and stretch alike.
            most = MathF.Max(most, MathF.Abs(mine.SquashNow));
            theirMost = MathF.Max(theirMost, MathF.Abs(theirs.SquashNow));
        }
        int thumps = sounds.LastPlayed == SoundNames.Hit ? 1 : 0;
        if (hard)
        {
            Assert.True(most > 0.05f && theirMost > 0.05f, $"squash {most:0.00} / {theirMost:0.00}");
            Assert.Equal(1, thumps);
            // LastPlayed holds just the latest name, so this count is what shows that a single
            // thump was played for the two balls.
            Assert.Equal(1, sounds.Played);
            // The squash is look only: the ball's own scale is untouched.
            Assert.Equal(PlayerConstants.PlayerSettingScale, ball.Node.LocalScale.X, 4);
            // Once its length has passed the squash must be exactly zero and its node back at full
            // scale, leaving no small error to build up over many hits.
            s.Host.RunSeconds(BallLook.SquashLength);
            Assert.Equal(0f, mine.SquashNow);
            Assert.Equal(Vector3.One, mine.squash!.LocalScale);
        }
        else
        {
            Assert.Equal(0f, most);
            Assert.Equal(0, sounds.Played);
        }
    }

    /// <summary>A hard hit between the ball and a rolling enemy, drawn or not: where every body is after it.</summary>
    private static (List<Vector4> bodies, BallLook look, CharacterTestScene scene) PlayAHit(bool drawn)
    {
        var s = CharacterTestScene.Create(7, CharacterTestScene.Ball("e", speed: 0f));
        if (drawn) s.DrawEveryFrame();
        var ball = s.DrawPlayer();
        // The enemy stands 0.2 off the ball's path, so the hit is off centre and sends the balls
        // apart at an angle.
        var enemy = s.Enemy("e", 0.9f, 0.2f);
        CharacterTestScene.Place(ball.Node, -0.8f, 0f);
        Body(ball.Node).Velocity = new Vector2(7f, 0f);
        s.Frames(90);
        var bodies = new List<Vector4>();
        foreach (var rb in new[] { Body(ball.Node), Body(enemy.Node) })
            bodies.Add(new Vector4(rb.Position, rb.Rotation, rb.Velocity.Length()));
        return (bodies, enemy.GetComponent<BallLook>()!, s);
    }

    [Fact]
    public void AFrameNobodyDrawsSkipsTheLookAndPlaysExactlyTheSame()
    {
        var (drawnBodies, drawnLook, drawn) = PlayAHit(drawn: true);
        var (headlessBodies, headlessLook, headless) = PlayAHit(drawn: false);
        using (drawn)
        using (headless)
        {
            // Bit for bit: the look never feeds back into play.
            Assert.Equal(drawnBodies, headlessBodies);
            // Confirms that the hit happened. Two runs in which nothing touched would match as
            // well.
            Assert.True(Degrees(drawnLook.rolling!.Rotation) > 20f, "the enemy was hit and rolled");
            Assert.True(drawnLook.ShadowStrength > 0f);
            // Headless, the shadow was never laid and the face never turned.
            Assert.Equal(0f, headlessLook.ShadowStrength);
            Assert.Equal(Quaternion.Identity, headlessLook.faceParts[0].LocalRotation);

            // Drawn again, the look catches up in its first frame, the face starting out toward the camera.
            headless.DrawEveryFrame();
            headless.Frames(1);
            Assert.True(headlessLook.ShadowStrength > 0f);
            Assert.True(Degrees(headlessLook.FaceTurn) < 1f, $"the face leans {Degrees(headlessLook.FaceTurn):0.0} degrees");
            var shadow = headlessLook.shadowSoft!.Node.Position;
            var at = headlessLook.Node.Position;
            // The shadow must be at the ball's present place in that first drawn frame, not where
            // the ball stood before the undrawn ones.
            Assert.True(Vector2.Distance(new Vector2(shadow.X, shadow.Y), new Vector2(at.X, at.Y)) < BallTemplates.BallRadius, "the shadow is under its ball");
        }
    }
}
