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
/// finish arch, through country of its own. Every level is built from its row (<see cref="Row"/>): the hand-set band
/// of ten levels it belongs to (the vehicle, the obstacle kinds, the humps' height), its shape (<see cref="Shape"/>:
/// a ridge, a lake shore, switchbacks, a forest, a canyon, a plateau, a river ford or farm lanes, never the same two
/// levels in a row), a landscape that suits the shape, a time of day, and a difficulty that rises with the number —
/// the road grows from 200 m to 1.1 km, its hills from gentle swells to 14° climbs, it narrows, gets humps to jump,
/// walled narrow passages and obstacles that cost damage when hit at speed. The road's line (how its reaches lie, how
/// it wanders and turns) comes from a random generator seeded by the level number, so every level is its own and the
/// same number always builds the same level. The ground beside the road stays low enough for the chase camera to see
/// over it, and one or two landmarks stand in view.
/// </summary>
public static partial class NumberedLevels
{
    public const int Count = 100;
    public const int Resolution = 192;
    public const float Cell = 2.5f;
    public const float Size = Resolution * Cell;
    public const float Half = Size / 2;

    /// <summary>Points of a layout: the spawn, the two lines and the autopilot's waypoints ("Waypoint_001" …) along the free lane.</summary>
    public const string StartPoint = "Start", StartLinePoint = "StartLine", FinishLinePoint = "FinishLine", WaypointPrefix = "Waypoint_";

    /// <summary>Kinds a numbered level places: the solid ones stop a vehicle (and block the path check).</summary>
    public const string Boulder = "boulder", Timber = "log", Crates = "crates", Tyres = "tyres", Rail = "rail", Wall = "wall",
        Hump = "hump", Pine = "pine", Tree = "tree", Rock = "rock-decor", Bush = "bush", Cactus = "cactus", Shed = "shed", Hay = "hay", Post = "post",
        Water = "water", Landmark = "landmark", Pillar = "pillar", Fence = "fence";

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

