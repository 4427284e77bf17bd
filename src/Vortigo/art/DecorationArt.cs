using Vortigo.Engine.Scene;

namespace Vortigo.Art;

/// <summary>The floating decoration around each stage.</summary>
public static class DecorationArt
{
    public static void Dress(Node group, StageArtLook look, bool beforeBonus) { _ = group; _ = look; _ = beforeBonus; }
}
