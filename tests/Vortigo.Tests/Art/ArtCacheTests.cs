using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Rendering;
using Vortigo.Gameplay;
using Vortigo.Scene;

namespace Vortigo.Tests.Art;

/// <summary>Procedural art is made once per engine and shared inside it, never between engines.</summary>
public class ArtCacheTests
{
    private static MeshRenderer PlayerBall(TestGame test, string sceneName)
    {
        BallTemplates.Register(test.Engine);
        test.Engine.Scenes.Register(sceneName, _ => { });
        var scene = test.Engine.Scenes.LoadScene(sceneName)!;
        var ball = scene.Instantiate(CharacterController.CharacterPrefabs + BallTemplates.PlayerDefaultSkin)!;
        // The body is the first renderer under the ball.
        return ball.GetComponentInChildren<MeshRenderer>()!;
    }

    [Fact]
    public void EachEnginePaintsItsOwnBallArtAndSharesItBetweenItsBalls()
    {
        using var a = TestEngines.Create(1);
        using var b = TestEngines.Create(2);
        var first = PlayerBall(a, "A1");
        var again = PlayerBall(a, "A2");
        var other = PlayerBall(b, "B1");

        Assert.Same(first.Mesh, again.Mesh);
        Assert.Same(first.Material.Texture, again.Material.Texture);
        Assert.NotSame(first.Mesh, other.Mesh);
        Assert.NotSame(first.Material.Texture, other.Material.Texture);
    }

    [Fact]
    public void TheUiPicturesBelongToTheirEngine()
    {
        using var a = TestEngines.Create(1);
        using var b = TestEngines.Create(2);
        Assert.Same(UiArt.Of(a.Engine), UiArt.Of(a.Engine));
        Assert.NotSame(UiArt.Of(a.Engine).Panel, UiArt.Of(b.Engine).Panel);
        using (AmbientEngine.Enter(b.Engine)) Assert.Same(UiArt.Of(b.Engine), UiArt.Get());
    }
}
