/*
 * Sets up a headless engine at a chosen screen size for tests that build their own nodes, which go
 * into the persistent scene, so no scene has to be loaded.
 */
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Scene;

namespace Vortigo.Tests.Support;

/// <summary>A headless engine whose persistent scene holds the test's nodes.</summary>
internal sealed class RenderTestKit : IDisposable
{
    public RenderTestKit(int width = 540, int height = 960)
    {
        Test = TestEngines.Create(7);
        (Engine, Host) = Test;
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        // Runs after the size is set, so tests begin with one frame done.
        Host.Frame();
    }

    public TestGame Test { get; }
    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public Node Node(string name) => Engine.Persistent.CreateNode(name);

    public void Dispose() => Test.Dispose();
}
