using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Garage;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>The look a free-drive map is built in: its ground palette, its plants and its buildings.</summary>
public enum FreeDriveBiome { Forest, Desert }

/// <summary>
/// A place worth finding on a free-drive map: its kind ("lookout", "lake", "quarry", "farm", "ranger", "jumps",
/// "bridge"), the object name of its zone, the text key of its name, the open ground in its middle (the zone's centre,
/// where a vehicle can stand) and the zone's radius in metres.
/// </summary>
public sealed record FreeDriveLandmark(string Kind, string Name, string TextKey, Vector2 Site, float Radius);

/// <summary>
/// One generated free-drive map: the ground (heights and colours), the roads as dense centre lines with the height
/// their surface was laid at, the river and the lake, the landmarks, the coin rings, the start and the sky. Built by
/// <see cref="FreeDriveMaps.Generate"/>; never changed afterwards.
/// </summary>
public sealed class FreeDriveMap : IRoadNetwork
{
    internal FreeDriveMap(string name, FreeDriveBiome biome) { Name = name; Biome = biome; Layout = new LevelLayout(name); }

    /// <summary>The scene's name ("FreeDrive_1", "FreeDrive_2").</summary>
    public string Name { get; }
    public FreeDriveBiome Biome { get; }
    public required string TitleKey { get; init; }
    public required int Seed { get; init; }

    /// <summary>The terrain, the fog and the named points (start, landmarks, rings); its digest pins the whole map.</summary>
    public LevelLayout Layout { get; }
    public Heightmap Terrain => Layout.Terrain!;

    /// <summary>Road centre lines, points 2 m apart; the loop first (closed: its last point runs back to its first), then the spurs.</summary>
    public List<Vector2[]> Roads { get; } = new();
    /// <summary>For each road point, the height its surface was laid at (over the river: the bridge deck's top).</summary>
    public List<float[]> RoadHeights { get; } = new();
    /// <summary>The river's centre line, points 2 m apart, from the map's edge to the lake.</summary>
    public Vector2[] River { get; internal set; } = [];
    public Vector2 LakeCenter { get; internal init; }
    public float LakeRadius { get; internal init; }
    /// <summary>Height of the water surface (river and lake) in metres.</summary>
    public float WaterLevel { get; internal init; }

    public List<FreeDriveLandmark> Landmarks { get; } = new();
    /// <summary>Coin rings: the road point under each ring's middle and the heading (degrees) the road runs there.</summary>
    public List<(string Name, Vector3 Ground, float Heading)> Rings { get; } = new();
    /// <summary>The road points the river bridge runs along (bank to bank) and the jetty's line out into the lake.</summary>
    public Vector2[] BridgePath { get; internal set; } = [];
    public float[] BridgeDeck { get; internal set; } = [];
    public Vector2[] JettyPath { get; internal set; } = [];

    public Vector3 Start { get; internal set; }
    /// <summary>Degrees round the vertical the start faces (along the loop road).</summary>
    public float StartHeading { get; internal set; }

    // Sky and light.
    public Color FogColor { get; internal init; }
    public float FogStart { get; internal init; }
    public float FogEnd { get; internal init; }
    public Color Ambient { get; internal init; }
    public Vector3 SunDirection { get; internal init; }
    public Color SunColor { get; internal init; }
    public float ShadowStrength { get; internal init; }

    internal float[] RoadDistance = [];
    internal float[] RiverDistance = [];

    /// <summary>Ground height at world (x, z) (the terrain; bridges and jetties stand above it).</summary>
    public float GroundHeight(float x, float z) => Terrain.SampleHeight(x + FreeDriveMaps.Half, z + FreeDriveMaps.Half);

    public Vector3 OnGround(float x, float z, float lift = 0) => new(x, GroundHeight(x, z) + lift, z);

    /// <summary>Distance in metres from (x, z) to the nearest road's centre line (read off the map's samples; good to a metre).</summary>
    public float FromRoad(float x, float z) => Field(RoadDistance, x, z);

    /// <summary>Distance in metres from (x, z) to the river's centre line.</summary>
    public float FromRiver(float x, float z) => Field(RiverDistance, x, z);

