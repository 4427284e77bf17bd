/*
 * Checks the skin screen against a hand-built user interface: which buttons it draws and in what
 * order, what a tap does, and where the list scrolls. SkinScreen builds the node tree and hands it
 * to the skin controller, which then fills the content node with buttons. Tests change ownership
 * or selection through the controller and read the resulting nodes, running host frames where
 * layout, input or easing needs time to pass.
 */
using System.Numerics;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Progression;

namespace Vortigo.Tests.Progression;

public class SkinScreenTests
{
    /// <summary>
    /// Records the requested skins instead of applying them, so a test can see that a tap asks the
    /// game for the change and how often.
    /// </summary>
    private sealed class Chooser : ISkinSelection
    {
        public readonly List<string> Chosen = new();
        public void ChangeSkin(string newSkin) => Chosen.Add(newSkin);
    }

    /// <summary>The skin screen as the user interface builds it: a scroll view over a three-column grid.</summary>
    private static (Node screen, UiScrollView scroll, Node content) SkinScreen(ProgressGame g)
    {
        var canvas = Ui.Canvas(g.Scene, "TestCanvas");
        var screen = Ui.Fill(canvas.Node, "UISkinScreen").Node;
        var root = Ui.Fill(screen, "Root").Node;
        var view = Ui.Rect(root, "BallSkinScrollView", 0, 0, 1000, 1200);
        var scroll = view.Node.AddComponent<UiScrollView>();
        var viewport = Ui.Fill(view.Node, "Viewport");
        var content = Ui.Rect(viewport.Node, "Content", 0, 0, 1000, 400, 0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.Node.AddComponent(new UiGridLayout { CellSize = new Vector2(300, 300), Spacing = new Vector2(20, 20), Padding = new Vector4(0, 0, 0, 20), Columns = 3, FitHeight = false });
        scroll.Content = content;
        scroll.Viewport = viewport;
        g.Skins.SetSkinScreen(screen);
        return (screen, scroll, content.Node);
    }

    [Fact]
    public void OwnedSkinsComeFirstInTheOrderWonThenALockForEachMissingSkin()
    {
        using var g = new ProgressGame(FixedClock.AtLocal(2026, 6, 1));
        var (_, _, content) = SkinScreen(g);
        var s = g.Skins;
        // Won and selected at once, so it takes the second place after the default ball and
        // carries the selection mark.
        var a = s.BuyNewSkin(true);
        // A newly won skin bursts on its button once.
        Assert.NotNull(content.Children[1].Find("EffectUnlockBallSkin"));
        s.UnlockBonusBall("Bonus/BallGalaxy");
        // Redrawing rebuilds the row with the galaxy ball in it and must not repeat the unlock
        // effect, which is checked further down.
        s.ReDrawSkinList();

        var kids = content.Children;
        Assert.Equal(s.skinList.Count, kids.Count);
        Assert.Equal(new[] { "IconBallSkin", "IconBallSkin", "IconBallSkin" }, kids.Take(3).Select(k => k.Name));
        Assert.All(kids.Skip(3), k => Assert.Equal("IconBallSkinLock", k.Name));
        var lib = UiSpriteLibrary.Of(g.Engine);
        // Comparing sprites shows which skin each button stands for, as the owned buttons share
        // one node name.
        Assert.Equal(new[] { SkinController.DefaultSkin, a, "Bonus/BallGalaxy" }.Select(f => lib.Get(SkinController.IconPath(f))),
            kids.Take(3).Select(k => k.Find("Icon")!.GetComponent<UiImage>()!.Sprite));
        Assert.Equal(new[] { false, true, false }, kids.Take(3).Select(k => k.Find("SkinSelected")!.ActiveSelf));
        Assert.Null(kids[1].Find("EffectUnlockBallSkin"));
        // Bonuses are shown only where the skin has them.
        var galaxy = s.skinList.Single(x => x.skinFile == "Bonus/BallGalaxy");
        Assert.Equal("+" + galaxy.increaseCoins + "%", kids[2].Find("BallStats/Coin/TextCoinStats")!.GetComponent<UiLabel>()!.Text);
        Assert.False(kids[0].Find("BallStats/Power")!.ActiveSelf);
        Assert.True(kids[2].Find("BallStats/Power")!.ActiveSelf);
        // The content holds every row of the grid.
        Assert.Equal((300 + 20) * 14 + 20 + 8, content.GetComponent<UiRect>()!.SizeDelta.Y);
    }

    [Fact]
    public void TappingAnOwnedSkinAsksTheGameToChangeToIt()
    {
        using var g = new ProgressGame(FixedClock.AtLocal(2026, 6, 1));
        var (_, _, content) = SkinScreen(g);
        var chooser = new Chooser();
        g.Skins.gameController = chooser;
        g.Skins.UnlockBonusBall("Bonus/BallFire");
        g.Skins.ReDrawSkinList();
        // Bounds are only meaningful after a frame has laid out the grid; without it the taps
        // could miss their buttons.
        g.Host.Frame(); // lay the UI out
        // Two skins are owned, so index 1 is the fire ball and index 5 is a lock.
        foreach (var i in new[] { 1, 5 })
        {
            var (min, max) = content.Children[i].GetComponent<UiRect>()!.ScreenBounds();
            // Press and release each get a frame of their own, so that the input is processed as a
            // press followed by a release.
            g.Host.Input.PointerDown((min + max) / 2f);
            g.Host.Frame();
            g.Host.Input.PointerUp();
            g.Host.Frame();
        }
        Assert.Equal(new[] { "Bonus/BallFire" }, chooser.Chosen); // the lock did nothing
    }

    /// <summary>
    /// A target of 1 is the top and 0 the bottom. Twelve skins make four rows; place 4 opens the
    /// second, one of three steps down, giving 1 − 1/3. Ten skins also need four rows, yet place 8
    /// in the third already expects 0, so a partly filled last row does not count as a further
    /// step.
    /// </summary>
    [Theory]
    // skins in the list, place of the selected skin among the owned ones, scroll target
    [InlineData(12, 4, 1f - 1f / 3f)]
    [InlineData(12, 1, 1f)]
    [InlineData(10, 8, 0f)]
    [InlineData(12, 10, 0f)]
    public void TheListScrollsToTheSelectedSkin(int count, int selectedPlace, float target)
    {
        using var g = new ProgressGame(FixedClock.AtLocal(2026, 6, 1));
        var (screen, scroll, _) = SkinScreen(g);
        var s = g.Skins;
        s.skinList = s.skinList.Take(count).ToList();
        // Owning the whole shortened list makes a skin's place among the owned ones equal to its
        // place in the list. Places count from one, hence the minus one below.
        s.buyedSkinList = s.skinList.Select(x => x.skinFile).ToList();
        foreach (var x in s.skinList) x.buyed = true;
        s.SetSkin(s.buyedSkinList[selectedPlace - 1], true);
        Assert.Equal(target, s.scrollTargetPosition, 4);

        // While the screen shows, the view eases there within a second of frames; a drag of the player's own wins.
        g.Host.RunSeconds(1.2f);
        // The position is compared only when the content is taller than the 1200 high view,
        // because otherwise there is nothing to scroll.
        if (scroll.Content!.Height > 1200f) Assert.Equal(target, scroll.NormalizedPosition, 2);
        screen.SetActive(false);
        // None of the targets is 0.5, so a view that kept easing while the screen is hidden would
        // drift away from this value.
        scroll.NormalizedPosition = 0.5f;
        g.Host.Frames(3);
        Assert.Equal(0.5f, scroll.NormalizedPosition, 4);
    }
}
