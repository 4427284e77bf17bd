using System.Collections;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;

namespace Vortigo.Game;

/// <summary>
/// A delayed step of the stage cycle — wait some seconds of game time, then act — that play starts again and
/// again (every wave, every fall). Once its last run has ended, the next run reuses this object and its routine,
/// so starting it makes no garbage; a run started while one is still waiting runs beside it as a routine of its own.
/// </summary>
public sealed class TimedStep : IEnumerator
{
    private readonly Component owner;
    private readonly Action step;
    private readonly Func<float, IEnumerator> separateRun;
    private Routine? routine;
    private WaitSeconds? wait;
    private int state;

    /// <param name="owner">The component whose routine it is.</param>
    /// <param name="step">What happens once the wait is over.</param>
    /// <param name="separateRun">The same step as a routine body of its own, for a run beside a waiting one.</param>
    public TimedStep(Component owner, Action step, Func<float, IEnumerator> separateRun)
    {
        this.owner = owner;
        this.step = step;
        this.separateRun = separateRun;
    }

    public bool IsWaiting => routine is { IsDone: false };

    public Routine Start(float seconds)
    {
        if (IsWaiting) return owner.StartRoutine(separateRun(seconds));
        wait = WaitSeconds.Of(seconds);
        state = 0;
        return routine = owner.StartRoutine(this, routine);
    }

    object? IEnumerator.Current => state == 1 ? wait : null;

    bool IEnumerator.MoveNext()
    {
        switch (state)
        {
            case 0: state = 1; return true;
            case 1: state = 2; step(); return false;
            default: return false;
        }
    }

    void IEnumerator.Reset() => state = 0;
}