    /// <summary>Whether (x, z) lies under the water of the river or the lake.</summary>
    public bool UnderWater(float x, float z) => GroundHeight(x, z) < WaterLevel + 0.05f;

    /// <summary>
    /// Whether (x, z) is free for scenery with <paramref name="margin"/> metres to spare: off the roads, the river and
    /// its banks, the lake's shore and the landmarks' grounds, and inside the map's edge.
    /// </summary>
    public bool Clear(float x, float z, float margin = 0)
    {
        if (MathF.Abs(x) > FreeDriveMaps.Half - 8 || MathF.Abs(z) > FreeDriveMaps.Half - 8) return false;
        if (FromRoad(x, z) < 8 + margin || FromRiver(x, z) < 14 + margin) return false;
        var p = new Vector2(x, z);
        if (Vector2.Distance(p, LakeCenter) < LakeRadius + 8 + margin) return false;
        foreach (var l in Landmarks) if (Vector2.Distance(p, l.Site) < l.Radius + margin) return false;
        return Vector2.Distance(p, new Vector2(Start.X, Start.Z)) > 16 + margin;
    }

    /// <summary>The nearest road point to (x, z): its place, the surface height there and the road's direction.</summary>
    public (Vector2 Point, float Height, Vector2 Direction) NearestRoadPoint(Vector2 at)
    {
        int bestRoad = 0, bestIndex = 0;
        float best = float.MaxValue;
        for (int r = 0; r < Roads.Count; r++)
        {
            var road = Roads[r];
            for (int i = 0; i < road.Length; i++)
            {
                float d = Vector2.DistanceSquared(road[i], at);
                if (d < best) { best = d; bestRoad = r; bestIndex = i; }
            }
        }
        var line = Roads[bestRoad];
        var next = line[Math.Min(bestIndex + 1, line.Length - 1)] - line[Math.Max(bestIndex - 1, 0)];
        var dir = next.LengthSquared() > 1e-6f ? Vector2.Normalize(next) : new Vector2(0, -1);
        return (line[bestIndex], RoadHeights[bestRoad][bestIndex], dir);
    }

    float Field(float[] field, float x, float z)
    {
        float fx = Math.Clamp((x + FreeDriveMaps.Half) / FreeDriveMaps.Cell, 0, FreeDriveMaps.Resolution);
        float fz = Math.Clamp((z + FreeDriveMaps.Half) / FreeDriveMaps.Cell, 0, FreeDriveMaps.Resolution);
        int i = Math.Min((int)fx, FreeDriveMaps.Resolution - 1), j = Math.Min((int)fz, FreeDriveMaps.Resolution - 1);
        float u = fx - i, v = fz - j;
        int n = FreeDriveMaps.Resolution + 1;
        float a = field[j * n + i], b = field[j * n + i + 1], c = field[(j + 1) * n + i], d = field[(j + 1) * n + i + 1];
        return MathEx.Lerp(MathEx.Lerp(a, b, u), MathEx.Lerp(c, d, u), v);
    }
}

/// <summary>
/// The garage flow's two free-drive maps, each a 640 m square of open country round a loop of dirt road with spurs to
/// seven landmarks (a lookout hill, a lake with a jetty, a quarry, a farm, a ranger station, a jump park and a bridge
/// over the river), coin rings along the roads and its own biome, sky and hour: "FreeDrive_1" a green forest valley
/// in the morning, "FreeDrive_2" a red-rock desert of mesas at golden hour. Generated from a plan per map (the
/// places, hand-set) and a seed (the ground's swells, the scenery); deterministic, pinned by the layout digest.
/// Coordinates are world metres with the origin at the map's centre, north −Z; the terrain object sits at
/// <see cref="Origin"/>.
/// </summary>
public static partial class FreeDriveMaps
{
    public const string Map1 = "FreeDrive_1", Map2 = "FreeDrive_2";
    public const int Resolution = 160;
    public const float Cell = 4f;
    public const float Size = Resolution * Cell;
    public const float Half = Size / 2;
    /// <summary>Metres between road points.</summary>
    public const float Spacing = 2f;
    /// <summary>Coins a ring pays.</summary>
    public const int RingCoins = 5;
    /// <summary>Metres of road between rings.</summary>
    public const float RingEvery = 64f;

