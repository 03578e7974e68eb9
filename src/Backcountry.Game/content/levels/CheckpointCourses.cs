using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The ten checkpoint-race courses of the menu flow, laid on <see cref="MenuWorldLayout"/>. Each row of
/// <see cref="Table"/> names a course, its part of the valley, its route (the start, then one point per gate in
/// driving order, the last the finish), its countdown, its coin count and its gate width; everything else is placed
/// from the row with a random generator seeded by the level index, so the same index always builds the same course.
/// The courses grow longer and harder: the first runs a short stretch of the dirt loop through wide gates, later ones
/// climb the hills, skirt the lakes (water throws the car back to a start) and thread narrower gates past tyre walls.
/// </summary>
public static class CheckpointCourses
{
    /// <summary>The mode's levels: one per row of <see cref="Table"/>.</summary>
    public static int Count => Table.Length;

    /// <summary>A course: its name, where in the valley it runs, its route, countdown (s), coins, gate width (m) and
    /// whether its gates are flanked by solid tyre walls.</summary>
    public sealed record Course(string Name, string Area, Vector2[] Route, float Countdown, int Coins, float GateWidth, bool TyreWalls);

    static int Checked(int n) => n >= 0 && n < Count ? n
        : throw new ArgumentOutOfRangeException(nameof(n), n, $"the checkpoint race has courses 0 to {Count - 1}: one level per row of its table");

    /// <summary>The courses by level index.</summary>
    [ImmutableCache] public static readonly Course[] Table =
    [
        new("Dirt Loop Sprint", "the dirt loop, south-west", Track(1.35f, 2.35f, 4), 30, 5, 12, false),
        new("North Loop", "the dirt loop, north", Track(4.2f, 5.95f, 6), 40, 8, 11, false),
        new("West Lakeshore", "round the west lake's bank", Join(Poly((-10, 5)), Arc(MenuWorldLayout.Lakes[1].Center, 42, 30, 300, 8)), 50, 10, 10.5f, false),
        new("East Lake Rim", "along the rim above the east lake", Arc(MenuWorldLayout.Lakes[0].Center, 54, 215, -75, 10), 55, 10, 10, false),
        new("Hill Hop", "the middle hills, south to north", Poly((-30, 125), (0, 80), (30, 30), (10, -15), (-20, -85), (10, -125), (45, -150)), 55, 12, 9.5f, false),
        new("South Ridge", "the southern foothills", Poly((-150, 95), (-110, 125), (-60, 160), (-10, 150), (40, 170), (90, 150), (130, 118), (170, 100)), 60, 12, 9, true),
        new("Loop and Climb", "the dirt loop south-west, then the western hills", Join(Track(1.25f, 3.1f, 7), Poly((-175, -40), (-160, -95), (-120, -125))), 70, 14, 8.5f, true),
        new("Twin Lakes", "between the lakes and round the west one", Poly((25, -20), (-30, -5), (-60, 5), (-112, -8), (-128, -48), (-105, -90), (-60, -92), (-25, -70), (15, -40), (45, 0), (35, 28)), 75, 15, 8, true),
        new("East Hills", "the eastern hills, north to south", Poly((0, -60), (40, -92), (90, -102), (130, -80), (165, -40), (170, 5), (150, 42), (135, 95), (100, 128), (60, 140), (20, 122)), 75, 16, 7.5f, true),
        new("Grand Tour", "the whole valley, north then east and back west", Poly((-140, -100), (-100, -130), (-40, -150), (20, -140), (80, -122), (122, -72), (152, -22), (142, 28), (128, 80), (110, 122), (60, 118), (10, 98), (-40, 82), (-90, 62), (-122, 22)), 110, 20, 7, true),
    ];

    /// <summary>Builds course <paramref name="n"/> (0 … <see cref="Count"/> − 1) under <paramref name="parent"/>; the root is inactive.</summary>
    /// <summary>Course n's start under <paramref name="parent"/>, facing the first gate.</summary>
    public static GameObject Start(Scene scene, Transform parent, int n)
    {
        var route = Table[Checked(n)].Route;
        var start = scene.Create($"ChkPStart_{n + 1}", parent);
        start.Transform.Position = MenuWorldLayout.OnGround(route[0].X, route[0].Y, 0.6f);
        start.Transform.EulerAngles = new Vector3(0, CourseKit.Heading(route[1] - route[0]), 0);
        return start;
    }

