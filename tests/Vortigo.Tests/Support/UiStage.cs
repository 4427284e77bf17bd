using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.Tests.Support;

/// <summary>A headless engine with one empty scene and a "CanvasUI" canvas, driven frame by frame.</summary>
internal sealed class UiStage : IDisposable
{
    public UiStage(int width = 540, int height = 960, float frameTime = 1f / 60f)
    {
        Test = TestEngines.Create(7, frameTime);
        (Engine, Host) = Test;
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Engine.Scenes.Register("UiTest", _ => { });
        Scene = Engine.Scenes.LoadScene("UiTest")!;
        Canvas = Ui.Canvas(Scene);
        Host.Frame();
    }

    public TestGame Test { get; }
    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public GameScene Scene { get; }
    public UiCanvas Canvas { get; }
    public UiSystem System => Scene.Feature<UiSystem>();
    public Node Root => Canvas.Node;

    public void Resize(int width, int height)
    {
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Host.Frame();
    }

    /// <summary>Screen pixel (bottom-left origin) of a point given in reference units from the canvas centre.</summary>
    public Vector2 ScreenOf(Vector2 canvasUnits)
        => new Vector2(Host.Input.ScreenWidth / 2f, Host.Input.ScreenHeight / 2f) + canvasUnits * Canvas.Scale;

    /// <summary>A full tap: press, one frame, release, one frame.</summary>
    public void Tap(Vector2 screen)
    {
        Host.Input.PointerDown(screen);
        Host.Frame();
        Host.Input.PointerUp();
        Host.Frame();
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Dispose() => Test.Dispose();
}
