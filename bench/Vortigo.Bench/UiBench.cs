/*
 * Times one synthetic screen in three steps: layout with a hit test while nothing changes, layout
 * while one panel moves, and drawing. Run sets up the engine and scene, BuildScreen fills the
 * canvas, and Measure times whichever delegate it is handed. The steps share that canvas and run
 * on the calling thread. Drawing comes last because it needs a window and a loaded font; without a
 * display the layout figures are still printed and the run counts as a success.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Raylib;
using Vortigo.Engine.UI;
using Vortigo.UI;
using EColor = Vortigo.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Bench;

/// <summary>
/// A screen of 300 UI elements: layout and hit-testing headless, then drawing in a hidden window when a
/// display exists. Prints the frame time against the 16.7 ms budget and the bytes allocated per frame
/// while nothing changes.
/// </summary>
internal static class UiBench
{
    internal const int Width = 540, Height = 960;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        var engine = new GameEngine(new EngineOptions { Seed = 1, DataFolder = Path.Combine(Path.GetTempPath(), "vortigo-uibench") });
        // The screen is built between frames, through the UI kit's art of the running engine.
        using var ambient = AmbientEngine.Enter(engine);
        var host = new HeadlessHost(engine);
        host.Input.ScreenWidth = Width;
        host.Input.ScreenHeight = Height;
        engine.Scenes.Register("UiBench", _ => { });
        var scene = engine.Scenes.LoadScene("UiBench")!;
        var canvas = Ui.Canvas(scene);
        int elements = BuildScreen(canvas);
        // Puts the new screen through a few engine frames first, so work done only when it first
        // appears stays out of the figures.
        host.Frames(5);
        var ui = scene.Feature<UiSystem>();
        Console.WriteLine($"UI bench: {elements} elements, {canvas.Graphics.Count} graphics, {frames} frames");

        var probe = new Vector2(Width * 0.3f, Height * 0.6f);
        var (layoutMs, layoutBytes) = Measure(frames, () => { ui.Layout(Width, Height); ui.Raycast(probe); });
        // Times 1000 turns milliseconds into microseconds: 0.167 ms prints as 167.0 µs and 1.00 %
        // of the frame.
        Console.WriteLine($"  layout + hit test, steady:  {layoutMs * 1000:F1} µs/frame, {layoutBytes:F1} B/frame allocated ({layoutMs / 16.7 * 100:F2} % of a 60 FPS frame)");

        // BuildScreen names its first panel "Panel0"; this lookup depends on that name.
        var moving = canvas.Node.Find("Panel0")!;
        int tick = 0;
        // The x position runs 0, 1 … 49 and back to 0, so it differs from the frame before and
        // layout always has a change to handle. The byte figure is dropped here.
        var (moveMs, _) = Measure(frames, () => { moving.LocalPosition = new Vector3(tick++ % 50, 0, 0); ui.Layout(Width, Height); });
        Console.WriteLine($"  layout, one panel moving:   {moveMs * 1000:F1} µs/frame");

        if (!HasDisplay())
        {
            Console.WriteLine("  drawing skipped: no display (set DISPLAY, e.g. under Xvfb)");
            return 0;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib applies these flags when the window is created, so they must be set before
        // InitWindow.
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(Width, Height, "Vortigo UI bench");
        try
        {
            var pass = new UiRenderPass();
            var font = FontSet.Load(UiModule.FontPath(), UiModule.GlyphSet(engine.Resources.Root), UiModule.AtlasSizes);
            pass.Font = font;
            // Gives the engine's text metrics the same font the pass draws with. The layout
            // figures above were taken before this assignment.
            UiFonts.Of(engine).Metrics = font;
            void Frame()
            {
                RL.BeginDrawing();
                RL.ClearBackground(new Color(160, 200, 240, 255));
                pass.DrawUi(engine, Width, Height);
                RL.EndDrawing();
            }
            for (int i = 0; i < 30; i++) Frame();
            // Reset, one frame, then read: the printed draws and vertices belong to a single
            // frame, not to a sum.
            DrawTally.Reset();
            Frame();
            var (draws, vertices) = (DrawTally.DrawCalls, DrawTally.Vertices);
            var (drawMs, drawBytes) = Measure(Math.Min(frames, 300), Frame);
            Console.WriteLine($"  layout + draw (software GL): {drawMs:F2} ms/frame = {drawMs / 16.7:F2} × the 16.7 ms budget, {drawBytes:F1} B/frame allocated, {draws} draws, {vertices} vertices");
            // Releases the pass while the window's graphics context still exists; CloseWindow in
            // the finally block ends it.
            pass.Unload();
        }
        finally { RL.CloseWindow(); }
        return 0;
    }

    private static bool HasDisplay() => !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static (double msPerFrame, double bytesPerFrame) Measure(int frames, Action frame)
    {
        // Ten uncounted calls let the delegate settle before the clock and the byte counter start.
        for (int i = 0; i < 10; i++) frame();
        // Holds the starting mark first and the difference afterwards. Only the calling thread's
        // allocations are counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (sw.Elapsed.TotalMilliseconds / frames, bytes / (double)frames);
    }

    /// <summary>Twenty-four panels, each with a title, a pill button with its label and hit area, an icon, a bar and a badge.</summary>
    internal static int BuildScreen(UiCanvas canvas)
    {
        var art = UiArt.Get();
        // Kept by hand next to the calls: 1 + 1 + 1 + 1 + 2 + 4 + 2 + 1 = 13 per panel, so 24
        // panels return 312. Adding an element means raising it here as well.
        int count = 0;
        for (int i = 0; i < 24; i++)
        {
            // Four columns at x = -390, -130, 130 and 390, six rows from y = 800 down to -800. The
            // 260 by 320 pitch leaves 10 units between panels of 250 by 310.
            float x = (i % 4) * 260 - 390, y = 800 - (i / 4) * 320;
            var panel = UiKit.Panel(canvas.Node, "Panel" + i, x, y, 250, 310); count++;
            UiKit.Text(panel.Node, "TextTitle", 0, 130, 220, 50, "Stage " + (i + 1) + " ステージ", 34, UiKit.Ink, 3f); count++;
            UiKit.Icon(panel.Node, "Icon", -60, 50, 90, art.Coin); count++;
            var n = UiKit.Text(panel.Node, "TextNumber", 50, 50, 120, 60, "+" + (i * 125), 44, UiKit.Yellow, 4f); count++;
            n.ShrinkToFit = true;
            UiKit.ProgressBar(panel.Node, "Bar", 0, -30, 200, 30, UiKit.Green, 0.1f + i * 0.04f); count += 2;
            UiKit.PillButton(panel.Node, "Button", 0, -110, 200, 80, UiKit.Orange, "Upgrade"); count += 4; // image, hit area, button, label
            UiKit.Badge(panel.Node, "Badge", 110, 150, 50, "!"); count += 2;
            // The glow lies over the icon, so it is taken out of hit testing.
            Ui.Image(panel.Node, "Glow", -60, 50, 120, 120, art.Glow, EColor.White.WithAlpha(0.4f)).RaycastTarget = false; count++;
        }
        return count;
    }
}
