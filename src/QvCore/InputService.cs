using System.Numerics;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;

namespace QvCore;

/// <summary>A camera that turns screen points (bottom-left pixels, z = distance from the camera) into world points.</summary>
public interface IInputCamera
{
    Vector3 ScreenToWorldPoint(Vector3 screenPoint);
    float NearClipPlane { get; }
}

/// <summary>
/// Tracks a drag: each sample gives the pointer's world movement since the last one and its speed.
/// </summary>
public sealed class InputService : Component
{
    /// <summary>The camera for screen-to-world conversion; the engine's main camera when not set.</summary>
    public IInputCamera? cam;
    public float mousePrevX = -1f;
    public float mousePrevY = -1f;
    public Move move;
    public float LastTime;

    private bool warnedNoCamera;

    protected override void Awake()
    {
        cam ??= Engine.Services.Get<IInputCamera>();
        move = default;
    }

    /// <summary>Samples the pointer; meant to be called once per frame.</summary>
    public Move GetInput()
    {
        move.pressed = Input.GetMouseButton(0);
        bool touching = Input.TouchCount > 0;
        if (Input.GetMouseButton(0) || touching)
        {
            var screen = touching ? Input.GetTouch(0).Position : Input.MousePosition;
            var p = ToWorld(screen);
            float now = Time.Time;
            if (mousePrevX != -1f)
            {
                move.dx = p.X - mousePrevX;
                move.dy = p.Y - mousePrevY;
                float dt = now - LastTime;
                // A stopped clock gives no time between samples: no speed rather than an infinite one.
                move.vx = dt > 0 ? move.dx / dt : 0f;
                move.vy = dt > 0 ? move.dy / dt : 0f;
            }
            mousePrevX = p.X;
            mousePrevY = p.Y;
            LastTime = now;
        }
        else
        {
            mousePrevX = mousePrevY = -1f;
            move.dx = move.dy = move.vx = move.vy = 0f;
        }
        return move;
    }

    private Vector3 ToWorld(Vector2 screen)
    {
        if (cam != null) return cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, cam.NearClipPlane));
        if (!warnedNoCamera)
        {
            warnedNoCamera = true;
            Log.Warning("-[QVCORE] InputService: no camera; pointer movement is measured in pixels.");
        }
        return new Vector3(screen.X, screen.Y, 0f);
    }
}