    public static BuiltLevel Build(Scene scene, Transform parent, int n)
    {
        var course = Table[Checked(n)];
        var route = course.Route;
        var rnd = new Random(7100 + n * 31);
        var root = scene.Create($"ChkPLevel_{n + 1}", parent);

        Vector3 At(Vector2 p, float lift = 0) => MenuWorldLayout.OnGround(p.X, p.Y, lift);
        Vector2 Dir(int i) => Vector2.Normalize(route[Math.Min(i + 1, route.Length - 1)] - route[Math.Max(i - 1, 0)]);

        var start = Start(scene, root.Transform, n);

        // The gates in driving order; the last one is the finish.
        var checkpointsParent = scene.Create($"Checkpoints_{n + 1}", root.Transform);
        int gates = route.Length - 1;
        var checkpoints = new GameObject[gates];
        for (int k = 1; k <= gates; k++)
        {
            bool finish = k == gates;
            // A gate faces along the route through it: the incoming leg at the finish, the mean of both legs elsewhere.
            var dir = finish ? Vector2.Normalize(route[k] - route[k - 1]) : Dir(k);
            checkpoints[k - 1] = CourseKit.Gate(scene, checkpointsParent.Transform, $"checkpoint_{k}", At(route[k]),
                CourseKit.Heading(dir), course.GateWidth, finish);
        }
        checkpointsParent.SetActive(false);

        // Coins spread along the legs, a little to either side of the line.
        var coins = scene.Create($"Coins_{n + 1}", root.Transform);
        float total = RouteLength(route);
        for (int c = 0; c < course.Coins; c++)
        {
            float s = total * (c + 0.6f) / (course.Coins + 0.2f);
            var (p, d) = PointAt(route, s);
            var side = new Vector2(-d.Y, d.X) * ((rnd.NextSingle() - 0.5f) * 4f);
            CourseKit.Coin(scene, coins.Transform, $"Coin_{c + 1}", At(p + side, 1.1f));
        }

        var decor = scene.Create($"ChkPDecor_{n + 1}", root.Transform);
        int seed = 7100 + n * 31 + 1;
        decor.AddComponent<LazyDecor>().Build = into => BuildDecor(scene, into, course, seed);

        var introCam = IntroCamera(scene, root.Transform, n, route, start.Transform);

        root.SetActive(false);
        return new BuiltLevel
        {
            Root = root,
            Start = start.Transform,
            CheckpointsParent = checkpointsParent,
            Checkpoints = checkpoints,
            Countdown = course.Countdown,
            IntroCamera = introCam,
            Goal = At(route[^1]),
        };
    }

    /// <summary>The intro fly-over: high over the finish, back along the course, down to just behind the start.</summary>
    static GameObject IntroCamera(Scene scene, Transform parent, int n, Vector2[] route, Transform start)
    {
        var cam = scene.Create($"ChkpAnimCam_{n}", parent);
        var camera = cam.AddComponent<Camera>();
        camera.FarClip = 600;
        camera.FieldOfView = 55;
        var fly = cam.AddComponent<IntroFlyover>();
        var points = new List<Vector3>();
        int stride = Math.Max(1, route.Length / 4);
        for (int i = route.Length - 1; i > 0; i -= stride)
            points.Add(MenuWorldLayout.OnGround(route[i].X, route[i].Y, 32));
        var back = Vector2.Normalize(route[0] - route[1]);
        var behind = route[0] + back * 14;
        points.Add(MenuWorldLayout.OnGround(route[0].X + back.X * 40, route[0].Y + back.Y * 40, 18));
        points.Add(MenuWorldLayout.OnGround(behind.X, behind.Y, 5.5f));
        fly.Points = points.ToArray();
        fly.LookAt = start.Position + new Vector3(0, 1, 0);
        fly.Duration = MathF.Round(5 + RouteLength(route) / 120f, 1);
        cam.Transform.Position = points[0];
        cam.Transform.LookAt(fly.LookAt);
        cam.SetActive(false);
        return cam;
    }

