using System.Numerics;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using Vortigo.Scene;

namespace Vortigo.Tests.Gameplay;

public sealed class EffectPoolTests
{
    private const string Spark = "Prefabs/Effect/EffectContactExplode";

    [Fact]
    public void AFinishedCopyComesBackAsAFreshOneUnderTheNewParent()
    {
        using var bot = PlayBot.Start(1);
        var scene = bot.Scene;
        var pool = scene.Feature<EffectPool>();
        int ready = pool.ParkedCount(Spark); // filled while the scene loaded
        Assert.True(ready >= CharacterController.PrewarmedSparks);
        var first = pool.Take(Spark, null)!;
        var built = (first.LocalPosition, first.LocalRotation, first.LocalScale);
        first.AddComponent<EffectDestroyController>();
        var ps = first.GetComponent<ParticleSystem>()!;
        first.Position = new Vector3(2f, -1f, -0.6f);
        first.LocalScale = new Vector3(3f);
        ps.Play();
        bot.Host.Frames(2);
        Assert.True(ps.ParticleCount > 0);

        bot.Host.RunSeconds(1f); // the burst dies out and the copy removes itself
        Assert.False(first.IsDestroyed);
        Assert.False(first.ActiveSelf);
        Assert.Equal(ready, pool.ParkedCount(Spark));

        var layer = scene.Find("EffectLayer")!;
        var again = pool.Take(Spark, layer)!;
        Assert.Same(first, again);
        Assert.Equal(ready - 1, pool.ParkedCount(Spark));
        Assert.True(again.Showing);
        Assert.Same(layer, again.Parent);
        Assert.Equal(built, (again.LocalPosition, again.LocalRotation, again.LocalScale));
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(again.GetComponent<EffectDestroyController>()!.destroyed);
        ps.Play();
        bot.Host.Frame();
        Assert.True(ps.ParticleCount > 0, "the copy plays again");
        bot.Host.RunSeconds(1f);
        Assert.Equal(ready, pool.ParkedCount(Spark)); // and removes itself again

        // A parked copy that went with its parent is not handed out; a new one is built.
        layer.DestroyImmediate();
        var fresh = pool.Take(Spark, null)!;
        Assert.NotSame(first, fresh);
        Assert.True(first.IsDestroyed);
        Assert.True(fresh.Showing);

        // What the pool did not make is destroyed as before.
        var other = scene.CreateNode("NotPooled");
        EffectPool.Release(other);
        bot.Host.Frame();
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void AReusedGoldBurstShowsTheNewRewardWhereTheNewEnemyFell()
    {
        using var bot = PlayBot.Start(3);
        Assert.True(bot.Host.RunUntil(() => bot.Scene.FindComponent<EnemyController>() != null, 600));
        bot.Host.Frames(2);
        var stage = bot.Stages.currentStagePlatform!.LocalPosition;
        float r = bot.Stages.currentStageRadius + 0.3f;
        var layer = bot.Scene.Find("EffectLayer")!;

        // The first falls off the left edge: its number is pushed right of the screen's edge and left-aligned.
        Node KnockOff(Vector3 offset)
        {
            var all = new List<EnemyController>();
            Assert.True(bot.Host.RunUntil(() => { all.Clear(); bot.Scene.FindComponents(all); return all.Any(e => !e.flagDestroyed); }, 1200));
            var enemy = all.First(e => !e.flagDestroyed);
            stage = bot.Stages.currentStagePlatform!.LocalPosition;
            enemy.Node.LocalPosition = new Vector3(stage.X + offset.X, stage.Y + offset.Y, enemy.Node.LocalPosition.Z);
            bot.Host.Frame();
            return layer.Children.Single(g => g.Showing && g.Name.StartsWith("EffectGold", StringComparison.Ordinal));
        }

        var gold = KnockOff(new Vector3(-r, 0f, 0f));
        var label = gold.Find("EffectGoldNumber/Root/TextGoldNumber")!.GetComponent<UiLabel>()!;
        Assert.Equal(UiHAlign.Left, label.HAlign);
        bot.Host.RunSeconds(1.5f);
        Assert.False(gold.Showing);

        var again = KnockOff(new Vector3(0f, r, 0f));
        Assert.Same(gold, again);
        Assert.Single(again.Children, c => c.Name == EffectGoldNumber.TemplateName);
        Assert.Equal(UiHAlign.Center, label.HAlign);
        var lp = again.LocalPosition;
        Assert.Equal(stage.X, lp.X, 0.3f);
        Assert.Equal(stage.Y + r, lp.Y, 0.3f);
        Assert.True(again.Find("GoldExplode")!.GetComponent<ParticleSystem>()!.IsPlaying);
        // The number pops in from the start again.
        Assert.True(label.Node.LocalScale.X < 1f);
        Assert.Equal(1f, again.Find("EffectGoldNumber/Root")!.GetComponent<UiGroup>()!.Alpha, 3);
    }

    [Fact]
    public void ACrowdedStagePlaysWithoutGarbageOnceWarm()
    {
        using var bot = PlayBot.Start(1);
        Assert.True(bot.Host.RunUntil(() => bot.Scene.FindComponent<EnemyController>() != null, 600));
        var spawner = bot.Scene.FindComponent<CharacterController>()!;
        var stages = bot.Stages;
        var platform = stages.currentStagePlatform!;
        float radius = stages.currentStageRadius;
        spawner.StopAllEnemyCreation();
        spawner.DeleteAllEnemies();
        spawner.MoveCharacterToPosition(platform.Position);
        // Behaviours that do not split; many charge or jump, kinematic for a while in the middle of the crowd.
        string[] kinds = ["charger_m", "jumper_m", "friend_m", "charger_m", "jumper_m", "careful_s", "center_m", "moody_m", "shy_m"];
        var model = new StageEnemyModel { speed = 1f };
        for (int i = 0; i < 28; i++)
        {
            var e = spawner.CreateBall(model, new WavesEnemiesModel { id = kinds[i % kinds.Length] }, true, platform, radius, 0f)!;
            float a = i * 2.39996f, d = radius * (0.25f + 0.55f * MathF.Sqrt((i + 0.5f) / 28f));
            var p = e.Node.LocalPosition;
            e.Node.LocalPosition = new Vector3(platform.Position.X + MathF.Cos(a) * d, platform.Position.Y + MathF.Sin(a) * d, p.Z);
            e.StopMovement();
        }
        var enemies = new List<EnemyController>();
        int Kinematic()
        {
            enemies.Clear();
            bot.Scene.FindComponents(enemies);
            return enemies.Count(e => e.Body is { IsKinematic: true });
        }
        // Warm: the charging and jumping have begun, the effects' copies exist.
        Assert.True(bot.Host.RunUntil(() => Kinematic() >= 3, 900));
        bot.Host.RunSeconds(1.5f);

        var world = bot.Scene.Feature<PhysicsWorld2D>();
        long least = long.MaxValue, contacts = 0;
        int kinematicSeconds = 0;
        for (int second = 0; second < 4; second++)
        {
            long begun = world.ContactsBegun;
            long before = GC.GetAllocatedBytesForCurrentThread();
            bot.Host.Frames(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            contacts += world.ContactsBegun - begun;
            if (Kinematic() > 0) kinematicSeconds++;
        }

        Assert.True(kinematicSeconds >= 3, "the charging and jumping balls stopped");
        Assert.True(contacts > 40, $"only {contacts} contacts began: not a crowded stage");
        // Garbage made every step would be tens of bytes a step, thousands a second; a second that builds
        // a copy of something (a fall's first burst, a new ball) is tolerated by taking the quietest one.
        Assert.True(least < 512, $"the quietest second of play allocated {least} bytes");
    }
}
