using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;

namespace Vortigo.Art;

/// <summary>
/// A theme's fog image: a haze over the far part of the picture in the theme's fog colour. The game fades
/// it in and out through <see cref="Alpha"/> while the lighting blends from one theme to the next.
/// </summary>
public sealed class FogImage : Component
{
    public Color color = Color.White;
    /// <summary>Share of the picture's height (from the top) the haze covers.</summary>
    public float coverage = 0.3f;
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The colour as drawn, with its alpha.</summary>
    public Color Tint => color.WithAlpha(color.A * alpha);

    protected override void OnEnable() => Showing(Engine).Add(this);
    protected override void OnDisable() => Showing(Engine).Remove(this);

    private sealed class ShowingList : List<FogImage> { }

    /// <summary>The fog images showing in an engine, for the pass that draws them.</summary>
    public static List<FogImage> Showing(Vortigo.Engine.GameEngine engine) => engine.Services.GetOrAdd(() => new ShowingList());

    public static Node Build(GameScene scene, string name, StageArtLook look)
    {
        var node = scene.CreateNode(name);
        var fog = node.AddComponent(new FogImage { color = look.Fog });
        SkyLayer.Attach(node, fog, look);
        return node;
    }
}
