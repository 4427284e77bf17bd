/*
 * Plays two runs with the headless bot and checks the reward figures shown when an enemy is
 * knocked off and when a bonus coin is taken. Each test notes the world position before the frames
 * that trigger the effect, then projects it through MainCamera. The element's anchored position is
 * turned into pixels by ScreenOf, so both sides of each comparison are in screen pixels and not in
 * canvas units.
 */
using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using Vortigo.Scene;

namespace Vortigo.Tests.Scene;

public sealed class RewardNumberTests
{
    private static float Scale(PlayBot bot) => UiCanvas.ScaleFor(bot.Host.Input.ScreenWidth, bot.Host.Input.ScreenHeight, UiCanvas.DefaultReferenceResolution);

    /// <summary>
    /// The product matches a camera screen point only while the anchored position is measured from
    /// the same screen corner as the camera's points.
    /// </summary>
    private static Vector2 ScreenOf(PlayBot bot, Node element) => element.GetComponent<UiRect>()!.AnchoredPosition * Scale(bot);

    public enum Side { Top, Left, Right }

    [Theory]
    [InlineData(Side.Top)]
    [InlineData(Side.Left)]
    [InlineData(Side.Right)]
    public void AKnockedOffEnemyShowsItsRewardOnTheCanvasKeptInsideTheScreen(Side side)
    {
        using var bot = PlayBot.Start(3);
        Assert.True(bot.Host.RunUntil(() => bot.Scene.FindComponent<EnemyController>() != null, 600));
        bot.Host.Frames(2);
        var enemy = bot.Scene.FindComponent<EnemyController>()!;
        var stage = bot.Stages.currentStagePlatform!.LocalPosition;
        // The enemy's centre lands 0.3 units past the rim: a stage radius of 4 gives 4.3.
        float r = bot.Stages.currentStageRadius + 0.3f;
        var off = side switch { Side.Left => new Vector3(-r, 0, 0), Side.Right => new Vector3(r, 0, 0), _ => new Vector3(0, r, 0) };
        enemy.Node.LocalPosition = new Vector3(stage.X + off.X, stage.Y + off.Y, enemy.Node.LocalPosition.Z);
        var camera = bot.Scene.Find("MainCamera")!.GetComponent<Camera>()!;
        // Taken before the frame that knocks the enemy off, because the number is expected where
        // the enemy stood at that moment.
        var where = enemy.Node.Position;
        bot.Host.Frame();

        // Single also fails when two gold numbers exist, so one enemy must not be rewarded twice.
        var number = bot.Scene.Find("EffectLayer")!.Children.Select(g => g.Find("EffectGoldNumber")).Single(n => n != null)!;
        Assert.NotNull(number.GetComponent<UiCanvas>());
        var label = number.Find("Root/TextGoldNumber")!.GetComponent<UiLabel>()!;
        Assert.Equal("+" + enemy.reward, label.Text);

        var p = camera.WorldToScreenPoint(where);
        // Half the text's width in pixels, the room the number needs on either side of its centre.
        float w = Scale(bot) * EffectGoldNumber.TextWidth * 0.5f;
        var at = ScreenOf(bot, number.Find("Root")!);
        Assert.Equal(p.Y, at.Y, 2f);
        int screenW = bot.Host.Input.ScreenWidth;
        switch (side)
        {
            case Side.Top:
                Assert.Equal(p.X, at.X, 2f);
                Assert.Equal(UiHAlign.Center, label.HAlign);
                break;
            // The first assertion proves the enemy is too near the edge, so the clamp has work to
            // do. With w at 60 the number's centre must stand at 70 pixels.
            case Side.Left:
                Assert.True(p.X < w + 10f);
                Assert.Equal(w + 10f, at.X, 0.5f);
                Assert.Equal(UiHAlign.Left, label.HAlign);
                break;
            // Mirrors the left case: with w at 60 on a screen 540 wide, the centre must stand at
            // 470 pixels.
            case Side.Right:
                Assert.True(p.X > screenW - w - 10f);
                Assert.Equal(screenW - w - 10f, at.X, 0.5f);
                Assert.Equal(UiHAlign.Right, label.HAlign);
                break;
        }

        // It is laid out as real text, then floats up and fades.
        bot.Host.Frame();
        Assert.NotEmpty(label.Glyphs);
        float y0 = label.Node.LocalPosition.Y;
        // Stops 0.15 s short of the effect's length, while the label must still exist but has
        // risen and faded enough to measure.
        bot.Host.RunSeconds(EffectGoldNumber.Length - 0.15f);
        Assert.False(label.Node.IsDestroyed);
        Assert.True(label.Node.LocalPosition.Y > y0 + EffectGoldNumber.Rise * 0.5f);
        Assert.True(number.Find("Root")!.GetComponent<UiGroup>()!.Alpha < 0.8f);
    }

    [Fact]
    public void ABonusCoinShowsItsRewardAboveTheCoin()
    {
        using var bot = PlayBot.Start(10);
        var coin = bot.Scene.FindComponent<CoinCollitionController>()!;
        Assert.NotNull(coin.rewardText);
        // The text is built with the coin but stays hidden until the coin is taken.
        Assert.False(coin.rewardText!.ActiveSelf);
        var ball = bot.Scene.FindWithTag("Player")!;
        var camera = bot.Scene.Find("MainCamera")!.GetComponent<Camera>()!;
        // Park the ball away from every coin, then drop it on this one.
        ball.LocalPosition = new Vector3(coin.Coin.LocalPosition.X, coin.Coin.LocalPosition.Y, ball.LocalPosition.Z);
        var where = coin.Coin.Position;
        Assert.True(bot.Host.RunUntil(() => coin.destroying, 30));

        Assert.True(coin.rewardText.ActiveSelf);
        var label = coin.rewardLabel!.GetComponent<UiLabel>()!;
        var spawner = bot.Scene.FindComponent<CharacterController>()!;
        // The expected amount goes through the spawner's own inflation, so the test follows a
        // change of price.
        Assert.Equal("+" + spawner.CoinsWithInflation(GeneralConstants.BonusCoinRegularPrice), label.Text);
        var p = camera.WorldToScreenPoint(where);
        var at = ScreenOf(bot, coin.rewardRoot!);
        Assert.Equal(p.X, at.X, 2f);
        // The offset is a tenth of the screen's height, 96 pixels on a screen 960 high.
        Assert.Equal(p.Y + bot.Host.Input.ScreenHeight / 2000f * 200f, at.Y, 2f);
    }
}
