using System.Collections.Concurrent;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Garage;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The world of a trailer map or bonus level from its <see cref="MissionLayout"/>: sky and fog, the drawn terrain with
/// its colour map (drawn once per process and kept), the ground's collider in regions streamed round the vehicle (the
/// regions under every waiting trailer on from the first step, so no load waits over missing ground), invisible walls at the rim, and the place's scenery and buildings by its theme.
/// </summary>
public static class TrailerWorld
{
    [ImmutableCache] static readonly ConcurrentDictionary<string, Texture> ColorMaps = new();

    /// <summary>Heightmap cells per side of one ground collider region.</summary>
    const int ColliderCells = 16;

    public static void Build(Scene scene, MissionLayout layout, GameObject spawnPoint)
    {
        var plan = layout.Plan;
        var env = scene.Environment;
        env.FogColor = plan.Fog;
        env.FogStart = plan.FogStart;
        env.FogEnd = plan.FogEnd;
        env.AmbientSkyColor = plan.Ambient;
        env.SunDirection = plan.Sun;

        var ground = layout.Ground;
        var terrain = scene.Create("Terrain");
        terrain.Tag = "ground";
        terrain.Layer = Layers.Terrain;
        terrain.Transform.Position = ground.Origin;
        var colors = ColorMaps.GetOrAdd(plan.Name, _ => TerrainColorMap.Build(ground.Map, TerrainRenderers.ColorMapTexelsPerCell, plan.Name + " colours"));
        TerrainRenderers.Create(terrain.Transform, ground.Map, new Material("Ground"), MeshBuilder.TerrainStepFor(scene.Runtime.Quality), 16, colorMap: colors);
        // Small regions: the first physics step builds the collision tree of every region switched on, so the load
        // pays only for the ground round the start (the streamer's reach) and under each waiting trailer and its load.
        var streamer = TerrainColliderChunks.Create(terrain, ground.Map, ColliderCells);
        streamer.Follow = spawnPoint.Transform;
        // Every region comes on within the first second or so (one per physics step, nearest first), so driving later
        // builds no ground on the way.
        streamer.AheadRadius = ground.Half * 3;
        var needed = new List<Vector3>();
        foreach (var job in layout.Jobs) needed.Add(job.TrailerRoot);
        EnableAround(streamer, ground, needed, 8);
        terrain.AddComponent<GroundFollowsSpawned>().Ground = streamer;

        var world = scene.Create("World").Transform;
        Walls(scene, world, ground);
        switch (plan.Theme)
        {
            case MapTheme.Farm: Farm(scene, world, layout); break;
            case MapTheme.Pines: Pines(scene, world, layout); break;
            case MapTheme.Quarry: Quarry(scene, world, layout); break;
            case MapTheme.Lakeside: Lakeside(scene, world, layout); break;
            case MapTheme.Canyon: Canyon(scene, world, layout); break;
            default: Snowfield(scene, world, layout); break;
        }
    }

    /// <summary>Switches on the ground regions within <paramref name="radius"/> of each point.</summary>
    static void EnableAround(TerrainColliderChunks streamer, MissionGround ground, List<Vector3> points, float radius)
    {
        float span = ColliderCells * ground.Map.CellSize;
        foreach (var chunk in streamer.Chunks)
        {
            if (chunk.Region is not var (i0, j0, _)) continue;
            var lo = new Vector2(i0 * ground.Map.CellSize - ground.Half, j0 * ground.Map.CellSize - ground.Half);
            var hi = lo + new Vector2(span);
            foreach (var p in points)
            {
                float dx = MathF.Max(MathF.Max(lo.X - p.X, p.X - hi.X), 0), dz = MathF.Max(MathF.Max(lo.Y - p.Z, p.Z - hi.Y), 0);
                if (dx * dx + dz * dz > radius * radius) continue;
                chunk.Enabled = true;
                break;
            }
        }
    }

    static void Walls(Scene scene, Transform parent, MissionGround ground)
    {
        float h = ground.Half - 6, size = ground.Half * 2;
        (Vector3 c, Vector3 s)[] sides = [(new(0, 40, -h), new(size, 120, 2)), (new(0, 40, h), new(size, 120, 2)), (new(-h, 40, 0), new(2, 120, size)), (new(h, 40, 0), new(2, 120, size))];
        for (int i = 0; i < sides.Length; i++) WorldKit.Solid(scene, parent, "Boundary_" + i, sides[i].c, sides[i].s, 0, "barrier");
    }

