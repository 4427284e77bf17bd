/*
 * Checks how UiLabel turns text into placed glyphs: wrapping, line breaks, shrink-to-fit, rich
 * text tags, alignment and text scaling. Most tests call Lay, which lays out a label without a
 * canvas, in a box centred on the origin and with fallback metrics, and then read Glyphs,
 * TextExtent, LineCount or LaidOutFontSize. The canvas tests build a UiStage instead and run a
 * host frame after each change before they read the label.
 */
using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.UI;

namespace Vortigo.Tests.Engine.UI;

public class UiLabelTests
{
    /// <summary>
    /// The labels are laid out with the same metrics that the tests use for their expected edges
    /// and baselines, so both sides agree on how wide a character is.
    /// </summary>
    private static readonly UiFallbackMetrics M = UiFallbackMetrics.Instance;

    /// <summary>
    /// The box starts at (-w/2, -h/2), so a width of 600 covers x from -300 to 300 and the centre
    /// is 0. MinFontSize is fixed at 10, which is the floor that the shrinking tests run into.
    /// </summary>
    private static UiLabel Lay(string text, float w, float h, float size, bool wrap = true, bool shrink = false, UiHAlign align = UiHAlign.Center)
    {
        var l = new UiLabel { Text = text, FontSize = size, Wrap = wrap, ShrinkToFit = shrink, MinFontSize = 10, HAlign = align };
        l.LayoutNow(M, new Vector2(-w / 2, -h / 2), new Vector2(w, h));
        return l;
    }

    /// <summary>
    /// Uses the glyph's own size rather than the label's, because a size tag can make the two
    /// differ.
    /// </summary>
    private static float Right(UiLabel l, UiGlyph g) => g.X + M.Advance(g.Codepoint, g.Size);

    [Theory]
    [InlineData("Drag to push your ball into the enemies and knock them off the stage!", 300)]
    [InlineData("¡Arrastra para empujar tu bola contra los enemigos y sácalos del escenario!", 260)]
    [InlineData("ドラッグしてボールを押し、敵をステージから落とそう！", 240)]
    public void WrappedLinesStayInsideTheBoxAndKeepEveryCharacter(string text, float width)
    {
        var l = Lay(text, width, 1000, 30);
        // Without at least two lines the text would not have wrapped, and the checks below would
        // show nothing about wrapping.
        Assert.True(l.LineCount >= 2);
        Assert.All(l.Glyphs, g => Assert.True(g.X >= -width / 2 - 0.01f && Right(l, g) <= width / 2 + 0.01f, $"'{char.ConvertFromUtf32(g.Codepoint)}' leaves the box"));
        // Spaces get no glyph, so they are left out of the count. Counting chars works here
        // because each character of the samples is a single UTF-16 unit.
        Assert.Equal(text.Count(c => c != ' '), l.Glyphs.Count);
        // A closing mark never starts a line.
        var lineStarts = l.Glyphs.GroupBy(g => MathF.Round(g.Top)).Select(line => line.OrderBy(g => g.X).First().Codepoint);
        // A line's first character is the glyph with the smallest X among those that share a
        // rounded Top.
        Assert.DoesNotContain((int)'、', lineStarts);
        Assert.DoesNotContain((int)'！', lineStarts);
    }

    /// <summary>
    /// In the first case the clause ends at character 16 of 24, past the half, so the line stops
    /// there. In the last case the mark is character 3 of 12, so the line runs on to its twelfth
    /// character.
    /// </summary>
    [Theory]
    // text, box width in characters, the text the first line ends with
    [InlineData("よろしければ評価をお願いします。開発の励みになります！", 24, "お願いします。")]
    [InlineData("現在視聴できる動画がありません。しばらくしてからもう一度お試しください。", 22, "ありません。")]
    [InlineData("画面の揺れ・フラッシュなし、粒子を少なくしてから遊ぼう", 20, "なし、")]
    // The clause mark would leave the line too short: it breaks where the line is full.
    [InlineData("はい、次のスキンを解放してボールを押し出そう", 12, "を解放し")]
    public void ALineWithoutSpacesBreaksAfterItsLastClauseWhenThatLeavesItMoreThanHalfFull(string text, int chars, string firstLineEnd)
    {
        const float size = 30f;
        // The width is given in characters times the font size: 24 characters at 30 make a box 720
        // wide.
        var l = Lay(text, chars * size, 1000, size);
        // All glyphs have one size here, so those with the same Top as the first glyph form the
        // first line.
        var first = l.Glyphs.Where(g => MathF.Abs(g.Top - l.Glyphs[0].Top) < 0.5f).OrderBy(g => g.X);
        Assert.EndsWith(firstLineEnd, string.Concat(first.Select(g => char.ConvertFromUtf32(g.Codepoint))));
    }

