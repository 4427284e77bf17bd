using Vortigo.Engine.Rendering;

namespace Vortigo.Art;

/// <summary>Draws the showing fog images between the world and the user interface: a haze over the far part of the picture.</summary>
public sealed class FogImagePass : IRenderPass
{
    public int Order => 50;
    private const int Bands = 6;

    /// <summary>The haze's alpha at a share of its height: 0.55 at the top, easing to 0 with a flat end.</summary>
    public static float Haze(float t)
    {
        float u = 1f - Math.Clamp(t, 0f, 1f);
        return 0.55f * u * u * (3f - 2f * u);
    }

    public void Draw(RenderFrame frame)
    {
        var list = FogImage.Showing(frame.Engine);
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (!f.IsActiveAndEnabled || f.Scene != frame.Engine.ActiveScene) continue;
            var tint = f.Tint;
            if (tint.A <= 0.003f) continue;
            float h = frame.Height * f.coverage;
            // Thickest at the top edge, easing out to nothing by the coverage line: a straight ramp would
            // leave a crease where it stops. A few bands follow the curve for the pixels of one.
            float y0 = 0f;
            for (int b = 0; b < Bands; b++)
            {
                float y1 = h * (b + 1) / Bands;
                frame.Painter.FillGradientV(0, y0, frame.Width, y1 - y0, tint.WithAlpha(tint.A * Haze(b / (float)Bands)), tint.WithAlpha(tint.A * Haze((b + 1) / (float)Bands)));
                y0 = y1;
            }
        }
    }
}
