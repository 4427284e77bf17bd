using System.Numerics;
using Vortigo.Engine;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.UI;
using P = Vortigo.Art.UiPixelCanvas;

namespace Vortigo.Art;

/// <summary>The pictures of the marker over the player's ball: the pointing arrow and the two angel wings.</summary>
public static class EffectUiArt
{
    public const string ArrowPath = "Textures/UI/PlayerArrow";
    public const string WingLeftPath = "Textures/UI/EffectAngelWingLeft";
    public const string WingRightPath = "Textures/UI/EffectAngelWingRight";

    private static readonly Color Shadow = new(0.10f, 0.12f, 0.25f, 0.3f);
    public static UiSprite Arrow(GameEngine engine) => engine.Assets.GetOrAdd("EffectUiArt/arrow", () => Painted(engine, "EffectUiArt/arrow/painting", MakeArrow));
    public static UiSprite WingLeft(GameEngine engine) => engine.Assets.GetOrAdd("EffectUiArt/wingLeft", () => Painted(engine, "EffectUiArt/wingLeft/painting", MakeWingLeft));
    public static UiSprite WingRight(GameEngine engine) => engine.Assets.GetOrAdd("EffectUiArt/wingRight", () => Painted(engine, "EffectUiArt/wingRight/painting", MakeWingRight));

    private static UiSprite MakeWingLeft() => MakeWing("EffectAngelWingLeft", true);
    private static UiSprite MakeWingRight() => MakeWing("EffectAngelWingRight", false);

    // The one painting of a picture, begun on a worker by Register or here when it was not.
    private static UiSprite Painted(GameEngine engine, string key, Func<UiSprite> paint) =>
        engine.Assets.GetOrAdd(key, () => Task.Run(paint)).Result;

    public static void Register(GameEngine engine)
    {
        // Painted on workers from here on: the play markers of the game scene's build take them ready, where
        // painting them on the loop held one loading frame for a tenth of a second and more.
        engine.Assets.GetOrAdd("EffectUiArt/arrow/painting", () => Task.Run(MakeArrow));
        engine.Assets.GetOrAdd("EffectUiArt/wingLeft/painting", () => Task.Run(MakeWingLeft));
        engine.Assets.GetOrAdd("EffectUiArt/wingRight/painting", () => Task.Run(MakeWingRight));
        var lib = UiSpriteLibrary.Of(engine);
        lib.RegisterLazy(ArrowPath, () => Arrow(engine));
        lib.RegisterLazy(WingLeftPath, () => WingLeft(engine));
        lib.RegisterLazy(WingRightPath, () => WingRight(engine));
    }

    /// <summary>A plump downward triangle: white face, warm outline, a small gloss, a soft shadow under it.</summary>
    private static UiSprite MakeArrow()
    {
        var c = new P(128, 128);
        var tri = new[] { new Vector2(22, 30), new Vector2(106, 30), new Vector2(64, 100) };
        c.Fill((x, y) => P.Polygon(x, y - 6, tri) - 12, Shadow, 6f);
        c.Fill((x, y) => P.Polygon(x, y, tri) - 12, Color.Hex("#FF7A2F"));
        c.Fill((x, y) => P.Polygon(x, y, tri) - 4, (x, y) => Color.Lerp(Color.Hex("#FFE36B"), Color.Hex("#FFB627"), (y - 20) / 80f));
        c.Fill((x, y) => P.RoundBox(x, y, 54, 36, 20, 5, 5), Color.White.WithAlpha(0.7f), 2f);
        return c.ToSprite("PlayerArrow");
    }

    /// <summary>Three layered rows of round feathers fanning out from the shoulder; the left wing is the mirror.</summary>
    private static UiSprite MakeWing(string name, bool left)
    {
        const int w = 160, h = 128;
        var c = new P(w, h);
        float Mx(float x) => left ? w - x : x;
        // Shoulder at the inner edge, feathers reach outwards and down.
        (float cx, float cy, float rx, float ry, float tilt)[] feathers =
        {
            (58, 88, 16, 34, 0.5f), (82, 92, 16, 32, 0.35f), (104, 90, 15, 28, 0.2f), (124, 82, 13, 24, 0.05f),
            (50, 66, 22, 30, 0.9f), (80, 64, 24, 30, 0.8f), (110, 58, 22, 26, 0.7f), (136, 48, 18, 20, 0.6f),
            (44, 44, 26, 22, 1.2f), (80, 38, 30, 22, 1.3f), (116, 32, 26, 18, 1.4f),
        };
        float Feather(float x, float y, int i)
        {
            var f = feathers[i];
            float dx = x - Mx(f.cx), dy = y - f.cy;
            float t = left ? -f.tilt : f.tilt;
            float cs = MathF.Cos(t), sn = MathF.Sin(t);
            float u = (dx * cs + dy * sn) / f.rx, v = (-dx * sn + dy * cs) / f.ry;
            return (MathF.Sqrt(u * u + v * v) - 1f) * MathF.Min(f.rx, f.ry);
        }
        float All(float x, float y)
        {
            float d = float.MaxValue;
            for (int i = 0; i < feathers.Length; i++) d = MathF.Min(d, Feather(x, y, i));
            return d;
        }
        c.Fill((x, y) => All(x, y - 4) - 5, Shadow, 6f);
        c.Fill((x, y) => All(x, y) - 5, Color.Hex("#9CC8F0"));
        // Back row first so the rows in front overlap it, each with a faint blue tip.
        for (int i = 0; i < feathers.Length; i++)
        {
            int k = i;
            var f = feathers[k];
            c.Fill((x, y) => Feather(x, y, k) - 1.5f, Color.Hex("#B8DBFA"));
            c.Fill((x, y) => Feather(x, y, k) + 1.5f, (x, y) => Color.Lerp(Color.White, Color.Hex("#E3F1FF"), Math.Clamp((y - f.cy + f.ry) / (2f * f.ry), 0f, 1f)));
        }
        return c.ToSprite(name);
    }
}