    [Theory]
    // text, box width, box height, size, expect shrink
    [InlineData("Unlock a random skin now!", 400, 60, 48, true)]
    [InlineData("¡Desbloquea un aspecto al azar ahora!", 400, 60, 48, true)]
    [InlineData("OK", 400, 60, 48, false)]
    public void ShrinkToFitLowersTheSizeOnlyAsFarAsNeeded(string text, float w, float h, float size, bool expectShrink)
    {
        // Wrapping is off, so a text that is too wide can only be made to fit by a smaller size.
        var l = Lay(text, w, h, size, wrap: false, shrink: true);
        Assert.True(l.TextExtent.X <= w + 0.01f && l.TextExtent.Y <= h + 0.01f);
        // A text that already fits must keep the exact size it asked for.
        if (!expectShrink) { Assert.Equal(size, l.LaidOutFontSize); return; }
        Assert.True(l.LaidOutFontSize < size);
        // Only a little larger would not fit any more.
        var bigger = Lay(text, w, h, l.LaidOutFontSize * 1.03f, wrap: false);
        // Laid out 3% larger and without shrinking, the text is wider than the box. The chosen
        // size is therefore within 3% of the largest that fits, and width is what limits it in
        // these cases.
        Assert.True(bigger.TextExtent.X > w);
    }

    [Fact]
    public void ATextSetFromCharactersLaysOutAsTheSameStringDoesAndMakesNoGarbage()
    {
        var asString = Lay("+1.25 K <b>x2</b>", 400, 100, 40);
        var l = new UiLabel { FontSize = 40, HAlign = UiHAlign.Center };
        // The same box that Lay builds for 400 by 100. Any difference would shift X and break the
        // comparison of glyphs.
        var box = (new Vector2(-200, -50), new Vector2(400, 100));
        char[] buffer = "+1.25 K <b>x2</b>".ToCharArray();
        l.SetText(buffer);
        l.LayoutNow(M, box.Item1, box.Item2);
        Assert.Equal(asString.Glyphs.Select(g => (g.Codepoint, g.X, g.Bold)), l.Glyphs.Select(g => (g.Codepoint, g.X, g.Bold)));
        // Text gives back the source with its tags, not just the characters that are shown.
        Assert.Equal("+1.25 K <b>x2</b>", l.Text);

        // Counting up: new characters every frame, laid out each time, and not a byte of garbage once warm.
        Span<char> digits = stackalloc char[8];
        // Warm-up: one-time allocations must happen here, before the counter is first read.
        for (int v = 0; v < 50; v++) { v.TryFormat(digits, out int n, provider: System.Globalization.CultureInfo.InvariantCulture); l.SetText(digits[..n]); l.LayoutNow(M, box.Item1, box.Item2); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each value from 100 to 399 differs from the one before, so no round can pass by finding
        // its text unchanged.
        for (int v = 100; v < 400; v++) { v.TryFormat(digits, out int n, provider: System.Globalization.CultureInfo.InvariantCulture); l.SetText(digits[..n]); l.LayoutNow(M, box.Item1, box.Item2); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, l.Glyphs.Count);
        Assert.Equal("399", l.Text);
        l.Text = "399"; // the same text given as a string changes nothing
        Assert.Equal("399", l.Text);
    }

    [Fact]
    public void ShrinkingStopsAtTheMinimumSize()
    {
        // To fit, each of the 200 letters could be only 100 / 200 = 0.5 wide. Shrinking therefore
        // ends at the minimum of 10 and the text stays wider than its box.
        var l = Lay(new string('W', 200), 100, 40, 40, wrap: false, shrink: true);
        Assert.Equal(10f, l.LaidOutFontSize, 2);
    }

    [Fact]
    public void RichTextTagsStyleTheCharactersAndUnknownTagsStayText()
    {
        // Known tags produce no glyphs, which leaves B, o, x, R, s and L at indices 0 to 5. The
        // unknown tag at the end adds three glyphs of plain text.
        var l = Lay("<b>Bo</b>x<color=#FF0000>R</color><size=50%>s</size><size=80>L</size><i>", 2000, 400, 40, wrap: false);
        var s = string.Concat(l.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));
        Assert.Equal("BoxRsL<i>", s);
        Assert.True(l.Glyphs[0].Bold && l.Glyphs[1].Bold && !l.Glyphs[2].Bold);
        Assert.True(l.Glyphs[3].HasColor && l.Glyphs[3].Color == Color.Hex("#FF0000") && !l.Glyphs[2].HasColor);
        // A percentage is taken from the label's size, 50% of 40 = 20, while the plain number in
        // the next tag is used as it is.
        Assert.Equal(20f, l.Glyphs[4].Size, 3);
        Assert.Equal(80f, l.Glyphs[5].Size, 3);
        // Mixed sizes share one baseline.
        float Base(UiGlyph g) => g.Top - g.Size * M.BaselineRatio;
        // Glyphs of size 40 and 80 have different tops. Only after subtracting each one's size
        // times the baseline ratio do they give the same height.
        Assert.Equal(Base(l.Glyphs[0]), Base(l.Glyphs[5]), 3);
    }

