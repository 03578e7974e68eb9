using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The sandbox's layout: seeded rolling hills with a flattened dirt strip along the middle, twelve coloured boxes in
/// rings round the centre, a marker 60 m up the strip ("Marker_Far") and the player's start ("Start") at the centre.
/// </summary>
public static class SandboxLayout
{
    public const string Name = "Sandbox";
    public const int DefaultSeed = 7;

    [ImmutableCache] static readonly string[] Palette = ["#E4572E", "#F3A712", "#4C9F70", "#3E7CB1", "#A846A0", "#F0F0F0"];

    public static LevelLayout Generate(int seed = DefaultSeed)
    {
        var map = Hills(96, 2f, seed);
        var layout = new LevelLayout(Name)
        {
            Terrain = map,
            TerrainOrigin = new Vector3(-map.Size / 2, 0, -map.Size / 2),
            FogColor = new Color(0.66f, 0.78f, 0.9f),
            FogStart = 50,
            FogEnd = 260,
        };
        for (int i = 0; i < 12; i++)
        {
            float angle = i * MathF.Tau / 12, radius = 18 + (i % 3) * 9;
            float x = MathF.Cos(angle) * radius, z = MathF.Sin(angle) * radius;
            layout.Add("box", "Box_" + i, layout.OnGround(x, z, 1), new Vector3(2, 2, 2), new Vector3(0, i * 23, 0), Palette[i % Palette.Length]);
        }
        layout.Add("marker", "Marker_Far", layout.OnGround(0, -60), new Vector3(0.6f, 4f, 0.6f), variant: "#FFD23F");
        layout.Points["Start"] = new LayoutPoint(layout.OnGround(0, 0), 0);
        return layout;
    }

    /// <summary>Rolling hills from a few seeded sine waves: the same seed gives the same land.</summary>
    static Heightmap Hills(int resolution, float cell, int seed)
    {
        var map = new Heightmap(resolution, cell);
        var rnd = new Random(seed);
        var waves = Enumerable.Range(0, 5).Select(_ => (fx: rnd.NextSingle() * 0.05f + 0.01f, fz: rnd.NextSingle() * 0.05f + 0.01f,
            phase: rnd.NextSingle() * MathF.Tau, amp: rnd.NextSingle() * 1.6f + 0.4f)).ToArray();
        var colors = new Color[map.Heights.Length];
        var grass = Color.FromHex("#6A994E"); var dry = Color.FromHex("#A7C957"); var dirt = Color.FromHex("#9C6644");
        for (int j = 0; j <= resolution; j++)
            for (int i = 0; i <= resolution; i++)
            {
                float x = i * cell, z = j * cell, h = 0;
                foreach (var w in waves) h += w.amp * MathF.Sin(x * w.fx + z * w.fz + w.phase);
                // Flatten a strip along the middle for a road.
                float fromRoad = MathF.Abs(x - map.Size / 2);
                if (fromRoad < 4) h *= 0.3f;
                map[i, j] = h + 3;
                colors[j * map.SamplesPerSide + i] = fromRoad < 3 ? dirt : Color.Lerp(grass, dry, (h + 4) / 8);
            }
        map.Colors = colors;
        return map;
    }
}
