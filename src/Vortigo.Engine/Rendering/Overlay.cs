using System.Numerics;

namespace Vortigo.Engine.Rendering;

/// <summary>
/// Immediate 2D drawing for engine-level overlays (loading screen, simulated videos, developer views).
/// Coordinates are window pixels with the origin at the top-left, as drawing code expects.
/// </summary>
public interface IPainter2D
{
    int Width { get; }
    int Height { get; }
    /// <summary>Seconds since launch, for animation.</summary>
    float Time { get; }
    void FillRect(float x, float y, float w, float h, Color color);
    void FillRoundedRect(float x, float y, float w, float h, float radius, Color color);
    void FillGradientV(float x, float y, float w, float h, Color top, Color bottom);
    void FillCircle(float cx, float cy, float radius, Color color);
    void StrokeCircle(float cx, float cy, float radius, float thickness, Color color);
    void DrawText(string text, float x, float y, float size, Color color);
    Vector2 MeasureText(string text, float size);
}

/// <summary>A component that draws over everything else. Higher orders draw later (on top).</summary>
public interface IOverlayDrawer
{
    int OverlayOrder { get; }
    void DrawOverlay(IPainter2D painter);
}

/// <summary>
/// The overlays to draw: engine-wide ones not tied to a scene (the simulated video plays over any scene), and
/// the overlay components that are showing and enabled, kept by the components themselves so that drawing
/// never walks the scene tree.
/// </summary>
public sealed class OverlayRegistry
{
    private readonly List<IOverlayDrawer> drawers = new();
    public IReadOnlyList<IOverlayDrawer> Drawers => drawers;
    /// <summary>Overlay components that are showing and enabled, in any scene.</summary>
    public readonly List<IOverlayDrawer> Showing = new();
    public static OverlayRegistry Of(GameEngine engine) => engine.Services.GetOrAdd(static () => new OverlayRegistry());
    public void Add(IOverlayDrawer d) { if (!drawers.Contains(d)) drawers.Add(d); }
    public void Remove(IOverlayDrawer d) => drawers.Remove(d);
}
