using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Content.Levels;

/// <summary>The look of a trailer map's ground: its colours and the shape of its land away from the roads.</summary>
public sealed record GroundLook(
    Color Low, Color High, Color Rock, Color Road, Color Shoulder, Color Yard,
    float Relief, float RimHeight, float RockSlope = 0.84f, Color? Field = null);

/// <summary>
/// A road of a trailer map, given by a few control points (x, z) that a smooth curve passes through, and its width in
/// metres. Roads run one way for the missions: a pick-up lies before its end point along the road.
/// </summary>
public sealed record MissionRoad(Vector2[] Points, float Width = 7.5f);

/// <summary>A flat yard round <see cref="Center"/> (trailer pick-ups, end points, the start), levelled to the road beside it.</summary>
public readonly record struct Yard(Vector2 Center, float Radius);

/// <summary>
/// The ground of a trailer map or bonus level, generated from its roads and yards: a square heightmap of rolling land
/// (shaped by <see cref="GroundLook.Relief"/> and a seed) whose roads are graded to at most <see cref="MaxGrade"/>
/// along and level across, with soft shoulders, and whose yards are flat. Rims rise at the edges. Deterministic.
/// Coordinates are world metres with the origin at the map's centre.
/// </summary>
public sealed class MissionGround
{
    /// <summary>Steepest road gradient (rise over run) after grading.</summary>
    public const float MaxGrade = 0.075f;
    /// <summary>Spacing of the sampled road curves, in metres.</summary>
    public const float SampleSpacing = 2f;
    const float Shoulder = 9f, YardBlend = 12f;

    public Heightmap Map { get; }
    public float Half { get; }
    public Vector3 Origin => new(-Half, 0, -Half);
    public IReadOnlyList<RoadCurve> Roads { get; }

    MissionGround(Heightmap map, IReadOnlyList<RoadCurve> roads)
    {
        Map = map;
        Half = map.Size / 2;
        Roads = roads;
    }

    /// <summary>The ground height at world (x, z).</summary>
    public float Height(float x, float z) => Map.SampleHeight(x + Half, z + Half);

    public Vector3 OnGround(Vector2 p, float lift = 0) => new(p.X, Height(p.X, p.Y) + lift, p.Y);

    /// <summary>The slope of the ground at world (x, z), in degrees.</summary>
    public float SlopeDegrees(float x, float z) => MathF.Acos(Math.Clamp(Map.SampleNormal(x + Half, z + Half).Y, -1, 1)) * MathEx.Rad2Deg;

    /// <summary>Distance from (x, z) to the nearest road's centre line, in metres (sampled curves).</summary>
    public float FromRoad(float x, float z)
    {
        var p = new Vector2(x, z);
        float best = float.MaxValue;
        foreach (var road in Roads)
            foreach (var s in road.Points) best = MathF.Min(best, Vector2.DistanceSquared(p, s));
        return MathF.Sqrt(best);
    }

