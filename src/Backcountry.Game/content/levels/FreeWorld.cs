using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The menu world's own furnishing, shown in every level: forests on the ridges and in clumps on the valley floor,
/// scattered trees and rock outcrops, fences along the track, two farms with barns, silos and hay bales, a few
/// cabins, and the track's two bridges where it crosses the lakes' edges. Also the free mode's start points and
/// its roaming content (fuel stations, jumps, a lookout tower, a stunt ground). Nothing stands on the track, on the
/// pads, on the lakes' shores or on a transport route. Trees and fences are drawn only (merged per quarter of the
/// world so the far ones are culled); buildings and large rocks have box colliders.
/// </summary>
public static class FreeWorld
{
    /// <summary>Grid of scenery chunks per side: each chunk is one merged mesh, culled on its own.</summary>
    const int Chunks = 4;

    /// <summary>The free mode's start points (x, z); index 0 is never drawn by free mode.</summary>
    [ImmutableCache] static readonly Vector2[] StartSpots =
    [
        new(16, 4), new(-6, 38), new(86, -30), new(-174, 60), new(76, 142), new(-86, 174),
        new(184, -58), new(-208, -76), new(60, -144), new(-120, 216),
    ];

    /// <summary>Where the farms and cabins stand (preferred spots; each moves to the nearest clear ground).</summary>
    [ImmutableCache] static readonly Vector2[] FarmSpots = [new(-50, -6), new(-110, 190)];
    [ImmutableCache] static readonly Vector2[] CabinSpots = [new(200, 90), new(-205, 80), new(70, 180), new(-40, -200), new(205, -30)];

    static float Ground(float x, float z) => MenuWorldLayout.GroundHeight(x, z);

    /// <summary>The ten start points of free mode on flat ground, each facing open space (towards the valley's middle).</summary>
    public static Transform[] FreeStarts(Scene scene, Transform parent)
    {
        var starts = new Transform[StartSpots.Length];
        for (int i = 0; i < StartSpots.Length; i++)
        {
            var p = StartPoint(i);
            var go = scene.Create("ChkPVLvlPosition_" + i, parent);
            go.Transform.Position = MenuWorldLayout.OnGround(p.X, p.Y, 0.6f);
            var towards = i == 0 ? new Vector2(0, -1) : Vector2.Normalize(-p);
            go.Transform.EulerAngles = new Vector3(0, WorldKit.YawOf(towards), 0);
            starts[i] = go.Transform;
        }
        return starts;
    }

    /// <summary>Start point <paramref name="i"/>'s ground position (x, z).</summary>
    public static Vector2 StartPoint(int i) => StartSpots[Math.Clamp(i, 0, StartSpots.Length - 1)];

    public static int StartCount => StartSpots.Length;

    /// <summary>
    /// Whether (x, z) is free for scenery with <paramref name="margin"/> metres to spare: off the track, the pads,
    /// the lakes and their shores, the checkpoint courses, the transport routes and their depots, the free starts, and
    /// inside the valley's rim.
    /// </summary>
    public static bool Clear(float x, float z, float margin = 0)
    {
        var p = new Vector2(x, z);
        if (MathF.Abs(x) > MenuWorldLayout.Half - 14 || MathF.Abs(z) > MenuWorldLayout.Half - 14) return false;
        if (MenuWorldLayout.FromTrack(x, z) < 10 + margin) return false;
        foreach (var pad in MenuWorldLayout.Pads) if (Vector2.Distance(p, pad.Center) < pad.Radius + 8 + margin) return false;
        foreach (var lake in MenuWorldLayout.Lakes) if (Vector2.Distance(p, lake.Center) < lake.Radius + 10 + margin) return false;
        foreach (var s in StartSpots) if (Vector2.Distance(p, s) < 14 + margin) return false;
        // The checkpoint courses run between their gates off the track: a barn on a leg pins the car against its wall.
        float course = CourseRoom + margin;
        foreach (var (a, b) in CourseLegs.Value)
            if (DistanceToSegment(p, a, b) < course) return false;
        var corridors = Corridors.Value;
        float reach = 9 + margin;
        foreach (var (lo, hi) in corridors.Boxes)
            if (x < lo.X - reach || z < lo.Y - reach || x > hi.X + reach || z > hi.Y + reach) continue;
            else goto near;
        return true;
    near:
        for (int r = 0; r < TransportRoutes.Count; r++)
        {
            var path = TransportRoutes.Path(r);
            if (Vector2.Distance(p, path[^1]) < 36 + margin) return false;
            for (int i = 0; i < path.Count; i += 2)
                if (Vector2.DistanceSquared(p, path[i]) < reach * reach) return false;
        }
        return true;
    }

    /// <summary>Room kept clear either side of a checkpoint course's legs, m (the widest gate is 12 m).</summary>
    const float CourseRoom = 12f;

