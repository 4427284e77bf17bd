using System.Numerics;
using Vortigo.Art;
using Vortigo.Gameplay;
using Vortigo.Scene;

namespace Vortigo.Tests.Art;

/// <summary>Ball textures land on the sphere where they were painted, and the faces look at the play camera.</summary>
public class BallArtTests
{
    [Fact]
    public void A_painted_ball_texture_shows_each_direction_at_the_sphere_vertex_facing_it()
    {
        // A smooth colour per direction, so any flip or turn of the mapping shows as a large error.
        static Rgba ByDirection(Vector3 d) => Rgba.From((d.X + 1f) / 2f, (d.Y + 1f) / 2f, (d.Z + 1f) / 2f);
        var tex = BallFaceArt.PaintSphereTexture(BallTemplates.TextureWidth, BallTemplates.TextureHeight, ByDirection, "Probe");
        var mesh = BallTemplates.Sphere;
        float worst = 0f;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var want = ByDirection(Vector3.Normalize(mesh.Normals[i])).ToVector();
            var got = tex.Sample(mesh.Uvs[i].X, mesh.Uvs[i].Y);
            worst = MathF.Max(worst, (new Vector3(got.R, got.G, got.B) - want).Length());
        }
        Assert.True(worst < 0.08f, $"texture and mesh disagree by {worst:0.00}");
    }

    [Fact]
    public void The_face_front_points_from_a_resting_ball_to_the_play_camera()
    {
        var toCamera = Vector3.Normalize(CameraController.CameraDefaultPosition);
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(toCamera, BallFaceArt.Front), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(degrees < 8f, $"the face looks {degrees:0} degrees away from the camera");
        Assert.True(Vector3.Dot(BallFaceArt.Up, Vector3.UnitY) > 0.5f, "the top of the head leans toward the far side of the stage");
    }
}
