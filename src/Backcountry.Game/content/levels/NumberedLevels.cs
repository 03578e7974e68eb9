using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The hundred numbered levels of the garage flow, "T1_01" to "T1_100": one dirt road each from a start gantry to a
/// finish arch, cut into its own hills. Every level is built from its row (<see cref="Row"/>): the hand-set band of
/// ten levels it belongs to (the vehicle, the obstacle kinds, the humps' height), the look that rotates level by level
/// (eight landscapes, five times of day) and a difficulty that rises with the number — the road grows from 200 m to
/// 1.1 km, its hills from gentle swells to 14° climbs, it narrows, gets humps to jump, walled narrow passages and
/// obstacles that cost damage when hit at speed. The road's shape (how many legs it winds back and forth in, how much
/// it wiggles, which way it turns) comes from a random generator seeded by the level number, so every level is its
/// own and the same number always builds the same level.
/// </summary>
public static class NumberedLevels
{
    public const int Count = 100;
    public const int Resolution = 128;
    public const float Cell = 2.5f;
    public const float Size = Resolution * Cell;
    public const float Half = Size / 2;

    /// <summary>Points of a layout: the spawn, the two lines and the autopilot's waypoints ("Waypoint_001" …) along the free lane.</summary>
    public const string StartPoint = "Start", StartLinePoint = "StartLine", FinishLinePoint = "FinishLine", WaypointPrefix = "Waypoint_";

    /// <summary>Kinds a numbered level places: the solid ones stop a vehicle (and block the path check).</summary>
    public const string Boulder = "boulder", Timber = "log", Crates = "crates", Tyres = "tyres", Rail = "rail", Wall = "wall",
        Hump = "hump", Pine = "pine", Tree = "tree", Rock = "rock-decor", Bush = "bush", Cactus = "cactus", Shed = "shed", Hay = "hay", Post = "post";

    [ImmutableCache] public static readonly string[] SolidKinds = [Boulder, Timber, Crates, Tyres, Rail, Wall];

    /// <summary>A band of ten levels, hand-set: the vehicle they are driven with and the obstacles they put on the road.</summary>
    public sealed record Band(int First, string Car, string[] Obstacles, float HumpHeight);

    /// <summary>The bands in order; levels First … First + 9.</summary>
    [ImmutableCache] public static readonly Band[] Bands =
    [
        new(1, "Jeep_03", [Boulder], 0.45f),
        new(11, "Pickup_01", [Boulder, Timber], 0.55f),
        new(21, "Buggy_06", [Tyres, Boulder], 0.75f),
        new(31, "SUV_02", [Timber, Boulder], 0.7f),
        new(41, "Jeep_03", [Crates, Timber, Boulder], 0.8f),
        new(51, "Monster_04", [Boulder, Timber, Crates], 0.9f),
        new(61, "Pickup_01", [Tyres, Crates, Timber], 0.85f),
        new(71, "Military_05", [Boulder, Crates], 0.85f),
        new(81, "SUV_02", [Timber, Tyres, Boulder, Crates], 0.95f),
        new(91, "Monster_04", [Boulder, Timber, Crates, Tyres], 1.0f),
    ];

    /// <summary>A landscape: the ground's colours, the road's, and what grows beside it.</summary>
    public sealed record Biome(string Name, Color GrassLow, Color GrassHigh, Color Bank, Color Road, Color RoadEdge, string[] Plants,
        bool Snowy = false, bool Farm = false);

    /// <summary>The eight landscapes, one after the other, stepping one further at each band of ten (see <see cref="Row"/>).</summary>
    [ImmutableCache] public static readonly Biome[] Biomes =
    [
        new("Meadow", Color.FromHex("#5E8F3A"), Color.FromHex("#9BBE55"), Color.FromHex("#7A8C4E"), Color.FromHex("#A9835A"), Color.FromHex("#8C6C48"), [Tree, Tree, Bush, Pine]),
        new("Pine forest", Color.FromHex("#3F6B35"), Color.FromHex("#5F8A45"), Color.FromHex("#56614A"), Color.FromHex("#8A6E55"), Color.FromHex("#6B5544"), [Pine, Pine, Pine, Rock]),
        new("Desert", Color.FromHex("#D9B779"), Color.FromHex("#E8CC93"), Color.FromHex("#C9975E"), Color.FromHex("#B98B5B"), Color.FromHex("#9E7248"), [Cactus, Rock, Bush]),
        new("Farmland", Color.FromHex("#7FA347"), Color.FromHex("#C4B860"), Color.FromHex("#8F9A52"), Color.FromHex("#9B7A56"), Color.FromHex("#7E6245"), [Tree, Hay, Bush], Farm: true),
        new("Snowfield", Color.FromHex("#E4EBF0"), Color.FromHex("#FBFDFF"), Color.FromHex("#B9C3CC"), Color.FromHex("#8E8378"), Color.FromHex("#C9C2B8"), [Pine, Pine, Rock], Snowy: true),
        new("Red canyon", Color.FromHex("#B5663C"), Color.FromHex("#D08A55"), Color.FromHex("#9C4B2E"), Color.FromHex("#C9A27A"), Color.FromHex("#A67A52"), [Rock, Rock, Cactus]),
        new("Autumn hills", Color.FromHex("#8C8A3A"), Color.FromHex("#B59A45"), Color.FromHex("#7D6A3E"), Color.FromHex("#8F6A4A"), Color.FromHex("#6E5038"), [Tree, Tree, Pine, Bush]),
        new("Highland", Color.FromHex("#6E8A5E"), Color.FromHex("#A3AE86"), Color.FromHex("#7F8079"), Color.FromHex("#8E867A"), Color.FromHex("#6F6A62"), [Rock, Bush, Pine]),
    ];