    /// <summary>Builds the ground: <paramref name="resolution"/> cells of <paramref name="cell"/> metres per side.</summary>
    public static MissionGround Generate(int resolution, float cell, int seed, GroundLook look, IReadOnlyList<MissionRoad> roads, IReadOnlyList<Yard> yards)
    {
        var map = new Heightmap(resolution, cell);
        float half = map.Size / 2;
        var rnd = new Random(seed);
        // Four swells of fixed phases per seed: the land is the same every run.
        var waves = new (float kx, float kz, float phase, float amp)[5];
        for (int k = 0; k < waves.Length; k++)
        {
            float angle = rnd.NextSingle() * MathF.Tau, freq = 0.008f + 0.009f * k + rnd.NextSingle() * 0.004f;
            waves[k] = (MathF.Cos(angle) * freq, MathF.Sin(angle) * freq, rnd.NextSingle() * MathF.Tau, look.Relief / (1 + k * 0.9f));
        }
        float Raw(float x, float z)
        {
            float h = 6;
            foreach (var (kx, kz, phase, amp) in waves) h += amp * MathF.Sin(x * kx + z * kz + phase);
            float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / half;
            h += MathF.Pow(MathF.Max(0, edge - 0.8f) / 0.2f, 2) * look.RimHeight;
            return h;
        }

        // Roads are graded in order. A yard takes its height from the first graded road that reaches it (yards that
        // touch share one height); a later road runs level through the yards it meets, so its grade starts from theirs.
        var group = YardGroups(yards);
        var groupHeight = new float[yards.Count];
        Array.Fill(groupHeight, float.NaN);
        var yardHeights = new float[yards.Count];
        var curves = new List<RoadCurve>();
        foreach (var road in roads)
        {
            var curve = RoadCurve.Sample(road, Raw, curves);
            for (int y = 0; y < yards.Count; y++) yardHeights[y] = groupHeight[group[y]];
            curve.LevelThrough(yards, yardHeights);
            bool assigned = false;
            for (int y = 0; y < yards.Count; y++)
            {
                if (!float.IsNaN(groupHeight[group[y]])) continue;
                int near = curve.NearestIndex(yards[y].Center, out float d);
                if (d > yards[y].Radius + curve.Width) continue;
                groupHeight[group[y]] = curve.Heights[near];
                assigned = true;
            }
            if (assigned)
            {
                for (int y = 0; y < yards.Count; y++) yardHeights[y] = groupHeight[group[y]];
                curve.LevelThrough(yards, yardHeights);
            }
            curves.Add(curve);
        }
        for (int y = 0; y < yards.Count; y++)
        {
            if (float.IsNaN(groupHeight[group[y]])) groupHeight[group[y]] = Raw(yards[y].Center.X, yards[y].Center.Y);
            yardHeights[y] = groupHeight[group[y]];
        }

        int n = map.SamplesPerSide;
        var raw = new float[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++) raw[j * n + i] = Raw(i * cell - half, j * cell - half);

        // Each vertex takes the height of the nearest road sample within reach: stamped from the samples outwards.
        var bestD = new float[n * n];
        var bestH = new float[n * n];
        var bestW = new float[n * n];
        Array.Fill(bestD, float.MaxValue);
        foreach (var curve in curves)
        {
            float reach = curve.Width / 2 + Shoulder;
            for (int k = 0; k < curve.Points.Length; k++)
                Stamp(curve.Points[k], reach, cell, half, n, (idx, d) =>
                {
                    if (d >= bestD[idx]) return;
                    bestD[idx] = d;
                    bestH[idx] = curve.Heights[k];
                    bestW[idx] = curve.Width;
                });
        }
        // The yards are levelled into the land first; the roads, which run level through the yards already, lie on top
        // and ease into whatever is beside them over their shoulders.
        var heights = map.Heights;
        Array.Copy(raw, heights, raw.Length);
        for (int y = 0; y < yards.Count; y++)
        {
            var yard = yards[y];
            Stamp(yard.Center, yard.Radius + YardBlend, cell, half, n, (idx, d) =>
                heights[idx] = MathEx.Lerp(heights[idx], yardHeights[y], 1 - Smooth((d - yard.Radius) / YardBlend)));
        }
        for (int idx = 0; idx < heights.Length; idx++)
        {
            if (bestD[idx] == float.MaxValue) continue;
            float t = 1 - Smooth((bestD[idx] - bestW[idx] / 2 - 0.6f) / Shoulder);
            heights[idx] = MathEx.Lerp(heights[idx], bestH[idx], t);
        }

        map.Colors = Paint(map, look, curves, yards, bestD, half, seed, out var surfaces);
        map.Surfaces = surfaces;
        return new MissionGround(map, curves);
    }

