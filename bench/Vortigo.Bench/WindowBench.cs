/*
 * Compares the game's frame times with those of a plain sphere scene drawn in the same window. Run
 * boots the game, waits for play to start, swaps in scripted input and warms both scenes up, then
 * alternates blocks of game frames and DrawPlain frames. Each scene's times go into its own
 * FrameTimes, while draws, vertices, bytes and per-pass times are summed for the game alone. The
 * report is printed once both have their frames, and the finally block closes the window and
 * removes the temporary data folder.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vortigo.Engine.Input;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Raylib;
using Vortigo.Game;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Bench;

/// <summary>
/// The real game in its window against a plain Raylib-cs scene of as many default spheres, drawn in the same
/// window (so with the same flags) in alternating blocks of frames, neither held to 60 frames per second. The
/// game advances exactly 1/60 s per frame on a stage kept busy with enemies, effects and the ball's trail.
/// </summary>
internal static class WindowBench
{
    /// <summary>
    /// Short alternating blocks spread slow changes in the machine's speed over both scenes. 600
    /// frames make ten blocks of each; 100 frames make one of 60 and one of 40.
    /// </summary>
    private const int Block = 60;
    /// <summary>Vertices of one default sphere (16 rings, 16 slices: (rings + 1) × slices quads of two triangles).</summary>
    public const int PlainSphereVertices = (16 + 1) * 16 * 6;

    /// <summary>
    /// Returns 1 when there is no display or play does not start, and 0 after a completed run. The
    /// goal in the last line is only printed: missing it does not change the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        int balls = Arg(args, 0, 30);
        int frames = Arg(args, 1, 600);
        int stage = Arg(args, 2, 3);
        // Long enough that every pooled copy has been in play once (its first use builds its body).
        int warmup = Arg(args, 3, 1200);
        int width = 540, height = 960;
        if (!HasDisplay())
        {
            Console.Error.WriteLine("window: no display (set DISPLAY, e.g. under Xvfb)");
            return 1;
        }

        // The process id keeps runs at the same time apart, so the deletion at the end removes
        // only this run's folder.
        var dataDir = Path.Combine(Path.GetTempPath(), $"vortigo-window-bench-{Environment.ProcessId}");
        // The player is one of the balls, so 30 balls ask for a crowd of 29.
        var options = new LaunchOptions { DataDir = dataDir, Seed = 1, Playground = stage, Crowd = Math.Max(1, balls - 1), Width = width, Height = height };
        Log.MinimumLevel = LogLevel.Warning;
        var engine = GameApp.CreateEngine(options, openLogFile: false);
        var window = new WindowHost(engine, new WindowOptions { Width = width, Height = height, FixedStep = true, FrameCap = 0, Antialiasing = AntialiasingOf(args) });
        window.Opened += GameApp.ConfigureWindow;
        try
        {
            window.Open();
            GameApp.Boot(engine, options);
            // Waits for play to begin but gives up after 600 frames. The loop does not tell the
            // two endings apart; the null check on Attach does.
            for (int i = 0; i < 600 && !BusyStage.Started(engine); i++) window.Frame();
            // Read after the window is open, since the screen size comes from it. From here the
            // engine takes its input from this object, which busy.Sweep drives, and not from a
            // real pointer.
            var finger = new ScriptedInput { ScreenWidth = RL.GetScreenWidth(), ScreenHeight = RL.GetScreenHeight() };
            engine.Input.Source = finger;
            var busy = BusyStage.Attach(engine, finger);
            if (busy == null)
            {
                Console.Error.WriteLine($"window: the playground of stage {stage} did not start play");
                return 1;
            }
            // The crowd comes in, effects get their first copies, the JIT settles; the plain scene warms up too.
            for (int i = 0; i < warmup; i++) { busy.Sweep(); window.Frame(); }
            var camera = PlainCamera();
            for (int i = 0; i < 60; i++) DrawPlain(balls, camera);

            var game = new FrameTimes(frames + Block);
            var plain = new FrameTimes(frames + Block);
            long bytes = 0, draws = 0, vertices = 0;
            double splitGame = 0, splitDraw = 0, splitPresent = 0;
            var passMs = new double[window.Passes.Count];
            var passBytes = new long[window.Passes.Count];
            // Warm-up has already moved these counters, so their values are noted here and the
            // report prints only the differences.
            int created0 = busy.Created, respawns0 = busy.Respawns;
            var world = window.Passes.OfType<WorldRenderPass>().FirstOrDefault();
            int pictures0 = world?.ImpostorPicturesMade ?? 0;
            // Clears the garbage of start-up and warm-up now, so that collecting it does not fall
            // into a measured frame.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            using var trace = new AllocationTrace();
            trace.Start();
            long t = Stopwatch.GetTimestamp();
            while (game.Count < frames)
            {
                for (int i = 0; i < Block && game.Count < frames; i++)
                {
                    // Sweep runs before the byte mark is read, so its allocations stay out of the
                    // total. Its time does count, because the clock runs from the end of the
                    // previous frame.
                    busy.Sweep();
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    window.Frame();
                    bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                    long now = Stopwatch.GetTimestamp();
                    // Times run from the end of one frame to the end of the next, so nothing
                    // between frames is lost, including the sums kept below.
                    game.Add(Stopwatch.GetElapsedTime(t, now).TotalMilliseconds);
                    t = now;
                    draws += window.LastCounts.DrawCalls;
                    vertices += window.LastCounts.Vertices;
                    splitGame += window.LastSplit.Game;
                    splitDraw += window.LastSplit.Draw;
                    splitPresent += window.LastSplit.Present;
                    var pt = window.LastPassTimes;
                    // The second bound guards the sums: they were sized from the pass count before
                    // the loop, and a longer list of times would otherwise run past their end.
                    for (int k = 0; k < pt.Length && k < passMs.Length; k++) passMs[k] += pt[k];
                    var pb = window.LastPassBytes;
                    for (int k = 0; k < pb.Length && k < passBytes.Length; k++) passBytes[k] += pb[k];
                }
                // Restarts the clock at the switch, so the first plain frame is not charged with
                // the bookkeeping after the last game frame. The same is done before going back to
                // the game.
                t = Stopwatch.GetTimestamp();
                for (int i = 0; i < Block && plain.Count < frames; i++)
                {
                    DrawPlain(balls, camera);
                    long now = Stopwatch.GetTimestamp();
                    plain.Add(Stopwatch.GetElapsedTime(t, now).TotalMilliseconds);
                    t = now;
                }
                t = Stopwatch.GetTimestamp();
            }

            // Stopped before the optional screenshot and dump, so their allocations do not show up
            // among the sampled types.
            trace.Stop();
            // A non-empty value is the target handed to the capture. The request concerns the next
            // frame, so one more is run, outside the timed samples.
            if (Environment.GetEnvironmentVariable("VORTIGO_BENCH_SHOT") is { Length: > 0 } shot)
            {
                window.CaptureNextFrame(shot);
                window.Frame();
            }
            if (Environment.GetEnvironmentVariable("VDUMP") == "1")
            {
                var reg = Vortigo.Engine.Rendering.RenderRegistry.Of(engine);
                // Groups active renderers by mesh, vertex count and material, so each printed line
                // shows how many share one combination.
                foreach (var g in reg.MeshRenderers.Where(r => r.IsActiveAndEnabled && r.Mesh != null).GroupBy(r => (r.Mesh!.Name, r.Mesh.VertexCount, r.Material.Name, r.Material.Transparent, tex: r.Material.Texture?.Name)))
                    Console.WriteLine($"  mesh {g.Key} x{g.Count()}");
                Console.WriteLine($"  sprites {reg.Sprites.Count(x => x.IsActiveAndEnabled)} particles {reg.ParticleSystems.Count(x => x.IsActiveAndEnabled && x.ParticleCount > 0)} trails {reg.Trails.Count(x => x.IsActiveAndEnabled)}");
            }
            int n = game.Count;
            // Up to 30 balls the p95 limit is 8 ms; above that it is one frame at 60 per second,
            // about 16.7 ms.
            double goal = balls <= 30 ? 8.0 : 1000.0 / 60.0;
            Console.WriteLine($"window: {balls} balls in play ({balls - 1} enemies and the player) on playground stage {stage}, " +
                              $"{RL.GetRenderWidth()}x{RL.GetRenderHeight()}, {n} frames each in alternating blocks of {Block}, no frame cap, edge smoothing {AntialiasingOf(args)}");
            Console.WriteLine($"  {"",-14}{"p50",9}{"p95",9}{"p99",9}{"draws",8}{"vertices",10}");
            Console.WriteLine($"  {"game",-14}{game.P(50),7:F2}ms{game.P(95),7:F2}ms{game.P(99),7:F2}ms{draws / (double)n,8:F0}{vertices / (double)n,10:F0}");
            // The times are measured, but the draws and vertices of this row are worked out from
            // the ball count: 30 balls give 30 × 1632 = 48960 vertices.
            Console.WriteLine($"  {"plain spheres",-14}{plain.P(50),7:F2}ms{plain.P(95),7:F2}ms{plain.P(99),7:F2}ms{balls / 16.0,8:F0}{balls * PlainSphereVertices,10}");
            // Game time over plain time at the same percentile, so a value below 1 means the
            // game's frame was the shorter one.
            Console.WriteLine($"  {"ratio",-14}{game.P(50) / plain.P(50),8:F2}×{game.P(95) / plain.P(95),8:F2}×{game.P(99) / plain.P(99),8:F2}×");
            Console.WriteLine($"  game frame, mean: {splitGame / n:F2} ms game, {splitDraw / n:F2} ms drawing, {splitPresent / n:F2} ms presenting (rasteriser and swap)");
            Console.WriteLine("  drawing by pass, mean: " + string.Join(", ", window.Passes.Select((p, k) => $"{p.GetType().Name.Replace("RenderPass", "").Replace("Pass", "")} {passMs[k] / n:F2} ms")));
            long drawBytes = passBytes.Sum();
            // What the passes did not allocate is put down to the game: 1000 bytes in all with 300
            // in the passes leaves 700.
            Console.WriteLine($"  bytes allocated per frame (main thread): {bytes / (double)n:F1} — game {(bytes - drawBytes) / (double)n:F1}, " +
                              string.Join(", ", window.Passes.Select((p, k) => $"{p.GetType().Name.Replace("RenderPass", "").Replace("Pass", "")} {passBytes[k] / (double)n:F1}")));
            // With no bytes counted on the main thread there is nothing to explain, so the sampled
            // types are left out.
            if (bytes > 0)
                foreach (var (type, b) in trace.Top(6)) Console.WriteLine($"    sampled allocations: {type}  ~{b / 1024.0:F0} KB");
            if (world != null) Console.WriteLine($"  stand-in pictures made per frame: {(world.ImpostorPicturesMade - pictures0) / (double)n:F2}");
            Console.WriteLine($"  play during the run: {busy.Created - created0} enemies topped up, {busy.Respawns - respawns0} respawns, {busy.Live} enemies on the stage at the end");
            Console.WriteLine($"  goal: p95 ≤ 0.5× the plain spheres and ≤ {goal:F1} ms — p95 {game.P(95):F2} ms, {game.P(95) / plain.P(95):F2}×");
            return 0;
        }
        finally
        {
            // The window goes first and the folder after it. A failed delete is ignored, because a
            // leftover temporary folder does not affect the result and must not hide an earlier
            // exception.
            window.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Looking down at 45° on a disc as wide as the window, like the game's stage.</summary>
    private static Camera3D PlainCamera() => new()
    {
        Position = new Vector3(0f, 12f, 12f),
        Target = Vector3.Zero,
        Up = Vector3.UnitY,
        FovY = 45f,
        Projection = CameraProjection.Perspective,
    };

    private static readonly Color[] Colours = [Color.Red, Color.Gold, Color.SkyBlue, Color.Lime, Color.Pink, Color.Orange, Color.Purple, Color.White];

    /// <summary>A plain Raylib-cs frame: clear, then N default spheres the size of the game's balls spread over the disc.</summary>
    private static void DrawPlain(int n, Camera3D camera)
    {
        RL.BeginDrawing();
        RL.ClearBackground(Color.SkyBlue);
        RL.BeginMode3D(camera);
        for (int i = 0; i < n; i++)
        {
            // About 137.5° in radians, the golden angle: successive spheres turn by it and so do
            // not line up in spokes.
            float a = i * 2.39996f;
            // The square root spreads the spheres evenly by area; a linear radius would crowd the
            // centre. With n = 30 the radius goes from about 0.46 to 3.57, inside the disc of 3.6.
            // The height equals the sphere's radius, so each rests on the plane y = 0.
            float r = 3.6f * MathF.Sqrt((i + 0.5f) / n);
            RL.DrawSphere(new Vector3(MathF.Cos(a) * r, 0.34f, MathF.Sin(a) * r), 0.34f, Colours[i % Colours.Length]);
        }
        RL.EndMode3D();
        RL.EndDrawing();
    }

    /// <summary>The window's smoothing: the game's default, or the fifth argument (off, outline, fxaa, msaa).</summary>
    private static Antialiasing AntialiasingOf(string[] args) => args.Length > 4 ? args[4].ToLowerInvariant() switch
    {
        "off" => Antialiasing.Off,
        "msaa" => Antialiasing.Msaa4x,
        "fxaa" => Antialiasing.Fxaa,
        _ => Antialiasing.Outline,
    } : new WindowOptions().Antialiasing;

    /// <summary>
    /// A missing, unreadable, zero or negative argument gives the fallback, so callers can divide
    /// by the result.
    /// </summary>
    private static int Arg(string[] args, int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) && v > 0 ? v : fallback;

    /// <summary>
    /// Outside Linux a display is assumed. On Linux one of the two variables must be set, and an
    /// empty value counts as unset.
    /// </summary>
    internal static bool HasDisplay() => !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
