using System.Numerics;
using Vortigo.Engine.Rendering;

namespace Vortigo.Art;

/// <summary>An 8-bit colour of a procedural texture.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba From(float r, float g, float b) =>
        new((byte)Math.Clamp(r * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(g * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(b * 255f + 0.5f, 0f, 255f));

    public static Rgba Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public Vector3 ToVector() => new(R / 255f, G / 255f, B / 255f);

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var v = Vector3.Lerp(a.ToVector(), b.ToVector(), t);
        return From(v.X, v.Y, v.Z);
    }
}

/// <summary>The five animal kinds an enemy ball can wear.</summary>
public enum BallKind { Panda, Lion, Hedgehog, Bee, Elephant }

/// <summary>Colours of one theme's version of an animal.</summary>
public sealed record BallPalette(Rgba Base, Rgba Dark, Rgba Accent, Rgba Light);

/// <summary>
/// Paints the ball textures: an animal face drawn as a function of the direction on the sphere, so it
/// looks the same whatever the mesh's texture mapping. The face looks at the play camera (up and back),
/// with the head's top toward the far side of the stage.
/// </summary>
public static class BallFaceArt
{
    // Ball-local frame of the face (the game frame: camera behind on -y and above on -z).
    public static readonly Vector3 Front = Vector3.Normalize(new Vector3(0f, -0.55f, -0.83f));
    public static readonly Vector3 Up = Vector3.Normalize(new Vector3(0f, 0.83f, -0.55f));
    public static readonly Vector3 Right = Vector3.UnitX;

    private static readonly Rgba Black = Rgba.Hex(0x1E1A22);
    private static readonly Rgba White = Rgba.Hex(0xFFFFFF);
    private static readonly Rgba Blush = Rgba.Hex(0xFF8FA3);

    public static BallPalette DefaultPalette(BallKind kind) => kind switch
    {
        BallKind.Panda => new(Rgba.Hex(0xECEEF3), Rgba.Hex(0x231F29), Rgba.Hex(0xFF9DB0), Rgba.Hex(0xFFFFFF)),
        BallKind.Lion => new(Rgba.Hex(0xFFC247), Rgba.Hex(0xC8621E), Rgba.Hex(0x8A3F14), Rgba.Hex(0xFFE6A8)),
        BallKind.Hedgehog => new(Rgba.Hex(0x8A5A3C), Rgba.Hex(0x5A3624), Rgba.Hex(0x3A2418), Rgba.Hex(0xF3D9B5)),
        BallKind.Bee => new(Rgba.Hex(0xFFD23A), Rgba.Hex(0x2A2430), Rgba.Hex(0xFFF4C2), Rgba.Hex(0xFFFFFF)),
        _ => new(Rgba.Hex(0x9AA7B8), Rgba.Hex(0x6E7B8E), Rgba.Hex(0xF2B8C6), Rgba.Hex(0xD5DEE8)),
    };

    /// <summary>The colour of the animal at a unit direction of the ball.</summary>
    public static Rgba Shade(BallKind kind, BallPalette p, Vector3 dir)
    {
        float f = Vector3.Dot(dir, Front);
        float x = Vector3.Dot(dir, Right);
        float y = Vector3.Dot(dir, Up);
        Rgba c = kind switch
        {
            BallKind.Panda => Panda(p, f, x, y),
            BallKind.Lion => Lion(p, dir, f, x, y),
            BallKind.Hedgehog => Hedgehog(p, dir, f, x, y),
            BallKind.Bee => Bee(p, dir, f, x, y),
            _ => Elephant(p, f, x, y),
        };
        return c;
    }

    // Distance-based shapes on the face plane (x right, y up), valid on the front half.
    private static float Ellipse(float x, float y, float cx, float cy, float rx, float ry, float tilt = 0f)
    {
        float dx = x - cx, dy = y - cy;
        float c = MathF.Cos(tilt), s = MathF.Sin(tilt);
        float u = (dx * c + dy * s) / rx, v = (-dx * s + dy * c) / ry;
        return u * u + v * v; // < 1 inside
    }

    private static bool Inside(float f, float x, float y, float cx, float cy, float rx, float ry, float tilt = 0f) =>
        f > 0.05f && Ellipse(x, y, cx, cy, rx, ry, tilt) < 1f;

