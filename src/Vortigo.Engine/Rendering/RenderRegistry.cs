namespace Vortigo.Engine.Rendering;

/// <summary>Everything drawable that is showing and enabled, per engine; kept by the components themselves so the renderer never walks the scene tree.</summary>
public sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    // Sized for a busy stage up front, so a crowd that grows does not grow these lists in play.
    public readonly List<MeshRenderer> MeshRenderers = new(512);
    public readonly List<SpriteRenderer> Sprites = new(128);
    public readonly List<ParticleSystem> ParticleSystems = new(256);
    public readonly List<TrailRenderer> Trails = new(32);

    public static RenderRegistry Of(GameEngine engine) => engine.Services.GetOrAdd(static () => new RenderRegistry());
}
