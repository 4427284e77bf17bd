using System.Numerics;
using Vortigo.Engine.Raylib;
using RlColor = Raylib_cs.Color;

namespace Vortigo.Tests.Engine.Raylib;

public class QuadBatchTests
{
    /// <summary>Records one square piece per entry: texture, clip, left, bottom, size.</summary>
    private static QuadBatch Record(params (uint tex, int clip, float x, float y, float size)[] pieces)
    {
        var b = new QuadBatch();
        foreach (var (tex, clip, x, y, size) in pieces)
        {
            b.Use(tex, clip);
            foreach (var p in new[] { new Vector2(x, y + size), new Vector2(x, y), new Vector2(x + size, y), new Vector2(x + size, y + size) })
                b.Add(p, Vector2.Zero, new RlColor(255, 255, 255, 255));
            b.Close();
        }
        return b;
    }

    /// <summary>The recorded pieces in drawing order, and how many texture runs that order needs.</summary>
    private static (int[] order, int runs) Drawn(QuadBatch b, bool reorder = true)
    {
        var order = b.Order(reorder, out var starts, out int layers);
        var result = new List<int>();
        int runs = 0;
        for (int l = 0; l < layers; l++)
            for (int p = starts[l]; p < starts[l + 1]; p++)
            {
                ref var first = ref b.Items[order[p]];
                if (first.Emitted) continue;
                runs++;
                for (int q = p; q < starts[l + 1]; q++)
                {
                    ref var it = ref b.Items[order[q]];
                    if (it.Emitted || it.Texture != first.Texture || it.Clip != first.Clip) continue;
                    it.Emitted = true;
                    result.Add(order[q]);
                }
            }
        return (result.ToArray(), runs);
    }

    public static TheoryData<string, (uint, int, float, float, float)[], int[], int> Cases => new()
    {
        // Panels side by side, each with a label on it: all panels in one draw, all labels in another.
        { "panels and labels", [(1, 0, 0, 0, 10), (2, 0, 2, 2, 5), (1, 0, 20, 0, 10), (2, 0, 22, 2, 5)], [0, 2, 1, 3], 2 },
        // A label under a panel that covers it stays under it.
        { "overlap keeps order", [(2, 0, 0, 0, 10), (1, 0, 2, 2, 10), (2, 0, 4, 4, 10)], [0, 1, 2], 3 },
        // Pieces on one texture that overlap share a draw in their order.
        { "same texture overlap", [(1, 0, 0, 0, 10), (1, 0, 5, 5, 10), (2, 0, 30, 30, 5)], [0, 1, 2], 2 },
        // Touching edges do not overlap.
        { "touching", [(1, 0, 0, 0, 10), (2, 0, 10, 0, 10), (1, 0, 20, 0, 10)], [0, 2, 1], 2 },
        // A clip of its own is a draw of its own even on a shared texture.
        { "clips apart", [(1, 0, 0, 0, 10), (1, 1, 2, 2, 5), (1, 0, 20, 0, 10)], [0, 2, 1], 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PiecesAreGroupedByTextureWhereNoOverlapForbidsIt(string name, (uint, int, float, float, float)[] pieces, int[] expected, int runs)
    {
        var (order, drawn) = Drawn(Record(pieces));
        Assert.True(expected.SequenceEqual(order), $"{name}: drawn {string.Join(",", order)}");
        Assert.Equal(runs, drawn);
    }

    [Fact]
    public void WithoutReorderingEveryPieceKeepsItsPlace()
    {
        var (order, runs) = Drawn(Record((1, 0, 0, 0, 10), (2, 0, 20, 0, 10), (1, 0, 40, 0, 10)), reorder: false);
        Assert.Equal([0, 1, 2], order);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void APieceBeyondTheComparedWindowGoesAboveEverythingOlder()
    {
        // A long row of separate pieces, then one covering them all on another texture, then one on the first texture over it.
        var pieces = new List<(uint, int, float, float, float)>();
        for (int i = 0; i < QuadBatch.Window + 20; i++) pieces.Add((1, 0, i * 20, 0, 10));
        pieces.Add((2, 0, -5, -5, 5000));
        pieces.Add((1, 0, 0, 0, 10));
        var (order, _) = Drawn(Record(pieces.ToArray()));
        int cover = pieces.Count - 2, last = pieces.Count - 1;
        for (int i = 0; i < cover; i++)
            Assert.True(Array.IndexOf(order, cover) > Array.IndexOf(order, i), $"the covering piece is drawn before piece {i} it covers");
        Assert.True(Array.IndexOf(order, last) > Array.IndexOf(order, cover), "the last piece is drawn under the cover");
    }

    [Fact]
    public void AFailedPieceIsForgottenAndAHalfQuadIsDropped()
    {
        var b = Record((1, 0, 0, 0, 10));
        long mark = b.Mark();
        b.Use(2, 0);
        b.Add(Vector2.Zero, Vector2.Zero, default);
        b.Rewind(mark);
        b.Use(3, 0);
        b.Add(Vector2.Zero, Vector2.Zero, default);
        b.Close();
        Assert.Equal(1, b.ItemCount);
        Assert.Equal(4, b.Items[0].Count);
    }
}
