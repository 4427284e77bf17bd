using System.Diagnostics;
using Raylib_cs;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Time;
using Vortigo.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Engine.Raylib;

public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Vortigo";
    public int MinWidth { get; init; } = 270;
    public int MinHeight { get; init; } = 400;
    /// <summary>Run this many frames, then close (null: until the window is closed).</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last frame as PNG here.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>How edges are smoothed (the default: blended strips along the world's outlines, see <see cref="Antialiasing"/>).</summary>
    public Antialiasing Antialiasing { get; init; } = Antialiasing.Outline;
    /// <summary>Where the window was last time (restored onto a display that is there now); null: centred at the given size.</summary>
    public WindowPlacement? Placement { get; init; }
    /// <summary>
    /// Advance the game by exactly one 60th of a second per frame, real time included, so a run is repeatable
    /// picture for picture (null: whenever <see cref="Frames"/> is given).
    /// </summary>
    public bool? FixedStep { get; init; }
    /// <summary>Frames per second the window is held to (null: the game's target; 0: as fast as it can).</summary>
    public int? FrameCap { get; init; }
}

/// <summary>
/// How the window smooths the edges of the world. On a software rasteriser multisampling costs about as much
/// again as the whole frame, and a filter over the picture makes the rasteriser finish the world before it can
/// read it back; strips along the outlines smooth the same edges (the rims, clouds, fences and coins) at a
/// fraction of that, and leave the textures inside as sharp as drawn. The UI's pictures and text are smooth already.
/// </summary>
public enum Antialiasing
{
    Off,
    /// <summary>The world is drawn off screen, then copied to the window through an edge-smoothing filter.</summary>
    Fxaa,
    /// <summary>Four samples per pixel for everything drawn.</summary>
    Msaa4x,
    /// <summary>Every mesh's outline gets a strip a pixel wide that fades out over what is behind it (spheres smooth their own).</summary>
    Outline,
}

/// <summary>What the passes drew in one frame: draw calls (mesh draws and texture switches of the batch) and vertices.</summary>
public readonly record struct DrawCounts(int DrawCalls, int Vertices);

/// <summary>Where a frame's time went, in milliseconds: the game's own work, handing the picture to OpenGL, and presenting it (the rasteriser finishing and the swap).</summary>
public readonly record struct FrameSplit(double Game, double Draw, double Present);

/// <summary>Tallies of the frame being drawn; everything draws on the main thread.</summary>
internal static class DrawTally
{
    private static uint texture = uint.MaxValue;
    public static int DrawCalls, Vertices;

    public static void Reset() { DrawCalls = 0; Vertices = 0; texture = uint.MaxValue; }

    /// <summary>Binds a texture for the next quads; a change of texture is a draw call of its own.</summary>
    public static void Texture(uint id)
    {
        Bound(id);
        Rlgl.SetTexture(id);
    }

    /// <summary>Counts a texture Raylib binds by itself.</summary>
    public static void Bound(uint id)
    {
        if (id != texture) { DrawCalls++; texture = id; }
    }

    /// <summary>The batch was drawn: whatever comes next starts a new call.</summary>
    public static void Flushed() => texture = uint.MaxValue;

    public static void Mesh(int vertices) { DrawCalls++; Vertices += vertices; texture = uint.MaxValue; }

    /// <summary>A shape drawn by Raylib's own shape functions (they share one texture).</summary>
    public static void Shape(int vertices)
    {
        const uint shapes = uint.MaxValue - 1;
        if (texture != shapes) { DrawCalls++; texture = shapes; }
        Vertices += vertices;
    }
}

