namespace Vortigo.Engine.Time;

/// <summary>
/// The game clock: time scale, scaled and unscaled frame time, the physics step length and the
/// real time since launch. Physics steps are driven by scaled time.
/// </summary>
public sealed class GameClock
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private float accumulator;

    /// <summary>Longest frame the game clock accepts, so one hitch does not turn into a jump.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Cap on physics steps run in one frame.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Smallest physics step accepted; anything smaller (a stopped clock) runs no step.</summary>
    public const float MinFixedDeltaTime = 1e-5f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Scaled frame time; inside a physics step, the step length.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : UnscaledDeltaTime * timeScale;
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since launch.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public float FixedTime { get; private set; }

    /// <summary>Real seconds since the app was launched.</summary>
    public float RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Steps run in the current frame.</summary>
    public int StepsThisFrame { get; private set; }

    internal void BeginFrame(float unscaledDelta, float realtime)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        unscaledDelta = Math.Min(unscaledDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        Time += unscaledDelta * timeScale;
        RealtimeSinceStartup = Math.Max(RealtimeSinceStartup, realtime);
        FrameCount++;
        accumulator += unscaledDelta * timeScale;
    }

    internal int TakePhysicsSteps()
    {
        StepsThisFrame = 0;
        if (timeScale <= 0f || fixedDeltaTime < MinFixedDeltaTime)
        {
            if (timeScale <= 0f) accumulator = 0f;
            return 0;
        }
        int steps = 0;
        while (accumulator >= fixedDeltaTime * 0.9999f && steps < MaxStepsPerFrame)
        {
            accumulator -= fixedDeltaTime;
            steps++;
        }
        if (steps == MaxStepsPerFrame && accumulator > fixedDeltaTime) accumulator = 0f; // drop what we cannot catch up
        if (accumulator < 0) accumulator = 0;
        FixedTime += steps * fixedDeltaTime;
        StepsThisFrame = steps;
        return steps;
    }
}
