/*
 * Checks which engine the static APIs reach on the current thread. AmbientEngine.Enter puts an
 * engine in force until the returned scope is disposed, and a host's frame or pause notification
 * does the same for its own engine while it runs. Probe components record what they see inside
 * those callbacks, and the assertions read the records afterwards. A test that needs a thread with
 * no ambient engine runs its body through OnFreshThread, because TestEngines.Create leaves its
 * engine ambient until it is disposed.
 */
using Vortigo.Engine;
using Vortigo.Engine.Scene;

namespace Vortigo.Tests.Engine;

public class AmbientEngineTests
{
    private sealed class SeesAmbient : Component
    {
        /// <summary>
        /// One entry per callback in call order; a callback that ran with no ambient engine leaves
        /// a null here instead of going unnoticed.
        /// </summary>
        public readonly List<GameEngine?> Seen = new();
        protected override void Update() => Seen.Add(AmbientEngine.CurrentOrNull);
        protected override void OnApplicationPause(bool paused) => Seen.Add(AmbientEngine.CurrentOrNull);
    }

    private sealed class Disposable : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    private sealed class Ends : Component
    {
        public bool Destroyed;
        protected override void OnDestroy() => Destroyed = true;
    }

    /// <summary>Runs on a thread of its own, so no other test's ambient engine can be left on it.</summary>
    private static void OnFreshThread(Action body)
    {
        Exception? failure = null;
        // An exception escaping a thread's body would end the whole process, so it is caught here
        // and carried back to the calling thread.
        var t = new Thread(() => { try { body(); } catch (Exception e) { failure = e; } });
        t.Start();
        // Joining first guarantees that the body has finished and that its write to failure is
        // visible here.
        t.Join();
        if (failure != null) throw new Xunit.Sdk.XunitException("on the fresh thread: " + failure);
    }

    [Fact]
    public void MakingAnEngineDoesNotMakeItAmbientAndTheStaticAPIsSayWhyOutsideAFrame()
    {
        OnFreshThread(() =>
        {
            var dir = TestEngines.TempFolder("ambient");
            try
            {
                // Built directly, since the TestEngines helper would bring an ambient scope along
                // and hide what is tested.
                using var engine = new GameEngine(new EngineOptions { Seed = 1, DataFolder = dir });
                Assert.Null(AmbientEngine.CurrentOrNull);
                var e = Assert.Throws<InvalidOperationException>(() => global::QvCore.Settings.Save("k", 1));
                Assert.Contains("No engine is running on this thread", e.Message);
                Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
            }
            finally { TestEngines.DeleteFolder(dir); }
        });
    }

    [Fact]
    public void EachFrameAndAppNotificationSeesItsOwnEngineAndLeavesNoneBehind()
    {
        OnFreshThread(() =>
        {
            using var a = TestEngines.Create(1);
            using var b = TestEngines.Create(2);
            var seenA = a.Engine.Persistent.CreateNode("A").AddComponent<SeesAmbient>();
            var seenB = b.Engine.Persistent.CreateNode("B").AddComponent<SeesAmbient>();
            // With b entered first, a's frame has to nest its own scope inside b's and put b back
            // when it ends.
            using (AmbientEngine.Enter(b.Engine))
            {
                a.Host.Frame();
                // Inside b's scope, a's frame saw a, and b is back afterwards.
                Assert.Same(b.Engine, AmbientEngine.Current);
                b.Host.Frame();
                a.Host.SendPause(true);
            }
            // One entry comes from a's frame and one from its pause; b had a frame only.
            Assert.Equal(new GameEngine?[] { a.Engine, a.Engine }, seenA.Seen);
            Assert.Equal(new GameEngine?[] { b.Engine }, seenB.Seen);
        });
    }

    [Fact]
    public void EachEngineKeepsItsOwnSettingsWhenFramesInterleave()
    {
        using var a = TestEngines.Create(1);
        using var b = TestEngines.Create(2);
        // Both engines write the same key, so shared storage would make both reads below return
        // 22.
        var writer = (GameEngine e, int v) => e.Persistent.CreateNode("W").AddComponent(new SavesInUpdate { Value = v });
        writer(a.Engine, 11);
        writer(b.Engine, 22);
        a.Host.Frame();
        b.Host.Frame();
        using (AmbientEngine.Enter(a.Engine)) Assert.Equal(11, global::QvCore.Settings.LoadInt("written", 0));
        using (AmbientEngine.Enter(b.Engine)) Assert.Equal(22, global::QvCore.Settings.LoadInt("written", 0));
    }

    private sealed class SavesInUpdate : Component
    {
        public int Value;
        protected override void Update() => global::QvCore.Settings.Save("written", Value);
    }

    [Fact]
    public void ADisposedTestGameEndsItsEngineAndDeletesItsDataFolder()
    {
        var test = TestEngines.Create();
        var ends = test.Engine.Persistent.CreateNode("Ends").AddComponent<Ends>();
        var service = new Disposable();
        test.Engine.Services.Register(service);
        // Works outside a frame only because the test game made its engine ambient on this thread.
        global::QvCore.Settings.Save("currentStage", 3);
        test.Host.Frame();
        Assert.True(File.Exists(Path.Combine(test.DataFolder, "prefs.json")));

        test.Dispose();

        Assert.False(Directory.Exists(test.DataFolder));
        Assert.True(ends.Destroyed);
        Assert.True(service.Disposed);
        Assert.True(test.Engine.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => test.Host.Frame());
        // Its ambient scope is gone with it: nothing hands out the ended engine.
        Assert.NotSame(test.Engine, AmbientEngine.CurrentOrNull);
        // Entering an ended engine does not throw; the refusal comes when Current is read.
        using (AmbientEngine.Enter(test.Engine))
            Assert.Throws<ObjectDisposedException>(() => AmbientEngine.Current);
    }
}
