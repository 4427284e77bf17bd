using System.Numerics;

namespace Vortigo.Engine.Rendering;

/// <summary>The view a stand-in picture of a mesh was made for: where the eye was, how the mesh was turned, how big it showed.</summary>
public readonly record struct ImpostorView(Vector3 ToEye, Quaternion Turn, float PixelRadius);

/// <summary>
/// When a camera-facing picture of a mesh (see <see cref="MeshRenderer.Impostor"/>) no longer passes for the
/// mesh: the eye has gone round it far enough that its near and far parts would have shifted on screen, or it
/// shows bigger than the picture's pixels (blurred) or much smaller (grainy).
/// </summary>
public static class ImpostorRule
{
    /// <summary>How far, in pixels, a part of the mesh may sit from where a fresh drawing would put it.</summary>
    public const float SlackPixels = 0.75f;
    /// <summary>How much bigger than its picture a mesh may show before the picture looks soft.</summary>
    public const float GrowLimit = 1.05f;
    /// <summary>How much smaller than its picture a mesh may show before the picture's detail shimmers.</summary>
    public const float ShrinkLimit = 0.7f;

    /// <summary>How far a picture made for <paramref name="made"/> is from right for <paramref name="now"/>; above 1 it must be made again.</summary>
    public static float Staleness(in ImpostorView made, in ImpostorView now)
    {
        if (made.PixelRadius <= 0f) return float.PositiveInfinity;
        float turned = Angle(made.ToEye, now.ToEye) + Angle(made.Turn, now.Turn);
        // The mesh's depth is about its radius: turning by an angle moves its parts across by radius × angle.
        float shift = turned * now.PixelRadius / SlackPixels;
        float grown = now.PixelRadius / (made.PixelRadius * GrowLimit);
        float shrunk = made.PixelRadius * ShrinkLimit / MathF.Max(now.PixelRadius, 1e-3f);
        return MathF.Max(shift, MathF.Max(grown, shrunk));
    }

    /// <summary>The angle between two directions, exact for small angles too.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-9f || lb < 1e-9f) return 0f;
        return MathF.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b));
    }

    private static float Angle(Quaternion a, Quaternion b)
    {
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        // |a − b| = 2·sin(θ/4): precise for small turns, where acos of the dot product rounds them away.
        return 4f * MathF.Asin(MathF.Min(1f, (a - b).Length() * 0.5f));
    }
}
