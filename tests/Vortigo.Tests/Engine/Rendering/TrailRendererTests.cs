/*
 * Checks the trail's list of points: when a point is added, when it expires and which ones a full
 * ring keeps. A node is moved by hand and a frame run after each move, because the trail samples
 * the position once a frame. Index 0 is the newest point.
 */
using System.Numerics;
using Vortigo.Engine.Rendering;

namespace Vortigo.Tests.Engine.Rendering;

public class TrailRendererTests
{
    [Fact]
    public void PointsAreRecordedAsTheNodeMovesAndExpireAfterTheTrailTime()
    {
        using var kit = new RenderTestKit();
        var node = kit.Node("Ball");
        var trail = node.AddComponent(new TrailRenderer { Time = 0.5f, MinVertexDistance = 0.1f });
        for (int i = 0; i < 10; i++)
        {
            node.Position = new Vector3(i * 0.2f, 0, 0);
            kit.Host.Frame();
        }
        Assert.Equal(10, trail.PointCount);
        // The last move went to 9 · 0.2 = 1.8, and each step of 0.2 is above the minimum of 0.1,
        // so all ten were recorded.
        Assert.Equal(1.8f, trail.GetPosition(0).X, 4);

        // Standing still adds nothing, and old points run out.
        kit.Host.RunSeconds(0.3f);
        Assert.InRange(trail.PointCount, 1, 10);
        // 0.7 seconds of standing still exceed the trail time of 0.5, so even the newest point is
        // gone.
        kit.Host.RunSeconds(0.4f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void SmallMovesCloserThanTheMinimumDistanceAreNotRecorded()
    {
        using var kit = new RenderTestKit();
        var node = kit.Node("Ball");
        var trail = node.AddComponent(new TrailRenderer { Time = 5f, MinVertexDistance = 0.5f });
        for (int i = 0; i < 10; i++) { node.Position = new Vector3(i * 0.1f, 0, 0); kit.Host.Frame(); }
        // The last position, 0.9, is less than 0.5 beyond the second point, so no third one
        // follows.
        Assert.Equal(2, trail.PointCount); // at 0 and 0.5
    }

    [Fact]
    public void ClearAndEmittingOffAndAFullRingKeepTheNewestPoints()
    {
        using var kit = new RenderTestKit();
        var node = kit.Node("Ball");
        var trail = node.AddComponent(new TrailRenderer(8) { Time = 10f, MinVertexDistance = 0f });
        for (int i = 0; i < 20; i++) { node.Position = new Vector3(i, 0, 0); kit.Host.Frame(); }
        // Twenty points go through a ring of eight, leaving x = 12 to 19. The 10-second trail time
        // keeps expiry out of it.
        Assert.Equal(8, trail.PointCount);
        Assert.Equal(19f, trail.GetPosition(0).X);
        Assert.Equal(12f, trail.GetPosition(7).X);

        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        trail.Emitting = false;
        node.Position = new Vector3(50, 0, 0);
        kit.Host.Frame();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void WidthAndColourRunFromHeadToTail()
    {
        // Width is the blend of start and end times the multiplier: halfway, 0.5 · 2 = 1. It
        // depends only on the settings, so the trail needs no node.
        var trail = new TrailRenderer { StartWidth = 1f, EndWidth = 0f, WidthMultiplier = 2f };
        trail.ColorGradient = Gradient.Between(Color.White, Color.White.WithAlpha(0));
        Assert.Equal(2f, trail.WidthAt(0f));
        Assert.Equal(1f, trail.WidthAt(0.5f));
        Assert.Equal(0f, trail.WidthAt(1f));
        Assert.Equal(1f, trail.ColorAt(0f).A);
        Assert.Equal(0f, trail.ColorAt(1f).A);
    }
}
