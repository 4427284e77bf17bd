/*
 * Checks that a mesh drawn from a picture of itself looks right, hides what is behind it and is
 * redrawn only when needed. Stage builds a small scene of rings in a real window, and Steps runs
 * actions at chosen frames. Each test fills Steps.At before calling Window.Run, then judges what
 * the actions stored: captured pixels, or counters read from the render pass.
 */
using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Raylib;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Tests.Engine.Raylib;

/// <summary>Meshes drawn as pictures of themselves, through a real window (needs a display, e.g. Xvfb).</summary>
[Collection("RaylibWindow")]
public class ImpostorWindowTests
{
    private const int Size = 320;
    private static readonly Vector3 Eye = new(0f, -6f, -8f);
    private static readonly Color Gold = Color.Hex("#FFC93A");

    /// <summary>Runs its steps in the frames they are given for, each before that frame is drawn.</summary>
    private sealed class Steps : Component
    {
        public readonly Dictionary<int, Action> At = new();
        public int Frame;
        /// <summary>
        /// The counter rises before the lookup, so the first update is frame 1 and a step stored
        /// under 0 would not run.
        /// </summary>
        protected override void Update()
        {
            Frame++;
            if (At.TryGetValue(Frame, out var step)) step();
        }
    }

    private sealed class Stage : IDisposable
    {
        private readonly TestEngines.FolderScope folder;
        public readonly GameEngine Engine;
        public readonly WindowHost Window;
        public readonly WorldRenderPass Pass;
        public readonly Steps Steps = new();
        public Node Camera = null!;
        public readonly List<MeshRenderer> Pieces = new();
        public MeshRenderer? Ball;

        /// <summary>
        /// Camera, Pieces and Ball are filled by the scene builder, not directly by the
        /// constructor, so tests use them inside steps or after the run. The scene has to be
        /// registered before LoadScene asks for it by name.
        /// </summary>
        public Stage(int frames, int pieces, bool impostor, Vector3? ball = null)
        {
            folder = TestEngines.Folder("impostors");
            Engine = new GameEngine(new EngineOptions { Seed = 1, DataFolder = folder.Path });
            Engine.Scenes.Register("Pieces", scene =>
            {
                var look = scene.Feature<RenderSettings>();
                look.SkyTop = Color.Hex("#6FB7F5");
                look.SkyBottom = Color.Hex("#E4F3FF");
                Camera = scene.CreateNode("MainCamera");
                Camera.Position = Eye;
                Camera.AddComponent(new Camera { FieldOfView = 50f, NearClip = 0.5f, FarClip = 100f }).LookAt(Vector3.Zero);
                var sun = scene.CreateNode("Sun");
                sun.Rotation = Vortigo.Engine.Rendering.Camera.LookRotation(new Vector3(0.45f, 0.55f, 1f), Vector3.UnitY);
                sun.AddComponent(new Light { Type = LightType.Directional, Color = Color.White, Intensity = 0.8f });
                var ring = Meshes.Torus(0.9f, 0.3f, 24, 10);
                for (int i = 0; i < pieces; i++)
                {
                    var n = scene.CreateNode("Piece" + i);
                    // Centres the row on the origin: three pieces stand at x = -2.4, 0 and 2.4,
                    // and a single one at 0.
                    n.Position = new Vector3((i - (pieces - 1) * 0.5f) * 2.4f, 0, 0);
                    n.EulerAngles = new Vector3(-50f, 0, 15f);
                    // The pieces share one mesh, but each gets its own material, which lets a test
                    // recolour one without touching the others.
                    Pieces.Add(n.AddComponent(new MeshRenderer(ring, new Material(Gold) { Glossiness = 0.3f, RimColor = Color.White * 0.2f }) { Impostor = impostor }));
                }
                if (ball is { } at)
                {
                    var b = scene.CreateNode("Ball");
                    b.Position = at;
                    // Unlit keeps the ball's red independent of the sun, so a test can recognise
                    // it by fixed colour limits.
                    Ball = b.AddComponent(new MeshRenderer(Meshes.Icosphere(0.22f, 3), new Material(new Color(0.95f, 0.1f, 0.15f)) { Unlit = true }));
                }
            });
            Window = new WindowHost(Engine, new WindowOptions { Width = Size, Height = Size, Frames = frames, Antialiasing = Antialiasing.Outline });
            Window.Open();
            Pass = (WorldRenderPass)Window.CreateWorldPass();
            Window.AddPass(Pass);
            Engine.Scenes.LoadScene("Pieces");
            Engine.Persistent.CreateNode("Steps").AddComponent(Steps);
        }

