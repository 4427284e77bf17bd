/*
 * Checks how labels place their glyphs: wrapping, shrinking, rich text, alignment and the text
 * scale. Most tests call Lay, which lays out one label directly with the fallback metrics, so no
 * canvas or font file is involved. The others put labels on a UiStage and run a frame after each
 * change, since that is when a label there lays out again. Glyph positions, sizes and the laid-out
 * font size are then compared with the box.
 */
using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.UI;

namespace Vortigo.Tests.UI;

public class UiLabelTests
{
    private static readonly IUiFontMetrics M = UiFallbackMetrics.Instance;

    /// <summary>
    /// Centres the box on the origin, so a width of 600 runs from -300 to 300 and the tests can use
    /// half the width as the edge. The minimum size of 10 matters only when shrink is on.
    /// </summary>
    private static UiLabel Lay(string text, float w, float h, float size, bool wrap = true, bool shrink = false, UiHAlign align = UiHAlign.Center)
    {
        var l = new UiLabel { Text = text, FontSize = size, Wrap = wrap, ShrinkToFit = shrink, MinFontSize = 10, HAlign = align };
        l.LayoutNow(M, new Vector2(-w / 2, -h / 2), new Vector2(w, h));
        return l;
    }

    /// <summary>
    /// A glyph's X is its left edge; adding the advance at its own size gives the right edge, also
    /// in text of mixed sizes.
    /// </summary>
    private static float Right(UiLabel l, UiGlyph g) => g.X + M.Advance(g.Codepoint, g.Size);

    [Theory]
    [InlineData("Drag to push your ball into the enemies and knock them off the stage!", 300)]
    [InlineData("¡Arrastra para empujar tu bola contra los enemigos y sácalos del escenario!", 260)]
    [InlineData("ドラッグしてボールを押し、敵をステージから落とそう！", 240)]
    public void Wrapped_lines_stay_inside_the_box_and_keep_every_character(string text, float width)
    {
        // A height of 1000 leaves room for the lines, so only the width shapes the result.
        var l = Lay(text, width, 1000, 30);
        Assert.True(l.LineCount >= 2);
        Assert.All(l.Glyphs, g => Assert.True(g.X >= -width / 2 - 0.01f && Right(l, g) <= width / 2 + 0.01f, $"'{char.ConvertFromUtf32(g.Codepoint)}' leaves the box"));
        // Spaces produce no glyph, so the count to match is that of the other characters.
        Assert.Equal(text.Count(c => c != ' '), l.Glyphs.Count);
        // A closing mark never starts a line.
        var lineStarts = l.Glyphs.GroupBy(g => MathF.Round(g.Top)).Select(line => line.OrderBy(g => g.X).First().Codepoint);
        Assert.DoesNotContain((int)'、', lineStarts);
        Assert.DoesNotContain((int)'！', lineStarts);
    }

    [Theory]
    // text, box width in characters, the text the first line ends with
    [InlineData("よろしければ評価をお願いします。開発の励みになります！", 24, "お願いします。")]
    [InlineData("現在視聴できる動画がありません。しばらくしてからもう一度お試しください。", 22, "ありません。")]
    [InlineData("画面の揺れ・フラッシュなし、粒子を少なくしてから遊ぼう", 20, "なし、")]
    // The clause mark would leave the line too short: it breaks where the line is full.
    [InlineData("はい、次のスキンを解放してボールを押し出そう", 12, "を解放し")]
    public void A_line_without_spaces_breaks_after_its_last_clause_when_that_leaves_it_more_than_half_full(string text, int chars, string firstLineEnd)
    {
        const float size = 30f;
        // At 24 characters the box is 720 wide. The first text's opening clause takes 16 of 24
        // places, over half, so the line ends there. In the last text the clause mark comes at
        // place 3 of 12, so the line is filled to its twelfth character instead.
        var l = Lay(text, chars * size, 1000, size);
        // Glyphs of one size on one line share their Top, so comparing with the first glyph picks
        // out the first line.
        var first = l.Glyphs.Where(g => MathF.Abs(g.Top - l.Glyphs[0].Top) < 0.5f).OrderBy(g => g.X);
        Assert.EndsWith(firstLineEnd, string.Concat(first.Select(g => char.ConvertFromUtf32(g.Codepoint))));
    }

    [Theory]
    // text, box width, box height, size, expect shrink
    [InlineData("Unlock a random skin now!", 400, 60, 48, true)]
    [InlineData("¡Desbloquea un aspecto al azar ahora!", 400, 60, 48, true)]
    [InlineData("OK", 400, 60, 48, false)]
    public void Shrink_to_fit_lowers_the_size_only_as_far_as_needed(string text, float w, float h, float size, bool expectShrink)
    {
        var l = Lay(text, w, h, size, wrap: false, shrink: true);
        Assert.True(l.TextExtent.X <= w + 0.01f && l.TextExtent.Y <= h + 0.01f);
        // Text that already fits must keep its requested size exactly; the checks after this apply
        // only to shrunk text.
        if (!expectShrink) { Assert.Equal(size, l.LaidOutFontSize); return; }
        Assert.True(l.LaidOutFontSize < size);
        // Only a little larger would not fit any more.
        var bigger = Lay(text, w, h, l.LaidOutFontSize * 1.03f, wrap: false);
        // Without shrinking, a size 3% larger must overflow the width, which proves the chosen
        // size is within 3% of the largest that fits.
        Assert.True(bigger.TextExtent.X > w);
    }

