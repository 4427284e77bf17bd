using System.Numerics;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;

namespace Vortigo.Scene;

/// <summary>
/// Stages a lively moment of real play for a store picture taken on <see cref="captureFrame"/>: a little
/// before it, two enemies are nudged over the near rim, where the picture shows their fall (their real knock-off,
/// reward and coins follow), and the player's ball is sent at the nearest enemy left (a real hard hit). The
/// player wears a skin that suits the theme, has some coins in the counter, and the drag hint is away.
/// </summary>
public sealed class StoreShotDirector : Component
{
    /// <summary>The engine frame the picture is taken on (the window's last).</summary>
    public int captureFrame;
    /// <summary>The ball skin the player wears (none: the default ball).</summary>
    public string? skin;
    public int coins = 3240;
    /// <summary>Seconds before the capture that the knock-offs and the hit start, so their effects are in flight.</summary>
    public const float KnockLead = 0.32f, HitLead = 0.12f;
    public const int KnockOffs = 2;
    public const float HitSpeed = 9f;

    private readonly List<Node> enemies = new();
    private bool knocked, hit;
    private float frameTime = 1f / 60f;
    private Node? dragHint;

    /// <summary>The skin a store picture's player wears in a theme.</summary>
    public static string? SkinFor(string? theme, int stage) => theme switch
    {
        "Candy" => "Bonus/BallWatermelon",
        "Nebula" => "Bonus/BallGalaxy",
        _ when stage % 5 == 0 => "Bonus/BallFire",
        _ => null,
    };

    // Before the game reads its progress: this node is made before the rest of the scene.
    protected override void Awake()
    {
        QvCore.Settings.Save(QvCore.SettingsKeys.SettingsCurrenCoins, coins);
        if (skin != null) QvCore.Settings.Save(QvCore.SettingsKeys.SettingsCurrentSkin, skin);
    }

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
        float d = off.Length(), keep = 0.3f * radius;
        if (body == null || d <= keep) return;
        body.Velocity = -off * 2f;
        // Strong enemies may shove harder than the pull: never past the middle ring.
        if (d > 1.5f * keep)
        {
            var back = off * (1.5f * keep / d);
            ball.Node.LocalPosition = new Vector3(c.X + back.X, c.Y + back.Y, ball.Node.LocalPosition.Z);
        }
    }

    protected override void Update()
    {
        // The hint is for a first touch; a picture of play has none.
        dragHint ??= Scene.Find("CanvasUI/UIPlayScreen/UITutorial/Root");
        if (dragHint is { ActiveSelf: true }) dragHint.SetActive(false);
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
        var (left, right) = NearRim(c, radius);
        for (int i = 0; i < n; i++)
        {
            var e = enemies[i];
            var d = i == 0 ? right : left;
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

    /// <summary>
    /// Two ways off the stage whose fall the picture shows whole: towards the camera's side of the rim, one to the
    /// right and one to the left of the middle, clear of the window's edges.
    /// </summary>
    private (Vector2 left, Vector2 right) NearRim(Vector3 centre, float radius)
    {
        var cam = Camera.MainOf(Engine);
        Vector2 bestLeft = Vector2.Normalize(new Vector2(-0.7f, -1f)), bestRight = Vector2.Normalize(new Vector2(0.7f, -1f));
        if (cam == null) return (bestLeft, bestRight);
        var view = cam.View;
        float leftScore = float.MinValue, rightScore = float.MinValue;
        for (int k = 0; k < 36; k++)
        {
            float a = k * MathF.Tau / 36f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var v = view.WorldToViewportPoint(new Vector3(centre.X + d.X * radius, centre.Y + d.Y * radius, centre.Z));
            if (v.Z <= 0f || v.X < 0.28f || v.X > 0.72f) continue;
            // Low on the picture (the near rim), and well to one side of the middle.
            float score = -v.Y + MathF.Abs(v.X - 0.5f) * 0.8f;
            if (v.X < 0.5f && score > leftScore) { leftScore = score; bestLeft = d; }
            if (v.X > 0.5f && score > rightScore) { rightScore = score; bestRight = d; }
        }
        return (bestLeft, bestRight);
    }
}
