using Raylib_cs;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Rendering;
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
    public bool Msaa { get; init; }
    /// <summary>Where the window was last time (restored onto a display that is there now); null: centred at the given size.</summary>
    public WindowPlacement? Placement { get; init; }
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
    private readonly WindowPlacementControl placement = new();

    public WindowHost(GameEngine engine, WindowOptions options)
    {
        this.engine = engine;
        this.options = options;
        frame = new RenderFrame(engine, painter);
        passes.Add(new OverlayPass());
        draw = () => Draw(lastFrame);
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
    }

    public IRenderPass CreateWorldPass() => new WorldRenderPass(engine);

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
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display? try xvfb-run).");
        RL.SetWindowMinSize(options.MinWidth, options.MinHeight);
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        placement.Restore(options.Placement, options.MinWidth, options.MinHeight);
        targetFps = engine.TargetFrameRate;
        RL.SetTargetFPS(targetFps);
        open = true;
        audio = new RaylibAudio();
        engine.Audio.UseBackend(audio);
        engine.Input.Source = new RaylibInput();
        using (AmbientEngine.Enter(engine)) Opened?.Invoke(this);
    }

    /// <summary>Runs until the window closes or the frame count is reached; returns the exit code.</summary>
    public int Run()
    {
        Open();
        bool everFocused = false, focused = false, minimized = false;
        int frames = 0;
        int exitCode = 0;
        double startedAt = RL.GetTime();
        while (true)
        {
            if (RL.WindowShouldClose() || engine.QuitRequested) break;
            if (options.Frames is int max && frames >= max) break;

            bool f = RL.IsWindowFocused();
            if (f && !everFocused) { everFocused = true; focused = true; }
            else if (everFocused && f != focused) { focused = f; engine.NotifyFocus(f); }
            bool m = RL.IsWindowMinimized();
            if (m != minimized) { minimized = m; engine.NotifyPause(m); }

            if (engine.TargetFrameRate != targetFps) { targetFps = engine.TargetFrameRate; RL.SetTargetFPS(targetFps); }

            lastFrame = options.Frames is int mx && frames == mx - 1;
            if (WindowPlacementControl.ToggleRequested()) placement.Toggle();
            engine.Input.Poll();
            engine.RunFrame(RL.GetFrameTime(), (float)RL.GetTime(), draw);
            frames++;
        }
        double seconds = RL.GetTime() - startedAt;
        if (frames > 0 && seconds > 0)
            Log.Info($"Window: {frames} frames in {seconds:F1} s ({frames / seconds:F1} frames/s)");
        engine.NotifyQuit();
        Dispose();
        return exitCode;
    }

    private void Draw(bool last)
    {
        RL.BeginDrawing();
        RL.ClearBackground(RaylibPainter.ToRl(ClearColor));
        frame.Width = RL.GetRenderWidth();
        frame.Height = RL.GetRenderHeight();
        // A soft sky until a pass paints its own.
        RL.DrawRectangleGradientV(0, 0, frame.Width, frame.Height, RaylibPainter.ToRl(ClearColor), RaylibPainter.ToRl(Vortigo.Engine.Rendering.Color.Lerp(ClearColor, Vortigo.Engine.Rendering.Color.White, 0.7f)));
        frame.ClearColor = ClearColor;
        painter.Width = frame.Width;
        painter.Height = frame.Height;
        painter.Time = engine.Clock.RealtimeSinceStartup;
        for (int i = 0; i < passes.Count; i++)
        {
            try { passes[i].Draw(frame); }
            catch (Exception e) { Log.Exception("render pass " + passes[i].GetType().Name, e); }
        }
        if (last && options.ScreenshotPath != null) Capture(options.ScreenshotPath);
        RL.EndDrawing();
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

        public void Draw(RenderFrame frame)
        {
            drawers.Clear();
            frame.Engine.Persistent.FindComponents(drawers);
            frame.Engine.ActiveScene?.FindComponents(drawers);
            var global = frame.Engine.Services.Get<OverlayRegistry>();
            if (global != null) drawers.AddRange(global.Drawers);
            if (drawers.Count == 0) return;
            if (drawers.Count > 1) drawers.Sort((a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder));
            foreach (var d in drawers)
            {
                try { d.DrawOverlay(frame.Painter); }
                catch (Exception e) { Log.Exception("overlay", e); }
            }
        }
    }
}
