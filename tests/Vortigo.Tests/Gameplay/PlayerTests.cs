/*
 * Covers how the ball answers to fingers, the rim and enemy contact, on a small scene from
 * CharacterTestScene. Tests draw the player, set input or place bodies, run whole frames and then
 * read the rigid body's velocity or the controller's flags. Input needs one frame to record a
 * touch before a later move can push, so drag tests always press, step, move and step again. Bump
 * is the shared collision setup for the enemy and wall tests.
 */
using System.Numerics;
using Vortigo.Engine.Physics;
using Vortigo.Gameplay;

namespace Vortigo.Tests.Gameplay;

public class PlayerTests
{
    private static Vector2 Velocity(PlayerController p) => p.Node.GetComponent<Rigidbody2D>()!.Velocity;

    [Theory]
    [InlineData(false, 0.01f / 0.5f)]  // normal ball: 0.01 per pixel on mass 0.5
    [InlineData(true, 0.025f / 1.5f)]  // double size: 0.025 per pixel on mass 1.5
    public void ADragPushesTheBallByTheFingersMovement(bool doubleSize, float speedPerPixel)
    {
        using var s = CharacterTestScene.Create();
        // The size is chosen before DrawPlayer, so the ball is created with it.
        s.Spawner.SetDoubleCharacterSize(doubleSize);
        var p = s.DrawPlayer();
        s.Host.Input.PointerDown(new Vector2(200, 400));
        s.Frames(1);
        Assert.Equal(Vector2.Zero, Velocity(p)); // the first step of a touch only records
        Assert.Equal(200f, p.mouseXPrev);

        s.Host.Input.PointerMove(new Vector2(220, 400));
        s.Frames(1);
        var v = Velocity(p);
        // Twenty pixels give 20 × 0.02 = 0.4 for the normal ball and about 0.333 for the double
        // one. The upper bound leaves room only for rounding.
        float expected = 20f * speedPerPixel;
        Assert.InRange(v.X, expected * 0.9f, expected * 1.0001f); // less only by one step of drag
        Assert.Equal(0f, v.Y, 4);
    }

