using Raylib_cs;
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Raylib;
using Vortigo.Engine.UI;
using Vortigo.UI;
using EColor = Vortigo.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Tests.Engine.Raylib;

/// <summary>The UI pass's shortcuts (grouped draws, baked outline rings) against the plain way of drawing the same screen.</summary>
[Collection("RaylibWindow")]
public class UiRenderPassWindowTests
{
    private const int W = 540, H = 960;

    /// <summary>Panels in a grid, one pushed over its neighbour, each with outlined and shadowed text, an icon, a bar, a button and a badge.</summary>
    private static void BuildScreen(UiCanvas canvas)
    {
        var art = UiArt.Get();
        for (int i = 0; i < 8; i++)
        {
            float x = (i % 2) * 520 - 260 + (i == 3 ? -150 : 0), y = 700 - (i / 2) * 420;
            var panel = UiKit.Panel(canvas.Node, "Panel" + i, x, y, 480, 400);
            UiKit.Text(panel.Node, "Title", 0, 150, 440, 60, "Stage " + (i + 1) + " ステージ", 44, UiKit.Ink, 4f).ShadowOffset = new System.Numerics.Vector2(3, -4);
            UiKit.Icon(panel.Node, "Icon", -120, 50, 110, art.Coin);
            UiKit.Text(panel.Node, "Number", 60, 50, 240, 80, "+" + (i * 1250), 64, UiKit.Yellow, 7f);
            UiKit.ProgressBar(panel.Node, "Bar", 0, -40, 400, 36, UiKit.Green, 0.2f + i * 0.1f);
            UiKit.PillButton(panel.Node, "Button", 0, -130, 360, 100, UiKit.Orange, "Upgrade");
            UiKit.Badge(panel.Node, "Badge", 210, 180, 70, "!");
            Ui.Image(panel.Node, "Glow", -120, 50, 160, 160, art.Glow, EColor.White.WithAlpha(0.4f)).RaycastTarget = false;
        }
    }

    private static unsafe byte[] Draw(UiRenderPass pass, GameEngine engine, out int draws)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Color(160, 200, 240, 255));
        DrawTally.Reset();
        pass.DrawUi(engine, W, H);
        draws = DrawTally.DrawCalls;
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        var pixels = new byte[W * H * 4];
        new ReadOnlySpan<byte>(img.Data, pixels.Length).CopyTo(pixels);
        RL.UnloadImage(img);
        RL.EndDrawing();
        return pixels;
    }

    /// <summary>Pixels whose largest channel difference is above <paramref name="threshold"/>.</summary>
    private static int Differing(byte[] a, byte[] b, int threshold)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            if (d > threshold) n++;
        }
        return n;
    }

    [Vortigo.Tests.Support.WindowFact]
    public void GroupedDrawsAndBakedOutlinesKeepTheScreensPicture()
    {
        using var ui = new UiStage(W, H);
        using var ambient = AmbientEngine.Enter(ui.Engine);
        BuildScreen(ui.Canvas);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(W, H, "UI pass test");
        try
        {
            var pass = new UiRenderPass { Font = FontSet.Load(UiModule.FontPath(), UiModule.GlyphSet(ui.Engine.Resources.Root), UiModule.AtlasSizes) };
            UiFonts.Of(ui.Engine).Metrics = pass.Font;
            ui.Host.Frame();
            try
            {
                // The first frame with outlines asks for the rings; they are ready from the next one.
                Draw(pass, ui.Engine, out _);
                var fast = Draw(pass, ui.Engine, out int groupedDraws);
                pass.Reorder = false;
                var inOrder = Draw(pass, ui.Engine, out int orderedDraws);
                pass.BakedOutlines = false;
                var stamped = Draw(pass, ui.Engine, out _);

                // Drawing non-overlapping pieces out of order changes no pixel, in far fewer draws.
                Assert.Equal(0, Differing(fast, inOrder, 0));
                Assert.True(groupedDraws * 3 < orderedDraws, $"{groupedDraws} grouped draws against {orderedDraws} in order");

                // A baked ring shows what its stamps show: only edge pixels move, and by little.
                int pixels = W * H, outlined = Differing(inOrder, stamped, 2), far = Differing(inOrder, stamped, 40);
                Assert.True(outlined < pixels / 50, $"{outlined} pixels changed");
                Assert.True(far < pixels / 2000, $"{far} pixels changed by more than 40 of 255");
                if (!pass.Font.IsBuiltIn) Assert.True(outlined > 0, "the rings were not used: the pictures are the same");
            }
            finally { pass.Unload(); }
        }
        finally { RL.CloseWindow(); }
    }
}
