using Vortigo.Engine.Scene;

namespace Vortigo.Art;

/// <summary>The look of stage platforms, coins, rim walls and theme lights.</summary>
public static class StageArt
{
    public static void DressPlatform(Node platform, StageArtLook look) { _ = platform; _ = look; }
    public static void DressCoin(Node body, StageArtLook look, bool special) { _ = body; _ = look; _ = special; }
    public static void DressWall(Node wall, StageArtLook look) { _ = wall; _ = look; }
    public static Node BuildLight(GameScene scene, string name, StageArtLook look) { _ = look; return scene.CreateNode(name); }
}
