/*
 * Checks that the skins named by the data can be shown: balls, icons, effects, texts and bonus
 * sizes. Most tests start a ProgressGame with the clock fixed at 1 June 2026, so the result does
 * not depend on the day they run. They take names from the skin list, the login bonus and the
 * event data, then ask the scene or the sprite library for the thing named. The text test needs no
 * game and reads the JSON files directly.
 */
using System.Text.Json;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using Vortigo.Progression;
using Vortigo.Scene;

namespace Vortigo.Tests.Progression;

/// <summary>The shipped skins as content: every ball, icon, effect and text the data names exists and is a real picture.</summary>
public class SkinContentTests
{
    /// <summary>
    /// The event balls are added from their own data because the skin list alone need not hold
    /// those whose window is closed on the test's date. Distinct drops a ball found in both.
    /// </summary>
    private static List<string> EveryFile(ProgressGame g) =>
        g.Skins.skinList.Select(s => s.skinFile)
            .Concat(new EventBallsHelper().eventBalls.eventData.Select(e => e.prefab)).Distinct().ToList();

    [Fact]
    public void EverySkinHasATexturedBallAndADistinctIconOfItsOwn()
    {
        using var g = new ProgressGame(FixedClock.AtLocal(2026, 6, 1));
        var files = EveryFile(g);
        Assert.Equal(45, files.Count);
        var lib = UiSpriteLibrary.Of(g.Engine);
        var seen = new HashSet<string>();
        foreach (var f in files)
        {
            var ball = g.Scene.Instantiate(CharacterController.CharacterPrefabs + f, null);
            Assert.NotNull(ball);
            // The first mesh under the ball is its body.
            var mesh = ball!.GetComponentInChildren<MeshRenderer>();
            Assert.True(mesh?.Material.Texture != null, f);
            ball.DestroyImmediate();

            var icon = lib.Get(SkinController.IconPath(f));
            Assert.True(icon != null, "no icon for " + f);
            int w = icon!.Width, h = icon.Height;
            // Pixels lie row by row with four bytes each, alpha last. In a picture 4 wide, pixel
            // (2, 1) has its alpha at (1 * 4 + 2) * 4 + 3 = 27.
            byte Alpha(int x, int y) => icon.Pixels[(y * w + x) * 4 + 3];
            // Looks slightly above the middle, at row 45 of a picture 100 high, where the ball
            // must be solid. The two top corners must be fully clear.
            Assert.Equal(255, Alpha(w / 2, h / 2 - h / 20));
            Assert.Equal(0, Alpha(0, 0));
            Assert.Equal(0, Alpha(w - 1, 0));
            // Arrays compare by reference, so the pixels are hashed into a string that the set can
            // compare by content. Add returns false for a picture seen before.
            Assert.True(seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(icon.Pixels))), "same icon as another: " + f);
        }
        // The parts that stand out of an animal's silhouette are on its icon too; a plain ball has none.
        Assert.True(OpaqueOutsideTheBall(lib.Get(SkinController.IconPath("Flat01/BallElephantFlat01"))!) > 60);
        Assert.True(OpaqueOutsideTheBall(lib.Get(SkinController.IconPath("Flat01/BallBeeFlat01"))!) > 10);
        Assert.Equal(0, OpaqueOutsideTheBall(lib.Get(SkinController.IconPath("Event/BallBeach"))!));
        // The default ball's icon path follows the rule: every "/" becomes "/Icon".
        Assert.Equal("Textures/UI/BallSkin/Player/IconBallPlayerMetal01", SkinController.IconPath(SkinController.DefaultSkin));
    }

    /// <summary>
    /// Counts the nearly opaque pixels outside the ball's circle, which is how ears, wings and the
    /// like show up on an icon.
    /// </summary>
    private static int OpaqueOutsideTheBall(UiSprite icon)
    {
        int w = icon.Width, count = 0;
        // Radius and centre are given in units of half the width, with Y pointing up, while rows
        // count down, hence 1 minus the centre. The extra 1.5 pixels keep the soft edge of the
        // ball out of the count. The width also serves for the vertical scale, so the icon is
        // taken to be square.
        float r = Vortigo.Art.SkinArt.IconBallRadius * w / 2f + 1.5f, cy = (1f - Vortigo.Art.SkinArt.IconBallCentreY) * w / 2f;
        for (int y = 0; y < icon.Height; y++)
            for (int x = 0; x < w; x++)
            {
                // Measures from the middle of the pixel, not from its corner. The distance is then
                // compared squared, which saves the root.
                float dx = x + 0.5f - w / 2f, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy > r * r && icon.Pixels[(y * w + x) * 4 + 3] > 200) count++;
            }
        return count;
    }

    [Fact]
    public void PicturesPaintedAheadWhileLoadingAreTheOnesTheGameShows()
    {
        using var g = new ProgressGame(FixedClock.AtLocal(2026, 6, 1));
        var ahead = g.Engine.Services.Get<SkinTemplates.SkinPrepaint>()!;
        // Start must come before Work is read. The wait has a limit of two minutes, so painting
        // that hangs fails the test instead of blocking the run.
        ahead.Start();
        // Stay on this thread: the test's engine is its ambient one.
        Assert.True(SpinWait.SpinUntil(() => ahead.Work!.IsCompleted, TimeSpan.FromMinutes(2)));
        // Nothing painted ahead has been taken yet, so both counts are full. They fall by one with
        // each picture handed over, which is why the order of the steps below matters: one icon is
        // asked for, then one ball.
        Assert.Equal(ahead.Looks.Count, ahead.PaintedIcons);
        Assert.Equal(Vortigo.Art.SkinArt.Looks.Count, ahead.PaintedTextures);

        // The last look: a theme skin, whose icon no window of the start-up has asked for yet (the login bonus shows its balls).
        var (file, look) = ahead.Looks[^1];
        var sprite = UiSpriteLibrary.Of(g.Engine).Get(SkinController.IconPath(file))!;
        // Painting the same look directly must give the same bytes, so painting ahead changes when
        // the work is done and not the result.
        Assert.Equal(Vortigo.Art.SkinArt.PaintIcon(SkinTemplates.IconSize, look), sprite.Pixels);
        Assert.Equal(ahead.Looks.Count - 1, ahead.PaintedIcons); // handed over, not kept twice

        var ball = g.Scene.Instantiate(CharacterController.CharacterPrefabs + "Bonus/BallGalaxy", null)!;
        var texture = ball.GetComponentInChildren<MeshRenderer>()!.Material.Texture!;
        Assert.Equal(Vortigo.Art.BallFaceArt.PaintSphereTexture(texture.Width, texture.Height, Vortigo.Art.SkinArt.Galaxy, "x").Pixels, texture.Pixels);
        Assert.Equal(Vortigo.Art.SkinArt.Looks.Count - 1, ahead.PaintedTextures);
        // A second ball of the same skin shares the texture.
        Assert.Same(texture, g.Scene.Instantiate(CharacterController.CharacterPrefabs + "Bonus/BallGalaxy", null)!.GetComponentInChildren<MeshRenderer>()!.Material.Texture);
    }

    [Fact]
    public void EveryEffectTheDataNamesExistsAndPlays()
    {
        using var g = new ProgressGame(FixedClock.AtLocal(2026, 6, 1));
        var events = new EventBallsHelper().eventBalls.eventData;
        // An empty effect name means that the ball has none, so it is dropped before the templates
        // are looked up.
        var ballEffects = g.LoginBonus.GetAllBalls().Select(b => b.prefabEffect).Concat(events.Select(e => e.prefabEffect)).Where(e => e.Length > 0).Distinct().ToList();
        var stageEffects = events.Select(e => e.stageEffectPrefab).Where(e => e.Length > 0).Distinct().ToList();
        Assert.Equal(2, ballEffects.Count);
        Assert.Equal(5, stageEffects.Count);

        foreach (var name in ballEffects)
        {
            var fx = g.Scene.Instantiate(EffectTemplates.Root + name, null);
            Assert.NotNull(fx);
            // Gives the emitters time to start. After that it is enough that one of the effect's
            // child systems has particles.
            g.Host.Frames(30);
            var systems = new List<ParticleSystem>();
            foreach (var child in fx!.Children) if (child.GetComponent<ParticleSystem>() is { } ps) systems.Add(ps);
            Assert.Contains(systems, ps => ps.ParticleCount > 0);
            fx.DestroyImmediate();
        }

        // The stage effects are made of UI particles, so they get a canvas and a layer that fills
        // it, unlike the ball effects above, which are placed without a parent.
        var canvas = Ui.Canvas(g.Scene, "EffectCanvas");
        foreach (var name in stageEffects)
        {
            var layer = Ui.Fill(canvas.Node, "Layer" + name).Node;
            var fx = g.Scene.Instantiate(EffectTemplates.Root + name, layer);
            Assert.NotNull(fx);
            g.Host.Frame();
            // Run ahead at once: the sky is already full when the skin is picked.
            var particles = fx!.GetComponentInChildren<UiParticles>(true)!;
            Assert.True(particles.Count >= 8, name + ": " + particles.Count);
            Assert.NotNull(particles.Settings.Sprite);
        }
    }

    [Fact]
    public void EveryTextTheSkinDataNamesIsTranslatedInAllThreeLanguages()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "data");
        var keys = new List<string>();
        using (var login = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "Data", "loginBonus.json"))))
            foreach (var item in login.RootElement.GetProperty("bonus").EnumerateArray())
                keys.AddRange(new[] { item.GetProperty("translationTitle").GetString()!, item.GetProperty("translationMessage").GetString()! });
        using (var events = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "Data", "eventBalls.json"))))
            foreach (var item in events.RootElement.GetProperty("eventData").EnumerateArray())
                keys.AddRange(new[] { item.GetProperty("translationTitle").GetString()!, item.GetProperty("translationMessage").GetString()! });
        // Each item adds a title and a message, so this stands for ten items in the two files
        // together and must rise by two with a new one. GetProperty throws if an item lacks either
        // field.
        Assert.Equal(20, keys.Count);
        foreach (var lang in new[] { "en", "es", "ja" })
        {
            using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "Locales", lang + ".json")));
            foreach (var k in keys)
            {
                Assert.True(table.RootElement.TryGetProperty(k, out var v), $"{lang} lacks {k}");
                Assert.False(string.IsNullOrWhiteSpace(v.GetString()), $"{lang} {k} is empty");
            }
        }
    }

    [Fact]
    public void SkinBonusesAreSmallAndGrowWithRarity()
    {
        using var g = new ProgressGame(FixedClock.AtLocal(2026, 6, 1));
        static int Total(int f, int r, int c) => f + r + c;
        var balls = g.LoginBonus.GetAllBalls().OrderBy(b => b.unlockDay).Select(b => Total(b.force, b.resistance, b.coins)).ToList();
        // Comparing the list with its sorted self demands that it never falls. Equal neighbours
        // pass.
        Assert.Equal(balls.OrderBy(t => t), balls);
        // Theme skins: the later a theme opens, the more its skins give.
        var byTheme = g.Themes.GetThemeList(false, true).Concat(g.Themes.GetThemeList(true, false))
            .Where(t => t.themeData!.unlock.type != ThemeController.THEME_TYPE_LOGIN_BONUS)
            .OrderBy(t => t.themeData!.unlock.amount)
            .Select(t => g.Skins.skinList.Where(s => s.themeName == t.name).Sum(s => Total(s.increaseForce, s.increaseResistance, s.increaseCoins)))
            .ToList();
        Assert.Equal(6, byTheme.Count);
        Assert.Equal(byTheme.OrderBy(t => t), byTheme);
        // Needed besides the sort, because six equal sums would also count as sorted.
        Assert.True(byTheme[^1] > byTheme[0]);
        var everything = g.Skins.skinList.Select(s => (s.increaseForce, s.increaseResistance, s.increaseCoins))
            .Concat(new EventBallsHelper().eventBalls.eventData.Select(e => (e.force, e.resistance, e.coins)));
        // The limit of 5 holds for force, resistance and coins separately, so a skin's total may
        // reach 15.
        Assert.All(everything, b =>
        {
            Assert.InRange(b.Item1, 0, 5);
            Assert.InRange(b.Item2, 0, 5);
            Assert.InRange(b.Item3, 0, 5);
        });
        // Every skin but the default ball gives something, so its card shows a bonus.
        Assert.All(g.Skins.skinList.Skip(1), s => Assert.True(Total(s.increaseForce, s.increaseResistance, s.increaseCoins) > 0, s.skinFile));
    }

    [Fact]
    public void TheSkinsViewShowsEveryBallBesideItsIcon()
    {
        using var g = new ProgressGame(FixedClock.AtLocal(2026, 6, 1));
        using var log = new LogCapture();
        // The capture is already open here, so errors logged while the scene loads and builds its
        // balls are caught. The three frames that follow let this finish before the controller is
        // looked up.
        g.Engine.Scenes.LoadScene(SkinsView.SceneName);
        g.Host.Frames(3);
        var view = g.Engine.ActiveScene!.FindComponent<SkinsViewController>()!;
        // The same 45 as in the first test, where it is the number of distinct ball files, so a
        // new skin changes both places.
        Assert.Equal(45, view.balls.Count);
        Assert.Equal(45, view.icons.Count);
        Assert.DoesNotContain(log.Lines, l => l.Level == Vortigo.Engine.Platform.LogLevel.Error);
        // Still pictures: the view's balls take no part in play.
        Assert.All(view.balls, b => Assert.Null(b.GetComponent<PlayerController>()));
    }
}
