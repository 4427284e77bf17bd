using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Game;

/// <summary>The loading screen: the game's name and a progress bar on a soft sky.</summary>
public sealed class LoadingScreenView : Component, IOverlayDrawer
{
    private static readonly Color skyTop = Color.Hex("#8EC9F5");
    private static readonly Color skyBottom = Color.Hex("#FCE3F0");
    private static readonly Color title = Color.Hex("#FFFFFF");
    private static readonly Color titleShadow = Color.Hex("#3E64A08C");
    private static readonly Color track = Color.Hex("#FFFFFF80");
    private static readonly Color fill = Color.Hex("#FF8FB1");
    private float shown;

    public LoadSceneController? Loader { get; set; }

    public int OverlayOrder => -100;

    /// <summary>The bar eases towards the load progress so it never jumps.</summary>
    public float DisplayedProgress => shown;

    protected override void Update()
    {
        float target = Loader?.Operation?.Progress ?? 0f;
        // Stretch the last part over the time until the game may be activated, so the bar fills as the screen ends.
        float until = Loader?.ActivationTime ?? GeneralConstants.GameLoadScreenMinTime;
        float timeShare = Math.Clamp(Time.RealtimeSinceStartup / until, 0f, 1f);
        target = Math.Min(target / 0.9f, timeShare);
        shown += (target - shown) * Math.Min(1f, Time.UnscaledDeltaTime * 8f);
    }

    /// <summary>Width of the portrait column the screen is laid out in: the window's width, at most 9/16 of its height.</summary>
    public static float PortraitUnit(float width, float height) => MathF.Min(width, height * 9f / 16f);

    /// <summary>Where the title and the bar go (top and bottom of each, window pixels from the top).</summary>
    public static (float titleTop, float titleBottom, float barTop, float barBottom) Layout(float width, float height)
    {
        float u = PortraitUnit(width, height);
        float size = u * 0.2f;
        float ty = height * 0.44f;
        float bh = Math.Max(10f, u * 0.032f);
        return (ty, ty + size, height * 0.78f, height * 0.78f + bh);
    }

    public void DrawOverlay(IPainter2D p)
    {
        float w = p.Width, h = p.Height;
        p.FillGradientV(0, 0, w, h, skyTop, skyBottom);
        // Sizes follow a portrait column that fits the window, so a wide window keeps the same picture.
        float u = PortraitUnit(w, h);

        // Soft clouds drifting slowly.
        float t = p.Time;
        for (int i = 0; i < 5; i++)
        {
            float cx = (i * 0.27f + t * 0.015f * (1 + i % 2)) % 1.2f - 0.1f;
            float cy = 0.18f + 0.14f * i;
            float r = u * (0.09f + 0.02f * (i % 3));
            var c = Color.White.WithAlpha(0.35f);
            p.FillCircle(cx * w, cy * h, r, c);
            p.FillCircle(cx * w + r * 0.9f, cy * h + r * 0.15f, r * 0.75f, c);
            p.FillCircle(cx * w - r * 0.9f, cy * h + r * 0.2f, r * 0.65f, c);
        }

        // A ball bobbing over the title.
        float bob = MathF.Sin(t * 3f) * h * 0.01f;
        float br = u * 0.07f;
        p.FillCircle(w / 2, h * 0.36f + bob + br * 0.15f, br, Color.Hex("#00000022"));
        p.FillCircle(w / 2, h * 0.36f + bob, br, Color.Hex("#FF8FB1"));
        p.FillCircle(w / 2 - br * 0.35f, h * 0.36f + bob - br * 0.35f, br * 0.3f, Color.White.WithAlpha(0.7f));

        float size = u * 0.2f;
        const string name = "Vortigo";
        var m = p.MeasureText(name, size);
        float tx = (w - m.X) / 2, ty = h * 0.44f;
        p.DrawText(name, tx + size * 0.05f, ty + size * 0.06f, size, titleShadow);
        p.DrawText(name, tx, ty, size, title);

        float bw = MathF.Max(u * 0.62f, w * 0.3f), bh = Math.Max(10f, u * 0.032f);
        float bx = (w - bw) / 2, by = h * 0.78f;
        p.FillRoundedRect(bx, by, bw, bh, bh / 2, track);
        float fw = Math.Max(bh, bw * Math.Clamp(shown, 0f, 1f));
        p.FillRoundedRect(bx, by, fw, bh, bh / 2, fill);
    }
}
