using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The ten parking courses of the menu flow, each on one of the flat pads of <see cref="MenuWorldLayout"/>: a lane
/// walled by striped barriers (touching one fails the level) winds from the entrance to a marked bay; pools of water
/// (also a failure) and barrier stubs narrow it on the later courses, and from course 8 on the bay opens backwards off
/// a dead-end pocket, so the vehicle has to reverse into it. Lanes and bays narrow with the level; the smallest bay
/// still takes the widest and the longest vehicle of the menu flow with room to spare.
/// </summary>
/// <remarks>
/// A course is drawn in its pad's own frame: u to the right and v forward from the entrance, the pad's centre at
/// (0, 0), turned by <see cref="Course.Yaw"/>. The bay's trigger ("Park") is a small box at the bay's far end on its
/// centre line: the body reaches it only once the vehicle is inside the painted lines.
/// </remarks>
public static class ParkingCourses
{
    /// <summary>The mode's levels: one per row of <see cref="Table"/>.</summary>
    public static int Count => Table.Length;

    static int Checked(int n) => n >= 0 && n < Count ? n
        : throw new ArgumentOutOfRangeException(nameof(n), n, $"parking has courses 0 to {Count - 1}: one level per row of its table");

    /// <summary>How far from the bay's mouth the trigger begins, before its back line: a vehicle whose body reaches the
    /// trigger has its other end this far (less the vehicle's length) inside the mouth.</summary>
    public const float TriggerStartFromBack = 1.7f;
    /// <summary>The trigger's width across the bay and its gap to the back line.</summary>
    public const float TriggerWidth = 0.6f, TriggerBackGap = 0.4f;
    /// <summary>Room between the painted side lines and the barrier walls of the bay.</summary>
    public const float BayWallGap = 0.6f;

    /// <summary>A course: its name, pad, turn (degrees, the pad frame's v axis as a map heading), the lane's centre line,
    /// lane width, bay width and length, whether the bay is reversed into, pools (centre, size) and stubs (wall point, length into the lane).</summary>
    public sealed record Course(string Name, int Pad, float Yaw, Vector2[] Lane, float LaneWidth, float BayWidth, float BayLength, bool Reverse,
        (Vector2 Center, Vector2 Size)[] Pools, (int Leg, float At, float Side, float Reach)[] Stubs);

    [ImmutableCache] public static readonly Course[] Table =
    [
        new("First Bay", 0, 0, P((0, -30), (0, 6)), 10, 5.6f, 9.5f, false, [], []),
        new("Puddle Lane", 1, 30, P((0, -30), (0, 5)), 9, 5.4f, 9.2f, false, [(new(-2.4f, -12), new(3.6f, 5))], []),
        new("Right Turn", 2, 200, P((-14, -28), (-14, 6), (12, 6)), 8.5f, 5.2f, 9, false, [(new(-16.2f, -6), new(3.2f, 5))], []),
        new("Left Turn", 3, 270, P((14, -28), (14, 0), (-10, 0)), 8, 5.0f, 8.8f, false, [(new(16, -14), new(3.2f, 4.5f)), (new(2, 2), new(4, 3))], []),
        new("S-Bend", 4, 135, P((-16, -30), (-16, -10), (14, -10), (14, 10)), 7.5f, 4.8f, 8.5f, false, [(new(-1, -12), new(4, 2.6f))], []),
        new("Slalom", 5, 180, P((0, -32), (0, 10)), 8, 4.6f, 8.2f, false, [(new(2.3f, 4), new(3, 3.5f))],
            [(0, 10, -1, 3.0f), (0, 19, 1, 3.0f), (0, 28, -1, 3.0f)]),
        new("Hairpin", 6, 60, P((-14, -28), (-14, 14), (12, 14), (12, -4)), 7, 4.5f, 8, false, [(new(-11.7f, 3), new(2.4f, 4))],
            [(0, 12, -1, 1.8f)]),
        new("Back It In", 7, 90, P((-2, -30), (-2, 10)), 7, 4.4f, 7.8f, true, [(new(-4.4f, -16), new(2.2f, 4))], []),
        new("Dogleg Reverse", 0, 90, P((-14, -30), (-14, -14), (6, -14), (6, 12)), 7.2f, 4.3f, 7.7f, true, [(new(-4, -16.3f), new(3.6f, 2.0f))],
            [(0, 10, 1, 1.8f)]),
        new("Tight Squeeze", 2, 20, P((-16, -30), (-16, -8), (-2, -8), (-2, 14)), 7, 4.2f, 7.6f, true, [(new(-9, -5.6f), new(3, 1.8f))],
            [(0, 10, -1, 1.8f), (0, 17, 1, 1.8f)]),
    ];

