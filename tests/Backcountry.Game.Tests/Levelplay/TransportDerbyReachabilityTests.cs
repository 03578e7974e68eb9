/*
 * Checks by simulation that the transport routes and derby arenas can be driven and that the
 * free-play world keeps its roads, pads and lakes clear. World loads a scene holding terrain,
 * decor and one built level, PathGrid turns that scene into a grid of heights and open cells, and
 * a shortest-path search over the grid answers whether a place can be reached. The grid is a
 * snapshot taken in its constructor, so the level has to be built, shown and stepped one frame
 * beforehand. The runtime must stay alive while rays are still cast, which is why the tests work
 * inside a using block.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Shared;
using Xunit.Abstractions;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>
/// Drivable ground on a 1 m grid over the menu world: a cell is drivable when it is not under a lake's water (unless a
/// deck lies over it) and no solid collider, grown by half the widest vehicle, stands on it; a step between
/// neighbouring cells is allowed when the ground between them is no steeper than the given slope. Decks (mesh
/// colliders: bridges, ramps) are sampled with a ray, the terrain from its heightmap.
/// </summary>
sealed class PathGrid
{
    /// <summary>Half the widest menu vehicle's width (the monster truck's wheels), plus a little room.</summary>
    public const float HalfWidth = 1.7f;

    /// <summary>
    /// West and south edges in whole metres, then the cell counts. Cell (i, j) has its centre at
    /// (_x0 + i + 0.5, _z0 + j + 0.5) and is stored at j * _w + i.
    /// </summary>
    readonly int _x0, _z0, _w, _h;
    /// <summary>
    /// One height per cell: the highest deck hit above the ground, else the ground. A way beneath a
    /// bridge therefore does not exist in this grid.
    /// </summary>
    readonly float[] _height;
    readonly bool[] _open;
    /// <summary>
    /// Highest allowed height change per metre travelled, the tangent of the slope: 20° gives 0.364
    /// m and 30° gives 0.577 m.
    /// </summary>
    readonly float _maxRise;

    public PathGrid(Runtime rt, Scene scene, Vector2 lo, Vector2 hi, float maxSlopeDegrees)
    {
        _x0 = (int)MathF.Floor(lo.X); _z0 = (int)MathF.Floor(lo.Y);
        _w = (int)MathF.Ceiling(hi.X) - _x0; _h = (int)MathF.Ceiling(hi.Y) - _z0;
        _height = new float[_w * _h];
        _open = new bool[_w * _h];
        _maxRise = MathF.Tan(maxSlopeDegrees * MathF.PI / 180);
        // Inactive objects are dropped, so a level that is still hidden would leave its obstacles
        // out. Triggers do not stop a vehicle and are dropped too.
        var colliders = scene.Objects.SelectMany(o => o.GetComponents<Collider>()).Where(c => c.GameObject.ActiveInHierarchy && !c.IsTrigger).ToList();
        var decks = colliders.OfType<MeshCollider>().Select(c => c.Bounds).ToList();
        // Mesh colliders count as ground to drive on and the terrain comes from the heightmap, so
        // neither may close cells. Colliders attached to a rigidbody are left out as well and
        // never block a way.
        var solids = colliders.Where(c => c is not MeshCollider and not TerrainCollider && c.AttachedRigidbody is null).ToList();
        for (int j = 0; j < _h; j++)
            for (int i = 0; i < _w; i++)
            {
                float x = _x0 + i + 0.5f, z = _z0 + j + 0.5f;
                // top starts at the ground and is raised by deck hits, so a deck below the terrain
                // changes nothing and overlapping decks leave the highest one.
                float g = MenuWorldLayout.GroundHeight(x, z), top = g;
                bool deck = false;
                // The bounds test saves a ray for decks that are nowhere near the cell. The ray
                // starts 5 m above the deck's bounds and ends 5 m below them, and the tiny offsets
                // move it off the exact cell centre, where mesh edges may lie.
                foreach (var b in decks)
                    if (x >= b.Min.X && x <= b.Max.X && z >= b.Min.Z && z <= b.Max.Z
                        && rt.Physics.Raycast(new Vector3(x + 0.013f, b.Max.Y + 5, z + 0.017f), -Vector3.UnitY, out var hit, b.Max.Y - b.Min.Y + 10)
                        && hit.Collider is MeshCollider && hit.Point.Y > top)
                    { top = hit.Point.Y; deck = true; }
                // Ground below a lake's level is wet only within 16 m of the lake's radius; a
                // hollow further off stays dry although it lies as low.
                bool wet = !deck && MenuWorldLayout.Lakes.Any(l => Vector2.Distance(new(x, z), l.Center) < l.Radius + 16 && g < l.Level);
                _height[j * _w + i] = top;
                _open[j * _w + i] = !wet;
            }
        // Runs after the height loop because each solid's top is compared with the finished
        // surface, decks included.
        foreach (var c in solids)
        {
            var b = c.Bounds;
            // Cell range of the solid's world bounds grown by HalfWidth, clamped to the grid. A
            // solid wholly outside gives an empty range, so the loops do not run.
            int i0 = Math.Max(0, (int)MathF.Floor(b.Min.X - HalfWidth) - _x0), i1 = Math.Min(_w - 1, (int)MathF.Ceiling(b.Max.X + HalfWidth) - _x0);
            int j0 = Math.Max(0, (int)MathF.Floor(b.Min.Z - HalfWidth) - _z0), j1 = Math.Min(_h - 1, (int)MathF.Ceiling(b.Max.Z + HalfWidth) - _z0);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    var p = new Vector3(_x0 + i + 0.5f, 0, _z0 + j + 0.5f);
                    // With the surface at 2.0 m, a solid whose top is at 2.2 m is skipped and one
                    // reaching 2.4 m blocks. This also lets a bridge pass over solids lying below
                    // its deck.
                    if (b.Max.Y < _height[j * _w + i] + 0.3f) continue; // flat on the ground: drivable over
                    if (c is BoxCollider box)
                    {
                        // The box's own frame: rotated stretches of wall must not block more than they cover.
                        p.Y = (b.Min.Y + b.Max.Y) / 2;
                        var local = c.Transform.InverseTransformPoint(p) - box.Center;
                        var half = box.Size / 2 * c.Transform.LossyScale;
                        if (MathF.Abs(local.X) > half.X + HalfWidth || MathF.Abs(local.Z) > half.Z + HalfWidth) continue;
                    }
                    // Solids that are not boxes get here without a finer test, so they close the
                    // whole rectangle of their grown bounds.
                    _open[j * _w + i] = false;
                }
        }
    }

    /// <summary>
    /// A point outside the grid has no index and counts as closed.
    /// </summary>
    public bool IsOpen(Vector3 p) => Index(p) is int k && _open[k];

    /// <summary>
    /// Height is ignored. Floor rather than a plain cast keeps negative coordinates right: with _x0
    /// = -10, X = -3.2 floors to -4 and gives column 6, where a cast would give 7.
    /// </summary>
    int? Index(Vector3 p)
    {
        int i = (int)MathF.Floor(p.X) - _x0, j = (int)MathF.Floor(p.Z) - _z0;
        return i >= 0 && j >= 0 && i < _w && j < _h ? j * _w + i : null;
    }

    /// <summary>The length in metres of the shortest drivable way from <paramref name="from"/> to within <paramref name="reach"/> m of <paramref name="to"/>, or null.</summary>
    public float? Path(Vector3 from, Vector3 to, float reach = 1.5f)
    {
        // A start outside the grid or on a closed cell yields null, the same answer as no way at
        // all.
        if (Index(from) is not int s || !_open[s]) return null;
        var dist = new float[_w * _h];
        // Infinity marks cells not reached yet, so the first way found to a cell is always an
        // improvement.
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[s] = 0;
        queue.Enqueue(s, 0);
        var goal = new Vector2(to.X, to.Z);
        // Eight neighbours with their step lengths; a diagonal is 1.414 m, so its allowed rise
        // grows by the same factor.
        ReadOnlySpan<(int dx, int dz, float len)> steps = [(1, 0, 1), (-1, 0, 1), (0, 1, 1), (0, -1, 1), (1, 1, 1.414f), (1, -1, 1.414f), (-1, 1, 1.414f), (-1, -1, 1.414f)];
        while (queue.TryDequeue(out int k, out float d))
        {
            // The queue cannot lower a priority, so an improved cell is enqueued again. Its older,
            // longer entry surfaces later and is dropped here.
            if (d > dist[k]) continue;
            int i = k % _w, j = k / _w;
            // Tested on leaving the queue, not on entering it: cells come out in order of
            // distance, so the first one within reach has the shortest way. The goal's own cell
            // may be closed, as a neighbour within reach is enough.
            if (Vector2.Distance(new(_x0 + i + 0.5f, _z0 + j + 0.5f), goal) <= reach) return d;
            foreach (var (dx, dz, len) in steps)
            {
                int ni = i + dx, nj = j + dz;
                if (ni < 0 || nj < 0 || ni >= _w || nj >= _h) continue;
                int n = nj * _w + ni;
                // The height difference is taken without sign, so steep drops are refused like
                // steep climbs. At 20° a straight step may change 0.364 m and a diagonal one 0.515
                // m.
                if (!_open[n] || MathF.Abs(_height[n] - _height[k]) > _maxRise * len) continue;
                if (d + len < dist[n]) { dist[n] = d + len; queue.Enqueue(n, d + len); }
            }
        }
        return null;
    }
}

public class TransportDerbyReachabilityTests(ITestOutputHelper output)
{
    /// <summary>A scene with the world's terrain and decor (in the country of <paramref name="look"/>) and one level, its decoration built and shown.</summary>
    static (Runtime rt, Scene scene, BuiltLevel level) World(Func<Scene, Transform, BuiltLevel> build, MenuLook look = MenuLook.Lakeland)
    {
        var rt = GameFixture.NewRuntime(null);
        // Filled by the scene callback below, which must have run before the return; the
        // null-forgiving return relies on it. The caller owns the runtime and disposes it.
        BuiltLevel? level = null;
        rt.Scenes.Register("LevelCheck", scene =>
        {
            var terrain = scene.Create("Terrain");
            terrain.Tag = "ground";
            terrain.Layer = Layers.Terrain;
            terrain.Transform.Position = MenuWorldLayout.Origin;
            terrain.AddComponent<TerrainCollider>().Heightmap = MenuWorldLayout.Heightmap;
            FreeWorld.BuildWorldDecor(scene, scene.Create("World").Transform, look);
            level = build(scene, scene.Create("Levels").Transform);
            // Decor that would be built later is forced now, inactive parts included, so that its
            // colliders are there when the grid is taken.
            foreach (var decor in level.Root.GetComponentsInChildren<LazyDecor>(includeInactive: true)) decor.BuildNow();
            level.Root.SetActive(true);
        });
        rt.Scenes.Load("LevelCheck");
        rt.Frame(1 / 60f);
        return (rt, rt.ActiveScene, level!);
    }

    /// <summary>
    /// Bounding rectangle of the points in X and Z, widened by the margin and clipped to 1 m inside
    /// the world's edge. At least one point is needed, since Aggregate without a seed throws on an
    /// empty list.
    /// </summary>
    static (Vector2, Vector2) Around(IEnumerable<Vector3> points, float margin)
    {
        var ps = points.Select(p => new Vector2(p.X, p.Z)).ToList();
        var lo = ps.Aggregate(Vector2.Min) - new Vector2(margin);
        var hi = ps.Aggregate(Vector2.Max) + new Vector2(margin);
        var edge = new Vector2(MenuWorldLayout.Half - 1);
        return (Vector2.Max(lo, -edge), Vector2.Min(hi, edge));
    }

    public static TheoryData<int> TransportLevels => LevelTables.Transport();
    public static TheoryData<int> DerbyLevels => LevelTables.Derby();

    [Theory]
    [MemberData(nameof(TransportLevels))]
    public void TransportRoute_HasADrivableWayFromStartToTheDepot_AndAMarkedLineWithoutSteepStretches(int n)
    {
        var (rt, scene, level) = World((s, p) => TransportRoutes.Build(s, p, n), MenuWorldLooks.Of(GameMode.Transport));
        using (rt)
        {
            var trigger = level.Destination!;
            Assert.Equal("TransportEnd_" + n, trigger.Name);
            Assert.Equal("complete", trigger.Tag);
            Assert.True(trigger.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.Equal(trigger.Transform.Position, level.Goal);
            // The start must hover a little above the terrain: below 0.3 m or above 1 m fails.
            float lift = level.Start.Position.Y - MenuWorldLayout.GroundHeight(level.Start.Position.X, level.Start.Position.Z);
            Assert.InRange(lift, 0.3f, 1f);

            var path = TransportRoutes.Path(n);
            // The start faces along the line.
            var forward = level.Start.Forward;
            // Direction over the first five steps of the line, so a route needs at least six
            // points. The Y of these 2D points is world Z. A dot product above 0.95 allows about
            // 18° of deviation.
            var along = Vector2.Normalize(path[5] - path[0]);
            Assert.True(forward.X * along.X + forward.Z * along.Y > 0.95f, $"start faces {forward}, the route goes {along}");

            // The 40 m margin leaves room for a detour around obstacles beside the line.
            var (lo, hi) = Around(path.Select(p => new Vector3(p.X, 0, p.Y)), 40);
            var grid = new PathGrid(rt, scene, lo, hi, 20);
            var way = grid.Path(level.Start.Position, level.Goal);
            output.WriteLine($"route {n}: line {TransportRoutes.Length(n):F0} m, shortest drivable way {way:F0} m");
            Assert.True(way is not null, $"no drivable way from the start to TransportEnd_{n}");
            // The marked line itself: open and never steeper than 17° along it, so a trolley's load stays on.
            for (int i = 1; i < path.Count; i++)
            {
                // The search above may leave the line, so the line is checked by itself. Over a 2
                // m step, 17° allows a rise of about 0.61 m.
                float rise = MathF.Abs(Height(grid, rt, path[i]) - Height(grid, rt, path[i - 1]));
                Assert.True(rise < MathF.Tan(17 * MathF.PI / 180) * TransportRoutes.Step, $"route {n} climbs {rise:F2} m in 2 m at {path[i]}");
                Assert.True(grid.IsOpen(new Vector3(path[i].X, 0, path[i].Y)), $"route {n} is blocked at {path[i]}");
            }
        }
    }

    /// <summary>The surface under a point of the line: a bridge deck where there is one, else the ground.</summary>
    static float Height(PathGrid grid, Runtime rt, Vector2 p)
    {
        float g = MenuWorldLayout.GroundHeight(p.X, p.Y);
        // The ray runs from 8 m above the ground to 4 m below it, so a deck higher than 8 m is not
        // seen. Max keeps the ground where it covers the deck.
        return rt.Physics.Raycast(new Vector3(p.X + 0.013f, g + 8, p.Y + 0.017f), -Vector3.UnitY, out var hit, 12) && hit.Collider is MeshCollider
            ? MathF.Max(g, hit.Point.Y) : g;
    }

    [Theory]
    [MemberData(nameof(DerbyLevels))]
    public void DerbyArena_LetsThePlayerReachTheMiddleAndEveryOpponent(int n)
    {
        var (rt, scene, level) = World((s, p) => DerbyArenas.Build(s, p, n), MenuWorldLooks.Of(GameMode.Derby));
        using (rt)
        {
            var a = DerbyArenas.Table[n];
            Assert.Equal(a.Opponents, level.OpponentSpawns.Length);
            Assert.InRange(level.PowerSpots.Length, 3, 6);
            var (lo, hi) = Around([level.Goal], a.Half.X + 12);
            // Joins the rectangles for both half sizes, so the longer one sets the margin on both
            // axes: halves of 30 and 20 give 42 m each way, unless the world's edge clips it. The
            // slope limit here is 30°, against 20° for routes.
            var grid = new PathGrid(rt, scene, Vector2.Min(lo, Around([level.Goal], a.Half.Y + 12).Item1), Vector2.Max(hi, Around([level.Goal], a.Half.Y + 12).Item2), 30);
            Assert.NotNull(grid.Path(level.Start.Position, level.Goal));
            foreach (var spawn in level.OpponentSpawns)
            {
                Assert.True(grid.IsOpen(spawn.Position), $"{spawn.GameObject.Name} stands on an obstacle");
                Assert.True(grid.Path(level.Start.Position, spawn.Position) is not null, $"no way to {spawn.GameObject.Name}");
                // Opponents face the middle.
                var toMiddle = Vector3.Normalize(level.Goal - spawn.Position with { Y = level.Goal.Y });
                // The spawn's height is replaced by the goal's first, so the comparison is with a
                // level direction.
                Assert.True(Vector3.Dot(spawn.Forward, toMiddle) > 0.95f);
            }
            foreach (var power in level.PowerSpots) Assert.True(grid.IsOpen(power.Position), $"{power.GameObject.Name} stands on an obstacle");
            // The ring holds: from the middle no way leads further out than the wall.
            Assert.Null(grid.Path(level.Goal, level.Goal + new Vector3(MathF.Max(a.Half.X, a.Half.Y) + 8, 0, 0)));
        }
    }

    [Fact]
    public void Tables_RiseWithTheLevel()
    {
        var lengths = Enumerable.Range(0, TransportRoutes.Count).Select(TransportRoutes.Length).ToArray();
        output.WriteLine("route lengths: " + string.Join(", ", lengths.Select(l => l.ToString("F0"))));
        // Route lengths must rise strictly, while the opponent counts below may stay equal from
        // one arena to the next.
        for (int n = 1; n < lengths.Length; n++) Assert.True(lengths[n] > lengths[n - 1], $"route {n} is not longer than route {n - 1}");
        var opponents = DerbyArenas.Table.Select(a => a.Opponents).ToArray();
        Assert.Equal(1, opponents[0]);
        Assert.InRange(opponents[^1], 6, 8);
        for (int n = 1; n < opponents.Length; n++) Assert.True(opponents[n] >= opponents[n - 1]);
        // Arenas fit their pads, wall, floodlights and stands included.
        foreach (var a in DerbyArenas.Table)
        {
            var pad = MenuWorldLayout.Pads[a.Pad];
            // Samples the outline every 5° and takes the point furthest from the middle; another
            // 1.8 m must still fit inside the pad.
            float far = Enumerable.Range(0, 72).Max(k => DerbyArenas.Edge(a, k * MathF.Tau / 72).Length());
            Assert.True(far + 1.8f < pad.Radius, $"an arena on {pad.Name} reaches {far:F1} m");
        }
    }

    [Fact]
    public void Levels_AreTheSameEachBuild()
    {
        // Describes the objects below the "Levels" root as text, one line each, in scene order, so
        // a changed creation order can show up as well. Each call uses a fresh runtime, and Join
        // reads the scene before that runtime is disposed.
        string Dump(Func<Scene, Transform, BuiltLevel> build)
        {
            var (rt, scene, _) = World(build);
            using (rt)
                return string.Join("\n", scene.Objects.Where(o => o.Transform.Root.GameObject.Name == "Levels")
                    .Select(o => $"{o.Name} {o.Transform.Position} {o.Transform.EulerAngles} {o.GetComponent<Engine.Rendering.MeshRenderer>()?.Mesh?.TriangleCount}"));
        }
        foreach (int n in new[] { 3, TransportRoutes.Count - 1 })
            Assert.Equal(Dump((s, p) => TransportRoutes.Build(s, p, n)), Dump((s, p) => TransportRoutes.Build(s, p, n)));
        foreach (int n in new[] { 3, DerbyArenas.Count - 1 })
            Assert.Equal(Dump((s, p) => DerbyArenas.Build(s, p, n)), Dump((s, p) => DerbyArenas.Build(s, p, n)));
        // Guards the comparisons above: if Dump matched no objects, two empty texts would be equal
        // and those checks would pass without testing anything.
        Assert.NotEqual(Dump((s, p) => DerbyArenas.Build(s, p, 0)), Dump((s, p) => DerbyArenas.Build(s, p, 8)));
    }

    /// <summary>
    /// Taken from the enum, so a newly added look is tested without a change here.
    /// </summary>
    public static TheoryData<MenuLook> Looks() => [.. Enum.GetValues<MenuLook>()];

    [Theory]
    [MemberData(nameof(Looks))]
    public void FreeStarts_StandOnFlatOpenGround_AndTheWorldsSolidsKeepOffTheTrackPadsAndLakes(MenuLook look)
    {
        var rt = GameFixture.NewRuntime(null);
        Transform[] starts = [];
        GameObject? decor = null;
        rt.Scenes.Register("FreeCheck", scene =>
        {
            // Both variables are filled while the scene loads, so they are read after Load and
            // Frame. No terrain collider is needed, as the heights below come from the layout
            // itself.
            starts = FreeWorld.FreeStarts(scene, scene.Create("Starts").Transform);
            decor = FreeWorld.BuildWorldDecor(scene, scene.Create("World").Transform, look);
        });
        using (rt)
        {
            rt.Scenes.Load("FreeCheck");
            rt.Frame(0);
            Assert.Equal(10, starts.Length);
            for (int i = 0; i < starts.Length; i++)
            {
                var p = starts[i].Position;
                Assert.Equal("ChkPVLvlPosition_" + i, starts[i].GameObject.Name);
                float lowest = float.MaxValue, highest = float.MinValue;
                // Sixteen directions 0.39 rad apart go almost once round the circle (6.24 of 6.28
                // rad), at radii 0, 4 and 8 m, which covers a disc 16 m wide.
                for (int k = 0; k < 16; k++)
                    for (float r = 0; r <= 8; r += 4)
                    {
                        float h = MenuWorldLayout.GroundHeight(p.X + MathF.Cos(k * 0.39f) * r, p.Z + MathF.Sin(k * 0.39f) * r);
                        lowest = MathF.Min(lowest, h); highest = MathF.Max(highest, h);
                    }
                Assert.True(highest - lowest < 1.6f, $"start {i} stands on a slope ({highest - lowest:F1} m over 16 m)");
                Assert.True(MenuWorldLayout.FromTrack(p.X, p.Z) > 10, $"start {i} is on the track");
                Assert.DoesNotContain(MenuWorldLayout.Lakes, l => Vector2.Distance(new(p.X, p.Z), l.Center) < l.Radius + 10);
                Assert.InRange(p.Y - MenuWorldLayout.GroundHeight(p.X, p.Z), 0.3f, 1f);
            }
            foreach (var solid in decor!.GetComponentsInChildren<BoxCollider>())
            {
                // Solids are judged by the centre of their bounds; their own size is not added, so
                // the margins have to leave room for it.
                var c = solid.Bounds.Center;
                Assert.True(MenuWorldLayout.FromTrack(c.X, c.Z) > 10, $"{solid.GameObject.Name} stands on the track");
                Assert.DoesNotContain(MenuWorldLayout.Pads, pad => Vector2.Distance(new(c.X, c.Z), pad.Center) < pad.Radius + 4);
                Assert.DoesNotContain(MenuWorldLayout.Lakes, l => Vector2.Distance(new(c.X, c.Z), l.Center) < l.Radius + 6);
            }
            // Wherever the track runs under a lake's water, a bridge carries it.
            Assert.Equal(FreeWorld.TrackCrossings().Count, decor.GetComponentsInChildren<MeshCollider>().Count(m => m.GameObject.Name.StartsWith("TrackBridge_", StringComparison.Ordinal)));
        }
    }
}