/// <summary>
/// The desktop window: Raylib, 60 FPS, resizable portrait, high-DPI aware. Window focus, minimising and
/// closing reach the game as focus, pause and quit notifications.
/// </summary>
public sealed class WindowHost : IGameWindow, IDisposable
{
    private readonly GameEngine engine;
    private readonly WindowOptions options;
    private readonly List<IRenderPass> passes = new();
    private readonly List<UiRenderPass> uiPasses = new();
    private FontSet? font;
    private readonly RaylibPainter painter = new();
    private readonly RenderFrame frame;
    private RaylibAudio? audio;
    private bool open;
    private int targetFps;
    private bool lastFrame;
    private readonly Action draw;
    private int frames;
    private double openedAt;
    // Seconds the last picture was held back for its show time: not game time, so the next frame leaves it out.
    private float heldSeconds;
    // When the last picture went to the screen (just before the swap, which then waits for the frame pacing).
    private double pictureAt;
    private bool everFocused, focused, minimized;
    private volatile bool closeRequested;
    private string? captureNext;
    private WorldRenderPass? world;
    private Vortigo.Engine.Scene.GameScene? liveScene;
    private double[] passMs = [];
    private long[] passBytes = [];
    private long drawStart, drawEnd, presented;
    private readonly WindowPlacementControl placement = new();

    public WindowHost(GameEngine engine, WindowOptions options)
    {
        this.engine = engine;
        this.options = options;
        frame = new RenderFrame(engine, painter);
        passes.Add(new OverlayPass());
        draw = () => Draw(lastFrame);
        engine.Scenes.Built += WarmPasses;
    }

    /// <summary>While the loading screen still shows, the passes make ready what the new scene's first picture needs.</summary>
    private void WarmPasses(Vortigo.Engine.Scene.GameScene scene)
    {
        if (!open) return;
        foreach (var p in passes)
        {
            if (p is not IWarmablePass w) continue;
            try { w.WarmUp(scene); }
            catch (Exception e) { Log.Exception("warming render pass " + p.GetType().Name, e); }
        }
    }

    public GameEngine Engine => engine;
    public IPainter2D Painter => painter;
    public Vortigo.Engine.Rendering.Color ClearColor { get; set; } = new(0.62f, 0.80f, 0.95f);
    public bool IsOpen => open;

    /// <summary>Where the window was when it closed (fullscreen or not, with its windowed rectangle).</summary>
    public WindowPlacement? LastPlacement { get; private set; }

    /// <summary>Called once the window exists (fonts and textures can load from then on).</summary>
    public event Action<WindowHost>? Opened;

    public void AddPass(IRenderPass pass)
    {
        passes.Add(pass);
        passes.Sort((a, b) => a.Order.CompareTo(b.Order));
        if (pass is WorldRenderPass w) world = w;
    }

    /// <summary>One 60th of a second: what a frame advances the game by in the fixed-step mode.</summary>
    public const float FixedFrameTime = 1f / 60f;

    /// <summary>Whether each frame advances the game by exactly <see cref="FixedFrameTime"/>.</summary>
    public bool FixedStep => options.FixedStep ?? options.Frames != null;

    /// <summary>Frames run since the window opened.</summary>
    public int FrameCount => frames;

    /// <summary>What the passes drew in the last frame.</summary>
    public DrawCounts LastCounts { get; private set; }

    /// <summary>Where the last frame's time went.</summary>
    public FrameSplit LastSplit { get; private set; }

    /// <summary>The passes in drawing order, and how long each took to hand its part to OpenGL last frame (ms).</summary>
    public IReadOnlyList<IRenderPass> Passes => passes;
    public ReadOnlySpan<double> LastPassTimes => passMs;
    /// <summary>Bytes each pass allocated last frame (a steady frame allocates none).</summary>
    public ReadOnlySpan<long> LastPassBytes => passBytes;

    /// <summary>Writes the next frame drawn as a PNG.</summary>
    public void CaptureNextFrame(string path) => captureNext = path;

    /// <summary>Asks the window to close after the current frame (safe from any thread, e.g. a signal handler).</summary>
    public void RequestClose() => closeRequested = true;

    public IRenderPass CreateWorldPass() => new WorldRenderPass(engine)
    {
        Smoothing = options.Antialiasing == Antialiasing.Fxaa,
        OutlineStrips = options.Antialiasing == Antialiasing.Outline,
    };

    public IRenderPass CreateUiPass()
    {
        var pass = new UiRenderPass { Font = font };
        uiPasses.Add(pass);
        return pass;
    }

