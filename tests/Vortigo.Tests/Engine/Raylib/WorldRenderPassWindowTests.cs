/*
 * Renders small scenes through WorldRenderPass in a real window and judges the captured pixels. A
 * test registers a scene, adds the pass to an open window and puts a probe component on a
 * persistent node; WindowHost.Run then plays a fixed number of frames while the probe requests
 * captures or reads the pass's counters at chosen frames. Results are read from the probe or from
 * captured locals once Run returns. The helpers at the end turn pixel bytes into colours and
 * compare them with a tolerance.
 */
using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Raylib;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Scene;

namespace Vortigo.Tests.Engine.Raylib;

/// <summary>
/// Classes marked with this collection name run one after another and not beside other tests,
/// because raylib keeps its window and graphics context as state of the whole process. The class
/// body stays empty, since xUnit only reads the attribute.
/// </summary>
[CollectionDefinition("RaylibWindow", DisableParallelization = true)]
public class RaylibWindowCollection { }

/// <summary>Draws the render demo through a real window (needs a display, e.g. Xvfb).</summary>
[Collection("RaylibWindow")]
public class WorldRenderPassWindowTests
{
    /// <summary>
    /// Asks for one picture in its Frames-th update and keeps the request for the test to read
    /// after the run. The count passes Frames once, so no second request follows; with Frames left
    /// at 0 there would be none.
    /// </summary>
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
        // The capture size differs from the 300 by 520 window, so the projection further down must
        // use w and h, not the window's size.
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
        // Frame 30 of 40 leaves frames after the request in which it can be carried out before the
        // run ends.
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
        // Looks at one pixel in 97, about 2,900 of the 280,000. As 97 shares no factor with the
        // width of 400, the samples move across the columns instead of staying in a few.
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
        // Light changes the ball's brightness, so the test asks only that red leads the other
        // channels by 0.3 and not for an exact colour.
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
        // The warm-up takes the active scene, so one frame is run after the load, with zero for
        // both times.
        engine.RunFrame(0f, 0f);
        pass.WarmUp(engine.ActiveScene!);
        // Taken before the window runs, so equality with the count after eight frames means that
        // drawing them prepared nothing more. The check that the three counts are above zero keeps
        // the comparison from passing on an empty warm-up.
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

    /// <summary>Runs a step of the test in every frame, with the frame's number (from 1).</summary>
    private sealed class EveryFrame : Component
    {
        public Action<int>? Step;
        private int frame;
        protected override void Update() => Step?.Invoke(++frame);
    }

