using System.Numerics;
using Vortigo.Engine.Rendering;

namespace Vortigo.Tests.Engine.Rendering;

public class MeshEdgesTests
{
    private static List<MeshEdges.Edge> Outline(Mesh mesh, Vector3 eye, Matrix4x4? place = null)
    {
        Matrix4x4.Invert(place ?? Matrix4x4.Identity, out var inverse);
        var facing = new bool[4];
        var outline = new List<MeshEdges.Edge>();
        MeshEdges.Of(mesh).FindOutline(mesh, Vector3.Transform(eye, inverse), ref facing, outline);
        return outline;
    }

    private static HashSet<(Vector3, Vector3)> Places(Mesh mesh, List<MeshEdges.Edge> outline, Matrix4x4? place = null) =>
        outline.Select(e => (Vector3.Transform(mesh.Positions[e.A], place ?? Matrix4x4.Identity), Vector3.Transform(mesh.Positions[e.B], place ?? Matrix4x4.Identity))).ToHashSet();

    [Theory]
    // Straight at a face: its four edges; at a corner: the six edges round the three faces in view.
    [InlineData(10f, 0f, 0f, 4)]
    [InlineData(10f, 10f, 10f, 6)]
    public void ABoxSeenFromOutsideIsOutlinedByTheEdgesRoundWhatFacesTheEye(float x, float y, float z, int edges)
    {
        var box = Meshes.Box(Vector3.One);
        var outline = Outline(box, new Vector3(x, y, z));
        Assert.Equal(edges, outline.Count);
        // Each edge once, although every face of a box has vertices of its own.
        Assert.Equal(edges, Places(box, outline).Count);
    }

    [Fact]
    public void APlacedMeshIsOutlinedAsItStandsInTheWorld()
    {
        // Stretched and turned an eighth round: two side faces look toward the eye, with six edges round them.
        var box = Meshes.Box(Vector3.One);
        var place = Matrix4x4.CreateScale(1f, 3f, 1f) * Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 5f, 0f);
        var outline = Outline(box, new Vector3(10f, 5f, 0f), place);
        Assert.Equal(6, outline.Count);
        Assert.Equal(6, Places(box, outline, place).Count);
    }

    [Fact]
    public void TheInnerCornerOfAnOutlineEdgeLiesOnItsFacingTriangle()
    {
        var box = Meshes.Box(Vector3.One);
        var eye = new Vector3(10f, 0f, 0f);
        foreach (var e in Outline(box, eye))
        {
            // The face toward +x: all three corners on it.
            Assert.Equal(0.5f, box.Positions[e.A].X, 4);
            Assert.Equal(0.5f, box.Positions[e.B].X, 4);
            Assert.Equal(0.5f, box.Positions[e.Inner].X, 4);
        }
    }

    [Fact]
    public void ASpheresOutlineIsItsRimAsSeenFromTheEyeAndNotItsTextureSeam()
    {
        var sphere = Meshes.UvSphere(1f, 16, 24);
        var place = Matrix4x4.CreateTranslation(2f, 0f, 0f);
        var eye = new Vector3(2f, 0f, -9f);
        var outline = Outline(sphere, eye, place);
        Assert.NotEmpty(outline);
        foreach (var (a, b) in Places(sphere, outline, place))
            foreach (var p in new[] { a, b })
            {
                // Near the rim, the surface runs along the line of sight.
                var n = Vector3.Normalize(p - new Vector3(2f, 0f, 0f));
                Assert.InRange(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(eye - p))), 0f, 0.3f);
            }
    }

    [Fact]
    public void AnOpenEdgeOfAFacingTriangleIsPartOfTheOutlineFromItsFrontOnly()
    {
        var quad = Meshes.Quad(1f, 1f);
        var normal = quad.Normals[0];
        Assert.Equal(4, Outline(quad, normal * 5f).Count);
        Assert.Empty(Outline(quad, -normal * 5f));
    }
}