    [Fact]
    public void Shrinking_stops_at_the_minimum_size()
    {
        // Two hundred wide letters can't fit in 100 units even at size 10, so the search has to
        // end at the minimum and let the text overflow.
        var l = Lay(new string('W', 200), 100, 40, 40, wrap: false, shrink: true);
        Assert.Equal(10f, l.LaidOutFontSize, 2);
    }

    [Fact]
    public void Rich_text_tags_style_the_characters_and_unknown_tags_stay_text()
    {
        var l = Lay("<b>Bo</b>x<color=#FF0000>R</color><size=50%>s</size><size=80>L</size><i>", 2000, 400, 40, wrap: false);
        var s = string.Concat(l.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));
        // Known tags leave no glyphs, so the indexes below count B, o, x, R, s, L as 0 to 5. The
        // unknown tag is printed as typed.
        Assert.Equal("BoxRsL<i>", s);
        Assert.True(l.Glyphs[0].Bold && l.Glyphs[1].Bold && !l.Glyphs[2].Bold);
        Assert.True(l.Glyphs[3].HasColor && l.Glyphs[3].Color == Color.Hex("#FF0000") && !l.Glyphs[2].HasColor);
        // A percentage is taken of the label's size, 50% of 40 being 20, while a plain number such
        // as 80 replaces it.
        Assert.Equal(20f, l.Glyphs[4].Size, 3);
        Assert.Equal(80f, l.Glyphs[5].Size, 3);
        // Mixed sizes share one baseline.
        float Base(UiGlyph g) => g.Top - g.Size * M.BaselineRatio;
        // Y grows upwards, so the baseline is the top minus a share of the glyph's size. Sizes 40
        // and 80 have different tops but must agree here.
        Assert.Equal(Base(l.Glyphs[0]), Base(l.Glyphs[5]), 3);
    }

    [Theory]
    [InlineData(UiHAlign.Left)]
    [InlineData(UiHAlign.Center)]
    [InlineData(UiHAlign.Right)]
    public void Alignment_puts_the_line_against_its_edge(UiHAlign align)
    {
        var l = Lay("Stage 12", 600, 100, 40, align: align);
        float left = l.Glyphs.Min(g => g.X), right = l.Glyphs.Max(g => Right(l, g));
        switch (align)
        {
            case UiHAlign.Left: Assert.Equal(-300f, left, 2); break;
            case UiHAlign.Right: Assert.Equal(300f, right, 2); break;
            // A centred line has its middle at zero, whatever its width.
            default: Assert.Equal(0f, (left + right) / 2f, 2); break;
        }
    }

    [Fact]
    public void A_label_on_the_canvas_lays_out_again_when_its_box_or_text_changes()
    {
        using var ui = new UiStage();
        var l = Ui.Label(ui.Root, "TextCoins", 0, 0, 400, 80, "123", 60, Color.White);
        l.ShrinkToFit = true;
        l.Wrap = false;
        ui.Host.Frame();
        Assert.Equal(3, l.Glyphs.Count);
        Assert.Equal(60f, l.LaidOutFontSize);
        l.Text = "123456789012345";
        ui.Host.Frame();
        Assert.Equal(15, l.Glyphs.Count);
        Assert.True(l.LaidOutFontSize < 60f);
        // Widening the box must bring back the full 60, so each layout has to start from FontSize
        // and not from the size it last shrank to.
        l.Node.RectOf().Width = 2000;
        ui.Host.Frame();
        Assert.Equal(60f, l.LaidOutFontSize);
    }
}

/// <summary>
/// Covers the engine-wide text scale with three labels: one with room to grow, one that opts out,
/// and one already shrunk to fill its box. The scale is changed between frames, and the sizes are
/// read after the next frame.
/// </summary>
public class UiTextSizeTests
{
    [Fact]
    public void The_large_text_size_lays_labels_out_larger_where_they_have_room_and_a_label_may_keep_its_size()
    {
        using var ui = new UiStage();
        var roomy = Ui.Label(ui.Root, "Roomy", 0, 200, 900, 300, "Settings", 60f, Vortigo.Engine.Rendering.Color.White);
        var tight = Ui.Label(ui.Root, "Tight", 0, 0, 900, 300, "42", 60f, Vortigo.Engine.Rendering.Color.White);
        tight.FollowsTextSize = false;
        var full = Ui.Label(ui.Root, "Full", 0, -200, 200, 70, "A long line of words", 60f, Vortigo.Engine.Rendering.Color.White);
        full.ShrinkToFit = true;
        full.Wrap = false;
        ui.Host.Frame();
        float fullBefore = full.LaidOutFontSize;

        UiFonts.Of(ui.Engine).TextScale = 1.2f;
        ui.Host.Frame();
        // The scale multiplies the font size: 60 * 1.2 = 72. The label with FollowsTextSize off
        // stays at 60.
        Assert.Equal(72f, roomy.LaidOutFontSize, 3);
        Assert.Equal(60f, tight.LaidOutFontSize, 3);
        Assert.Equal(fullBefore, full.LaidOutFontSize, 1); // shrink-to-fit still holds it in its box

        // Going back to 1 must give exactly 60 again, so the scale may not build up in the label's
        // own size.
        UiFonts.Of(ui.Engine).TextScale = 1f;
        ui.Host.Frame();
        Assert.Equal(60f, roomy.LaidOutFontSize, 3);
    }
}