    /// <summary>Every leg of every checkpoint course, start to finish.</summary>
    [ImmutableCache] static readonly Lazy<(Vector2 A, Vector2 B)[]> CourseLegs = new(() => CheckpointCourses.Table
        .SelectMany(c => c.Route.Zip(c.Route.Skip(1))).ToArray(), LazyThreadSafetyMode.ExecutionAndPublication);

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The routes' bounding boxes, for a quick first test in <see cref="Clear"/>.</summary>
    sealed record RouteBounds((Vector2 Lo, Vector2 Hi)[] Boxes);

    [ImmutableCache] static readonly Lazy<RouteBounds> Corridors = new(() => new RouteBounds(Enumerable.Range(0, TransportRoutes.Count).Select(r =>
    {
        var path = TransportRoutes.Path(r);
        var lo = path.Aggregate(new Vector2(float.MaxValue), Vector2.Min) - new Vector2(40);
        var hi = path.Aggregate(new Vector2(float.MinValue), Vector2.Max) + new Vector2(40);
        return (lo, hi);
    }).ToArray()), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The nearest clear spot to <paramref name="want"/> (a spiral search), or <paramref name="want"/> itself if none within <paramref name="reach"/> m.</summary>
    public static Vector2 FindClear(Vector2 want, float margin, float reach = 80)
    {
        if (Clear(want.X, want.Y, margin)) return want;
        for (float r = 4; r < reach; r += 4)
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.Tau / 16;
                var p = want + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (Clear(p.X, p.Y, margin)) return p;
            }
        return want;
    }

    /// <summary>The track's stretches under water (the lakes' edges), as runs of points 2 m apart with a bank at each end.</summary>
    public static List<Vector2[]> TrackCrossings()
    {
        var pts = new List<Vector2>();
        for (float a = 0; a < MathF.Tau; a += 2f / MenuWorldLayout.TrackRadius(a)) pts.Add(MenuWorldLayout.TrackPoint(a));
        var runs = new List<Vector2[]>();
        int n = pts.Count, i = 0;
        while (i < n)
        {
            if (TransportRoutes.WetAt(pts[i].X, pts[i].Y) is null) { i++; continue; }
            int j = i;
            while (j + 1 < n && TransportRoutes.WetAt(pts[j + 1].X, pts[j + 1].Y) is not null) j++;
            int first = Math.Max(0, i - 6), last = Math.Min(n - 1, j + 6);
            runs.Add(pts.GetRange(first, last - first + 1).ToArray());
            i = j + 1;
        }
        return runs;
    }

    /// <summary>How much of each kind of scenery a look sets out.</summary>
    readonly record struct Dressing(int RidgePines, int RidgeRocks, int Clumps, float ClumpPines, int Singles, float SinglePines, int Boulders, int Outcrops, bool Farms);

    static Dressing DressingOf(MenuLook look) => look switch
    {
        MenuLook.Harvest => new(240, 0, 5, 0.2f, 70, 0.15f, 25, 2, true),
        MenuLook.Town => new(340, 0, 9, 0.4f, 90, 0.3f, 20, 2, false),
        MenuLook.Quarry => new(90, 160, 2, 1f, 30, 1f, 200, 22, false),
        _ => new(420, 0, 16, 0.55f, 170, 0.5f, 70, 9, true),
    };

