/*
 * Checks the scene-wide fog and ambient values, which are computed from plain settings, and the
 * life of a render capture request. A capture goes from Request to TryTake to Complete, and the
 * first final status stands.
 */
using Vortigo.Engine.Rendering;

namespace Vortigo.Tests.Engine.Rendering;

public class RenderSettingsTests
{
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(20f, 0.5f)]
    [InlineData(30f, 1f)]
    [InlineData(99f, 1f)]
    public void FogIsLinearBetweenStartAndEnd(float distance, float expected)
    {
        // The factor is (distance − 10) / 20, held between 0 and 1: 20 gives 0.5 and 99 gives 1.
        var s = new RenderSettings { FogStart = 10f, FogEnd = 30f };
        Assert.Equal(expected, s.FogFactor(distance), 4);
        s.FogEnabled = false;
        Assert.Equal(0f, s.FogFactor(distance));
    }

    [Fact]
    public void AmbientComesFromTheSkyAboveThePlayPlaneAndTheGroundBelow()
    {
        var s = new RenderSettings { AmbientSky = Color.Red, AmbientEquator = Color.Green, AmbientGround = Color.Blue };
        Assert.Equal(Color.Red, s.Ambient(-1f)); // facing −z, toward the camera side
        Assert.Equal(Color.Green, s.Ambient(0f));
        Assert.Equal(Color.Blue, s.Ambient(1f));
    }

    [Fact]
    public void CapturesFailAtOnceWithoutARendererOrWithABadSize()
    {
        using var kit = new RenderTestKit();
        var captures = RenderCaptures.Of(kit.Engine);
        RenderCaptureRequest? done = null;
        var headless = captures.Request(1920, 1080, "/tmp/x.png");
        Assert.Equal(CaptureStatus.Failed, headless.Status);
        Assert.False(string.IsNullOrEmpty(headless.Error));

        captures.RendererAvailable = true;
        Assert.Equal(CaptureStatus.Failed, captures.Request(0, 1080).Status);
        var ok = captures.Request(64, 64);
        ok.Completed += r => done = r;
        Assert.Equal(CaptureStatus.Pending, ok.Status);
        // The refused requests never entered the queue, so the first one taken is the valid one.
        Assert.True(captures.TryTake(out var taken));
        Assert.Same(ok, taken);
        // Four bytes a pixel. Complete raises Completed before it returns, and a later Fail must
        // not change the status.
        taken.Complete(new byte[64 * 64 * 4]);
        Assert.Same(ok, done);
        taken.Fail("late");
        Assert.Equal(CaptureStatus.Done, ok.Status);
    }
}
