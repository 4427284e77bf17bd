using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Raylib;
using Vortigo.Engine.Rendering;

namespace Vortigo.Tests.Engine.Raylib;

/// <summary>The GPU copies of meshes and textures, in a real window's context.</summary>
[Collection("RaylibWindow")]
public class GpuResourcesWindowTests
{
    [Vortigo.Tests.Support.WindowFact]
    public void CopiesUnusedForAWhileAreReleasedAndMadeAgainWithoutGarbage()
    {
        using var dir = TestEngines.Folder("gpu-resources");
        using var engine = new GameEngine(new EngineOptions { Seed = 1, DataFolder = dir.Path });
        using var window = new WindowHost(engine, new WindowOptions { Width = 200, Height = 300 });
        window.Open();
        using var gpu = new GpuResources { KeepFrames = 10 };
        var meshes = new[] { Meshes.Box(Vector3.One), Meshes.Box(new Vector3(2f, 1f, 1f)) };
        var textures = new[] { new Texture2D(2, 2), new Texture2D(4, 4) };

        // The first copies of each, then long enough unused that both are released.
        foreach (var m in meshes) Assert.NotEqual(0u, gpu.Mesh(m).VaoId);
        foreach (var t in textures) Assert.NotEqual(0u, gpu.Texture(t).Id);
        for (int i = 0; i < 240; i++) gpu.EndFrame();
        Assert.Equal((0, 0), (gpu.MeshCount, gpu.TextureCount));

        // Drawn again (an effect that comes back): new copies, and no garbage for their bookkeeping.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var m in meshes) gpu.Mesh(m);
        foreach (var t in textures) gpu.Texture(t);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((2, 2), (gpu.MeshCount, gpu.TextureCount));
        Assert.Equal(0, allocated);
    }
}
