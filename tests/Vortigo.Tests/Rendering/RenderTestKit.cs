/*
 * Builds an engine with a fixed seed under a headless host, sets the screen size and runs one
 * frame, so a test can add nodes at once.
 */
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Scene;

namespace Vortigo.Tests.Rendering;

/// <summary>A headless engine whose persistent scene holds the test's nodes.</summary>
internal sealed class RenderTestKit
{
    public RenderTestKit(int width = 540, int height = 960)
    {
        Engine = new GameEngine(new EngineOptions { Seed = 7, DataFolder = Path.Combine(Path.GetTempPath(), "vortigo-render-tests") });
        Host = new HeadlessHost(Engine);
        // Set before the first frame, so that frame already runs at the requested size.
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Host.Frame();
    }

    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public Node Node(string name) => Engine.Persistent.CreateNode(name);
}