    [Fact]
    public void TheFireBallLookFollowsTheBallAndLeavesItsTurnAlone()
    {
        var s = CharacterTestScene.Create(3);
        var p = s.DrawPlayer();
        var ball = p.Node;
        var effect = s.Scene.Instantiate("Prefabs/Effect/EffectCharge", s.Scene.Find(Vortigo.Scene.PlayModule.PlayerEffectLayerName))!;
        var look = ball.GetComponentInChildren<PlayerBallEffect>(true)!;
        // Links the look to the ball and the effect, after which the effect must follow the ball's
        // place without the ball losing its own rotation.
        look.Initialize(ball, effect, 1);
        CharacterTestScene.Place(ball, 1.5f, -1f);
        var twist = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        ball.Rotation = twist;
        p.StopMovement();
        s.Frames(5);
        var at = ball.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(effect.Position.X, effect.Position.Y)) < 1e-3f,
                    $"the effect is at {effect.Position}, the ball at {at}");
        // The absolute value is taken because a quaternion and its negative are the same rotation.
        // Had the turn of 0.5 radians been cleared, the dot product would be cos 0.25, about
        // 0.969, and fail.
        Assert.True(MathF.Abs(Quaternion.Dot(twist, ball.Rotation)) > 0.999f, "the ball's own turn was cleared");
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, look.Node.Rotation)) > 0.9999f, "the look's node keeps no turn");
    }

    [Fact]
    public void AHeldFingerAndTwoFingersGiveNoImpulse()
    {
        using var s = CharacterTestScene.Create();
        var p = s.DrawPlayer();
        s.Host.Input.PointerDown(new Vector2(200, 400));
        // The finger does not move, so even twenty frames of contact must add no velocity.
        s.Frames(20);
        Assert.Equal(Vector2.Zero, Velocity(p));

        s.Host.Input.PointerUp();
        s.Host.Input.SetTouch(0, new Vector2(100, 100));
        s.Host.Input.SetTouch(1, new Vector2(300, 300));
        s.Frames(1);
        // One of two fingers moves 80 pixels, which would push the ball if it were a single touch.
        s.Host.Input.SetTouch(0, new Vector2(180, 100));
        s.Frames(3);
        Assert.Equal(Vector2.Zero, Velocity(p));
        // With two fingers down the previous position is reset to -1, so no old position is left
        // to measure a jump from.
        Assert.Equal(-1f, p.mouseXPrev);

        // Back to one finger: its first step records only.
        s.Host.Input.ReleaseTouch(1);
        // The first frame records 180 and the second measures no movement, so the ball stays at
        // rest.
        s.Frames(2);
        Assert.Equal(Vector2.Zero, Velocity(p));
        Assert.Equal(180f, p.mouseXPrev);
    }

    [Fact]
    public void AHugeJumpOfTheFingerGivesAtMostSpeedTen()
    {
        using var s = CharacterTestScene.Create();
        var p = s.DrawPlayer();
        s.Host.Input.PointerDown(new Vector2(0, 400));
        s.Frames(1);
        // At 0.02 speed per pixel, 5000 pixels would give a speed of 100, so only the clamp can
        // bring it down to the limit.
        s.Host.Input.PointerMove(new Vector2(5000, 400));
        p.Node.GetComponent<Rigidbody2D>()!.LinearDrag = 0f; // read the clamp itself, not the drag after it
        s.Frames(1);
        Assert.Equal(PlayerConstants.PlayerMaxVelocity, Velocity(p).Length(), 3);
    }

    [Theory]
    [InlineData(4f, 0f, false)]      // exactly on the rim: still in
    [InlineData(0f, -4f, false)]
    [InlineData(4.01f, 0f, true)]
    [InlineData(2.9f, 2.9f, true)]   // 4.1 from the centre
    public void OnlyTheCentreBeyondTheRimIsOut(float x, float y, bool outside)
    {
        using var s = CharacterTestScene.Create();
        var p = s.DrawPlayer();
        CharacterTestScene.Place(p.Node, x, y);
        // Both are asked right after the ball is placed, with no frame between, so the answer must
        // come from the current position.
        Assert.Equal(outside, p.IsOut());
        Assert.Equal(outside, s.Spawner.IsCharacterOut());
    }

    [Fact]
    public void AFallenBallSinksWithEaseInForTwoSecondsThenIsParked()
    {
        using var s = CharacterTestScene.Create();
        var p = s.DrawPlayer();
        // Half a unit past the rim at 4, so the fall starts once frames run.
        CharacterTestScene.Place(p.Node, 4.5f, 0f);
        float z0 = p.Node.LocalPosition.Z;
        // Sixty frames are half of the two-second fall.
        s.Frames(60);
        Assert.True(p.destroyed);
        // Sine ease-in at half time covers 1 - cos 45°, about 0.293 of the way. From a start at 0
        // that is a depth of about 5.86 out of 20.
        float expectedHalf = z0 + (20f - z0) * (1f - MathF.Cos(MathF.PI / 4f));
        Assert.Equal(expectedHalf, p.Node.LocalPosition.Z, 1);
        Assert.False(p.IsDestroyedInGround());

        s.Frames(60);
        Assert.Equal(20f, p.Node.LocalPosition.Z, 2);
        Assert.True(p.IsDestroyedInGround());
        // The depth of 20 is still seen on the last frame of the fall; the jump to 100 comes one
        // frame later.
        s.Frames(1);
        Assert.Equal(100f, p.Node.LocalPosition.Z);
        Assert.True(s.Spawner.IsCharacterDestoyedInGround());
    }

    /// <summary>The ball rolls into a resting enemy; returns the ball's velocity just after the contact.</summary>
    private static (Vector2 velocity, CharacterTestScene scene) Bump(float enemyForce, string? tag = null)
    {
        // The caller takes over the returned scene and must dispose it. The enemy has speed 0, so
        // the ball alone brings about the contact.
        var s = CharacterTestScene.Create(7, CharacterTestScene.Ball("still", speed: 0f));
        var p = s.DrawPlayer();
        p.playerUpdates.enemyForce = enemyForce;
        // Without resistance the result depends on enemyForce alone, which makes runs with
        // different forces comparable.
        p.playerUpdates.playerResistance = 0f;
        var e = s.Enemy("still", 0.5f, 0f);
        if (tag != null) e.Node.Tag = tag;
        CharacterTestScene.Place(p.Node, -1f, 0f);
        p.StopMovement();
        p.Node.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(6f, 0f);
        // Rolls until the centres are 0.7 apart, that is to X = -0.2, or for at most 60 frames so
        // a ball that never arrives cannot hang the test. The two frames after it let the contact
        // take effect.
        for (int i = 0; i < 60 && p.Node.Position.X < 0.5f - 0.7f; i++) s.Frames(1);
        s.Frames(2);
        return (p.Node.GetComponent<Rigidbody2D>()!.Velocity, s);
    }

    [Fact]
    public void AStrongEnemyPushesTheBallBackOnlyAboveStrengthOne()
    {
        var (none, first) = Bump(0f);
        using var firstScene = first;
        var (same, third) = Bump(1f);
        using var thirdScene = third;
        // Exact equality works because both runs use the same setup and differ only in the force.
        Assert.Equal(none, same);                       // strength 1 adds nothing
        var (pushed, second) = Bump(4f);
        using var secondScene = second;
        Assert.True(pushed.X < none.X - 0.5f, $"pushed {pushed} vs {none}");
    }

    [Fact]
    public void ABonusWallNeverSparksOrSounds()
    {
        // A strong force is used here, so the silence must come from the tag. The untagged run
        // below has force 0 and still sparks, which shows that neither effect needs a push.
        var (_, wall) = Bump(4f, "BonusWall");
        using var wallScene = wall;
        Assert.Equal(0, wall.CountNamed("EffectContactExplode"));
        Assert.False(wall.CollisionSound.IsPlaying);

        var (_, enemy) = Bump(0f);
        using var enemyScene = enemy;
        Assert.True(enemy.CountNamed("EffectContactExplode") > 0);
        Assert.True(enemy.CollisionSound.IsPlaying);
    }
}
