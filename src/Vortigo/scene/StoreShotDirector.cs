using System.Numerics;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;

namespace Vortigo.Scene;

/// <summary>
/// Stages a lively moment of real play for a store picture taken on <see cref="captureFrame"/>: a little
/// before it, the enemies nearest the rim are nudged over it (their real knock-off, reward and coins follow)
/// and the player's ball is sent at the nearest enemy left (a real hard hit). Nothing else is faked.
/// </summary>
public sealed class StoreShotDirector : Component
{
    /// <summary>The engine frame the picture is taken on (the window's last).</summary>
    public int captureFrame;
    /// <summary>Seconds before the capture that the knock-offs and the hit start, so their effects are in flight.</summary>
    public const float KnockLead = 0.32f, HitLead = 0.12f;
    public const int KnockOffs = 2;
    public const float HitSpeed = 9f;

    private readonly List<Node> enemies = new();
    private bool knocked, hit;
    private float frameTime = 1f / 60f;

    // Until the hit, the ball is kept near the middle of its stage, where the picture wants it.
    protected override void FixedUpdate()
    {
        if (hit) return;
        var (ball, stage, radius) = Play();
        if (ball == null || stage == null || ball.destroyed) return;
        var c = stage.Position;
        var p = ball.Node.Position;
        var off = new Vector2(p.X - c.X, p.Y - c.Y);
        var body = ball.GetComponent<Rigidbody2D>();
        if (body != null && off.Length() > 0.3f * radius) body.Velocity = -off * 2f;
    }

    protected override void Update()
    {
        // Frames may be slow at store size: lead by time, from the frame time seen lately.
        if (Time.UnscaledDeltaTime > 0f) frameTime += (Time.UnscaledDeltaTime - frameTime) * 0.2f;
        float left = (captureFrame - 1 - Time.FrameCount) * frameTime;
        if (!knocked && left <= KnockLead) { knocked = true; KnockOff(); }
        if (!hit && left <= HitLead) { hit = true; Hit(); }
    }

    private (PlayerController? ball, Node? stage, float radius) Play()
    {
        var ball = Scene.FindWithTag("Player")?.GetComponent<PlayerController>();
        return (ball, ball?.stageObject, ball?.stageRadius ?? 0f);
    }

    private void KnockOff()
    {
        var (ball, stage, radius) = Play();
        if (stage == null) return;
        enemies.Clear();
        Scene.FindAllWithTag("Enemy", enemies);
        var c = stage.Position;
        enemies.RemoveAll(e => e.GetComponent<EnemyController>() is not { flagDestroyed: false });
        enemies.Sort((a, b) => Distance(b, c).CompareTo(Distance(a, c)));
        // Keep one enemy on the stage for the hit, when there is more than one.
        int n = Math.Min(KnockOffs, Math.Max(0, enemies.Count - 1));
        for (int i = 0; i < n; i++)
        {
            var e = enemies[i];
            var d = new Vector2(e.Position.X - c.X, e.Position.Y - c.Y);
            if (d.LengthSquared() < 1e-6f) d = Vector2.UnitX;
            d = Vector2.Normalize(d);
            var p = e.LocalPosition;
            e.LocalPosition = new Vector3(c.X + d.X * (radius + 0.05f), c.Y + d.Y * (radius + 0.05f), p.Z);
            var body = e.GetComponent<Rigidbody2D>();
            if (body != null) body.Velocity = d * 4f;
        }
    }

    private void Hit()
    {
        var (ball, _, _) = Play();
        if (ball == null) return;
        enemies.Clear();
        Scene.FindAllWithTag("Enemy", enemies);
        enemies.RemoveAll(e => e.GetComponent<EnemyController>() is not { flagDestroyed: false });
        if (enemies.Count == 0) return;
        var me = ball.Node.Position;
        enemies.Sort((a, b) => Vector3.DistanceSquared(a.Position, me).CompareTo(Vector3.DistanceSquared(b.Position, me)));
        var to = enemies[0].Position - me;
        var dir = new Vector2(to.X, to.Y);
        if (dir.LengthSquared() < 1e-6f) return;
        var body = ball.GetComponent<Rigidbody2D>();
        if (body != null) body.Velocity = Vector2.Normalize(dir) * HitSpeed;
    }

    private static float Distance(Node n, Vector3 c) => new Vector2(n.Position.X - c.X, n.Position.Y - c.Y).Length();
}
