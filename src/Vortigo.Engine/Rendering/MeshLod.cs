using System.Numerics;

namespace Vortigo.Engine.Rendering;

/// <summary>
/// Coarser copies of a mesh for when it is small on screen. Vertices are merged by vertex clustering: a
/// grid is laid over the mesh, and in each cell the vertices that face about the same way become one
/// (creases survive because vertices facing apart stay apart). Triangles keep their vertices' clusters, so
/// the surface stays closed; triangles that collapse are dropped.
/// </summary>
public static class MeshLod
{
    /// <summary>Two normals closer than this (cosine) join one cluster.</summary>
    private const float SameFacing = 0.6f;

    /// <summary>A copy of <paramref name="mesh"/> with its vertices merged on a grid of <paramref name="cells"/> cells across its largest extent.</summary>
    public static Mesh Clustered(Mesh mesh, int cells)
    {
        cells = Math.Clamp(cells, 1, 1000);
        var p = mesh.Positions;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in p) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var size = max - min;
        float cell = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / cells;
        if (!(cell > 0f)) return mesh;

        int n = mesh.VertexCount;
        var clusterOf = new int[n];
        var firstInCell = new Dictionary<long, int>();
        var nextInCell = new List<int>();
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Vector4>();
        var count = new List<int>();
        var colors = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            var g = (p[i] - min) / cell;
            long key = ((long)Math.Min((int)g.X, cells) * 1024 + Math.Min((int)g.Y, cells)) * 1024 + Math.Min((int)g.Z, cells);
            var normal = mesh.Normals[i];
            int found = -1;
            if (firstInCell.TryGetValue(key, out int c))
                for (; c >= 0; c = nextInCell[c])
                    if (Vector3.Dot(Vector3.Normalize(nor[c]), normal) > SameFacing) { found = c; break; }
            if (found < 0)
            {
                found = pos.Count;
                nextInCell.Add(firstInCell.TryGetValue(key, out int head) ? head : -1);
                firstInCell[key] = found;
                pos.Add(Vector3.Zero); nor.Add(Vector3.Zero); uv.Add(Vector2.Zero); col.Add(Vector4.Zero); count.Add(0);
            }
            pos[found] += p[i];
            nor[found] += normal;
            uv[found] += mesh.Uvs[i];
            if (colors != null) col[found] += new Vector4(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            count[found]++;
            clusterOf[i] = found;
        }

        int m = pos.Count;
        var outPos = new Vector3[m];
        var outNor = new Vector3[m];
        var outUv = new Vector2[m];
        var outCol = colors != null ? new Color[m] : null;
        for (int k = 0; k < m; k++)
        {
            float w = 1f / count[k];
            outPos[k] = pos[k] * w;
            outNor[k] = nor[k].LengthSquared() > 1e-12f ? Vector3.Normalize(nor[k]) : -Vector3.UnitZ;
            outUv[k] = uv[k] * w;
            if (outCol != null) { var c4 = col[k] * w; outCol[k] = new Color(c4.X, c4.Y, c4.Z, c4.W); }
        }
        var idx = new List<int>(mesh.Indices.Length);
        var src = mesh.Indices;
        for (int t = 0; t < src.Length; t += 3)
        {
            int a = clusterOf[src[t]], b = clusterOf[src[t + 1]], c = clusterOf[src[t + 2]];
            if (a == b || b == c || a == c) continue;
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        return new Mesh(mesh.Name + "~" + cells, outPos, outNor, outUv, idx.ToArray(), outCol);
    }
}
