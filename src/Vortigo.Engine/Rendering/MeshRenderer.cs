using Vortigo.Engine.Scene;

namespace Vortigo.Engine.Rendering;

/// <summary>Draws a mesh with a material at its node's world transform while the node shows.</summary>
public sealed class MeshRenderer : Component
{
    public MeshRenderer() { }
    public MeshRenderer(Mesh mesh, Material material) { Mesh = mesh; Material = material; }

    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();

    /// <summary>
    /// Drawn as a camera-facing picture of itself, made again only when its view changes enough to show
    /// (<see cref="ImpostorRule"/>): for meshes that stand still or only drift, seen from one side.
    /// </summary>
    public bool Impostor { get; set; }

    protected override void OnEnable() => RenderRegistry.Of(Engine).MeshRenderers.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Engine).MeshRenderers.Remove(this);
}

/// <summary>
/// A textured rectangle in the world: either facing the camera (billboard) or lying in its node's local
/// x–y plane. Always blended by alpha; <see cref="Color"/>'s alpha is the one effects animate.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Texture2D? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Size in local units (scaled by the node's scale).</summary>
    public System.Numerics.Vector2 Size { get; set; } = System.Numerics.Vector2.One;
    public bool Billboard { get; set; } = true;
    public BlendMode Blend { get; set; } = BlendMode.Alpha;
    public bool Fog { get; set; } = true;
    public int SortingOrder { get; set; }

    protected override void OnEnable() => RenderRegistry.Of(Engine).Sprites.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Engine).Sprites.Remove(this);
}