    [Theory]
    [InlineData(UiHAlign.Left)]
    [InlineData(UiHAlign.Center)]
    [InlineData(UiHAlign.Right)]
    public void AlignmentPutsTheLineAgainstItsEdge(UiHAlign align)
    {
        var l = Lay("Stage 12", 600, 100, 40, align: align);
        // The text's outer edges come from the glyphs themselves, so the check does not depend on
        // TextExtent.
        float left = l.Glyphs.Min(g => g.X), right = l.Glyphs.Max(g => Right(l, g));
        switch (align)
        {
            case UiHAlign.Left: Assert.Equal(-300f, left, 2); break;
            case UiHAlign.Right: Assert.Equal(300f, right, 2); break;
            // Centred text has its middle at 0, since the box runs from -300 to 300.
            default: Assert.Equal(0f, (left + right) / 2f, 2); break;
        }
    }

    [Fact]
    public void ALabelOnTheCanvasLaysOutAgainWhenItsBoxOrTextChanges()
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
        // Fifteen digits are too wide for 400 at size 60, and with wrapping off the label has to
        // shrink.
        Assert.True(l.LaidOutFontSize < 60f);
        l.Node.RectOf().Width = 2000;
        ui.Host.Frame();
        // With room again the label returns to its full 60, so each layout must start from
        // FontSize and not from the last shrunken size.
        Assert.Equal(60f, l.LaidOutFontSize);
    }
}

public class UiTextSizeTests
{
    [Fact]
    public void TheLargeTextSizeLaysLabelsOutLargerWhereTheyHaveRoomAndALabelMayKeepItsSize()
    {
        using var ui = new UiStage();
        var roomy = Ui.Label(ui.Root, "Roomy", 0, 200, 900, 300, "Settings", 60f, Vortigo.Engine.Rendering.Color.White);
        var tight = Ui.Label(ui.Root, "Tight", 0, 0, 900, 300, "42", 60f, Vortigo.Engine.Rendering.Color.White);
        // Opts this label out of the text scale, so it must stay at 60 while the others are
        // scaled.
        tight.FollowsTextSize = false;
        var full = Ui.Label(ui.Root, "Full", 0, -200, 200, 70, "A long line of words", 60f, Vortigo.Engine.Rendering.Color.White);
        full.ShrinkToFit = true;
        full.Wrap = false;
        ui.Host.Frame();
        float fullBefore = full.LaidOutFontSize;

        // The scale is set once for the engine, not per label, and shows after the next frame.
        UiFonts.Of(ui.Engine).TextScale = 1.2f;
        ui.Host.Frame();
        // 60 * 1.2 = 72, which fits in the 900 by 300 box without shrinking.
        Assert.Equal(72f, roomy.LaidOutFontSize, 3);
        Assert.Equal(60f, tight.LaidOutFontSize, 3);
        Assert.Equal(fullBefore, full.LaidOutFontSize, 1); // shrink-to-fit still holds it in its box

        UiFonts.Of(ui.Engine).TextScale = 1f;
        ui.Host.Frame();
        // Back at scale 1 the size is 60 again, so the scale applies to FontSize and does not
        // build up from one layout to the next.
        Assert.Equal(60f, roomy.LaidOutFontSize, 3);
    }
}
