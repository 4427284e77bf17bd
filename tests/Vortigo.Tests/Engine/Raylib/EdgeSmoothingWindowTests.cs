/*
 * Renders the same demo scene in a real window with smoothing off and then on, and compares the
 * two screenshots pixel by pixel. Picture makes a screenshot, and Luma turns it into brightness
 * values plus raw RGB bytes. The theory counts the pixels whose brightness changed, then looks in
 * the unsmoothed picture's RGB for an edge around each of them.
 */
using Vortigo.Engine;
using Vortigo.Engine.Raylib;
using Vortigo.Scene;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Tests.Engine.Raylib;

/// <summary>The window's edge smoothing changes the pixels along the world's edges and nothing else.</summary>
[Collection("RaylibWindow")]
public class EdgeSmoothingWindowTests
{
    /// <summary>
    /// Seed, window size and frame count are the same for each call, so the antialiasing mode is
    /// the only setting that differs between two pictures.
    /// </summary>
    private static float[] Picture(Antialiasing mode, string path, out byte[] rgb)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 3, DataFolder = Path.GetDirectoryName(path) });
        engine.Scenes.Register(RenderDemo.SceneName, RenderDemo.Build);
        var window = new WindowHost(engine, new WindowOptions { Width = 300, Height = 520, Frames = 30, ScreenshotPath = path, Antialiasing = mode });
        window.Open();
        window.AddPass(window.CreateWorldPass());
        engine.Scenes.LoadScene(RenderDemo.SceneName);
        window.Run();
        return Luma(path, out _, out rgb);
    }

    /// <summary>
    /// Both arrays run row by row, so pixel (x, y) is at y * width + x in the result and at three
    /// times that in rgb. The method is unsafe because LoadImageColors hands back a native pointer,
    /// which is freed once its values are copied.
    /// </summary>
    private static unsafe float[] Luma(string path, out int width, out byte[] rgb)
    {
        var img = RL.LoadImage(path);
        try
        {
            width = img.Width;
            var colors = RL.LoadImageColors(img);
            var luma = new float[img.Width * img.Height];
            rgb = new byte[luma.Length * 3];
            for (int i = 0; i < luma.Length; i++)
            {
                // The weights add up to 1, so brightness runs from 0 for black to 1 for white.
                luma[i] = (0.299f * colors[i].R + 0.587f * colors[i].G + 0.114f * colors[i].B) / 255f;
                rgb[i * 3] = colors[i].R; rgb[i * 3 + 1] = colors[i].G; rgb[i * 3 + 2] = colors[i].B;
            }
            RL.UnloadImageColors(colors);
            return luma;
        }
        finally { RL.UnloadImage(img); }
    }

    [Vortigo.Tests.Support.WindowTheory]
    // Outline strips paint the sub-pixel slivers of a rim that the hard picture misses, so a very few pixels beside
    // an outline of hardly any contrast change too.
    [InlineData(Antialiasing.Fxaa, 0f)]
    [InlineData(Antialiasing.Outline, 0.01f)]
    public void OnlyPixelsOnAnEdgeChangeAndSomeDo(Antialiasing mode, float offEdgeShare)
    {
        using var dir = TestEngines.Folder("edge-smoothing");
        var hard = Picture(Antialiasing.Off, Path.Combine(dir.Path, "off.png"), out var hardRgb);
        var smooth = Picture(mode, Path.Combine(dir.Path, "smooth.png"), out _);
        // The hard picture is read a second time only for its width, which Picture discards.
        Luma(Path.Combine(dir.Path, "off.png"), out int w, out _);
        Assert.Equal(hard.Length, smooth.Length);
        int h = hard.Length / w, changed = 0, offEdge = 0;
        // The outermost ring of pixels is skipped so that the 3 by 3 neighbourhood read below
        // stays inside the picture.
        for (int y = 1; y < h - 1; y++)
            for (int x = 1; x < w - 1; x++)
            {
                int i = y * w + x;
                // Changes under two brightness levels of 255 are ignored. Green alone moving by 3
                // levels gives 1.76 and is skipped, while 4 levels gives 2.35 and counts.
                if (MathF.Abs(hard[i] - smooth[i]) < 2f / 255f) continue;
                changed++;
                // On an edge: some colour of the hard picture spans at least 0.03 round the pixel.
                int span = 0;
                // Channels are measured separately because two colours of equal brightness can
                // still meet in a visible edge; the widest span of the three decides.
                for (int c = 0; c < 3; c++)
                {
                    int lo = 255, hi = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int v = hardRgb[(i + dy * w + dx) * 3 + c];
                            lo = Math.Min(lo, v);
                            hi = Math.Max(hi, v);
                        }
                    span = Math.Max(span, hi - lo);
                }
                // The limit is 7.65 levels, so a span of 7 counts as off the edge and a span of 8
                // as on it.
                if (span < 0.03f * 255f) offEdge++;
            }
        Assert.True(changed > 50, $"only {changed} pixels were smoothed");
        Assert.True(changed < hard.Length / 8, $"{changed} of {hard.Length} pixels changed: more than the edges");
        // A share of 0 allows no off-edge pixel; a share of 0.01 allows 10 among 1000 changed
        // ones.
        Assert.True(offEdge <= changed * offEdgeShare, $"{offEdge} of {changed} changed pixels are where the picture has no edge");
    }
}