    /// <summary>
    /// The valley's scenery in the country of <paramref name="look"/> (<see cref="MenuWorldLooks"/>): forests, trees, rocks and
    /// outcrops in the look's measure, the fences along the track and its bridges, and the look's own pieces (the lakeland's
    /// farms and cabins; the harvest country's farmsteads, orchards and hay; the town's houses and lamp-lit yards; the
    /// quarry's spoil heaps, site huts and scrap). Everything keeps to <see cref="Clear"/> ground.
    /// </summary>
    public static GameObject BuildWorldDecor(Scene scene, Transform parent, MenuLook look = MenuLook.Lakeland)
    {
        bool snow = Shared.PrefKeys.Env.Read(scene.Runtime.Prefs) == Shared.PrefKeys.EnvSnow;
        var root = scene.Create("WorldDecor", parent);
        var rnd = new Random(4242 + (int)look * 1009);
        var dress = DressingOf(look);
        var chunks = new Scenery[Chunks * Chunks];
        for (int k = 0; k < chunks.Length; k++) chunks[k] = new Scenery(500 + k) { Snowy = snow, Solid = true };
        Scenery At(float x, float z)
        {
            int cx = Math.Clamp((int)((x + MenuWorldLayout.Half) / MenuWorldLayout.Size * Chunks), 0, Chunks - 1);
            int cz = Math.Clamp((int)((z + MenuWorldLayout.Half) / MenuWorldLayout.Size * Chunks), 0, Chunks - 1);
            return chunks[cz * Chunks + cx];
        }
        Vector3 Foot(float x, float z, float lift = -0.25f) => MenuWorldLayout.OnGround(x, z, lift);
        float half = MenuWorldLayout.Half;

        // Forest on the ridges: pines thicken towards the rim.
        for (int k = 0; k < dress.RidgePines + dress.RidgeRocks; k++)
        {
            float x = (rnd.NextSingle() * 2 - 1) * (half - 8), z = (rnd.NextSingle() * 2 - 1) * (half - 8);
            float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
            if (edge < 226 || (edge < 240 && rnd.NextSingle() < 0.5f)) continue;
            if (!RidgeClear(x, z)) continue;
            // The quarry's ridges are bare: crags of rock between the last pines.
            if (k >= dress.RidgePines) At(x, z).Rock(Foot(x, z, 0.6f), 2.5f + rnd.NextSingle() * 4);
            else At(x, z).Pine(Foot(x, z), 7 + rnd.NextSingle() * 7);
        }
        // Clumps of woodland on the valley floor.
        for (int c = 0; c < dress.Clumps; c++)
        {
            var centre = new Vector2((rnd.NextSingle() * 2 - 1) * 200, (rnd.NextSingle() * 2 - 1) * 200);
            if (!Clear(centre.X, centre.Y, 8)) continue;
            bool pines = rnd.NextSingle() < dress.ClumpPines;
            for (int t = 0; t < 22; t++)
            {
                float a = rnd.NextSingle() * MathF.Tau, r = MathF.Sqrt(rnd.NextSingle()) * 16;
                var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (!Clear(p.X, p.Y)) continue;
                if (pines) At(p.X, p.Y).Pine(Foot(p.X, p.Y), 6 + rnd.NextSingle() * 6);
                else At(p.X, p.Y).RoundTree(Foot(p.X, p.Y), 4.5f + rnd.NextSingle() * 3);
            }
        }
        // Single trees and boulders everywhere clear.
        for (int k = 0; k < dress.Singles; k++)
        {
            float x = (rnd.NextSingle() * 2 - 1) * 222, z = (rnd.NextSingle() * 2 - 1) * 222;
            if (!Clear(x, z)) continue;
            if (rnd.NextSingle() >= dress.SinglePines) At(x, z).RoundTree(Foot(x, z), 4.5f + rnd.NextSingle() * 3);
            else At(x, z).Pine(Foot(x, z), 6 + rnd.NextSingle() * 6);
        }
        for (int k = 0; k < dress.Boulders; k++)
        {
            float x = (rnd.NextSingle() * 2 - 1) * 230, z = (rnd.NextSingle() * 2 - 1) * 230;
            if (!Clear(x, z)) continue;
            At(x, z).Rock(Foot(x, z, 0.1f), 0.6f + rnd.NextSingle() * 1.2f);
        }

        // Rock outcrops: a cluster of boulders round a solid core.
        var solids = scene.Create("WorldSolids", root.Transform);
        for (int k = 0, made = 0; k < dress.Outcrops * 5 && made < dress.Outcrops; k++)
        {
            var c = new Vector2((rnd.NextSingle() * 2 - 1) * 210, (rnd.NextSingle() * 2 - 1) * 210);
            if (!Clear(c.X, c.Y, 6)) continue;
            made++;
            float size = 3 + rnd.NextSingle() * 2.5f;
            var s = At(c.X, c.Y);
            var baseY = Foot(c.X, c.Y, 0);
            s.Rock(baseY + new Vector3(0, size * 0.3f, 0), size * 1.4f);
            for (int b = 0; b < 5; b++)
            {
                float a = b * 1.3f + rnd.NextSingle(), r = size * (0.6f + rnd.NextSingle() * 0.5f);
                float bx = c.X + MathF.Cos(a) * r, bz = c.Y + MathF.Sin(a) * r;
                s.Rock(Foot(bx, bz, 0.1f), size * (0.4f + rnd.NextSingle() * 0.4f));
            }
            WorldKit.Solid(scene, solids.Transform, "Outcrop_" + made, baseY + new Vector3(0, size * 0.35f, 0), new Vector3(size * 1.1f, size * 0.8f, size * 1.1f), rnd.NextSingle() * 90);
        }

        // Fences along the track's outer edge, broken where a route or a pad comes near.
        for (float a = 0; a < MathF.Tau; a += 0.05f)
        {
            if (MathF.Sin(a * 3 + 1.1f) < 0.2f) continue;
            var p0 = Offset(a, 8.5f); var p1 = Offset(a + 0.05f, 8.5f);
            if (!FenceClear(p0) || !FenceClear(p1)) continue;
            At(p0.X, p0.Y).Fence(Foot(p0.X, p0.Y, 0), Foot(p1.X, p1.Y, 0), Ground);
        }

        var kit = new WorldKit(snow);
        foreach (var spot in dress.Farms ? FarmSpots : [])
        {
            // Room for the farmyard and its fence; where the valley is crowded, room for the buildings at least.
            var at = FindClear(spot, 30);
            if (!Clear(at.X, at.Y, 30)) at = FindClear(spot, 16, 240);
            Farm(scene, solids.Transform, kit, At(spot.X, spot.Y), at, rnd);
        }
        // The harvest country's further farmsteads stand only where the whole farmyard has room.
        foreach (var spot in look == MenuLook.Harvest ? HarvestFarmSpots : [])
        {
            var at = FindClear(spot, 30, 120);
            if (Clear(at.X, at.Y, 30)) Farm(scene, solids.Transform, kit, At(spot.X, spot.Y), at, rnd);
        }
        switch (look)
        {
            case MenuLook.Harvest: HarvestPieces(scene, solids.Transform, kit, At, rnd); break;
            case MenuLook.Town: TownPieces(scene, solids.Transform, kit, At, rnd, snow); break;
            case MenuLook.Quarry: QuarryPieces(scene, solids.Transform, kit, At, rnd, snow); break;
        }
        for (int i = 0; i < CabinSpots.Length && look == MenuLook.Lakeland; i++)
        {
            var c = FindClear(CabinSpots[i], 8);
            float yaw = WorldKit.YawOf(-c);
            var foot = Foot(c.X, c.Y, -0.15f);
            kit.Shed(foot, yaw, 5, 4, 2.6f, Color.FromHex(i % 2 == 0 ? "#8B5E3C" : "#6F7D5C"), Color.FromHex("#4E4A46"));
            WorldKit.Solid(scene, solids.Transform, "Cabin_" + i, foot + new Vector3(0, 1.5f, 0), new Vector3(5, 3, 4), yaw);
        }

        // The track's bridges over the lakes' edges.
        int bridge = 0;
        foreach (var run in TrackCrossings())
        {
            var lake = TransportRoutes.WetAt(run[run.Length / 2].X, run[run.Length / 2].Y) ?? MenuWorldLayout.Lakes[0];
            var deck = TransportRoutes.DeckProfile(run, 0, run.Length - 1, lake.Level + TransportRoutes.BridgeClearance);
            WorldKit.Bridge(scene, root.Transform, "TrackBridge_" + bridge++, run, 10, k => deck[k], Ground, kit);
        }

        for (int k = 0; k < chunks.Length; k++) chunks[k].Build(scene, "WorldScenery_" + k, root.Transform);
        kit.Build(scene, "WorldBuildings", root.Transform);
        return root;
    }

