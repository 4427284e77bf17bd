/*
 * Checks what a player sees and hears when an enemy is knocked off, a wave or stage is cleared, or
 * the marker over the ball would hide an enemy. Tests move balls directly, run frames, then read
 * the camera offset, coin flight, particles, sounds or the marker's alpha. The marker tests
 * compare positions on screen, so the scene uses the game's own camera settings. A second class
 * runs two engines on separate threads to show that playing knock-off rings in one does not
 * disturb the other.
 */
using System.Numerics;
using Vortigo.Art;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using Vortigo.Scene;

namespace Vortigo.Tests.Scene;

/// <summary>The feel of a knock-off and of the marker, on the real play scene through the game's camera.</summary>
public class PlayFeelTests
{
    /// <summary>
    /// The camera gets the game's position, angle and field of view, since where things fall on
    /// screen depends on them. The sound module is built so that tests can read the last sound
    /// played.
    /// </summary>
    private static CharacterTestScene Scene()
    {
        var s = CharacterTestScene.Create(7, CharacterTestScene.Ball("e", speed: 0f));
        SoundModule.Build(s.Scene);
        var cam = s.Scene.Find("MainCamera")!;
        cam.Position = WorldModule.CameraStartPosition;
        cam.Rotation = StageLook.CameraRotation;
        cam.GetComponent<Camera>()!.FieldOfView = StageLook.FieldOfView;
        return s;
    }

    [Fact]
    public void AKnockOffKicksTheViewWithoutMovingTheCameraAndSendsItsCoinsToTheCounter()
    {
        using var s = Scene();
        s.DrawPlayer();
        var enemy = s.Enemy("e", 2f, 0f);
        var flight = CoinFlight.Of(s.Scene)!;
        int landed = 0;
        flight.CoinLanded += () => landed++;
        // Coins fly to a point on the screen. It is set by hand here, where no counter is built to
        // supply it.
        flight.targetScreenPoint = new Vector2(60f, 930f);
        var camera = s.Scene.Find("MainCamera")!;
        var camPos = camera.Position;
        var cam = camera.GetComponent<Camera>()!;

        // Just past the rim counts as knocked off, so no hit is needed, and two frames later the
        // coins are already on their way.
        CharacterTestScene.Place(enemy.Node, s.StageRadius + 0.1f, 0f);
        s.Frames(2);
        string cls = EnemyController.SizeClass(enemy.Node.LocalScale.X);
        // The number of coins depends on the enemy's size class, taken from its scale. None may
        // have landed yet, so the full number is still in flight.
        Assert.Equal(PlayFeel.CoinsFor(cls), flight.InFlight);
        s.Frames(3);
        Assert.True(cam.RenderOffset.Length() > 0.005f, "the view kicks");
        Assert.Equal(camPos, camera.Position);
        // The kick is added only to the position the view is drawn from. Code that reads the
        // camera node would otherwise see it shake.
        Assert.Equal(cam.Node.Position + cam.RenderOffset, cam.View.Position);

        s.Host.RunSeconds(1.5f);
        // As many coins land as set out, one event for each, and none is left flying.
        Assert.Equal(PlayFeel.CoinsFor(cls), landed);
        Assert.Equal(0, flight.InFlight);
        Assert.True(cam.RenderOffset.Length() < 1e-3f, "the kick settles");
        Assert.Equal(SoundNames.CoinCount, PlayFeel.Sounds(s.Scene).LastPlayed);
    }

