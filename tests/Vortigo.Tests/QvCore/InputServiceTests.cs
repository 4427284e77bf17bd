/*
 * Scripts pointer events on a headless host and checks the Move that InputService reports one
 * frame after each. PixelCamera is registered before the scene loads and turns pixels into world
 * units. The steps share one service, so press, drag, release and second press depend on their
 * order.
 */
using System.Numerics;
using QvCore;

namespace Vortigo.Tests.QvCore;

public class InputServiceTests
{
    /// <summary>100 pixels to a world unit.</summary>
    private sealed class PixelCamera : IInputCamera
    {
        public Vector3 ScreenToWorldPoint(Vector3 p) => new(p.X / 100f, p.Y / 100f, p.Z);
        public float NearClipPlane => 0.3f;
    }

    [Fact]
    public void DragReportsWorldMovementAndSpeedFromTheSecondSample()
    {
        using var test = TestEngines.Create(frameTime: 0.02f);
        var (engine, host) = test;
        engine.Services.Register<IInputCamera>(new PixelCamera());
        InputService? input = null;
        engine.Scenes.Register("In", s => input = s.CreateNode("Input").AddComponent<InputService>());
        engine.Scenes.LoadScene("In");
        host.Frame();

        host.Input.PointerDown(new Vector2(100, 100));
        host.Frame();
        Assert.Equal(new Move(0, 0, 0, 0, true), input!.GetInput());

        host.Input.PointerMove(new Vector2(300, 50));
        host.Frame();
        var m = input.GetInput();
        // From (100, 100) to (300, 50) is 200 and -50 pixels; at 100 pixels to a unit that is 2
        // and -0.5.
        Assert.Equal(2f, m.dx, 4);
        Assert.Equal(-0.5f, m.dy, 4);
        Assert.Equal(100f, m.vx, 2);   // 2 units in one 0.02 s frame
        Assert.Equal(-25f, m.vy, 2);
        Assert.True(m.pressed);

        host.Input.PointerUp();
        host.Frame();
        Assert.Equal(new Move(0, 0, 0, 0, false), input.GetInput());
        // Without a pointer down the previous position reads -1, not the last point touched.
        Assert.Equal(-1f, input.mousePrevX);

        // A new press starts from zero again, not from the old point.
        host.Input.PointerDown(new Vector2(500, 500));
        host.Frame();
        Assert.Equal(new Move(0, 0, 0, 0, true), input.GetInput());
    }
}