    // ---- places ----

    static void Farm(Scene scene, Transform parent, MissionLayout layout)
    {
        var g = layout.Ground;
        var rnd = new Random(layout.Plan.Seed);
        var trees = new SceneryGrid(layout, layout.Plan.Seed);
        Scatter(layout, rnd, 130, 4, (x, z) => trees.RoundTree(g.OnGround(new(x, z), -0.2f), 5 + rnd.NextSingle() * 3));
        // Fences along the valley lane, broken where a yard opens.
        FenceRoad(trees, layout, 0, 7.5f);
        FenceRoad(trees, layout, 1, 7.5f);
        trees.Build(scene, "FarmTrees", parent);

        var kit = new WorldKit();
        var start = layout.Yards[0].Center;
        Building(scene, parent, kit, layout, start + new Vector2(-18, 4), 90, 10, 14, 6, Color.FromHex("#A23B2A"), Color.FromHex("#5A5F66"), "Barn");
        kit.Silo(g.OnGround(FreeSpot(layout, start + new Vector2(-26, 6), 3 + 1), -0.2f), 3, 13);
        kit.Silo(g.OnGround(FreeSpot(layout, start + new Vector2(-27, -3), 2.4f + 1), -0.2f), 2.4f, 10);
        Building(scene, parent, kit, layout, start + new Vector2(16, 10), -90, 8, 9, 4, Color.FromHex("#EDE3C8"), Color.FromHex("#7A3B2E"), "Farmhouse");
        var jobs = layout.Jobs;
        // Hay at the first pick-up, an orchard at the second, a pasture dairy at the third.
        var hay = FreeSpot(layout, jobs[0].PickupYard + new Vector2(6, 0), 4);
        for (int k = 0; k < 6; k++) kit.HayBale(g.OnGround(hay + new Vector2(-1.8f + (k % 3) * 1.8f, -1.1f + (k / 3) * 2.2f), -0.1f), 0);
        var orchard = new SceneryGrid(layout, layout.Plan.Seed + 1);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 5; c++)
            {
                var p = jobs[1].PickupYard + new Vector2(10 + r * 6, -12 + c * 6);
                if (layout.Clear(p.X, p.Y, -2)) orchard.RoundTree(g.OnGround(p, -0.2f), 4);
            }
        Building(scene, parent, kit, layout, jobs[2].PickupYard + new Vector2(8, 6), 0, 9, 8, 4, Color.FromHex("#F2F2EE"), Color.FromHex("#4C6A8A"), "Dairy");
        // The mill, the farm shop and the creamery at the end points.
        Windmill(kit, g.OnGround(FreeSpot(layout, jobs[0].EndYard + new Vector2(4, -6), 5), -0.2f));
        Building(scene, parent, kit, layout, jobs[1].EndYard + new Vector2(4, 4), 0, 9, 7, 4, Color.FromHex("#F4D35E"), Color.FromHex("#8C3B2E"), "FarmShop");
        Building(scene, parent, kit, layout, jobs[2].EndYard + new Vector2(4, 2), 90, 10, 8, 5, Color.FromHex("#E8EEF2"), Color.FromHex("#3E5C76"), "Creamery");
        kit.Silo(g.OnGround(FreeSpot(layout, jobs[2].EndYard + new Vector2(-6, 8), 2 + 1), -0.2f), 2, 9);
        kit.Build(scene, "FarmBuildings", parent);
        orchard.Build(scene, "Orchard", parent);
    }

    static void Pines(Scene scene, Transform parent, MissionLayout layout)
    {
        var g = layout.Ground;
        var rnd = new Random(layout.Plan.Seed);
        // A dense forest, merged in four quarters so the far ones are culled.
        var forest = new SceneryGrid(layout, layout.Plan.Seed);
        Scatter(layout, rnd, 750, 2, (x, z) => forest.Pine(g.OnGround(new(x, z), -0.3f), 9 + rnd.NextSingle() * 7));
        forest.Build(scene, "Forest", parent);

        var kit = new WorldKit();
        var mill = layout.Plan.ExtraYards![0];
        Building(scene, parent, kit, layout, mill + new Vector2(0, -10), 180, 16, 10, 7, Color.FromHex("#7B5B3A"), Color.FromHex("#4D5359"), "Sawmill");
        for (int k = 0; k < 3; k++) LogPile(kit, layout, mill + new Vector2(-16 + k * 16, 14), 0);
        kit.Cylinder(g.OnGround(mill + new Vector2(12, -16)), 0.9f, 14, Color.FromHex("#5C5F63"));
        foreach (var job in layout.Jobs)
        {
            LogPile(kit, layout, job.PickupYard + new Vector2(5, 5), 30);
            LogPile(kit, layout, job.PickupYard + new Vector2(-5, 7), -20);
        }
        var gate = layout.Yards[0].Center;
        Building(scene, parent, kit, layout, gate + new Vector2(-14, 0), 90, 6, 8, 3.5f, Color.FromHex("#8B5E3C"), Color.FromHex("#3F4A3C"), "Cabin_0");
        Building(scene, parent, kit, layout, gate + new Vector2(14, 4), -90, 6, 8, 3.5f, Color.FromHex("#8B5E3C"), Color.FromHex("#3F4A3C"), "Cabin_1");
        kit.Build(scene, "CampBuildings", parent);
    }

    static void Quarry(Scene scene, Transform parent, MissionLayout layout)
    {
        var g = layout.Ground;
        var rnd = new Random(layout.Plan.Seed);
        var rocks = new SceneryGrid(layout, layout.Plan.Seed);
        Scatter(layout, rnd, 260, 1, (x, z) => rocks.Rock(g.OnGround(new(x, z), -0.3f), 1.2f + rnd.NextSingle() * 3.5f));
        Scatter(layout, rnd, 90, 3, (x, z) => rocks.Pine(g.OnGround(new(x, z), -0.3f), 7 + rnd.NextSingle() * 5));
        rocks.Build(scene, "QuarryRocks", parent);

        var kit = new WorldKit();
        var pit = layout.Plan.ExtraYards![0];
        // Stepped faces round the back of the quarry floor.
        for (int step = 0; step < 3; step++)
            for (int k = -3; k <= 3; k++)
            {
                float a = k * 0.33f;
                var p = pit + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * (30 + step * 7);
                if (!Free(layout, p, 7)) continue;
                float baseH = g.Height(p.X, p.Y);
                kit.Box(new Vector3(p.X, baseH + 2 + step * 3, p.Y), new Vector3(12, 4 + step * 6, 6), -a * MathEx.Rad2Deg, step % 2 == 0 ? Color.FromHex("#A79E8F") : Color.FromHex("#8E8577"));
            }
        for (int k = 0; k < 4; k++) kit.Cone(g.OnGround(FreeSpot(layout, pit + new Vector2(-30 + k * 20, 24), 5), -0.3f), 4, 4 + k, Color.FromHex("#B3AA9A"));
        var crusher = layout.Plan.ExtraYards[1];
        Building(scene, parent, kit, layout, crusher + new Vector2(-14, -4), 90, 8, 10, 9, Color.FromHex("#C98B2B"), Color.FromHex("#4A4F55"), "Crusher");
        var belt = FreeSpot(layout, crusher + new Vector2(-4, -10), 8);
        kit.Box(g.OnGround(belt, 5), new Vector3(1.6f, 0.6f, 16), 35, Color.FromHex("#3E4349"), -25);
        kit.Cone(g.OnGround(FreeSpot(layout, crusher + new Vector2(8, -16), 6), -0.3f), 5, 6, Color.FromHex("#9C9488"));
        var jobs = layout.Jobs;
        // Rail yard, masons, village, stone yard at the four far ends.
        var rail = FreeSpot(layout, jobs[1].EndYard, 6);
        for (int k = 0; k < 2; k++) kit.Box(g.OnGround(rail + new Vector2(6 + k * 1.5f, 0), 0.1f), new Vector3(0.15f, 0.2f, 30), 0, Color.FromHex("#5A4E44"));
        Building(scene, parent, kit, layout, rail + new Vector2(7, -4), 0, 3, 9, 2.4f, Color.FromHex("#7A2E2E"), Color.FromHex("#3A3F45"), "RailWagon");
        Building(scene, parent, kit, layout, jobs[2].EndYard + new Vector2(4, 4), 90, 9, 8, 4, Color.FromHex("#D9CBB0"), Color.FromHex("#6B4F3A"), "Masons");
        for (int h = 0; h < 4; h++)
            Building(scene, parent, kit, layout, jobs[3].EndYard + new Vector2(-8 + h * 7, 10 + (h % 2) * 3), 180, 6, 6, 3.5f,
                Color.FromHex(h % 2 == 0 ? "#EDE3C8" : "#D8C3A5"), Color.FromHex("#8C3B2E"), "House_" + h);
        var stones = FreeSpot(layout, jobs[4].EndYard, 5);
        for (int k = 0; k < 6; k++)
            kit.Box(g.OnGround(stones + new Vector2(-2.2f + (k % 3) * 2.2f, -1.1f + (k / 3) * 2.2f), 0.5f), new Vector3(1.8f, 1f, 1.8f), 0, Color.FromHex("#C9C2B4"));
        kit.Build(scene, "QuarryWorks", parent);
    }

    static void Lakeside(Scene scene, Transform parent, MissionLayout layout)
    {
        var g = layout.Ground;
        var rnd = new Random(layout.Plan.Seed);
        var trees = new SceneryGrid(layout, layout.Plan.Seed);
        Scatter(layout, rnd, 160, 3, (x, z) =>
        {
            if (rnd.NextSingle() < 0.5f) trees.RoundTree(g.OnGround(new(x, z), -0.2f), 5 + rnd.NextSingle() * 3);
            else trees.Pine(g.OnGround(new(x, z), -0.3f), 8 + rnd.NextSingle() * 5);
        });
        trees.Build(scene, "LakeTrees", parent);
        var end = layout.Jobs[0].EndYard;
        var kit = new WorldKit();
        // The lake beyond the jetty, below the end yard's level.
        var lake = end + Vector2.Normalize(end) * 26;
        float level = g.Height(end.X, end.Y) - 0.4f;
        new PropKit(scene).Build(new Placement("water", "Lake", new Vector3(lake.X, level, lake.Y), Vector3.Zero, new Vector3(44, 3, 44)));
        kit.Box(new Vector3(end.X + 8, level + 0.5f, end.Y + 8), new Vector3(2.5f, 0.2f, 14), 45, Color.FromHex("#8A6A48"));
        Building(scene, parent, kit, layout, end + new Vector2(-6, 10), 45, 8, 8, 4, Color.FromHex("#3E6D8C"), Color.FromHex("#E8E8E8"), "Boathouse");
        kit.Build(scene, "Marina", parent);
    }

    static void Canyon(Scene scene, Transform parent, MissionLayout layout)
    {
        var g = layout.Ground;
        var rnd = new Random(layout.Plan.Seed);
        var rocks = new SceneryGrid(layout, layout.Plan.Seed);
        Scatter(layout, rnd, 200, 1, (x, z) => rocks.Rock(g.OnGround(new(x, z), -0.3f), 1 + rnd.NextSingle() * 3));
        rocks.Build(scene, "CanyonRocks", parent);
        var kit = new WorldKit();
        // Red mesas standing off the road, and cacti.
        Scatter(layout, rnd, 16, 18, (x, z) =>
        {
            float h = 10 + rnd.NextSingle() * 18, w = 10 + rnd.NextSingle() * 12;
            kit.Box(g.OnGround(new(x, z), h / 2 - 1), new Vector3(w, h, w * 0.8f), rnd.NextSingle() * 90, Color.FromHex("#B5603D"));
            kit.Box(g.OnGround(new(x, z), h + 0.3f), new Vector3(w * 0.9f, 1.2f, w * 0.7f), 0, Color.FromHex("#C8774E"));
            WorldKit.Solid(scene, parent, "Mesa", g.OnGround(new(x, z), h / 2 - 1), new Vector3(w * 0.8f, h, w * 0.6f), 0, "barrier");
        });
        Scatter(layout, rnd, 70, 2, (x, z) =>
        {
            var foot = g.OnGround(new(x, z), -0.1f);
            kit.Cylinder(foot, 0.25f, 3, Color.FromHex("#4E7A3A"));
            kit.Cylinder(foot + new Vector3(0.55f, 1.2f, 0), 0.15f, 1.1f, Color.FromHex("#4E7A3A"));
        });
        var end = layout.Jobs[0].EndYard;
        Building(scene, parent, kit, layout, end + new Vector2(6, 6), 0, 12, 8, 5, Color.FromHex("#C9B79C"), Color.FromHex("#5A5F66"), "PumpStation");
        for (int k = 0; k < 4; k++) kit.Box(g.OnGround(end + new Vector2(-8, -6 + k * 2.4f), 0.6f), new Vector3(6, 1.1f, 1.1f), 0, Color.FromHex("#5C6B73"));
        kit.Build(scene, "CanyonSet", parent);
    }

    static void Snowfield(Scene scene, Transform parent, MissionLayout layout)
    {
        var g = layout.Ground;
        var rnd = new Random(layout.Plan.Seed);
        var trees = new SceneryGrid(layout, layout.Plan.Seed, snowy: true);
        Scatter(layout, rnd, 300, 2, (x, z) => trees.Pine(g.OnGround(new(x, z), -0.3f), 7 + rnd.NextSingle() * 7));
        Scatter(layout, rnd, 60, 1, (x, z) => trees.Rock(g.OnGround(new(x, z), -0.2f), 1 + rnd.NextSingle() * 2));
        trees.Build(scene, "SnowTrees", parent);
        var kit = new WorldKit(snowy: true);
        // Snow poles along the road, orange-topped, every 20 m on both sides.
        var road = layout.Ground.Roads[0];
        for (float s = 10; s < road.Length - 5; s += 20)
            foreach (float side in new[] { -1f, 1f })
                kit.Post(road.SurfaceAt(s, side * (road.Width / 2 + 1.2f)), 1.8f, Color.FromHex("#FF7A1A"));
        var end = layout.Jobs[0].EndYard;
        Building(scene, parent, kit, layout, end + new Vector2(6, 6), 0, 9, 8, 4, Color.FromHex("#9B4A2E"), Color.FromHex("#EEEEEE"), "MountainHut");
        kit.Beacon(g.OnGround(end + new Vector2(-8, 6)), 12, Color.FromHex("#FF7A1A"));
        kit.Build(scene, "SnowSet", parent);
    }

    // ---- helpers ----

    /// <summary>Tries to place <paramref name="count"/> things at random clear spots (off roads and yards by <paramref name="margin"/>).</summary>
    static void Scatter(MissionLayout layout, Random rnd, int count, float margin, Action<float, float> place)
    {
        float range = layout.Ground.Half - 24;
        for (int tries = 0, placed = 0; placed < count && tries < count * 6; tries++)
        {
            float x = (rnd.NextSingle() * 2 - 1) * range, z = (rnd.NextSingle() * 2 - 1) * range;
            if (!layout.Clear(x, z, margin)) continue;
            place(x, z);
            placed++;
        }
    }

    static void FenceRoad(SceneryGrid scenery, MissionLayout layout, int road, float offset)
    {
        var r = layout.Ground.Roads[road];
        for (float s = 20; s + 24 < r.Length - 20; s += 24)
            foreach (float side in new[] { -1f, 1f })
            {
                var a = r.SurfaceAt(s, side * offset);
                var b = r.SurfaceAt(s + 22, side * offset);
                if (!ClearOfYards(layout, a) || !ClearOfYards(layout, b)) continue;
                scenery.Fence(a, b, layout.Ground.Height);
            }
    }

    static bool ClearOfYards(MissionLayout layout, Vector3 p)
    {
        foreach (var y in layout.Yards) if (Vector2.Distance(new Vector2(p.X, p.Z), y.Center) < y.Radius + 3) return false;
        return true;
    }

    /// <summary>
    /// A shed drawn into <paramref name="kit"/> with a solid box of its own, moved away from the roads, the trailers,
    /// the hitch boxes and the end points if it would stand on one.
    /// </summary>
    static void Building(Scene scene, Transform parent, WorldKit kit, MissionLayout layout, Vector2 at, float yaw, float width, float depth, float height,
        Color wall, Color roof, string name)
    {
        var g = layout.Ground;
        at = FreeSpot(layout, at, MathF.Max(width, depth) * 0.6f + 1);
        var foot = g.OnGround(at, -0.3f);
        kit.Shed(foot, yaw, width, depth, height, wall, roof);
        WorldKit.Solid(scene, parent, name, foot + new Vector3(0, height / 2, 0), new Vector3(width, height, depth), yaw, "barrier");
    }

    /// <summary>The nearest spot to <paramref name="at"/> (searched outwards) that keeps <paramref name="radius"/> metres off everything the drive needs.</summary>
    static Vector2 FreeSpot(MissionLayout layout, Vector2 at, float radius)
    {
        for (int ring = 0; ring < 12; ring++)
            for (int k = 0; k < (ring == 0 ? 1 : 8); k++)
            {
                float a = k * MathF.PI / 4;
                var p = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ring * 3;
                if (Free(layout, p, radius)) return p;
            }
        return at;
    }

    static bool Free(MissionLayout layout, Vector2 p, float radius)
    {
        foreach (var road in layout.Ground.Roads)
        {
            float reach = road.Width / 2 + 1.5f + radius;
            foreach (var s in road.Points) if (Vector2.DistanceSquared(p, s) < reach * reach) return false;
        }
        foreach (var job in layout.Jobs)
            foreach (var q in new[] { job.TrailerRoot, job.Tip, job.HitchBox, job.End })
                if (Vector2.Distance(p, new Vector2(q.X, q.Z)) < radius + 6) return false;
        return true;
    }

    static void LogPile(WorldKit kit, MissionLayout layout, Vector2 at, float yaw)
    {
        var foot = layout.Ground.OnGround(FreeSpot(layout, at, 3), -0.1f);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathEx.Deg2Rad);
        for (int row = 0; row < 3; row++)
            for (int k = 0; k < 4 - row; k++)
            {
                var local = new Vector3((k - (3 - row) / 2f) * 0.6f, 0.3f + row * 0.52f, 0);
                kit.Box(foot + Vector3.Transform(local, rot), new Vector3(0.55f, 0.55f, 4.5f), yaw, Color.FromHex("#7A5234"));
            }
    }

    static void Windmill(WorldKit kit, Vector3 foot)
    {
        kit.Cylinder(foot, 3.2f, 12, Color.FromHex("#E6DCC8"));
        kit.Cone(foot + new Vector3(0, 12, 0), 3.6f, 3.5f, Color.FromHex("#7A3B2E"));
        var hub = foot + new Vector3(0, 11, -3.6f);
        for (int k = 0; k < 4; k++) kit.Box(hub, new Vector3(1.2f, 14, 0.15f), 0, Color.FromHex("#F4F1E8"), 0, 45 + k * 90);
    }
}