    /// <summary>Builds parking course <paramref name="n"/> (0 … <see cref="Count"/> − 1) under <paramref name="parent"/>; the root is inactive.</summary>
    public static BuiltLevel Build(Scene scene, Transform parent, int n)
    {
        var course = Table[Checked(n)];
        var pad = MenuWorldLayout.Pads[course.Pad];
        var frame = new Frame(pad.Center, course.Yaw, pad.Height);
        var root = scene.Create($"ParkLevel_{n + 1}", parent);
        var lane = course.Lane;

        var start = scene.Create($"ParkStart_{n + 1}", root.Transform);
        // Far enough in that the longest vehicle stands clear of the barrier across the entrance.
        start.Transform.Position = frame.World(lane[0] + Vector2.Normalize(lane[1] - lane[0]) * 4.5f, 0.6f);
        start.Transform.EulerAngles = new Vector3(0, frame.Heading(lane[1] - lane[0]), 0);

        var bay = Bay(course);
        var park = scene.Create($"Park_{n + 1}", root.Transform);
        park.Tag = "Park";
        park.Transform.Position = frame.World(bay.Trigger, 0);
        park.Transform.EulerAngles = new Vector3(0, frame.Heading(bay.Into), 0);
        var trigger = park.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(TriggerWidth, 2.0f, TriggerStartFromBack - TriggerBackGap);
        trigger.Center = new Vector3(0, 1.2f, 0);

        var decor = scene.Create($"ParkDecor_{n + 1}", root.Transform);
        decor.AddComponent<LazyDecor>().Build = into => BuildCourse(scene, into, course, frame, n);

        root.SetActive(false);
        return new BuiltLevel { Root = root, Start = start.Transform, Destination = park, Goal = frame.World(bay.Center, 0) };
    }

    /// <summary>The bay in the pad frame: its centre, the direction a vehicle drives into it, and the trigger's centre.</summary>
    public readonly record struct BayPlace(Vector2 Mouth, Vector2 Center, Vector2 Into, Vector2 Trigger);

    public static BayPlace Bay(Course c)
    {
        var end = c.Lane[^1];
        var dir = Vector2.Normalize(end - c.Lane[^2]);
        var right = Perp(dir);
        if (!c.Reverse)
        {
            var centreF = end + dir * (c.BayLength / 2);
            return new BayPlace(end, centreF, dir, end + dir * (c.BayLength - TriggerBackGap - (TriggerStartFromBack - TriggerBackGap) / 2));
        }
        // Beside the lane's last stretch, to its right, opening forward onto the pocket: backed into along −dir.
        float offset = c.LaneWidth / 2 + 0.25f + BayWallGap + c.BayWidth / 2;
        var mouth = end + right * offset;
        var into = -dir;
        return new BayPlace(mouth, mouth + into * (c.BayLength / 2), into, mouth + into * (c.BayLength - TriggerBackGap - (TriggerStartFromBack - TriggerBackGap) / 2));
    }

    /// <summary>Depth of the pocket beyond a reversed bay's mouth, where the vehicle swings round before backing in.</summary>
    public const float PocketDepth = 13f;

