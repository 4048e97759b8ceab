using System.Numerics;

namespace Kiro;

/// <summary>
/// How a surface is drawn: a colour (times the vertex colours and the texture), lit by the scene's
/// one directional light plus ambient unless <see cref="Lit"/> is off, opaque unless
/// <see cref="Transparent"/>. Materials are shared: copy one before changing it for a single object.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color>? _extraColors;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.white;
    public Texture2D? Texture { get; set; }
    public bool Lit { get; set; } = true;
    public bool Transparent { get; set; }
    /// <summary>Light the material gives off on its own, added after lighting (0 = none).</summary>
    public float Emission { get; set; }
    /// <summary>For a material a <see cref="PostEffect"/> copies a camera's picture through: the backend's picture program ("" = a plain copy tinted by <see cref="Color"/>).</summary>
    public string Program { get; set; } = "";

    public Material(string name = "Material", Color? color = null)
    {
        Name = name;
        if (color.HasValue) Color = color.Value;
        _extraColors = new Dictionary<string, Color>(StringComparer.Ordinal);
    }

    /// <summary>An independent copy.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        Lit = source.Lit;
        Transparent = source.Transparent;
        Emission = source.Emission;
        Program = source.Program;
        _extraColors = source._extraColors == null ? null : new Dictionary<string, Color>(source._extraColors, StringComparer.Ordinal);
    }

    /// <summary>Named colour properties; "_Color" is <see cref="Color"/>.</summary>
    public void SetColor(string property, Color value)
    {
        if (property == "_Color") Color = value;
        else if (_extraColors != null) _extraColors[property] = value;
    }

    public Color GetColor(string property) =>
        property == "_Color" ? Color : _extraColors != null && _extraColors.TryGetValue(property, out var c) ? c : Color.white;
}

/// <summary>The scene's lighting: one directional light and an ambient term, and the sky colour behind everything.</summary>
public static class RenderSettings
{
    /// <summary>Direction the light travels (from the light into the scene).</summary>
    public static Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    public static Color LightColor { get; set; } = new(1f, 0.97f, 0.9f);
    public static Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);
}
