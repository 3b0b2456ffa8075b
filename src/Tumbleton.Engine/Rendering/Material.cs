namespace Tumbleton.Engine;

/// <summary>Surface settings of a renderer; shared between renderers unless a renderer copies it.</summary>
public sealed class Material
{
    public Material(Color color) => Color = color;

    public Color Color { get; set; }

    public string Name { get; set; } = "Material";

    /// <summary>Drawn after opaque objects with blending (water, ghosts).</summary>
    public bool Transparent { get; set; }

    /// <summary>A copy that can be changed without touching the original.</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
