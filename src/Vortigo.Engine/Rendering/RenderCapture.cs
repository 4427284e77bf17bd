namespace Vortigo.Engine.Rendering;

public enum CaptureStatus { Pending, Done, Failed }

/// <summary>A request to draw the world once into an off-screen picture; the window's renderer fulfils it at the end of a frame.</summary>
public sealed class RenderCaptureRequest
{
    internal RenderCaptureRequest(int width, int height, string? path, bool transparent, Camera? camera)
    {
        Width = width; Height = height; Path = path; Transparent = transparent; Camera = camera;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Where to write a PNG; null keeps the picture in <see cref="Pixels"/> only.</summary>
    public string? Path { get; }
    /// <summary>Keep the alpha channel (else the picture is opaque).</summary>
    public bool Transparent { get; }
    /// <summary>The camera to draw with; null uses the main camera.</summary>
    public Camera? Camera { get; }
    public CaptureStatus Status { get; private set; }
    public string? Error { get; private set; }
    /// <summary>RGBA bytes, rows from the top, once done.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Called once when the request is done or has failed.</summary>
    public event Action<RenderCaptureRequest>? Completed;

    public void Complete(byte[] pixels)
    {
        if (Status != CaptureStatus.Pending) return;
        Pixels = pixels;
        Status = CaptureStatus.Done;
        Completed?.Invoke(this);
    }

    public void Fail(string error)
    {
        if (Status != CaptureStatus.Pending) return;
        Error = error;
        Status = CaptureStatus.Failed;
        Completed?.Invoke(this);
    }
}

/// <summary>The engine's queue of off-screen captures. Without a renderer (headless) requests fail at once.</summary>
public sealed class RenderCaptures
{
    private readonly Queue<RenderCaptureRequest> pending = new();

    public static RenderCaptures Of(GameEngine engine) => engine.Services.GetOrAdd(static () => new RenderCaptures());

    /// <summary>Set by a renderer that can draw off-screen pictures.</summary>
    public bool RendererAvailable { get; set; }

    public int PendingCount => pending.Count;

    public RenderCaptureRequest Request(int width, int height, string? path = null, bool transparent = false, Camera? camera = null)
    {
        var r = new RenderCaptureRequest(width, height, path, transparent, camera);
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) r.Fail($"A capture of {width}x{height} pixels is not possible.");
        else if (!RendererAvailable) r.Fail("No renderer is running (headless).");
        else pending.Enqueue(r);
        return r;
    }

    /// <summary>For the renderer: the next request to draw.</summary>
    public bool TryTake(out RenderCaptureRequest request) => pending.TryDequeue(out request!);
}