    /// <summary>Eyes with a white catch-light, a nose and rosy cheeks shared by every kind.</summary>
    private static Rgba? Face(float f, float x, float y, Rgba nose, float eyeY = 0.12f, float eyeX = 0.26f, bool cheeks = true)
    {
        if (f <= 0.05f) return null;
        foreach (float sx in new[] { -1f, 1f })
        {
            // Big eyes with a bold catch-light: they must read on a ball a few dozen pixels across.
            if (Inside(f, x, y, sx * eyeX + 0.04f * sx, eyeY + 0.055f, 0.045f, 0.045f)) return White;
            if (Inside(f, x, y, sx * eyeX, eyeY, 0.1f, 0.13f)) return Black;
            if (cheeks && Inside(f, x, y, sx * (eyeX + 0.12f), eyeY - 0.2f, 0.09f, 0.06f)) return Rgba.Lerp(Blush, White, 0.15f);
        }
        if (Inside(f, x, y, 0f, -0.07f, 0.095f, 0.065f)) return nose;
        // Smile: a thin arc under the nose.
        float my = y + 0.17f;
        float arc = MathF.Abs(MathF.Sqrt(x * x + my * my * 4f) - 0.1f);
        if (f > 0.05f && arc < 0.022f && my < 0.02f && MathF.Abs(x) < 0.1f) return Black;
        return null;
    }

    private static Rgba Panda(BallPalette p, float f, float x, float y)
    {
        var face = Face(f, x, y, p.Dark);
        if (face is Rgba fc) return fc;
        foreach (float sx in new[] { -1f, 1f })
        {
            if (Inside(f, x, y, sx * 0.27f, 0.09f, 0.22f, 0.27f, sx * 0.5f)) return p.Dark;
            // Ears sit on the crown, seen from the front and above.
            if (Inside(Math.Max(f, 0.1f), x, y, sx * 0.5f, 0.7f, 0.24f, 0.24f)) return p.Dark;
        }
        // A dark band over the shoulders and round the back, so the ball reads on a pale stage too.
        if (f < 0.05f && MathF.Abs(y) < 0.42f) return p.Dark;
        return p.Base;
    }

    private static Rgba Lion(BallPalette p, Vector3 dir, float f, float x, float y)
    {
        var face = Face(f, x, y, p.Accent);
        if (face is Rgba fc) return fc;
        if (Inside(f, x, y, 0f, -0.12f, 0.22f, 0.15f)) return p.Light; // muzzle
        // Mane: a ragged ring around the face.
        float ang = MathF.Atan2(y, x);
        float ring = 0.62f + 0.06f * MathF.Cos(ang * 9f);
        if (f < ring && f > -0.2f) return Rgba.Lerp(p.Dark, p.Accent, 0.25f + 0.25f * MathF.Sin(ang * 9f));
        foreach (float sx in new[] { -1f, 1f })
            if (Inside(f, x, y, sx * 0.4f, 0.5f, 0.13f, 0.13f)) return p.Accent;
        return Rgba.Lerp(p.Base, p.Dark, Math.Clamp(-f, 0f, 1f) * 0.3f);
    }

    private static Rgba Hedgehog(BallPalette p, Vector3 dir, float f, float x, float y)
    {
        var face = Face(f, x, y, Black, 0.1f, 0.22f);
        if (face is Rgba fc) return fc;
        if (Ellipse(x, y, 0f, -0.02f, 0.5f, 0.42f) < 1f && f > 0.3f) return p.Light; // the soft face
        // Quills: a streaked pattern running from the face toward the back.
        float lon = MathF.Atan2(y, x);
        float lat = MathF.Acos(Math.Clamp(f, -1f, 1f));
        float streak = MathF.Sin(lon * 22f + lat * 6f);
        float tip = MathF.Sin(lat * 18f);
        if (streak > 0.35f) return Rgba.Lerp(p.Dark, p.Accent, tip * 0.5f + 0.5f);

        return p.Base;
    }

