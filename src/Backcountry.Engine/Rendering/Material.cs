namespace Backcountry.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour (multiplied with the mesh's vertex colours and the texture), an optional texture,
/// lit or unlit, opaque or transparent. Renderers hold materials by reference, so changing a material repaints
/// every renderer that uses it; give a renderer its own <see cref="Clone"/> to paint it alone.
/// </summary>
public sealed class Material
{
    public Material(string name = "", Color? color = null)
    {
        Name = name;
        Color = color ?? Color.White;
    }

    public string Name { get; set; }

    /// <summary>Base colour; its alpha is the opacity of a <see cref="Transparent"/> material.</summary>
    public Color Color { get; set; }

    /// <summary>Optional texture, sampled with the mesh's texture coordinates.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Ignores the sun and the ambient light: the colour is drawn as it is (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn after the opaque pass, back to front, blended by <see cref="Alpha"/>, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Opacity 0–1 (the colour's alpha).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = Math.Clamp(value, 0, 1) };
    }

    /// <summary>A separate copy with the same settings.</summary>
    public Material Clone(string? name = null) => new(name ?? Name, Color) { Texture = Texture, Unlit = Unlit, Transparent = Transparent };

    public override string ToString() => $"Material '{Name}'";
}
