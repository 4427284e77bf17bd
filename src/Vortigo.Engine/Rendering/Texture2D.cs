namespace Vortigo.Engine.Rendering;

public enum TextureWrap { Clamp, Repeat }

/// <summary>
/// An RGBA8 image on the CPU, drawn by code. Row 0 is the top row (as images are written); texture
/// coordinate v = 0 is the bottom. Call <see cref="Apply"/> after drawing so the renderer uploads it again.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size of at most 16M pixels.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bilinear filtering (else nearest).</summary>
    public bool Bilinear { get; set; } = true;
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;
    public int Version { get; private set; }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8v; Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        byte r = c.R8, g = c.G8, b = c.B8v, a = c.A8;
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
    }

    /// <summary>Blends <paramref name="c"/> over the pixel by its alpha times <paramref name="coverage"/>.</summary>
    public void BlendPixel(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0) return;
        var d = GetPixel(x, y);
        float outA = a + d.A * (1 - a);
        Color o = outA <= 0 ? Color.Clear : new Color(
            (c.R * a + d.R * d.A * (1 - a)) / outA,
            (c.G * a + d.G * d.A * (1 - a)) / outA,
            (c.B * a + d.B * d.A * (1 - a)) / outA, outA);
        SetPixel(x, y, o);
    }

    /// <summary>Bilinear sample at texture coordinates (u, v), v = 0 at the bottom.</summary>
    public Color Sample(float u, float v)
    {
        if (Wrap == TextureWrap.Repeat) { u -= MathF.Floor(u); v -= MathF.Floor(v); }
        float fx = u * Width - 0.5f, fy = (1f - v) * Height - 0.5f;
        if (!Bilinear) return GetPixel((int)MathF.Round(fx), (int)MathF.Round(fy));
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var top = Color.Lerp(Fetch(x0, y0), Fetch(x0 + 1, y0), tx);
        var bottom = Color.Lerp(Fetch(x0, y0 + 1), Fetch(x0 + 1, y0 + 1), tx);
        return Color.Lerp(top, bottom, ty);
    }

    private Color Fetch(int x, int y)
    {
        if (Wrap == TextureWrap.Repeat) { x = ((x % Width) + Width) % Width; y = ((y % Height) + Height) % Height; }
        return GetPixel(x, y);
    }

    /// <summary>A texture drawn by a function of normalised coordinates (0…1 across, 0…1 down from the top).</summary>
    public static Texture2D Generate(int width, int height, Func<float, float, Color> paint, string name = "Texture")
    {
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, paint((x + 0.5f) / width, (y + 0.5f) / height));
        t.Apply();
        return t;
    }

    /// <summary>A white disc fading softly to transparent at its edge (particles, glows).</summary>
    public static Texture2D SoftCircle(int size = 32, float hardness = 0.35f)
        => Generate(size, size, (u, v) =>
        {
            float dx = u - 0.5f, dy = v - 0.5f;
            float d = MathF.Sqrt(dx * dx + dy * dy) * 2f;
            float a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - MathUtil.SmoothStep(0f, 1f, (d - hardness) / (1f - hardness));
            return new Color(1, 1, 1, a);
        }, "SoftCircle");
}
