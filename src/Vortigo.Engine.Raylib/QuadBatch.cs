using System.Numerics;
using Raylib_cs;

namespace Vortigo.Engine.Raylib;

/// <summary>
/// The quads of one canvas, recorded per piece (a graphic's run of quads on one texture and clip) with the
/// screen box they cover, so they can be drawn grouped by texture where no overlap forbids it.
/// Everything is kept in arrays that only grow: a steady frame allocates nothing.
/// </summary>
internal sealed class QuadBatch
{
    public struct Vertex
    {
        public float X, Y, U, V;
        public Color Color;
    }

    public struct Item
    {
        public int Start, Count;
        public uint Texture;
        public int Clip;
        public Vector2 Min, Max;
        public int Layer;
        public bool Emitted;
    }

    /// <summary>How many earlier pieces a piece is compared with; anything older goes under it.</summary>
    internal const int Window = 384;

    private Vertex[] vertices = new Vertex[4096];
    private Item[] items = new Item[256];
    private int[] order = new int[256];
    private int[] layerStarts = new int[257];
    private int vertexCount, itemCount;
    private bool open;

    public Vertex[] Vertices => vertices;
    public Item[] Items => items;
    public int ItemCount => itemCount;

    public void Clear()
    {
        vertexCount = itemCount = 0;
        open = false;
    }

    /// <summary>Quads from here on go on this texture and clip: the open piece goes on, or a new one starts.</summary>
    public void Use(uint texture, int clip)
    {
        if (open)
        {
            ref var cur = ref items[itemCount - 1];
            if (cur.Texture == texture && cur.Clip == clip) return;
            if (cur.Count == 0) { cur.Texture = texture; cur.Clip = clip; return; }
        }
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = new Item
        {
            Start = vertexCount, Texture = texture, Clip = clip,
            Min = new Vector2(float.MaxValue), Max = new Vector2(float.MinValue),
        };
        open = true;
    }

    public void Add(Vector2 p, Vector2 uv, Color color)
    {
        if (!open) return;
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount++] = new Vertex { X = p.X, Y = p.Y, U = uv.X, V = uv.Y, Color = color };
        ref var cur = ref items[itemCount - 1];
        cur.Count++;
        cur.Min = Vector2.Min(cur.Min, p);
        cur.Max = Vector2.Max(cur.Max, p);
    }

    /// <summary>Ends the open piece (a piece with no whole quad is dropped).</summary>
    public void Close()
    {
        if (!open) return;
        open = false;
        ref var cur = ref items[itemCount - 1];
        cur.Count -= cur.Count % 4;
        if (cur.Count == 0) { itemCount--; vertexCount = cur.Start; }
        else vertexCount = cur.Start + cur.Count;
    }

    public long Mark() => ((long)itemCount << 32) | (uint)vertexCount;

    /// <summary>Forgets everything recorded since <paramref name="mark"/> (a graphic that failed half-way).</summary>
    public void Rewind(long mark)
    {
        itemCount = (int)(mark >> 32);
        vertexCount = (int)(mark & 0xFFFFFFFF);
        open = false;
    }

    /// <summary>
    /// The pieces in drawing order, by layer: a piece lies on the layer of every earlier piece it overlaps
    /// with the same texture and clip, and above those it overlaps otherwise, so two pieces of one layer that
    /// overlap share their texture and keep their recorded order. Without <paramref name="reorder"/> every
    /// piece is a layer of its own.
    /// </summary>
    public int[] Order(bool reorder, out int[] starts, out int layers)
    {
        int n = itemCount;
        if (order.Length < n) order = new int[items.Length];
        if (layerStarts.Length < n + 2) layerStarts = new int[items.Length + 2];
        int max = 0, floor = 0;
        for (int i = 0; i < n; i++)
        {
            ref var it = ref items[i];
            it.Emitted = false;
            if (!reorder) { it.Layer = i; max = i; continue; }
            if (i > Window) floor = Math.Max(floor, items[i - Window - 1].Layer + 1);
            int layer = floor;
            for (int j = Math.Max(0, i - Window); j < i; j++)
            {
                ref readonly var o = ref items[j];
                if (o.Max.X <= it.Min.X || it.Max.X <= o.Min.X || o.Max.Y <= it.Min.Y || it.Max.Y <= o.Min.Y) continue;
                int l = o.Texture == it.Texture && o.Clip == it.Clip ? o.Layer : o.Layer + 1;
                if (l > layer) layer = l;
            }
            it.Layer = layer;
            if (layer > max) max = layer;
        }
        layers = max + 1;
        // Counting sort by layer keeps the recorded order within a layer.
        Array.Clear(layerStarts, 0, layers + 1);
        for (int i = 0; i < n; i++) layerStarts[items[i].Layer + 1]++;
        for (int l = 0; l < layers; l++) layerStarts[l + 1] += layerStarts[l];
        for (int i = 0; i < n; i++) order[layerStarts[items[i].Layer]++] = i;
        for (int l = layers; l > 0; l--) layerStarts[l] = layerStarts[l - 1];
        layerStarts[0] = 0;
        starts = layerStarts;
        return order;
    }
}
