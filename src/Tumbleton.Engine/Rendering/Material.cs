using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>Surface settings of a renderer: colour, texture, lighting; shared between renderers unless a renderer copies it.</summary>
public sealed class Material : Asset
{
    private Dictionary<string, Vector4>? vectors;
    private Dictionary<string, Texture2D?>? textures;

    public Material()
        : this(Color.White)
    {
    }

    public Material(Color color)
    {
        Color = color;
        Name = "Material";
    }

    /// <summary>A copy of another material.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        CopyFrom(source);
    }

    /// <summary>Main colour ("_Color"); multiplies the texture.</summary>
    public Color Color { get; set; }

    /// <summary>Main texture ("_MainTex"); null draws the colour alone.</summary>
    public Texture2D? MainTexture { get; set; }

    /// <summary>Drawn after opaque objects, back to front, blended, without writing depth (water, ghosts).</summary>
    public bool Transparent { get; set; }

    /// <summary>Skips the light: the colour shows as is (backgrounds, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Rim light colour ("_RimColor"); its alpha is the strength, 0 turns the rim off.</summary>
    public Color RimColor { get; set; } = Color.Clear;

    /// <summary>Sharpness of the rim ("_RimPower"): higher is thinner.</summary>
    public float RimPower { get; set; } = 3f;

    /// <summary>A copy that can be changed without touching the original.</summary>
    public Material Clone() => new(this);

    public void CopyFrom(Material source)
    {
        Color = source.Color;
        MainTexture = source.MainTexture;
        Transparent = source.Transparent;
        Unlit = source.Unlit;
        RimColor = source.RimColor;
        RimPower = source.RimPower;
        vectors = source.vectors is null ? null : new Dictionary<string, Vector4>(source.vectors);
        textures = source.textures is null ? null : new Dictionary<string, Texture2D?>(source.textures);
    }

    /// <summary>Sets a colour by shader property name ("_Color" and "_RimColor" are the ones drawn).</summary>
    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case "_Color":
                Color = value;
                break;
            case "_RimColor":
                RimColor = value;
                break;
            default:
                SetVector(name, new Vector4(value.R, value.G, value.B, value.A));
                break;
        }
    }

    public Color GetColor(string name) => name switch
    {
        "_Color" => Color,
        "_RimColor" => RimColor,
        _ => ToColor(GetVector(name)),
    };

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public void SetFloat(string name, float value)
    {
        if (name == "_RimPower")
        {
            RimPower = value;
        }
        else
        {
            SetVector(name, new Vector4(value, 0, 0, 0));
        }
    }

    public float GetFloat(string name) => name == "_RimPower" ? RimPower : GetVector(name).X;

    public void SetVector(string name, Vector4 value) => (vectors ??= new())[name] = value;

    public Vector4 GetVector(string name) => vectors is not null && vectors.TryGetValue(name, out var v) ? v : default;

    public void SetTexture(string name, Texture2D? texture)
    {
        if (name == "_MainTex")
        {
            MainTexture = texture;
        }
        else
        {
            (textures ??= new())[name] = texture;
        }
    }

    public Texture2D? GetTexture(string name) =>
        name == "_MainTex" ? MainTexture : textures is not null && textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>True for the drawn properties and for any property set on this material.</summary>
    public bool HasProperty(string name) =>
        name is "_Color" or "_MainTex" or "_RimColor" or "_RimPower"
        || (vectors?.ContainsKey(name) ?? false) || (textures?.ContainsKey(name) ?? false);
}
