using Vortigo.Engine;
using Vortigo.Engine.Raylib;
using Vortigo.Scene;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Tests.Engine.Raylib;

/// <summary>The window's edge smoothing changes the pixels along the world's edges and nothing else.</summary>
[Collection("RaylibWindow")]
public class EdgeSmoothingWindowTests
{
    private static float[] Picture(Antialiasing mode, string path)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 3, DataFolder = Path.GetDirectoryName(path) });
        engine.Scenes.Register(RenderDemo.SceneName, RenderDemo.Build);
        var window = new WindowHost(engine, new WindowOptions { Width = 300, Height = 520, Frames = 30, ScreenshotPath = path, Antialiasing = mode });
        window.Open();
        window.AddPass(window.CreateWorldPass());
        engine.Scenes.LoadScene(RenderDemo.SceneName);
        window.Run();
        return Luma(path, out _);
    }

    private static unsafe float[] Luma(string path, out int width)
    {
        var img = RL.LoadImage(path);
        try
        {
            width = img.Width;
            var colors = RL.LoadImageColors(img);
            var luma = new float[img.Width * img.Height];
            for (int i = 0; i < luma.Length; i++) luma[i] = (0.299f * colors[i].R + 0.587f * colors[i].G + 0.114f * colors[i].B) / 255f;
            RL.UnloadImageColors(colors);
            return luma;
        }
        finally { RL.UnloadImage(img); }
    }

    [Vortigo.Tests.Support.WindowFact]
    public void OnlyPixelsOnAnEdgeChangeAndSomeDo()
    {
        using var dir = TestEngines.Folder("edge-smoothing");
        var hard = Picture(Antialiasing.Off, Path.Combine(dir.Path, "off.png"));
        var smooth = Picture(Antialiasing.Fxaa, Path.Combine(dir.Path, "fxaa.png"));
        Luma(Path.Combine(dir.Path, "off.png"), out int w);
        Assert.Equal(hard.Length, smooth.Length);
        int h = hard.Length / w, changed = 0, offEdge = 0;
        for (int y = 1; y < h - 1; y++)
            for (int x = 1; x < w - 1; x++)
            {
                int i = y * w + x;
                if (MathF.Abs(hard[i] - smooth[i]) < 2f / 255f) continue;
                changed++;
                float lo = 1f, hi = 0f;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        float v = hard[i + dy * w + dx];
                        lo = MathF.Min(lo, v);
                        hi = MathF.Max(hi, v);
                    }
                if (hi - lo < 0.03f) offEdge++;
            }
        Assert.True(changed > 50, $"only {changed} pixels were smoothed");
        Assert.True(changed < hard.Length / 8, $"{changed} of {hard.Length} pixels changed: more than the edges");
        Assert.True(offEdge == 0, $"{offEdge} pixels changed where the picture has no edge");
    }
}
