using Vortigo.Engine.Scene;

namespace Vortigo.Gameplay;

/// <summary>
/// Marks the root of a stage platform template and tells its outer radius at scale 1, so the stage's width
/// is known without a renderer (headless runs measure it the same way).
/// </summary>
public sealed class StagePlatform : Component
{
    /// <summary>Outer radius of the platform's mesh at scale 1.</summary>
    public float radius = StagePlatform.TemplateRadius;

    public const float TemplateRadius = 4f;

    /// <summary>World width of a platform node (its render bounds across x).</summary>
    public static float WorldWidth(Node? platform)
    {
        if (platform == null || platform.IsDestroyed) return 0f;
        float r = platform.GetComponent<StagePlatform>()?.radius ?? TemplateRadius;
        return 2f * r * MathF.Abs(platform.LossyScale.X);
    }
}
