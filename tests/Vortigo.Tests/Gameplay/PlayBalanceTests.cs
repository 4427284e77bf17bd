/*
 * Plays complete stages through PlayBot and judges the run it returns. Wave stages must be cleared
 * within the given seconds without a fall and with coins earned, while bonus stages must end with
 * no coin left to collect. Each case starts and disposes its own bot.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Vortigo.Tests.Gameplay;

/// <summary>The early curve, played by the bot on the real playground with no upgrades bought.</summary>
public sealed class PlayBalanceTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 30f)]
    [InlineData(3, 30f)]
    [InlineData(6, 30f)]
    [InlineData(11, 40f)]
    [InlineData(21, 60f)]
    [InlineData(31, 90f)]
    [InlineData(41, 180f)]
    public void EarlyStagesCanBeClearedWithoutFalling(int stage, float seconds)
    {
        using var bot = PlayBot.Start(stage);
        var run = bot.Play(seconds);
        output.WriteLine($"stage {run.Stage}: waves {run.WavesCleared}/{run.Waves} deaths {run.Deaths} in {run.Seconds:0.0}s coins {run.Coins} [{string.Join(", ", run.WaveTimes.Select(x => x.ToString("0.0", CultureInfo.InvariantCulture)))}]");
        Assert.Equal(run.Waves, run.WavesCleared);
        Assert.Equal(0, run.Deaths);
        Assert.True(run.Coins > 0);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(40)]
    public void EveryCoinOfABonusStageCanBePickedUp(int stage)
    {
        using var bot = PlayBot.Start(stage);
        // Play chooses its bonus mode from this same count, so at zero it would wait for waves
        // instead.
        Assert.True(bot.CoinsLeft > 0);
        var run = bot.Play(30f);
        Assert.Equal(0, bot.CoinsLeft);
        Assert.True(run.Coins > 0);
    }
}
