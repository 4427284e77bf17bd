using Vortigo.Engine.Input;

namespace Vortigo.Engine.Hosting;

/// <summary>
/// Runs scenes without a window, GPU or sound device: a fixed frame time, a scripted pointer, as fast
/// as it can. Tests and benchmarks drive the real game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(GameEngine engine, float frameTime = 1f / 60f)
    {
        Engine = engine;
        FrameTime = frameTime;
        Input = new ScriptedInput();
        engine.Input.Source = Input;
    }

    public GameEngine Engine { get; }
    public ScriptedInput Input { get; }
    public float FrameTime { get; set; }

    /// <summary>Simulated real seconds since launch.</summary>
    public float RealTime { get; private set; }

    /// <summary>Called after the late updates of each frame, where a window host would draw.</summary>
    public Action? Render { get; set; }

    public void Frame()
    {
        RealTime += FrameTime;
        Engine.Input.Poll();
        Engine.RunFrame(FrameTime, RealTime, Render);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for the given simulated real seconds.</summary>
    public void RunSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Frames(n);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Ends the run: the host owns its engine and disposes it.</summary>
    public void Dispose() => Engine.Dispose();

    public void SendFocus(bool hasFocus) => Engine.NotifyFocus(hasFocus);
    public void SendPause(bool paused) => Engine.NotifyPause(paused);
    public void SendQuit() => Engine.NotifyQuit();
}