    [Fact]
    public void WithLessMotionWantedAKnockOffNeitherKicksTheViewNorFlashes()
    {
        using var s = Scene();
        // Set before the knock-off, so the preference is already known when its effects start.
        MotionPreferences.Of(s.Engine).ReducedMotion = true;
        s.DrawPlayer();
        var enemy = s.Enemy("e", 2f, 0f);
        var cam = s.Scene.Find("MainCamera")!.GetComponent<Camera>()!;
        CharacterTestScene.Place(enemy.Node, s.StageRadius + 0.1f, 0f);
        var flashes = new List<ParticleSystem>();
        float widest = 0f;
        for (int i = 0; i < 20; i++)
        {
            s.Frames(1);
            // The largest offset over 20 frames must be exactly zero, so even a weakened kick
            // would fail.
            widest = MathF.Max(widest, cam.RenderOffset.Length());
            flashes.Clear();
            // Searched again in each frame, because the burst appears only once the knock-off has
            // been noticed. After the loop the list holds the last frame's systems.
            s.Scene.FindComponents(flashes);
            Assert.All(flashes.Where(f => f.IsFlash), f => Assert.Equal(0, f.ParticleCount));
        }
        Assert.Equal(0f, widest);
        Assert.Contains(flashes, f => f.IsFlash); // the burst with its flash did play
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClearedWaveOrStageBurstsOverTheStageWithItsSoundAndTheBurstIsReused(bool stage)
    {
        using var s = Scene();
        string template = EffectTemplates.Root + (stage ? EffectTemplates.StageClearTemplate : EffectTemplates.WaveClearTemplate);
        // Both kinds of clear go through this one helper, so the two calls below are the same and
        // the second can reuse the first one's burst.
        void Clear() { if (stage) PlayFeel.StageCleared(s.Scene, s.Stage.Position); else PlayFeel.WaveCleared(s.Scene, s.Stage.Position); }
        Clear();
        s.Frames(3);
        Assert.Equal(stage ? SoundNames.StageClear : SoundNames.WaveClear, PlayFeel.Sounds(s.Scene).LastPlayed);
        var systems = new List<ParticleSystem>();
        s.Scene.Find("EffectLayer")!.GetComponentsInChildren(systems);
        Assert.Contains(systems, p => p.ParticleCount > 0);
        s.Host.RunSeconds(3f);
        var pool = s.Scene.Feature<EffectPool>();
        // Three seconds let the burst end and go back to the pool under its template name.
        Assert.Equal(1, pool.ParkedCount(template));
        Clear();
        // The parked count falls from 1 to 0 because the second clear takes the same burst out.
        // Had a new one been built, it would still be 1.
        Assert.Equal(0, pool.ParkedCount(template));
    }

    [Fact]
    public void TheMarkerFadesWhileAnEnemyIsUnderItAndComesBackAfter()
    {
        using var s = Scene();
        s.DrawEveryFrame();
        var ball = s.DrawPlayer();
        CharacterTestScene.Place(ball.Node, 0f, -1f);
        var enemy = s.Enemy("e", 2.5f, -2.5f);
        // Ten frames with the enemy well to the side show the marker at full strength before
        // anything covers it.
        s.Frames(10);
        var arrow = s.Scene.Find(PlayMarkers.CanvasName + "/Root/PlayerArrow")!;
        var clearance = arrow.GetComponent<MarkerClearance>()!;
        Assert.True(arrow.Showing);
        Assert.False(clearance.Covering);
        Assert.True(clearance.Alpha > 0.99f);

        // Put the enemy where the marker is drawn: behind the ball, under the arrow on screen.
        var cam = s.Scene.Find("MainCamera")!.GetComponent<Camera>()!;
        var (min, max) = arrow.RectOf().ScreenBounds();
        var ray = cam.ScreenPointToRay((min + max) * 0.5f);
        // Works back from the screen to the world: a ray through the middle of the arrow's
        // rectangle is cut with the plane at the enemy's height. The enemy placed at that X and Y
        // is drawn right under the arrow.
        var hit = ray.GetPoint(ray.IntersectPlaneZ(enemy.Node.Position.Z)!.Value);
        CharacterTestScene.Place(enemy.Node, hit.X, hit.Y);
        // The fade takes time, so alpha is read after 20 frames and may still be up to 0.05 above
        // its target. The way back below is given 30.
        s.Frames(20);
        Assert.True(clearance.Covering);
        Assert.True(arrow.GetComponent<UiImage>()!.Color.A < MarkerClearance.ClearAlpha + 0.05f);

        CharacterTestScene.Place(enemy.Node, 2.5f, -2.5f);
        s.Frames(30);
        Assert.False(clearance.Covering);
        Assert.True(arrow.GetComponent<UiImage>()!.Color.A > 0.95f);
    }

    // Rows: how far behind the player's ball (up the screen) the enemy stands, in world units; the balls touch at 0.68.
    [Theory]
    [InlineData(0.7f, true)]
    [InlineData(1.1f, true)]
    [InlineData(1.6f, true)]
    [InlineData(3.2f, false)]
    public void AnEnemyRightBehindThePlayerIsNotCoveredByTheMarker(float behind, bool overlaps)
    {
        using var s = Scene();
        s.DrawEveryFrame();
        var ball = s.DrawPlayer();
        CharacterTestScene.Place(ball.Node, 0f, -1f);
        var enemy = s.Enemy("e", 0f, -1f + behind);
        var arrow = s.Scene.Find(PlayMarkers.CanvasName + "/Root/PlayerArrow")!;
        var image = arrow.GetComponent<UiImage>()!;
        var view = s.Scene.Find("MainCamera")!.GetComponent<Camera>()!.View;
        float worst = 0f;
        bool touched = false;
        // A whole bob of the arrow (after a third of a second to fade): it must keep clear at every height it reaches.
        for (int f = 0; f < 60; f++)
        {
            s.Frames(1);
            var (min, max) = arrow.RectOf().ScreenBounds();
            var p = view.WorldToScreenPoint(enemy.Node.Position);
            // The enemy's radius in screen pixels at its own depth, scaled by its size, so that it
            // can be compared with the arrow's rectangle.
            float r = view.ScreenRadius(enemy.Node.Position, BallTemplates.BallRadius * enemy.Node.LossyScale.X);
            var c = new Vector2(p.X, p.Y);
            // Clamping the centre to the rectangle gives the arrow's nearest point, and they
            // overlap if that is closer than the radius. For a rectangle from (100, 40) to (140,
            // 80), a centre at (150, 50) and radius 12, the nearest point is (140, 50), 10 away,
            // so they overlap.
            bool over = Vector2.DistanceSquared(Vector2.Clamp(c, min, max), c) < r * r;
            touched |= over;
            if (over && f >= 20) worst = MathF.Max(worst, image.Color.A);
        }
        Assert.True(arrow.Showing);
        // Checks the row against the measured geometry. Without it, a row where the two never met
        // would pass with worst still at 0.
        Assert.Equal(overlaps, touched);
        if (overlaps) Assert.True(worst < 0.02f, $"the marker is drawn at alpha {worst} over the enemy");
        else Assert.True(image.Color.A > 0.99f, "with nothing behind the ball the marker stays in full view");
    }
}

/// <summary>Knock-off rings of engines running on different threads at once (tests do that).</summary>
public class FlatRingThreadTests
{
    /// <summary>
    /// Each engine plays its rings on its own thread while the other does the same. If the two
    /// shared any working state, some rings would be missed or played for the wrong group, and the
    /// counts would rise above zero.
    /// </summary>
    [Fact]
    public async Task TwoEnginesOnTwoThreadsEachPlayExactlyTheirOwnRings()
    {
        static int Run(int seed, int rounds)
        {
            using var test = TestEngines.Create(seed);
            // Entered inside the task, so the ambient engine is set for this thread's work and is
            // left again when Run returns.
            using var ambient = Vortigo.Engine.AmbientEngine.Enter(test.Engine);
            test.Engine.Scenes.Register("Rings", _ => { });
            var scene = test.Engine.Scenes.LoadScene("Rings")!;
            var group = scene.CreateNode("Group");
            var rings = new List<FlatRingEffect>();
            // The seed also sets the number of rings, 13 for one engine and 14 for the other, so
            // the two groups differ in size.
            for (int i = 0; i < 12 + seed; i++)
            {
                var n = group.AddChild("Ring" + i);
                n.AddComponent(new SpriteRenderer());
                rings.Add(n.AddComponent(new FlatRingEffect()));
            }
            int wrong = 0;
            for (int r = 0; r < rounds; r++)
            {
                // Alpha goes back to 0 before each round, so a ring that PlayAllUnder misses
                // cannot pass on the colour left by the round before.
                foreach (var ring in rings) ring.Node.GetComponent<SpriteRenderer>()!.Color = Color.Black.WithAlpha(0f);
                FlatRingEffect.PlayAllUnder(group);
                // Each ring of this group was played once: it shows at its starting alpha.
                foreach (var ring in rings)
                    if (MathF.Abs(ring.Node.GetComponent<SpriteRenderer>()!.Color.A - ring.alpha) > 1e-4f) wrong++;
            }
            return wrong;
        }
        // Thousands of rounds give the two threads many chances to overlap. Mismatches are counted
        // and returned, so the final check shows which engine had them and how many.
        var both = await Task.WhenAll(Task.Run(() => Run(1, 4000)), Task.Run(() => Run(2, 4000)));
        Assert.Equal([0, 0], both);
    }
}
