/*
 * Checks the marker drawn above the ball and its wings against a running playground. Playground
 * starts a bot only to get a booted scene; its Play is not used, and the tests move the ball or
 * switch nodes themselves, then run frames so the marker can react. Positions are compared in
 * screen pixels, with ScreenOf converting from canvas units.
 */
using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;

namespace Vortigo.Tests.Gameplay;

public sealed class PlayMarkerTests
{
    /// <summary>
    /// The caller owns the returned bot and must dispose it. The tests do so through a second using
    /// variable, as a deconstructed tuple cannot be declared with using.
    /// </summary>
    private static (PlayBot bot, Node root, Node arrow, PlayerController ball) Playground(int stage = 3)
    {
        var bot = PlayBot.Start(stage);
        bot.Host.Frames(5);
        var root = bot.Scene.Find("UIPlayerArrow/Root")!;
        var arrow = bot.Scene.Find("UIPlayerArrow/Root/PlayerArrow")!;
        var ball = bot.Scene.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        return (bot, root, arrow, ball);
    }

    private static Vector2 ScreenOf(PlayBot bot, Node element)
    {
        // Anchored positions are in canvas units, so they are multiplied by the canvas scale for
        // the current screen size to compare with camera pixels.
        float s = UiCanvas.ScaleFor(bot.Host.Input.ScreenWidth, bot.Host.Input.ScreenHeight, UiCanvas.DefaultReferenceResolution);
        return element.GetComponent<UiRect>()!.AnchoredPosition * s;
    }

    [Fact]
    public void MarkerRidesAboveTheBallAndFollowsIt()
    {
        var (bot, root, arrow, ball) = Playground();
        using var fixture = bot;
        var camera = bot.Scene.Find("MainCamera")!.GetComponent<Camera>()!;
        // The marker's height above the ball grows with the screen: 150 on a screen 2000 high, 75
        // on one 1000 high.
        float rise = bot.Host.Input.ScreenHeight / 2000f * 150f;
        // The first pass checks the starting place, the second the place after a push. The push at
        // the end of the second pass leaves the ball farther right for the bounds check below.
        for (int i = 0; i < 2; i++)
        {
            var p = camera.WorldToScreenPoint(ball.Node.Position);
            var at = ScreenOf(bot, root);
            Assert.Equal(p.X, at.X, 1f);
            Assert.Equal(p.Y + rise, at.Y, 1f);
            Assert.True(arrow.ActiveSelf);
            // Push the ball across the stage and look again.
            ball.Node.LocalPosition += new Vector3(1.5f, -1f, 0f);
            bot.Host.Frames(2);
        }
        Assert.True(root.GetComponent<UiRect>()!.ScreenBounds().min.X > 0f);
    }

    public enum Hide { HomeScreen, InputStopped, BallFallen }

    [Theory]
    [InlineData(Hide.HomeScreen)]
    [InlineData(Hide.InputStopped)]
    [InlineData(Hide.BallFallen)]
    public void ArrowHidesOnTheHomeScreenAndWhenTheBallCannotPlay(Hide why)
    {
        var (bot, root, arrow, ball) = Playground();
        using var fixture = bot;
        var marker = bot.Scene.Find("UIPlayerArrow")!.GetComponent<PlayerArrow>()!;
        var home = bot.Scene.CreateNode("UIHomeScreen");
        home.SetActive(false);
        // The test supplies its own inactive home screen, so the arrow is first seen shown and its
        // hiding can be traced to the one cause switched on below.
        marker.homeScreen = home;
        bot.Host.Frames(2);
        Assert.True(arrow.ActiveSelf);
        switch (why)
        {
            case Hide.HomeScreen: home.SetActive(true); break;
            case Hide.InputStopped: ball.StopInput(); break;
            // X 40 lies far beyond the rim, so the ball counts as out by the next frame. Z is kept
            // so that only the sideways place changes.
            case Hide.BallFallen: ball.Node.LocalPosition = new Vector3(40f, 0f, ball.Node.LocalPosition.Z); break;
        }
        bot.Host.Frame();
        Assert.False(arrow.ActiveSelf);
        if (why == Hide.HomeScreen)
        {
            home.SetActive(false);
            bot.Host.Frame();
            Assert.True(arrow.ActiveSelf);
        }
    }

    [Fact]
    public void WingsFlapWhileShownAndFadeOutInHalfASecond()
    {
        var (bot, _, _, _) = Playground();
        using var fixture = bot;
        var wingsNode = bot.Scene.Find("UIPlayerArrow/Root/EffectAngelWing")!;
        Assert.False(wingsNode.ActiveSelf);
        var wings = wingsNode.GetComponent<PlayerWings>()!;
        var images = new[] { wings.leftWing!, wings.rightWing! };
        // Starting from transparent proves that activation itself restores full opacity. No frame
        // runs between SetActive and the checks, so the reset must happen within that call.
        foreach (var img in images) img.Alpha = 0f;

        wingsNode.SetActive(true);
        foreach (var img in images)
        {
            Assert.Equal(1f, img.Alpha);
            Assert.True(img.Node.Parent!.GetComponent<UiAnimator>()!.Enabled);
        }
        var before = images[1].Node.Parent!.LocalRotation;
        bot.Host.Frames(8);
        Assert.NotEqual(before, images[1].Node.Parent!.LocalRotation);

        wings.FadeOut();
        // Half of the half-second fade leaves alpha near 0.5, and the range allows 0.2 either way
        // for frame steps and easing. The flapping must already have stopped.
        bot.Host.RunSeconds(0.25f);
        foreach (var img in images)
        {
            Assert.False(img.Node.Parent!.GetComponent<UiAnimator>()!.Enabled);
            Assert.InRange(img.Alpha, 0.3f, 0.7f);
        }
        // Brings the total to 0.55 seconds, just past the end of the fade.
        bot.Host.RunSeconds(0.3f);
        foreach (var img in images) Assert.Equal(0f, img.Alpha);

        // Shown again while a fade runs: the new wings stay opaque.
        wings.FadeOut();
        bot.Host.RunSeconds(0.1f);
        wingsNode.SetActive(false);
        wingsNode.SetActive(true);
        // Longer than a whole fade, so one that survived the hiding would have dimmed the wings by
        // now.
        bot.Host.RunSeconds(0.6f);
        foreach (var img in images) Assert.Equal(1f, img.Alpha);
    }
}
