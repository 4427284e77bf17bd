using Vortigo.Engine;
using Vortigo.Engine.Raylib;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Scene;

namespace Vortigo.Tests.Engine.Raylib;

[CollectionDefinition("RaylibWindow", DisableParallelization = true)]
public class RaylibWindowCollection { }

/// <summary>Draws the render demo through a real window (needs a display, e.g. Xvfb).</summary>
[Collection("RaylibWindow")]
public class WorldRenderPassWindowTests
{
    private sealed class CaptureAfter : Component
    {
        public int Frames;
        public int Width, Height;
        public string? Path;
        public RenderCaptureRequest? Request;
        private int seen;
        protected override void Update()
        {
            if (++seen == Frames) Request = RenderCaptures.Of(Engine).Request(Width, Height, Path);
        }
    }

    [Vortigo.Tests.Support.WindowFact]
    public void TheDemoDrawsARealPictureWhereTheCameraMathSays()
    {
        const int w = 400, h = 700;
        using var dirScope = TestEngines.Folder("render-window");
        var dir = dirScope.Path;
        var png = Path.Combine(dir, "demo.png");
        using var engine = new GameEngine(new EngineOptions { Seed = 3, DataFolder = dir });
        engine.Scenes.Register(RenderDemo.SceneName, RenderDemo.Build);
        var window = new WindowHost(engine, new WindowOptions { Width = 300, Height = 520, Frames = 40 });
        window.Open();
        window.AddPass(new WorldRenderPass(engine));
        engine.Scenes.LoadScene(RenderDemo.SceneName);
        var capture = new CaptureAfter { Frames = 30, Width = w, Height = h, Path = png };
        engine.Persistent.CreateNode("Capture").AddComponent(capture);
        window.Run();

        var req = capture.Request;
        Assert.NotNull(req);
        Assert.True(req!.Status == CaptureStatus.Done, req.Error);
        Assert.True(File.Exists(png));
        var px = req.Pixels!;
        Assert.Equal(w * h * 4, px.Length);

        // A real picture: many different colours, not one flat fill.
        var distinct = new HashSet<int>();
        for (int i = 0; i < px.Length; i += 4 * 97) distinct.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        Assert.True(distinct.Count > 100, $"only {distinct.Count} colours");

        // The same camera math the game uses puts the marker exactly where it was drawn.
        var cam = engine.ActiveScene!.Find("MainCamera")!.GetComponent<Camera>()!;
        var view = new CameraView(cam.Node.Position, cam.Node.Rotation, cam.FieldOfView, cam.NearClip, cam.FarClip, w, h);
        var marker = view.WorldToScreenPoint(RenderDemo.MarkerPosition);
        AssertColorNear(RenderDemo.MarkerColor, PixelAt(px, w, h, marker.X, marker.Y), 0.04f, "marker centre");
        // Mirrored in x or in y, the marker would be elsewhere.
        Assert.False(Near(RenderDemo.MarkerColor, PixelAt(px, w, h, w - marker.X, marker.Y), 0.1f));
        Assert.False(Near(RenderDemo.MarkerColor, PixelAt(px, w, h, marker.X, h - marker.Y), 0.1f));

        // A lit ball shows its own colour at its centre.
        var red = view.WorldToScreenPoint(RenderDemo.RedBallPosition);
        var c = PixelAt(px, w, h, red.X, red.Y);
        Assert.True(c.R > c.G + 0.3f && c.R > c.B + 0.3f, $"red ball centre is {c}");
    }

    [Vortigo.Tests.Support.WindowFact]
    public void AWarmedUpSceneLeavesNothingForItsFirstPicturesToBuild()
    {
        using var dirScope = TestEngines.Folder("render-warmup");
        using var engine = new GameEngine(new EngineOptions { Seed = 3, DataFolder = dirScope.Path });
        engine.Scenes.Register(RenderDemo.SceneName, RenderDemo.Build);
        var window = new WindowHost(engine, new WindowOptions { Width = 300, Height = 520, Frames = 10, Antialiasing = Antialiasing.Outline });
        window.Open();
        var pass = (WorldRenderPass)window.CreateWorldPass();
        window.AddPass(pass);
        engine.Scenes.LoadScene(RenderDemo.SceneName);
        engine.RunFrame(0f, 0f);
        pass.WarmUp(engine.ActiveScene!);
        var ready = pass.Prepared;
        Assert.True(ready.Textures > 0 && ready.EdgeTables > 0 && ready.CoarseCopies > 0, $"warmed up: {ready}");
        var probe = new PreparedAfter { Frames = 8, Pass = pass };
        engine.Persistent.CreateNode("Probe").AddComponent(probe);
        window.Run();
        Assert.Equal(ready, probe.Seen);
    }

    private sealed class PreparedAfter : Component
    {
        public int Frames;
        public WorldRenderPass? Pass;
        public (int, int, int) Seen;
        private int seen;
        // Read while the window is open: closing it releases everything the pass holds.
        protected override void Update()
        {
            if (++seen == Frames) Seen = Pass!.Prepared;
        }
    }

    // Screen points are bottom-left; picture rows run from the top.
    private static Color PixelAt(byte[] px, int w, int h, float x, float y)
    {
        int ix = Math.Clamp((int)x, 0, w - 1), iy = Math.Clamp(h - 1 - (int)y, 0, h - 1);
        int i = (iy * w + ix) * 4;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    private static bool Near(Color a, Color b, float tol) => MathF.Abs(a.R - b.R) <= tol && MathF.Abs(a.G - b.G) <= tol && MathF.Abs(a.B - b.B) <= tol;

    private static void AssertColorNear(Color expected, Color actual, float tol, string what)
        => Assert.True(Near(expected, actual, tol), $"{what}: expected {expected}, got {actual}");
}
