using System.Numerics;
using Vortigo.Engine.Scene;

namespace Vortigo.Engine.Rendering;

/// <summary>A ray in world space; <see cref="Direction"/> has unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to the plane z = <paramref name="z"/>; null when parallel or behind.</summary>
    public float? IntersectPlaneZ(float z)
    {
        if (MathF.Abs(Direction.Z) < 1e-7f) return null;
        float t = (z - Origin.Z) / Direction.Z;
        return t >= 0 ? t : null;
    }
}

/// <summary>
/// A perspective camera in the game's frame: it looks along its node's forward (+z at no rotation) with its
/// node's up (+y) on screen. Screen points are pixels with the origin at the bottom-left; the third
/// component of a screen point is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraName = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 45f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 200f;

    /// <summary>Marks this camera as the main one, whatever its node is called.</summary>
    public bool IsMain { get; set; }

    /// <summary>Fixed pixel size to project to (off-screen shots); 0 uses the screen size of the input.</summary>
    public int TargetWidth { get; set; }
    public int TargetHeight { get; set; }

    /// <summary>
    /// Added to the node's position where the picture is made (a shake or kick of the view); the node itself,
    /// and whatever follows it, never sees it.
    /// </summary>
    public Vector3 RenderOffset { get; set; }

    /// <summary>Where the picture is taken from: the node's position plus <see cref="RenderOffset"/>.</summary>
    public Vector3 ViewPosition => Node.Position + RenderOffset;

    public int PixelWidth => TargetWidth > 0 ? TargetWidth : Math.Max(1, Input.ScreenWidth);
    public int PixelHeight => TargetHeight > 0 ? TargetHeight : Math.Max(1, Input.ScreenHeight);
    public float Aspect => PixelWidth / (float)PixelHeight;

    protected override void OnEnable() => RenderRegistry.Of(Engine).Cameras.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Engine).Cameras.Remove(this);

    /// <summary>
    /// The main camera of the running engine: an enabled camera flagged <see cref="IsMain"/> or on a node named
    /// "MainCamera" (active scene first), else the first enabled camera; null when there is none.
    /// </summary>
    public static Camera? Main => AmbientEngine.CurrentOrNull is { } e ? MainOf(e) : null;

    public static Camera? MainOf(GameEngine engine)
    {
        var list = RenderRegistry.Of(engine).Cameras;
        Camera? named = null, any = null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            bool main = c.IsMain || c.Node.Name == MainCameraName;
            bool inActive = c.Scene == engine.ActiveScene;
            if (main && inActive) return c;
            if (main) named ??= c;
            any ??= c;
        }
        return named ?? any;
    }

    /// <summary>The camera pose, ignoring scale.</summary>
    public CameraView View => new(ViewPosition, Node.Rotation, FieldOfView, NearClip, FarClip, PixelWidth, PixelHeight);

    /// <summary>Turns the camera's node to look at <paramref name="target"/>, keeping world +y as screen up.</summary>
    public void LookAt(Vector3 target) => Node.Rotation = LookRotation(target - Node.Position, Vector3.UnitY);

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up (+y) leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => View.WorldToScreenPoint(world);
    public Vector3 ScreenToWorldPoint(Vector3 screen) => View.ScreenToWorldPoint(screen);
    public Ray ScreenPointToRay(Vector2 screen) => View.ScreenPointToRay(screen);
    public Vector3 WorldToViewportPoint(Vector3 world) => View.WorldToViewportPoint(world);
}

/// <summary>
/// A camera pose and lens for one picture size: the pure math behind <see cref="Camera"/>, shared by the
/// game and the renderer so picking and drawing agree exactly.
/// </summary>
public readonly record struct CameraView(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far, int Width, int Height)
{
    public float Aspect => Width / (float)Math.Max(1, Height);

    /// <summary>1 / tan(fov / 2).</summary>
    public float Focal => 1f / MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad * 0.5f);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World point in camera space: x right, y up, z forward (depth).</summary>
    public Vector3 ToCameraSpace(Vector3 world) => Vector3.Transform(world - Position, Quaternion.Conjugate(Quaternion.Normalize(Rotation)));

    public Vector3 FromCameraSpace(Vector3 local) => Vector3.Transform(local, Quaternion.Normalize(Rotation)) + Position;

    /// <summary>
    /// (x, y) in bottom-left pixels and z = depth in front of the camera. A point behind the camera has a
    /// negative z and its x, y mirrored through the centre, as the projection gives them.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Width, v.Y * Height, v.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/> but x and y in 0…1 across the picture.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = ToCameraSpace(world);
        float f = Focal;
        float z = MathF.Abs(c.Z) < 1e-6f ? (c.Z < 0 ? -1e-6f : 1e-6f) : c.Z;
        float nx = c.X * f / Aspect / z;
        float ny = c.Y * f / z;
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, c.Z);
    }

    /// <summary>The world point at screen pixel (x, y) lying <c>z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float f = Focal;
        float nx = screen.X / Math.Max(1, Width) * 2f - 1f;
        float ny = screen.Y / Math.Max(1, Height) * 2f - 1f;
        var local = new Vector3(nx * Aspect / f * screen.Z, ny / f * screen.Z, screen.Z);
        return FromCameraSpace(local);
    }

    /// <summary>The ray from the camera through screen pixel (x, y).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var p = ScreenToWorldPoint(new Vector3(screen, 1f));
        return new Ray(Position, Vector3.Normalize(p - Position));
    }

    /// <summary>World → camera matrix (row vectors, System.Numerics convention), camera space as above.</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(Rotation)));

    /// <summary>
    /// Camera → clip matrix (row vectors) with depth mapped to −1…1 like OpenGL; x and y of clip/w are the
    /// picture's −1…1 with +y up, so this matches <see cref="WorldToScreenPoint"/> exactly.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = Focal, n = Near, fa = Far;
            var m = new Matrix4x4();
            m.M11 = f / Aspect;
            m.M22 = f;
            m.M33 = (fa + n) / (fa - n);
            m.M34 = 1f;
            m.M43 = -2f * fa * n / (fa - n);
            return m;
        }
    }

    /// <summary>Projects a world-space sphere to a screen radius in pixels (0 when behind).</summary>
    public float ScreenRadius(Vector3 center, float radius)
    {
        var c = ToCameraSpace(center);
        if (c.Z <= 1e-4f) return 0f;
        return radius * Focal / c.Z * Height * 0.5f;
    }
}
