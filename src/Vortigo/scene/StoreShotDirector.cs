using System.Numerics;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;

namespace Vortigo.Scene;

/// <summary>
/// Stages a lively moment of real play for a store picture taken on <see cref="captureFrame"/>: a little
/// before it, two enemies are nudged over the near rim one after the other, where the picture shows their fall
/// (their real knock-off, reward and coins follow), and the player's ball is driven at the nearest enemy left so
/// that they meet a few frames before the picture (a real hard hit). The player has kept up with the upgrades,
/// wears a skin that suits the theme, has some coins in the counter, and the drag hint is away. On a bonus
/// stage the picture is of one pickup: the other coins are put away and the ball takes the one left just
/// before the picture, so its pop and "+N" are in flight.
/// </summary>
public sealed class StoreShotDirector : Component
{
    /// <summary>The engine frame the picture is taken on (the window's last).</summary>
    public int captureFrame;
    /// <summary>The ball skin the player wears (none: the default ball).</summary>
    public string? skin;
    public int coins = 3240;
    /// <summary>
    /// Seconds before the capture that each knock-off starts: the first one's coins are on their way to the counter
    /// under a readable reward number, the second one's burst is still round its ball.
    /// </summary>
    public static readonly float[] KnockLeads = [0.5f, 0.24f];
    public const float HitSpeed = 9f;
    /// <summary>Seconds before the capture that a bonus stage's coin is taken: its "+N" has risen and still reads.</summary>
    public const float PickupLead = 0.28f;
    /// <summary>Seconds before the capture that the bonus stage is cleared down to its one coin.</summary>
    public const float ThinLead = 1.2f;

    private readonly List<Node> enemies = new();
    private int knocked;
    private bool hit, equipped, struck;
    private Node? target;
    private Vector2 lastDrive;
    private float frameTime = 1f / 60f;
    private Node? dragHint;
    private readonly List<CoinCollitionController> pickups = new();
    private CoinCollitionController? pickup;
    private bool thinned;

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

    /// <summary>
    /// The player of a picture has kept up with the upgrades, as a player that far along has: otherwise the
    /// stage's enemies throw the ball off at the hit.
    /// </summary>
    private void Equip()
    {
        var game = Scene.FindComponent<Game.GameController>();
        var uc = game?.updatesController;
        if (uc == null || game!.stageController == null) return;
        int stage = game.stageController.currentStage + 1;
        uc.CalculateUpdates(stage);
        var u = uc.playerUpdates;
        for (int i = 0; i < 200 && u.playerForce < 1.2f * u.enemyForce; i++) { uc.BuyForceUpdate(); uc.CalculateUpdates(stage); }
        for (int i = 0; i < 200 && u.playerResistance < 1.2f * u.enemyResistance; i++) { uc.BuyResistanceUpdate(); uc.CalculateUpdates(stage); }
    }

    protected override void Update()
    {
        if (!equipped) { equipped = true; Equip(); }
        // The hint is for a first touch; a picture of play has none.
        dragHint ??= Scene.Find("CanvasUI/UIPlayScreen/UITutorial/Root");
        if (dragHint is { ActiveSelf: true }) dragHint.SetActive(false);
        // Frames may be slow at store size: lead by time, from the frame time seen lately.
        if (Time.UnscaledDeltaTime > 0f) frameTime += (Time.UnscaledDeltaTime - frameTime) * 0.2f;
        float left = (captureFrame - 1 - Time.FrameCount) * frameTime;
        if (!thinned && left <= ThinLead) { thinned = true; Thin(); }
        if (pickup != null) { TakePickup(left); return; }
        if (knocked < KnockLeads.Length && left <= KnockLeads[knocked]) { KnockOff(knocked); knocked++; }
        // The ball sets off so that it meets its enemy a few frames before the picture: the sparks are out.
        if (!hit && knocked > 0 && Target() is (_, float gap) && left <= gap / HitSpeed) { hit = true; Hit(); }
        else if (hit && !struck) Hit();
    }

    /// <summary>On a stage of coins and no enemies, every coin but one is put away: the one nearest the ball a little way off.</summary>
    private void Thin()
    {
        Live();
        var (ball, _, _) = Play();
        if (enemies.Count > 0 || ball == null) return;
        pickups.Clear();
        Scene.FindComponents(pickups);
        var me = ball.Node.Position;
        float best = float.MaxValue;
        foreach (var c in pickups)
        {
            if (c.destroying || !c.Node.Showing) continue;
            float d = Distance(c.Coin, me);
            // Far enough that the ball is seen on its way; near enough to be there in time.
            if (d > 1.6f && d < best) { best = d; pickup = c; }
        }
        if (pickup == null) return;
        foreach (var c in pickups)
            if (c != pickup) c.Coin.SetActive(false);
    }

