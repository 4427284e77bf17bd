/*
 * Builds a trigger coin by hand, puts two player balls on it before the same step, and checks that
 * it pays once, loses its shadow and then removes itself.
 */
using System.Numerics;
using Vortigo.Engine.Physics;
using Vortigo.Scene;

namespace Vortigo.Tests.Gameplay;

public class CoinTests
{
    [Fact]
    public void ACoinTouchedByTwoCollidersInOneStepPaysOnceThenGoes()
    {
        using var s = CharacterTestScene.Create(3);
        var coin = s.Scene.CreateNode("Coin");
        coin.Tag = "Coin";
        coin.LocalPosition = new Vector3(0f, 0f, -0.34f);
        var body = coin.AddChild("CoinBody");
        body.AddComponent<StageCollider>().radius = 0.5f;
        body.GetComponent<StageCollider>()!.isTrigger = true;
        body.AddChild("FakeShadow");
        PlayModule.MakeCoinLive(coin);
        s.Frames(1);
        Assert.False(s.Spawner.IsNoCoins());

        // Each ball reaches from the coin's centre to 0.2 + 0.3 = 0.5 at most, so both overlap the
        // trigger from the first step.
        foreach (float x in new[] { -0.2f, 0.2f })
        {
            var ball = s.Scene.CreateNode("Ball");
            ball.Tag = "Player";
            ball.LocalPosition = new Vector3(x, 0f, 0f);
            ball.AddComponent<Rigidbody2D>();
            ball.AddComponent<CircleCollider2D>().Radius = 0.3f;
        }
        s.Frames(3);
        Assert.Equal(new[] { 10 }, s.Game.bonusCoins); // 10 coins at the fresh 100 % income
        // The shadow must be gone within these three steps; the coin itself has a further 0.6 s.
        Assert.Null(body.Find("FakeShadow"));
        s.Host.RunSeconds(0.6f);
        Assert.True(coin.IsDestroyed);
        Assert.True(s.Spawner.IsNoCoins());
        // Comparing the whole list again shows that no second payment came late.
        Assert.Equal(new[] { 10 }, s.Game.bonusCoins);
    }
}