    /// <summary>For each yard, the first yard of the group it belongs to: yards that touch (directly or through others) form one group.</summary>
    static int[] YardGroups(IReadOnlyList<Yard> yards)
    {
        int n = yards.Count;
        var parent = new int[n];
        for (int k = 0; k < n; k++) parent[k] = k;
        int Root(int k) { while (parent[k] != k) k = parent[k] = parent[parent[k]]; return k; }
        for (int a = 0; a < n; a++)
            for (int b = a + 1; b < n; b++)
                if (Vector2.Distance(yards[a].Center, yards[b].Center) < yards[a].Radius + yards[b].Radius + YardBlend)
                {
                    int ra = Root(a), rb = Root(b);
                    if (ra != rb) parent[Math.Max(ra, rb)] = Math.Min(ra, rb);
                }
        var group = new int[n];
        for (int k = 0; k < n; k++) group[k] = Root(k);
        return group;
    }

    /// <summary>Calls <paramref name="visit"/> with every vertex within <paramref name="reach"/> of <paramref name="at"/> and its distance.</summary>
    static void Stamp(Vector2 at, float reach, float cell, float half, int n, Action<int, float> visit)
    {
        int i0 = Math.Max(0, (int)MathF.Floor((at.X - reach + half) / cell)), i1 = Math.Min(n - 1, (int)MathF.Ceiling((at.X + reach + half) / cell));
        int j0 = Math.Max(0, (int)MathF.Floor((at.Y - reach + half) / cell)), j1 = Math.Min(n - 1, (int)MathF.Ceiling((at.Y + reach + half) / cell));
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                float dx = i * cell - half - at.X, dz = j * cell - half - at.Y;
                float d = MathF.Sqrt(dx * dx + dz * dz);
                if (d <= reach) visit(j * n + i, d);
            }
    }

    /// <summary>The ground's colours, and what each sample is made of as they show it (<paramref name="surfaces"/>): road, dirt shoulders and yards, rock on the steep faces, grass elsewhere.</summary>
    static Color[] Paint(Heightmap map, GroundLook look, IReadOnlyList<RoadCurve> curves, IReadOnlyList<Yard> yards, float[] fromRoad, float half, int seed,
        out GroundSurface[] surfaces)
    {
        int n = map.SamplesPerSide;
        var colors = new Color[n * n];
        var ground = surfaces = new GroundSurface[n * n];
        float roadHalf = 0;
        foreach (var c in curves) roadHalf = MathF.Max(roadHalf, c.Width / 2);
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var h in map.Heights) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
        var rnd = new Random(seed * 31 + 7);
        // Fields: long strips turned a little, in two shades; only on looks that have them.
        float fieldTurn = rnd.NextSingle() * MathF.PI;
        var (fs, fc) = (MathF.Sin(fieldTurn), MathF.Cos(fieldTurn));
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int idx = j * n + i;
                float x = i * map.CellSize - half, z = j * map.CellSize - half;
                float h = map.Heights[idx];
                var c = Color.Lerp(look.Low, look.High, Math.Clamp((h - lo) / MathF.Max(1, hi - lo) * 1.4f, 0, 1));
                var surface = GroundSurface.Grass;
                if (look.Field is { } field)
                {
                    float u = x * fc + z * fs, v = -x * fs + z * fc;
                    int strip = (int)MathF.Floor(u / 22f) + (int)MathF.Floor(v / 60f) * 3;
                    if (((strip % 3) + 3) % 3 == 0) c = Color.Lerp(c, field, 0.75f);
                    else if (((strip % 3) + 3) % 3 == 1) c = Color.Lerp(c, look.High, 0.35f);
                }
                float slope = map.SampleNormal(i * map.CellSize, j * map.CellSize).Y;
                if (slope < look.RockSlope) c = Color.Lerp(c, look.Rock, Math.Clamp((look.RockSlope - slope) / 0.1f, 0, 1));
                if (slope < look.RockSlope - 0.05f) surface = GroundSurface.Rock;
                foreach (var yard in yards)
                {
                    float d = Vector2.Distance(new Vector2(x, z), yard.Center);
                    if (d < yard.Radius) c = Color.Lerp(look.Yard, c, Smooth((d - yard.Radius + 3) / 3));
                    if (d < yard.Radius - 1.5f) surface = GroundSurface.Dirt;
                }
                float r = fromRoad[idx];
                if (r < roadHalf) c = look.Road;
                else if (r < roadHalf + 1.8f) c = Color.Lerp(look.Road, look.Shoulder, 0.6f);
                else if (r < roadHalf + 3.5f) c = Color.Lerp(look.Shoulder, c, 0.5f);
                if (r < roadHalf) surface = GroundSurface.Road;
                else if (r < roadHalf + 2.5f) surface = GroundSurface.Dirt;
                colors[idx] = c;
                ground[idx] = surface;
            }
        return colors;
    }

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }
}

