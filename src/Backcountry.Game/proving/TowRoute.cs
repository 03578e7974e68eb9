using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Game.Content.Levels;

namespace Backcountry.Game.Proving;

/// <summary>
/// The way a player drives a trailer delivery: along the map's roads from wherever the vehicle stands to the lead-in
/// before the trailer (the shortest way over the road network, roads joined where they meet), then in the near lane
/// past the trailer's nose so the pin crosses its coupling, and on in the near lane to the end point and the stop.
/// Each point carries the speed the stretch to it is driven at.
/// </summary>
public static class TowRoute
{
    /// <summary>Road points nearer than this on two roads count as a junction, m.</summary>
    const float Junction = 9f;

    public static (List<Vector3> Points, List<float> Caps) Plan(MissionLayout layout, int jobId, Vector3 from,
        float approach = 12f, float hitch = 1.6f, float tow = 6f)
    {
        var job = layout.Jobs.First(j => j.Job.Id == jobId);
        var ground = layout.Ground;
        var road = ground.Roads[job.Job.Road];
        var points = new List<Vector3> { from };
        var caps = new List<float> { approach };
        float lane = road.Width / 4;
        float leadAt = MathF.Max(job.Job.PickupAt - 30, 2);
        var way = RoadWay(layout, from, job.Lead);
        var dir = road.DirectionAt(leadAt);
        if (way.Count > 1 && Vector2.Dot(Flat(way[^1] - way[^2]), dir) < 0)
        {
            // It would arrive facing back along the road: on to the road's end and round its yard first, then back
            // into the lane well before the trailer.
            way = RoadWay(layout, from, road.SurfaceAt(0));
            way.AddRange(TurnRound(road));
            leadAt = MathF.Max(leadAt, MathF.Min(14f, job.Job.PickupAt - 12));
        }
        foreach (var p in way)
        {
            points.Add(p);
            caps.Add(approach);
        }
        float stopAt = MathF.Min(job.Job.EndAt + 18, road.Length - 2);
        for (float s = leadAt; s <= stopAt; s += 2f)
        {
            // Slow from 8 m before the trailer's box to 10 m past it, and close to the road's edge there so the pin
            // passes right by the coupling (a coupling met far off pulls the trailer a long way); gentle after.
            bool atPin = s > job.Job.PickupAt - 8 && s < job.Job.PickupAt + 10;
            float edge = MathF.Max(lane, road.Width / 2 - 1.4f);
            float side = s < job.Job.PickupAt - 14 || s > job.Job.PickupAt + 16 ? lane
                : MathEx.Lerp(lane, edge, MathEx.Clamp01(MathF.Min(s - (job.Job.PickupAt - 14), job.Job.PickupAt + 16 - s) / 6f));
            points.Add(road.SurfaceAt(s, side) + new Vector3(0, 0.5f, 0));
            caps.Add(atPin ? hitch : s < job.Job.PickupAt ? approach * 0.6f : tow);
        }
        KeepClearOfOtherCouplings(layout, jobId, points);
        return (points, caps);
    }

    /// <summary>How far the way keeps from another trailer's coupling, m: a pin that touches one hitches that trailer.</summary>
    const float OtherCouplingClearance = 7f;

    /// <summary>Moves the way's points off the couplings of the other jobs' trailers, as a player steers round them.</summary>
    static void KeepClearOfOtherCouplings(MissionLayout layout, int jobId, List<Vector3> points)
    {
        foreach (var other in layout.Jobs)
        {
            if (other.Job.Id == jobId) continue;
            var c = Flat(other.Tip);
            for (int i = 1; i < points.Count; i++)
            {
                var off = Flat(points[i]) - c;
                float d = off.Length();
                if (d >= OtherCouplingClearance || d < 1e-3f) continue;
                var push = off / d * (OtherCouplingClearance - d);
                points[i] += new Vector3(push.X, 0, push.Y);
            }
        }
    }

    /// <summary>Radius of the loop driven round a road end's yard to turn, m.</summary>
    const float TurnRadius = 6.5f;

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// A teardrop round the yard at the road's start: on past the road's end, round a circle in the yard, and out
    /// heading along the road a circle's radius to the near lane's side (the lane is rejoined gently after).
    /// </summary>
    static IEnumerable<Vector3> TurnRound(RoadCurve road)
    {
        var p0 = road.PointAt(0);
        var dir = road.DirectionAt(0);
        var side = new Vector2(-dir.Y, dir.X);
        float y = road.Heights[0] + 0.5f;
        // In the yard's frame: x on beyond the road's end, y to the side; the circle's centre at (R, 0).
        for (int k = 0; k <= 12; k++)
        {
            float a = MathF.PI + k / 12f * 1.5f * MathF.PI;
            var p = p0 - dir * (TurnRadius + TurnRadius * MathF.Cos(a)) + side * (TurnRadius * MathF.Sin(a));
            yield return new Vector3(p.X, y, p.Y);
        }
    }

