using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Hosting;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Proving;

/// <summary>
/// A way through a parking course that touches nothing: a grid search (0.25 m cells) over the ground round the course,
/// every collider there (barriers, cones, water triggers, walls, parked props) grown by the vehicle's half width and a
/// margin, and cells near an obstacle dearer, so the way keeps to the middle of the lane and round the puddles.
/// </summary>
public sealed class ParkingPlanner
{
    const float Cell = 0.25f;
    readonly int _w, _h;
    readonly float _x0, _z0;
    readonly bool[] _blocked;
    readonly float[] _room;

    /// <param name="clearance">Distance kept from every obstacle's face, m (half the vehicle's width and a margin).</param>
    public ParkingPlanner(Runtime rt, Vector2 lo, Vector2 hi, float clearance, Func<Collider, bool> ignore)
    {
        _x0 = lo.X; _z0 = lo.Y;
        _w = (int)MathF.Ceiling((hi.X - lo.X) / Cell);
        _h = (int)MathF.Ceiling((hi.Y - lo.Y) / Cell);
        _blocked = new bool[_w * _h];
        foreach (var o in rt.Scenes.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.GetComponents<Collider>())
            {
                if (!c.Enabled || c is TerrainCollider || ignore(c)) continue;
                if (c.IsTrigger && !(o.CompareTag("water") || o.CompareTag("barrier"))) continue;
                var b = c.Bounds;
                if (b.Max.X < lo.X - 3 || b.Max.Z < lo.Y - 3 || b.Min.X > hi.X + 3 || b.Min.Z > hi.Y + 3) continue;
                Block(c, clearance);
            }
        }
        _room = Room();
    }

    void Block(Collider c, float grow)
    {
        var b = c.Bounds;
        int i0 = Math.Max(0, (int)((b.Min.X - grow - _x0) / Cell)), i1 = Math.Min(_w - 1, (int)((b.Max.X + grow - _x0) / Cell));
        int j0 = Math.Max(0, (int)((b.Min.Z - grow - _z0) / Cell)), j1 = Math.Min(_h - 1, (int)((b.Max.Z + grow - _z0) / Cell));
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                if (c is BoxCollider box)
                {
                    // In the box's own turned frame, so a wall at an angle blocks only what it covers.
                    var p = new Vector3(_x0 + (i + 0.5f) * Cell, (b.Min.Y + b.Max.Y) / 2, _z0 + (j + 0.5f) * Cell);
                    var local = (c.Transform.InverseTransformPoint(p) - box.Center) * c.Transform.LossyScale;
                    var half = box.Size / 2 * c.Transform.LossyScale;
                    if (MathF.Abs(local.X) > half.X + grow || MathF.Abs(local.Z) > half.Z + grow) continue;
                }
                _blocked[j * _w + i] = true;
            }
    }

    /// <summary>Cells to the nearest blocked cell (a breadth-first distance), capped.</summary>
    float[] Room()
    {
        var room = new float[_w * _h];
        Array.Fill(room, 40);
        var queue = new Queue<int>();
        for (int k = 0; k < room.Length; k++) if (_blocked[k]) { room[k] = 0; queue.Enqueue(k); }
        while (queue.Count > 0)
        {
            int k = queue.Dequeue();
            int i = k % _w, j = k / _w;
            foreach (var (di, dj) in Steps4)
            {
                int ni = i + di, nj = j + dj;
                if (ni < 0 || nj < 0 || ni >= _w || nj >= _h) continue;
                int n = nj * _w + ni;
                if (room[n] <= room[k] + 1) continue;
                room[n] = room[k] + 1;
                queue.Enqueue(n);
            }
        }
        return room;
    }

    [ImmutableCache] static readonly (int, int)[] Steps4 = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <summary>The grid as text, a character per 0.5 m ('#' blocked, 'S' and 'G' the ends), for a way that cannot be found.</summary>
    public string Picture(Vector3 from, Vector3 to)
    {
        var sb = new System.Text.StringBuilder();
        var s = Index(from);
        var g = Index(to);
        for (int j = 0; j < _h; j += 2)
        {
            for (int i = 0; i < _w; i += 2)
            {
                int k = j * _w + i;
                bool here(int? x) => x is int v && Math.Abs(v % _w - i) <= 1 && Math.Abs(v / _w - j) <= 1;
                sb.Append(here(s) ? 'S' : here(g) ? 'G' : _blocked[k] ? '#' : '.');
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public bool IsOpen(Vector3 p) => Index(p) is int k && !_blocked[k];

    int? Index(Vector3 p)
    {
        int i = (int)((p.X - _x0) / Cell), j = (int)((p.Z - _z0) / Cell);
        return i >= 0 && j >= 0 && i < _w && j < _h ? j * _w + i : null;
    }

    /// <summary>The way from <paramref name="from"/> to <paramref name="to"/> (or to within <paramref name="reach"/> m of it) as points about 1 m apart, or null when there is none.</summary>
    public List<Vector3>? Path(Vector3 from, Vector3 to, float reach = 0)
    {
        if (Index(from) is not int s || Index(to) is not int g) return null;
        var dist = new float[_w * _h];
        var back = new int[_w * _h];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[s] = 0;
        back[s] = -1;
        queue.Enqueue(s, 0);
        ReadOnlySpan<(int di, int dj, float len)> steps = [(1, 0, 1), (-1, 0, 1), (0, 1, 1), (0, -1, 1), (1, 1, 1.414f), (1, -1, 1.414f), (-1, 1, 1.414f), (-1, -1, 1.414f)];
        int gi = g % _w, gj = g / _w;
        float reachCells = reach / Cell;
        var done = new bool[_w * _h];
        while (queue.TryDequeue(out int k, out _))
        {
            if (done[k]) continue;
            done[k] = true;
            float d = dist[k];
            int i = k % _w, j = k / _w;
            if (k == g || (reachCells > 0 && (i - gi) * (i - gi) + (j - gj) * (j - gj) <= reachCells * reachCells)) { g = k; break; }
            foreach (var (di, dj, len) in steps)
            {
                int ni = i + di, nj = j + dj;
                if (ni < 0 || nj < 0 || ni >= _w || nj >= _h) continue;
                int n = nj * _w + ni;
                // The start may lie inside a grown obstacle (the barrier across the entrance is near): leave it freely.
                if (_blocked[n] && !_blocked[k] ) continue;
                if (_blocked[n] && d > 12) continue;
                // Dearer near obstacles: keep the middle where there is room.
                float cost = len * (1 + 3f / (1 + _room[n]));
                float nd = d + cost;
                if (nd < dist[n])
                {
                    dist[n] = nd;
                    back[n] = k;
                    float h = MathF.Sqrt((ni - gi) * (ni - gi) + (nj - gj) * (nj - gj));
                    queue.Enqueue(n, nd + h);
                }
            }
        }
        if (float.IsPositiveInfinity(dist[g])) return null;
        var cells = new List<int>();
        for (int k = g; k != -1; k = back[k]) cells.Add(k);
        cells.Reverse();
        var way = new List<Vector3>();
        for (int c = 0; c < cells.Count; c += 4)
        {
            int k = cells[c];
            float t = c / (float)Math.Max(1, cells.Count - 1);
            way.Add(new Vector3(_x0 + (k % _w + 0.5f) * Cell, from.Y + (to.Y - from.Y) * t, _z0 + (k / _w + 0.5f) * Cell));
        }
        if (reachCells <= 0) way.Add(to);
        return way;
    }
}