    private static Rgba Bee(BallPalette p, Vector3 dir, float f, float x, float y)
    {
        var face = Face(f, x, y, p.Dark, 0.1f, 0.24f);
        if (face is Rgba fc) return fc;
        // Antennae: two dark dots with stalks on the crown.
        foreach (float sx in new[] { -1f, 1f })
        {
            if (Inside(Math.Max(f, 0.1f), x, y, sx * 0.28f, 0.78f, 0.07f, 0.07f)) return p.Dark;
            if (f > 0.05f && y > 0.42f && y < 0.74f && MathF.Abs(x - sx * (0.18f + (y - 0.42f) * 0.3f)) < 0.02f) return p.Dark;
        }
        // Stripes around the back, pale wings on the sides.
        float band = MathF.Sin(MathF.Acos(Math.Clamp(f, -1f, 1f)) * 8f);
        if (f < 0.35f && MathF.Abs(x) > 0.55f && y > 0.1f) return p.Accent;
        if (f < 0.3f && band > 0.2f) return p.Dark;
        return p.Base;
    }

    private static Rgba Elephant(BallPalette p, float f, float x, float y)
    {
        var face = Face(f, x, y, p.Dark, 0.16f, 0.24f);
        if (face is Rgba fc) return fc;
        // Trunk: a soft stripe down the middle, with creases.
        if (f > 0.05f && y < 0.02f && MathF.Abs(x) < 0.09f + y * 0.1f)
            return MathF.Sin(y * 60f) > 0.6f ? p.Dark : Rgba.Lerp(p.Base, p.Light, 0.3f);
        // Big ears on both sides.
        foreach (float sx in new[] { -1f, 1f })
        {
            float e = Ellipse(x, y, sx * 0.8f, 0.15f, 0.3f, 0.42f);
            if (e < 1f && f > -0.4f) return e < 0.55f ? p.Accent : p.Dark;
        }
        return p.Base;
    }

    // ---- the rolling coat and the face shell ----

    /// <summary>
    /// The animal's coat on the rolling body: its colour and a pattern that shows the roll (the panda's band,
    /// the lion's tufts, the hedgehog's quills, the bee's stripes, the elephant's creases). The face is not
    /// on it: it rides on the face shell.
    /// </summary>
    public static Rgba Coat(BallKind kind, BallPalette p, Vector3 dir)
    {
        float f = Vector3.Dot(dir, Front), x = Vector3.Dot(dir, Right), y = Vector3.Dot(dir, Up);
        switch (kind)
        {
            case BallKind.Panda:
                // Dark shoulders round the back and two dark paws low on the sides.
                if (f < 0.1f && MathF.Abs(y) < 0.4f) return p.Dark;
                if (Ellipse(x, y, 0f, -0.9f, 0.5f, 0.3f) < 1f && f < 0.3f) return p.Dark;
                return p.Base;
            case BallKind.Lion:
            {
                // Soft darker tufts scattered over the coat.
                float tuft = MathF.Sin(dir.X * 9f + 1.3f) * MathF.Sin(dir.Y * 8f + 0.4f) * MathF.Sin(dir.Z * 9f + 2.1f);
                var c = Rgba.Lerp(p.Base, p.Dark, 0.18f + 0.3f * Smooth(0.05f, 0.35f, tuft));
                return f < -0.7f ? Rgba.Lerp(c, p.Accent, 0.5f) : c;
            }
            case BallKind.Hedgehog:
            {
                float lon = MathF.Atan2(y, x), lat = MathF.Acos(Math.Clamp(f, -1f, 1f));
                float streak = MathF.Sin(lon * 22f + lat * 6f);
                float tip = MathF.Sin(lat * 18f);
                return streak > 0.3f ? Rgba.Lerp(p.Dark, p.Accent, tip * 0.5f + 0.5f) : p.Base;
            }
            case BallKind.Bee:
            {
                // Bold rings round the body, so a rolling bee reads at once.
                float band = MathF.Sin(MathF.Acos(Math.Clamp(dir.Y * 0.8f - dir.Z * 0.6f, -1f, 1f)) * 7f);
                return band > 0.25f ? p.Dark : p.Base;
            }
            default:
            {
                // Creases in arcs, and a paler belly.
                float crease = MathF.Abs(MathF.Sin(MathF.Acos(Math.Clamp(dir.X, -1f, 1f)) * 11f));
                var c = crease < 0.12f ? Rgba.Lerp(p.Base, p.Dark, 0.55f) : p.Base;
                return dir.Z > 0.55f ? Rgba.Lerp(c, p.Light, 0.35f) : c;
            }
        }
    }

