/*
 * Hands shapes and text to Raylib as soon as they are asked for, converting the colour on the way.
 * Each drawing method first reports its vertices to DrawTally, so a new one must do the same or
 * the frame's counts fall short. The window host sets Width, Height and Time every frame before
 * the render passes run.
 */
using System.Numerics;
using Raylib_cs;
using Vortigo.Engine.Rendering;
using EColor = Vortigo.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Vortigo.Engine.Raylib;

/// <summary>Immediate 2D drawing onto the window (top-left pixel coordinates).</summary>
public sealed class RaylibPainter : IPainter2D
{
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public float Time { get; internal set; }

    /// <summary>The font for overlay texts; Raylib's built-in one until the game font is loaded.</summary>
    public Font? Font { get; set; }

    public static Raylib_cs.Color ToRl(EColor c) => new(c.R8, c.G8, c.B8v, c.A8);

    public void FillRect(float x, float y, float w, float h, EColor color)
    {
        DrawTally.Shape(4);
        RL.DrawRectangleRec(new Rectangle(x, y, w, h), ToRl(color));
    }

    public void FillRoundedRect(float x, float y, float w, float h, float radius, EColor color)
    {
        float m = MathF.Min(w, h);
        // Raylib takes the radius as a share of half the shorter side: radius 10 in a 200 by 40
        // box gives 2 * 10 / 40 = 0.5. An empty box skips the division.
        float roundness = m <= 0 ? 0 : Math.Clamp(2f * radius / m, 0f, 1f);
        DrawTally.Shape(4 * 9 + 4 * 12 * 3);
        RL.DrawRectangleRounded(new Rectangle(x, y, w, h), roundness, 12, ToRl(color));
    }

    /// <summary>Big gradients (skies, hazes) go through a shader with no texture to sample: cheaper per pixel.</summary>
    public void FillGradientV(float x, float y, float w, float h, EColor top, EColor bottom)
    {
        DrawTally.Shape(4);
        bool flat = FlatShader(out var shader);
        if (flat) RL.BeginShaderMode(shader);
        RL.DrawRectangleGradientV((int)x, (int)y, (int)MathF.Ceiling(w), (int)MathF.Ceiling(h), ToRl(top), ToRl(bottom));
        if (flat) RL.EndShaderMode();
    }

    private Shader flatShader;
    private bool flatTried;

    private bool FlatShader(out Shader shader)
    {
        if (!flatTried)
        {
            // Set before the attempt, so a shader that fails to load is logged once and not
            // retried every frame; its Id stays 0 and gradients draw without it.
            flatTried = true;
            try { flatShader = WorldShaders.Color(); }
            catch (InvalidOperationException e) { Vortigo.Engine.Platform.Log.Warning("2D painter: " + e.Message); }
        }
        shader = flatShader;
        return flatShader.Id != 0;
    }

    public void FillCircle(float cx, float cy, float radius, EColor color)
    {
        DrawTally.Shape(36 * 3);
        RL.DrawCircleV(new Vector2(cx, cy), radius, ToRl(color));
    }

    public void StrokeCircle(float cx, float cy, float radius, float thickness, EColor color)
    {
        DrawTally.Shape(48 * 4);
        // The stroke straddles the radius: radius 10 with thickness 4 covers 8 to 12. The inner
        // edge stops at the centre.
        RL.DrawRing(new Vector2(cx, cy), MathF.Max(0, radius - thickness / 2), radius + thickness / 2, 0, 360, 48, ToRl(color));
    }

    public void DrawText(string text, float x, float y, float size, EColor color)
    {
        var f = Font ?? RL.GetFontDefault();
        DrawTally.Bound(f.Texture.Id);
        DrawTally.Vertices += 4 * text.Length;
        RL.DrawTextEx(f, text, new Vector2(x, y), size, Spacing(size), ToRl(color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        var f = Font ?? RL.GetFontDefault();
        return RL.MeasureTextEx(f, text, size, Spacing(size));
    }

    /// <summary>
    /// Drawing and measuring must share this value, or measured widths would not match the text
    /// drawn.
    /// </summary>
    private float Spacing(float size) => Font == null ? size / 10f : 0f;
}
