using Vortigo.Engine.Rendering;

namespace Vortigo.Art;

/// <summary>Draws the showing fog images between the world and the user interface: a haze over the far part of the picture.</summary>
public sealed class FogImagePass : IRenderPass
{
    public int Order => 50;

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
            // Thickest at the top edge, gone by the coverage line.
            frame.Painter.FillGradientV(0, 0, frame.Width, h, tint.WithAlpha(tint.A * 0.55f), tint.WithAlpha(0f));
        }
    }
}
