using System.Numerics;

namespace Vortigo.Engine.Rendering;

/// <summary>
/// Triangle mesh data on the CPU. Triangles wind so that cross(b − a, c − a) points out of the surface.
/// Change the arrays, then call <see cref="MarkChanged"/> so the renderer uploads them again.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors != null && colors.Length != positions.Length))
            throw new ArgumentException("Every vertex array of a mesh must have one entry per position.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Mesh indices must come in triangles.");
        if (positions.Length > ushort.MaxValue + 1) throw new ArgumentException("A mesh holds at most 65536 vertices.");
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Mesh index {i} is out of range.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    /// <summary>Texture coordinates; v = 0 is the bottom row of a texture.</summary>
    public Vector2[] Uvs { get; }
    /// <summary>Per-vertex colours multiplied with the material tint; null means white.</summary>
    public Color[]? Colors { get; }
    public int[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// Non-zero for a sphere of this radius about the origin with the latitude–longitude texture mapping of
    /// <see cref="Meshes.UvSphere"/> (u = 0.5 faces −z, v runs from −y to +y): a renderer may draw it as an exact
    /// sphere instead of its triangles. Cleared when the vertices change.
    /// </summary>
    public float SphereRadius { get; set; }

    /// <summary>
    /// Set for a cap of a sphere (a face drawn on a ball) whose texture coordinates run out from the cap's centre
    /// direction: a renderer may draw it as an exact sphere and cut the cap out per pixel. Cleared when the
    /// vertices change.
    /// </summary>
    public SphereCap? Cap { get; set; }

    /// <summary>A more detailed copy drawn instead when this mesh is bigger on screen than <see cref="FinerAbovePixels"/> (radius in pixels).</summary>
    public Mesh? Finer { get; set; }
    public float FinerAbovePixels { get; set; } = float.MaxValue;

    /// <summary>
    /// The renderer smooths this mesh's outline (where it has such smoothing) only when its radius on screen is
    /// above this many pixels: small parts of a bigger picture show no steps worth their cost.
    /// </summary>
    public float OutlineAbovePixels { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    /// <summary>Radius of a sphere about the local origin holding every vertex.</summary>
    public float BoundsRadius { get; private set; }

    /// <summary>Centre of the vertices' bounding box, and the radius of the sphere about it that holds them all.</summary>
    public Vector3 BoundsCenter { get; private set; }
    public float BoundsCenterRadius { get; private set; }

    public void MarkChanged()
    {
        SphereRadius = 0f;
        Cap = null;
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        float r = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            r = MathF.Max(r, p.LengthSquared());
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsRadius = MathF.Sqrt(r);
        if (Positions.Length == 0) { BoundsCenter = Vector3.Zero; BoundsCenterRadius = 0f; return; }
        var c = (min + max) * 0.5f;
        float rc = 0;
        foreach (var p in Positions) rc = MathF.Max(rc, Vector3.DistanceSquared(p, c));
        BoundsCenter = c;
        BoundsCenterRadius = MathF.Sqrt(rc);
    }

    /// <summary>Smooth normals from the triangles (area weighted); vertices on a seam stay separate.</summary>
    public void RecalculateNormals()
    {
        Array.Clear(Normals);
        for (int t = 0; t < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            Normals[a] += n; Normals[b] += n; Normals[c] += n;
        }
        for (int i = 0; i < Normals.Length; i++)
            Normals[i] = Normals[i].LengthSquared() > 0 ? Vector3.Normalize(Normals[i]) : -Vector3.UnitZ;
    }
}

/// <summary>
/// A cap of a sphere of <paramref name="Radius"/> about the origin, centred on <paramref name="Front"/>: the
/// picture's centre is there, its edge circle <paramref name="AngleDegrees"/> away, its x along
/// <paramref name="Right"/> and its y along <paramref name="Up"/> (angle from the centre in proportion to the
/// distance from the picture's middle); the picture is cell <paramref name="Cell"/> of a
/// <paramref name="Columns"/> × <paramref name="Rows"/> atlas, cells counted from the bottom left.
/// </summary>
public sealed record SphereCap(float Radius, System.Numerics.Vector3 Front, System.Numerics.Vector3 Up, System.Numerics.Vector3 Right,
    float AngleDegrees, int Columns = 1, int Rows = 1, int Cell = 0);
