using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Levels;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>
/// The ground a <see cref="LevelPathCheck"/> searches: a square heightmap standing at <see cref="Origin"/> (its sample
/// (0, 0); origin X and Z equal), and where water lies.
/// </summary>
public sealed record PathGround(Heightmap Map, Vector3 Origin, Func<float, float, bool> UnderWater)
{
    public float Height(float x, float z) => Origin.Y + Map.SampleHeight(x - Origin.X, z - Origin.Z);

    /// <summary>The menu world with its two lakes.</summary>
    public static PathGround MenuWorld { get; } = new(MenuWorldLayout.Heightmap, MenuWorldLayout.Origin, (x, z) =>
    {
        foreach (var lake in MenuWorldLayout.Lakes)
            if (Vector2.Distance(new(x, z), lake.Center) < lake.Radius + 20 && MenuWorldLayout.GroundHeight(x, z) < lake.Level + 0.3f) return true;
        return false;
    });
}

/// <summary>
/// Whether a vehicle can get from a level's start through its waypoints in order, found by a grid search over a
/// world's ground (the menu world unless told otherwise): a cell is open where the ground slopes less than
/// <see cref="MaxSlopeDegrees"/> and lies above the water, and is clear of the level's solid colliders and water
/// triggers grown by half the widest vehicle's width (so a cell's centre open means the whole vehicle fits there).
/// Boxes are tested in their own turned frame, other colliders by their world bounds. With decks on, a static mesh
/// tagged "ground" (a bridge, a jetty, a ramp) opens the cells its upward faces cover instead of blocking them.
/// Reusable by every level builder: give it the level's root (its lazy decoration built) and the points to visit.
/// </summary>
public sealed class LevelPathCheck
{
    public float Cell { get; }
    public float MaxSlopeDegrees { get; init; } = 22;
    /// <summary>How far a collider is grown: half the widest vehicle's width, wheels included.</summary>
    public float Inflate { get; }

    readonly int _n;
    readonly float _min;
    readonly bool[] _open;
    readonly PathGround _ground;

    public LevelPathCheck(Transform levelRoot, float cell = 1f, float? inflate = null)
        : this(PathGround.MenuWorld, [levelRoot], cell, inflate, decks: false)
    {
    }

    public LevelPathCheck(PathGround ground, IEnumerable<Transform> roots, float cell = 1f, float? inflate = null, bool decks = true)
    {
        _ground = ground;
        Cell = cell;
        Inflate = inflate ?? WidestVehicle() / 2;
        _min = ground.Origin.X;
        _n = (int)(ground.Map.Size / cell);
        _open = new bool[_n * _n];
        float cosMax = MathF.Cos(MaxSlopeDegrees * MathEx.Deg2Rad);
        var map = ground.Map;
        for (int j = 0; j < _n; j++)
            for (int i = 0; i < _n; i++)
            {
                var (x, z) = CentreOf(i, j);
                bool ok = map.SampleNormal(x - ground.Origin.X, z - ground.Origin.Z).Y >= cosMax && !ground.UnderWater(x, z);
                _open[j * _n + i] = ok;
            }
        var colliders = roots.SelectMany(r => r.GameObject.GetComponentsInChildren<Collider>(includeInactive: true)).ToList();
        var deckMeshes = decks ? colliders.OfType<MeshCollider>().Where(c => c.GameObject.CompareTag("ground") && c.AttachedRigidbody is null).ToList() : [];
        foreach (var collider in colliders)
        {
            if (collider is TerrainCollider || deckMeshes.Contains(collider)) continue;
            bool water = collider.IsTrigger && collider.GameObject.CompareTag("water");
            if (collider.IsTrigger && !water) continue;
            Block(collider);
        }
        foreach (var deck in deckMeshes) OpenDeck(deck);
    }

