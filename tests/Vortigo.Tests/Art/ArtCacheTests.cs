/*
 * Compares object references, not just contents, to prove which art is shared. The tests create
 * separate engines, build a ball or fetch the UI art in each, then expect the same instances
 * within an engine and different ones across engines. The prepaint test puts art into an engine's
 * services first and only then builds a platform, which must pick up those very objects.
 */
using Vortigo.Art;
using Vortigo.Engine;
using Vortigo.Engine.Rendering;
using Vortigo.Gameplay;
using Vortigo.Progression;
using Vortigo.Scene;

namespace Vortigo.Tests.Art;

/// <summary>Procedural art is made once per engine and shared inside it, never between engines.</summary>
public class ArtCacheTests
{
    /// <summary>
    /// Loads an empty scene under the given name and instantiates the default player ball there.
    /// Calling it twice on one engine with different names gives balls from separate scenes, so
    /// shared art must be held by the engine, not the scene.
    /// </summary>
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
        // Get takes no engine and resolves through the ambient one, so b has to be entered for
        // this one statement.
        using (AmbientEngine.Enter(b.Engine)) Assert.Same(UiArt.Of(b.Engine), UiArt.Get());
    }
}

/// <summary>The platforms a windowed game paints while it loads are the ones the stage then wears.</summary>
public class StagePrepaintTests
{
    [Fact]
    public void APlatformPaintedAheadIsTheOneTheStageWearsAndMatchesOnePaintedOnTheSpot()
    {
        using var test = TestEngines.Create(1);
        var engine = test.Engine;
        var theme = ThemeModel.Read(engine).themes.First(t => t.id == "Flat01");
        var look = new StageArtLook(theme);
        // The prepaint has to be in the engine's services before the platform is instantiated
        // below, or the stage would have nothing ready to wear.
        var ahead = engine.Services.GetOrAdd(() => new StageArt.StagePrepaint([look]));
        var made = ahead.Take(look.Id)!.Value;
        StageTemplates.Register(engine);
        engine.Scenes.Register("S", _ => { });
        var scene = engine.Scenes.LoadScene("S")!;

        var platform = scene.Instantiate(ThemeController.StagePrefabRoot + "Flat01/StageFlat01Circle")!;
        var body = platform.GetComponentInChildren<MeshRenderer>()!;

        Assert.Same(made.mesh, body.Mesh);
        Assert.Same(made.top, body.Material.Texture);
        // The reference checks prove reuse; these compare with a fresh paint, so painting ahead
        // cannot change the result.
        Assert.Equal(StageTopArt.Paint(look).Pixels, made.top.Pixels);
        Assert.Equal(StageMeshes.Platform(look).Positions, made.mesh.Positions);
        // Only the Flat01 look was handed in, so another id yields null.
        Assert.Null(ahead.Take("Nebula"));
    }
}
