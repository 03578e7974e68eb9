using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Missions;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>The look of a racecourse map: its ground, sky, light and what grows beside the track.</summary>
public enum RaceLook
{
    /// <summary>Summer pine forest at noon on a dirt track.</summary>
    PineForest,
    /// <summary>Autumn birches on rolling hills at dusk, a gravel track.</summary>
    AutumnDusk,
    /// <summary>A deep red-rock gully with ferns on its floor, in a cool haze.</summary>
    FernGully,
    /// <summary>Switchbacks up a mountain side into the snow, under cedars.</summary>
    AlpineSnow,
}

/// <summary>
/// One racecourse map's table row: its scene, title, leaderboard, look, the control points its track runs through
/// (start first, finish last, world metres), the track's width and its three time bands with their bonuses.
/// </summary>
public sealed record RacecourseInfo(string Scene, string TitleKey, ScoreType Score, RaceLook Look, int Seed, Vector2[] Controls,
    float Width, int[] Limits, int[] Bonuses);

/// <summary>
/// A racecourse map laid out: the heightmap with its colours, the track's centre line sampled every
/// <see cref="Racecourses.Step"/> metres with its height, the start and finish lines, the spawn point, the autopilot's
/// waypoints and the distance markers. Built once per map and process and never changed afterwards.
/// </summary>
public sealed class RacecourseLayout
{
    public required RacecourseInfo Info { get; init; }
    public required Heightmap Map { get; init; }
    public Vector3 Origin => new(-Racecourses.Half, 0, -Racecourses.Half);
    /// <summary>The track's centre line (x, z), <see cref="Racecourses.Step"/> metres apart.</summary>
    public required Vector2[] Path { get; init; }
    /// <summary>The track's surface height at each path point.</summary>
    public required float[] PathHeight { get; init; }
    /// <summary>Distance from each height sample to the track's centre line (metres, capped), laid out as the heights.</summary>
    public required float[] TrackDistance { get; init; }
    /// <summary>Path indices of the start line and the finish line.</summary>
    public required int StartIndex { get; init; }
    public required int FinishIndex { get; init; }
    /// <summary>Path indices of the autopilot's waypoints, between the start and the finish.</summary>
    public required int[] Waypoints { get; init; }

    /// <summary>Length of the timed part, start line to finish line, in metres.</summary>
    public float RaceLength => (FinishIndex - StartIndex) * Racecourses.Step;

    public float GroundHeight(float x, float z) => Map.SampleHeight(x + Racecourses.Half, z + Racecourses.Half);

    public Vector3 OnGround(float x, float z, float lift = 0) => new(x, GroundHeight(x, z) + lift, z);

    /// <summary>The point of the path at index <paramref name="i"/> on the track's surface.</summary>
    public Vector3 PathPoint(int i, float lift = 0)
    {
        i = Math.Clamp(i, 0, Path.Length - 1);
        return new Vector3(Path[i].X, PathHeight[i] + lift, Path[i].Y);
    }

    /// <summary>The driving direction (x, z, unit) at path index <paramref name="i"/>.</summary>
    public Vector2 Direction(int i)
    {
        int a = Math.Clamp(i - 2, 0, Path.Length - 1), b = Math.Clamp(i + 2, 0, Path.Length - 1);
        var d = Path[b] - Path[a];
        return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : new Vector2(0, -1);
    }

    /// <summary>The yaw in degrees that faces a vehicle along the track at path index <paramref name="i"/>.</summary>
    public float Heading(int i) => WorldKit.YawOf(Direction(i));

    /// <summary>Distance from world (x, z) to the track's centre line, from the nearest height sample (metres, capped).</summary>
    public float FromTrack(float x, float z)
    {
        int i = Math.Clamp((int)MathF.Round((x + Racecourses.Half) / Map.CellSize), 0, Map.Resolution);
        int j = Math.Clamp((int)MathF.Round((z + Racecourses.Half) / Map.CellSize), 0, Map.Resolution);
        return TrackDistance[j * Map.SamplesPerSide + i];
    }
}

