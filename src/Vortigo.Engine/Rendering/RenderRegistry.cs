namespace Vortigo.Engine.Rendering;

/// <summary>Everything drawable that is showing and enabled, per engine; kept by the components themselves so the renderer never walks the scene tree.</summary>
public sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<MeshRenderer> MeshRenderers = new();
    public readonly List<SpriteRenderer> Sprites = new();
    public readonly List<ParticleSystem> ParticleSystems = new();
    public readonly List<TrailRenderer> Trails = new();

    public static RenderRegistry Of(GameEngine engine) => engine.Services.GetOrAdd(static () => new RenderRegistry());
}
