using Vortigo.Engine.Scene;

namespace Vortigo.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>A light: directional lights shine along their node's forward, point lights fade out over their range.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    protected override void OnEnable() => RenderRegistry.Of(Engine).Lights.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Engine).Lights.Remove(this);
}