/// <summary>
/// The four racecourse maps of the garage flow and their generator. Each is a 480 m square of its own ground with a
/// track from a start gantry to a finish arch: the track's line runs smoothly through the table's control points, the
/// ground is eased to the track's own gentle height profile beside it and painted with the track's surface, and
/// everything else belongs to the map's look. Deterministic: no randomness beyond each row's seed.
/// </summary>
/// <remarks>
/// The time bands were set from the autopilot's run of each course with the hub's default vehicle (the scenario
/// command drive-to through the waypoints, which eases off at every waypoint): 86, 87, 76 and 109 s. Band 1 is
/// 0.85 of that time, so it needs a clean, committed drive; band 2 that time and a few seconds, where a decent driver
/// lands; band 3 is generous, 1.35 times it. Every band pays more than the fixed 500 of a slower run, and the paid
/// maps (3 and 4) pay more than the free ones.
/// </remarks>
public static class Racecourses
{
    public const int Resolution = 160;
    public const float Cell = 3f;
    public const float Size = Resolution * Cell;
    public const float Half = Size / 2;
    /// <summary>Spacing of the track's centre-line points.</summary>
    public const float Step = 2f;
    /// <summary>Track run-up before the start line, where the vehicle stands.</summary>
    public const float RunUp = 16f;
    /// <summary>Spacing of the autopilot's waypoints along the track.</summary>
    public const float WaypointSpacing = 40f;
    /// <summary>Distance capped in <see cref="RacecourseLayout.TrackDistance"/>.</summary>
    public const float FarFromTrack = 34f;

    public const string Map1 = "Terrain_Real_Racecourse", Map2 = "Terrain_Real_Racecourse_2",
        Map3 = "Terrain_Real_Racecourse_3", Map4 = "Terrain_Real_Racecourse_4";

    [ImmutableCache]
    public static readonly RacecourseInfo[] All =
    [
        new(Map1, HubTexts.Forest1, ScoreType.Forest_Map_01, RaceLook.PineForest, 11,
            [new(-40, 150), new(40, 140), new(110, 115), new(140, 55), new(120, -5), new(80, -40), new(105, -100), new(60, -145),
             new(-10, -130), new(-45, -75), new(-105, -95), new(-145, -40), new(-130, 35), new(-90, 95)],
            9f, [73, 90, 115], [1200, 850, 600]),
        new(Map2, HubTexts.Forest2, ScoreType.Forest_Map_02, RaceLook.AutumnDusk, 23,
            [new(-170, 170), new(-110, 150), new(-60, 100), new(-70, 40), new(-20, -5), new(50, 20), new(110, 0), new(130, -60),
             new(80, -100), new(20, -120), new(-20, -170), new(60, -185), new(140, -160), new(180, -110)],
            10f, [74, 91, 118], [1300, 900, 650]),
        new(Map3, HubTexts.Forest3, ScoreType.Forest_Map_03, RaceLook.FernGully, 37,
            [new(-180, -150), new(-130, -110), new(-120, -50), new(-150, 10), new(-110, 60), new(-40, 50), new(0, 0), new(50, -40),
             new(110, -20), new(130, 40), new(90, 100), new(110, 160), new(170, 170)],
            9f, [65, 80, 103], [1800, 1200, 800]),
        new(Map4, HubTexts.Forest4, ScoreType.Forest_Map_04, RaceLook.AlpineSnow, 41,
            [new(-70, 185), new(40, 178), new(130, 155), new(145, 115), new(70, 98), new(-40, 88), new(-125, 72),
             new(-150, 35), new(-90, 12), new(10, 2), new(105, -12), new(142, -36), new(125, -70), new(65, -82), new(-30, -92)],
            10f, [93, 113, 147], [2200, 1500, 1000]),
    ];