/// <summary>
/// A road sampled every <see cref="MissionGround.SampleSpacing"/> metres along a smooth curve through its control
/// points, with the graded height of each sample: the land's height smoothed over about 60 m and held to
/// <see cref="MissionGround.MaxGrade"/>; where a road starts or ends on an earlier road it meets it at that road's height.
/// </summary>
public sealed class RoadCurve
{
    public float Width { get; }
    public Vector2[] Points { get; }
    public float[] Heights { get; }
    public float Length => (Points.Length - 1) * MissionGround.SampleSpacing;

    RoadCurve(float width, Vector2[] points, float[] heights)
    {
        Width = width;
        Points = points;
        Heights = heights;
    }

    /// <summary>The sample nearest <paramref name="s"/> metres along the road.</summary>
    public int IndexAt(float s) => Math.Clamp((int)MathF.Round(s / MissionGround.SampleSpacing), 0, Points.Length - 1);

    public Vector2 PointAt(float s) => Points[IndexAt(s)];

    /// <summary>The road's direction of travel at <paramref name="s"/> (unit x, z).</summary>
    public Vector2 DirectionAt(float s)
    {
        int k = IndexAt(s);
        var d = Points[Math.Min(k + 2, Points.Length - 1)] - Points[Math.Max(k - 2, 0)];
        return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : new Vector2(0, -1);
    }

    /// <summary>The road surface at <paramref name="s"/> metres along, <paramref name="side"/> metres to the right of the centre line.</summary>
    public Vector3 SurfaceAt(float s, float side = 0)
    {
        var p = PointAt(s);
        var d = DirectionAt(s);
        var right = new Vector2(-d.Y, d.X);
        var q = p + right * side;
        return new Vector3(q.X, Heights[IndexAt(s)], q.Y);
    }