    /// <summary>The eight landscapes; each shape is seen in a few of them in turn (see <see cref="Row"/>).</summary>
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
    public sealed record Level(int No, string Name, Band Band, Shape Shape, Biome Biome, Sky Sky, float Length, float Width, float Hills, float MaxGrade,
        int Humps, int Narrows, float NarrowGap, int Obstacles, float Lane, float Wiggle, int Turn, bool Mirror, int Seed)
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
        var (shape, biome) = Looks[no];
        float width = MathF.Max(11.5f - 3.5f * d, carWidth + 4.5f);
        float lane = carWidth + 2.6f - 0.6f * d;
        return new Level(
            No: no,
            Name: "LEVEL " + no.ToString("00", CultureInfo.InvariantCulture),
            Band: band,
            Shape: shape,
            Biome: Biomes[biome],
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
    /// the road's line with its water, the ground's swells, the order of the road's items, the side of the first
    /// obstacle, each obstacle's kind, the decoration, then the landmarks. Reordering them would rebuild every level
    /// differently.
    /// </remarks>
    public static Built Generate(int no)
    {
        var row = Row(no);
        var rnd = new Random(row.Seed);
        var plan = LayOut(row, rnd);
        var centre = plan.Centre;
        var cut = CutOf(row);
        var land = new Land(plan, NaturalGround.Draw(row.Hills, rnd), cut);
        SettleWater(plan, land);
        var profile = RoadProfile(row, centre, land, cut);
        var slots = SpaceItems(row, rnd, centre);
        var map = new Heightmap(Resolution, Cell);
        var layout = NewLayout(no, row, map);
        var (laneOffset, obstacleSides) = LaneAroundObstacles(row, rnd, slots, centre.Length);
        ShapeTerrain(map, row, centre, profile, land, cut);
        var (roadPoints, lanePoints) = RoadAndLane(centre, profile, laneOffset);
        PlacePoints(layout, centre, roadPoints, lanePoints, slots);
        PlaceItems(layout, row, rnd, centre, profile, roadPoints, slots, obstacleSides);
        AddBoundary(layout);
        PlaceWater(layout, plan);
        var grid = new TrackGrid(centre, 12f);
        Decorate(layout, row, rnd, grid, centre, cut.Flat, land);
        PlaceLandmarks(layout, row, rnd, grid, centre, land);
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

    /// <summary>
    /// The road's profile: the ground under it raised or sunk by the shape's lift (a ridge's crest, a canyon's
    /// floor), kept above the water on a causeway and just under it at a ford, its grade held to the level's limit and
    /// smoothed.
    /// </summary>
    static float[] RoadProfile(Level row, Vector2[] centre, Land land, Cut cut)
    {
        int n = centre.Length;
        var profile = new float[n];
        var lo = new float[n];
        var hi = new float[n];
        var plan = land.Plan;
        for (int i = 0; i < n; i++)
        {
            var (rd, ri) = RiverNear(plan, centre[i]);
            profile[i] = land.At(centre[i].X, centre[i].Y, rd, ri) + cut.Lift;
            lo[i] = float.MinValue;
            hi[i] = float.MaxValue;
            foreach (var lake in plan.Lakes)
                if (lake.Reach(centre[i]) < 0.84f) lo[i] = MathF.Max(lo[i], lake.Level + 0.9f);
            if (plan.River is { } river && rd < river.HalfWidth + 1.5f) hi[i] = river.Level[ri] - 0.35f;
        }
        float rise = MathF.Tan(row.MaxGrade * MathEx.Deg2Rad) * Step;
        for (int pass = 0; pass < 3; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                if (i > 0) profile[i] = Math.Clamp(profile[i], profile[i - 1] - rise, profile[i - 1] + rise);
                profile[i] = Math.Clamp(profile[i], lo[i], MathF.Max(lo[i], hi[i]));
            }
            for (int i = n - 2; i >= 0; i--)
            {
                profile[i] = Math.Clamp(profile[i], profile[i + 1] - rise, profile[i + 1] + rise);
                profile[i] = Math.Clamp(profile[i], lo[i], MathF.Max(lo[i], hi[i]));
            }
            // Smoothed last of all, so that no grade changes at a corner (a car's body meets the ground there); the
            // causeway and the ford keep to their water within a few centimetres.
            profile = Smooth(profile, 5);
        }
        return profile;
    }

    /// <summary>The distance from <paramref name="p"/> to the level's river and the river point nearest it (infinity and −1 without a river).</summary>
    static (float Distance, int Index) RiverNear(Plan plan, Vector2 p)
    {
        if (plan.River is not { } river) return (float.PositiveInfinity, -1);
        int best = -1;
        float bestD = float.MaxValue;
        for (int k = 0; k < river.Line.Length; k++)
        {
            float d = Vector2.DistanceSquared(p, river.Line[k]);
            if (d < bestD) { bestD = d; best = k; }
        }
        // The line's points lie 4 m apart: the distance to the segments either side of the nearest point.
        float dist = MathF.Sqrt(bestD);
        foreach (int other in new[] { best - 1, best + 1 })
        {
            if (other < 0 || other >= river.Line.Length) continue;
            var a = river.Line[best];
            var ab = river.Line[other] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            dist = MathF.Min(dist, Vector2.Distance(p, a + ab * t));
        }
        return (dist, best);
    }

    /// <summary>
    /// What the road carries, in seeded order at even spacing between the run-up and the run-out: the level's humps,
    /// narrow passages and obstacles, each at its road sample.
    /// </summary>
    static List<(char Kind, int At)> SpaceItems(Level row, Random rnd, Vector2[] centre)
    {
        var items = new List<char>();
        for (int k = 0; k < row.Humps; k++) items.Add(HumpItem);
        for (int k = 0; k < row.Narrows; k++) items.Add(NarrowItem);
        for (int k = 0; k < row.Obstacles; k++) items.Add(ObstacleItem);
        for (int k = items.Count - 1; k > 0; k--) { int j = rnd.Next(k + 1); (items[k], items[j]) = (items[j], items[k]); }
        int n = centre.Length;
        int first = LeadSamples + (int)(30 / Step), last = n - 1 - LeadSamples - (int)(30 / Step);
        var slots = new List<(char Kind, int At)>();
        int room = items.Count == 0 ? 0 : Math.Min(12, (last - first) / items.Count / 3);
        int Even(int k) => first + (int)((last - first) * (k + 0.5f) / items.Count);
        for (int k = 0; k < items.Count; k++)
        {
            int at = Even(k);
            // A hump or a narrow passage goes where the road runs straightest near its place, not in a hairpin, and
            // keeps clear of its neighbours (a passage clear of the lane round an obstacle too).
            int gap = (int)((items[k] == NarrowItem ? 30 : 26) / Step);
            int after = slots.Count > 0 ? slots[^1].At + gap : int.MinValue;
            int before = k + 1 < items.Count ? Even(k + 1) - room - gap : int.MaxValue;
            if (items[k] != ObstacleItem && Enumerable.Range(at - room, 2 * room + 1).Where(i => i >= after && i <= before).ToList() is { Count: > 0 } spots)
                at = spots.MinBy(i => Crookedness(centre, i));
            slots.Add((items[k], at));
        }
        return slots;
    }

    /// <summary>How much the road bends, either way, over the 12 m either side of sample <paramref name="i"/> (an S-bend counts twice, not zero).</summary>
    static float Crookedness(Vector2[] centre, int i)
    {
        float sum = 0;
        for (int o = -6; o <= 6; o += 2) sum += MathF.Abs(TurnAt(centre, i + o, 3));
        return sum;
    }

    /// <summary>How far the road turns (radians) over <paramref name="reach"/> samples either side of sample <paramref name="i"/>.</summary>
    static float TurnAt(Vector2[] centre, int i, int reach)
    {
        int a = Math.Max(0, i - reach), b = Math.Min(centre.Length - 1, i + reach);
        i = Math.Clamp(i, 0, centre.Length - 1);
        if (a == i || b == i) return 0;
        var d1 = centre[i] - centre[a];
        var d2 = centre[b] - centre[i];
        return MathF.Atan2(d1.X * d2.Y - d1.Y * d2.X, Vector2.Dot(d1, d2));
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
    /// The heightmap, its colours and its surfaces. The ground near the road lies between a fill that falls away from
    /// the road's edge and a cut that rises from it (the shape's slopes: a ridge's flanks, a canyon's walls beyond its
    /// floor), measured from the road's height at the nearest point of its line; the natural ground lies between the
    /// two wherever it can. Where another reach of the road comes near, the highest of its fills and the lowest of its
    /// cuts hold the ground too, so that two reaches side by side leave no step between them.
    /// </summary>
    static void ShapeTerrain(Heightmap map, Level row, Vector2[] centre, float[] profile, Land land, Cut cut)
    {
        int side = Resolution + 1;
        var (nearest, distance) = NearestField(centre, FieldReach);
        var fill = new float[side * side];
        var top = new float[side * side];
        Array.Fill(fill, float.MinValue);
        Array.Fill(top, float.MaxValue);
        // Samples this close along the road to a point's nearest one belong to the same reach.
        int window = (int)(70 / Step);
        int r = (int)MathF.Ceiling(FieldReach / Cell);
        float Fade(float d) => d > FieldReach - 10 ? 3 * (d - FieldReach + 10) * (d - FieldReach + 10) : 0;
        for (int k = 0; k < centre.Length; k++)
        {
            var p = centre[k];
            int ci = (int)MathF.Round((p.X + Half) / Cell), cj = (int)MathF.Round((p.Y + Half) / Cell);
            for (int j = Math.Max(0, cj - r); j <= Math.Min(Resolution, cj + r); j++)
            {
                float dz = j * Cell - Half - p.Y;
                for (int i = Math.Max(0, ci - r); i <= Math.Min(Resolution, ci + r); i++)
                {
                    int s = j * side + i;
                    if (nearest[s] < 0 || Math.Abs(nearest[s] - k) <= window) continue;
                    float dx = i * Cell - Half - p.X;
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= FieldReach * FieldReach) continue;
                    float d = MathF.Sqrt(d2);
                    fill[s] = MathF.Max(fill[s], profile[k] - cut.FillSlope * Ramp(d - cut.Flat, 2) - Fade(d));
                    top[s] = MathF.Min(top[s], profile[k] + cut.CutSlope * Ramp(d - cut.Flat - cut.Floor, 2) + Fade(d));
                }
            }
        }
        var best = new float[side * side];
        var road = new float[side * side];
        for (int j = 0; j <= Resolution; j++)
            for (int i = 0; i <= Resolution; i++)
            {
                int s = j * side + i;
                best[s] = distance[s] * distance[s];
                int k = nearest[s];
                if (k < 0) continue;
                // The road's height at the foot of the point on its line, between the nearest sample and a neighbour.
                var at = new Vector2(i * Cell - Half, j * Cell - Half);
                float h = profile[k];
                foreach (int o in new[] { k - 1, k + 1 })
                {
                    if (o < 0 || o >= centre.Length) continue;
                    var ab = centre[o] - centre[k];
                    float t = Vector2.Dot(at - centre[k], ab) / ab.LengthSquared();
                    if (t > 0 && t < 1) h = MathEx.Lerp(profile[k], profile[o], t);
                }
                road[s] = h;
            }
        var plan = land.Plan;
        var (riverNearest, riverDistance) = plan.River is { } river ? NearestField(river.Line, 30) : (null, null);
        var natural = new float[side * side];
        for (int j = 0; j <= Resolution; j++)
            for (int i = 0; i <= Resolution; i++)
            {
                float x = i * Cell - Half, z = j * Cell - Half;
                int s = j * side + i;
                natural[s] = riverNearest is not null && riverNearest[s] >= 0 ? land.At(x, z, riverDistance![s], riverNearest[s]) : land.At(x, z);
                float h = natural[s];
                if (nearest[s] >= 0)
                {
                    float d = distance[s], fade = Fade(d);
                    h = Math.Clamp(h, road[s] - cut.FillSlope * Ramp(d - cut.Flat, 2) - fade, road[s] + cut.CutSlope * Ramp(d - cut.Flat - cut.Floor, 2) + fade);
                }
                // Another reach's slopes hold the ground from the shoulder out, never on this reach's own road.
                float own = nearest[s] >= 0 ? SmoothStep(cut.Flat, cut.Flat + 4, distance[s]) : 1;
                h = MathEx.Lerp(h, MathF.Min(MathF.Max(h, fill[s]), top[s]), own);
                // A rim round the map's edge.
                float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
                if (edge > Half - 14) h += (edge - (Half - 14)) * 1.1f;
                map[i, j] = h;
                if (nearest[s] < 0) road[s] = h;
            }
        var colors = new Color[map.Heights.Length];
        var surfaces = new GroundSurface[map.Heights.Length];
        var open = row.Biome.Snowy ? GroundSurface.Snow : GroundSurface.Grass;
        for (int j = 0; j <= Resolution; j++)
            for (int i = 0; i <= Resolution; i++)
            {
                int s = j * side + i;
                float dist = nearest[s] >= 0 ? MathF.Sqrt(best[s]) : float.MaxValue;
                float h = map[i, j];
                float slope = MathF.Max(MathF.Abs(map[Math.Min(i + 1, Resolution), j] - map[Math.Max(i - 1, 0), j]),
                    MathF.Abs(map[i, Math.Min(j + 1, Resolution)] - map[i, Math.Max(j - 1, 0)])) / (2 * Cell);
                var at = new Vector2(i * Cell - Half, j * Cell - Half);
                colors[s] = GroundColour(row, plan, at, h, road[s], dist, slope, riverDistance is null ? float.MaxValue : riverDistance[s],
                    riverNearest is null ? -1 : riverNearest[s]);
                surfaces[s] = dist < row.Width / 2 + 0.8f ? GroundSurface.Road : open;
            }
        map.Colors = colors;
        map.Surfaces = surfaces;
    }

    /// <summary>0 up to 0, then rising with slope 1 after easing in over <paramref name="soft"/> metres.</summary>
    static float Ramp(float u, float soft) => u <= 0 ? 0 : u < soft ? u * u / (2 * soft) : u - soft / 2;

    /// <summary>Field colours of the farm lanes' country, by the field a point lies in.</summary>
    [ImmutableCache] static readonly Color[] FieldColours =
        [Color.FromHex("#9DB55A"), Color.FromHex("#D2B85E"), Color.FromHex("#7FA347"), Color.FromHex("#A8875A"), Color.FromHex("#C7C06A"), Color.FromHex("#6E9A45")];

    /// <summary>
    /// A heightmap sample's colour: grass from low to high, earth on steep banks (strata on canyon walls), sand on a
    /// lake's shore and gravel in the river, fields on a farm, the road's edge colour on the road.
    /// </summary>
    static Color GroundColour(Level row, Plan plan, Vector2 at, float h, float road, float dist, float slope, float riverDistance, int riverPoint)
    {
        var biome = row.Biome;
        var c = Color.Lerp(biome.GrassLow, biome.GrassHigh, Math.Clamp((h - road + 2) / 8, 0, 1));
        if (row.Shape == Shape.FarmLanes && dist > row.Width / 2 + 3.5f)
        {
            int fi = (int)MathF.Floor((at.X + 500) / 46), fj = (int)MathF.Floor((at.Y + 500) / 34);
            var field = FieldColours[(fi * 7 + fj * 13 + row.No) % FieldColours.Length];
            if (biome.Snowy) field = Color.Lerp(field, biome.GrassHigh, 0.8f);
            // Furrows across each field.
            float furrow = MathF.Sin((fi % 2 == 0 ? at.X : at.Y) * 2.1f) > 0.6f ? 0.9f : 1f;
            c = Color.Lerp(c, field * furrow, 0.85f);
        }
        if (slope > 0.45f)
        {
            var rock = biome.Bank;
            if (row.Shape == Shape.Canyon || row.Biome.Name == "Red canyon")
            {
                // Bands of rock a metre or two thick round the walls.
                float band = MathF.Sin(h * 1.9f) + 0.5f * MathF.Sin(h * 4.3f);
                rock = Color.Lerp(biome.Bank, biome.GrassHigh, band > 0.4f ? 0.35f : band < -0.6f ? -0.1f : 0.1f);
            }
            c = Color.Lerp(c, rock, Math.Clamp((slope - 0.45f) * 2.5f, 0, 0.9f));
        }
        foreach (var lake in plan.Lakes)
        {
            if (lake.Reach(at) > 1.05f) continue;
            if (h < lake.Level - 0.3f) c = Color.Lerp(Color.FromHex("#6F6650"), Color.FromHex("#4F5E52"), Math.Clamp((lake.Level - h) / 2, 0, 1));
            else if (h < lake.Level + 0.7f) c = biome.Snowy ? Color.FromHex("#D9DDD8") : Color.FromHex("#CDBB8C");
        }
        if (plan.River is { } river && riverPoint >= 0 && riverDistance < river.HalfWidth + 2.5f)
            c = h < river.Level[riverPoint] ? Color.FromHex("#6E6A5C") : Color.Lerp(c, Color.FromHex("#A39C86"), 0.7f);
        if (dist < row.Width / 2 + 0.8f) c = biome.RoadEdge;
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
    /// The layout's points: the spawn at the road's beginning, the start line some 30 m ahead of it (far enough that its
    /// gantry stands in the country rather than filling the first view), the finish near the end, and the autopilot's
    /// waypoints along the free lane between the lines.
    /// </summary>
    static void PlacePoints(LevelLayout layout, Vector2[] centre, Vector3[] roadPoints, Vector3[] lanePoints, List<(char Kind, int At)> slots)
    {
        int n = centre.Length;
        int spawn = (int)(4 / Step), startLine = LeadSamples + (int)(10 / Step), finishLine = n - 1 - LeadSamples;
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

    /// <summary>
    /// The water as placements: each lake an oval (position at its centre and water level, size its two axes, turned
    /// along its first), the river as a chain of points (size x its width) that the scene joins into a ribbon.
    /// </summary>
    static void PlaceWater(LevelLayout layout, Plan plan)
    {
        for (int k = 0; k < plan.Lakes.Count; k++)
        {
            var lake = plan.Lakes[k];
            layout.Add(Water, $"Lake_{k}", new Vector3(lake.Centre.X, lake.Level, lake.Centre.Y), new Vector3(2 * lake.A, 0, 2 * lake.B),
                new Vector3(0, WorldYaw(new Vector2(-lake.Axis.Y, lake.Axis.X)), 0), "lake");
        }
        if (plan.River is { } river)
            for (int k = 0; k < river.Line.Length; k++)
                layout.Add(Water, $"River_{k:000}", new Vector3(river.Line[k].X, river.Level[k], river.Line[k].Y), new Vector3(2 * river.HalfWidth + 3, 0, 0),
                    variant: "river");
    }

    /// <summary>Whether <paramref name="p"/> lies in or at the edge of the level's water.</summary>
    static bool InWater(Land land, Vector2 p, float margin)
    {
        foreach (var lake in land.Plan.Lakes)
            if (lake.Reach(p) < 1 + margin / MathF.Min(lake.A, lake.B)) return true;
        return land.Plan.River is { } river && RiverNear(land.Plan, p).Distance < river.HalfWidth + 2 + margin;
    }

    /// <summary>
    /// The plants beside the road, on the banks and beyond, never on the road or in the water: close and thick in a
    /// forest, thin on a plateau among its rock outcrops; the fences, sheds and hay of the farm lanes.
    /// </summary>
    static void Decorate(LevelLayout layout, Level row, Random rnd, TrackGrid grid, Vector2[] centre, float flat, Land land)
    {
        var biome = row.Biome;
        var shape = row.Shape;
        int count = shape switch { Shape.Forest => 760 + 2 * row.No, Shape.Plateau => 160 + row.No, Shape.Ridge => 200 + row.No, _ => 300 + row.No };
        float nearest = shape == Shape.Forest ? flat + 2.5f : flat + 3.5f;
        float dense = shape == Shape.Forest ? 26 : 45;
        int placed = 0;
        for (int k = 0; k < count * 3 && placed < count; k++)
        {
            float x = (rnd.NextSingle() - 0.5f) * (Size - 36), z = (rnd.NextSingle() - 0.5f) * (Size - 36);
            var (_, dist) = grid.Nearest(new Vector2(x, z));
            if (dist < nearest) continue;
            // Denser near the road, where it is seen.
            if (dist > dense && rnd.NextSingle() < 0.6f) continue;
            if (InWater(land, new Vector2(x, z), 1.5f)) continue;
            string kind = shape == Shape.Forest && rnd.NextSingle() < 0.5f ? (biome.Plants.Contains(Tree) ? Tree : Pine) : biome.Plants[rnd.Next(biome.Plants.Length)];
            float scale = 0.7f + rnd.NextSingle() * 0.7f;
            layout.Add(kind, kind + "_" + placed, layout.OnGround(x, z, -0.1f), new Vector3(scale), new Vector3(0, rnd.NextSingle() * 360, 0));
            placed++;
        }
        // Rock outcrops: clusters of big stones and a stack here and there, off the road, on the plateau and in the canyon.
        if (shape is Shape.Plateau or Shape.Canyon or Shape.Ridge)
        {
            int clusters = shape == Shape.Plateau ? 34 : shape == Shape.Canyon ? 16 : 10;
            int made = 0;
            for (int tries = 0; tries < clusters * 8 && made < clusters; tries++)
            {
                float x = (rnd.NextSingle() - 0.5f) * (Size - 60), z = (rnd.NextSingle() - 0.5f) * (Size - 60);
                var (_, dist) = grid.Nearest(new Vector2(x, z));
                float min = shape == Shape.Canyon ? flat + 8 : flat + 9;
                if (dist < min || dist > 90) continue;
                int stones = 2 + rnd.Next(3);
                for (int s = 0; s < stones; s++)
                {
                    float a = rnd.NextSingle() * MathF.Tau, rr = rnd.NextSingle() * 4;
                    float sx = x + MathF.Cos(a) * rr, sz = z + MathF.Sin(a) * rr;
                    if (grid.Nearest(new Vector2(sx, sz)).Distance < min - 2) continue;
                    layout.Add(Rock, $"Outcrop_{made}_{s}", layout.OnGround(sx, sz, -0.2f), new Vector3(1.2f + rnd.NextSingle() * 1.6f), new Vector3(0, rnd.NextSingle() * 360, 0));
                }
                if (shape != Shape.Ridge && rnd.NextSingle() < 0.45f && dist > min + 4)
                    layout.Add(Pillar, $"Pillar_{made}", layout.OnGround(x, z, -0.3f), new Vector3(3 + rnd.NextSingle() * 2, 6 + rnd.NextSingle() * 8, 3 + rnd.NextSingle() * 2),
                        new Vector3(0, rnd.NextSingle() * 90, 0));
                made++;
            }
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
        if (shape == Shape.FarmLanes)
        {
            // Fences along the lanes, in pieces of 20 m with a gate left open now and then (from the position to the size).
            int run = (int)(20 / Step);
            for (int i = LeadSamples + 6; i + run < centre.Length - LeadSamples - 6; i += run)
            {
                if (rnd.NextSingle() < 0.15f) continue;
                foreach (int s in new[] { -1, 1 })
                {
                    var a = centre[i] + SideOf(centre, i) * s * (row.Width / 2 + 3.2f);
                    var b = centre[i + run] + SideOf(centre, i + run) * s * (row.Width / 2 + 3.2f);
                    if (grid.Nearest(a).Distance < row.Width / 2 + 3 || grid.Nearest(b).Distance < row.Width / 2 + 3) continue;
                    layout.Add(Fence, $"Fence_{i}_{(s < 0 ? "L" : "R")}", layout.OnGround(a.X, a.Y), layout.OnGround(b.X, b.Y));
                }
            }
        }
        if (biome.Farm || shape == Shape.FarmLanes)
        {
            for (int k = 0; k < 4; k++)
            {
                for (int tries = 0; tries < 40; tries++)
                {
                    float x = (rnd.NextSingle() - 0.5f) * (Size - 90), z = (rnd.NextSingle() - 0.5f) * (Size - 90);
                    var (_, dist) = grid.Nearest(new Vector2(x, z));
                    if (dist < flat + 14 || dist > 70 || InWater(land, new Vector2(x, z), 8)) continue;
                    layout.Add(Shed, "Shed_" + k, layout.OnGround(x, z, -0.2f), new Vector3(8, 4, 6), new Vector3(0, rnd.Next(4) * 90 + 15, 0));
                    break;
                }
            }
        }
    }

    /// <summary>The landmark each shape puts up: a mast on the ridge, a lighthouse on the lake, a chapel over the switchbacks, …</summary>
    public static string LandmarkOf(Shape shape) => shape switch
    {
        Shape.Ridge => "mast",
        Shape.Lakeshore => "lighthouse",
        Shape.Switchbacks => "chapel",
        Shape.Forest => "lookout",
        Shape.Canyon => "spire",
        Shape.Plateau => "watertower",
        Shape.RiverFord => "windmill",
        _ => "silo",
    };

    /// <summary>
    /// The landmarks: one ahead of the start, in view from the first moment, and one beside the road's middle; each
    /// at least 26 m off the road, on dry ground inside the map.
    /// </summary>
    static void PlaceLandmarks(LevelLayout layout, Level row, Random rnd, TrackGrid grid, Vector2[] centre, Land land)
    {
        string style = LandmarkOf(row.Shape);
        bool Fits(Vector2 p) => MathF.Abs(p.X) < Half - 28 && MathF.Abs(p.Y) < Half - 28 && grid.Nearest(p).Distance >= 26 && !InWater(land, p, 6);
        var start = layout.Points[StartPoint];
        var from = new Vector2(start.Position.X, start.Position.Z);
        float heading = start.Heading * MathEx.Deg2Rad;
        var ahead = new Vector2(-MathF.Sin(heading), -MathF.Cos(heading));
        // Seen from where the chase camera rides at the start: its top over the ground between.
        var eye = start.Position - new Vector3(ahead.X, 0, ahead.Y) * 7 + new Vector3(0, 2.6f, 0);
        bool Seen(Vector2 p)
        {
            var to = layout.OnGround(p.X, p.Y, 8) - eye;
            for (float t = 0.03f; t < 0.97f; t += 0.01f)
            {
                var q = eye + to * t;
                if (layout.GroundHeight(q.X, q.Z) > q.Y - 0.3f) return false;
            }
            return true;
        }
        float Off(Vector2 p) => MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(p - from), ahead), -1, 1));
        Vector2? first = null;
        if (row.Shape == Shape.Canyon)
        {
            // In a canyon the walls hide what stands beyond them: a rock arch over the road ahead.
            int s0 = LeadSamples + (int)(45 / Step);
            for (int i = s0; i < Math.Min(centre.Length - LeadSamples, s0 + (int)(70 / Step)) && first is null; i += 2)
                if (Off(centre[i]) < 0.5f && Seen(centre[i]))
                {
                    first = centre[i];
                    layout.Add(Landmark, "Landmark_0", layout.OnGround(centre[i].X, centre[i].Y, -0.2f), new Vector3(row.Width + 6, 1, 1),
                        new Vector3(0, YawAlong(centre, i), 0), "arch");
                }
        }
        for (int tries = 0; tries < 80 && first is null; tries++)
        {
            float spread = tries < 40 ? 0.45f : 0.65f;
            float a = (rnd.NextSingle() * 2 - 1) * spread, d = 70 + rnd.NextSingle() * 100;
            var dir = new Vector2(ahead.X * MathF.Cos(a) - ahead.Y * MathF.Sin(a), ahead.X * MathF.Sin(a) + ahead.Y * MathF.Cos(a));
            var p = from + dir * d;
            if (Fits(p) && Seen(p))
            {
                first = p;
                layout.Add(Landmark, "Landmark_0", layout.OnGround(p.X, p.Y, -0.2f), Vector3.One, new Vector3(0, rnd.NextSingle() * 360, 0),
                    style == "arch" ? "spire" : style);
            }
        }
        // Else (a ridge's crest hides the valleys) close beside the road ahead, just off its shoulder.
        for (int tries = 0; tries < 40 && first is null; tries++)
        {
            int i = Math.Min(centre.Length - 1, LeadSamples + (int)((40 + rnd.NextSingle() * 100) / Step));
            var p = centre[i] + SideOf(centre, i) * ((rnd.Next(2) == 0 ? -1 : 1) * (row.Width / 2 + 9 + rnd.NextSingle() * 8));
            if (grid.Nearest(p).Distance < row.Width / 2 + 7 || InWater(land, p, 4) || Off(p) > 0.6f || !Seen(p)) continue;
            first = p;
            layout.Add(Landmark, "Landmark_0", layout.OnGround(p.X, p.Y, -0.2f), Vector3.One, new Vector3(0, rnd.NextSingle() * 360, 0), style);
        }
        int mid = centre.Length / 2;
        for (int tries = 0; tries < 12; tries++)
        {
            int i = Math.Clamp(mid + (tries - 6) * 8, 0, centre.Length - 1);
            var p = centre[i] + SideOf(centre, i) * ((tries % 2 == 0 ? 1 : -1) * (34 + rnd.NextSingle() * 16));
            if (!Fits(p) || (first is { } g && Vector2.Distance(g, p) < 80)) continue;
            layout.Add(Landmark, "Landmark_1", layout.OnGround(p.X, p.Y, -0.2f), Vector3.One, new Vector3(0, rnd.NextSingle() * 360, 0), style);
            break;
        }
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

    /// <summary>How far from the road its cut and fill reach into the ground (metres).</summary>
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
