/*
 * Plays the game through its pointer input and reports what happened. Start boots a headless game
 * at a chosen stage, and Play then alternates Step, which decides on a drag, with one host frame
 * until the stage is done or time is up. Step turns a wanted velocity into a pointer movement, so
 * the ball is steered only by the input a player would give. The pointer position and pressed flag
 * persist between steps, because a drag is measured from the previous position. Dispose ends the
 * underlying test game.
 */
using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Scene;
using Vortigo.Game;
using Vortigo.Gameplay;
using Vortigo.Scene;

namespace Vortigo.Tests.Gameplay;

/// <summary>What a bot run of the playground saw.</summary>
public sealed record PlayRun(int Stage, int Waves, int WavesCleared, int Deaths, float Seconds, int Coins, IReadOnlyList<float> WaveTimes);

/// <summary>
/// A player made of code: it drives the real playground scene with the scripted pointer, picks the enemy
/// nearest to it, gets behind it and rams it toward the rim, and pulls back when it nears the edge itself.
/// </summary>
public sealed class PlayBot : IDisposable
{
    /// <summary>
    /// Caps one frame's drag. At 0.02 speed per pixel, 70 pixels change the ball's velocity by at
    /// most 1.4 in a frame.
    /// </summary>
    public const float MaxPixelsPerFrame = 70f;

    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public GameScene Scene { get; }
    private Vector2 pointer;
    private bool pressed;

    private readonly TestGame test;

    private PlayBot(TestGame test)
    {
        this.test = test;
        Engine = test.Engine;
        Host = test.Host;
        // Needs a booted engine with an active scene, which is why Start boots and runs a few
        // frames before it constructs the bot.
        Scene = Engine.Scenes.Active!;
    }

    public void Dispose() => test.Dispose();

    public static PlayBot Start(int stage, int seed = 11)
    {
        var options = new LaunchOptions { Playground = stage, Seed = seed };
        var test = TestEngines.CreateGame(options);
        GameApp.Boot(test.Engine, options);
        test.Host.Frames(3);
        return new PlayBot(test);
    }

    public StageController Stages => Scene.Find(WorldModule.StageControllerNodeName)!.GetComponent<StageController>()!;

    /// <summary>Plays until every wave of the stage was cleared once or the time runs out.</summary>
    public PlayRun Play(float maxSeconds)
    {
        var stages = Stages;
        var playground = Scene.FindComponent<PlaygroundController>()!;
        int waves = stages.GetStageWaveCount();
        int cleared = 0, deaths = 0, lastWave = stages.currentWave;
        bool wasOut = false, sawEnemies = false;
        float t = 0f, waveStart = 0f;
        var times = new List<float>();
        // Decided once, before the loop: later the coin count falls to zero and could no longer
        // tell a bonus stage from a wave stage.
        bool bonus = CoinsLeft > 0;
        while (t < maxSeconds && (bonus ? CoinsLeft > 0 : cleared < waves))
        {
            Step();
            Host.Frame();
            t += Host.FrameTime;
            var ball = Ball();
            bool outNow = ball != null && ball.IsOut();
            // Counts only the change from in to out, so a ball that stays out for many frames is
            // one death.
            if (outNow && !wasOut) deaths++;
            wasOut = outNow;
            var spawner = Scene.FindComponent<CharacterController>()!;
            // A pause between spawns also has no enemies on the stage, so the wave counts as empty
            // only when none are still being created.
            bool empty = spawner.IsNoEnemies() && !spawner.IsCreatingEnemies();
            if (!empty) sawEnemies = true;
            // Needs enemies to have been seen since the last clear. Without that, the frames
            // before the first spawn and each empty frame between waves would count as cleared
            // waves.
            if (empty && sawEnemies)
            {
                sawEnemies = false;
                cleared++;
                times.Add(t - waveStart);
                waveStart = t;
                lastWave = stages.currentWave;
            }
        }
        return new PlayRun(stages.currentStage + 1, waves, cleared, deaths, t, playground.coins, times);
    }

    private PlayerController? Ball() => Scene.FindWithTag("Player")?.GetComponent<PlayerController>();