    /// <summary>The harvest country's farmsteads beyond the lakeland's two.</summary>
    [ImmutableCache] static readonly Vector2[] HarvestFarmSpots = [new(110, -70), new(-150, 40), new(40, 115), new(-20, -120)];

    /// <summary>The field grid of the harvest country (as <see cref="MenuWorldLooks.Overlay"/> paints it): field (u, v) to the map.</summary>
    static Vector2 FieldToMap(float u, float v) => new(0.97f * u - 0.24f * v, 0.24f * u + 0.97f * v);

    /// <summary>Orchards in rows, hay bales left in the fields, and fences along some of the field edges.</summary>
    static void HarvestPieces(Scene scene, Transform solids, WorldKit kit, Func<float, float, Scenery> at, Random rnd)
    {
        Vector3 Foot(Vector2 p, float lift = -0.2f) => MenuWorldLayout.OnGround(p.X, p.Y, lift);
        for (int o = 0, made = 0; o < 40 && made < 7; o++)
        {
            var c = new Vector2((rnd.NextSingle() * 2 - 1) * 205, (rnd.NextSingle() * 2 - 1) * 205);
            if (!Clear(c.X, c.Y, 14)) continue;
            made++;
            var along = FieldToMap(1, 0);
            var across = FieldToMap(0, 1);
            for (int i = 0; i < 5; i++)
                for (int j = 0; j < 4; j++)
                {
                    var p = c + along * ((i - 2) * 7) + across * ((j - 1.5f) * 7);
                    if (Clear(p.X, p.Y, 1)) at(p.X, p.Y).RoundTree(Foot(p), 4 + rnd.NextSingle() * 1.2f);
                }
        }
        for (int g = 0; g < 70; g++)
        {
            var c = new Vector2((rnd.NextSingle() * 2 - 1) * 215, (rnd.NextSingle() * 2 - 1) * 215);
            if (!Clear(c.X, c.Y, 3)) continue;
            int bales = 1 + rnd.Next(3);
            for (int b = 0; b < bales; b++)
                kit.HayBale(Foot(c + new Vector2(b * 2.1f, rnd.NextSingle() * 1.5f), -0.1f), rnd.NextSingle() * 180);
        }
        // Fences down field edges, broken wherever a route, a pad or a lake comes near.
        for (int f = 0; f < 90; f++)
        {
            float u = MathF.Round((rnd.NextSingle() * 2 - 1) * 5) * 44, v = (rnd.NextSingle() * 2 - 1) * 220;
            bool alongU = rnd.NextSingle() < 0.5f;
            var a = alongU ? FieldToMap(v, u) : FieldToMap(u, v);
            var b = alongU ? FieldToMap(v + 16, u) : FieldToMap(u, v + 16);
            if (!Clear(a.X, a.Y, 1) || !Clear(b.X, b.Y, 1) || !Clear((a.X + b.X) / 2, (a.Y + b.Y) / 2, 1)) continue;
            at(a.X, a.Y).Fence(Foot(a, 0), Foot(b, 0), Ground);
        }
    }

