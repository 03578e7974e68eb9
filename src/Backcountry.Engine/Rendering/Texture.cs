namespace Backcountry.Engine.Rendering;

/// <summary>
/// An RGBA image in memory (8 bits per channel, rows top to bottom, alpha not premultiplied).
/// The backend uploads it and uploads it again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1 × 1.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, <c>(y * Width + x) * 4</c>.</summary>
    public byte[] Pixels { get; }

    /// <summary>Sample with nearest texels instead of bilinear filtering.</summary>
    public bool PointFilter { get; set; }

    /// <summary>Repeat outside 0–1 texture coordinates instead of clamping.</summary>
    public bool Wrap { get; set; }

    /// <summary>
    /// The backend keeps smaller copies (halved down to 1 × 1) and samples the size that suits the distance, so a
    /// large texture seen far away does not shimmer. For big ground textures, not for UI images.
    /// </summary>
    public bool Mipmaps { get; set; }

    public int Version { get; private set; }

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
        MarkChanged();
    }
}