    private void Step()
    {
        var input = Host.Input;
        var ball = Ball();
        var platform = Stages.currentStagePlatform;
        // Lifting the pointer here makes control restart with a fresh press once a playable ball
        // and platform exist.
        if (ball == null || platform == null || ball.IsOut()) { Release(); return; }
        var body = ball.GetComponent<Rigidbody2D>();
        if (body == null) return;
        var centre = new Vector2(platform.Position.X, platform.Position.Y);
        float radius = Stages.currentStageRadius;
        var p = new Vector2(ball.Node.Position.X, ball.Node.Position.Y);

        EnemyController? target = null;
        float best = float.MaxValue;
        foreach (var e in Scene.FindComponentsList<EnemyController>())
        {
            if (e.flagDestroyed || e.Node.IsDestroyed) continue;
            var ep = new Vector2(e.Node.Position.X, e.Node.Position.Y);
            // Enemies whose centre is already past the rim are beaten, and chasing them would lead
            // the ball off the stage.
            if (Vector2.Distance(ep, centre) > radius) continue;
            float d = Vector2.Distance(ep, p);
            if (d < best) { best = d; target = e; }
        }

        Vector2 want;
        // Coins are sought only when no enemy is left on the platform.
        var coin = target == null ? NearestCoin(p) : null;
        // The tiny X offset keeps Normalize from dividing by zero when the ball sits exactly on
        // the coin.
        if (coin is Vector2 cp) want = Vector2.Normalize(cp - p + new Vector2(1e-4f, 0f)) * 5f;
        else if (target == null) want = (centre - p) * 2f;
        else
        {
            var ep = new Vector2(target.Node.Position.X, target.Node.Position.Y);
            var outDir = ep - centre;
            // An enemy at the very centre has no outward direction, so up is used in place of a
            // NaN vector.
            outDir = outDir.LengthSquared() < 1e-4f ? Vector2.UnitY : Vector2.Normalize(outDir);
            var toEnemy = ep - p;
            var dir = toEnemy.LengthSquared() < 1e-6f ? outDir : Vector2.Normalize(toEnemy);
            // Both vectors have length one, so 0.75 means the enemy lies within about 41 degrees
            // of straight outward from the ball. Ramming from there sends it toward the rim.
            if (Vector2.Dot(dir, outDir) > 0.75f) want = dir * 9f;
            else
            {
                // Circle round to the inner side of the enemy first.
                var behind = ep - outDir * (0.9f + 0.75f * target.Node.LocalScale.X);
                // The waiting point lies inward of the enemy by 0.9 plus 0.75 per unit of its
                // scale, so 1.65 at scale 1. Speed is four times the remaining distance, capped at
                // 7, which slows the ball over the last 1.75 units.
                want = behind - p;
                if (want.Length() > 1e-3f) want = Vector2.Normalize(want) * MathF.Min(7f, want.Length() * 4f);
            }
        }
        // Never run over the rim.
        float fromCentre = Vector2.Distance(p, centre);
        // Within 0.9 of the rim any wish with an outward part is replaced by a push to the centre.
        // Wishes that already lead inward are kept.
        if (fromCentre > radius - 0.9f)
        {
            var inward = Vector2.Normalize(centre - p);
            if (Vector2.Dot(want, -inward) > 0f) want = inward * 6f;
        }

        var v = body.Velocity;
        var dv = want - v;
        float k = PlayerController.CanvasScale(ball);
        // Speed gained per dragged pixel. With k at 1 and mass 0.5 it is 0.02, so a wanted change
        // of 1 takes 50 pixels.
        float perPixel = 0.01f / k / Math.Max(0.05f, body.Mass);
        var px = dv / perPixel;
        if (px.Length() > MaxPixelsPerFrame) px = Vector2.Normalize(px) * MaxPixelsPerFrame;

        // The first step of a touch only records its position, so the press starts at mid-screen
        // and dragging waits for the next step.
        if (!pressed) { pointer = new Vector2(input.ScreenWidth / 2f, input.ScreenHeight / 2f); input.PointerDown(pointer); pressed = true; return; }
        var next = pointer + px;
        // A drag that would come within 5 pixels of the screen's edge is dropped and the pointer
        // lifted. The next step presses at mid-screen again, which leaves room to go on in the
        // same direction.
        if (next.X < 5 || next.Y < 5 || next.X > input.ScreenWidth - 5 || next.Y > input.ScreenHeight - 5) { Release(); return; }
        pointer = next;
        input.PointerMove(pointer);
    }

    private Vector2? NearestCoin(Vector2 p)
    {
        Vector2? best = null;
        float bd = float.MaxValue;
        foreach (var c in Scene.FindComponentsList<CoinCollitionController>())
        {
            if (c.destroying || c.Node.IsDestroyed) continue;
            var q = new Vector2(c.Node.Position.X, c.Node.Position.Y);
            float d = Vector2.Distance(q, p);
            if (d < bd) { bd = d; best = q; }
        }
        return best;
    }

    /// <summary>
    /// Uses the same filter as NearestCoin, so the bot never waits for a coin that it would refuse
    /// to target.
    /// </summary>
    public int CoinsLeft => Scene.FindComponentsList<CoinCollitionController>().Count(c => !c.destroying && !c.Node.IsDestroyed);

    private void Release()
    {
        if (pressed) Host.Input.PointerUp();
        pressed = false;
    }
}

internal static class SceneListExtensions
{
    public static List<T> FindComponentsList<T>(this GameScene scene) where T : class
    {
        var l = new List<T>();
        scene.FindComponents(l);
        return l;
    }
}