        /// <summary>
        /// Repeats the field of view, clip distances and picture size given to the scene's camera
        /// above; if one changes without the other, projected positions no longer match the
        /// captured pixels.
        /// </summary>
        public CameraView View => new(Camera.Position, Camera.Rotation, 50f, 0.5f, 100f, Size, Size);

        /// <summary>
        /// The window goes before the engine it was built on, and the data folder last, once
        /// neither is using it.
        /// </summary>
        public void Dispose()
        {
            Window.Dispose();
            Engine.Dispose();
            folder.Dispose();
        }
    }

    /// <summary>
    /// A null request means the step that should have made it did not run; a failed capture reports
    /// its own error text.
    /// </summary>
    private static byte[] Pixels(RenderCaptureRequest? r)
    {
        Assert.NotNull(r);
        Assert.True(r!.Status == CaptureStatus.Done, r.Error);
        return r.Pixels!;
    }

    /// <summary>The piece's square on screen, from its bounding sphere.</summary>
    private static (int x0, int y0, int x1, int y1) BoxOf(CameraView view, MeshRenderer r)
    {
        var c = view.WorldToScreenPoint(Vector3.Transform(r.Mesh!.BoundsCenter, r.Node.LocalToWorld));
        // The two extra pixels leave a margin for the outline and for rounding. With a centre at Y
        // = 200 and px = 50, the rows returned are 70 to 170 of 320.
        float px = view.ScreenRadius(Vector3.Transform(r.Mesh.BoundsCenter, r.Node.LocalToWorld), r.Mesh.BoundsCenterRadius) + 2f;
        // Rows of the picture run from the top.
        return ((int)(c.X - px), (int)(Size - c.Y - px), (int)(c.X + px), (int)(Size - c.Y + px));
    }

