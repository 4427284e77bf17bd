using System.Numerics;
using Vortigo.Engine.Input;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;

namespace Vortigo.Game;

/// <summary>
/// A pair of hands made of code for the ball: each frame it picks the enemy (or coin) nearest the ball, gets
/// to its inner side and rams it toward the rim, keeps off the rim itself, and turns the wanted change of
/// velocity into a drag of the scripted pointer, as a finger would.
/// </summary>
public sealed class BallDriver
{
    public const float MaxPixelsPerFrame = 70f;
    /// <summary>Speed of a ram, and of the approach to the inner side of the target.</summary>
    public float RamSpeed = 12f;
    public float ApproachSpeed = 9f;

    private readonly ScriptedInput input;
    private readonly List<EnemyController> enemies = new();
    private readonly List<CoinCollitionController> coins = new();
    private Vector2 pointer;
    private bool pressed;

    public BallDriver(ScriptedInput input) => this.input = input;

    /// <summary>Drive the ball over the rim instead (a deliberate loss).</summary>
    public bool LeaveStage { get; set; }

    public bool Pressed => pressed;

    /// <summary>One frame of play: moves the pointer for the ball on <paramref name="stage"/>.</summary>
    public void Step(GameScene scene, PlayerController? ball, Node? stage, float radius)
    {
        if (ball == null || stage == null || ball.IsDestroyed || ball.IsOut()) { Release(); return; }
        var body = ball.GetComponent<Rigidbody2D>();
        if (body == null) { Release(); return; }
        var centre = new Vector2(stage.Position.X, stage.Position.Y);
        var p = new Vector2(ball.Node.Position.X, ball.Node.Position.Y);

        Vector2 want;
        if (LeaveStage)
        {
            var outward = p - centre;
            want = (outward.LengthSquared() < 1e-4f ? Vector2.UnitX : Vector2.Normalize(outward)) * RamSpeed;
        }
        else want = Aim(scene, p, centre, radius);

        var v = body.Velocity;
        var dv = want - v;
        float k = PlayerController.CanvasScale(ball);
        float perPixel = 0.01f / k / Math.Max(0.05f, body.Mass);
        var px = dv / perPixel;
        if (px.Length() > MaxPixelsPerFrame) px = Vector2.Normalize(px) * MaxPixelsPerFrame;

        if (!pressed)
        {
            pointer = new Vector2(input.ScreenWidth / 2f, input.ScreenHeight / 2f);
            input.PointerDown(pointer);
            pressed = true;
            return;
        }
        var next = pointer + px;
        // Lift the finger before it leaves the screen; the next frame starts a new drag in the middle.
        if (next.X < 5 || next.Y < 5 || next.X > input.ScreenWidth - 5 || next.Y > input.ScreenHeight - 5) { Release(); return; }
        pointer = next;
        input.PointerMove(pointer);
    }

    private Vector2 Aim(GameScene scene, Vector2 p, Vector2 centre, float radius)
    {
        EnemyController? target = null;
        float best = float.MaxValue;
        enemies.Clear();
        scene.FindComponents(enemies);
        foreach (var e in enemies)
        {
            if (e.flagDestroyed || e.Node.IsDestroyed) continue;
            var ep = new Vector2(e.Node.Position.X, e.Node.Position.Y);
            if (Vector2.Distance(ep, centre) > radius) continue;
            float d = Vector2.Distance(ep, p);
            if (d < best) { best = d; target = e; }
        }

        Vector2 want;
        if (target == null)
        {
            var coin = NearestCoin(scene, p);
            want = coin is Vector2 cp ? SafeNormalize(cp - p) * 5f : (centre - p) * 2f;
        }
        else
        {
            var ep = new Vector2(target.Node.Position.X, target.Node.Position.Y);
            var outDir = ep - centre;
            outDir = outDir.LengthSquared() < 1e-4f ? Vector2.UnitY : Vector2.Normalize(outDir);
            var toEnemy = ep - p;
            var dir = toEnemy.LengthSquared() < 1e-6f ? outDir : Vector2.Normalize(toEnemy);
            if (Vector2.Dot(dir, outDir) > 0.75f) want = dir * RamSpeed;
            else
            {
                // Circle round to the inner side of the enemy first.
                var behind = ep - outDir * (0.9f + 0.75f * target.Node.LocalScale.X);
                want = behind - p;
                if (want.Length() > 1e-3f) want = Vector2.Normalize(want) * MathF.Min(ApproachSpeed, want.Length() * 4f);
            }
        }
        // Never run over the rim.
        float fromCentre = Vector2.Distance(p, centre);
        if (fromCentre > radius - 0.9f)
        {
            var inward = SafeNormalize(centre - p);
            if (Vector2.Dot(want, -inward) > 0f) want = inward * 6f;
        }
        return want;
    }

    private Vector2? NearestCoin(GameScene scene, Vector2 p)
    {
        Vector2? best = null;
        float bd = float.MaxValue;
        coins.Clear();
        scene.FindComponents(coins);
        foreach (var c in coins)
        {
            if (c.destroying || c.Node.IsDestroyed) continue;
            var q = new Vector2(c.Node.Position.X, c.Node.Position.Y);
            float d = Vector2.Distance(q, p);
            if (d < bd) { bd = d; best = q; }
        }
        return best;
    }

    private static Vector2 SafeNormalize(Vector2 v) => v.LengthSquared() < 1e-8f ? Vector2.UnitX : Vector2.Normalize(v);

    public void Release()
    {
        if (pressed) input.PointerUp();
        pressed = false;
    }
}
