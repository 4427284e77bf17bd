using Vortigo.Engine.Rendering;

namespace Vortigo.Engine.Hosting;

/// <summary>
/// A window as the game sees it once it is open: passes to draw with, the backend's own world and UI
/// passes, and the font. The game configures its window through this and never names the backend.
/// </summary>
public interface IGameWindow
{
    GameEngine Engine { get; }

    /// <summary>The window's immediate 2D painter (engine overlays draw with it).</summary>
    IPainter2D Painter { get; }

    /// <summary>Adds a pass; passes run in ascending <see cref="IRenderPass.Order"/>.</summary>
    void AddPass(IRenderPass pass);

    /// <summary>The backend's pass that draws the main camera's world (sky, meshes, sprites, particles, trails).</summary>
    IRenderPass CreateWorldPass();

    /// <summary>The backend's pass that draws the UI canvases of the persistent and the active scene.</summary>
    IRenderPass CreateUiPass();

    /// <summary>
    /// Bakes a TTF at the given pixel sizes for the codepoints and makes it the font of every UI pass, of
    /// the engine's overlays and of the UI layout. Without a readable file the built-in font stays (with a
    /// warning). True when the file's font is in use.
    /// </summary>
    bool UseFont(string ttfPath, IEnumerable<int> codepoints, IReadOnlyList<int> pixelSizes);
}
