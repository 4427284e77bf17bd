/*
 * Checks the data that drawing works from: generated meshes, textures and materials. The generator
 * test runs each named shape through Make and compares its winding with its normals, while the
 * others look at single shapes, refused mesh data, texture sampling and material values set by
 * name. In these meshes −z is up and toward the camera.
 */
using System.Numerics;
using Vortigo.Engine.Rendering;

namespace Vortigo.Tests.Engine.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each name here needs an arm in Make; one without it throws there and fails its test case.
    /// </summary>
    public static TheoryData<string> Generators => new() { "uvsphere", "icosphere", "platform", "cylinder", "disc", "torus", "cone", "box", "quad" };

    private static Mesh Make(string kind) => kind switch
    {
        "uvsphere" => Meshes.UvSphere(0.75f),
        "icosphere" => Meshes.Icosphere(0.75f, 2),
        "platform" => Meshes.Platform(4f),
        "cylinder" => Meshes.Cylinder(),
        "disc" => Meshes.Disc(),
        "torus" => Meshes.Torus(),
        "cone" => Meshes.Cone(),
        "box" => Meshes.Box(new Vector3(1, 2, 3)),
        "quad" => Meshes.Quad(),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void GeneratedMeshesAreLowPolyAndWindOutwardLikeTheirNormals(string kind)
    {
        var m = Make(kind);
        Assert.InRange(m.VertexCount, 4, 800);
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            // The cross product follows the winding order, so it must point to the same side as
            // the corner normals. Their sum is left unnormalised because only the sign of the dot
            // product counts.
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            if (face.LengthSquared() < 1e-14f) continue; // sliver at a seam
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0, $"{kind}: triangle {t / 3} winds against its normals");
        }
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void APlatformHasItsTopAtZ0FacingUpAndHangsBelow()
    {
        // Z grows downward, so the lowest point is thickness plus underside depth: 0.6 + 1 = 1.6.
        var m = Meshes.Platform(4f, thickness: 0.6f, undersideDepth: 1f, top: Color.Green, rim: Color.Gray);
        float minZ = m.Positions.Min(p => p.Z), maxZ = m.Positions.Max(p => p.Z);
        Assert.Equal(0f, minZ, 5);
        Assert.Equal(1.6f, maxZ, 3);
        Assert.Equal(4f, m.Positions.Max(p => new Vector2(p.X, p.Y).Length()), 3);
        // Needs a vertex exactly at the origin, the middle of the top. Without one the index is −1
        // and the next line throws.
        int centre = Array.FindIndex(m.Positions, p => p == Vector3.Zero);
        Assert.Equal(-Vector3.UnitZ, m.Normals[centre]);
        Assert.Equal(Color.Green, m.Colors![centre]);
        Assert.Contains(m.Colors, c => c == Color.Gray);
    }

    [Fact]
    public void TheUvSpherePutsTheTextureCentreTowardTheCamera()
    {
        var m = Meshes.UvSphere(1f, 12, 20);
        // Finds the vertex with the smallest z, the one nearest the camera, which must carry the
        // middle of the texture, (0.5, 0.5).
        int best = 0;
        for (int i = 1; i < m.VertexCount; i++) if (m.Positions[i].Z < m.Positions[best].Z) best = i;
        Assert.Equal(0.5f, m.Uvs[best].X, 2);
        Assert.Equal(0.5f, m.Uvs[best].Y, 2);
    }

    [Fact]
    public void BadMeshDataIsRefused()
    {
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        var uv = new Vector2[3];
        // Three faults, one at a time: an index past the last of three vertices, an index count
        // that is no multiple of three, and fewer normals than positions.
        Assert.Throws<ArgumentException>(() => new Mesh("x", p, n, uv, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("x", p, n, uv, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh("x", p, n[..2], uv, new[] { 0, 1, 2 }));
    }

    [Fact]
    public void TexturesSampleBilinearlyWithVUp()
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(0, 0, Color.White); t.SetPixel(1, 0, Color.White); // top row
        t.SetPixel(0, 1, Color.Black); t.SetPixel(1, 1, Color.Black); // bottom row
        // The row centres lie at v = 0.75 and 0.25, so 0.9 is beyond the upper one and must clamp
        // to white; wrapping round would mix in about 30% black. At 0.5 both rows count equally.
        Assert.Equal(1f, t.Sample(0.5f, 0.9f).R, 2);
        Assert.Equal(0f, t.Sample(0.5f, 0.1f).R, 2);
        Assert.Equal(0.5f, t.Sample(0.5f, 0.5f).R, 2);
        // Apply raises the version by one, which lets a holder of an older number see that the
        // pixels changed.
        int v = t.Version;
        t.Apply();
        Assert.Equal(v + 1, t.Version);
    }

    [Fact]
    public void NamedMaterialValuesReachTheFields()
    {
        var m = new Material();
        // Known names set the matching field, while an unknown one such as _Custom is kept under
        // its name. A clone must own its named values, or the write to the copy would show in the
        // source.
        m.SetColor("_TintColor", new Color(1, 0, 0, 0.5f));
        m.SetFloat("_RimPower", 2.5f);
        m.SetFloat("_Custom", 7f);
        Assert.Equal(new Color(1, 0, 0, 0.5f), m.Color);
        Assert.Equal(2.5f, m.RimPower);
        Assert.Equal(7f, m.GetFloat("_Custom"));
        var copy = m.Clone();
        copy.SetFloat("_Custom", 1f);
        Assert.Equal(7f, m.GetFloat("_Custom"));
    }
}
