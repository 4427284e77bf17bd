using System.Numerics;
using System.Reflection;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Game;
using Vortigo.Gameplay;
using Vortigo.Scene;

namespace Vortigo.Tests.Gameplay;

public sealed class BallPoolTests
{
    private static readonly StageEnemyModel Model = new() { speed = 1f };

    private static EnemyController Spawn(PlayBot bot, string id)
    {
        var spawner = bot.Scene.FindComponent<CharacterController>()!;
        return spawner.CreateBall(Model, new WavesEnemiesModel { id = id }, true, bot.Stages.currentStagePlatform!, bot.Stages.currentStageRadius, 0f)!;
    }

    /// <summary>Pushes a ball over the rim and plays until it has sunk away and been handed back.</summary>
    private static void KnockOff(PlayBot bot, EnemyController e)
    {
        var stage = bot.Stages.currentStagePlatform!.Position;
        float r = bot.Stages.currentStageRadius + 0.4f;
        var p = e.Node.LocalPosition;
        e.Node.LocalPosition = new Vector3(stage.X + r, stage.Y, p.Z);
        e.StopMovement();
        Assert.True(bot.Host.RunUntil(() => !e.Node.Showing, 600), "the fallen ball was never handed back");
    }

    [Fact]
    public void AFallenEnemyComesBackForTheNextOneAsANewBall()
    {
        using var bot = PlayBot.Start(1);
        bot.Scene.Find("GameController")!.SetActive(false); // no waves, clears or losses of its own
        var spawner = bot.Scene.FindComponent<CharacterController>()!;
        spawner.StopAllEnemyCreation();
        spawner.DeleteAllEnemies();
        var first = Spawn(bot, "jumper_m");
        var node = first.Node;
        var built = node.Children[0].LocalRotation;
        // Play long enough to jump: kinematic, scaled, its collider swapped, its rolling child turned.
        Assert.True(bot.Host.RunUntil(() => first.ai7FlagJumping || first.ai7FlagSecondJump, 900), "the jumper never jumped");
        KnockOff(bot, first);
        Assert.False(node.IsDestroyed);
        var pool = bot.Scene.Feature<BallPool>();
        var template = node.GetComponent<PooledBall>()!;
        Assert.True(template.IsParked);

        var again = Spawn(bot, "jumper_m");
        Assert.Same(node, again.Node);
        Assert.Same(first, again);
        Assert.True(node.Showing);
        Assert.Equal("Enemy", node.Tag);
        Assert.Same(bot.Scene.Find("Enemies"), node.Parent);
        Assert.False(again.flagDestroyed);
        Assert.False(again.ai7FlagJumping || again.ai7FlagSecondJump || again.ai7FlagCharging || again.ai7FlagPlayerLocked);
        var body = node.GetComponent<Rigidbody2D>()!;
        Assert.False(body.IsKinematic);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.True(node.GetComponent<CircleCollider2D>()!.Enabled);
        Assert.Equal(built, node.Children[0].LocalRotation);
        Assert.Equal(1, bot.Scene.FindComponentsList<EnemyController>().Count(e => e.Node.Showing));
        // And it plays on: it stays on the stage and moves.
        bot.Host.Frames(120);
        Assert.False(again.flagDestroyed);
        Assert.NotNull(pool);
    }

    /// <summary>Fields a recycled component keeps: its own node's parts and what its start step found once.</summary>
    private static readonly HashSet<string> Kept =
    [
        "body", "circleCollider", "childTransform", "allChildTransforms", "sfxJumpArrive", "sfxCharge", "sfxChargeLaunch",
        "destroyAudioL", "destroyAudioM", "destroyAudioS", "screenWidth", "screenScale",
        "rollingChild", "movementMultiplyRelation", "movementMultiplyRelationForBonus", "playerUpdates",
        // The behaviour effects go back to the effect pool; a new ball's are none as well.
        "chargeEffect", "aiChargeEffect", "jumpEffect", "aiJumpEffect", "jumpLandingEffect", "aiJumpLandingEffect",
    ];

