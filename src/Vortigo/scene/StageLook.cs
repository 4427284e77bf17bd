using System.Numerics;
using Vortigo.Engine;

namespace Vortigo.Scene;

/// <summary>The numbers of how the world is seen: camera depth and tilt, field of view, fog distances.</summary>
public static class StageLook
{
    /// <summary>Camera depth: far enough back that the largest stage fills the portrait width.</summary>
    public const float CameraZ = -7.4f;
    public const float FieldOfView = 60f;

    /// <summary>Tilted up so the stage centre sits in the middle of the picture and the next stage shows ahead.</summary>
    public static Quaternion CameraRotation
    {
        get
        {
            float pitch = MathF.Atan2(-Gameplay.CameraController.CameraDefaultPosition.Y, -CameraZ) * MathUtil.Rad2Deg;
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch * MathUtil.Deg2Rad);
        }
    }
}
