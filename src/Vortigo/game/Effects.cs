using Vortigo.Engine.Time;

namespace Vortigo.Game;

/// <summary>The clock easing of a pause: the game slows to a halt over about 15 frames and comes back as fast.</summary>
public static class Effects
{
    public static void PauseResumeEffect(GameClock clock, bool isPause)
    {
        float scale = clock.TimeScale;
        if (isPause)
        {
            if (scale <= 0f) return;
            clock.TimeScale = Math.Max(0f, scale - GeneralConstants.EffectPauseAddEachFrame);
        }
        else
        {
            if (scale >= 1f) return;
            clock.TimeScale = Math.Min(1f, scale + GeneralConstants.EffectPauseAddEachFrame);
        }
        // A stopped clock gets a zero step, which the clock reads as "no step" (nothing divides by it).
        clock.FixedDeltaTime = clock.TimeScale * GeneralConstants.GameTimeEachFrame;
    }

    public static void CancelPause(GameClock clock)
    {
        clock.TimeScale = 1f;
        clock.FixedDeltaTime = GeneralConstants.GameTimeEachFrame;
    }
}
