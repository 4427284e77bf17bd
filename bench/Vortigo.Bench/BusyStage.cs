using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Input;
using Vortigo.Gameplay;
using Vortigo.Scene;

namespace Vortigo.Bench;

/// <summary>
/// The benchmarks' busy stage: the playground kept at a crowd of every enemy kind (its --crowd mode), and a
/// finger drawing loops over the lower half of the window, held down all the time, so the ball rams the crowd,
/// knocks enemies off and now and then falls off itself.
/// </summary>
internal sealed class BusyStage
{
    private readonly GameEngine engine;
    private readonly ScriptedInput finger;
    private float angle;

    private BusyStage(GameEngine engine, ScriptedInput finger, PlaygroundCrowd playground)
    {
        this.engine = engine;
        this.finger = finger;
        Playground = playground;
    }

    public PlaygroundCrowd Playground { get; }
    public int Created => Playground.CrowdTopUps;
    public int Respawns => Playground.Falls;
    public int Live => engine.ActiveScene?.FindComponent<CharacterController>() is { } c ? CountEnemies(c) : 0;

    private static int CountEnemies(CharacterController c)
    {
        var list = new List<Vortigo.Engine.Scene.Node>();
        c.Scene.FindAllWithTag("Enemy", list);
        return list.Count;
    }

    /// <summary>Whether the playground's crowd is on and its ball is in play.</summary>
    public static bool Started(GameEngine engine)
        => engine.ActiveScene?.Name == PlayModule.PlaygroundSceneName
           && engine.ActiveScene.FindComponent<CharacterController>()?.PlayerController != null;

    public static BusyStage? Attach(GameEngine engine, ScriptedInput finger)
    {
        var playground = engine.ActiveScene?.FindComponent<PlaygroundCrowd>();
        return playground == null ? null : new BusyStage(engine, finger, playground);
    }

    /// <summary>Moves the finger for the next frame.</summary>
    public void Sweep()
    {
        angle += 1.9f / 60f;
        float w = finger.ScreenWidth, h = finger.ScreenHeight;
        var p = new Vector2(w * (0.5f + 0.16f * MathF.Cos(angle)), h * (0.35f + 0.1f * MathF.Sin(angle * 1.7f)));
        if (!finger.MouseLeft) finger.PointerDown(p);
        else finger.PointerMove(p);
    }
}