    /// <summary>Opens the cells whose centres lie under an upward face of the deck.</summary>
    void OpenDeck(MeshCollider deck)
    {
        if (deck.Mesh is not { } mesh) return;
        var m = deck.Transform.LocalToWorld;
        var p = Array.ConvertAll(mesh.Positions, v => Vector3.Transform(v, m));
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            if (MathF.Abs(normal.Y) < 0.5f * normal.Length()) continue;
            var lo = Vector3.Min(a, Vector3.Min(b, c));
            var hi = Vector3.Max(a, Vector3.Max(b, c));
            var (i0, j0) = CellOf(lo);
            var (i1, j1) = CellOf(hi);
            for (int j = Math.Max(0, j0); j <= Math.Min(_n - 1, j1); j++)
                for (int i = Math.Max(0, i0); i <= Math.Min(_n - 1, i1); i++)
                {
                    var (x, z) = CentreOf(i, j);
                    if (Inside(new Vector2(x, z), new(a.X, a.Z), new(b.X, b.Z), new(c.X, c.Z))) _open[j * _n + i] = true;
                }
        }
    }

    static bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 u, Vector2 v) => (v.X - u.X) * (p.Y - u.Y) - (v.Y - u.Y) * (p.X - u.X);
        float d1 = Side(q, a, b), d2 = Side(q, b, c), d3 = Side(q, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    /// <summary>
    /// A check over a generated layout instead of a built level: its terrain (a cell is open where it slopes less than
    /// <see cref="MaxSlopeDegrees"/>) and its placements of the <paramref name="solidKinds"/>, each a box turned round
    /// the vertical, grown by <paramref name="inflate"/> (half the level's vehicle's width).
    /// </summary>
    public LevelPathCheck(LevelLayout layout, IReadOnlyCollection<string> solidKinds, float inflate, float cell = 0.5f)
    {
        var map = layout.Terrain ?? throw new ArgumentException("the layout has no terrain", nameof(layout));
        _ground = new PathGround(map, layout.TerrainOrigin, (_, _) => false);
        Cell = cell;
        Inflate = inflate;
        _min = layout.TerrainOrigin.X;
        _n = (int)(map.Size / cell);
        _open = new bool[_n * _n];
        float cosMax = MathF.Cos(MaxSlopeDegrees * MathEx.Deg2Rad);
        for (int j = 0; j < _n; j++)
            for (int i = 0; i < _n; i++)
            {
                var (x, z) = CentreOf(i, j);
                _open[j * _n + i] = map.SampleNormal(x - layout.TerrainOrigin.X, z - layout.TerrainOrigin.Z).Y >= cosMax;
            }
        foreach (var p in layout.Props)
        {
            if (!solidKinds.Contains(p.Kind)) continue;
            var turn = Matrix4x4.CreateFromYawPitchRoll(p.Euler.Y * MathEx.Deg2Rad, 0, 0) * Matrix4x4.CreateTranslation(p.Position);
            Matrix4x4.Invert(turn, out var toLocal);
            float reach = new Vector2(p.Size.X, p.Size.Z).Length() / 2 + Inflate + Cell;
            var (i0, j0) = CellOf(p.Position - new Vector3(reach));
            var (i1, j1) = CellOf(p.Position + new Vector3(reach));
            for (int j = Math.Max(0, j0); j <= Math.Min(_n - 1, j1); j++)
                for (int i = Math.Max(0, i0); i <= Math.Min(_n - 1, i1); i++)
                {
                    var (x, z) = CentreOf(i, j);
                    var local = Vector3.Transform(new Vector3(x, p.Position.Y, z), toLocal);
                    if (MathF.Abs(local.X) <= p.Size.X / 2 + Inflate && MathF.Abs(local.Z) <= p.Size.Z / 2 + Inflate) _open[j * _n + i] = false;
                }
        }
    }

    /// <summary>Whether every point of the straight line from <paramref name="a"/> to <paramref name="b"/> is open (samples a quarter cell apart).</summary>
    public bool LineIsOpen(Vector3 a, Vector3 b)
    {
        float length = Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        int steps = Math.Max(1, (int)(length / (Cell / 4)));
        for (int k = 0; k <= steps; k++)
            if (!IsOpen(Vector3.Lerp(a, b, k / (float)steps))) return false;
        return true;
    }

    /// <summary>The width of the widest menu-flow vehicle over its tyres, in metres.</summary>
    public static float WidestVehicle() => MenuVehicles.All.Max(v =>
    {
        var l = v.Layout;
        float tyre = Math.Clamp(l.WheelRadius * 0.75f, 0.25f, 0.7f);
        return MathF.Max(l.BodySize.X, 2 * l.HalfTrack + tyre);
    });

    (float X, float Z) CentreOf(int i, int j) => (_min + (i + 0.5f) * Cell, _min + (j + 0.5f) * Cell);

    (int I, int J) CellOf(Vector3 p) => ((int)MathF.Floor((p.X - _min) / Cell), (int)MathF.Floor((p.Z - _min) / Cell));

    public bool IsOpen(Vector3 p)
    {
        var (i, j) = CellOf(p);
        return i >= 0 && j >= 0 && i < _n && j < _n && _open[j * _n + i];
    }

    void Block(Collider collider)
    {
        var bounds = collider.Bounds;
        var (i0, j0) = CellOf(bounds.Min - new Vector3(Inflate + Cell));
        var (i1, j1) = CellOf(bounds.Max + new Vector3(Inflate + Cell));
        Matrix4x4 toLocal = default;
        Vector3 half = default, centre = default, scale = Vector3.One;
        bool box = collider is BoxCollider;
        if (collider is BoxCollider b)
        {
            toLocal = collider.Transform.WorldToLocal;
            half = b.Size / 2;
            centre = b.Center;
            // Growth in world metres, whatever the box's scale.
            var m = collider.Transform.LocalToWorld;
            scale = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        }
        for (int j = Math.Max(0, j0); j <= Math.Min(_n - 1, j1); j++)
            for (int i = Math.Max(0, i0); i <= Math.Min(_n - 1, i1); i++)
            {
                var (x, z) = CentreOf(i, j);
                if (box)
                {
                    // The ground under the cell, a little up: a box lifted clear of the ground (a sign board) blocks nothing.
                    float y = _ground.Height(x, z);
                    bool hit = false;
                    foreach (float lift in new[] { 0.3f, 1.0f, 2.0f })
                    {
                        var local = Vector3.Transform(new Vector3(x, y + lift, z), toLocal) - centre;
                        if (MathF.Abs(local.X) <= half.X + Inflate / scale.X && MathF.Abs(local.Z) <= half.Z + Inflate / scale.Z
                            && MathF.Abs(local.Y) <= half.Y + 0.2f / scale.Y) { hit = true; break; }
                    }
                    if (hit) _open[j * _n + i] = false;
                }
                else if (x >= bounds.Min.X - Inflate && x <= bounds.Max.X + Inflate && z >= bounds.Min.Z - Inflate && z <= bounds.Max.Z + Inflate)
                    _open[j * _n + i] = false;
            }
    }

    /// <summary>The open ('.') and blocked ('#') cells round <paramref name="centre"/>, north up: for a failing check's message.</summary>
    public string Picture(Vector3 centre, float radius, params Vector3[] marks)
    {
        var text = new System.Text.StringBuilder();
        int r = (int)(radius / Cell);
        var (ci, cj) = CellOf(centre);
        var marked = marks.Select(CellOf).ToHashSet();
        for (int j = cj - r; j <= cj + r; j++)
        {
            for (int i = ci - r; i <= ci + r; i++)
                text.Append(marked.Contains((i, j)) ? 'X' : i < 0 || j < 0 || i >= _n || j >= _n || !_open[j * _n + i] ? '#' : '.');
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>One leg of the search: whether it reached its point, and the length of the path found (metres).</summary>
    public readonly record struct Leg(string Name, bool Reached, float Length, string? Problem);

    /// <summary>
    /// Searches from <paramref name="start"/> to each point in turn (each leg starting where the last arrived); a
    /// point counts as reached within <paramref name="arrival"/> metres. Legs after a failed one start from its point.
    /// </summary>
    public IReadOnlyList<Leg> Run(Vector3 start, IEnumerable<(string Name, Vector3 Point)> points, float arrival = 2f)
    {
        var legs = new List<Leg>();
        var from = start;
        foreach (var (name, point) in points)
        {
            legs.Add(Search(name, from, point, arrival));
            from = point;
        }
        return legs;
    }

    Leg Search(string name, Vector3 from, Vector3 to, float arrival)
    {
        var (si, sj) = CellOf(from);
        if (!IsOpen(from)) return new Leg(name, false, 0, $"its start ({from.X:F1}, {from.Z:F1}) is blocked");
        var (ti, tj) = CellOf(to);
        int reach = (int)MathF.Ceiling(arrival / Cell);
        var dist = new float[_n * _n];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        int s = sj * _n + si;
        dist[s] = 0;
        queue.Enqueue(s, 0);
        float diagonal = Cell * MathF.Sqrt(2);
        while (queue.TryDequeue(out int c, out float d))
        {
            if (d > dist[c]) continue;
            int i = c % _n, j = c / _n;
            if (Math.Abs(i - ti) <= reach && Math.Abs(j - tj) <= reach) return new Leg(name, true, d, null);
            for (int dj = -1; dj <= 1; dj++)
                for (int di = -1; di <= 1; di++)
                {
                    if (di == 0 && dj == 0) continue;
                    int ni = i + di, nj = j + dj;
                    if (ni < 0 || nj < 0 || ni >= _n || nj >= _n || !_open[nj * _n + ni]) continue;
                    // Diagonal steps only past two open neighbours: no squeezing between corners.
                    if (di != 0 && dj != 0 && (!_open[j * _n + ni] || !_open[nj * _n + i])) continue;
                    float nd = d + (di != 0 && dj != 0 ? diagonal : Cell);
                    int nc = nj * _n + ni;
                    if (nd < dist[nc]) { dist[nc] = nd; queue.Enqueue(nc, nd); }
                }
        }
        return new Leg(name, false, 0, $"no way from ({from.X:F1}, {from.Z:F1}) to ({to.X:F1}, {to.Z:F1})");
    }
}