    [Vortigo.Tests.Support.WindowFact]
    public void APictureStandingInForAMeshShowsWhatTheMeshWouldShow()
    {
        using var s = new Stage(frames: 12, pieces: 1, impostor: false);
        RenderCaptureRequest? mesh = null, picture = null;
        bool used = false;
        s.Steps.At[4] = () => mesh = RenderCaptures.Of(s.Engine).Request(Size, Size);
        // The same piece is switched over in mid-run, so both captures share camera, light and
        // pose.
        s.Steps.At[6] = () => s.Pieces[0].Impostor = true;
        s.Steps.At[8] = () => picture = RenderCaptures.Of(s.Engine).Request(Size, Size);
        s.Steps.At[10] = () => used = s.Pass.DrawnAsImpostor(s.Pieces[0]);
        s.Window.Run();

        Assert.True(used, "the piece was not drawn from its picture");
        var a = Pixels(mesh);
        var b = Pixels(picture);
        var (x0, y0, x1, y1) = BoxOf(s.View, s.Pieces[0]);
        long diff = 0, samples = 0, gold = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Size, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Size, x1); x++)
            {
                int i = (y * Size + x) * 4;
                // Only red, green and blue are compared; the fourth byte of each pixel is passed
                // over.
                for (int k = 0; k < 3; k++) diff += Math.Abs(a[i + k] - b[i + k]);
                samples += 3;
                // The ring's own colour, not the sky's blue.
                if (a[i] > a[i + 2] + 60) gold++;
            }
        // Guards against two matching pictures of empty sky. A box of 100 by 100 gives 30000
        // samples, so more than 1250 gold pixels are needed.
        Assert.True(gold > samples / 3 / 8, $"the ring covers only {gold} pixels of its box");
        double mean = diff / (double)samples;
        Assert.True(mean < 2.0, $"mean difference over the ring's box {mean:F2} levels");
    }

    [Vortigo.Tests.Support.WindowTheory]
    [InlineData(-1.5f, true)]
    [InlineData(1.5f, false)]
    public void APictureHidesWhatIsBehindItsPieceAndNotWhatIsInFront(float fromCentre, bool ballShows)
    {
        using var s = new Stage(frames: 8, pieces: 1, impostor: true, ball: Vector3.Zero);
        RenderCaptureRequest? shot = null;
        bool used = false;
        var ball = Vector3.Zero;
        s.Steps.At[2] = () =>
        {
            // On the line from the eye through a point of the ring's tube, nearer or further than the ring's centre.
            var onRing = Vector3.Transform(new Vector3(0.9f, 0, 0), s.Pieces[0].Node.LocalToWorld);
            // The direction points away from the eye, so -1.5 puts the ball nearer and 1.5
            // further. Both land on the same screen point, where only depth decides which colour
            // shows.
            ball = onRing + Vector3.Normalize(onRing - Eye) * fromCentre;
            s.Ball!.Node.Position = ball;
        };
        s.Steps.At[4] = () => shot = RenderCaptures.Of(s.Engine).Request(Size, Size);
        s.Steps.At[6] = () => used = s.Pass.DrawnAsImpostor(s.Pieces[0]);
        s.Window.Run();

        Assert.True(used, "the piece was not drawn from its picture");
        var px = Pixels(shot);
        var at = s.View.WorldToScreenPoint(ball);
        // Screen Y grows upwards while picture rows run from the top, hence the flip; each pixel
        // takes four bytes.
        int i = ((Size - 1 - (int)at.Y) * Size + (int)at.X) * 4;
        // Green is what tells the two apart: the ball is about 242, 26, 38, while the ring's base
        // gold is 255, 201, 58 and would pass the red and blue limits.
        bool red = px[i] > 180 && px[i + 1] < 80 && px[i + 2] < 80;
        Assert.True(red == ballShows, $"pixel under the ball is {px[i]},{px[i + 1]},{px[i + 2]}");
    }

    [Vortigo.Tests.Support.WindowFact]
    public void PicturesAreMadeAgainOnlyWhenTheirViewChangesAndAFewAFrame()
    {
        using var s = new Stage(frames: 16, pieces: 3, impostor: true);
        // Indexed by frame number from 1 to 16, so slot 0 stays unused.
        var made = new int[17];
        for (int f = 1; f <= 16; f++)
        {
            // The actions run after the loop has ended, when the shared f is 17; without this copy
            // each would write outside the array.
            int frame = f;
            s.Steps.At[f] = () =>
            {
                // What the frames before this one made.
                made[frame] = s.Pass.ImpostorPicturesMade;
                var cam = s.Camera;
                if (frame == 6) cam.Position += new Vector3(0.002f, 0, 0);
                if (frame == 9)
                {
                    // Round the pieces by ten degrees: every picture is out of date at once.
                    cam.Position = Vector3.Transform(Eye, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10f * MathF.PI / 180f));
                    // Moving the camera does not turn it, so it is aimed at the pieces again.
                    cam.GetComponent<Camera>()!.LookAt(Vector3.Zero);
                }
                if (frame == 13) s.Pieces[1].Material.Color = Color.Hex("#55C8FF");
            };
        }
        s.Window.Run();

        // Entry n is read before frame n is drawn, so a change made at frame n first shows in
        // entry n + 1. Entry 2 therefore holds the first frame's work alone, capped by the
        // per-frame limit.
        Assert.Equal(WorldRenderPass.ImpostorRefreshesPerFrame, made[2]);
        Assert.Equal(3, made[3]);
        // A still view, and one that moved by a hair, need nothing new.
        Assert.Equal(3, made[9]);
        Assert.Equal(3 + WorldRenderPass.ImpostorRefreshesPerFrame, made[10]);
        // The turn at frame 9 costs three new pictures, spread over frames 9 and 10: 3 + 3 = 6.
        Assert.Equal(6, made[11]);
        Assert.Equal(6, made[13]);
        // A piece whose surface changed is drawn afresh.
        Assert.Equal(7, made[14]);
        // Only the recoloured piece was redrawn, 6 + 1 = 7, and the count then stays still to the
        // end.
        Assert.Equal(7, made[16]);
    }
}
