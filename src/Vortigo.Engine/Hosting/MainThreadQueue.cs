using System.Collections.Concurrent;
using Vortigo.Engine.Platform;

namespace Vortigo.Engine.Hosting;

/// <summary>
/// Work handed to the main thread: background tasks post their answers here, and platform stand-ins post
/// the app notifications a device would deliver between frames. The engine runs what was posted at the
/// start of the next frame, before any component hook.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    public int PendingCount => queue.Count;

    /// <summary>Runs what was posted before this call; work posted while running waits for the next frame.</summary>
    public void RunPending()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Exception("main-thread work", e); }
        }
    }
}
