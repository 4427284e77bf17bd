using System.Numerics;
using EMesh = Vortigo.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Vortigo.Engine.Raylib;

/// <summary>
/// Many small meshes of one surface drawn as one: their vertices are moved into the world on the CPU and
/// sent in one dynamic buffer, so thirty balls cost one draw call instead of thirty. The GPU buffers grow to
/// the largest frame seen and are reused after that.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>16-bit indices: no batch holds more vertices than this.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private RMesh gpu;
    private int vertexCapacity, indexCapacity;
    private bool uploaded;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    /// <summary>Camera depth of the nearest mesh in the batch (opaque batches draw front to back).</summary>
    public float NearestDepth;
    /// <summary>What the batch is drawn with (set by the pass when it takes the batch).</summary>
    public int Program;
    public Vortigo.Engine.Rendering.Material? Surface;
    /// <summary>Holds sphere quads (see <see cref="AppendSphere"/>) rather than meshes.</summary>
    public bool Spheres;
    /// <summary>Holds outline strips (see <see cref="AppendStripPair"/>): drawn from both sides, blended.</summary>
    public bool Fins;
    /// <summary>The cap the spheres are cut to (a face on a ball), if they are caps.</summary>
    public Vortigo.Engine.Rendering.SphereCap? Cap;
    /// <summary>The shape of the faces the spheres wear, painted by their own pass, and the atlas of the faces' pictures.</summary>
    public Vortigo.Engine.Rendering.SphereCap? Face;
    public Vortigo.Engine.Rendering.Texture2D? FaceAtlas;
    public float FaceLift = 1f;

    public bool IsEmpty => IndexCount == 0;

    /// <summary>The bands round the silhouettes of this batch's spheres, which the edge pass draws.</summary>
    public MeshBatch Ring => ring ??= new MeshBatch();
    private MeshBatch? ring;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        NearestDepth = float.MaxValue;
        Spheres = false;
        Fins = false;
        Cap = null;
        Face = null;
        FaceAtlas = null;
        ring?.Clear();
    }

    /// <summary>
    /// Adds a sphere as one octagon facing the eye, big enough for its silhouette and a pixel of edge (a sixth
    /// fewer pixels to shade than a square): the sphere shader finds the surface under each pixel from the centre,
    /// radius and turn carried by the vertices.
    /// </summary>
    public void AppendSphere(Vector3 centre, float radius, Quaternion turn, Vector3 eye, Vector3 viewUp, Vector3 viewForward, float pixel, float depth, int cell = 0, Quaternion? face = null)
    {
        int v0 = VertexCount;
        Reserve(v0 + Corners, IndexCount + 3 * (Corners - 2));
        var (right, up, half) = SilhouetteFrame(centre, radius, eye, viewUp);
        // The sides, not the corners, touch the circle.
        half = (half + pixel * 2f) / MathF.Cos(MathF.PI / Corners);
        var pos = new Span<Vector3>(gpu.Vertices, vertexCapacity).Slice(v0, Corners);
        for (int i = 0; i < Corners; i++) pos[i] = centre + (right * octagon[i].X + up * octagon[i].Y) * half;
        OntoFront(pos, centre, radius, eye, viewForward);
        FillSphere(v0, Corners, centre, turn, radius, cell, face);
        var idx = new Span<ushort>(gpu.Indices, indexCapacity).Slice(IndexCount, 3 * (Corners - 2));
        // A fan, wound like the game's front faces (its frame is mirrored), so the face culling keeps it.
        for (int i = 0; i < Corners - 2; i++)
        {
            idx[3 * i] = (ushort)v0; idx[3 * i + 1] = (ushort)(v0 + i + 2); idx[3 * i + 2] = (ushort)(v0 + i + 1);
        }
        VertexCount += Corners;
        IndexCount += 3 * (Corners - 2);
        Spheres = true;
        if (depth < NearestDepth) NearestDepth = depth;
    }

    private const int Corners = 8;
    private static readonly Vector2[] octagon = Enumerable.Range(0, Corners)
        .Select(i => new Vector2(MathF.Cos((i + 0.5f) * MathF.Tau / Corners), MathF.Sin((i + 0.5f) * MathF.Tau / Corners))).ToArray();

    /// <summary>Vertices a sphere's octagon takes in a batch.</summary>
    public const int SphereVertices = Corners;

    /// <summary>Segments of the ring round a sphere of radius <paramref name="pixelRadius"/> on screen: its chords stay within half a pixel of the circle.</summary>
    public static int RingSegments(float pixelRadius) => Math.Clamp((int)MathF.Ceiling(MathF.PI * MathF.Sqrt(MathF.Max(pixelRadius, 1f) * 0.5f / RingSag)), 8, 160);

    /// <summary>How far a ring's chords may fall inside the circle it follows, in pixels.</summary>
    private const float RingSag = 0.5f;
    /// <summary>
    /// How far a ring reaches either side of the silhouette, in pixels: partly covered pixels lie within 0.71 of
    /// it, a little more where the picture stretches off the axis.
    /// </summary>
    public const float RingReach = 1f;

    /// <summary>
    /// Adds the band of pixels round a sphere's silhouette as a ring of <paramref name="segments"/> quads facing
    /// the eye, with the same data as <see cref="AppendSphere"/>: the edge pass shades only these pixels, not the
    /// whole octagon again.
    /// </summary>
    public void AppendSphereRing(Vector3 centre, float radius, Quaternion turn, Vector3 eye, Vector3 viewUp, Vector3 viewForward, float pixel, float depth, int segments, int cell = 0, Quaternion? face = null)
    {
        int v0 = VertexCount, n = 2 * segments;
        Reserve(v0 + n, IndexCount + 6 * segments);
        var (right, up, half) = SilhouetteFrame(centre, radius, eye, viewUp);
        float reach = pixel * RingReach;
        float inner = MathF.Max(half - reach, 0f);
        // The outer corners lie beyond the circle so the chords between them do not cut into the band.
        float outer = (half + reach) / MathF.Cos(MathF.PI / segments);
        var pos = new Span<Vector3>(gpu.Vertices, vertexCapacity).Slice(v0, n);
        float step = MathF.Tau / segments;
        for (int i = 0; i < segments; i++)
        {
            var (s, c) = MathF.SinCos(i * step);
            var dir = right * c + up * s;
            pos[2 * i] = centre + dir * inner;
            pos[2 * i + 1] = centre + dir * outer;
        }
        OntoFront(pos, centre, radius, eye, viewForward);
        FillSphere(v0, n, centre, turn, radius, cell, face);
        var idx = new Span<ushort>(gpu.Indices, indexCapacity).Slice(IndexCount, 6 * segments);
        for (int i = 0; i < segments; i++)
        {
            int a = v0 + 2 * i, b = a + 1, c = v0 + 2 * ((i + 1) % segments), d = c + 1;
            // Wound like the octagons.
            idx[6 * i] = (ushort)a; idx[6 * i + 1] = (ushort)c; idx[6 * i + 2] = (ushort)b;
            idx[6 * i + 3] = (ushort)b; idx[6 * i + 4] = (ushort)c; idx[6 * i + 5] = (ushort)d;
        }
        VertexCount += n;
        IndexCount += 6 * segments;
        Spheres = true;
        if (depth < NearestDepth) NearestDepth = depth;
    }

    /// <summary>The plane through a sphere's centre square to the eye's ray, and the radius of its silhouette there.</summary>
    private static (Vector3 right, Vector3 up, float half) SilhouetteFrame(Vector3 centre, float radius, Vector3 eye, Vector3 viewUp)
    {
        var toCentre = centre - eye;
        float d = toCentre.Length();
        var forward = d > 1e-6f ? toCentre / d : Vector3.UnitZ;
        var right = Vector3.Cross(viewUp, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitY, forward);
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        float half = d > radius * 1.001f ? radius * d / MathF.Sqrt(d * d - radius * radius) : radius * 30f;
        return (right, up, half);
    }

    /// <summary>
    /// Slides points along their rays onto the plane through the sphere's nearest point: the same pixels, at a
    /// depth the depth test can use before shading (a depth written by the shader would shade every hidden pixel).
    /// </summary>
    private static void OntoFront(Span<Vector3> pos, Vector3 centre, float radius, Vector3 eye, Vector3 viewForward)
    {
        float front = Vector3.Dot(centre - eye, viewForward) - radius;
        if (front <= 1e-3f) return;
        for (int i = 0; i < pos.Length; i++)
        {
            var ray = pos[i] - eye;
            float z = Vector3.Dot(ray, viewForward);
            if (z > 1e-4f) pos[i] = eye + ray * (front / z);
        }
    }

    /// <summary>
    /// The sphere's data on its vertices: centre, turn, radius, the atlas cell of its cap or face, and the turn of
    /// the face it wears, if any (x, y, z; w is made non-negative and found again from them).
    /// </summary>
    private void FillSphere(int v0, int n, Vector3 centre, Quaternion turn, float radius, int cell, Quaternion? face)
    {
        var f = face ?? Quaternion.Identity;
        if (f.W < 0f) f = Quaternion.Negate(f);
        new Span<Vector3>(gpu.Normals, vertexCapacity).Slice(v0, n).Fill(centre);
        new Span<Quaternion>(gpu.Tangents, vertexCapacity).Slice(v0, n).Fill(turn);
        new Span<Vector2>(gpu.TexCoords2, vertexCapacity).Slice(v0, n).Fill(new Vector2(radius, f.Z));
        new Span<Vector2>(gpu.TexCoords, vertexCapacity).Slice(v0, n).Fill(new Vector2(f.X, f.Y));
        new Span<uint>(gpu.Colors, vertexCapacity).Slice(v0, n).Fill((uint)Math.Clamp(cell, 0, 255) | (face != null ? 0xFF000000u : 0u));
    }

    /// <summary>
    /// Adds the two vertices of an outline strip at one point: on the outline in its colour, and pulled out with
    /// the colour faded to nothing (blended over what is behind, the strip smooths the outline's steps). Returns
    /// the index of the first; the caller checks the batch has room.
    /// </summary>
    public int AppendStripPair(Vector3 on, Vector3 outside, Vector3 normal, Vector2 uv, uint color)
    {
        int v0 = VertexCount;
        Reserve(v0 + 2, IndexCount);
        var pos = new Span<Vector3>(gpu.Vertices, vertexCapacity);
        pos[v0] = on; pos[v0 + 1] = outside;
        var nor = new Span<Vector3>(gpu.Normals, vertexCapacity);
        nor[v0] = normal; nor[v0 + 1] = normal;
        // Textures are stored top row first; v = 0 is their bottom.
        uv.Y = 1f - uv.Y;
        var uvs = new Span<Vector2>(gpu.TexCoords, vertexCapacity);
        uvs[v0] = uv; uvs[v0 + 1] = uv;
        var col = new Span<uint>(gpu.Colors, vertexCapacity);
        col[v0] = color; col[v0 + 1] = color & 0x00FFFFFFu;
        VertexCount += 2;
        return v0;
    }

    /// <summary>Two triangles over vertices already added (a strip's segment).</summary>
    public void AppendQuad(int a, int b, int c, int d)
    {
        Reserve(VertexCount, IndexCount + 6);
        var idx = new Span<ushort>(gpu.Indices, indexCapacity).Slice(IndexCount, 6);
        idx[0] = (ushort)a; idx[1] = (ushort)b; idx[2] = (ushort)c;
        idx[3] = (ushort)a; idx[4] = (ushort)c; idx[5] = (ushort)d;
        IndexCount += 6;
    }

    /// <summary>Whether a mesh of this size still fits under the 16-bit index limit.</summary>
    public bool Fits(EMesh mesh) => VertexCount + mesh.VertexCount <= MaxVertices;

    /// <summary>Adds a mesh placed by <paramref name="world"/>, its normals turned by <paramref name="normals"/> (the inverse transpose).</summary>
    public void Append(EMesh mesh, in Matrix4x4 world, in Matrix4x4 normals, float depth)
    {
        int v0 = VertexCount, n = mesh.VertexCount, ni = mesh.Indices.Length;
        Reserve(v0 + n, IndexCount + ni);
        var pos = new Span<Vector3>(gpu.Vertices, vertexCapacity).Slice(v0, n);
        var nor = new Span<Vector3>(gpu.Normals, vertexCapacity).Slice(v0, n);
        var uv = new Span<Vector2>(gpu.TexCoords, vertexCapacity).Slice(v0, n);
        var col = new Span<uint>(gpu.Colors, vertexCapacity).Slice(v0, n);
        var sp = mesh.Positions;
        var sn = mesh.Normals;
        var su = mesh.Uvs;
        for (int i = 0; i < n; i++)
        {
            pos[i] = Vector3.Transform(sp[i], world);
            var q = Vector3.TransformNormal(sn[i], normals);
            float len = q.Length();
            nor[i] = len > 1e-12f ? q / len : q;
            // Textures are stored top row first; v = 0 is their bottom.
            uv[i] = new Vector2(su[i].X, 1f - su[i].Y);
        }
        var sc = mesh.Colors;
        if (sc == null) col.Fill(0xFFFFFFFFu);
        else
            for (int i = 0; i < n; i++)
            {
                var c = sc[i];
                col[i] = (uint)c.R8 | (uint)c.G8 << 8 | (uint)c.B8v << 16 | (uint)c.A8 << 24;
            }
        var idx = new Span<ushort>(gpu.Indices, indexCapacity).Slice(IndexCount, ni);
        var si = mesh.Indices;
        for (int i = 0; i < ni; i++) idx[i] = (ushort)(si[i] + v0);
        VertexCount += n;
        IndexCount += ni;
        if (depth < NearestDepth) NearestDepth = depth;
    }

    /// <summary>Sends what was added this frame and draws it with the material's shader.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (IndexCount == 0) return;
        RL.UpdateMeshBuffer(gpu, 0, gpu.Vertices, VertexCount * 12, 0);
        RL.UpdateMeshBuffer(gpu, 1, gpu.TexCoords, VertexCount * 8, 0);
        RL.UpdateMeshBuffer(gpu, 2, gpu.Normals, VertexCount * 12, 0);
        RL.UpdateMeshBuffer(gpu, 3, gpu.Colors, VertexCount * 4, 0);
        if (Spheres)
        {
            RL.UpdateMeshBuffer(gpu, 4, gpu.Tangents, VertexCount * 16, 0);
            RL.UpdateMeshBuffer(gpu, 5, gpu.TexCoords2, VertexCount * 8, 0);
        }
        RL.UpdateMeshBuffer(gpu, 6, gpu.Indices, IndexCount * 2, 0);
        var m = gpu;
        m.VertexCount = VertexCount;
        m.TriangleCount = IndexCount / 3;
        RL.DrawMesh(m, material, Matrix4x4.Identity);
        DrawTally.Mesh(VertexCount);
    }

    private void Reserve(int vertices, int indices)
    {
        if (uploaded && vertices <= vertexCapacity && indices <= indexCapacity) return;
        int vc = Math.Max(vertexCapacity, 1024), ic = Math.Max(indexCapacity, 3072);
        while (vc < vertices) vc *= 2;
        while (ic < indices) ic *= 2;
        vc = Math.Min(vc, MaxVertices);
        ic = (ic + 2) / 3 * 3;
        var next = new RMesh { VertexCount = vc, TriangleCount = ic / 3 };
        next.AllocVertices();
        next.AllocNormals();
        next.AllocTexCoords();
        next.AllocColors();
        next.AllocTangents();
        next.AllocTexCoords2();
        next.AllocIndices();
        if (uploaded)
        {
            // Keep what this frame added so far.
            Buffer.MemoryCopy(gpu.Vertices, next.Vertices, vc * 12L, VertexCount * 12L);
            Buffer.MemoryCopy(gpu.Normals, next.Normals, vc * 12L, VertexCount * 12L);
            Buffer.MemoryCopy(gpu.TexCoords, next.TexCoords, vc * 8L, VertexCount * 8L);
            Buffer.MemoryCopy(gpu.Colors, next.Colors, vc * 4L, VertexCount * 4L);
            Buffer.MemoryCopy(gpu.Tangents, next.Tangents, vc * 16L, VertexCount * 16L);
            Buffer.MemoryCopy(gpu.TexCoords2, next.TexCoords2, vc * 8L, VertexCount * 8L);
            Buffer.MemoryCopy(gpu.Indices, next.Indices, ic * 2L, IndexCount * 2L);
            RL.UnloadMesh(gpu);
        }
        RL.UploadMesh(ref next, true);
        gpu = next;
        vertexCapacity = vc;
        indexCapacity = ic;
        uploaded = true;
    }

    public void Dispose()
    {
        ring?.Dispose();
        if (!uploaded) return;
        uploaded = false;
        RL.UnloadMesh(gpu);
    }
}