/// <summary>
/// Scenery in a 4 × 4 grid of merged meshes over the map, so that the drawing and the shadows of the far parts of a
/// forest are culled with them. Each piece goes to the cell its foot stands in.
/// </summary>
sealed class SceneryGrid
{
    const int N = 4;
    readonly Scenery[] _cells = new Scenery[N * N];
    readonly float _half;

    public SceneryGrid(MissionLayout layout, int seed, bool snowy = false)
    {
        _half = layout.Ground.Half;
        for (int k = 0; k < _cells.Length; k++) _cells[k] = new Scenery(seed + k * 7919) { Snowy = snowy };
    }

    Scenery At(Vector3 p)
    {
        int i = Math.Clamp((int)((p.X + _half) / (2 * _half) * N), 0, N - 1), j = Math.Clamp((int)((p.Z + _half) / (2 * _half) * N), 0, N - 1);
        return _cells[j * N + i];
    }

    public void Pine(Vector3 foot, float height) => At(foot).Pine(foot, height);
    public void RoundTree(Vector3 foot, float height) => At(foot).RoundTree(foot, height);
    public void Rock(Vector3 at, float size) => At(at).Rock(at, size);
    public void Fence(Vector3 a, Vector3 b, Func<float, float, float> groundAt) => At((a + b) / 2).Fence(a, b, groundAt);

    /// <summary>
    /// Builds the cells. Scenery casts no shadows here: the shadow map is redrawn every frame while the vehicle moves,
    /// and a forest's worth of casters doubled the frame on these maps; buildings, vehicles and trailers still cast.
    /// </summary>
    public void Build(Scene scene, string name, Transform parent)
    {
        for (int k = 0; k < _cells.Length; k++)
            if (_cells[k].Build(scene, name + "_" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), parent) is { } go)
                foreach (var r in go.GetComponentsInChildren<MeshRenderer>()) r.CastShadows = false;
    }
}
