using System.Numerics;
using Raylib_cs;
using EMesh = Vortigo.Engine.Rendering.Mesh;
using ETexture = Vortigo.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Vortigo.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes and textures: uploaded once, again when their version changes, and released
/// when unused for a while (so effects made and dropped at run time do not pile up).
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private sealed class MeshEntry { public RMesh Gpu; public int Version; public long LastUsed; }
    private sealed class TextureEntry { public RTexture Gpu; public int Version; public long LastUsed; }

    // Room and entries made up front, and entries of released copies kept for the next: a mesh or texture
    // drawn for the first time in play (an effect's, or one released a while ago) costs no garbage.
    private const int Room = 512, SpareEntries = 64;
    private readonly Dictionary<EMesh, MeshEntry> meshes = new(Room, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, TextureEntry> textures = new(Room, ReferenceEqualityComparer.Instance);
    private readonly Stack<MeshEntry> spareMeshEntries = new(Room);
    private readonly Stack<TextureEntry> spareTextureEntries = new(Room);

    public GpuResources()
    {
        for (int i = 0; i < SpareEntries; i++)
        {
            spareMeshEntries.Push(new MeshEntry());
            spareTextureEntries.Push(new TextureEntry());
        }
    }
    private long frame;

    /// <summary>Frames an unused resource is kept.</summary>
    public int KeepFrames { get; set; } = 900;

    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    public RMesh Mesh(EMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var e))
        {
            e = spareMeshEntries.TryPop(out var spare) ? spare : new MeshEntry();
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
            meshes[mesh] = e;
        }
        else if (e.Version != mesh.Version)
        {
            RL.UnloadMesh(e.Gpu);
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
        }
        e.LastUsed = frame;
        return e.Gpu;
    }

    public RTexture Texture(ETexture tex)
    {
        if (!textures.TryGetValue(tex, out var e))
        {
            e = spareTextureEntries.TryPop(out var spare) ? spare : new TextureEntry();
            e.Gpu = Upload(tex);
            e.Version = tex.Version;
            textures[tex] = e;
        }
        else if (e.Version != tex.Version)
        {
            fixed (byte* p = tex.Pixels) RL.UpdateTexture(e.Gpu, p);
            ApplySampling(e.Gpu, tex);
            e.Version = tex.Version;
        }
        e.LastUsed = frame;
        return e.Gpu;
    }

    /// <summary>Ends a frame: releases what has not been drawn for <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        // Removing while enumerating is allowed and, unlike a list of what to drop, allocates nothing.
        foreach (var (k, v) in meshes)
            if (frame - v.LastUsed > KeepFrames && meshes.Remove(k))
            {
                RL.UnloadMesh(v.Gpu);
                v.Gpu = default;
                spareMeshEntries.Push(v);
            }
        foreach (var (k, v) in textures)
            if (frame - v.LastUsed > KeepFrames && textures.Remove(k))
            {
                RL.UnloadTexture(v.Gpu);
                v.Gpu = default;
                spareTextureEntries.Push(v);
            }
    }

    private static RMesh Upload(EMesh src)
    {
        var m = new RMesh { VertexCount = src.VertexCount, TriangleCount = src.TriangleCount };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        if (src.Colors != null) m.AllocColors();
        var v = new Span<float>(m.Vertices, src.VertexCount * 3);
        var n = new Span<float>(m.Normals, src.VertexCount * 3);
        var t = new Span<float>(m.TexCoords, src.VertexCount * 2);
        for (int i = 0; i < src.VertexCount; i++)
        {
            Vector3 p = src.Positions[i], q = src.Normals[i];
            v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = p.Z;
            n[i * 3] = q.X; n[i * 3 + 1] = q.Y; n[i * 3 + 2] = q.Z;
            // Textures are stored top row first; v = 0 is their bottom.
            t[i * 2] = src.Uvs[i].X; t[i * 2 + 1] = 1f - src.Uvs[i].Y;
        }
        if (src.Colors != null)
        {
            var c = new Span<byte>(m.Colors, src.VertexCount * 4);
            for (int i = 0; i < src.VertexCount; i++)
            {
                var col = src.Colors[i];
                c[i * 4] = col.R8; c[i * 4 + 1] = col.G8; c[i * 4 + 2] = col.B8v; c[i * 4 + 3] = col.A8;
            }
        }
        var idx = new Span<ushort>(m.Indices, src.Indices.Length);
        for (int i = 0; i < src.Indices.Length; i++) idx[i] = (ushort)src.Indices[i];
        RL.UploadMesh(ref m, false);
        return m;
    }

    private static RTexture Upload(ETexture tex)
    {
        RTexture gpu;
        fixed (byte* p = tex.Pixels)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = RL.LoadTextureFromImage(img);
        }
        ApplySampling(gpu, tex);
        return gpu;
    }

    private static void ApplySampling(RTexture gpu, ETexture tex)
    {
        RL.SetTextureFilter(gpu, tex.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(gpu, tex.Wrap == Vortigo.Engine.Rendering.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) RL.UnloadMesh(e.Gpu);
        foreach (var e in textures.Values) RL.UnloadTexture(e.Gpu);
        meshes.Clear();
        textures.Clear();
    }
}