    /// <summary>The row of <paramref name="scene"/>, or null.</summary>
    public static RacecourseInfo? Find(string scene)
    {
        foreach (var info in All) if (info.Scene == scene) return info;
        return null;
    }

    public static int IndexOf(string scene)
    {
        for (int k = 0; k < All.Length; k++) if (All[k].Scene == scene) return k;
        return -1;
    }

    /// <summary>The layout of map <paramref name="index"/>, generated on first use.</summary>
    public static RacecourseLayout Layout(int index) => Cache[index].Value;

    [ImmutableCache]
    static readonly Lazy<RacecourseLayout>[] Cache =
        [.. Enumerable.Range(0, 4).Select(k => new Lazy<RacecourseLayout>(() => Generate(All[k]), LazyThreadSafetyMode.ExecutionAndPublication))];

    // ---- generator ----

    public static RacecourseLayout Generate(RacecourseInfo info)
    {
        var path = Resample(Spline(info.Controls), Step);
        var map = new Heightmap(Resolution, Cell);
        int n = map.SamplesPerSide;

        // The track's height: the look's ground along it, eased out over 40 m so that it climbs and falls gently.
        var raw = new float[path.Length];
        for (int i = 0; i < path.Length; i++) raw[i] = TrackBase(info.Look, BaseHeight(info.Look, path[i].X, path[i].Y));
        var pathHeight = LimitGrade(SmoothAlong(raw, (int)(24 / Step)), MaxGrade * Step);

        // Distance to the track and the nearest path point per sample: each segment stamps the samples within reach.
        var distance = new float[n * n];
        var nearest = new int[n * n];
        Array.Fill(distance, FarFromTrack);
        Array.Fill(nearest, -1);
        int reachCells = (int)MathF.Ceiling(FarFromTrack / Cell);
        for (int k = 0; k + 1 < path.Length; k++)
        {
            var a = path[k];
            var ab = path[k + 1] - a;
            float len2 = ab.LengthSquared();
            int ci = (int)MathF.Round((a.X + Half) / Cell), cj = (int)MathF.Round((a.Y + Half) / Cell);
            for (int j = Math.Max(0, cj - reachCells); j <= Math.Min(Resolution, cj + reachCells); j++)
                for (int i = Math.Max(0, ci - reachCells); i <= Math.Min(Resolution, ci + reachCells); i++)
                {
                    var p = new Vector2(i * Cell - Half, j * Cell - Half);
                    float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
                    float d = Vector2.Distance(p, a + ab * t);
                    int s = j * n + i;
                    if (d >= distance[s]) continue;
                    distance[s] = d;
                    nearest[s] = t < 0.5f ? k : k + 1;
                }
        }

        float half = info.Width / 2, shoulder = Shoulder(info.Look);
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = i * Cell - Half, z = j * Cell - Half;
                float h = BaseHeight(info.Look, x, z);
                int s = j * n + i;
                if (nearest[s] >= 0)
                {
                    float t = Smooth((distance[s] - half - 1.5f) / shoulder);
                    h = MathEx.Lerp(pathHeight[nearest[s]], h, t);
                }
                // Rims at the map's edge keep everything inside.
                float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / Half;
                h += MathF.Pow(MathF.Max(0, edge - 0.88f) / 0.12f, 2) * 30;
                map[i, j] = h;
            }
        map.Colors = Paint(info, map, distance);

