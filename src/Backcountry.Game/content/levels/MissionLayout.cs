using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Content.Levels;

/// <summary>What a trailer carries.</summary>
public enum CargoKind { HayBales, Crates, MilkCans, Logs, StoneBlocks, GravelSacks, Boat, Pipe, Generator }

/// <summary>The kind of place a map is: it picks the scenery, the buildings at the yards and the sky.</summary>
public enum MapTheme { Farm, Pines, Quarry, Lakeside, Canyon, Snowfield }

/// <summary>
/// One delivery: the trailer waits beside road <see cref="Road"/> at <see cref="PickupAt"/> metres along it, its nose
/// angled towards the road in the direction of travel; the end point spans the same road at <see cref="EndAt"/>.
/// </summary>
public sealed record TrailerJob(int Id, int Road, float PickupAt, float EndAt, int Coins, CargoKind Cargo, string Color);

/// <summary>
/// A trailer map (or bonus level) as data: its ground, roads, deliveries, start, sky and theme. <see cref="MissionLayout"/>
/// turns it into positions.
/// </summary>
public sealed record TrailerMapPlan(
    string Name, string TitleKey, MapTheme Theme, int Seed, int Resolution, float Cell, GroundLook Look,
    MissionRoad[] Roads, TrailerJob[] Jobs, int StartRoad, float StartAt,
    Color Fog, float FogStart, float FogEnd, Color Ambient, Vector3 Sun, Vector2[]? ExtraYards = null);

/// <summary>The positions a delivery needs, worked out from its road.</summary>
public sealed record JobLayout(
    TrailerJob Job,
    Vector3 TrailerRoot, float TrailerYaw, Vector3 Tip,
    Vector3 HitchBox, float RoadYaw,
    Vector3 Lead, Vector3 PinTarget, Vector3[] Way,
    Vector3 End, Vector3 Stop, Vector2 PickupYard, Vector2 EndYard);
// PickupYard and EndYard are spots beside the road at the pick-up and the end point, where their buildings go.

/// <summary>
/// A trailer map's ground and the places of everything a delivery needs: where each trailer stands (beside the road,
/// its drawbar tip just off the road edge, turned <see cref="NoseTurnDegrees"/> towards the road so that a vehicle
/// driving by in the near lane brings its pin across the coupling), the painted hitch box in the near lane, the end
/// point across the road, and way points along the road for the autopilot. Built once per map and kept (the data
/// never changes).
/// </summary>
public sealed class MissionLayout
{
    public const float NoseTurnDegrees = 30f;
    /// <summary>The trailer's hitch point in its own space (from the trailer template).</summary>
    static readonly Vector3 Hitch = Kits.Vehicles.TrailerTemplate.HitchPoint;

    public TrailerMapPlan Plan { get; }
    public MissionGround Ground { get; }
    public IReadOnlyList<JobLayout> Jobs { get; }
    public Vector3 Start { get; }
    public float StartYaw { get; }
    public IReadOnlyList<Yard> Yards { get; }

    MissionLayout(TrailerMapPlan plan, MissionGround ground, List<JobLayout> jobs, Vector3 start, float startYaw, List<Yard> yards)
    {
        Plan = plan;
        Ground = ground;
        Jobs = jobs;
        Start = start;
        StartYaw = startYaw;
        Yards = yards;
    }