    internal static RoadCurve Sample(MissionRoad road, Func<float, float, float> raw, IReadOnlyList<RoadCurve> earlier)
    {
        var dense = new List<Vector2>();
        var c = road.Points;
        for (int k = 0; k + 1 < c.Length; k++)
        {
            Vector2 p0 = c[Math.Max(k - 1, 0)], p1 = c[k], p2 = c[k + 1], p3 = c[Math.Min(k + 2, c.Length - 1)];
            int steps = Math.Max(4, (int)(Vector2.Distance(p1, p2) / 0.5f));
            for (int s = 0; s < steps; s++) dense.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        dense.Add(c[^1]);
        // Even spacing along the curve.
        var points = new List<Vector2> { dense[0] };
        float carried = 0;
        for (int k = 1; k < dense.Count; k++)
        {
            float seg = Vector2.Distance(dense[k - 1], dense[k]);
            while (carried + seg >= MissionGround.SampleSpacing)
            {
                float t = (MissionGround.SampleSpacing - carried) / seg;
                var p = Vector2.Lerp(dense[k - 1], dense[k], t);
                points.Add(p);
                seg -= MissionGround.SampleSpacing - carried;
                dense[k - 1] = p;
                carried = 0;
            }
            carried += seg;
        }
        if (Vector2.Distance(points[^1], c[^1]) > 0.5f) points.Add(c[^1]);

        int n = points.Count;
        var h = new float[n];
        for (int k = 0; k < n; k++) h[k] = raw(points[k].X, points[k].Y);
        // Smooth over ±15 samples (about 60 m), twice.
        for (int pass = 0; pass < 2; pass++)
        {
            var copy = (float[])h.Clone();
            for (int k = 0; k < n; k++)
            {
                float sum = 0;
                int count = 0;
                for (int m = Math.Max(0, k - 15); m <= Math.Min(n - 1, k + 15); m++) { sum += copy[m]; count++; }
                h[k] = sum / count;
            }
        }
        // Ends that lie on an earlier road are pinned to its height.
        var pinned = new bool[n];
        foreach (int end in new[] { 0, n - 1 })
            foreach (var other in earlier)
            {
                int near = Nearest(other, points[end], out float d);
                if (d > other.Width) continue;
                float target = other.Heights[near];
                for (int m = 0; m < Math.Min(12, n); m++)
                {
                    int k = end == 0 ? m : n - 1 - m;
                    float t = 1 - m / 12f;
                    h[k] = MathEx.Lerp(h[k], target, t);
                }
                pinned[end] = true;
            }
        Grade(h, pinned);
        return new RoadCurve(road.Width, points.ToArray(), h) { _pinned = pinned };
    }

    bool[] _pinned = [];

    /// <summary>Through a yard's middle the road lies at the yard's height, ramping back to its own grade beyond.</summary>
    internal void LevelThrough(IReadOnlyList<Yard> yards, float[] yardHeights)
    {
        var pinned = (bool[])_pinned.Clone();
        for (int k = 0; k < Points.Length; k++)
            for (int y = 0; y < yards.Count; y++)
            {
                if (float.IsNaN(yardHeights[y])) continue;
                if (Vector2.Distance(Points[k], yards[y].Center) >= yards[y].Radius - 4) continue;
                Heights[k] = yardHeights[y];
                pinned[k] = true;
            }
        Grade(Heights, pinned);
    }

    /// <summary>
    /// Holds the rise between samples to the steepest grade, both ways, leaving pinned samples where they are. Where two
    /// pinned stretches are too far apart in height for the road between them, the pinned samples next to the steep
    /// step are let go, one more each round, so the climb spreads into the pinned stretch instead of leaving a step.
    /// </summary>
    static void Grade(float[] h, bool[] pinnedIn)
    {
        float step = MissionGround.MaxGrade * MissionGround.SampleSpacing;
        int n = h.Length;
        var pinned = (bool[])pinnedIn.Clone();
        for (int round = 0; round < 40; round++)
        {
            for (int pass = 0; pass < 3; pass++)
            {
                for (int k = 1; k < n; k++) if (!pinned[k]) h[k] = Math.Clamp(h[k], h[k - 1] - step, h[k - 1] + step);
                for (int k = n - 2; k >= 0; k--) if (!pinned[k]) h[k] = Math.Clamp(h[k], h[k + 1] - step, h[k + 1] + step);
            }
            bool steep = false;
            for (int k = 1; k < n; k++)
            {
                if (MathF.Abs(h[k] - h[k - 1]) <= step * 1.01f) continue;
                steep = true;
                if (pinned[k]) pinned[k] = false;
                if (pinned[k - 1]) pinned[k - 1] = false;
            }
            if (!steep) return;
        }
    }

    /// <summary>The sample nearest <paramref name="p"/> and its distance.</summary>
    public int NearestIndex(Vector2 p, out float distance) => Nearest(this, p, out distance);

    static int Nearest(RoadCurve road, Vector2 p, out float distance)
    {
        int best = 0;
        float bd = float.MaxValue;
        for (int k = 0; k < road.Points.Length; k++)
        {
            float d = Vector2.DistanceSquared(road.Points[k], p);
            if (d < bd) { bd = d; best = k; }
        }
        distance = MathF.Sqrt(bd);
        return best;
    }

    static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }
}