    /// <summary>Drives the ball at the coin left so it arrives <see cref="PickupLead"/> before the picture.</summary>
    private void TakePickup(float left)
    {
        var (ball, _, _) = Play();
        var body = ball?.GetComponent<Rigidbody2D>();
        if (ball == null || body == null || pickup == null) return;
        if (pickup.destroying)
        {
            // Taken: the ball eases off, as a player's would, and stays by its "+N" instead of running for the rim.
            if (!struck)
            {
                struck = true;
                body.Velocity *= 0.45f;
                // Its spin brought round so the picture catches the coin's face, not its edge.
                float steps = PickupLead * 60f;
                pickup.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -steps * CoinCollitionController.SpinDegreesPerStep * MathF.PI / 180f);
            }
            return;
        }
        var to = pickup.Coin.Position - ball.Node.Position;
        var dir = new Vector2(to.X, to.Y);
        float d = dir.Length();
        if (!hit && left > PickupLead + d / HitSpeed) return;
        hit = true;
        if (d > 1e-3f) body.Velocity = dir / d * HitSpeed;
    }

    private (PlayerController? ball, Node? stage, float radius) Play()
    {
        var ball = Scene.FindWithTag("Player")?.GetComponent<PlayerController>();
        return (ball, ball?.stageObject, ball?.stageRadius ?? 0f);
    }

    /// <summary>The farthest enemy from the middle goes over the near rim, the first to the right, the next to the left.</summary>
    private void KnockOff(int which)
    {
        var (_, stage, radius) = Play();
        if (stage == null) return;
        var c = stage.Position;
        Live();
        // Keep one enemy on the stage for the hit.
        if (enemies.Count < 2) return;
        enemies.Sort((a, b) => Distance(b, c).CompareTo(Distance(a, c)));
        var (leftWay, rightWay) = NearRim(c, radius);
        var d = which % 2 == 0 ? rightWay : leftWay;
        var e = enemies[0];
        var p = e.LocalPosition;
        e.LocalPosition = new Vector3(c.X + d.X * (radius + 0.05f), c.Y + d.Y * (radius + 0.05f), p.Z);
        var body = e.GetComponent<Rigidbody2D>();
        if (body != null) body.Velocity = d * 4f;
    }

    /// <summary>The enemies still in play, into <see cref="enemies"/>.</summary>
    private void Live()
    {
        enemies.Clear();
        Scene.FindAllWithTag("Enemy", enemies);
        enemies.RemoveAll(e => e.GetComponent<EnemyController>() is not { flagDestroyed: false });
    }

    /// <summary>The enemy nearest the player's ball and how far its centre is.</summary>
    private (Node enemy, float distance)? Target()
    {
        var (ball, _, _) = Play();
        if (ball == null) return null;
        Live();
        if (enemies.Count == 0) return null;
        var me = ball.Node.Position;
        Node? best = null;
        float bestD = float.MaxValue;
        foreach (var e in enemies)
        {
            float dd = new Vector2(e.Position.X - me.X, e.Position.Y - me.Y).Length();
            if (dd < bestD) { bestD = dd; best = e; }
        }
        return (best!, bestD);
    }

    /// <summary>
    /// Drives the ball at its enemy at full speed, as a held drag would, until the contact turns it: the stage's
    /// drag would otherwise slow it before it gets there.
    /// </summary>
    private void Hit()
    {
        var (ball, _, _) = Play();
        var body = ball?.GetComponent<Rigidbody2D>();
        if (ball == null || body == null) { struck = true; return; }
        if (target == null)
        {
            if (Target() is not (Node enemy, _)) { struck = true; return; }
            target = enemy;
            // It comes to meet the ball, as a charging enemy does: one fleeing at full speed would never be caught.
            var back = ball.Node.Position - enemy.Position;
            var eb = enemy.GetComponent<Rigidbody2D>();
            if (eb != null && back.LengthSquared() > 1e-6f) eb.Velocity = Vector2.Normalize(new Vector2(back.X, back.Y)) * 2f;
        }
        else if (Vector2.Dot(body.Velocity, lastDrive) < 0.8f * HitSpeed * HitSpeed || target.GetComponent<EnemyController>() is not { flagDestroyed: false })
        {
            struck = true;
            return;
        }
        var to = target.Position - ball.Node.Position;
        var dir = new Vector2(to.X, to.Y);
        if (dir.LengthSquared() < 1e-6f) { struck = true; return; }
        lastDrive = Vector2.Normalize(dir);
        body.Velocity = lastDrive * HitSpeed;
        lastDrive *= HitSpeed;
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
