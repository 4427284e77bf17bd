using Vortigo.Engine.Scene;

namespace Vortigo.Progression;

/// <summary>The fog and ambient model of the world and the blend of lighting between two themes.</summary>
public static class ThemeLighting
{
    public static void SetLightIntensity(Node light, float intensity)
    {
        _ = light; _ = intensity;
    }
}
