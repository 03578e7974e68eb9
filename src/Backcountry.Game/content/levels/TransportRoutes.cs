using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The ten transport routes of the menu world: from a start to a depot yard, rising in length and roughness — the
/// first ones along the track loop, later ones over the hills, between rock outcrops, over bridges and round the
/// lakes. Each route is a smooth line through fixed control points, marked by posts every 24 m; it ends in a fenced
/// yard with a warehouse, a tall beacon and a yellow drop zone, whose trigger "TransportEnd_n" (tagged "complete")
/// is the level's destination. Turns are wide and slopes gentle, so a vehicle pulling a cargo trolley can drive it.
/// </summary>
public static class TransportRoutes
{
    /// <summary>The mode's levels: one per route of the table.</summary>
    public static int Count => Routes.Length;
    /// <summary>Spacing of the sampled route line, metres.</summary>
    public const float Step = 2f;
    /// <summary>Height of a route's own bridge deck above the lake it crosses.</summary>
    public const float BridgeClearance = 1.4f;

    /// <summary>A route: its control points (x, z), the look of its roadside, and its depot's colour.</summary>
    sealed record Route(Vector2[] Points, string Theme, string Depot);

    static Vector2 P(float x, float z) => new(x, z);

    /// <summary>Points along the track loop from <paramref name="from"/> to <paramref name="to"/> degrees (either way round).</summary>
    static IEnumerable<Vector2> Track(float from, float to, float step = 8)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(to - from) / step));
        for (int k = 0; k <= n; k++) yield return MenuWorldLayout.TrackPoint((from + (to - from) * k / n) * MathEx.Deg2Rad);
    }

    static Vector2[] Line(params IEnumerable<Vector2>[] parts) => parts.SelectMany(p => p).ToArray();

    [ImmutableCache] static readonly Route[] Routes =
    [
        // 0: along the track's eastern arc, drifting off it to a depot by the eastern pad.
        new(Line(Track(296, 356), [P(140, 14), P(146, 30), P(150, 46)]), "track", "#D62828"),
        // 1: the track's southern arc, leaving it westwards to a depot on the south-western pad's rim.
        new(Line(Track(70, 124), [P(-92, 110), P(-114, 118), P(-132, 128), P(-144, 140)]), "track", "#F77F00"),
        // 2: the track's western arc round the west lake's far shore, to a depot under the northern pad.
        new(Line(Track(166, 236), [P(-60, -116), P(-56, -132)]), "lake", "#2A9D8F"),
        // 3: from the track over the central hill in wide bends, north.
        new(Line([P(4, 96), P(-8, 72), P(-14, 44), P(-2, 16), P(18, -4), P(26, -30), P(14, -56), P(-8, -70), P(-30, -76)]), "hills", "#3A86FF"),
        // 4: west to east between rock outcrops, south of the west lake and round the central hill's foot.
        new(Line([P(-184, 96), P(-164, 74), P(-140, 50), P(-118, 40), P(-96, 28), P(-74, 22), P(-56, 30), P(-44, 46), P(-30, 60), P(-12, 66), P(4, 64), P(16, 74)]), "rocks", "#8338EC"),
        // 5: round the west lake's far side, then east to the foot of the central hill.
        new(Line([P(-40, -100), P(-72, -96), P(-102, -80), P(-120, -56), P(-124, -24), P(-120, 10), P(-108, 40), P(-84, 60), P(-54, 74), P(-22, 80), P(4, 78)]), "rocks", "#06D6A0"),
        // 6: round the east lake's far side and on south over the track.
        new(Line([P(30, -22), P(60, -18), P(92, -8), P(120, 8), P(142, 34), P(152, 64), P(142, 94), P(118, 114), P(86, 126), P(54, 134), P(24, 142)]), "lake", "#FF006E"),
        // 7: north-west to south through the middle: over the track twice and the central hill.
        new(Line([P(-126, -124), P(-98, -104), P(-64, -98), P(-32, -88), P(-8, -62), P(8, -32), P(18, 0), P(20, 30), P(14, 62), P(8, 92), P(-2, 116), P(-22, 126), P(-44, 128)]), "hills", "#FB5607"),
        // 8: down the east side outside the track, across the eastern pad, round the lake and on to the south-west.
        new(Line([P(148, -112), P(158, -78), P(164, -42), P(164, -8), P(162, 26), P(156, 58), P(142, 92), P(118, 116), P(86, 130), P(52, 136), P(18, 146), P(-14, 160), P(-40, 172)]), "lake", "#118AB2"),
        // 9: the long haul: from the western pad round the north, over the track and down the east to the south-eastern pad.
        new(Line([P(-140, -30), P(-138, -60), P(-132, -88), P(-116, -112), P(-92, -126), P(-58, -124), P(-26, -118), P(8, -116), P(40, -112),
            P(84, -104), P(114, -104), P(142, -86), P(160, -56), P(166, -22), P(166, 12), P(162, 46), P(154, 80), P(150, 110), P(146, 134)]), "rocks", "#EF476F"),
    ];

    [ImmutableCache] static readonly Lazy<Vector2[][]> Paths = new(() => Routes.Select(r => Sample(r.Points)).ToArray(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Route <paramref name="n"/>'s line: points <see cref="Step"/> metres apart from the start to the destination.</summary>
    public static IReadOnlyList<Vector2> Path(int n) => Paths.Value[Checked(n)];

    /// <summary>Route <paramref name="n"/>'s length in metres.</summary>
    public static float Length(int n)
    {
        var p = Path(n);
        float sum = 0;
        for (int i = 1; i < p.Count; i++) sum += Vector2.Distance(p[i - 1], p[i]);
        return sum;
    }

    static int Checked(int n) => n >= 0 && n < Count ? n
        : throw new ArgumentOutOfRangeException(nameof(n), n, $"transport has routes 0 to {Count - 1}: one level per row of its table");

    /// <summary>A Catmull-Rom line through the points, resampled to even steps.</summary>
    static Vector2[] Sample(Vector2[] pts)
    {
        var dense = new List<Vector2>();
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            Vector2 p0 = pts[Math.Max(i - 1, 0)], p1 = pts[i], p2 = pts[i + 1], p3 = pts[Math.Min(i + 2, pts.Length - 1)];
            int steps = Math.Max(2, (int)(Vector2.Distance(p1, p2) / 0.5f));
            for (int k = 0; k < steps; k++) dense.Add(CatmullRom(p0, p1, p2, p3, k / (float)steps));
        }
        dense.Add(pts[^1]);
        var even = new List<Vector2> { dense[0] };
        float carry = 0;
        for (int i = 1; i < dense.Count; i++)
        {
            carry += Vector2.Distance(dense[i - 1], dense[i]);
            if (carry >= Step) { even.Add(dense[i]); carry = 0; }
        }
        if (Vector2.Distance(even[^1], pts[^1]) > 0.5f) even.Add(pts[^1]);
        else even[^1] = pts[^1];
        return even.ToArray();
    }

    static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    static float Ground(float x, float z) => MenuWorldLayout.GroundHeight(x, z);

    /// <summary>The lake whose water covers (x, z), if any (with a margin round its shore).</summary>
    public static MenuWorldLayout.Lake? WetAt(float x, float z, float margin = 0.35f)
    {
        foreach (var lake in MenuWorldLayout.Lakes)
            if (Vector2.Distance(new(x, z), lake.Center) < lake.Radius + 12 && Ground(x, z) < lake.Level + margin) return lake;
        return null;
    }

    /// <summary>The stretches of route <paramref name="n"/> that need a bridge of its own: (first, last) sample, widened to dry land; the track's own bridges are the world's.</summary>
    public static IReadOnlyList<(int First, int Last)> Crossings(int n) => CrossingsOf(Path(n));

    internal static List<(int First, int Last)> CrossingsOf(IReadOnlyList<Vector2> path)
    {
        var runs = new List<(int, int)>();
        int i = 0;
        while (i < path.Count)
        {
            if (WetAt(path[i].X, path[i].Y) is null || MenuWorldLayout.FromTrack(path[i].X, path[i].Y) < 9) { i++; continue; }
            int j = i;
            while (j + 1 < path.Count && WetAt(path[j + 1].X, path[j + 1].Y) is not null) j++;
            runs.Add((Math.Max(0, i - 5), Math.Min(path.Count - 1, j + 5)));
            i = j + 1;
        }
        return runs;
    }

    /// <summary>Deck heights for a bridge over samples <paramref name="first"/> … <paramref name="last"/> of a path: level over the water, easing down to the banks.</summary>
    public static float[] DeckProfile(IReadOnlyList<Vector2> path, int first, int last, float top)
    {
        int count = last - first + 1;
        var h = new float[count];
        float a = Ground(path[first].X, path[first].Y), b = Ground(path[last].X, path[last].Y);
        for (int k = 0; k < count; k++)
        {
            var p = path[first + k];
            float s = k * Step, rest = (count - 1 - k) * Step;
            h[k] = MathF.Max(Ground(p.X, p.Y) + 0.03f, MathF.Min(top, MathF.Min(a + 0.12f * s, b + 0.12f * rest)));
        }
        return h;
    }

    public static BuiltLevel Build(Scene scene, Transform parent, int n)
    {
        var route = Routes[Checked(n)];
        var path = Path(n);
        var root = scene.Create("TransportLevel_" + n, parent);
        var level = new BuiltLevel { Root = root };

        var start = scene.Create("TransportStart_" + n, root.Transform);
        var s0 = path[0];
        start.Transform.Position = MenuWorldLayout.OnGround(s0.X, s0.Y, 0.6f);
        start.Transform.EulerAngles = new Vector3(0, WorldKit.YawOf(path[Math.Min(4, path.Count - 1)] - s0), 0);
        level.Start = start.Transform;

        var end = path[^1];
        var heading = Vector2.Normalize(end - path[Math.Max(0, path.Count - 6)]);
        var trigger = scene.Create("TransportEnd_" + n, root.Transform);
        trigger.Tag = "complete";
        trigger.Transform.Position = MenuWorldLayout.OnGround(end.X, end.Y, 1.5f);
        trigger.Transform.EulerAngles = new Vector3(0, WorldKit.YawOf(heading), 0);
        var box = trigger.AddComponent<Engine.Physics.BoxCollider>();
        box.Size = new Vector3(9, 3, 9);
        box.IsTrigger = true;
        level.Destination = trigger;
        level.Goal = trigger.Transform.Position;

        // Way points every 40 m along the line (empty objects): what an autopilot or a scenario drives through.
        for (int i = 20, k = 0; i < path.Count - 10; i += 20, k++)
            scene.Create($"TransportWay_{n}_{k}", root.Transform).Transform.Position = MenuWorldLayout.OnGround(path[i].X, path[i].Y, 0.5f);
        // The middle of the drop zone, which stays when the destination's trigger switches itself off on arrival.
        scene.Create("TransportYard_" + n, root.Transform).Transform.Position = MenuWorldLayout.OnGround(end.X, end.Y, 0.5f);

        var decor = scene.Create("TransportDecor_" + n, root.Transform);
        decor.AddComponent<LazyDecor>().Build = t => BuildDecor(scene, t, n, route, path, heading);
        root.SetActive(false);
        return level;
    }

    static void BuildDecor(Scene scene, Transform parent, int n, Route route, IReadOnlyList<Vector2> path, Vector2 heading)
    {
        bool snow = Shared.PrefKeys.Env.Read(scene.Runtime.Prefs) == Shared.PrefKeys.EnvSnow;
        var kit = new WorldKit(snow);
        var scenery = new Scenery(7100 + n) { Snowy = snow };
        var rnd = new Random(9100 + n);
        var depot = Color.FromHex(route.Depot);

        // Posts every 24 m on alternating sides, and a painted arrow at the start.
        for (int i = 6, k = 0; i < path.Count - 8; i += 12, k++)
        {
            var side = Normal(path, i) * (k % 2 == 0 ? 6.5f : -6.5f);
            var p = path[i] + side;
            kit.Post(MenuWorldLayout.OnGround(p.X, p.Y, -0.1f), 1.7f, depot);
        }
        var dir0 = Vector2.Normalize(path[Math.Min(4, path.Count - 1)] - path[0]);
        for (int k = 0; k < 3; k++)
        {
            var c = path[0] + dir0 * (6 + k * 3.2f);
            kit.Patch(c, new Vector2(2.6f, 0.6f), WorldKit.YawOf(dir0) + 35, Color.FromHex("#FFD23F"), Ground);
            kit.Patch(c, new Vector2(2.6f, 0.6f), WorldKit.YawOf(dir0) - 35, Color.FromHex("#FFD23F"), Ground);
        }

        // Roadside by theme, kept clear of the route itself.
        for (int i = 8; i < path.Count - 14; i += route.Theme == "track" ? 18 : 9)
        {
            float side = rnd.NextSingle() < 0.5f ? -1 : 1;
            var normal = Normal(path, i);
            var at = path[i] + normal * side * (9 + rnd.NextSingle() * 6);
            if (!Dry(at, path)) continue;
            var foot = MenuWorldLayout.OnGround(at.X, at.Y, -0.2f);
            switch (route.Theme)
            {
                case "track":
                    if (MenuWorldLayout.FromTrack(at.X, at.Y) > 8) scenery.RoundTree(foot, 5 + rnd.NextSingle() * 2);
                    break;
                case "hills":
                    if (rnd.NextSingle() < 0.6f) scenery.Pine(foot, 7 + rnd.NextSingle() * 5);
                    else scenery.Rock(foot + new Vector3(0, 0.3f, 0), 1 + rnd.NextSingle());
                    break;
                case "rocks":
                {
                    // An outcrop that stops a vehicle: a solid core drawn as a cluster of boulders.
                    float size = 2.2f + rnd.NextSingle() * 1.6f;
                    var centre = at + normal * side * size * 0.5f;
                    if (!Dry(centre, path, 7 + size)) break;
                    var c = MenuWorldLayout.OnGround(centre.X, centre.Y);
                    scenery.Rock(c + new Vector3(0, size * 0.25f, 0), size * 1.3f);
                    scenery.Rock(c + new Vector3(size * 0.5f, size * 0.1f, size * 0.3f), size * 0.8f);
                    scenery.Rock(c + new Vector3(-size * 0.4f, size * 0.05f, -size * 0.4f), size * 0.6f);
                    WorldKit.Solid(scene, parent, "Outcrop_" + i, c + new Vector3(0, size * 0.3f, 0), new Vector3(size, size * 0.7f, size), rnd.NextSingle() * 90);
                    break;
                }
                case "lake":
                case "bridge":
                    if (rnd.NextSingle() < 0.5f) scenery.RoundTree(foot, 5 + rnd.NextSingle() * 2);
                    else scenery.Pine(foot, 6 + rnd.NextSingle() * 4);
                    break;
            }
        }

        // Bridges of the route's own where it crosses water away from the track.
        foreach (var (first, last) in CrossingsOf(path))
        {
            var lake = WetAt(path[(first + last) / 2].X, path[(first + last) / 2].Y) ?? MenuWorldLayout.Lakes[0];
            var span = path.Skip(first).Take(last - first + 1).ToList();
            var deck = DeckProfile(path, first, last, lake.Level + BridgeClearance);
            WorldKit.Bridge(scene, parent, $"RouteBridge_{n}_{first}", span, 8, k => deck[k], Ground, kit);
        }

        BuildYard(scene, parent, kit, scenery, path[^1], heading, depot, rnd, n);
        scenery.Build(scene, "TransportScenery_" + n, parent);
        kit.Build(scene, "TransportProps_" + n, parent);
    }

    /// <summary>The depot: a concrete yard round the drop zone, fences on three sides, a warehouse behind and a beacon.</summary>
    static void BuildYard(Scene scene, Transform parent, WorldKit kit, Scenery scenery, Vector2 end, Vector2 heading, Color depot, Random rnd, int n)
    {
        float yaw = WorldKit.YawOf(heading);
        var side = new Vector2(-heading.Y, heading.X);
        Vector2 At(float across, float along) => end + side * across + heading * along;
        Vector3 Foot(Vector2 p, float lift = 0) => MenuWorldLayout.OnGround(p.X, p.Y, lift);

        kit.Patch(At(0, 4), new Vector2(30, 26), yaw, Color.FromHex(kit.Snowy ? "#B9B7B2" : "#A8A49A"), Ground, 0.03f);
        kit.Patch(end, new Vector2(9, 9), yaw, Color.FromHex("#FFD23F"), Ground, 0.06f);
        kit.Patch(end, new Vector2(7, 7), yaw, Color.FromHex("#2B2B2B"), Ground, 0.07f);
        kit.Patch(end, new Vector2(5.6f, 5.6f), yaw, Color.FromHex("#FFD23F"), Ground, 0.08f);
        for (int k = -1; k <= 1; k++)
            kit.Patch(At(k * 1.6f, 0), new Vector2(0.5f, 4.2f), yaw + 45, Color.FromHex("#2B2B2B"), Ground, 0.09f);

        // The gate: two posts and a beam in the depot's colour across the way in.
        var gateL = At(-6, -9); var gateR = At(6, -9);
        kit.Box(Foot(gateL, 3), new Vector3(0.5f, 6, 0.5f), yaw, depot);
        kit.Box(Foot(gateR, 3), new Vector3(0.5f, 6, 0.5f), yaw, depot);
        float beamY = MathF.Max(Ground(gateL.X, gateL.Y), Ground(gateR.X, gateR.Y)) + 5.8f;
        var mid = (gateL + gateR) / 2;
        kit.Box(new Vector3(mid.X, beamY, mid.Y), new Vector3(12.5f, 1.2f, 0.4f), yaw, depot);
        kit.Box(new Vector3(mid.X, beamY, mid.Y) - new Vector3(heading.X, 0, heading.Y) * 0.25f, new Vector3(6, 0.6f, 0.1f), yaw, Color.White);
        WorldKit.Solid(scene, parent, "GatePost_L", Foot(gateL, 3), new Vector3(0.5f, 6, 0.5f), yaw);
        WorldKit.Solid(scene, parent, "GatePost_R", Foot(gateR, 3), new Vector3(0.5f, 6, 0.5f), yaw);

        // Fences: the two sides and the back, leaving the front open.
        scenery.Fence(Foot(At(-15, -9)), Foot(At(-15, 17)), Ground);
        scenery.Fence(Foot(At(15, -9)), Foot(At(15, 17)), Ground);
        scenery.Fence(Foot(At(-15, 17)), Foot(At(15, 17)), Ground);
        scenery.Fence(Foot(At(-15, -9)), Foot(At(-7, -9)), Ground);
        scenery.Fence(Foot(At(7, -9)), Foot(At(15, -9)), Ground);

        // The warehouse behind the drop zone, and stacked goods beside it.
        var house = At(0, 24);
        float houseY = MathF.Min(Ground(house.X, house.Y), MathF.Min(Ground(At(-9, 24).X, At(-9, 24).Y), Ground(At(9, 24).X, At(9, 24).Y)));
        kit.Warehouse(new Vector3(house.X, houseY - 0.1f, house.Y), yaw, 18, 10, Color.FromHex(n % 2 == 0 ? "#D9CBB0" : "#B8C4CC"));
        WorldKit.Solid(scene, parent, "Warehouse", new Vector3(house.X, houseY + 3, house.Y), new Vector3(18, 6, 10), yaw);
        for (int k = 0; k < 6; k++)
        {
            var c = At(k < 3 ? -11 : 11, 6 + (k % 3) * 3.2f);
            float h = 1.2f + (k % 2) * 1.2f;
            kit.Box(Foot(c, h / 2 - 0.05f), new Vector3(2.4f, h, 2.4f), yaw + rnd.Next(-6, 7), Color.FromHex(k % 3 == 0 ? "#C9A66B" : k % 3 == 1 ? "#2E86AB" : "#9A3B3B"));
        }
        WorldKit.Solid(scene, parent, "Goods_L", Foot(At(-11, 9.2f), 1.2f), new Vector3(2.6f, 2.4f, 9), yaw);
        WorldKit.Solid(scene, parent, "Goods_R", Foot(At(11, 9.2f), 1.2f), new Vector3(2.6f, 2.4f, 9), yaw);

        // The beacon: seen over the hills from anywhere on the route.
        kit.Beacon(Foot(At(-13, 15)), 16, depot);
        kit.Beacon(Foot(At(13, 15)), 16, depot);
        for (int k = 0; k < 5; k++) scenery.RoundTree(Foot(At(-22 + rnd.NextSingle() * 4, -4 + k * 6), -0.2f), 5 + rnd.NextSingle() * 2);
    }

    static Vector2 Normal(IReadOnlyList<Vector2> path, int i)
    {
        var t = path[Math.Min(i + 1, path.Count - 1)] - path[Math.Max(i - 1, 0)];
        t = Vector2.Normalize(t);
        return new Vector2(-t.Y, t.X);
    }

    /// <summary>Whether a roadside piece at <paramref name="p"/> is on dry land and at least <paramref name="clear"/> metres from the route line.</summary>
    static bool Dry(Vector2 p, IReadOnlyList<Vector2> path, float clear = 7)
    {
        if (WetAt(p.X, p.Y, 0.6f) is not null) return false;
        if (MenuWorldLayout.FromTrack(p.X, p.Y) < 7) return false;
        for (int i = 0; i < path.Count; i += 2)
            if (Vector2.DistanceSquared(p, path[i]) < clear * clear) return false;
        return true;
    }
}