        int start = (int)(RunUp / Step);
        int finish = path.Length - 1 - (int)(8 / Step);
        var waypoints = new List<int>();
        int every = (int)(WaypointSpacing / Step);
        for (int k = start + every / 2; k < finish - every / 2; k += every) waypoints.Add(k);
        return new RacecourseLayout
        {
            Info = info, Map = map, Path = path, PathHeight = pathHeight, TrackDistance = distance,
            StartIndex = start, FinishIndex = finish, Waypoints = [.. waypoints],
        };
    }

    /// <summary>The look's ground before the track is laid into it.</summary>
    public static float BaseHeight(RaceLook look, float x, float z) => look switch
    {
        RaceLook.PineForest => 6 + 3.2f * MathF.Sin(x * 0.018f + 0.4f) * MathF.Cos(z * 0.015f - 0.7f)
                                 + 1.6f * MathF.Sin(x * 0.041f - z * 0.033f + 1.1f) + 0.7f * MathF.Sin(z * 0.09f + x * 0.02f),
        RaceLook.AutumnDusk => 8 + 7f * MathF.Sin(x * 0.012f + 1.3f) * MathF.Sin(z * 0.010f + 0.2f)
                                 + 2.5f * MathF.Cos(x * 0.027f + z * 0.021f) + 0.6f * MathF.Sin(x * 0.08f),
        RaceLook.FernGully => 22 + 5f * MathF.Sin(x * 0.021f + 0.9f) * MathF.Cos(z * 0.019f)
                                 + 2.2f * MathF.Sin(x * 0.063f + z * 0.047f) + 1.2f * MathF.Cos(z * 0.11f - x * 0.05f),
        _ => 10 + 0.16f * (Half - z) + 4f * MathF.Sin(x * 0.017f + 0.3f) * MathF.Cos(z * 0.02f)
                + 1.5f * MathF.Sin(x * 0.05f - z * 0.04f),
    };

    /// <summary>The track's height from the ground under it: the gully's track runs along its floor, far below.</summary>
    static float TrackBase(RaceLook look, float ground) => look switch
    {
        RaceLook.FernGully => 3 + (ground - 22) * 0.2f,
        RaceLook.PineForest => ground * 0.8f + 0.8f,
        _ => ground,
    };

    /// <summary>How far beside the track the ground takes to return to the look's own (the gully's walls are steep).</summary>
    static float Shoulder(RaceLook look) => look switch
    {
        RaceLook.FernGully => 22,
        RaceLook.AutumnDusk => 16,
        RaceLook.AlpineSnow => 14,
        _ => 10,
    };

    /// <summary>The ground and track colours of the look.</summary>
    public readonly record struct Palette(Color Low, Color High, Color Rock, Color Track, Color TrackDark, Color Edge, Color? Cap, float CapHeight);

    public static Palette PaletteOf(RaceLook look) => look switch
    {
        RaceLook.PineForest => new(Color.FromHex("#4E7F34"), Color.FromHex("#7FA64B"), Color.FromHex("#857D6C"),
            Color.FromHex("#A57A4E"), Color.FromHex("#8E6641"), Color.FromHex("#6E5A3A"), null, 0),
        RaceLook.AutumnDusk => new(Color.FromHex("#9A8A3C"), Color.FromHex("#C2A24E"), Color.FromHex("#8C7B68"),
            Color.FromHex("#B9AC98"), Color.FromHex("#9E927F"), Color.FromHex("#7E6A4A"), null, 0),
        RaceLook.FernGully => new(Color.FromHex("#3F7A3A"), Color.FromHex("#B4653C"), Color.FromHex("#9A4B2E"),
            Color.FromHex("#8F6A4C"), Color.FromHex("#765639"), Color.FromHex("#2F5E2E"), Color.FromHex("#C98A55"), 17),
        _ => new(Color.FromHex("#6D8A55"), Color.FromHex("#9BA58C"), Color.FromHex("#8A8C90"),
            Color.FromHex("#D9DEE4"), Color.FromHex("#BFC6CF"), Color.FromHex("#9AA3AD"), Color.FromHex("#F4F7FA"), 44),
    };

    static Color[] Paint(RacecourseInfo info, Heightmap map, float[] distance)
    {
        var p = PaletteOf(info.Look);
        int n = map.SamplesPerSide;
        var colors = new Color[n * n];
        float half = info.Width / 2;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int s = j * n + i;
                float h = map.Heights[s];
                var normal = map.SampleNormal(i * Cell, j * Cell);
                Color c;
                if (info.Look == RaceLook.FernGully)
                {
                    // Green fern floor, red rock walls, a sandstone rim on top.
                    c = Color.Lerp(p.Low, p.Rock, Math.Clamp((h - 6) / 6, 0, 1));
                    if (h > p.CapHeight) c = Color.Lerp(c, p.Cap!.Value, Math.Clamp((h - p.CapHeight) / 3, 0, 1));
                    if (normal.Y < 0.8f) c = Color.Lerp(c, p.Rock, 0.7f);
                }
                else
                {
                    c = Color.Lerp(p.Low, p.High, Math.Clamp((h - 4) / 14, 0, 1));
                    if (normal.Y < 0.85f) c = Color.Lerp(c, p.Rock, Math.Clamp((0.85f - normal.Y) / 0.12f, 0, 1));
                    if (p.Cap is { } cap && h > p.CapHeight) c = Color.Lerp(c, cap, Math.Clamp((h - p.CapHeight) / 6, 0, 1));
                }
                float d = distance[s];
                if (d < half - 0.8f) c = ((i * 7 + j * 13) % 5 == 0) ? p.TrackDark : p.Track;
                else if (d < half + 1.2f) c = p.Edge;
                colors[s] = c;
            }
        return colors;
    }

    // ---- path helpers ----

    /// <summary>A Catmull-Rom curve through the points, sampled densely (end points repeated).</summary>
    static List<Vector2> Spline(Vector2[] pts)
    {
        var outPts = new List<Vector2>();
        for (int k = 0; k + 1 < pts.Length; k++)
        {
            Vector2 p0 = pts[Math.Max(k - 1, 0)], p1 = pts[k], p2 = pts[k + 1], p3 = pts[Math.Min(k + 2, pts.Length - 1)];
            for (int s = 0; s < 24; s++)
            {
                float t = s / 24f, t2 = t * t, t3 = t2 * t;
                outPts.Add(0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3));
            }
        }
        outPts.Add(pts[^1]);
        return outPts;
    }

    /// <summary>Points every <paramref name="step"/> metres along a polyline.</summary>
    static Vector2[] Resample(List<Vector2> line, float step)
    {
        var result = new List<Vector2> { line[0] };
        float carry = 0;
        for (int k = 0; k + 1 < line.Count; k++)
        {
            var a = line[k];
            var b = line[k + 1];
            float len = Vector2.Distance(a, b);
            float at = step - carry;
            while (at <= len)
            {
                result.Add(Vector2.Lerp(a, b, at / len));
                at += step;
            }
            carry = len - (at - step);
        }
        return [.. result];
    }

    /// <summary>The steepest the track climbs or falls along its line (rise over run).</summary>
    public const float MaxGrade = 0.09f;

    /// <summary>Heights no steeper than <paramref name="perStep"/> between neighbours, eased both ways so neither end is favoured.</summary>
    static float[] LimitGrade(float[] h, float perStep)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 1; i < h.Length; i++) h[i] = Math.Clamp(h[i], h[i - 1] - perStep, h[i - 1] + perStep);
            for (int i = h.Length - 2; i >= 0; i--) h[i] = Math.Clamp(h[i], h[i + 1] - perStep, h[i + 1] + perStep);
        }
        return h;
    }

    static float[] SmoothAlong(float[] values, int radius)
    {
        var result = new float[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            float sum = 0, weight = 0;
            for (int k = -radius; k <= radius; k++)
            {
                int at = Math.Clamp(i + k, 0, values.Length - 1);
                float w = radius + 1 - Math.Abs(k);
                sum += values[at] * w;
                weight += w;
            }
            result[i] = sum / weight;
        }
        return result;
    }

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }
}