    /// <summary>A scene with a camera on −z looking at the origin, a key light and a plain sky.</summary>
    private static void SphereScene(GameScene scene, float distance, Color sky)
    {
        var look = scene.Feature<RenderSettings>();
        // One colour for top and bottom leaves no gradient, and with fog off distance does not
        // tint anything, so background pixels can be compared with a known value.
        look.SkyTop = look.SkyBottom = sky;
        look.FogEnabled = false;
        var cam = scene.CreateNode("MainCamera");
        cam.Position = new Vector3(0, 0, -distance);
        cam.AddComponent(new Camera { FieldOfView = 45f, NearClip = 0.3f, FarClip = 100f }).LookAt(Vector3.Zero);
        var sun = scene.CreateNode("Sun");
        sun.Rotation = Camera.LookRotation(new Vector3(0.4f, 0.5f, 1f), Vector3.UnitY);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 0.8f });
    }

    /// <summary>Radius in pixels of a sphere on the axis of a 45° camera, in a picture this high.</summary>
    private static float PixelRadius(float radius, float distance, int height)
        => radius / MathF.Sqrt(distance * distance - radius * radius) / MathF.Tan(22.5f * MathF.PI / 180f) * height * 0.5f;

    [Vortigo.Tests.Support.WindowTheory]
    [InlineData(6f, 0.5f)]    // about 85 pixels across its half
    [InlineData(40f, 0.5f)]   // about 12
    public void TheEdgeOfASphereIsSmoothAllTheWayRound(float distance, float radius)
    {
        // Square, and with the ball on the camera's axis, so its outline is a circle round the
        // picture's centre at (120, 120).
        const int size = 240;
        using var dirScope = TestEngines.Folder("render-sphere-edge");
        using var engine = new GameEngine(new EngineOptions { Seed = 3, DataFolder = dirScope.Path });
        var window = new WindowHost(engine, new WindowOptions { Width = 200, Height = 200, Frames = 6 });
        window.Open();
        window.AddPass(new WorldRenderPass(engine));
        engine.Scenes.Register("Spheres", scene =>
        {
            SphereScene(scene, distance, Color.Black);
            // Unlit pure red on black makes the red channel a direct measure of how much of a
            // pixel the ball covers.
            scene.CreateNode("Ball").AddComponent(new MeshRenderer(Meshes.UvSphere(radius, 10, 16), new Material(new Color(1f, 0f, 0f)) { Unlit = true }));
        });
        engine.Scenes.LoadScene("Spheres");
        RenderCaptureRequest? request = null;
        engine.Persistent.CreateNode("Capture").AddComponent(new EveryFrame { Step = f => { if (f == 3) request = RenderCaptures.Of(engine).Request(size, size); } });
        window.Run();

        Assert.True(request?.Status == CaptureStatus.Done, request?.Error);
        var px = request!.Pixels!;
        // At 240 pixels high, a radius of 0.5 comes to about 24.2 pixels from distance 6 and about
        // 3.6 from distance 40.
        float r = PixelRadius(radius, distance, size);
        int partial = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre, hence the added half, to the centre of the
                // picture.
                float d = MathF.Sqrt((x + 0.5f - size / 2f) * (x + 0.5f - size / 2f) + (y + 0.5f - size / 2f) * (y + 0.5f - size / 2f));
                float red = px[(y * size + x) * 4] / 255f;
                // Inside, the ball in full; outside, the sky untouched; between, blended by how much of the pixel it
                // covers: a pixel whose centre the ball covers is at least half the ball's.
                string at = $"({x}, {y}), {d - r:F2} px from the edge, has red {red:F2}";
                // Half a pixel's diagonal is about 0.71, so beyond 0.8 from the edge a pixel lies
                // wholly inside or outside. With r = 24.2, pixels up to 23.4 must be red and those
                // from 25.0 on black; the band between gets the looser limits below.
                if (d <= r - 0.8f) Assert.True(red > 0.9f, at);
                else if (d >= r + 0.8f) Assert.True(red < 0.04f, at);
                else
                {
                    if (d <= r - 0.1f) Assert.True(red > 0.4f, at);
                    if (d >= r + 0.1f) Assert.True(red < 0.6f, at);
                    // The count must exceed 60 percent of the circumference: about 91 pixels for
                    // the near ball and 14 for the far one, so a hard, stepped edge fails.
                    if (red is > 0.06f and < 0.94f) partial++;
                }
            }
        // Most pixels the edge crosses are blends, all the way round.
        Assert.True(partial > 2f * MathF.PI * r * 0.6f, $"{partial} blended pixels round an edge {2f * MathF.PI * r:F0} pixels long");
    }

    /// <summary>
    /// Captures one scene in three states within a single run: the face as the body's sibling, the
    /// face moved under another node at the same place, and the face switched off. The first two
    /// must look alike but differ by one draw; the third proves that the face is visible at all.
    /// </summary>
    [Vortigo.Tests.Support.WindowFact]
    public void AFacePaintedByItsBallsPassLandsWhereItsOwnPassDrewIt()
    {
        const int size = 240;
        const float radius = 0.5f;
        using var dirScope = TestEngines.Folder("render-face");
        using var engine = new GameEngine(new EngineOptions { Seed = 3, DataFolder = dirScope.Path });
        var window = new WindowHost(engine, new WindowOptions { Width = 200, Height = 200, Frames = 14 });
        window.Open();
        var pass = new WorldRenderPass(engine);
        window.AddPass(pass);
        // Sixteen stripes alternate along u: u = 0.1 gives 1, which is odd and so dark. The
        // pattern makes the body's own turn visible in the picture.
        var coat = Texture2D.Generate(64, 32, (u, v) => ((int)(u * 16) & 1) == 0 ? new Color(0.9f, 0.6f, 0.3f) : new Color(0.5f, 0.3f, 0.2f), "Coat");
        // Eyes and a mouth on a clear picture: only they cover the coat.
        var picture = Texture2D.Generate(64, 64, (u, v) =>
        {
            float l = MathF.Abs(u - 0.35f), rr = MathF.Abs(u - 0.65f), dy = v - 0.4f;
            // The squared distance to the nearer eye centre, at u 0.35 or 0.65 and v 0.4, is held
            // against 0.006, which makes discs of radius about 0.077.
            bool eye = MathF.Min(l, rr) * MathF.Min(l, rr) + dy * dy < 0.006f;
            bool mouth = MathF.Abs(v - 0.7f) < 0.03f && MathF.Abs(u - 0.5f) < 0.15f;
            return eye || mouth ? new Color(0.1f, 0.1f, 0.2f) : new Color(1f, 1f, 1f, 0f);
        }, "Face");
        var lit = new Material { Texture = coat, Glossiness = 0.85f, RimColor = new Color(0.42f, 0.42f, 0.46f), RimPower = 3f };
        // Filled in when the scene is built and used later by the frame steps, so no step may
        // touch them before the load has taken effect.
        Node face = null!, aside = null!;
        engine.Scenes.Register("Spheres", scene =>
        {
            SphereScene(scene, 4f, new Color(0.5f, 0.7f, 0.9f));
            var ball = scene.CreateNode("Ball");
            var body = ball.AddChild("Body");
            body.AddComponent(new MeshRenderer(Meshes.UvSphere(radius, 10, 16), lit));
            body.LocalRotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0.4f, 0.3f);
            face = ball.AddChild("Face");
            var faceMaterial = lit.Clone();
            faceMaterial.Texture = picture;
            faceMaterial.Transparent = true;
            // The cap's radius is 2.5 percent larger than the body's, 0.5125 against 0.5, so it
            // lies just outside the coat.
            face.AddComponent(new MeshRenderer(BallMeshes.FaceCap(radius * 1.025f), faceMaterial));
            // Turned its own way, toward the camera and a little aside: not the body's turn.
            face.LocalRotation = BallLook.Arc(BallFaceArt.Front, -Vector3.UnitZ) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f);
            // A node at the same place that is not the ball: the face under it is not its sphere's sibling.
            aside = scene.CreateNode("Aside");
        });
        engine.Scenes.LoadScene("Spheres");

        RenderCaptureRequest? merged = null, own = null, bare = null;
        int mergedDraws = 0, ownDraws = 0;
        var captures = RenderCaptures.Of(engine);
        engine.Persistent.CreateNode("Capture").AddComponent(new EveryFrame
        {
            Step = f =>
            {
                // Captures and changes fall on different frames, so a request has time to finish
                // before the scene is altered. The draw count is read before the change in the
                // same step and so still belongs to the old arrangement. keepWorld holds the
                // face's place and turn while its parent changes.
                if (f == 3) merged = captures.Request(size, size);
                if (f == 5) { mergedDraws = pass.LastStats.MeshDraws; face.SetParent(aside, keepWorld: true); }
                if (f == 7) own = captures.Request(size, size);
                if (f == 9) { ownDraws = pass.LastStats.MeshDraws; face.SetActive(false); }
                if (f == 11) bare = captures.Request(size, size);
            },
        });
        window.Run();

        foreach (var c in new[] { merged, own, bare }) Assert.True(c?.Status == CaptureStatus.Done, c?.Error);
        // The sphere's own pass painted the face: one draw fewer than with the face in a pass of its own.
        Assert.Equal(ownDraws - 1, mergedDraws);
        // About 36.5 pixels less 2, which keeps the ball's blended rim out of the comparison.
        float r = PixelRadius(radius, 4f, size) - 2f;
        int inside = 0, moved = 0, shows = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                if (dx * dx + dy * dy > r * r) continue;
                inside++;
                int i = (y * size + x) * 4;
                if (Differ(merged!.Pixels!, own!.Pixels!, i) > 0.06f) moved++;
                if (Differ(merged.Pixels!, bare!.Pixels!, i) > 0.15f) shows++;
            }
        // Roughly 3,700 pixels lie inside, so the face must show on about 150 of them, while only
        // some 20 may differ between the two ways of drawing it. The first limit keeps the second
        // from passing with a face that was never drawn.
        Assert.True(shows > inside / 25, $"the face shows on {shows} of {inside} pixels");
        Assert.True(moved < inside / 200 + 3, $"{moved} of {inside} pixels differ from the face drawn in its own pass");
    }

    /// <summary>
    /// Largest difference among red, green and blue, from 0 to 1, for the pixel whose red byte is
    /// at i; alpha is ignored. Against the limit of 0.06, 15 steps of 255 do not count and 16 do.
    /// </summary>
    private static float Differ(byte[] a, byte[] b, int i)
        => MathF.Max(MathF.Abs(a[i] - b[i]), MathF.Max(MathF.Abs(a[i + 1] - b[i + 1]), MathF.Abs(a[i + 2] - b[i + 2]))) / 255f;

    // Screen points are bottom-left; picture rows run from the top.
    private static Color PixelAt(byte[] px, int w, int h, float x, float y)
    {
        // For a height of 700, y = 0 reads row 699 and y = 699.5 reads row 0. Points off the
        // picture are clamped to its border, so they give an edge pixel and not an index error.
        int ix = Math.Clamp((int)x, 0, w - 1), iy = Math.Clamp(h - 1 - (int)y, 0, h - 1);
        int i = (iy * w + ix) * 4;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>
    /// The tolerance applies to each channel by itself and includes its limit: 0.04 allows 10 steps
    /// of 255. Alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b, float tol) => MathF.Abs(a.R - b.R) <= tol && MathF.Abs(a.G - b.G) <= tol && MathF.Abs(a.B - b.B) <= tol;

    private static void AssertColorNear(Color expected, Color actual, float tol, string what)
        => Assert.True(Near(expected, actual, tol), $"{what}: expected {expected}, got {actual}");
}
