using System.Numerics;
using Vortigo.Engine.Rendering;
using Part = Vortigo.Art.StageMeshes.Part;

namespace Vortigo.Art;

/// <summary>
/// The meshes a ball wears over its body: the face shell (a cap of the sphere round the face's front, its
/// texture mapped flat from the face centre outwards) and the little 3D parts that stand out of the
/// silhouette — ears, antennae, the hedgehog's crown of quills.
/// </summary>
public static class BallMeshes
{
    /// <summary>Half-angle of the face shell, in degrees from the face's front.</summary>
    public const float CapAngle = 88f;

    /// <summary>
    /// A cap of the sphere round <see cref="BallFaceArt.Front"/>: rings outward from the centre, the texture
    /// mapped by angle and direction from the centre (so the middle of the texture is the middle of the face).
    /// </summary>
    public static Mesh FaceCap(float radius, int rings = 5, int segments = 16, string name = "BallFaceCap")
    {
        int cols = segments + 1;
        var pos = new Vector3[1 + rings * cols];
        var nor = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        pos[0] = BallFaceArt.Front * radius;
        nor[0] = BallFaceArt.Front;
        uv[0] = new Vector2(0.5f, 0.5f);
        for (int i = 1; i <= rings; i++)
        {
            float rho = i / (float)rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = j / (float)segments * MathF.PI * 2f;
                var t = new Vector2(0.5f + 0.5f * rho * MathF.Cos(phi), 0.5f + 0.5f * rho * MathF.Sin(phi));
                var d = CapDirection(t.X, t.Y);
                int k = 1 + (i - 1) * cols + j;
                pos[k] = d * radius;
                nor[k] = d;
                uv[k] = t;
            }
        }
        var idx = new List<int>(segments * 3 + (rings - 1) * segments * 6);
        for (int j = 0; j < segments; j++) Tri(idx, pos, 0, 1 + j, 1 + j + 1);
        for (int i = 1; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = 1 + (i - 1) * cols + j, b = a + 1, c = a + cols, d = c + 1;
                Tri(idx, pos, a, c, d);
                Tri(idx, pos, a, d, b);
            }
        // The renderer may draw it as the exact cap it is: two triangles instead of these.
        return new Mesh(name, pos, nor, uv, idx.ToArray()) { Cap = new SphereCap(radius, BallFaceArt.Front, BallFaceArt.Up, BallFaceArt.Right, CapAngle) };
    }

    /// <summary>A copy of a face shell whose picture is cell <paramref name="atlasIndex"/> of the theme's face atlas.</summary>
    public static Mesh FaceInAtlas(Mesh cap, int atlasIndex)
    {
        var uv = new Vector2[cap.VertexCount];
        for (int i = 0; i < uv.Length; i++) uv[i] = BallFaceArt.AtlasUv(atlasIndex, cap.Uvs[i]);
        var m = new Mesh(cap.Name + atlasIndex, (Vector3[])cap.Positions.Clone(), (Vector3[])cap.Normals.Clone(), uv, (int[])cap.Indices.Clone());
        if (cap.Cap is { } c) m.Cap = c with { Columns = BallFaceArt.AtlasColumns, Rows = BallFaceArt.AtlasRows, Cell = atlasIndex };
        return m;
    }

    /// <summary>The 3D parts of an animal's face in its own mesh, painted white from the atlas (their colours are per vertex).</summary>
    public static Mesh EarsInAtlas(Mesh ears)
    {
        var m = StageMeshes.Combine(ears.Name, new[] { new Part(ears, Matrix4x4.Identity) });
        for (int i = 0; i < m.VertexCount; i++) m.Uvs[i] = BallFaceArt.AtlasWhite;
        m.MarkChanged();
        m.OutlineAbovePixels = ears.OutlineAbovePixels;
        return m;
    }

    /// <summary>
    /// Ball radius in pixels from which the ears' outlines are smoothed: in play (about 27 pixels at 540 × 960)
    /// each part is a few pixels across and shows no steps; the close pictures (store shots, the skins view) keep them.
    /// </summary>
    public const float EarsOutlineFromBallPixels = 40f;

    /// <summary>The ears' own radius on screen when the ball's is <see cref="EarsOutlineFromBallPixels"/>.</summary>
    private static float OutlineAbovePixelsOf(Mesh ears, float radius) => EarsOutlineFromBallPixels * ears.BoundsCenterRadius / radius;

    /// <summary>The direction on the ball for a texture point of the face shell (none outside its circle).</summary>
    public static Vector3 CapDirection(float u, float v)
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
        float rho = MathF.Sqrt(x * x + y * y);
        if (rho > 1.0001f) return Vector3.Zero;
        float a = rho * CapAngle * MathF.PI / 180f;
        var side = rho > 1e-6f ? (BallFaceArt.Right * (x / rho) + BallFaceArt.Up * (y / rho)) : Vector3.Zero;
        return Vector3.Normalize(BallFaceArt.Front * MathF.Cos(a) + side * MathF.Sin(a));
    }

    // Front faces wind the way the engine's own sphere does.
    private static readonly bool outwardIsCounterClockwise = ReferenceWinding();

    private static bool ReferenceWinding()
    {
        var s = Meshes.UvSphere(1f, 4, 6);
        int a = s.Indices[0], b = s.Indices[1], c = s.Indices[2];
        var n = Vector3.Cross(s.Positions[b] - s.Positions[a], s.Positions[c] - s.Positions[a]);
        return Vector3.Dot(n, s.Positions[a] + s.Positions[b] + s.Positions[c]) > 0f;
    }

    private static void Tri(List<int> idx, Vector3[] pos, int a, int b, int c)
    {
        var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        bool ccw = Vector3.Dot(n, pos[a] + pos[b] + pos[c]) > 0f;
        if (ccw == outwardIsCounterClockwise) { idx.Add(a); idx.Add(b); idx.Add(c); }
        else { idx.Add(a); idx.Add(c); idx.Add(b); }
    }

    /// <summary>
    /// The face shell and the 3D parts of an animal as one mesh, drawn in one go, its texture coordinates in
    /// face <paramref name="atlasIndex"/>'s cell of a theme's face atlas; the parts sample the atlas's white
    /// and keep their own vertex colours.
    /// </summary>
    public static Mesh FaceWithEars(Mesh cap, Mesh? ears, int atlasIndex)
    {
        var parts = ears == null ? new[] { new Part(cap, Matrix4x4.Identity) } : new[] { new Part(cap, Matrix4x4.Identity), new Part(ears, Matrix4x4.Identity) };
        var m = StageMeshes.Combine(cap.Name + (ears?.Name ?? ""), parts);
        for (int i = 0; i < m.VertexCount; i++)
            m.Uvs[i] = i < cap.VertexCount ? BallFaceArt.AtlasUv(atlasIndex, cap.Uvs[i]) : BallFaceArt.AtlasWhite;
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// A unit sphere of <paramref name="rings"/> × <paramref name="segments"/> with each point once: the corners
    /// of the engine's UV sphere of that size, without the copies its texture seam and poles need (the parts
    /// sample one white texel).
    /// </summary>
    public static Mesh SphereOnce(int rings, int segments)
    {
        int n = 2 + (rings - 1) * segments;
        var pos = new Vector3[n];
        pos[0] = -Vector3.UnitY;
        pos[n - 1] = Vector3.UnitY;
        for (int i = 1; i < rings; i++)
        {
            float th = i / (float)rings * MathF.PI;
            float s = MathF.Sin(th), y = -MathF.Cos(th);
            for (int j = 0; j < segments; j++)
            {
                float ph = (j / (float)segments - 0.5f) * MathF.PI * 2f;
                pos[1 + (i - 1) * segments + j] = new Vector3(s * MathF.Sin(ph), y, -s * MathF.Cos(ph));
            }
        }
        int At(int i, int j) => i == 0 ? 0 : i == rings ? n - 1 : 1 + (i - 1) * segments + j % segments;
        var idx = new List<int>(rings * segments * 6);
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = At(i, j), b = At(i, j + 1), c = At(i + 1, j), d = At(i + 1, j + 1);
                // Wound as the engine's sphere: ring i is below ring i + 1.
                if (i != 0) { idx.Add(a); idx.Add(d); idx.Add(b); }
                if (i != rings - 1) { idx.Add(a); idx.Add(c); idx.Add(d); }
            }
        return new Mesh("SphereOnce", pos, (Vector3[])pos.Clone(), new Vector2[n], idx.ToArray());
    }

    /// <summary>A point on the ball of radius <paramref name="radius"/> at face-plane coordinates (x right, y up).</summary>
    public static Vector3 OnFace(float x, float y, float radius, float lift = 0f)
    {
        float f = MathF.Sqrt(MathF.Max(0f, 1f - x * x - y * y));
        var d = Vector3.Normalize(BallFaceArt.Front * f + BallFaceArt.Right * x + BallFaceArt.Up * y);
        return d * (radius + lift);
    }

    /// <summary>
    /// The 3D parts of an animal that stand out of its silhouette, in the ball's frame (radius
    /// <paramref name="radius"/>), coloured per vertex; none for a kind without any.
    /// </summary>
    public static Mesh? Ears(BallKind kind, BallPalette p, float radius)
    {
        var parts = new List<Part>();
        var ball = SphereOnce(3, 6);
        var bead = SphereOnce(3, 4);
        Color C(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
        // An ellipsoid at a point of the face, its thin axis along the ball's normal there.
        void Blob(float x, float y, Vector3 size, Rgba color, float sink) => Ellipsoid(OnFace(x, y, radius), null, size, color, sink);
        // An ellipsoid whose thin axis lies along <paramref name="normal"/> (the ball's normal when none).
        void Ellipsoid(Vector3 at, Vector3? normal, Vector3 size, Rgba color, float sink)
        {
            var n = normal ?? Vector3.Normalize(at);
            var side = Vector3.Normalize(Vector3.Cross(BallFaceArt.Up, n));
            var up = Vector3.Cross(n, side);
            var basis = new Matrix4x4(side.X, side.Y, side.Z, 0, up.X, up.Y, up.Z, 0, n.X, n.Y, n.Z, 0, 0, 0, 0, 1);
            var m = Matrix4x4.CreateScale(size * radius) * basis * Matrix4x4.CreateTranslation(at - n * sink * radius);
            parts.Add(new Part(MathF.Max(size.X, size.Y) < 0.08f ? bead : ball, m, C(color)));
        }
        switch (kind)
        {
            case BallKind.Panda:
                foreach (float sx in new[] { -1f, 1f }) Blob(sx * 0.56f, 0.72f, new Vector3(0.27f, 0.27f, 0.2f), p.Dark, 0.02f);
                break;
            case BallKind.Lion:
                foreach (float sx in new[] { -1f, 1f })
                {
                    Blob(sx * 0.5f, 0.74f, new Vector3(0.2f, 0.2f, 0.14f), p.Dark, 0.0f);
                    Blob(sx * 0.5f, 0.735f, new Vector3(0.12f, 0.12f, 0.16f), p.Accent, -0.02f);
                }
                break;
            case BallKind.Elephant:
                // Big flat ears facing the camera, standing out on both sides of the head.
                foreach (float sx in new[] { -1f, 1f })
                {
                    var at = (BallFaceArt.Right * sx * 0.98f + BallFaceArt.Up * 0.12f - BallFaceArt.Front * 0.12f) * radius;
                    Ellipsoid(at, BallFaceArt.Front, new Vector3(0.46f, 0.54f, 0.09f), p.Dark, 0f);
                    Ellipsoid(at + BallFaceArt.Front * 0.05f * radius, BallFaceArt.Front, new Vector3(0.33f, 0.4f, 0.06f), p.Accent, 0f);
                }
                break;
            case BallKind.Bee:
                foreach (float sx in new[] { -1f, 1f })
                {
                    for (int i = 0; i < 2; i++)
                    {
                        float t = i;
                        Blob(sx * (0.22f + 0.1f * t), 0.78f + 0.06f * t, new Vector3(0.06f, 0.06f, 0.06f), p.Dark, -0.05f - 0.15f * t);
                    }
                    Blob(sx * 0.34f, 0.86f, new Vector3(0.12f, 0.12f, 0.12f), p.Dark, -0.34f);
                }
                break;
            case BallKind.Hedgehog:
                // A crown of soft quills leaning back over the head.
                var quill = Meshes.Cone(1f, 1f, 5);
                for (int i = 0; i < 5; i++)
                {
                    float a = (i - 2f) / 2f;
                    var at = OnFace(a * 0.55f, 0.7f + 0.12f * (1f - a * a), radius);
                    var n = Vector3.Normalize(at);
                    var dir = Vector3.Normalize(n + BallFaceArt.Up * 0.6f - BallFaceArt.Front * 0.5f);
                    var side = Vector3.Normalize(Vector3.Cross(dir, BallFaceArt.Front));
                    var up = Vector3.Cross(side, dir);
                    // The cone's tip is at −z: point it along the quill.
                    var basis = new Matrix4x4(side.X, side.Y, side.Z, 0, up.X, up.Y, up.Z, 0, -dir.X, -dir.Y, -dir.Z, 0, 0, 0, 0, 1);
                    var m = Matrix4x4.CreateScale(new Vector3(0.11f, 0.11f, 0.34f) * radius) * basis * Matrix4x4.CreateTranslation(at - n * 0.05f * radius);
                    parts.Add(new Part(quill, m, C(i % 2 == 0 ? p.Dark : p.Accent)));
                }
                foreach (float sx in new[] { -1f, 1f }) Blob(sx * 0.46f, 0.5f, new Vector3(0.12f, 0.12f, 0.1f), p.Light, 0.02f);
                break;
        }
        if (parts.Count == 0) return null;
        var mesh = StageMeshes.Combine("BallEars" + kind, parts);
        mesh.OutlineAbovePixels = OutlineAbovePixelsOf(mesh, radius);
        return mesh;
    }
}