    public static readonly Vector3 Origin = new(-Half, 0, -Half);

    [ImmutableCache] public static readonly string[] Names = [Map1, Map2];

    [ImmutableCache] static readonly Lazy<FreeDriveMap>[] Built =
        [new(() => Generate(0), LazyThreadSafetyMode.ExecutionAndPublication), new(() => Generate(1), LazyThreadSafetyMode.ExecutionAndPublication)];

    /// <summary>The map of that scene name (built once per process and shared), or null for another name.</summary>
    public static FreeDriveMap? Get(string name)
    {
        int k = Array.IndexOf(Names, name);
        return k < 0 ? null : Built[k].Value;
    }

    /// <summary>Builds map <paramref name="index"/> (0 or 1) afresh.</summary>
    public static FreeDriveMap Generate(int index)
    {
        var plan = Plans[Math.Clamp(index, 0, Plans.Length - 1)];
        var map = new FreeDriveMap(plan.Name, plan.Biome)
        {
            TitleKey = plan.TitleKey, Seed = plan.Seed,
            LakeCenter = plan.Lake, LakeRadius = plan.LakeRadius, WaterLevel = plan.Water,
            FogColor = plan.Fog, FogStart = plan.FogStart, FogEnd = plan.FogEnd,
            Ambient = plan.Ambient, SunDirection = Vector3.Normalize(plan.Sun), SunColor = plan.SunColor, ShadowStrength = plan.Shadow,
        };
        new Builder(plan, map).Run();
        return map;
    }

    /// <summary>A map's hand-set places: the roads' waypoints, the river, the lake, the landmarks, the mesas, the sky.</summary>
    sealed record Plan(string Name, string TitleKey, FreeDriveBiome Biome, int Seed, float Water,
        Vector2[] Loop, Vector2[][] Spurs, Vector2[] River, Vector2 Lake, float LakeRadius,
        (string Kind, Vector2 At, float Radius)[] Sites, (Vector2 At, float Radius, float Height)[] Mesas,
        Color Fog, float FogStart, float FogEnd, Color Ambient, Vector3 Sun, Color SunColor, float Shadow);