    /// <summary>A time of day: the sky, the fog and the sun.</summary>
    public sealed record Sky(string Name, Color Fog, Color Ambient, Vector3 SunDirection, Color Sun, float FogStart, float FogEnd, float Shadow);

    /// <summary>The five times of day, rotating like the landscapes.</summary>
    [ImmutableCache] public static readonly Sky[] Skies =
    [
        new("Morning", Color.FromHex("#C9DCE8"), new Color(0.50f, 0.55f, 0.62f), Vector3.Normalize(new Vector3(0.7f, -0.45f, 0.3f)), new Color(1f, 0.93f, 0.80f), 90, 380, 0.5f),
        new("Noon", Color.FromHex("#A9CBEA"), new Color(0.52f, 0.56f, 0.62f), Vector3.Normalize(new Vector3(-0.25f, -1f, -0.2f)), new Color(1f, 0.97f, 0.9f), 120, 460, 0.55f),
        new("Afternoon", Color.FromHex("#D8D2BC"), new Color(0.52f, 0.50f, 0.46f), Vector3.Normalize(new Vector3(-0.6f, -0.6f, -0.45f)), new Color(1f, 0.88f, 0.68f), 100, 420, 0.5f),
        new("Sunset", Color.FromHex("#E7A97E"), new Color(0.50f, 0.42f, 0.42f), Vector3.Normalize(new Vector3(-0.85f, -0.3f, 0.35f)), new Color(1f, 0.68f, 0.45f), 70, 330, 0.45f),
        new("Overcast", Color.FromHex("#A7AEB5"), new Color(0.58f, 0.60f, 0.63f), Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), new Color(0.82f, 0.84f, 0.86f), 50, 260, 0.2f),
    ];

    /// <summary>
    /// Everything a level is made from. Lengths in metres, the grade in degrees: <paramref name="Humps"/> jumps across
    /// the road, <paramref name="Narrows"/> walled passages <paramref name="NarrowGap"/> wide, <paramref name="Obstacles"/>
    /// things to drive round in a lane <paramref name="Lane"/> wide; <paramref name="Turn"/> quarter turns and
    /// <paramref name="Mirror"/> place the road's shape on the map.
    /// </summary>
    public sealed record Level(int No, string Name, Band Band, Biome Biome, Sky Sky, float Length, float Width, float Hills, float MaxGrade,
        int Humps, int Narrows, float NarrowGap, int Obstacles, float Lane, int Legs, float Wiggle, int Turn, bool Mirror, int Seed)
    {
        public string Car => Band.Car;
    }

    public static string SceneName(int no) => SceneLoader.LevelSceneName(no);

    /// <summary>The autopilot's <paramref name="k"/>-th waypoint, from 1: "Waypoint_001" (three digits, so that names sort in driving order).</summary>
    public static string WaypointName(int k) => WaypointPrefix + k.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>The width of a vehicle over its tyres, in metres.</summary>
    public static float WidthOf(string car)
    {
        var l = VehicleTemplates.Find(car)!.Layout;
        float tyre = Math.Clamp(l.WheelRadius * 0.75f, 0.25f, 0.7f);
        return MathF.Max(l.BodySize.X, 2 * l.HalfTrack + tyre);
    }

    /// <summary>Level <paramref name="no"/>'s row (1 … 100).</summary>
    public static Level Row(int no)
    {
        no = Math.Clamp(no, 1, Count);
        float d = (no - 1) / (float)(Count - 1);
        var band = Bands[(no - 1) / 10];
        var rnd = new Random(9100 + no * 53);
        float carWidth = WidthOf(band.Car);
        float length = 200 + 890 * d;
        int legs = Math.Max(1, (int)MathF.Ceiling((length - 20) / 260f));
        float width = MathF.Max(11.5f - 3.5f * d, carWidth + 4.5f);
        float lane = carWidth + 2.6f - 0.6f * d;
        return new Level(
            No: no,
            Name: "LEVEL " + no.ToString("00", CultureInfo.InvariantCulture),
            Band: band,
            Biome: Biomes[(no - 1 + (no - 1) / 10) % Biomes.Length],
            Sky: Skies[(no - 1 + (no - 1) / 10) % Skies.Length],
            Length: length,
            Width: width,
            Hills: 1.2f + 7.5f * d,
            MaxGrade: 4 + 10 * d,
            Humps: no < 3 ? 0 : 1 + (no - 3) / 18,
            Narrows: no < 8 ? 0 : 1 + (no - 8) / 24,
            NarrowGap: carWidth + 2.7f - 0.7f * d,
            Obstacles: (int)(no * 0.3f),
            Lane: lane,
            Legs: legs,
            Wiggle: 1.5f + 5f * d * (0.6f + 0.4f * rnd.NextSingle()),
            Turn: rnd.Next(4),
            Mirror: rnd.Next(2) == 1,
            Seed: 9100 + no * 53);
    }

    /// <summary>A generated level: its layout (terrain, props, points), its row, and the road's centre line and free lane.</summary>
    public sealed record Built(Level Row, LevelLayout Layout, Vector3[] Road, Vector3[] Lane);

    /// <summary>Samples of the road's centre line are this far apart (metres).</summary>
    public const float Step = 2f;

    /// <summary>Builds level <paramref name="no"/>'s layout.</summary>
    /// <remarks>
    /// One generator seeded by the level feeds the steps, so they run in this order, each drawing what it always drew:
    /// the centre line, the ground's swells, the order of the road's items, the side of the first obstacle, each
    /// obstacle's kind, then the decoration. Reordering them would rebuild every level differently.
    /// </remarks>
    public static Built Generate(int no)
    {
        var row = Row(no);
        var rnd = new Random(row.Seed);
        var centre = CentreLine(row, rnd);
        var ground = NaturalGround.Draw(row.Hills, rnd);
        var profile = RoadProfile(row, centre, ground);
        var slots = SpaceItems(row, rnd, centre.Length);
        var map = new Heightmap(Resolution, Cell);
        var layout = NewLayout(no, row, map);
        var (laneOffset, obstacleSides) = LaneAroundObstacles(row, rnd, slots, centre.Length);
        var cut = RoadCut.Of(row);
        ShapeTerrain(map, row, centre, profile, ground, cut);
        var (roadPoints, lanePoints) = RoadAndLane(centre, profile, laneOffset);
        PlacePoints(layout, centre, roadPoints, lanePoints, slots);
        PlaceItems(layout, row, rnd, centre, profile, roadPoints, slots, obstacleSides);
        AddBoundary(layout);
        Decorate(layout, row, rnd, new TrackGrid(centre, 12f), centre, cut.Flat);
        return new Built(row, layout, roadPoints, lanePoints);
    }

    /// <summary>Road samples before the start line, and after the finish line, for the run-up and the run-out.</summary>
    const int LeadSamples = (int)(24 / Step);

    /// <summary>What the road carries: a hump across it, a walled narrow passage, or an obstacle to drive round.</summary>
    const char HumpItem = 'H', NarrowItem = 'N', ObstacleItem = 'O';

    /// <summary>The natural ground: long swells with phases of this level's own.</summary>
    sealed class NaturalGround(float hills, float wave1, float wave2, float[] phase)
    {
        /// <summary>Draws the swells' six phases, then their two wavelengths.</summary>
        public static NaturalGround Draw(float hills, Random rnd)
        {
            var phase = new float[6];
            for (int k = 0; k < phase.Length; k++) phase[k] = rnd.NextSingle() * MathF.Tau;
            float wave1 = 0.011f + rnd.NextSingle() * 0.006f, wave2 = 0.024f + rnd.NextSingle() * 0.01f;
            return new NaturalGround(hills, wave1, wave2, phase);
        }

        /// <summary>The ground's height at (x, z), in metres.</summary>
        public float At(float x, float z) =>
            hills * (0.6f * MathF.Sin(x * wave1 + phase[0]) * MathF.Cos(z * wave1 * 0.9f + phase[1])
                   + 0.3f * MathF.Sin(x * wave2 + z * wave2 * 0.7f + phase[2])
                   + 0.1f * MathF.Sin(x * 0.07f + phase[3]) * MathF.Sin(z * 0.063f + phase[4])) + 6;
    }

    /// <summary>The road's profile: the natural ground under it, its grade held to the level's limit and smoothed.</summary>
    static float[] RoadProfile(Level row, Vector2[] centre, NaturalGround ground)
    {
        int n = centre.Length;
        var profile = new float[n];
        for (int i = 0; i < n; i++) profile[i] = ground.At(centre[i].X, centre[i].Y);
        float rise = MathF.Tan(row.MaxGrade * MathEx.Deg2Rad) * Step;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 1; i < n; i++) profile[i] = Math.Clamp(profile[i], profile[i - 1] - rise, profile[i - 1] + rise);
            for (int i = n - 2; i >= 0; i--) profile[i] = Math.Clamp(profile[i], profile[i + 1] - rise, profile[i + 1] + rise);
            profile = Smooth(profile, 5);
        }
        return profile;
    }

    /// <summary>
    /// What the road carries, in seeded order at even spacing between the run-up and the run-out: the level's humps,
    /// narrow passages and obstacles, each at its road sample.
    /// </summary>
    static List<(char Kind, int At)> SpaceItems(Level row, Random rnd, int n)
    {
        var items = new List<char>();
        for (int k = 0; k < row.Humps; k++) items.Add(HumpItem);
        for (int k = 0; k < row.Narrows; k++) items.Add(NarrowItem);
        for (int k = 0; k < row.Obstacles; k++) items.Add(ObstacleItem);
        for (int k = items.Count - 1; k > 0; k--) { int j = rnd.Next(k + 1); (items[k], items[j]) = (items[j], items[k]); }
        int first = LeadSamples + (int)(30 / Step), last = n - 1 - LeadSamples - (int)(30 / Step);
        var slots = new List<(char Kind, int At)>();
        for (int k = 0; k < items.Count; k++)
            slots.Add((items[k], first + (int)((last - first) * (k + 0.5f) / items.Count)));
        return slots;
    }

    /// <summary>The empty layout: the level's scene name, its fog, and the heightmap centred on the map.</summary>
    static LevelLayout NewLayout(int no, Level row, Heightmap map) => new(SceneName(no))
    {
        FogColor = row.Sky.Fog,
        FogStart = row.Sky.FogStart,
        FogEnd = row.Sky.FogEnd,
        Terrain = map,
        TerrainOrigin = new Vector3(-Half, 0, -Half),
    };

    /// <summary>
    /// The free lane round the obstacles: per road sample, the lane's offset from the centre line, eased in and out
    /// round each obstacle; and the side of the road each obstacle stands on (by its sample), alternating from a
    /// seeded first side.
    /// </summary>
    static (float[] Offset, Dictionary<int, int> ObstacleSides) LaneAroundObstacles(Level row, Random rnd, List<(char Kind, int At)> slots, int n)
    {
        var laneOffset = new float[n];
        int side = rnd.Next(2) == 0 ? -1 : 1;
        var obstacleSides = new Dictionary<int, int>();
        foreach (var (kind, at) in slots)
        {
            if (kind != ObstacleItem) continue;
            side = -side;
            obstacleSides[at] = side;
            float shift = -side * MathF.Max(0, row.Width / 2 - row.Lane / 2 - 0.6f);
            int reach = (int)(16 / Step);
            for (int i = Math.Max(0, at - reach); i <= Math.Min(n - 1, at + reach); i++)
            {
                float t = 1 - MathF.Abs(i - at) / (float)reach;
                float w = MathF.Min(1, t * 1.8f);
                w = w * w * (3 - 2 * w);
                if (MathF.Abs(shift * w) > MathF.Abs(laneOffset[i])) laneOffset[i] = shift * w;
            }
        }
        return (laneOffset, obstacleSides);
    }

    /// <summary>
    /// The road's cut across, in metres: flat <see cref="Flat"/> either side of the centre line, then banks rising
    /// <see cref="BankHeight"/> over <see cref="BankWidth"/> (higher and steeper where legs of the road lie side by side).
    /// </summary>
    readonly record struct RoadCut(float Flat, float BankHeight, float BankWidth)
    {
        public static RoadCut Of(Level row) =>
            new(Flat: row.Width / 2 + 1.5f, BankHeight: 1.5f + row.Hills * 0.55f + (row.Legs > 1 ? 3.5f : 0), BankWidth: row.Legs > 1 ? 7f : 12f);
    }

    /// <summary>The heightmap and its colours: the road flat across at its profile, banks rising beside it, the natural ground beyond.</summary>
    static void ShapeTerrain(Heightmap map, Level row, Vector2[] centre, float[] profile, NaturalGround ground, RoadCut cut)
    {
        var colors = new Color[map.Heights.Length];
        var (nearest, distance) = NearestField(centre, FieldReach);
        for (int j = 0; j <= Resolution; j++)
            for (int i = 0; i <= Resolution; i++)
            {
                float x = i * Cell - Half, z = j * Cell - Half;
                int s = j * map.SamplesPerSide + i;
                float natural = ground.At(x, z);
                float h = natural + cut.BankHeight, road = h;
                int k = nearest[s];
                if (k >= 0)
                {
                    road = profile[k];
                    h = NearRoadHeight(natural, road, distance[s], cut);
                }
                // A rim round the map's edge.
                float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
                if (edge > Half - 14) h += (edge - (Half - 14)) * 1.1f;
                map[i, j] = h;
                colors[s] = GroundColour(row, cut, h, road, k >= 0 ? distance[s] : float.MaxValue);
            }
        map.Colors = colors;
    }

    /// <summary>
    /// The ground <paramref name="dist"/> metres from the road: flat across at the road's height, banks rising beside
    /// it, never far below it, and eased back to the natural ground towards the edge of the road's reach.
    /// </summary>
    static float NearRoadHeight(float natural, float road, float dist, RoadCut cut)
    {
        float t = Math.Clamp((dist - cut.Flat) / cut.BankWidth, 0, 1);
        t = t * t * (3 - 2 * t);
        float keep = Math.Clamp((dist - cut.Flat - cut.BankWidth) / (FieldReach - cut.Flat - cut.BankWidth), 0, 1);
        float floor = MathEx.Lerp(MathF.Max(natural, road - 1), natural, keep * keep * (3 - 2 * keep));
        return MathEx.Lerp(road, floor + cut.BankHeight, t);
    }

    /// <summary>A heightmap sample's colour: grass by its height over the road, the banks' tint on the banks, the road's edge colour on the road.</summary>
    static Color GroundColour(Level row, RoadCut cut, float h, float road, float distanceToRoad)
    {
        var biome = row.Biome;
        float bank = Math.Clamp((distanceToRoad - cut.Flat) / cut.BankWidth, 0, 1);
        var c = Color.Lerp(biome.GrassLow, biome.GrassHigh, Math.Clamp((h - road) / (cut.BankHeight + 3), 0, 1));
        if (bank > 0.15f && bank < 0.8f) c = Color.Lerp(c, biome.Bank, 0.55f);
        if (distanceToRoad < row.Width / 2 + 0.8f) c = biome.RoadEdge;
        return c;
    }

    /// <summary>The road's centre line and the free lane, standing on the ground.</summary>
    static (Vector3[] Road, Vector3[] Lane) RoadAndLane(Vector2[] centre, float[] profile, float[] laneOffset)
    {
        int n = centre.Length;
        var roadPoints = new Vector3[n];
        var lanePoints = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            roadPoints[i] = new Vector3(centre[i].X, profile[i], centre[i].Y);
            var side = SideOf(centre, i);
            var l = centre[i] + side * laneOffset[i];
            lanePoints[i] = new Vector3(l.X, profile[i], l.Y);
        }
        return (roadPoints, lanePoints);
    }

    /// <summary>The yaw in degrees that faces along the road at sample <paramref name="i"/>.</summary>
    static float YawAlong(Vector2[] centre, int i) =>
        WorldYaw(Vector2.Normalize(centre[Math.Min(i + 1, centre.Length - 1)] - centre[Math.Max(i - 1, 0)]));

    /// <summary>
    /// The layout's points: the spawn a few metres into the road, the start line ahead of it, the finish near the end,
    /// and the autopilot's waypoints along the free lane between the lines.
    /// </summary>
    static void PlacePoints(LevelLayout layout, Vector2[] centre, Vector3[] roadPoints, Vector3[] lanePoints, List<(char Kind, int At)> slots)
    {
        int n = centre.Length;
        int spawn = LeadSamples - (int)(10 / Step), startLine = LeadSamples, finishLine = n - 1 - LeadSamples;
        layout.Points[StartPoint] = new LayoutPoint(roadPoints[spawn] + new Vector3(0, 0.6f, 0), YawAlong(centre, spawn));
        layout.Points[StartLinePoint] = new LayoutPoint(roadPoints[startLine], YawAlong(centre, startLine));
        layout.Points[FinishLinePoint] = new LayoutPoint(roadPoints[finishLine], YawAlong(centre, finishLine));
        // Waypoints along the free lane: every 12 m or so, and beside every obstacle and in every narrow passage.
        // Past an obstacle and through a narrow passage they come every 4 m, so that a line between two cuts nothing on a bend.
        var marks = new List<int>();
        foreach (var (kind, at) in slots)
        {
            if (kind == NarrowItem) for (int o = -5; o <= 5; o += 2) marks.Add(at + o);
            else if (kind == ObstacleItem) for (int o = -6; o <= 6; o += 2) marks.Add(at + o);
        }
        int stride = (int)(12 / Step), near = (int)(6 / Step);
        for (int i = startLine + stride; i < finishLine - stride / 2; i += stride)
            if (!marks.Any(m => Math.Abs(m - i) < near)) marks.Add(i);
        int wp = 1;
        foreach (int i in marks.Where(m => m > startLine && m < finishLine).Distinct().Order())
            layout.Points[WaypointName(wp++)] = new LayoutPoint(lanePoints[i] + new Vector3(0, 0.5f, 0), YawAlong(centre, i));
    }

    /// <summary>The items on the road, in their seeded order; each obstacle draws its kind from the band's list as it is placed.</summary>
    static void PlaceItems(LevelLayout layout, Level row, Random rnd, Vector2[] centre, float[] profile, Vector3[] roadPoints,
        List<(char Kind, int At)> slots, Dictionary<int, int> obstacleSides)
    {
        foreach (var (kind, at) in slots)
        {
            switch (kind)
            {
                case HumpItem: PlaceHump(layout, row, centre, roadPoints, at); break;
                case NarrowItem: PlaceNarrow(layout, row, centre, profile, at); break;
                case ObstacleItem: PlaceObstacle(layout, row, rnd, centre, profile, at, obstacleSides[at]); break;
            }
        }
    }

    /// <summary>A hump right across the road, to be jumped; its variant is the road sample it stands on.</summary>
    static void PlaceHump(LevelLayout layout, Level row, Vector2[] centre, Vector3[] roadPoints, int at) =>
        layout.Add(Hump, $"Hump_{at}", roadPoints[at], new Vector3(row.Width + 1.5f, row.Band.HumpHeight, 16 + 6 * row.Band.HumpHeight),
            new Vector3(0, YawAlong(centre, at), 0), at.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Two walls along the road for about 18 m, the gap between them centred; short pieces, so that they follow a bend
    /// without narrowing the gap at their ends.
    /// </summary>
    static void PlaceNarrow(LevelLayout layout, Level row, Vector2[] centre, float[] profile, int at)
    {
        int n = centre.Length;
        float gap = row.NarrowGap;
        float outer = row.Width / 2 + 0.6f;
        float thick = outer - gap / 2;
        for (int s = -4; s <= 4; s++)
        {
            int ai = Math.Clamp(at + s, 0, n - 1);
            var a = centre[ai];
            var na = SideOf(centre, ai);
            foreach (int sgn in new[] { -1, 1 })
            {
                var p = a + na * sgn * (gap / 2 + thick / 2);
                layout.Add(Rail, $"Narrow_{at}_{s + 4}_{(sgn < 0 ? "L" : "R")}", new Vector3(p.X, profile[ai] + 0.55f, p.Y),
                    new Vector3(thick, 1.1f, 2.1f), new Vector3(0, YawAlong(centre, ai), 0));
            }
        }
    }

    /// <summary>An obstacle of a kind drawn from the band's list, on side <paramref name="side"/> of the road, leaving the free lane open.</summary>
    static void PlaceObstacle(LevelLayout layout, Level row, Random rnd, Vector2[] centre, float[] profile, int at, int side)
    {
        string what = row.Band.Obstacles[rnd.Next(row.Band.Obstacles.Length)];
        float across = MathF.Max(1.2f, row.Width - row.Lane - 0.6f);
        var p = centre[at] + SideOf(centre, at) * side * (row.Width / 2 - across / 2 + 0.2f);
        var (size, lift) = what switch
        {
            Boulder => (new Vector3(across, 1.3f, 1.8f), 0.55f),
            Timber => (new Vector3(across + 0.4f, 0.8f, 0.8f), 0.4f),
            Crates => (new Vector3(across, 1.4f, 1.5f), 0.7f),
            _ => (new Vector3(across, 0.9f, 1.2f), 0.45f),
        };
        layout.Add(what, $"Obstacle_{at}", new Vector3(p.X, profile[at] + lift, p.Y), size, new Vector3(0, YawAlong(centre, at), 0));
    }

    /// <summary>Invisible walls round the map.</summary>
    static void AddBoundary(LevelLayout layout)
    {
        var sides = new[] { (new Vector3(0, 20, -Half), new Vector3(Size, 60, 2)), (new Vector3(0, 20, Half), new Vector3(Size, 60, 2)),
                            (new Vector3(-Half, 20, 0), new Vector3(2, 60, Size)), (new Vector3(Half, 20, 0), new Vector3(2, 60, Size)) };
        for (int k = 0; k < sides.Length; k++) layout.Add(Wall, "Boundary_" + k, sides[k].Item1, sides[k].Item2);
    }

    /// <summary>The plants and farm pieces beside the road, on the banks and beyond, never on the road.</summary>
    static void Decorate(LevelLayout layout, Level row, Random rnd, TrackGrid grid, Vector2[] centre, float flat)
    {
        var biome = row.Biome;
        int count = 260 + row.No;
        int placed = 0;
        for (int k = 0; k < count * 3 && placed < count; k++)
        {
            float x = (rnd.NextSingle() - 0.5f) * (Size - 36), z = (rnd.NextSingle() - 0.5f) * (Size - 36);
            var (_, dist) = grid.Nearest(new Vector2(x, z));
            if (dist < flat + 3.5f) continue;
            // Denser near the road, where it is seen.
            if (dist > 45 && rnd.NextSingle() < 0.55f) continue;
            string kind = biome.Plants[rnd.Next(biome.Plants.Length)];
            float scale = 0.7f + rnd.NextSingle() * 0.7f;
            layout.Add(kind, kind + "_" + placed, layout.OnGround(x, z, -0.1f), new Vector3(scale), new Vector3(0, rnd.NextSingle() * 360, 0));
            placed++;
        }
        // Reflector posts along both edges every 20 m, so the road reads far ahead.
        for (int i = 6; i < centre.Length - 6; i += (int)(20 / Step))
        {
            var nrm = SideOf(centre, i);
            foreach (int s in new[] { -1, 1 })
            {
                var p = centre[i] + nrm * s * (row.Width / 2 + 1.1f);
                layout.Add(Post, $"Post_{i}_{(s < 0 ? "L" : "R")}", layout.OnGround(p.X, p.Y), Vector3.One);
            }
        }
        if (biome.Farm)
        {
            for (int k = 0; k < 3; k++)
            {
                for (int tries = 0; tries < 40; tries++)
                {
                    float x = (rnd.NextSingle() - 0.5f) * (Size - 70), z = (rnd.NextSingle() - 0.5f) * (Size - 70);
                    var (_, dist) = grid.Nearest(new Vector2(x, z));
                    if (dist < flat + 14) continue;
                    layout.Add(Shed, "Shed_" + k, layout.OnGround(x, z, -0.2f), new Vector3(8, 4, 6), new Vector3(0, rnd.Next(4) * 90 + 15, 0));
                    break;
                }
            }
        }
    }

    /// <summary>The road's centre line (x, z) in samples <see cref="Step"/> apart: legs back and forth joined by U-turns.</summary>
    static Vector2[] CentreLine(Level row, Random rnd)
    {
        float radius = 19 + rnd.NextSingle() * 3;
        float turns = (row.Legs - 1) * MathF.PI * radius;
        float leg = MathF.Min(214, (row.Length - turns) / row.Legs);
        var raw = new List<Vector2>();
        float x0 = -(row.Legs - 1) * radius;
        float waves = 1 + rnd.Next(3) + leg / 120f;
        float wavePhase = rnd.NextSingle() * MathF.Tau;
        float lead = 24;
        for (int k = 0; k < row.Legs; k++)
        {
            float x = x0 + k * 2 * radius;
            bool up = k % 2 == 0; // up: towards −Z
            float zFrom = up ? leg / 2 : -leg / 2, zTo = -zFrom;
            float extraFrom = k == 0 ? lead : 0, extraTo = k == row.Legs - 1 ? lead : 0;
            float total = leg + extraFrom + extraTo;
            for (float s = 0; s < total; s += 0.5f)
            {
                float along = s - extraFrom; // 0 … leg on the leg itself
                float t = Math.Clamp(along / leg, 0, 1);
                float taper = MathF.Sin(MathF.PI * t);
                float wiggle = row.Wiggle * taper * taper * MathF.Sin(t * waves * MathF.Tau + wavePhase + k);
                float z = zFrom + (zTo - zFrom) * (along / leg);
                raw.Add(new Vector2(x + wiggle, z));
            }
            if (k < row.Legs - 1)
            {
                // The U-turn at this leg's far end, round to the next leg.
                float cz = zTo, cx = x + radius;
                int steps = (int)(MathF.PI * radius / 0.5f);
                for (int s = 0; s <= steps; s++)
                {
                    float a = MathF.PI - MathF.PI * s / steps;
                    raw.Add(new Vector2(cx + MathF.Cos(a) * radius, cz + (up ? -1 : 1) * MathF.Sin(a) * radius));
                }
            }
        }
        // Resample at even spacing, then place it: quarter turns and a mirror.
        var even = Resample(raw, Step);
        float angle = row.Turn * MathF.PI / 2;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        for (int i = 0; i < even.Length; i++)
        {
            var p = even[i];
            if (row.Mirror) p.X = -p.X;
            even[i] = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        }
        return even;
    }

    static Vector2[] Resample(List<Vector2> points, float step)
    {
        var result = new List<Vector2> { points[0] };
        float carry = 0;
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            float seg = Vector2.Distance(a, b);
            float pos = step - carry;
            while (pos <= seg)
            {
                result.Add(Vector2.Lerp(a, b, pos / seg));
                pos += step;
            }
            carry = seg - (pos - step);
        }
        return result.ToArray();
    }

    static float[] Smooth(float[] values, int radius)
    {
        var result = new float[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            float sum = 0;
            int count = 0;
            for (int k = Math.Max(0, i - radius); k <= Math.Min(values.Length - 1, i + radius); k++) { sum += values[k]; count++; }
            result[i] = sum / count;
        }
        return result;
    }

    /// <summary>The unit vector to the right of the road at sample <paramref name="i"/> (seen driving along it).</summary>
    public static Vector2 SideOf(Vector2[] line, int i)
    {
        var d = Vector2.Normalize(line[Math.Min(i + 1, line.Length - 1)] - line[Math.Max(i - 1, 0)]);
        return new Vector2(-d.Y, d.X);
    }

    /// <summary>The yaw in degrees that faces an object's forward (−Z) along (dx, dz).</summary>
    public static float WorldYaw(Vector2 direction) => MathF.Atan2(-direction.X, -direction.Y) * MathEx.Rad2Deg;

    /// <summary>How far from the road its banks and its height reach into the ground (metres).</summary>
    const float FieldReach = 45f;

    /// <summary>
    /// For every heightmap sample within <paramref name="reach"/> of the road: the nearest road sample and the distance
    /// to it (−1 and infinity beyond), found by visiting the samples round each road sample.
    /// </summary>
    static (int[] Nearest, float[] Distance) NearestField(Vector2[] line, float reach)
    {
        int side = Resolution + 1;
        var nearest = new int[side * side];
        var best = new float[side * side];
        Array.Fill(nearest, -1);
        Array.Fill(best, reach * reach);
        int r = (int)MathF.Ceiling(reach / Cell);
        for (int k = 0; k < line.Length; k++)
        {
            var p = line[k];
            int ci = (int)MathF.Round((p.X + Half) / Cell), cj = (int)MathF.Round((p.Y + Half) / Cell);
            for (int j = Math.Max(0, cj - r); j <= Math.Min(Resolution, cj + r); j++)
            {
                float dz = j * Cell - Half - p.Y;
                for (int i = Math.Max(0, ci - r); i <= Math.Min(Resolution, ci + r); i++)
                {
                    float dx = i * Cell - Half - p.X;
                    float d2 = dx * dx + dz * dz;
                    int s = j * side + i;
                    if (d2 < best[s]) { best[s] = d2; nearest[s] = k; }
                }
            }
        }
        var distance = new float[best.Length];
        for (int s = 0; s < best.Length; s++) distance[s] = nearest[s] >= 0 ? MathF.Sqrt(best[s]) : float.PositiveInfinity;
        return (nearest, distance);
    }

    /// <summary>The road's samples bucketed on a coarse grid: nearest sample and distance to it, fast.</summary>
    sealed class TrackGrid
    {
        readonly Vector2[] _line;
        readonly float _cell;
        readonly int _side;
        readonly List<int>?[] _buckets;

        public TrackGrid(Vector2[] line, float cell)
        {
            _line = line;
            _cell = cell;
            _side = (int)MathF.Ceiling(Size / cell) + 2;
            _buckets = new List<int>?[_side * _side];
            for (int i = 0; i < line.Length; i++)
            {
                var (bi, bj) = Key(line[i]);
                if (bi < 0 || bj < 0 || bi >= _side || bj >= _side) continue;
                (_buckets[bj * _side + bi] ??= new List<int>()).Add(i);
            }
        }

        (int, int) Key(Vector2 p) => ((int)MathF.Floor((p.X + Half) / _cell), (int)MathF.Floor((p.Y + Half) / _cell));

        /// <summary>The nearest road sample and the distance to it; (−1, infinity) when none is within about 50 m.</summary>
        public (int Index, float Distance) Nearest(Vector2 p)
        {
            var (ci, cj) = Key(p);
            int best = -1;
            float bestD = float.MaxValue;
            for (int r = 0; r <= 4; r++)
            {
                for (int j = cj - r; j <= cj + r; j++)
                    for (int i = ci - r; i <= ci + r; i++)
                    {
                        if (Math.Abs(i - ci) != r && Math.Abs(j - cj) != r) continue;
                        if (i < 0 || j < 0 || i >= _side || j >= _side || _buckets[j * _side + i] is not { } list) continue;
                        foreach (int k in list)
                        {
                            float d = Vector2.DistanceSquared(p, _line[k]);
                            if (d < bestD) { bestD = d; best = k; }
                        }
                    }
                // Found something within this ring: one ring more catches a nearer sample just across a border.
                if (best >= 0 && MathF.Sqrt(bestD) < r * _cell) break;
            }
            return best < 0 ? (-1, float.PositiveInfinity) : (best, MathF.Sqrt(bestD));
        }
    }
}
