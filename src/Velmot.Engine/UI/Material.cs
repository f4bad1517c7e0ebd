namespace Velmot.Engine.UI;

/// <summary>
/// A material: a shader name and its properties. The window host maps the shader names it knows
/// ("ui/gray", "ui/tint") to real shaders; the headless host ignores materials.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    /// <summary>Creates a material.</summary>
    public Material(string name, string shader)
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>The material's name.</summary>
    public string Name { get; }

    /// <summary>The shader the material uses.</summary>
    public string Shader { get; }

    /// <summary>Sets a colour property (such as "_Color").</summary>
    public void SetColor(string property, Color value) => colors[property] = value;

    /// <summary>A colour property, or white when unset.</summary>
    public Color GetColor(string property) => colors.TryGetValue(property, out Color c) ? c : Color.White;

    /// <summary>Whether the colour property is set.</summary>
    public bool HasColor(string property) => colors.ContainsKey(property);
}
