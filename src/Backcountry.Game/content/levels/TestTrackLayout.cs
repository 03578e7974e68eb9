using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The test ground's layout: rolling hills with a dirt road running north from the start, jump ramps, a 25° hill with
/// its top marked, a pond, rocks, loose crates, barriers across the road's end and a trailer parked beside the road.
/// Points: "Start" (the road's south end, facing north); markers "Marker_Far" (on the road 150 m ahead) and
/// "Marker_Hilltop".
/// </summary>
public static class TestTrackLayout
{
    public const string Name = "TestTrack";
    public const int Resolution = 128;
    public const float Cell = 2f;
    /// <summary>Start of the road (x, z) and its heading (north, −Z).</summary>
    public static readonly Vector2 Start = new(0, 100);
    public static readonly Vector2 FarMarker = new(0, -50);
    public static readonly Vector2 HillCentre = new(70, 10);
    public const float HillPlateauRadius = 7f, HillHeight = 12f;
    public static readonly Vector2 PondCentre = new(-62, -10);

    public static LevelLayout Generate()
    {
        var map = BuildHeightmap();
        var layout = new LevelLayout(Name)
        {
            Terrain = map,
            TerrainOrigin = new Vector3(-map.Size / 2, 0, -map.Size / 2),
            FogColor = new Color(0.7f, 0.8f, 0.9f),
            FogStart = 80,
            FogEnd = 320,
        };

        AddBoundary(layout, map.Size);
        var ramps = new[] { (x: -14f, z: 55f, h: 1.4f, l: 6f), (x: -20f, z: 20f, h: 2.2f, l: 8f), (x: 18f, z: 45f, h: 1.0f, l: 5f) };
        for (int i = 0; i < ramps.Length; i++)
        {
            var (x, z, h, l) = ramps[i];
            layout.Add("ramp", "Ramp_" + i, layout.OnGround(x, z, -0.05f), new Vector3(4f, h, l));
        }

        layout.Add("water", "Water", layout.OnGround(PondCentre.X, PondCentre.Y, 1.2f), new Vector3(26, 2, 26));

        var rocks = new[] { (-9f, 30f, 1.6f), (10f, 10f, 2.2f), (-7f, -20f, 1.2f), (30f, 70f, 2.6f), (-40f, 60f, 3f) };
        for (int i = 0; i < rocks.Length; i++)
        {
            var (x, z, s) = rocks[i];
            layout.Add("rock", "Rock_" + i, layout.OnGround(x, z, s * 0.3f), new Vector3(s, s * 0.8f, s * 1.2f), new Vector3(0, i * 37, 8));
        }
        for (int i = 0; i < 6; i++)
        {
            float x = 8 + (i % 3) * 1.1f, z = 30 - (i / 3) * 1.1f;
            layout.Add("crate", "Crate_" + i, layout.OnGround(x, z, 0.5f), Vector3.One);
        }
        for (int i = 0; i < 4; i++)
        {
            float x = -5 + i * 3.3f, z = -70;
            layout.Add("barrier", "Barrier_" + i, layout.OnGround(x, z, 0.5f), new Vector3(3, 1, 0.5f));
        }

        layout.Add("marker", "Marker_Far", layout.OnGround(FarMarker.X, FarMarker.Y), new Vector3(0.5f, 5f, 0.5f), variant: "#FFD23F");
        layout.Add("marker", "Marker_Hilltop", layout.OnGround(HillCentre.X, HillCentre.Y), new Vector3(0.5f, 5f, 0.5f), variant: "#FF6B6B");
        layout.Add("trailer", "Trailer", layout.OnGround(9, 80, 0.1f), Vector3.One);

        layout.Points["Start"] = new LayoutPoint(layout.OnGround(Start.X, Start.Y, 0.4f), 0);
        return layout;
    }

    /// <summary>Distance in metres from the start to "Marker_Far" along the road.</summary>
    public static float FarMarkerDistance => Vector2.Distance(Start, FarMarker);

    public static Heightmap BuildHeightmap()
    {
        var map = new Heightmap(Resolution, Cell);
        var grass = Color.FromHex("#6A994E"); var dry = Color.FromHex("#A7C957");
        var dirt = Color.FromHex("#9C6644"); var rock = Color.FromHex("#8D8D8D"); var mud = Color.FromHex("#5C4A3A");
        var colors = new Color[map.Heights.Length];
        float half = map.Size / 2;
        float slope = MathF.Tan(25 * MathEx.Deg2Rad);
        for (int j = 0; j <= Resolution; j++)
            for (int i = 0; i <= Resolution; i++)
            {
                float x = i * Cell - half, z = j * Cell - half;
                // Rolling hills: a few fixed waves, so the land is the same every run.
                float h = 1.6f * MathF.Sin(x * 0.045f + 0.7f) * MathF.Cos(z * 0.038f)
                        + 1.1f * MathF.Sin(z * 0.07f + 1.3f)
                        + 0.6f * MathF.Sin((x + z) * 0.11f);
                float road = MathF.Abs(x - RoadX(z));
                bool onRoad = road < 3.5f && z > -80 && z < 118;
                if (road < 6 && z > -80 && z < 118) h *= MathEx.Lerp(0.55f, 1f, (road - 3.5f) / 2.5f);

                // The 25° hill: a flat top on a cone.
                float d = Vector2.Distance(new Vector2(x, z), HillCentre);
                float hill = MathF.Max(0, HillHeight - slope * MathF.Max(0, d - HillPlateauRadius));
                // The pond: a bowl 1.5 m below its rim.
                float p = Vector2.Distance(new Vector2(x, z), PondCentre);
                float bowl = p < 16 ? -1.8f * (1 - (p / 16) * (p / 16)) : 0;
                // Raised rims keep vehicles on the map.
                float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
                float wall = edge > half - 10 ? (edge - (half - 10)) * 0.9f : 0;
                map[i, j] = 4 + h + hill + bowl + wall;

                var c = Color.Lerp(grass, dry, MathEx.Clamp01((h + 2) / 4));
                if (hill > 0.5f) c = Color.Lerp(c, rock, MathEx.Clamp01(hill / 4));
                if (bowl < -0.2f) c = mud;
                if (onRoad) c = dirt;
                colors[j * map.SamplesPerSide + i] = c;
            }
        map.Colors = colors;
        return map;
    }

    /// <summary>The road's centre line: gently winding north.</summary>
    public static float RoadX(float z) => 4f * MathF.Sin(z * 0.025f);

    /// <summary>Invisible walls round the map so nothing drives off its edge.</summary>
    static void AddBoundary(LevelLayout layout, float size)
    {
        float half = size / 2;
        var sides = new[] { (new Vector3(0, 20, -half), new Vector3(size, 60, 2)), (new Vector3(0, 20, half), new Vector3(size, 60, 2)),
                            (new Vector3(-half, 20, 0), new Vector3(2, 60, size)), (new Vector3(half, 20, 0), new Vector3(2, 60, size)) };
        for (int i = 0; i < sides.Length; i++) layout.Add("wall", "Boundary_" + i, sides[i].Item1, sides[i].Item2);
    }
}
