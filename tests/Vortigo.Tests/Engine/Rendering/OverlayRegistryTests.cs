/*
 * Checks that OverlayRegistry.Showing follows one overlay through disabling, a hidden parent,
 * destruction and a change of scene. The list is fetched once and read again after each step, so
 * it must be a live view and not a snapshot.
 */
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Tests.Engine.Rendering;

/// <summary>Overlay components are known to the registry exactly while they show, so drawing never walks the scene.</summary>
public class OverlayRegistryTests
{
    private sealed class Banner : Component, IOverlayDrawer
    {
        public int OverlayOrder => 0;
        public void DrawOverlay(IPainter2D painter) { }
    }

    [Fact]
    public void AnOverlayComponentIsListedWhileItShowsAndIsEnabled()
    {
        using var test = TestEngines.Create();
        var (engine, host) = test;
        Banner? banner = null;
        Node? holder = null;
        // The callback fills in banner and holder when the scene is built, so neither may be used
        // before LoadScene and a frame have run.
        engine.Scenes.Register("S", scene =>
        {
            holder = scene.CreateNode("Holder");
            banner = holder.AddChild("Banner").AddComponent(new Banner());
        });
        engine.Scenes.LoadScene("S");
        host.Frame();
        var showing = OverlayRegistry.Of(engine).Showing;
        Assert.Equal([banner!], showing);

        banner!.Enabled = false;
        Assert.Empty(showing);
        banner.Enabled = true;
        holder!.SetActive(false);
        Assert.Empty(showing);
        holder.SetActive(true);
        Assert.Equal([banner], showing);

        // Unlike switching off, which shows in the list at once, destruction is only checked after
        // a frame has passed.
        banner.Node.Destroy();
        host.Frame();
        Assert.Empty(showing);

        // A new scene takes the old one's overlays away with it.
        holder.AddChild("Again").AddComponent(new Banner());
        Assert.Single(showing);
        engine.Scenes.Register("T", scene => scene.CreateNode("Empty"));
        engine.Scenes.LoadScene("T");
        host.Frame();
        Assert.Empty(showing);
    }
}