    /// <summary>Every field a game component declares, with its value, except those it keeps.</summary>
    private static IEnumerable<(string name, object? value)> State(Component c)
    {
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!Kept.Contains(f.Name) && !f.Name.Contains("k__BackingField", StringComparison.Ordinal))
                    yield return (t.Name + "." + f.Name, f.GetValue(c));
    }

    [Fact]
    public void RecycledBallsForgetEverythingOfTheirLastPlay()
    {
        using var bot = PlayBot.Start(1);
        bot.Scene.Find("GameController")!.SetActive(false);
        bot.Scene.Find("GameController")!.SetActive(false); // no waves, clears or losses of its own
        var spawner = bot.Scene.FindComponent<CharacterController>()!;
        spawner.StopAllEnemyCreation();
        spawner.DeleteAllEnemies();
        var charger = Spawn(bot, "charger_m");
        var jumper = Spawn(bot, "jumper_m");
        bot.Host.RunUntil(() => charger.ai6FlagCharging && (jumper.ai7FlagJumping || jumper.ai7FlagCharging), 1200);
        var player = spawner.PlayerController!;
        bot.Host.Input.PointerDown(new Vector2(200, 300));
        for (int i = 0; i < 20; i++) { bot.Host.Input.PointerMove(new Vector2(200 + i * 9, 300 + i * 5)); bot.Host.Frame(); }

        foreach (var (played, fresh) in new (Component, Component)[] { (charger, new EnemyController()), (jumper, new EnemyController()), (player, new PlayerController()) })
        {
            if (played is EnemyController e) e.Recycle(); else ((PlayerController)played).Recycle();
            var want = State(fresh).ToDictionary(x => x.name, x => x.value);
            foreach (var (name, value) in State(played))
                Assert.True(Equals(want[name], value), $"{name} is {value ?? "null"} after recycling, a new one has {want[name] ?? "null"}");
        }
    }

    [Fact]
    public void ARedrawnBallIsTheSameBallWithAnEmptyTrail()
    {
        using var bot = PlayBot.Start(1);
        bot.Scene.Find("GameController")!.SetActive(false);
        var spawner = bot.Scene.FindComponent<CharacterController>()!;
        var first = spawner.PlayerController!;
        bot.Host.Input.PointerDown(new Vector2(270, 400));
        for (int i = 0; i < 30; i++) { bot.Host.Input.PointerMove(new Vector2(270 + i * 6, 400)); bot.Host.Frame(); }
        var trail = first.Node.GetComponentInChildren<TrailRenderer>()!;
        Assert.True(trail.PointCount > 0);
        bot.Host.Input.PointerUp();

        spawner.DrawCharacter(bot.Stages.currentStagePlatform!, bot.Stages.currentStageRadius);
        var again = spawner.PlayerController!;
        Assert.Same(first, again);
        Assert.Same(trail, again.Node.GetComponentInChildren<TrailRenderer>());
        Assert.Equal(0, trail.PointCount);
        Assert.Single(again.Node.Children, c => c.Name == "EffectTrail");
        Assert.Equal("Player", again.Node.Tag);
        Assert.False(again.destroyed);
        Assert.Single(bot.Scene.Find("Character")!.Children);
    }

    [Fact]
    public void ABusyStageKnocksOffAndRespawnsWithoutGarbageOnceItsPoolsAreFull()
    {
        var options = new LaunchOptions { Playground = 3, Crowd = 24, Seed = 5 };
        using var game = TestEngines.CreateGame(options);
        GameApp.Boot(game.Engine, options);
        var host = game.Host;
        Assert.True(host.RunUntil(() => host.Engine.ActiveScene?.FindComponent<CharacterController>()?.PlayerController != null, 600));
        var scene = host.Engine.ActiveScene!;
        var playground = scene.FindComponent<PlaygroundCrowd>()!;
        var copies = new List<Component>();
        int Copies()
        {
            copies.Clear();
            scene.FindComponents(copies, includeHidden: true);
            // A copy counts once it has been in play: its first time builds its body and wakes its parts.
            return copies.Count(c => c is PooledBall { HandedOut: > 0 } or PooledEffect { HandedOut: > 0 });
        }
        // A finger drawing loops: the ball rams the crowd, knocks enemies off and falls off itself now and then.
        float angle = 0f;
        void Finger()
        {
            angle += 1.9f / 60f;
            var p = new Vector2(270f + 86f * MathF.Cos(angle), 336f + 96f * MathF.Sin(angle * 1.7f));
            if (!host.Input.MouseLeft) host.Input.PointerDown(p); else host.Input.PointerMove(p);
        }
        // Warm: every list the crowd's effects and numbers go through has grown to the crowd.
        for (int i = 0; i < 7200; i++) { Finger(); host.Frame(); }

        int steady = 0, topUps0 = playground.CrowdTopUps, falls0 = playground.Falls, framesWithGarbage = 0, frame = 0;
        long garbage = 0;
        // What the measured frames log and which of them allocate, for the message when they do.
        // The listener keeps references in room made beforehand, so listening allocates nothing itself.
        var lines = new (int frame, LogLevel level, string text)[64];
        int lineCount = 0;
        var seen = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        Action<LogLevel, string> listen = (level, text) =>
        {
            if (Environment.CurrentManagedThreadId == thread && lineCount < lines.Length) lines[lineCount++] = (frame, level, text);
        };
        Log.AddListener(listen);
        try
        {
            for (frame = 0; frame < 3600; frame++)
            {
                Finger();
                int made = Copies();
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // A frame that builds a copy or puts one in play for the first time may allocate; no other may.
                if (Copies() != made) continue;
                steady++;
                garbage += bytes;
                if (bytes > 0) { framesWithGarbage++; seen.Add($"frame {frame}: {bytes} B"); }
            }
        }
        finally { Log.RemoveListener(listen); }
        seen.AddRange(lines.Take(lineCount).Select(l => $"frame {l.frame}: {l.level} {l.text}"));
        Assert.True(playground.CrowdTopUps - topUps0 >= 3, $"only {playground.CrowdTopUps - topUps0} enemies knocked off: not a busy stage");
        Assert.True(playground.Falls - falls0 >= 1, "the ball never fell: respawns were not tried");
        Assert.True(steady > 3400, $"only {steady} of 3600 frames without a new copy in play");
        // Once in a while something is made for the first time only: the physics library grows its contact buffers
        // when a crowd touches more than it ever did, the runtime sets up a path the first time it runs. Anything
        // made every knock-off, fall or contact would show in dozens of these frames.
        Assert.True(framesWithGarbage <= 2 && garbage <= 2048, $"{framesWithGarbage} steady frames allocated, {garbage} bytes in all\n" + string.Join("\n", seen));
    }
}