    [ImmutableCache] static readonly Plan[] Plans =
    [
        // A green valley: a river from the northern mountains down to a lake in the south-west; the loop crosses it
        // once on a bridge in the north and comes back round the lake's southern shore. Morning: a low sun from the
        // east, cool blue haze.
        new(Map1, "FD_MAP_1", FreeDriveBiome.Forest, 1101, 2f,
            Loop: [new(190, 120), new(198, 40), new(186, -60), new(150, -128), new(84, -160), new(20, -166), new(-44, -160),
                new(-118, -150), new(-196, -92), new(-206, 0), new(-200, 92), new(-192, 168), new(-164, 228), new(-100, 238),
                new(-22, 220), new(60, 232), new(138, 222), new(186, 178)],
            Spurs: [[new(150, -128), new(164, -160), new(176, -186)], [new(-118, -150), new(-140, -172), new(-162, -190)],
                [new(-100, 238), new(-102, 222), new(-104, 212)], [new(60, 232), new(72, 208), new(84, 190)],
                [new(-206, 0), new(-184, 4), new(-166, 6)], [new(198, 40), new(216, 36), new(228, 34)]],
            River: [new(34, -340), new(46, -256), new(22, -168), new(-8, -92), new(12, -22), new(-18, 52), new(-66, 108), new(-104, 144)],
            Lake: new(-112, 150), LakeRadius: 54,
            Sites: [("ranger", new(232, 34), 20), ("lookout", new(176, -186), 16), ("bridge", new(20, -166), 18),
                ("quarry", new(-162, -190), 24), ("jumps", new(-160, 6), 30), ("lake", new(-104, 212), 16), ("farm", new(84, 182), 24)],
            Mesas: [],
            Fog: Color.FromHex("#C6D6E4"), FogStart: 80, FogEnd: 400, Ambient: new(0.46f, 0.52f, 0.6f),
            Sun: new(-0.8f, -0.55f, 0.28f), SunColor: new(1f, 0.9f, 0.74f), Shadow: 0.5f),
        // A red-rock desert: a canyon river running east from the western cliffs to an oasis lake, mesas standing in
        // the sand; the loop crosses the river in the west and runs round the oasis in the east. Golden hour: a low
        // orange sun from the west, warm dusty haze.
        new(Map2, "FD_MAP_2", FreeDriveBiome.Desert, 2202, 3f,
            Loop: [new(-150, 204), new(-62, 214), new(40, 200), new(120, 180), new(204, 150), new(252, 64), new(262, -18),
                new(256, -120), new(226, -178), new(150, -194), new(60, -200), new(-40, -182), new(-120, -134), new(-190, -82),
                new(-204, -8), new(-212, 96), new(-194, 168)],
            Spurs: [[new(60, -200), new(66, -228), new(72, -254)], [new(-120, -134), new(-146, -156), new(-168, -174)],
                [new(226, -178), new(208, -152), new(198, -140)], [new(120, 180), new(124, 160), new(128, 148)],
                [new(-62, 214), new(-50, 194), new(-42, 182)], [new(-212, 96), new(-232, 100), new(-244, 104)]],
            River: [new(-340, 14), new(-270, -4), new(-204, -8), new(-140, 22), new(-62, -8), new(28, 28), new(118, 2), new(160, -50), new(178, -80)],
            Lake: new(190, -90), LakeRadius: 38,
            Sites: [("farm", new(-40, 172), 24), ("jumps", new(128, 136), 30), ("lake", new(198, -140), 16), ("lookout", new(72, -254), 16),
                ("quarry", new(-168, -174), 24), ("bridge", new(-204, -8), 18), ("ranger", new(-250, 104), 20)],
            Mesas: [(new(70, 96), 34, 26), (new(-96, 84), 26, 20), (new(-70, -96), 30, 24), (new(118, -118), 22, 18), (new(-262, -232), 40, 30),
                (new(250, 250), 44, 34), (new(10, 290), 40, 28), (new(-280, 250), 36, 30), (new(290, -270), 40, 32)],
            Fog: Color.FromHex("#E9B27C"), FogStart: 90, FogEnd: 420, Ambient: new(0.55f, 0.44f, 0.38f),
            Sun: new(0.9f, -0.32f, 0.2f), SunColor: new(1f, 0.72f, 0.45f), Shadow: 0.55f),
    ];

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>A spline through <paramref name="points"/> (through every one), resampled <see cref="Spacing"/> metres apart.</summary>
    internal static Vector2[] Spline(Vector2[] points, bool closed)
    {
        var dense = new List<Vector2>();
        int n = points.Length, segments = closed ? n : n - 1;
        for (int s = 0; s < segments; s++)
        {
            Vector2 p0 = points[closed ? (s - 1 + n) % n : Math.Max(s - 1, 0)], p1 = points[s], p2 = points[(s + 1) % n];
            Vector2 p3 = points[closed ? (s + 2) % n : Math.Min(s + 2, n - 1)];
            for (int k = 0; k < 24; k++)
            {
                float t = k / 24f, t2 = t * t, t3 = t2 * t;
                dense.Add(0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3));
            }
        }
        dense.Add(closed ? points[0] : points[^1]);
        var even = new List<Vector2> { dense[0] };
        float carry = 0;
        for (int i = 1; i < dense.Count; i++)
        {
            var a = dense[i - 1];
            float length = Vector2.Distance(a, dense[i]);
            while (carry + length >= Spacing)
            {
                float t = (Spacing - carry) / length;
                a = Vector2.Lerp(a, dense[i], t);
                length -= Spacing - carry;
                carry = 0;
                even.Add(a);
            }
            carry += length;
        }
        if (!closed && Vector2.Distance(even[^1], points[^1]) > 0.5f) even.Add(points[^1]);
        if (closed && Vector2.Distance(even[^1], even[0]) < Spacing * 0.5f) even.RemoveAt(even.Count - 1);
        return even.ToArray();
    }

    internal static string Two(int k) => k.ToString("00", CultureInfo.InvariantCulture);
}
