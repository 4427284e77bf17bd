using System.Numerics;

namespace Vortigo.Engine.Rendering;

/// <summary>
/// The edges of a mesh with the triangles on either side, vertices that share a place counted as one (a
/// crease or a texture seam is not an edge of the outline). From the eye's position it finds the outline:
/// the edges between a triangle that faces the eye and one that does not, or an open edge of a facing one.
/// </summary>
public sealed class MeshEdges
{
    /// <summary>An outline edge: its two ends and the third corner of its facing triangle (mesh vertex indices).</summary>
    public readonly record struct Edge(int A, int B, int Inner);

    // Per edge: the corners of its first and second triangle as (end, end, third); -1 in the second for an open edge.
    private readonly int[] first, second;
    private readonly int[] firstTri, secondTri;
    private readonly Vector3[] faceNormals;
    private readonly int[] faceCorner;

    public int Version { get; }
    public int EdgeCount => firstTri.Length;

    private MeshEdges(Mesh mesh)
    {
        Version = mesh.Version;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var place = new Dictionary<(int, int, int), int>();
        var canon = new int[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            // Vertices closer than a ten-thousandth of a unit are one place.
            var key = ((int)MathF.Round(p[i].X * 1e4f), (int)MathF.Round(p[i].Y * 1e4f), (int)MathF.Round(p[i].Z * 1e4f));
            if (!place.TryGetValue(key, out int c)) place[key] = c = place.Count;
            canon[i] = c;
        }
        int tris = idx.Length / 3;
        faceNormals = new Vector3[tris];
        faceCorner = new int[tris];
        var edges = new Dictionary<(int, int), int>();
        var f = new List<int>();
        var s = new List<int>();
        var ft = new List<int>();
        var st = new List<int>();
        for (int t = 0; t < tris; t++)
        {
            int i0 = idx[t * 3], i1 = idx[t * 3 + 1], i2 = idx[t * 3 + 2];
            var n = Vector3.Cross(p[i1] - p[i0], p[i2] - p[i0]);
            // Outward is where the vertex normals point, whatever the winding.
            if (Vector3.Dot(n, mesh.Normals[i0] + mesh.Normals[i1] + mesh.Normals[i2]) < 0f) n = -n;
            faceNormals[t] = n;
            faceCorner[t] = i0;
            if (canon[i0] == canon[i1] || canon[i1] == canon[i2] || canon[i0] == canon[i2]) continue; // degenerate
            for (int k = 0; k < 3; k++)
            {
                int a = idx[t * 3 + k], b = idx[t * 3 + (k + 1) % 3], c = idx[t * 3 + (k + 2) % 3];
                var key = canon[a] < canon[b] ? (canon[a], canon[b]) : (canon[b], canon[a]);
                if (edges.TryGetValue(key, out int e))
                {
                    if (st[e] >= 0) continue; // more than two triangles: the first two decide
                    st[e] = t;
                    s[e * 3] = a; s[e * 3 + 1] = b; s[e * 3 + 2] = c;
                }
                else
                {
                    edges[key] = ft.Count;
                    ft.Add(t); st.Add(-1);
                    f.Add(a); f.Add(b); f.Add(c);
                    s.Add(-1); s.Add(-1); s.Add(-1);
                }
            }
        }
        first = f.ToArray();
        second = s.ToArray();
        firstTri = ft.ToArray();
        secondTri = st.ToArray();
    }

    public static MeshEdges Of(Mesh mesh) => new(mesh);

    /// <summary>
    /// The outline seen from <paramref name="eye"/>, given in the mesh's own frame (a placed mesh faces a point
    /// exactly where its unplaced self faces that point taken back through the placement), into
    /// <paramref name="outline"/> (cleared first); <paramref name="facing"/> is scratch, grown as needed.
    /// </summary>
    public void FindOutline(Mesh mesh, Vector3 eye, ref bool[] facing, List<Edge> outline)
    {
        outline.Clear();
        var p = mesh.Positions;
        if (facing.Length < faceNormals.Length) facing = new bool[Math.Max(faceNormals.Length, facing.Length * 2)];
        for (int t = 0; t < faceNormals.Length; t++)
            facing[t] = Vector3.Dot(faceNormals[t], eye - p[faceCorner[t]]) > 0f;
        for (int e = 0; e < firstTri.Length; e++)
        {
            bool a = facing[firstTri[e]];
            int other = secondTri[e];
            bool b = other >= 0 && facing[other];
            if (a == b) continue;
            var c = a ? first : second;
            outline.Add(new Edge(c[e * 3], c[e * 3 + 1], c[e * 3 + 2]));
        }
    }
}
