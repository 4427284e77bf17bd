using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Progression;

namespace Vortigo.Art;

/// <summary>The look of stage platforms, coins, rim walls and theme lights. Meshes are made once per theme and shared.</summary>
public static class StageArt
{
    /// <summary>The next coin's own turn, so coins built one after another never spin in step.</summary>
    private sealed class CoinPhase { public float Next() => value = (value + 0.6180339f) % 1f; private float value; }

    private static T Cached<T>(Node user, string key, Func<T> make) where T : class => user.Scene.Engine.Assets.GetOrAdd("StageArt/" + key, make);

    public static void DressPlatform(Node platform, StageArtLook look)
    {
        var ahead = platform.Scene.Engine.Services.Get<StagePrepaint>();
        var mesh = Cached(platform, "platform/" + look.Id, () => ahead?.Take(look.Id)?.mesh ?? StageMeshes.Platform(look));
        var top = Cached(platform, "top/" + look.Id, () => ahead?.Take(look.Id)?.top ?? StageTopArt.Paint(look));
        var body = platform.AddChild("PlatformMesh");
        body.AddComponent(new MeshRenderer(mesh, new Material
        {
            Name = "Platform" + look.Id,
            Texture = top,
            Glossiness = look.RimShape == "crystal" ? 0.55f : 0.18f,
            RimColor = StageMeshes.Shade(look.Top, 1.4f) * 0.12f,
            RimPower = 4f,
        }));
    }

    public static void DressCoin(Node body, StageArtLook look, bool special)
    {
        var face = special ? Color.Lerp(Color.White, look.DecoAlt, 0.25f) : Color.White;
        var edge = special ? look.DecoAlt : Color.Hex("#E8901A");
        var mesh = Cached(body, special ? "coin/special" + look.Id : "coin/plain", () => StageMeshes.Coin(face, edge));
        var coin = body.AddChild("CoinMesh");
        // Coins all spin at one rate: a turn of their own keeps them from all going edge-on together.
        coin.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Cached(body, "coinPhase", () => new CoinPhase()).Next() * MathF.PI);
        coin.AddComponent(new MeshRenderer(mesh, new Material
        {
            Name = "Coin",
            Texture = EffectArt.Coin(body.Scene.Engine),
            Glossiness = 0.9f,
            Emission = new Color(0.28f, 0.2f, 0.02f),
            RimColor = new Color(1f, 0.95f, 0.7f) * 0.5f,
        }));
        var fake = body.AddChild("FakeShadow");
        // Just over the stage surface below the coin (coin units: the coin floats one radius up).
        fake.LocalPosition = new Vector3(0, 0, -Scene.StageTemplates.CoinZ / Scene.StageTemplates.CoinWorldRadius - 0.05f);
        var shadow = Cached(body, "coin/shadow", () => Meshes.Disc(0.85f, 12));
        fake.AddComponent(new MeshRenderer(shadow, new Material
        {
            Name = "CoinShadow",
            Color = new Color(0.25f, 0.08f, 0.12f, 0.2f),
            Transparent = true,
            Unlit = true,
            SortingOrder = -1, // with the other marks on the floor, before what stands on it
        }));
    }

    public static void DressWall(Node wall, StageArtLook look)
    {
        // Standing on the flat of the top, just inside the lip, so the posts never float over the edge.
        var mesh = Cached(wall, "fence/" + look.Id, () => StageMeshes.Fence(look.Accent, look.Rim, look.DecoAlt, 20, Scene.StageTemplates.WallRadius - 0.5f));
        var fence = wall.AddChild("BonusWallMesh");
        fence.AddComponent(new MeshRenderer(mesh, new Material { Name = "BonusWall", Glossiness = 0.85f, Emission = new Color(0.08f, 0.05f, 0f), RimColor = new Color(1f, 0.95f, 0.75f) * 0.25f }));
    }

    /// <summary>A theme light: the key light from the front-left above, a softer fill from the back-right.</summary>
    public static Node BuildLight(GameScene scene, string name, StageArtLook look)
    {
        var node = scene.CreateNode(name);
        bool fill = name.Contains("Fill", StringComparison.OrdinalIgnoreCase);
        var direction = fill ? new Vector3(-0.55f, 0.25f, 0.8f) : new Vector3(0.42f, 0.5f, 0.76f);
        node.LocalRotation = LookRotation(direction);
        float share = fill ? 0.42f : 1f;
        node.AddComponent(new ThemeLightShare { share = share });
        node.AddComponent(new Light { Type = LightType.Directional, Color = fill ? look.FillLight : look.KeyLight, Intensity = look.Intensity * share });
        return node;
    }

    /// <summary>The rotation that turns the node's forward (+z) to <paramref name="direction"/>.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var axis = Vector3.Cross(Vector3.UnitZ, d);
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitZ, d), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>
    /// Makes every theme's platform (its mesh and its painted top, a tenth of a second or more each) on worker
    /// threads while a windowed game loads, so the stage the home screen shows first is ready when the game scene
    /// starts. A theme asked for before its work is done waits for it rather than painting it twice.
    /// </summary>
    public sealed class StagePrepaint
    {
        private readonly Dictionary<string, Task<(Mesh mesh, Texture2D top)>> work = new(StringComparer.Ordinal);

        public StagePrepaint(IEnumerable<StageArtLook> looks)
        {
            // The painters are pure functions of the look, and meshes and textures are plain data until drawn.
            foreach (var look in looks)
                if (!work.ContainsKey(look.Id)) work[look.Id] = Task.Run(() => (StageMeshes.Platform(look), StageTopArt.Paint(look)));
        }

        /// <summary>The theme's platform made ahead (null when none was started for it, or it failed).</summary>
        public (Mesh mesh, Texture2D top)? Take(string themeId)
        {
            if (!work.TryGetValue(themeId, out var t)) return null;
            try { return t.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Vortigo.Engine.Platform.Log.Exception("stage prepaint " + themeId, e);
                return null;
            }
        }
    }
}
