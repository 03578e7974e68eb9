using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// One thing a layout places: a prop of the prefab library by <see cref="Kind"/> ("rock", "crate", "ramp", "water",
/// "marker", …), the name its scene object gets, the position of that object (each kind says where its origin sits:
/// a marker's foot, a box's centre, a water surface), its turn in degrees, its size in metres and an optional variant
/// (a colour "#RRGGBB", a style name).
/// </summary>
public readonly record struct Placement(string Kind, string Name, Vector3 Position, Vector3 Euler, Vector3 Size, string? Variant = null);

/// <summary>A named spot of a layout with the heading in degrees round the vertical (0 faces north, −Z).</summary>
public readonly record struct LayoutPoint(Vector3 Position, float Heading = 0);

/// <summary>
/// A generated level before it becomes a scene: its terrain, the props it places, its named points (start, markers)
/// and its sky. Generators are deterministic — the same seed and table row give the same layout — and
/// <see cref="Digest"/> sums it up, so that a test can pin every generated layout and any change to a generator shows
/// up as a digest its author updates on purpose.
/// </summary>
public sealed class LevelLayout
{
    public LevelLayout(string name) => Name = name;

    public string Name { get; }

    /// <summary>The terrain, its sample (0, 0) at <see cref="TerrainOrigin"/>; null for a level without one.</summary>
    public Heightmap? Terrain { get; set; }
    public Vector3 TerrainOrigin { get; set; }

    public List<Placement> Props { get; } = new();
    public Dictionary<string, LayoutPoint> Points { get; } = new(StringComparer.Ordinal);

    public Color FogColor { get; set; } = new(0.7f, 0.8f, 0.9f);
    public float FogStart { get; set; } = 80;
    public float FogEnd { get; set; } = 320;

    /// <summary>Ground height at world (x, z): the terrain's surface, or 0 without terrain.</summary>
    public float GroundHeight(float x, float z) =>
        Terrain is null ? 0 : TerrainOrigin.Y + Terrain.SampleHeight(x - TerrainOrigin.X, z - TerrainOrigin.Z);

    /// <summary>A point standing on the ground at (x, z), raised by <paramref name="lift"/>.</summary>
    public Vector3 OnGround(float x, float z, float lift = 0) => new(x, GroundHeight(x, z) + lift, z);

    public void Add(string kind, string name, Vector3 position, Vector3 size, Vector3 euler = default, string? variant = null) =>
        Props.Add(new Placement(kind, name, position, euler, size, variant));

    /// <summary>
    /// The first 16 hex digits of a SHA-256 over the layout written out in a fixed form: heights to the millimetre,
    /// colours as bytes, positions and sizes to the millimetre, angles to a hundredth of a degree.
    /// </summary>
    public string Digest()
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        string Mm(float v) => MathF.Round(v * 1000).ToString("0", inv);
        string Vec(Vector3 v) => $"{Mm(v.X)},{Mm(v.Y)},{Mm(v.Z)}";
        string Deg(float v) => MathF.Round(v * 100).ToString("0", inv);
        string Rgba(Color c) { var (r, g, b, a) = c.ToBytes(); return $"{r:X2}{g:X2}{b:X2}{a:X2}"; }

        text.Append("layout ").Append(Name).Append('\n');
        text.Append("fog ").Append(Rgba(FogColor)).Append(' ').Append(Mm(FogStart)).Append(' ').Append(Mm(FogEnd)).Append('\n');
        if (Terrain is { } map)
        {
            text.Append("terrain ").Append(map.Resolution).Append(' ').Append(Mm(map.CellSize)).Append(' ').Append(Vec(TerrainOrigin)).Append('\n');
            foreach (var h in map.Heights) text.Append(Mm(h)).Append(' ');
            text.Append('\n');
            if (map.Colors is { } colors) foreach (var c in colors) text.Append(Rgba(c));
            text.Append('\n');
        }
        foreach (var p in Props)
            text.Append(p.Kind).Append(' ').Append(p.Name).Append(' ').Append(Vec(p.Position)).Append(' ')
                .Append($"{Deg(p.Euler.X)},{Deg(p.Euler.Y)},{Deg(p.Euler.Z)}").Append(' ').Append(Vec(p.Size)).Append(' ').Append(p.Variant ?? "-").Append('\n');
        foreach (var (name, point) in Points.OrderBy(p => p.Key, StringComparer.Ordinal))
            text.Append("point ").Append(name).Append(' ').Append(Vec(point.Position)).Append(' ').Append(Deg(point.Heading)).Append('\n');

        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        return Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
    }
}
