using Xunit;
using Xunit.Abstractions;

namespace Vortigo.Tests.Gameplay;

public sealed class PlayBalanceTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(31)]
    [InlineData(40)]
    [InlineData(41)]
    [InlineData(61)]
    [InlineData(81)]
    [InlineData(99)]
    public void Explore(int stage)
    {
        var bot = PlayBot.Start(stage);
        var run = bot.Play(120f);
        output.WriteLine($"stage {run.Stage}: waves {run.WavesCleared}/{run.Waves} deaths {run.Deaths} in {run.Seconds:0.0}s coins {run.Coins} left {bot.CoinsLeft} times [{string.Join(", ", run.WaveTimes.Select(x => x.ToString("0.0")))}]");
        Assert.True(run.Waves > 0);
    }
}
