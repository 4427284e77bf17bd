namespace Vortigo.Engine.Rendering;

/// <summary>One drawing pass of a window (world, fog veil, UI, overlays), run in ascending order.</summary>
public interface IRenderPass
{
    int Order { get; }
    void Draw(RenderFrame frame);
}

/// <summary>What a pass gets each frame: the engine, the window's 2D painter and the picture's size in pixels.</summary>
public sealed class RenderFrame
{
    public RenderFrame(GameEngine engine, IPainter2D painter)
    {
        Engine = engine;
        Painter = painter;
    }

    public GameEngine Engine { get; }
    public IPainter2D Painter { get; }
    public int Width { get; set; }
    public int Height { get; set; }
    /// <summary>The colour the window was cleared with (a pass may paint its own sky over it).</summary>
    public Color ClearColor { get; set; }
}

/// <summary>A pass that can make ready, while a loading screen shows, what its first picture of a scene would otherwise build.</summary>
public interface IWarmablePass
{
    void WarmUp(Vortigo.Engine.Scene.GameScene scene);
}