    static void BuildCourse(Scene scene, Transform into, Course c, Frame f, int n)
    {
        var props = new CourseKit.Props();
        var walls = scene.Create("Barriers", into);
        int wallCount = 0;
        void Wall(Vector2 a, Vector2 b)
        {
            if (Vector2.Distance(a, b) < 0.3f) return;
            CourseKit.Barrier(scene, walls.Transform, $"Barrier_{++wallCount}", f.Map(a), f.Map(b), f.Ground);
        }

        var lane = c.Lane;
        float hw = c.LaneWidth / 2;
        var left = Offset(lane, -hw);
        var right = Offset(lane, hw);
        var bay = Bay(c);
        var dirEnd = Vector2.Normalize(lane[^1] - lane[^2]);
        var rightEnd = Perp(dirEnd);
        float encl = c.BayWidth / 2 + BayWallGap;

        // The entrance: a barrier across behind the start, so the lane is the only way on.
        Wall(left[0], right[0]);
        for (int k = 1; k < lane.Length; k++)
        {
            Wall(left[k - 1], left[k]);
            // Beside a reversed bay, the right wall's last stretch is the bay's inner wall.
            Wall(right[k - 1], right[k]);
        }
        if (!c.Reverse)
        {
            // The bay continues the lane: the lane's end steps to the bay's walls, which run on to its back.
            var e = lane[^1];
            Wall(left[^1], e - rightEnd * encl);
            Wall(right[^1], e + rightEnd * encl);
            var back = e + dirEnd * (c.BayLength + 0.6f);
            Wall(e - rightEnd * encl, back - rightEnd * encl);
            Wall(e + rightEnd * encl, back + rightEnd * encl);
            Wall(back - rightEnd * encl, back + rightEnd * encl);
        }
        else
        {
            // The bay lies to the right of the lane's last stretch; the pocket runs on beyond the bay's mouth.
            var e = lane[^1];
            var bayBackInner = e - dirEnd * (c.BayLength + 0.6f) + rightEnd * hw;
            float outer = hw + 0.25f + 2 * encl + 0.25f;
            var bayBackOuter = e - dirEnd * (c.BayLength + 0.6f) + rightEnd * outer;
            Wall(bayBackInner, bayBackOuter);
            var pocketFrontLeft = e + dirEnd * PocketDepth - rightEnd * hw;
            var pocketFrontRight = e + dirEnd * PocketDepth + rightEnd * outer;
            Wall(left[^1], pocketFrontLeft);
            Wall(pocketFrontLeft, pocketFrontRight);
            Wall(pocketFrontRight, bayBackOuter);
        }

        // Barrier stubs reaching into the lane from one wall: the slalom.
        foreach (var (leg, at, side, reach) in c.Stubs)
        {
            var d = Vector2.Normalize(lane[leg + 1] - lane[leg]);
            var nrm = Perp(d) * side;
            var basePoint = lane[leg] + d * at + nrm * hw;
            Wall(basePoint, basePoint - nrm * reach);
        }

        int pools = 0;
        foreach (var (centre, size) in c.Pools)
            CourseKit.Pool(scene, into, $"Pool_{++pools}", f.Map(centre), size, f.Ground, f.Yaw);

        // The bay: a dark floor, yellow side and back lines, a stop bar, and the "P" sign behind it.
        float yawInto = f.Heading(bay.Into);
        var across = Perp(bay.Into);
        props.Paint(f.World(bay.Center, 0.01f), yawInto, new Vector2(c.BayWidth, c.BayLength), Color.FromHex("#3A3D42"), 0.02f);
        foreach (float side in new[] { -1f, 1f })
            props.Paint(f.World(bay.Center + across * side * (c.BayWidth / 2 - 0.08f), 0.02f), yawInto, new Vector2(0.16f, c.BayLength), CourseKit.Gold);
        props.Paint(f.World(bay.Mouth + bay.Into * (c.BayLength - 0.08f), 0.02f), yawInto, new Vector2(c.BayWidth, 0.16f), CourseKit.Gold);
        props.Paint(f.World(bay.Mouth + bay.Into * (c.BayLength - 1.1f), 0.025f), yawInto, new Vector2(c.BayWidth * 0.5f, 0.5f), Color.White);
        props.ParkSign(f.World(bay.Mouth + bay.Into * (c.BayLength + 1.6f) + across * (c.BayWidth / 2 - 0.4f), 0), yawInto + 180);
        // Arrows painted down the lane's legs, pointing the way.
        for (int k = 1; k < lane.Length; k++)
        {
            var d = Vector2.Normalize(lane[k] - lane[k - 1]);
            var mid = Vector2.Lerp(lane[k - 1], lane[k], 0.5f);
            float yaw = f.Heading(d);
            props.Paint(f.World(mid, 0.01f), yaw, new Vector2(0.4f, 2.2f), Color.White);
            // The head: two strokes running back and out from the tip ahead of the shaft.
            var tip = mid + d * 1.7f;
            foreach (float side in new[] { -1f, 1f })
            {
                var stroke = d * MathF.Cos(0.7f) - Perp(d) * side * MathF.Sin(0.7f);
                props.Box(f.World(tip - stroke * 0.55f, 0.015f), MathEx.FromEuler(0, f.Heading(stroke), 0), new Vector3(0.3f, 0.03f, 1.1f), Color.White);
            }
        }
        // Cones at the entrance, tyre stacks at the lane's corners.
        foreach (float side in new[] { -1f, 1f })
            for (int k = 0; k < 3; k++)
                props.Cone(f.World(lane[0] + Perp(Vector2.Normalize(lane[1] - lane[0])) * side * (hw + 0.8f + k * 0.9f) - Vector2.Normalize(lane[1] - lane[0]) * k, 0));
        for (int k = 1; k < lane.Length - 1; k++)
        {
            props.TyreStack(f.World(left[k] + (left[k] - lane[k]) * 0.25f, 0), 3);
            props.TyreStack(f.World(right[k] + (right[k] - lane[k]) * 0.25f, 0), 3);
        }
        props.Build(scene, "CourseProps", into);

        // A few trees and rocks round the pad's rim, so that the course stands in a place.
        var scenery = new Scenery(9100 + n * 17);
        var rnd = new Random(9100 + n * 17);
        var pad = MenuWorldLayout.Pads[c.Pad];
        for (int k = 0; k < 22; k++)
        {
            float a = rnd.NextSingle() * MathF.Tau, r = pad.Radius + 4 + rnd.NextSingle() * 18;
            var p = pad.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            if (CheckpointCourses.InWater(p, 4)) continue;
            var foot = MenuWorldLayout.OnGround(p.X, p.Y, -0.2f);
            if (k % 4 == 3) scenery.Rock(foot + new Vector3(0, 0.4f, 0), 1.2f + rnd.NextSingle() * 2);
            else scenery.Pine(foot, 7 + rnd.NextSingle() * 6);
        }
        scenery.Build(scene, "CourseScenery", into);
    }