    /// <summary>
    /// The face shell: the animal's face on an opaque plate with a soft edge, see-through beyond it so the
    /// rolling coat shows round the face.
    /// </summary>
    public static Rgba FaceMask(BallKind kind, BallPalette p, Vector3 dir)
    {
        float f = Vector3.Dot(dir, Front), x = Vector3.Dot(dir, Right), y = Vector3.Dot(dir, Up);
        float angle = MathF.Acos(Math.Clamp(f, -1f, 1f)) * 180f / MathF.PI;
        Rgba c;
        float plate; // the plate's edge, degrees from the front
        switch (kind)
        {
            case BallKind.Panda:
                plate = 64f;
                c = Face(f, x, y, p.Dark) ?? PandaPatches(p, f, x, y) ?? p.Base;
                break;
            case BallKind.Lion:
            {
                float ang = MathF.Atan2(y, x);
                plate = 74f + 5f * MathF.Cos(ang * 11f);
                var face = Face(f, x, y, p.Accent);
                if (face is Rgba fc) c = fc;
                else if (Inside(f, x, y, 0f, -0.13f, 0.24f, 0.16f)) c = p.Light; // muzzle
                else if (angle > 44f + 3f * MathF.Cos(ang * 9f)) c = Rgba.Lerp(p.Dark, p.Accent, 0.2f + 0.3f * (0.5f + 0.5f * MathF.Sin(ang * 9f))); // mane
                else c = p.Base;
                break;
            }
            case BallKind.Hedgehog:
                plate = 50f;
                c = Face(f, x, y, Black, 0.1f, 0.22f) ?? (angle > 44f ? Rgba.Lerp(p.Light, p.Base, 0.45f) : p.Light);
                break;
            case BallKind.Bee:
                plate = 56f;
                c = Face(f, x, y, p.Dark, 0.1f, 0.24f) ?? p.Base;
                break;
            default:
            {
                plate = 60f;
                var face = Face(f, x, y, p.Dark, 0.18f, 0.25f);
                if (face is Rgba fc) c = fc;
                else if (f > 0.05f && y < 0.02f && y > -0.62f && MathF.Abs(x) < 0.1f + y * 0.08f)
                    c = MathF.Sin(y * 60f) > 0.65f ? Rgba.Lerp(p.Base, p.Dark, 0.6f) : Rgba.Lerp(p.Base, p.Light, 0.25f); // trunk
                else c = p.Base;
                break;
            }
        }
        float alpha = 1f - Smooth(plate - 5f, plate + 1f, angle);
        return c with { A = (byte)(alpha * 255f + 0.5f) };
    }

