using System.Numerics;
using Vortigo.Engine;

namespace Vortigo.Scene;

/// <summary>The numbers of how the world is seen: camera depth and tilt, field of view, fog distances.</summary>
public static class StageLook
{
    /// <summary>
    /// Camera depth and lens: the largest stage just fills the portrait width, so the balls (whose size is
    /// fixed against the stage's) come out as large as the picture allows.
    /// </summary>
    public const float CameraZ = -7.4f;
    public const float FieldOfView = 69.5f;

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