    /// <summary>Houses round the paved yards, lamp posts at their edges, and a water tower on the middle hill.</summary>
    static void TownPieces(Scene scene, Transform solids, WorldKit kit, Func<float, float, Scenery> at, Random rnd, bool snow)
    {
        Vector3 Foot(Vector2 p, float lift = -0.15f) => MenuWorldLayout.OnGround(p.X, p.Y, lift);
        Color[] walls = [Color.FromHex("#E9C46A"), Color.FromHex("#F4A261"), Color.FromHex("#E76F51"), Color.FromHex("#A8DADC"),
            Color.FromHex("#F1FAEE"), Color.FromHex("#B5838D"), Color.FromHex("#90BE6D")];
        Color[] roofs = [Color.FromHex("#6D4C41"), Color.FromHex("#3D405B"), Color.FromHex("#8D3B2F")];
        int houses = 0;
        foreach (var pad in MenuWorldLayout.Pads)
        {
            // Lamp posts along the yard's edge.
            int lamps = (int)(MathF.Tau * (pad.Radius + 9) / 14);
            for (int k = 0; k < lamps; k++)
            {
                float a = k * MathF.Tau / lamps;
                var p = pad.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (pad.Radius + 9);
                if (!Clear(p.X, p.Y)) continue;
                var foot = Foot(p, -0.1f);
                kit.Cylinder(foot, 0.12f, 6.5f, Color.FromHex("#4A4F55"));
                var out1 = Vector2.Normalize(pad.Center - p);
                kit.Box(foot + new Vector3(out1.X * 0.7f, 6.45f, out1.Y * 0.7f), new Vector3(0.5f, 0.22f, 1.6f), WorldKit.YawOf(out1), Color.FromHex("#FFF1B8"));
            }
            // A street of houses round the yard, facing it.
            for (int k = 0; k < 14; k++)
            {
                float a = k * MathF.Tau / 14 + rnd.NextSingle() * 0.2f, r = pad.Radius + 17 + rnd.NextSingle() * 6;
                var p = pad.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (!Clear(p.X, p.Y, 6)) continue;
                var face = Vector2.Normalize(pad.Center - p);
                float yaw = WorldKit.YawOf(face);
                float w = 6 + rnd.NextSingle() * 3, d = 6 + rnd.NextSingle() * 2, h = 3 + rnd.NextSingle() * 1.8f;
                kit.Shed(Foot(p, -0.2f), yaw, w, d, h, walls[rnd.Next(walls.Length)], roofs[rnd.Next(roofs.Length)]);
                // Two windows either side of the door.
                var side = new Vector2(-face.Y, face.X);
                foreach (float s in new[] { -1f, 1f })
                {
                    var win = p + face * (d / 2 + 0.05f) + side * s * (w * 0.32f);
                    kit.Box(Foot(win, h * 0.55f), new Vector3(1.1f, 0.9f, 0.08f), yaw, Color.FromHex(snow ? "#FFE7A8" : "#9CC9E0"));
                }
                WorldKit.Solid(scene, solids, "House_" + houses++, Foot(p, h / 2), new Vector3(w, h, d), yaw);
                var tree = p - face * (d / 2 + 4) + side * (rnd.NextSingle() * 6 - 3);
                if (Clear(tree.X, tree.Y, 1)) at(tree.X, tree.Y).RoundTree(Foot(tree, -0.2f), 5 + rnd.NextSingle() * 2);
            }
        }
        // The town's water tower on the middle hill: four legs, a tank and a cap, seen from every yard.
        var hill = FindClear(new Vector2(8, 8), 7);
        var bottom = Foot(hill, -0.2f);
        foreach (var (dx, dz) in new[] { (-2.2f, -2.2f), (2.2f, -2.2f), (-2.2f, 2.2f), (2.2f, 2.2f) })
            kit.Box(bottom + new Vector3(dx, 6, dz), new Vector3(0.4f, 12, 0.4f), 0, Color.FromHex("#8A949C"));
        kit.Cylinder(bottom + new Vector3(0, 12, 0), 3.6f, 5, Color.FromHex("#D9DEE2"));
        kit.Cylinder(bottom + new Vector3(0, 13.8f, 0), 3.7f, 0.6f, Color.FromHex("#3A86FF"));
        kit.Cone(bottom + new Vector3(0, 17, 0), 3.9f, 1.8f, Color.FromHex(snow ? "#F2F5F8" : "#5C6770"));
        WorldKit.Solid(scene, solids, "WaterTower", bottom + new Vector3(0, 6, 0), new Vector3(5, 12, 5), 0);
    }