    private static Rgba? PandaPatches(BallPalette p, float f, float x, float y)
    {
        foreach (float sx in new[] { -1f, 1f })
            if (Inside(f, x, y, sx * 0.27f, 0.09f, 0.22f, 0.27f, sx * 0.5f)) return p.Dark;
        return null;
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// The rolling body of the polished metal ball: pale silver with two fine engraved rings, so a roll still
    /// reads under the reflection that stays put.
    /// </summary>
    public static Rgba Metal(Vector3 dir)
    {
        var c = Rgba.Lerp(Rgba.Hex(0xB9C3D0), Rgba.Hex(0xEEF2F7), 0.5f + 0.5f * -dir.Z);
        float ring = MathF.Min(MathF.Abs(dir.X), MathF.Abs(dir.Y * 0.8f + dir.Z * 0.6f));
        return ring < 0.035f ? Rgba.Lerp(c, Rgba.Hex(0x4A5566), 0.8f) : c;
    }

    /// <summary>
    /// Chrome as seen from the play camera, drawn on the disc the camera sees (x right, y up on screen): a bright
    /// sky over a crisp dark horizon band that bows with the sphere, the warmer ground below it, a hard window
    /// highlight toward the key light and a pale rim. Painted in the world's frame, so the shell wearing it
    /// must not roll; its alpha lets a little of the rolling body show, most at the rim.
    /// </summary>
    public static Rgba ChromeReflection(Vector3 n)
    {
        float nv = Vector3.Dot(n, Front);
        if (nv <= 0f) return new Rgba(0, 0, 0, 0);
        float x = Vector3.Dot(n, Right), y = Vector3.Dot(n, Up);
        // The horizon sits a little under the middle and curves down toward the sides, as on a mirror ball.
        float horizon = -0.12f - 0.22f * x * x;
        float above = y - horizon;
        Rgba c;
        if (above >= 0f)
            c = Rgba.Lerp(Rgba.Hex(0xFFFFFF), Rgba.Hex(0xB9CFEA), MathF.Pow(Math.Clamp(above / 0.95f, 0f, 1f), 0.8f));
        else
        {
            var ground = Rgba.Lerp(Rgba.Hex(0x6F6E78), Rgba.Hex(0xC9C6CC), Smooth(0.25f, 0.85f, -above));
            c = Rgba.Lerp(Rgba.Hex(0x262B36), ground, Smooth(0.03f, 0.3f, -above));
        }
        // A thin bright line of distant haze right on the horizon sharpens the band.
        c = Rgba.Lerp(c, Rgba.Hex(0xF4F8FF), 0.8f * Smooth(0.045f, 0.015f, MathF.Abs(above - 0.03f)));
        // The window highlight toward the key light, with a soft glow around it.
        float hx = (x + 0.36f) / 0.2f, hy = (y - 0.42f) / 0.13f;
        float hd = hx * hx + hy * hy;
        c = Rgba.Lerp(c, White, 0.35f * MathF.Exp(-hd * 0.25f));
        c = Rgba.Lerp(c, White, Smooth(1.1f, 0.8f, hd));
        // Fresnel: toward the silhouette the mirror brightens into a faint rim.
        float edge = 1f - nv;
        c = Rgba.Lerp(c, Rgba.Hex(0xE6EEF8), 0.5f * Smooth(0.55f, 0.95f, edge));
        float alpha = 0.92f - 0.35f * Smooth(0.6f, 1f, edge);
        return c with { A = (byte)(alpha * 255f + 0.5f) };
    }

    /// <summary>
    /// The marble inside the player's glass ball: a pale core with three candy ribbons twisting round it,
    /// so the roll shows through the glass.
    /// </summary>
    public static Rgba MarbleCore(Vector3 dir)
    {
        float phi = MathF.Atan2(dir.X, dir.Z);
        float twist = phi * 3f + dir.Y * 3.2f;
        float band = MathF.Sin(twist);
        int ribbon = ((int)MathF.Floor((twist + MathF.PI / 2f) / (2f * MathF.PI)) % 3 + 3) % 3;
        // A deep sea-blue heart, lighter toward the top, so the glass's white shine stands out on it.
        var core = Rgba.Lerp(Rgba.Hex(0x1386D6), Rgba.Hex(0x4CCBF5), 0.5f + 0.5f * -dir.Z);
        if (band < 0.45f) return core;
        var color = ribbon switch { 0 => Rgba.Hex(0xFFFFFF), 1 => Rgba.Hex(0xFF6F91), _ => Rgba.Hex(0xFFD84A) };
        // A paler lip on each ribbon gives it a rounded, glassy edge.
        return band < 0.58f ? Rgba.Lerp(color, core, 0.45f) : color;
    }

    /// <summary>
    /// The glass itself as the play camera sees it, on a still shell over the marble: a faint tint that
    /// thickens toward the silhouette, a fine darker outline so the ball reads on a pale sky, the window
    /// highlight toward the key light with a small second one, and the warm caustic glow the ball focuses on
    /// its far side. Unlit, so it reads the same on every theme.
    /// </summary>
    public static Rgba GlassShell(Vector3 n)
    {
        float nv = Vector3.Dot(n, Front);
        if (nv <= 0f) return new Rgba(0, 0, 0, 0);
        float x = Vector3.Dot(n, Right), y = Vector3.Dot(n, Up);
        float edge = 1f - nv;
        var c = Rgba.Hex(0xE8FAFF);
        float a = 0.14f + 0.6f * Smooth(0.3f, 0.92f, edge);
        // The outline: a thin band at the very edge, cool and darker.
        float rim = Smooth(0.8f, 0.9f, edge) * (1f - 0.35f * Smooth(0.96f, 1f, edge));
        c = Rgba.Lerp(c, Rgba.Hex(0x245476), 0.8f * rim);
        a = MathF.Max(a, 0.9f * rim);
        // Caustic: light gathered low on the side away from the key light.
        float cx = (x - 0.28f) / 0.36f, cy = (y + 0.44f) / 0.24f;
        float caustic = MathF.Exp(-(cx * cx + cy * cy) * 1.2f);
        c = Rgba.Lerp(c, Rgba.Hex(0xFFF8DE), 0.9f * caustic);
        a = MathF.Max(a, 0.7f * caustic);
        // A bright arc hugging the rim on the lit side.
        float ang = MathF.Atan2(y, x);
        float arc = Smooth(0.55f, 0.7f, edge) * Smooth(0.86f, 0.76f, edge) * Smooth(1.2f, 2.0f, ang) * Smooth(3.0f, 2.45f, ang);
        c = Rgba.Lerp(c, White, arc);
        a = MathF.Max(a, 0.85f * arc);
        // Window highlight, a rounded pane toward the key light, and a small dot below it.
        float hx = (x + 0.3f) / 0.22f, hy = (y - 0.38f) / 0.15f;
        float pane = hx * hx * hx * hx + hy * hy * hy * hy;
        float glow = MathF.Exp(-(hx * hx + hy * hy) * 0.2f);
        c = Rgba.Lerp(c, White, 0.45f * glow);
        a = MathF.Max(a, 0.35f * glow);
        float hard = Smooth(1.15f, 0.8f, pane);
        float dx = (x + 0.08f) / 0.07f, dy = (y - 0.17f) / 0.06f;
        hard = MathF.Max(hard, Smooth(1.2f, 0.75f, dx * dx + dy * dy));
        c = Rgba.Lerp(c, White, hard);
        a = MathF.Max(a, hard);
        return c with { A = (byte)(Math.Clamp(a, 0f, 1f) * 255f + 0.5f) };
    }

    /// <summary>Direction on the ball for a texture point of the UV sphere (poles on ±y, v down from the top = from −y).</summary>
    public static Vector3 SphereDirection(float u, float v)
    {
        float th = v * MathF.PI, ph = (u - 0.5f) * MathF.PI * 2f;
        float s = MathF.Sin(th);
        return new Vector3(s * MathF.Sin(ph), -MathF.Cos(th), -s * MathF.Cos(ph));
    }

    /// <summary>
    /// Paints <paramref name="width"/> × <paramref name="height"/> RGBA pixels, rows from the top, 2×2 supersampled.
    /// Texture coordinates follow the engine's textures: v = 0 is the bottom row.
    /// </summary>
    public static byte[] Paint(int width, int height, Func<float, float, Vector3> uvToDirection, Func<Vector3, Rgba> shade)
    {
        var data = new byte[width * height * 4];
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < 2; sy++)
                    for (int sx = 0; sx < 2; sx++)
                    {
                        float u = (i + 0.25f + 0.5f * sx) / width;
                        float v = 1f - (j + 0.25f + 0.5f * sy) / height;
                        var d = uvToDirection(u, v);
                        var c = shade(d.LengthSquared() > 0f ? Vector3.Normalize(d) : Front);
                        sum += new Vector4(c.R, c.G, c.B, c.A) / 255f;
                    }
                sum *= 0.25f;
                int k = (j * width + i) * 4;
                data[k] = (byte)(sum.X * 255f + 0.5f);
                data[k + 1] = (byte)(sum.Y * 255f + 0.5f);
                data[k + 2] = (byte)(sum.Z * 255f + 0.5f);
                data[k + 3] = (byte)(sum.W * 255f + 0.5f);
            }
        return data;
    }

    /// <summary>
    /// A ball texture painted by direction, for the engine's UV sphere. Clamped, not repeated: a repeat would
    /// blend the two poles into each other, and the u seam's edge columns already show the same meridian.
    /// </summary>
    public static Texture2D PaintSphereTexture(int width, int height, Func<Vector3, Rgba> shade, string name)
    {
        var data = Paint(width, height, SphereDirection, shade);
        var t = new Texture2D(width, height, name);
        Buffer.BlockCopy(data, 0, t.Pixels, 0, Math.Min(data.Length, t.Pixels.Length));
        t.Wrap = TextureWrap.Clamp;
        t.Apply();
        return t;
    }

    /// <summary>
    /// A face shell texture (<see cref="BallMeshes.FaceCap"/>'s mapping). Points outside the shell's circle are
    /// shaded as the back of the head, which a face mask leaves clear.
    /// </summary>
    public static Texture2D PaintFaceTexture(int size, Func<Vector3, Rgba> shade, string name)
    {
        var data = Paint(size, size, (u, v) => BallMeshes.CapDirection(u, v) is var d && d != Vector3.Zero ? d : -Front, shade);
        var t = new Texture2D(size, size, name);
        Buffer.BlockCopy(data, 0, t.Pixels, 0, Math.Min(data.Length, t.Pixels.Length));
        t.Wrap = TextureWrap.Clamp;
        t.Apply();
        return t;
    }

    /// <summary>Faces in an atlas: three cells across, two up; the last cell holds the ears' white.</summary>
    public const int AtlasColumns = 3, AtlasRows = 2;

    /// <summary>Texture coordinates of a face-shell point in the atlas cell of face <paramref name="index"/> (0 … 4).</summary>
    public static Vector2 AtlasUv(int index, Vector2 uv) =>
        new((index % AtlasColumns + uv.X) / AtlasColumns, (index / AtlasColumns + uv.Y) / AtlasRows);

    /// <summary>Where the 3D parts sample their white: the middle of the atlas's last cell.</summary>
    public static Vector2 AtlasWhite => AtlasUv(AtlasColumns * AtlasRows - 1, new Vector2(0.5f, 0.5f));

    /// <summary>
    /// One theme's five faces in one texture, so every face of the theme is drawn with the same picture (and
    /// so can be drawn together); the last cell has a white middle for the ears and antennae.
    /// </summary>
    public static Texture2D PaintFaceAtlas(int cell, IReadOnlyList<Func<Vector3, Rgba>> faces, string name)
    {
        int w = cell * AtlasColumns, h = cell * AtlasRows;
        var t = new Texture2D(w, h, name);
        for (int k = 0; k < AtlasColumns * AtlasRows; k++)
        {
            byte[] data;
            if (k < faces.Count) data = Paint(cell, cell, (u, v) => BallMeshes.CapDirection(u, v) is var d && d != Vector3.Zero ? d : -Front, faces[k]);
            else
            {
                data = new byte[cell * cell * 4];
                int from = cell * 3 / 10, to = cell * 7 / 10;
                for (int j = from; j < to; j++)
                    for (int i = from; i < to; i++) { int q = (j * cell + i) * 4; data[q] = data[q + 1] = data[q + 2] = data[q + 3] = 255; }
            }
            // Cell k's rows sit in the atlas with v growing upward: the bottom row of cells is the last in memory.
            int cx = k % AtlasColumns, cy = AtlasRows - 1 - k / AtlasColumns;
            for (int j = 0; j < cell; j++)
                Buffer.BlockCopy(data, j * cell * 4, t.Pixels, ((cy * cell + j) * w + cx * cell) * 4, cell * 4);
        }
        t.Wrap = TextureWrap.Clamp;
        t.Apply();
        return t;
    }

    /// <summary>Least colour distance between a ball's body and the stage top it rolls on.</summary>
    public const float MinStageContrast = 0.32f;

    /// <summary>
    /// A theme's version of an animal: the body's hue drawn toward the theme's tint (little for the bee and lion,
    /// whose colour is who they are; pale bodies take a pastel of it), backed off — and finally lightened or
    /// darkened — until the body stands apart from every stage colour it may sit on.
    /// </summary>
    public static BallPalette ThemePalette(BallKind kind, Rgba? tint, IReadOnlyList<Rgba>? stageColors = null)
    {
        var p = DefaultPalette(kind);
        if (tint is not Rgba t) return Separate(p, stageColors);
        float k = kind switch
        {
            BallKind.Bee or BallKind.Lion => 0.08f,
            BallKind.Hedgehog => 0.35f,
            BallKind.Panda => 0.3f,
            _ => 0.55f,
        };
        BallPalette Tinted(float share) => p with
        {
            Base = TowardHue(p.Base, t, k * share),
            Accent = TowardHue(p.Accent, t, 0.3f * share),
            Light = Rgba.Lerp(p.Light, t, 0.15f * share),
        };
        // Never all the way back to the plain colours: each theme's animals keep a touch of its hue.
        foreach (float share in new[] { 1f, 0.5f, 0.25f })
        {
            var q = Tinted(share);
            if (Contrast(q.Base, stageColors) >= MinStageContrast) return q;
        }
        // Still too close: keep half the theme's hue and darken or lighten until it stands apart, so two
        // themes' animals never end up the same.
        return Separate(Tinted(0.5f), stageColors);
    }

    private static BallPalette Separate(BallPalette p, IReadOnlyList<Rgba>? stageColors)
    {
        if (stageColors == null || stageColors.Count == 0) return p;
        var b = p.Base.ToVector();
        float stageLuma = 0f;
        foreach (var c in stageColors) stageLuma += Luma(c.ToVector()) / stageColors.Count;
        bool darken = Luma(b) <= stageLuma || stageLuma > 0.6f;
        for (int i = 0; i < 12 && Contrast(p.Base, stageColors) < MinStageContrast; i++)
        {
            b = darken ? b * 0.9f : Vector3.Lerp(b, Vector3.One, 0.15f);
            p = p with { Base = Rgba.From(b.X, b.Y, b.Z) };
        }
        return p;
    }

    private static float Luma(Vector3 c) => 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;

    /// <summary>The least distance (RGB, 0…√3) from a colour to any of the given ones; large for none.</summary>
    public static float Contrast(Rgba c, IReadOnlyList<Rgba>? others)
    {
        float least = 10f;
        if (others != null)
            foreach (var o in others) least = MathF.Min(least, Vector3.Distance(c.ToVector(), o.ToVector()));
        return least;
    }

    /// <summary>Turns a colour's hue part of the way toward the tint's, keeping its brightness; near-greys take a pastel of the tint.</summary>
    private static Rgba TowardHue(Rgba c, Rgba tint, float k)
    {
        if (k <= 0f) return c;
        var (h, sat, val) = ToHsv(c.ToVector());
        var (th, ts, _) = ToHsv(tint.ToVector());
        if (sat < 0.15f) { h = th; sat += k * 0.6f * ts; }
        else
        {
            float d = ((th - h) % 1f + 1.5f) % 1f - 0.5f; // the short way round
            h = ((h + d * k) % 1f + 1f) % 1f;
        }
        var v = FromHsv(h, Math.Clamp(sat, 0f, 1f), val);
        return Rgba.From(v.X, v.Y, v.Z);
    }

    private static (float h, float s, float v) ToHsv(Vector3 c)
    {
        float max = MathF.Max(c.X, MathF.Max(c.Y, c.Z)), min = MathF.Min(c.X, MathF.Min(c.Y, c.Z)), d = max - min;
        float h = 0f;
        if (d > 1e-5f)
        {
            if (max == c.X) h = ((c.Y - c.Z) / d % 6f + 6f) % 6f;
            else if (max == c.Y) h = (c.Z - c.X) / d + 2f;
            else h = (c.X - c.Y) / d + 4f;
            h /= 6f;
        }
        return (h, max <= 0f ? 0f : d / max, max);
    }

    private static Vector3 FromHsv(float h, float s, float v)
    {
        float f = h * 6f;
        float r = Math.Clamp(MathF.Abs(f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(f - 4f), 0f, 1f);
        return v * Vector3.Lerp(Vector3.One, new Vector3(r, g, b), s);
    }

    /// <summary>Tint of a theme's balls by its name; none keeps the natural colours.</summary>
    public static Rgba? ThemeTint(string theme) => theme switch
    {
        "Grass" => Rgba.Hex(0x7BD66A),
        "Sunset" => Rgba.Hex(0xFF8A5C),
        "Frost" => Rgba.Hex(0xA8E4FF),
        "Candy" => Rgba.Hex(0xFF9AD5),
        "Nebula" => Rgba.Hex(0x9D7BFF),
        "Lagoon" => Rgba.Hex(0x4FD8C8),
        "Bonus" => Rgba.Hex(0xFFD54A),
        "SpecialBonus" => Rgba.Hex(0xFFE27A),
        _ => null,
    };

    public static BallKind? KindOf(string key) => key.ToLowerInvariant() switch
    {
        "ballpanda" => BallKind.Panda,
        "balllion" => BallKind.Lion,
        "ballhedgehog" => BallKind.Hedgehog,
        "ballbee" => BallKind.Bee,
        "ballelephant" => BallKind.Elephant,
        _ => null,
    };
}
