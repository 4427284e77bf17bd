namespace QvCore;

/// <summary>
/// The pointer's movement in world units since the previous sample, that movement per second, and
/// whether the primary button is held.
/// </summary>
public record struct Move(float dx, float dy, float vx, float vy, bool pressed);