    /// <summary>Spoil heaps of gravel, site huts, and scrap: wrecked car bodies and tyre piles.</summary>
    static void QuarryPieces(Scene scene, Transform solids, WorldKit kit, Func<float, float, Scenery> at, Random rnd, bool snow)
    {
        Vector3 Foot(Vector2 p, float lift = -0.15f) => MenuWorldLayout.OnGround(p.X, p.Y, lift);
        for (int k = 0, made = 0; k < 80 && made < 16; k++)
        {
            float r = 6 + rnd.NextSingle() * 7;
            var c = new Vector2((rnd.NextSingle() * 2 - 1) * 215, (rnd.NextSingle() * 2 - 1) * 215);
            if (!Clear(c.X, c.Y, r + 2)) continue;
            made++;
            float h = r * (0.45f + rnd.NextSingle() * 0.15f);
            var gravel = snow ? Color.FromHex("#E2DDD6") : Color.Lerp(Color.FromHex("#A48A70"), Color.FromHex("#8C7A6A"), rnd.NextSingle());
            kit.Cone(Foot(c, -0.6f), r, h + 0.6f, gravel);
            WorldKit.Solid(scene, solids, "SpoilHeap_" + made, Foot(c, h * 0.3f - 0.3f), new Vector3(r * 1.1f, h * 0.6f, r * 1.1f), rnd.NextSingle() * 90);
        }
        for (int i = 0; i < CabinSpots.Length; i++)
        {
            var c = FindClear(CabinSpots[i], 8);
            float yaw = WorldKit.YawOf(-c);
            var foot = Foot(c);
            // A site hut: a cabin on blocks with a flat roof, yellow or grey.
            var wall = Color.FromHex(i % 2 == 0 ? "#E9B54A" : "#9AA3A8");
            kit.Box(foot + new Vector3(0, 1.55f, 0), new Vector3(6, 2.6f, 2.6f), yaw, wall);
            kit.Box(foot + new Vector3(0, 2.95f, 0), new Vector3(6.2f, 0.2f, 2.8f), yaw, Color.FromHex(snow ? "#F2F5F8" : "#5A5F63"));
            WorldKit.Solid(scene, solids, "SiteHut_" + i, foot + new Vector3(0, 1.5f, 0), new Vector3(6, 3, 2.6f), yaw);
        }
        for (int k = 0, made = 0; k < 90 && made < 26; k++)
        {
            var c = new Vector2((rnd.NextSingle() * 2 - 1) * 215, (rnd.NextSingle() * 2 - 1) * 215);
            if (!Clear(c.X, c.Y, 3)) continue;
            made++;
            var foot = Foot(c, 0);
            if (made % 2 == 0)
            {
                float yaw = rnd.NextSingle() * 180;
                var rust = Color.Lerp(Color.FromHex("#7A4B2A"), Color.FromHex("#5B5F66"), rnd.NextSingle());
                kit.Box(foot + new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.8f, 4.2f), yaw, rust, 0, 6);
                kit.Box(foot + new Vector3(0, 1.2f, 0), new Vector3(1.6f, 0.55f, 2f), yaw, rust * 0.85f, 0, 6);
                WorldKit.Solid(scene, solids, "Scrap_" + made, foot + new Vector3(0, 0.8f, 0), new Vector3(1.9f, 1.6f, 4.3f), yaw);
            }
            else
            {
                int tyres = 6 + rnd.Next(6);
                for (int t = 0; t < tyres; t++)
                {
                    float a = rnd.NextSingle() * MathF.Tau, r = rnd.NextSingle() * 1.6f;
                    kit.Tyre(foot + new Vector3(MathF.Cos(a) * r, 0.23f + (t / 4) * 0.45f, MathF.Sin(a) * r), 0.55f);
                }
            }
        }
    }

    static bool RidgeClear(float x, float z)
    {
        var p = new Vector2(x, z);
        foreach (var pad in MenuWorldLayout.Pads) if (Vector2.Distance(p, pad.Center) < pad.Radius + 8) return false;
        return true;
    }

    static Vector2 Offset(float angle, float outward)
    {
        var p = MenuWorldLayout.TrackPoint(angle);
        return p + Vector2.Normalize(p) * outward;
    }

    static bool FenceClear(Vector2 p)
    {
        foreach (var pad in MenuWorldLayout.Pads) if (Vector2.Distance(p, pad.Center) < pad.Radius + 6) return false;
        foreach (var lake in MenuWorldLayout.Lakes) if (Vector2.Distance(p, lake.Center) < lake.Radius + 8) return false;
        for (int r = 0; r < TransportRoutes.Count; r++)
        {
            var path = TransportRoutes.Path(r);
            for (int i = 0; i < path.Count; i += 2)
                if (Vector2.DistanceSquared(p, path[i]) < 12 * 12) return false;
        }
        foreach (var s in StartSpots) if (Vector2.Distance(p, s) < 12) return false;
        return true;
    }

    /// <summary>A farm: a red barn, two silos, a shed, a paddock fence and hay bales, facing the valley's middle.</summary>
    static void Farm(Scene scene, Transform solids, WorldKit kit, Scenery scenery, Vector2 at, Random rnd)
    {
        var face = Vector2.Normalize(-at);
        var side = new Vector2(-face.Y, face.X);
        float yaw = WorldKit.YawOf(face);
        Vector2 P(float across, float along) => at + side * across + face * along;
        Vector3 Foot(Vector2 p, float lift = -0.15f) => MenuWorldLayout.OnGround(p.X, p.Y, lift);

        var barn = P(0, -6);
        kit.Shed(Foot(barn, -0.3f), yaw, 10, 14, 5, Color.FromHex("#A63A2E"), Color.FromHex("#3D3D3D"));
        WorldKit.Solid(scene, solids, "Barn", Foot(barn, 2.6f), new Vector3(10, 5.6f, 14), yaw);
        foreach (float across in new[] { 9f, 13.5f })
        {
            var s = P(across, -10);
            kit.Silo(Foot(s, -0.2f), 2, 11);
            WorldKit.Solid(scene, solids, "Silo", Foot(s, 5.5f), new Vector3(4, 11, 4), 0);
        }
        var shed = P(-11, -4);
        kit.Shed(Foot(shed, -0.2f), yaw + 90, 6, 5, 3, Color.FromHex("#C9B68A"), Color.FromHex("#6B5B4B"));
        WorldKit.Solid(scene, solids, "FarmShed", Foot(shed, 1.6f), new Vector3(6, 3.2f, 5), yaw + 90);
        kit.Patch(P(0, 6), new Vector2(14, 8), yaw, Color.FromHex(kit.Snowy ? "#C2B6A8" : "#9C7A55"), Ground, 0.03f);
        Vector2[] paddock = [P(-20, 8), P(-20, 28), P(4, 28), P(4, 14)];
        // The paddock's fence and bales keep off the routes and starts, like everything else (a farm squeezed in by a
        // route loses the stretch of fence that would stand across it).
        bool Open(Vector2 p) => Clear(p.X, p.Y, 1);
        for (int k = 0; k + 1 < paddock.Length; k++)
        {
            int pieces = Math.Max(1, (int)(Vector2.Distance(paddock[k], paddock[k + 1]) / 6));
            for (int q = 0; q < pieces; q++)
            {
                var a = Vector2.Lerp(paddock[k], paddock[k + 1], q / (float)pieces);
                var b = Vector2.Lerp(paddock[k], paddock[k + 1], (q + 1) / (float)pieces);
                if (Open(a) && Open(b)) scenery.Fence(Foot(a, 0), Foot(b, 0), Ground);
            }
        }
        for (int k = 0; k < 7; k++)
        {
            var b = P(-16 + (k % 4) * 4.2f + rnd.NextSingle(), 14 + (k / 4) * 6 + rnd.NextSingle());
            if (Open(b)) kit.HayBale(Foot(b, -0.1f), rnd.NextSingle() * 180);
        }
    }

    /// <summary>The free mode's roaming content: fuel stations, jumps, a lookout tower on the central hill and a stunt ground.</summary>
    public static GameObject BuildFreeModeContent(Scene scene, Transform parent)
    {
        var root = scene.Create("FreeModeContent", parent);
        var decor = scene.Create("FreeModeDecor", root.Transform);
        decor.AddComponent<LazyDecor>().Build = t => BuildFreeDecor(scene, t);
        return root;
    }

    [ImmutableCache] static readonly Vector2[] FuelSpots = [new(-20, 84), new(150, -40), new(-160, -110)];
    [ImmutableCache] static readonly (Vector2 At, float Height, float Length)[] Jumps =
    [
        (new(40, -10), 1.2f, 7), (new(-150, 90), 1.6f, 9), (new(110, -150), 1.4f, 8), (new(-60, -160), 1.0f, 6), (new(190, 120), 1.8f, 10),
    ];

    static void BuildFreeDecor(Scene scene, Transform parent)
    {
        bool snow = Shared.PrefKeys.Env.Read(scene.Runtime.Prefs) == Shared.PrefKeys.EnvSnow;
        var kit = new WorldKit(snow);
        Vector3 Foot(Vector2 p, float lift = 0) => MenuWorldLayout.OnGround(p.X, p.Y, lift);

        // Fuel stations: a canopy over two pumps, a kiosk and a tall sign.
        for (int i = 0; i < FuelSpots.Length; i++)
        {
            var c = FindClear(FuelSpots[i], 10);
            float yaw = WorldKit.YawOf(Vector2.Normalize(-c));
            var rot = Quaternion.CreateFromYawPitchRoll(yaw * MathEx.Deg2Rad, 0, 0);
            Vector2 L(float x, float z) { var v = Vector3.Transform(new Vector3(x, 0, z), rot); return c + new Vector2(v.X, v.Z); }
            float y = Ground(c.X, c.Y);
            kit.Patch(c, new Vector2(20, 16), yaw, Color.FromHex("#8F8F8F"), Ground, 0.03f);
            foreach (float x in new[] { -3f, 3f })
            {
                var pump = L(x, 0);
                kit.Box(Foot(pump, 0.8f), new Vector3(0.8f, 1.6f, 0.6f), yaw, Color.FromHex("#E63946"));
                kit.Box(Foot(pump, 2.6f), new Vector3(0.3f, 5.2f, 0.3f), yaw, Color.FromHex("#D8D8D8"));
                WorldKit.Solid(scene, parent, "FuelPump_" + i, Foot(pump, 0.8f), new Vector3(0.9f, 1.6f, 0.7f), yaw);
            }
            var top = Foot(c, 5.4f); top.Y = y + 5.4f;
            kit.Box(top, new Vector3(11, 0.6f, 7), yaw, Color.FromHex("#F1FAEE"));
            kit.Box(top + new Vector3(0, -0.35f, 0), new Vector3(11.2f, 0.2f, 7.2f), yaw, Color.FromHex("#E63946"));
            var kiosk = L(0, 7);
            kit.Shed(Foot(kiosk, -0.2f), yaw, 6, 4, 3, Color.FromHex("#F4F1DE"), Color.FromHex("#E63946"));
            WorldKit.Solid(scene, parent, "FuelKiosk_" + i, Foot(kiosk, 1.5f), new Vector3(6, 3, 4), yaw);
            var sign = L(8, -4);
            kit.Beacon(Foot(sign), 9, Color.FromHex("#E63946"));
        }

        // Jumps: a ramp on open ground, its run-up and landing marked.
        var ramps = scene.Create("Jumps", parent);
        for (int i = 0; i < Jumps.Length; i++)
        {
            var (want, height, length) = Jumps[i];
            var c = FindClear(want, 14);
            var dir = Vector2.Normalize(new Vector2(-c.Y, c.X));
            float yaw = WorldKit.YawOf(dir);
            var ramp = scene.Create("Jump_" + i, ramps.Transform);
            float low = MathF.Min(Ground(c.X + dir.X * length / 2, c.Y + dir.Y * length / 2), Ground(c.X - dir.X * length / 2, c.Y - dir.Y * length / 2));
            ramp.Transform.Position = new Vector3(c.X, low - 0.05f, c.Y);
            ramp.Transform.EulerAngles = new Vector3(0, yaw, 0);
            var mesh = MeshBuilder.Ramp(4.5f, height, length);
            ramp.AddMesh(mesh, new Material("Jump", Color.FromHex(snow ? "#9E8C78" : "#B08968")));
            ramp.AddComponent<MeshCollider>().Mesh = mesh;
            for (int k = 1; k <= 3; k++)
            {
                var post = c - dir * (length / 2 + k * 6);
                kit.Post(Foot(post + new Vector2(-dir.Y, dir.X) * 3.5f, -0.1f), 1.4f, Color.FromHex("#FFD23F"));
                kit.Post(Foot(post - new Vector2(-dir.Y, dir.X) * 3.5f, -0.1f), 1.4f, Color.FromHex("#FFD23F"));
            }
        }

        // The lookout: a timber tower with a flag on the central hill's top.
        var hill = FindClear(new Vector2(8, 8), 6);
        var foot = Foot(hill, -0.2f);
        foreach (var (dx, dz) in new[] { (-1.8f, -1.8f), (1.8f, -1.8f), (-1.8f, 1.8f), (1.8f, 1.8f) })
            kit.Box(foot + new Vector3(dx, 4.5f, dz), new Vector3(0.35f, 9, 0.35f), 0, Color.FromHex("#7A5A3A"));
        kit.Box(foot + new Vector3(0, 9.1f, 0), new Vector3(5, 0.3f, 5), 0, Color.FromHex("#8B6B4A"));
        kit.Box(foot + new Vector3(0, 11.6f, 0), new Vector3(5.4f, 0.25f, 5.4f), 0, Color.FromHex(snow ? "#F2F5F8" : "#5C4A3A"));
        kit.Beacon(foot + new Vector3(0, 11.7f, 0), 4, Color.FromHex("#FFD23F"));
        WorldKit.Solid(scene, parent, "Lookout", foot + new Vector3(0, 4.6f, 0), new Vector3(4, 9.2f, 4), 0);

        // The stunt ground on the south-eastern pad: a tyre ring, cones and a pair of kickers.
        var pad = MenuWorldLayout.Pads[4];
        for (int k = 0; k < 40; k++)
        {
            float a = k * MathF.Tau / 40;
            var p = pad.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 14;
            kit.Tyre(new Vector3(p.X, pad.Height + 0.23f, p.Y), 0.55f, k % 2 == 0 ? null : Color.FromHex("#F1FAEE"));
        }
        for (int k = 0; k < 12; k++)
        {
            var p = pad.Center + new Vector2(-30 + k * 5, 24);
            kit.Cone(new Vector3(p.X, pad.Height, p.Y), 0.35f, 0.8f, Color.FromHex("#F77F00"));
        }
        for (int k = 0; k < 2; k++)
        {
            var kicker = scene.Create("Kicker_" + k, ramps.Transform);
            kicker.Transform.Position = new Vector3(pad.Center.X - 26 + k * 52, pad.Height - 0.02f, pad.Center.Y - 8);
            kicker.Transform.EulerAngles = new Vector3(0, k == 0 ? 90 : -90, 0);
            var mesh = MeshBuilder.Ramp(4, 1.3f, 6);
            kicker.AddMesh(mesh, new Material("Kicker", Color.FromHex("#3A86FF")));
            kicker.AddComponent<MeshCollider>().Mesh = mesh;
        }
        kit.Build(scene, "FreeModeProps", parent);
    }
}