    public bool UseFont(string ttfPath, IEnumerable<int> codepoints, IReadOnlyList<int> pixelSizes)
    {
        if (!open) throw new InvalidOperationException("Fonts load once the window is open.");
        var loaded = FontSet.Load(ttfPath, codepoints, pixelSizes.ToArray());
        var old = font;
        font = loaded;
        foreach (var p in uiPasses) p.Font = loaded;
        UiFonts.Of(engine).Metrics = loaded;
        // Engine overlays (the loading screen, simulated videos) write in the game font too.
        painter.Font = loaded.IsBuiltIn ? null : loaded.AtlasFor(pixelSizes.Count > 0 ? pixelSizes.Max() : 96).RaylibFont;
        old?.Dispose();
        return !loaded.IsBuiltIn;
    }

    public void Open()
    {
        if (open) return;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.Antialiasing == Antialiasing.Msaa4x) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display? try xvfb-run).");
        RL.SetWindowMinSize(options.MinWidth, options.MinHeight);
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        placement.Restore(options.Placement, options.MinWidth, options.MinHeight);
        targetFps = options.FrameCap ?? engine.TargetFrameRate;
        RL.SetTargetFPS(targetFps);
        open = true;
        openedAt = RL.GetTime();
        // In real time a scene's first picture can wait for its moment; a fixed-step capture keeps loads on its own clock.
        engine.Scenes.HostHoldsPictures = !FixedStep;
        Log.Info($"Window open {LaunchClock.Seconds:F2} s after launch");
        audio = new RaylibAudio();
        engine.Audio.UseBackend(audio);
        engine.Input.Source = new RaylibInput();
        using (AmbientEngine.Enter(engine)) Opened?.Invoke(this);
    }

    /// <summary>Runs until the window closes or the frame count is reached; returns the exit code.</summary>
    public int Run()
    {
        Open();
        while (Frame()) { }
        double seconds = RL.GetTime() - openedAt;
        if (frames > 0 && seconds > 0)
            Log.Info($"Window: {frames} frames in {seconds:F1} s ({frames / seconds:F1} frames/s)");
        engine.NotifyQuit();
        Dispose();
        return 0;
    }

    /// <summary>Runs one frame of the game; false once the window should close (and no frame was run).</summary>
    public bool Frame()
    {
        if (!open || closeRequested || engine.QuitRequested || RL.WindowShouldClose()) return false;
        if (options.Frames is int max && frames >= max) return false;

        // A fixed-step run is a repeatable capture: another window taking the focus must not pause it.
        if (!FixedStep)
        {
            bool f = RL.IsWindowFocused();
            if (f && !everFocused) { everFocused = true; focused = true; }
            else if (everFocused && f != focused) { focused = f; engine.NotifyFocus(f); }
            bool m = RL.IsWindowMinimized();
            if (m != minimized) { minimized = m; engine.NotifyPause(m); }
        }

        int cap = options.FrameCap ?? engine.TargetFrameRate;
        if (cap != targetFps) { targetFps = cap; RL.SetTargetFPS(targetFps); }

        lastFrame = options.Frames is int mx && frames == mx - 1;
        long start = Stopwatch.GetTimestamp();
        if (WindowPlacementControl.ToggleRequested()) placement.Toggle();
        drawStart = drawEnd = presented = 0;
        engine.Input.Poll();
        if (FixedStep) engine.RunFrame(FixedFrameTime, (frames + 1) * FixedFrameTime, draw);
        else
        {
            float delta = Math.Max(0f, RL.GetFrameTime() - heldSeconds);
            heldSeconds = 0f;
            engine.RunFrame(delta, (float)LaunchClock.Seconds, draw);
        }
        // A frame that drew nothing still keeps a new scene back until its moment.
        HoldPicture();
        long end = Stopwatch.GetTimestamp();
        var shown = engine.ActiveScene;
        if (!ReferenceEquals(shown, liveScene))
        {
            // Real time since launch even in the fixed-step mode: this is what the player waits.
            liveScene = shown;
            if (shown != null) Log.Info($"Scene {shown.Name} live {(presented != 0 ? pictureAt : LaunchClock.Seconds):F2} s after launch (frame {frames + 1})");
        }
        if (presented != 0)
            LastSplit = new FrameSplit(Ms(start, drawStart) + Ms(presented, end), Ms(drawStart, drawEnd), Ms(drawEnd, presented));
        frames++;
        return true;
    }

    /// <summary>Waits, before the picture is shown, for the moment a scene activated in this frame may be seen.</summary>
    private void HoldPicture()
    {
        if (!engine.Scenes.TakePictureHold(out float showAt)) return;
        long start = Stopwatch.GetTimestamp();
        double wait;
        while ((wait = showAt - LaunchClock.Seconds) > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(wait, 0.005)));
        heldSeconds += (float)Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private void Draw(bool last)
    {
        drawStart = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        RL.ClearBackground(RaylibPainter.ToRl(ClearColor));
        frame.Width = RL.GetRenderWidth();
        frame.Height = RL.GetRenderHeight();
        DrawTally.Reset();
        // A soft sky until the world paints its own (each full-window layer costs milliseconds on a software rasteriser).
        if (world is not { PaintedSky: true }) painter.FillGradientV(0, 0, frame.Width, frame.Height, ClearColor, Vortigo.Engine.Rendering.Color.Lerp(ClearColor, Vortigo.Engine.Rendering.Color.White, 0.7f));
        frame.ClearColor = ClearColor;
        painter.Width = frame.Width;
        painter.Height = frame.Height;
        painter.Time = engine.Clock.RealtimeSinceStartup;
        if (passMs.Length != passes.Count) { passMs = new double[passes.Count]; passBytes = new long[passes.Count]; }
        for (int i = 0; i < passes.Count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            try { passes[i].Draw(frame); }
            catch (Exception e) { Log.Exception("render pass " + passes[i].GetType().Name, e); }
            passMs[i] = Ms(t0, Stopwatch.GetTimestamp());
            passBytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        if (last && options.ScreenshotPath != null) Capture(options.ScreenshotPath);
        if (captureNext != null) { Capture(captureNext); captureNext = null; }
        HoldPicture();
        drawEnd = Stopwatch.GetTimestamp();
        pictureAt = LaunchClock.Seconds;
        RL.EndDrawing();
        presented = Stopwatch.GetTimestamp();
        LastCounts = new DrawCounts(DrawTally.DrawCalls, DrawTally.Vertices);
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG.</summary>
    public static bool Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(img, path);
            RL.UnloadImage(img);
            if (ok) Log.Info($"Screenshot written: {path}");
            else Log.Error($"Screenshot could not be written: {path}");
            return ok;
        }
        catch (Exception e)
        {
            Log.Exception("screenshot", e);
            return false;
        }
    }

    public void Dispose()
    {
        engine.Scenes.Built -= WarmPasses;
        if (!open) return;
        open = false;
        foreach (var p in passes)
            if (p is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Exception("render pass " + p.GetType().Name, e); }
            }
        foreach (var p in uiPasses) p.Unload();
        font?.Dispose();
        font = null;
        audio?.Shutdown();
        LastPlacement = placement.Current();
        RL.CloseWindow();
    }

    /// <summary>Draws every overlay of the scenes and of the engine, on top of everything.</summary>
    private sealed class OverlayPass : IRenderPass
    {
        private readonly List<IOverlayDrawer> drawers = new();
        public int Order => 1000;

        private static readonly Comparison<IOverlayDrawer> byOrder = (a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder);

        public void Draw(RenderFrame frame)
        {
            drawers.Clear();
            var engine = frame.Engine;
            var registry = OverlayRegistry.Of(engine);
            // Components of the persistent and the active scene; one being built in the background is not seen yet.
            var showing = registry.Showing;
            for (int i = 0; i < showing.Count; i++)
                if (showing[i] is Scene.Component c && (c.Scene == engine.Persistent || c.Scene == engine.ActiveScene)) drawers.Add(showing[i]);
            drawers.AddRange(registry.Drawers);
            if (drawers.Count == 0) return;
            if (drawers.Count > 1) drawers.Sort(byOrder);
            foreach (var d in drawers)
            {
                try { d.DrawOverlay(frame.Painter); }
                catch (Exception e) { Log.Exception("overlay", e); }
            }
        }
    }
}
