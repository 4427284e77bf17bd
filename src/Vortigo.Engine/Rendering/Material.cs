namespace Vortigo.Engine.Rendering;

public enum BlendMode { Alpha, Additive }

/// <summary>Where a lit surface is lit: the renderer chooses (per vertex for matte surfaces), or always per vertex or per pixel.</summary>
public enum SurfaceLighting { Auto, PerVertex, PerPixel }

/// <summary>
/// How a surface is shaded: tint × texture × vertex colour, lit (hemisphere ambient, lights, gloss and rim)
/// or unlit, optionally transparent. Named values ("_Color", "_TintColor", "_RimPower", "_Glossiness") reach
/// the same fields, so effects can set them by name.
/// </summary>
public sealed class Material
{
    private Dictionary<string, float>? floats;
    private Dictionary<string, Color>? colors;

    public Material() { }
    public Material(Color color) { Color = color; }

    public string Name { get; set; } = "Material";
    /// <summary>Tint with alpha.</summary>
    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    /// <summary>Drawn after opaque things, back to front, blended by alpha.</summary>
    public bool Transparent { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Alpha;
    /// <summary>Ignores lights and ambient (still fogged).</summary>
    public bool Unlit { get; set; }
    /// <summary>Added light, independent of the scene's lights.</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Draws both faces of every triangle.</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Specular highlight strength (0 matte … 1 glossy).</summary>
    public float Glossiness { get; set; } = 0.5f;
    /// <summary>Rim glow at grazing angles: its colour (black for none) and how tight it hugs the edge.</summary>
    public Color RimColor { get; set; } = Color.Black;
    public float RimPower { get; set; } = 3f;
    /// <summary>Whether scene fog tints this surface.</summary>
    public bool Fog { get; set; } = true;
    /// <summary>Among transparent things at the same depth, higher orders draw later.</summary>
    public int SortingOrder { get; set; }
    /// <summary>Per vertex is cheaper and looks the same on matte surfaces; a sharp highlight needs per pixel.</summary>
    public SurfaceLighting Lighting { get; set; }

    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        m.floats = floats == null ? null : new Dictionary<string, float>(floats);
        m.colors = colors == null ? null : new Dictionary<string, Color>(colors);
        return m;
    }

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case "_Color": case "_TintColor": Color = value; break;
            case "_EmissionColor": Emission = value; break;
            case "_RimColor": RimColor = value; break;
            default: (colors ??= new())[name] = value; break;
        }
    }

    public Color GetColor(string name) => name switch
    {
        "_Color" or "_TintColor" => Color,
        "_EmissionColor" => Emission,
        "_RimColor" => RimColor,
        _ => colors != null && colors.TryGetValue(name, out var c) ? c : Color.Black,
    };

    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case "_RimPower": RimPower = value; break;
            case "_Glossiness": Glossiness = value; break;
            default: (floats ??= new())[name] = value; break;
        }
    }

    public float GetFloat(string name) => name switch
    {
        "_RimPower" => RimPower,
        "_Glossiness" => Glossiness,
        _ => floats != null && floats.TryGetValue(name, out var f) ? f : 0f,
    };

    public bool HasProperty(string name) => name is "_Color" or "_TintColor" or "_EmissionColor" or "_RimColor" or "_RimPower" or "_Glossiness"
        || (colors?.ContainsKey(name) ?? false) || (floats?.ContainsKey(name) ?? false);
}
