using Vortigo.Engine.Scene;

namespace Vortigo.Tests.Engine.Scene;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Log = null!;
        public string Id = "";
        protected override void Awake() => Log.Add($"awake {Id}");
        protected override void OnEnable() => Log.Add($"enable {Id}");
        protected override void Start() => Log.Add($"start {Id}");
        protected override void Update() => Log.Add($"update {Id}");
        protected override void OnDisable() => Log.Add($"disable {Id}");
        protected override void OnDestroy() => Log.Add($"destroy {Id}");
    }

    [Fact]
    public void EveryCreationStepRunsBeforeAnyStartStep()
    {
        using var test = TestEngines.Create();
        var (engine, host) = test;
        var log = new List<string>();
        engine.Scenes.Register("S", scene =>
        {
            var a = scene.CreateNode("A");
            a.AddComponent(new Recorder { Log = log, Id = "a" });
            var b = a.AddChild("B");
            b.AddComponent(new Recorder { Log = log, Id = "b" });
            scene.CreateNode("C").AddComponent(new Recorder { Log = log, Id = "c" });
        });
        engine.Scenes.LoadScene("S");
        Assert.Equal(new[] { "awake a", "enable a", "awake b", "enable b", "awake c", "enable c" }, log);
        host.Frame();
        int lastAwake = log.FindLastIndex(s => s.StartsWith("awake", StringComparison.Ordinal));
        int firstStart = log.FindIndex(s => s.StartsWith("start", StringComparison.Ordinal));
        Assert.True(lastAwake < firstStart);
        Assert.Equal(new[] { "start a", "start b", "start c" }, log.Where(s => s.StartsWith("start", StringComparison.Ordinal)));
        Assert.Equal(3, log.Count(s => s.StartsWith("update", StringComparison.Ordinal)));
    }

    [Fact]
    public void ComponentAddedDuringAFrameStartsBeforeItsFirstUpdate()
    {
        using var test = TestEngines.Create();
        var (engine, host) = test;
        var log = new List<string>();
        var scene = engine.Scenes.LoadScene(RegisterEmpty(engine))!;
        var node = scene.CreateNode("late");
        host.Frame();
        node.AddComponent(new Recorder { Log = log, Id = "x" });
        Assert.Equal(new[] { "awake x", "enable x" }, log);
        host.Frame();
        Assert.Equal(new[] { "awake x", "enable x", "start x", "update x" }, log);
    }

    [Fact]
    public void HiddenNodeIsCreatedOnlyWhenItFirstShows()
    {
        using var test = TestEngines.Create();
        var (engine, host) = test;
        var log = new List<string>();
        var scene = engine.Scenes.LoadScene(RegisterEmpty(engine))!;
        var parent = scene.CreateNode("p");
        parent.SetActive(false);
        var child = parent.AddChild("c");
        child.AddComponent(new Recorder { Log = log, Id = "c" });
        host.Frames(2);
        Assert.Empty(log);
        Assert.False(child.Showing);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "awake c", "enable c", "start c", "update c" }, log);
        parent.SetActive(false);
        Assert.Equal("disable c", log[^1]);
        host.Frame();
        Assert.Equal(1, log.Count(s => s.StartsWith("update", StringComparison.Ordinal)));
    }

    [Fact]
    public void DeferredDestroyWaitsForTheEndOfTheFrameButImmediateDoesNot()
    {
        using var test = TestEngines.Create();
        var (engine, host) = test;
        var log = new List<string>();
        var scene = engine.Scenes.LoadScene(RegisterEmpty(engine))!;
        var deferred = scene.CreateNode("deferred");
        deferred.AddComponent(new Recorder { Log = log, Id = "d" });
        var immediate = scene.CreateNode("immediate");
        immediate.AddComponent(new Recorder { Log = log, Id = "i" });
        host.Frame();
        log.Clear();

        deferred.Destroy();
        immediate.DestroyImmediate();
        Assert.Contains("destroy i", log);
        Assert.DoesNotContain("destroy d", log);
        Assert.NotNull(scene.Find("deferred"));
        Assert.Null(scene.Find("immediate"));

        host.Frame();
        Assert.Contains("update d", log); // still updated in the frame it was destroyed in
        Assert.Contains("destroy d", log);
        Assert.Null(scene.Find("deferred"));
        Assert.True(deferred.IsDestroyed);
    }

    [Fact]
    public void LookupByNamePathAndTag()
    {
        using var test = TestEngines.Create();
        var (engine, _) = test;
        var scene = engine.Scenes.LoadScene(RegisterEmpty(engine))!;
        var ui = scene.CreateNode("UITitle");
        var play = ui.AddChild("Play");
        var button = play.AddChild("ButtonPlay");
        var other = scene.CreateNode("Other").AddChild("Play");
        other.Tag = "Enemy";
        var hiddenEnemy = scene.CreateNode("H");
        hiddenEnemy.Tag = "Enemy";
        hiddenEnemy.SetActive(false);

        Assert.Same(button, scene.Find("UITitle/Play/ButtonPlay"));
        Assert.Same(button, ui.Find("Play/ButtonPlay"));
        Assert.Same(play, ui.Find("Play"));
        Assert.Null(ui.Find("Play/Missing"));
        Assert.Null(scene.Find("Nope/Play"));
        Assert.Same(button, scene.Find("ButtonPlay"));
        Assert.Same(other, scene.FindWithTag("Enemy")); // hidden nodes do not answer a tag search
        var all = new List<Node>();
        scene.FindAllWithTag("Enemy", all);
        Assert.Single(all);
        Assert.Equal("UITitle/Play/ButtonPlay", button.Path);
    }

    [Fact]
    public void WorldTransformFollowsTheParentChain()
    {
        using var test = TestEngines.Create();
        var (engine, _) = test;
        var scene = engine.Scenes.LoadScene(RegisterEmpty(engine))!;
        var parent = scene.CreateNode("p");
        parent.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        parent.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        parent.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 90);
        var child = parent.AddChild("c");
        child.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        var p = child.Position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(4f, p.Y, 4);
        Assert.Equal(3f, p.Z, 4);
        child.Position = new System.Numerics.Vector3(5, 5, 5);
        Assert.Equal(5f, child.Position.X, 4);
        Assert.Equal(5f, child.Position.Y, 4);
        Assert.Equal(90f, child.EulerAngles.Z, 3);
    }

    private sealed class Receiver : Component, IHit
    {
        public int Total;
        public void OnHit(int amount) => Total += amount;
    }

    private interface IHit { void OnHit(int amount); }

    [Fact]
    public void TypedMessagesReachEveryImplementingComponent()
    {
        using var test = TestEngines.Create();
        var (engine, _) = test;
        var scene = engine.Scenes.LoadScene(RegisterEmpty(engine))!;
        var n = scene.CreateNode("n");
        var a = n.AddComponent<Receiver>();
        var b = n.AddComponent<Receiver>();
        n.Send<IHit, int>(5, static (r, v) => r.OnHit(v));
        Assert.Equal(5, a.Total);
        Assert.Equal(5, b.Total);
    }

    [Fact]
    public void TemplatesAreCopiedUnderTheirParent()
    {
        using var test = TestEngines.Create();
        var (engine, _) = test;
        engine.Templates.Register("Prefabs/Effect/EffectGold", s =>
        {
            var root = s.CreateNode("EffectGold");
            root.AddChild("GoldExplode");
            return root;
        });
        var scene = engine.Scenes.LoadScene(RegisterEmpty(engine))!;
        var layer = scene.CreateNode("StaticEffectLayer");
        var a = scene.Instantiate("Prefabs/Effect/EffectGold", layer);
        var b = scene.Instantiate("Prefabs/Effect/EffectGold", layer);
        Assert.NotNull(a);
        Assert.NotSame(a, b);
        Assert.Same(layer, a!.Parent);
        Assert.NotNull(layer.Find("EffectGold/GoldExplode"));
        Assert.Null(scene.Instantiate("Prefabs/Missing", layer));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AFailingComponentDoesNotStopTheOthers()
    {
        using var test = TestEngines.Create();
        var (engine, host) = test;
        var log = new List<string>();
        var scene = engine.Scenes.LoadScene(RegisterEmpty(engine))!;
        var n = scene.CreateNode("n");
        n.AddComponent<Thrower>();
        n.AddComponent(new Recorder { Log = log, Id = "r" });
        host.Frames(2);
        Assert.Equal(2, log.Count(s => s == "update r"));
    }

    private sealed class Scripted : Component
    {
        public List<string> Log = null!;
        public string Id = "";
        public Action? OnUpdate;
        protected override void Update()
        {
            Log.Add(Id);
            OnUpdate?.Invoke();
        }
    }

    [Fact]
    public void UpdatesKeepWakingOrderWhateverIsHiddenShownOrMadeDuringTheWalk()
    {
        using var test = TestEngines.Create();
        var (engine, host) = test;
        var log = new List<string>();
        var scene = engine.Scenes.LoadScene(RegisterEmpty(engine))!;
        var nodes = new Dictionary<string, Node>();
        var parts = new Dictionary<string, Scripted>();
        foreach (var id in new[] { "a", "b", "c", "d", "e" })
        {
            nodes[id] = scene.CreateNode(id);
            parts[id] = nodes[id].AddComponent(new Scripted { Log = log, Id = id });
        }
        host.Frame();
        Assert.Equal(["a", "b", "c", "d", "e"], log);

        // a hides b (still to come) and shows the parked d (still to come) and makes f; c hides and shows a (done).
        nodes["d"].SetActive(false);
        parts["a"].OnUpdate = () =>
        {
            nodes["b"].SetActive(false);
            nodes["d"].SetActive(true);
            scene.CreateNode("f").AddComponent(new Scripted { Log = log, Id = "f" });
        };
        parts["c"].OnUpdate = () =>
        {
            nodes["a"].SetActive(false);
            nodes["a"].SetActive(true);
        };
        log.Clear();
        host.Frame();
        Assert.Equal(["a", "c", "d", "e"], log);

        // Shown again, b takes its old place, not the end; f, made last, comes last.
        parts["a"].OnUpdate = parts["c"].OnUpdate = null;
        nodes["b"].SetActive(true);
        log.Clear();
        host.Frame();
        Assert.Equal(["a", "b", "c", "d", "e", "f"], log);
    }

    internal static string RegisterEmpty(Vortigo.Engine.GameEngine engine)
    {
        engine.Scenes.Register("Empty", _ => { });
        return "Empty";
    }
}