    /// <summary>The right-hand side of a direction in the pad frame (u right, v forward).</summary>
    static Vector2 Perp(Vector2 d) => new(d.Y, -d.X);

    /// <summary>A polyline moved sideways by <paramref name="by"/> (right positive), with mitred corners.</summary>
    static Vector2[] Offset(Vector2[] line, float by)
    {
        var result = new Vector2[line.Length];
        for (int k = 0; k < line.Length; k++)
        {
            var dIn = k > 0 ? Vector2.Normalize(line[k] - line[k - 1]) : Vector2.Normalize(line[1] - line[0]);
            var dOut = k < line.Length - 1 ? Vector2.Normalize(line[k + 1] - line[k]) : dIn;
            var nIn = Perp(dIn);
            var nOut = Perp(dOut);
            var mitre = Vector2.Normalize(nIn + nOut);
            float cos = Vector2.Dot(mitre, nIn);
            result[k] = line[k] + mitre * (by / MathF.Max(cos, 0.3f));
        }
        return result;
    }

    static Vector2[] P(params (float U, float V)[] points) => points.Select(p => new Vector2(p.U, p.V)).ToArray();

    /// <summary>A pad's frame: maps (u, v) to the map, turned so that +v runs along the map heading <see cref="Yaw"/>.</summary>
    public readonly record struct Frame(Vector2 Center, float Yaw, float Ground)
    {
        Vector2 Forward => new(-MathF.Sin(Yaw * MathEx.Deg2Rad), -MathF.Cos(Yaw * MathEx.Deg2Rad));
        Vector2 Right => new(-Forward.Y, Forward.X);

        public Vector2 Map(Vector2 uv) => Center + Right * uv.X + Forward * uv.Y;
        public Vector3 World(Vector2 uv, float lift) { var p = Map(uv); return new Vector3(p.X, Ground + lift, p.Y); }
        /// <summary>The world yaw of a direction given in the pad frame.</summary>
        public float Heading(Vector2 uvDirection) => CourseKit.Heading(Map(uvDirection) - Map(Vector2.Zero));
    }
}
