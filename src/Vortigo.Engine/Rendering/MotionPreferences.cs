namespace Vortigo.Engine.Rendering;

/// <summary>
/// The player's wish for less motion on screen. With <see cref="ReducedMotion"/> every particle effect makes
/// only <see cref="ReducedParticleShare"/> of its particles and flashes none; camera kicks ask
/// <see cref="ReducedMotion"/> before they play.
/// </summary>
public sealed class MotionPreferences
{
    public const float ReducedParticleShare = 0.35f;

    public bool ReducedMotion { get; set; }

    /// <summary>The share of particles effects make (1 normally).</summary>
    public float ParticleShare => ReducedMotion ? ReducedParticleShare : 1f;

    public static MotionPreferences Of(GameEngine engine) => engine.Services.GetOrAdd(() => new MotionPreferences());
}
