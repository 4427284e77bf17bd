/*
 * Builds a small play scene for tests of balls, enemies and the rewards they report. Create
 * replaces the ball table, registers the templates and a scene builder, loads that scene, then
 * wires the updates and inflation into the spawner and runs one frame. After that a test calls
 * DrawPlayer and Enemy to put balls on the stage, steps time with Frames and reads the coins
 * collected by CoinReceiver. Disposing the scene disposes the TestGame it was built on.
 */
using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Audio;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;
using Vortigo.Progression;
using Vortigo.Scene;

namespace Vortigo.Tests.Support;

/// <summary>Stands in for the game component: collects what play reports to it.</summary>
public sealed class CoinReceiver : Component, IOnEnemyDestroyed, IOnBonusCoinGet, ICoinDoublingState
{
    /// <summary>
    /// One entry per report, in order of arrival, so a test can check how often a reward was given
    /// as well as its amount.
    /// </summary>
    public readonly List<int> enemyCoins = new();
    public readonly List<int> bonusCoins = new();
    public bool IsCoinDoubling { get; set; }
    public void OnEnemyDestroyed(int coins) => enemyCoins.Add(coins);
    public void OnBonusCoinGet(int coins) => bonusCoins.Add(coins);
}

/// <summary>
/// A play scene on the real engine and physics: a radius-4 stage at the origin, the play layers and
/// templates, a stand-in game component. One physics step per frame of 1/60 s.
/// </summary>
public sealed class CharacterTestScene : IDisposable
{
    public const float Step = 1f / 60f;

    /// <summary>
    /// Create fills the fields from here to CollisionSound. Stage, Game and CollisionSound are set
    /// inside the scene builder, so they are null until the scene has loaded.
    /// </summary>
    public TestGame Test = null!;
    public GameEngine Engine = null!;
    public HeadlessHost Host = null!;
    public GameScene Scene = null!;
    public CharacterController Spawner = null!;
    public UpdatesController Updates = null!;
    public Node Stage = null!;
    public CoinReceiver Game = null!;
    public AudioSource CollisionSound = null!;
    /// <summary>
    /// Read on each DrawPlayer and Enemy call, so a test that wants another radius sets it first.
    /// Changing it does not resize the Stage node.
    /// </summary>
    public float StageRadius = 4f;

    /// <summary>A ball record with the given behaviour; speed 0 keeps it still unless its behaviour moves it.</summary>
    public static string Ball(string id, int ai = 1, float speed = 1f, float scale = 0.45f, bool split = false, int reward = 5,
                              float switchFrom = 0f, float switchTo = 0f, float mass = 0.5f) =>
        $$"""{"id":"{{id}}","tex":"ballpanda","scale":{{F(scale)}},"colliderRadius":0.75,"speed":{"from":{{F(speed)}},"to":{{F(speed)}}},"mass":{{F(mass)}},"linearDrag":1.6,"angularDrag":1,"friction":0.4,"bounciness":0.3,"reward":{{reward}},"ai":{{ai}},"aiSwitchTime":{"from":{{F(switchFrom)}},"to":{{F(switchTo)}}},"aiFirst":1,"typeSplit":{{(split ? "true" : "false")}}}""";

    /// <summary>
    /// The invariant culture keeps the decimal point. Under a culture with decimal commas 0.45
    /// would be written as 0,45 and break the JSON.
    /// </summary>
    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static CharacterTestScene Create(int seed = 7, params string[] balls)
    {
        var test = TestEngines.Create(seed, Step);
        var (engine, host) = test;
        // The physics step equals the frame time. A longer step would leave some frames without
        // physics, and a shorter one would run several in a frame.
        engine.Clock.FixedDeltaTime = Step;
        // Replaced before the templates are registered, so whenever they read the table they find
        // these records. With no balls given the list is empty.
        engine.Resources.Override("Data/balls", "{\"balls\":[" + string.Join(",", balls) + "]}");
        BallTemplates.Register(engine);
        EffectTemplates.Register(engine);
        var s = new CharacterTestScene { Test = test, Engine = engine, Host = host };
        engine.Scenes.Register("PlayTest", scene =>
        {
            // Stage refers to the Platform child and not to the node named Stage.
            s.Stage = scene.CreateNode("Stage").AddChild("Platform");
            scene.CreateNode("StaticEffectLayer");
            scene.CreateNode("MainCamera").AddComponent<Camera>().IsMain = true;
            PlayModule.BuildPlayLayers(scene);
            s.Game = scene.CreateNode("GameController").AddComponent<CoinReceiver>();
            s.CollisionSound = scene.CreateNode("SfxCollition").AddComponent<AudioSource>();
            // A clip of 22050 zero samples gives the source something to play without an audio
            // file.
            s.CollisionSound.Clip = new AudioClip("hit", new float[22050]);
        });
        s.Scene = engine.Scenes.LoadScene("PlayTest")!;
        s.Spawner = s.Scene.FindComponent<CharacterController>()!;
        s.Updates = s.Scene.FindComponent<UpdatesController>()!;
        // The updates and the spawner share this one instance, so their prices rest on the same
        // figures. It is set before CalculateUpdates runs.
        var inflation = new InflationUtils();
        inflation.Initialize();
        s.Updates.SetInflationUtils(inflation);
        s.Updates.CalculateUpdates(1);
        s.Spawner.InitControllers(s.Updates, null, null);
        s.Spawner.SetInflationUtils(inflation);
        host.Frame();
        return s;
    }

    public PlayerController DrawPlayer()
    {
        Spawner.DrawCharacter(Stage, StageRadius);
        Host.Frame(); // the ball's start step
        return Spawner.PlayerController!;
    }

    /// <summary>
    /// The id should be one of the ball records passed to Create. The ball is placed first and
    /// stopped last, so it starts at rest at x, y.
    /// </summary>
    public EnemyController Enemy(string id, float x, float y)
    {
        var e = Spawner.CreateBall(new StageEnemyModel { speed = 1f }, new WavesEnemiesModel { id = id }, true, Stage, StageRadius, 0f)!;
        Place(e.Node, x, y);
        e.StopMovement();
        return e;
    }

    /// <summary>
    /// Keeps the ball's depth and clears its velocity, or the body would drift on from its earlier
    /// motion. A node without a body is just moved.
    /// </summary>
    public static void Place(Node ball, float x, float y)
    {
        var p = ball.LocalPosition;
        ball.LocalPosition = new Vector3(x, y, p.Z);
        var body = ball.GetComponent<Rigidbody2D>();
        if (body != null) body.Velocity = Vector2.Zero;
    }

    public void Frames(int n) => Host.Frames(n);

    /// <summary>From now on every frame counts as drawn, as in a window, so the look-only work runs too.</summary>
    public void DrawEveryFrame() => Host.Render = static () => { };

    public void Dispose() => Test.Dispose();

    /// <summary>
    /// Each call fills a new list, so a test may destroy enemies while looping over it.
    /// </summary>
    public List<Node> Enemies()
    {
        var list = new List<Node>();
        Scene.FindAllWithTag("Enemy", list);
        return list;
    }

    public int CountNamed(string name)
    {
        int n = 0;
        // Visits the whole tree, including the children of hidden nodes, but counts a node only if
        // it is showing itself.
        void Walk(Node node) { if (node.Name == name && node.Showing) n++; foreach (var c in node.Children) Walk(c); }
        foreach (var r in Scene.Roots) Walk(r);
        return n;
    }
}