    /// <summary>
    /// Road centre points from the one nearest <paramref name="from"/> to the one nearest <paramref name="to"/>. Roads join
    /// where they meet and across the open yards their ends share (the roads into a sawmill's yard end apart from each
    /// other): a player crosses the yard from one road to the next rather than strike off through the woods.
    /// </summary>
    static List<Vector3> RoadWay(MissionLayout layout, Vector3 from, Vector3 to)
    {
        var ground = layout.Ground;
        var nodes = new List<Vector2>();
        var heights = new List<float>();
        var roadOf = new List<int>();
        for (int r = 0; r < ground.Roads.Count; r++)
            for (int i = 0; i < ground.Roads[r].Points.Length; i++)
            {
                nodes.Add(ground.Roads[r].Points[i]);
                heights.Add(ground.Roads[r].Heights[i]);
                roadOf.Add(r);
            }
        // The yard each node stands in (−1: none), yards that touch counted as one open ground.
        var yards = layout.Yards;
        var group = Enumerable.Range(0, yards.Count).ToArray();
        int Root(int y) { while (group[y] != y) y = group[y] = group[group[y]]; return y; }
        for (int a = 0; a < yards.Count; a++)
            for (int b = a + 1; b < yards.Count; b++)
                if (Vector2.Distance(yards[a].Center, yards[b].Center) < yards[a].Radius + yards[b].Radius) group[Root(a)] = Root(b);
        var yardOf = nodes.Select(p =>
        {
            for (int y = 0; y < yards.Count; y++) if (Vector2.Distance(p, yards[y].Center) < yards[y].Radius) return Root(y);
            return -1;
        }).ToArray();
        bool InYard(Vector2 p)
        {
            foreach (var y in yards) if (Vector2.DistanceSquared(p, y.Center) < y.Radius * y.Radius) return true;
            return false;
        }
        // Two roads' nodes in one open ground are joined where the straight way between them stays in the yards.
        var crossings = new Dictionary<int, List<int>>();
        for (int a = 0; a < nodes.Count; a++)
        {
            if (yardOf[a] < 0) continue;
            for (int b = a + 1; b < nodes.Count; b++)
            {
                if (yardOf[b] != yardOf[a] || roadOf[b] == roadOf[a]) continue;
                int steps = Math.Max(1, (int)(Vector2.Distance(nodes[a], nodes[b]) / 2));
                bool open = true;
                for (int k = 1; k < steps && open; k++) open = InYard(Vector2.Lerp(nodes[a], nodes[b], k / (float)steps));
                if (!open) continue;
                (crossings.TryGetValue(a, out var la) ? la : crossings[a] = new List<int>()).Add(b);
                (crossings.TryGetValue(b, out var lb) ? lb : crossings[b] = new List<int>()).Add(a);
            }
        }
        int Nearest(Vector3 p) => Enumerable.Range(0, nodes.Count).MinBy(i => Vector2.DistanceSquared(nodes[i], new Vector2(p.X, p.Z)));
        int s = Nearest(from), g = Nearest(to);
        var dist = Enumerable.Repeat(float.PositiveInfinity, nodes.Count).ToArray();
        var back = Enumerable.Repeat(-1, nodes.Count).ToArray();
        var queue = new PriorityQueue<int, float>();
        dist[s] = 0;
        queue.Enqueue(s, 0);
        while (queue.TryDequeue(out int k, out float d))
        {
            if (d > dist[k]) continue;
            if (k == g) break;
            for (int n = 0; n < nodes.Count; n++)
            {
                bool along = roadOf[n] == roadOf[k] && Math.Abs(n - k) == 1;
                bool across = roadOf[n] != roadOf[k]
                    && (Vector2.Distance(nodes[n], nodes[k]) < Junction || (crossings.TryGetValue(k, out var open) && open.Contains(n)));
                if (!along && !across) continue;
                float nd = d + Vector2.Distance(nodes[n], nodes[k]);
                if (nd < dist[n]) { dist[n] = nd; back[n] = k; queue.Enqueue(n, nd); }
            }
        }
        var way = new List<Vector3>();
        for (int k = g; k >= 0; k = back[k]) way.Add(new Vector3(nodes[k].X, heights[k] + 0.5f, nodes[k].Y));
        way.Reverse();
        // The first few points may lie behind the vehicle's nose: start from where it stands.
        return way.Count > 2 ? way.Skip(1).ToList() : way;
    }
}