    static void BuildDecor(Scene scene, Transform into, Course course, int seed)
    {
        var route = course.Route;
        var rnd = new Random(seed);
        var props = new CourseKit.Props();
        var scenery = new Scenery(seed) { Solid = true };
        Vector3 At(Vector2 p, float lift = 0) => MenuWorldLayout.OnGround(p.X, p.Y, lift);
        float half = course.GateWidth / 2;

        // The start line: a painted bar, a banner over it and flags either side.
        var d0 = Vector2.Normalize(route[1] - route[0]);
        var n0 = new Vector2(-d0.Y, d0.X);
        float yaw0 = CourseKit.Heading(d0);
        props.Paint(At(route[0] + d0 * 3), yaw0, new Vector2(course.GateWidth, 0.6f), Color.White);
        props.Banner(At(route[0] + d0 * 6), yaw0, course.GateWidth + 2, CourseKit.Orange);
        foreach (float side in new[] { -1f, 1f })
        {
            props.Flag(At(route[0] + n0 * side * (half + 2)), yaw0 + 90 * side, side < 0 ? CourseKit.Red : CourseKit.Glow, 5);
            for (int k = 0; k < 4; k++) props.Cone(At(route[0] + n0 * side * (half + 0.5f) + d0 * (k * 3 - 3)));
        }

        var solids = scene.Create("TyreWalls", into);
        for (int k = 1; k < route.Length; k++)
        {
            var dir = Vector2.Normalize(route[k] - route[k - 1]);
            var nrm = new Vector2(-dir.Y, dir.X);
            // Cones funnel the way into every gate; tyre stacks stand at its feet.
            for (int c = 1; c <= 3; c++)
                foreach (float side in new[] { -1f, 1f })
                    props.Cone(At(route[k] - dir * (c * 4f) + nrm * side * (half + 0.4f + c * 0.5f)));
            foreach (float side in new[] { -1f, 1f })
            {
                props.TyreStack(At(route[k] + nrm * side * (half + 1.1f)), 3);
                if (course.TyreWalls)
                {
                    // A short solid wall of tyres beyond each post: the gate has to be taken through its opening.
                    var wall = scene.Create($"TyreWall_{k}_{(side < 0 ? "L" : "R")}", solids.Transform);
                    wall.Tag = "barrier";
                    var centre = route[k] + nrm * side * (half + 3.2f);
                    wall.Transform.Position = At(centre, 0.45f);
                    wall.Transform.EulerAngles = new Vector3(0, CourseKit.Heading(dir), 0);
                    wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(3.2f, 0.9f, 1.0f);
                    for (int t = 0; t < 4; t++)
                        props.TyreStack(At(centre + nrm * ((t - 1.5f) * 0.8f)), 2 + (t + k) % 2);
                }
            }
            // Flags along the leg, alternating sides.
            float leg = Vector2.Distance(route[k - 1], route[k]);
            int flags = (int)(leg / 22);
            for (int f = 1; f <= flags; f++)
            {
                float side = f % 2 == 0 ? 1 : -1;
                var p = Vector2.Lerp(route[k - 1], route[k], f / (flags + 1f)) + nrm * side * (half + 3 + rnd.NextSingle() * 2);
                props.Flag(At(p), CourseKit.Heading(dir) + 90, f % 3 == 0 ? CourseKit.Glow : f % 3 == 1 ? CourseKit.Orange : CourseKit.Red);
            }
            // Trees and rocks in clumps beside the leg, clear of the line and of the water.
            int clumps = Math.Max(2, (int)(leg / 14));
            for (int t = 0; t < clumps; t++)
            {
                float side = rnd.NextSingle() < 0.5f ? -1 : 1;
                var p = Vector2.Lerp(route[k - 1], route[k], rnd.NextSingle()) + nrm * side * (half + 9 + rnd.NextSingle() * 22);
                if (InWater(p, 4) || NearRoute(route, p, half + 6)) continue;
                float roll = rnd.NextSingle();
                var foot = At(p, -0.2f);
                if (roll < 0.45f) scenery.Pine(foot, 6 + rnd.NextSingle() * 6);
                else if (roll < 0.7f) scenery.RoundTree(foot, 5 + rnd.NextSingle() * 3);
                else scenery.Rock(At(p, 0.2f), 1 + rnd.NextSingle() * 2.2f);
            }
        }
        props.Build(scene, "CourseProps", into);
        scenery.Build(scene, "CourseScenery", into);
    }

    /// <summary>Whether (x, z) lies in a lake or within <paramref name="margin"/> metres of its shore.</summary>
    public static bool InWater(Vector2 p, float margin)
    {
        foreach (var lake in MenuWorldLayout.Lakes)
            if (Vector2.Distance(p, lake.Center) < lake.Radius + margin) return true;
        return false;
    }

    static bool NearRoute(Vector2[] route, Vector2 p, float distance)
    {
        for (int k = 1; k < route.Length; k++)
        {
            var a = route[k - 1];
            var ab = route[k] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            if (Vector2.Distance(p, a + ab * t) < distance) return true;
        }
        return false;
    }

    /// <summary>The route's length in metres, leg by leg on the map.</summary>
    public static float RouteLength(Vector2[] route)
    {
        float s = 0;
        for (int k = 1; k < route.Length; k++) s += Vector2.Distance(route[k - 1], route[k]);
        return s;
    }

    static (Vector2 Point, Vector2 Direction) PointAt(Vector2[] route, float s)
    {
        for (int k = 1; k < route.Length; k++)
        {
            float leg = Vector2.Distance(route[k - 1], route[k]);
            var dir = (route[k] - route[k - 1]) / leg;
            if (s <= leg) return (route[k - 1] + dir * s, dir);
            s -= leg;
        }
        return (route[^1], Vector2.Normalize(route[^1] - route[^2]));
    }

    static Vector2[] Track(float from, float to, int gates) =>
        Enumerable.Range(0, gates + 1).Select(k => MenuWorldLayout.TrackPoint(from + (to - from) * k / gates)).ToArray();

    static Vector2[] Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, int gates) =>
        Enumerable.Range(0, gates + 1).Select(k =>
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * k / gates) * MathEx.Deg2Rad;
            return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }).ToArray();

    static Vector2[] Poly(params (float X, float Z)[] points) => points.Select(p => new Vector2(p.X, p.Z)).ToArray();

    static Vector2[] Join(params Vector2[][] parts) => parts.SelectMany(p => p).ToArray();
}