    public static MissionLayout Build(TrailerMapPlan plan)
    {
        // The yards first need the roads' centre lines, so the roads are sampled on a flat probe first.
        var probe = MissionGround.Generate(16, plan.Resolution * plan.Cell / 16, plan.Seed, plan.Look, plan.Roads, []);
        var yards = new List<Yard>();
        var startRoad = probe.Roads[plan.StartRoad];
        yards.Add(new Yard(startRoad.PointAt(plan.StartAt), 16));
        foreach (var job in plan.Jobs)
        {
            var road = probe.Roads[job.Road];
            // Level ground round the waiting trailer and the end point, the road through them included.
            yards.Add(new Yard(road.PointAt(job.PickupAt) + Frame(road, job.PickupAt).right * 2.5f, 12));
            yards.Add(new Yard(road.PointAt(job.EndAt) + Frame(road, job.EndAt).right * 3f, 12));
        }
        if (plan.ExtraYards is { } extra) foreach (var y in extra) yards.Add(new Yard(y, 14));
        // Ends of roads are yards too: somewhere to turn round.
        foreach (var road in probe.Roads)
        {
            yards.Add(new Yard(road.Points[0], 13));
            yards.Add(new Yard(road.Points[^1], 13));
        }

        var ground = MissionGround.Generate(plan.Resolution, plan.Cell, plan.Seed, plan.Look, plan.Roads, yards);
        var jobs = new List<JobLayout>();
        foreach (var job in plan.Jobs)
        {
            var road = ground.Roads[job.Road];
            float beside = road.Width / 2 + 7;
            jobs.Add(Place(ground, job, road.PointAt(job.PickupAt) + Frame(road, job.PickupAt).right * beside,
                road.PointAt(job.EndAt) + Frame(road, job.EndAt).right * beside));
        }
        var sr = ground.Roads[plan.StartRoad];
        var start = sr.SurfaceAt(plan.StartAt, sr.Width / 4) + new Vector3(0, 0.6f, 0);
        float startYaw = Kits.WorldKit.YawOf(sr.DirectionAt(plan.StartAt));
        return new MissionLayout(plan, ground, jobs, start, startYaw, yards);
    }

    /// <summary>The road's right-hand side and direction of travel at <paramref name="s"/>.</summary>
    static (Vector2 right, Vector2 dir) Frame(RoadCurve road, float s)
    {
        var d = road.DirectionAt(s);
        return (new Vector2(-d.Y, d.X), d);
    }

    static JobLayout Place(MissionGround ground, TrailerJob job, Vector2 pickupYard, Vector2 endYard)
    {
        var road = ground.Roads[job.Road];
        var (right, dir) = Frame(road, job.PickupAt);
        float half = road.Width / 2, lane = road.Width / 4;
        var centre = road.PointAt(job.PickupAt);
        float turn = NoseTurnDegrees * MathEx.Deg2Rad;
        // The nose points along the road and a little into it.
        var nose = dir * MathF.Cos(turn) - right * MathF.Sin(turn);
        var tip2 = centre + right * (half + 0.3f);
        var root2 = tip2 - nose * -Hitch.Z;
        var tip = ground.OnGround(tip2, Hitch.Y);
        var root = ground.OnGround(root2, 0.06f);
        float trailerYaw = Kits.WorldKit.YawOf(nose);
        float roadYaw = Kits.WorldKit.YawOf(dir);
        var box2 = centre + right * lane + dir * 1.6f;
        var hitchBox = ground.OnGround(box2);
        // The autopilot drives the near lane: from 30 m before the box, then to a point its tail crosses the box from.
        Vector3 Lane(float s, float lift = 0) => road.SurfaceAt(s, lane) + new Vector3(0, lift, 0);
        var lead = Lane(MathF.Max(job.PickupAt - 30, 2));
        var pinTarget = Lane(job.PickupAt + 1.6f + 7.5f);
        var way = new List<Vector3>();
        for (float s = job.PickupAt + 45; s < job.EndAt - 25; s += 35) way.Add(Lane(s));
        var end = road.SurfaceAt(job.EndAt);
        var stop = Lane(MathF.Min(job.EndAt + 18, road.Length - 2));
        return new JobLayout(job, root, trailerYaw, tip, hitchBox, roadYaw, lead, pinTarget, way.ToArray(), end, stop, pickupYard, endYard);
    }

    /// <summary>Whether (x, z) is free for scenery: off the roads and their shoulders, out of the yards, inside the rim.</summary>
    public bool Clear(float x, float z, float margin = 0)
    {
        float limit = Ground.Half - 22;
        if (MathF.Abs(x) > limit || MathF.Abs(z) > limit) return false;
        var p = new Vector2(x, z);
        foreach (var y in Yards) if (Vector2.Distance(p, y.Center) < y.Radius + 4 + margin) return false;
        foreach (var road in Ground.Roads)
        {
            float reach = road.Width / 2 + 5 + margin;
            foreach (var s in road.Points) if (Vector2.DistanceSquared(p, s) < reach * reach) return false;
        }
        return true;
    }
}
