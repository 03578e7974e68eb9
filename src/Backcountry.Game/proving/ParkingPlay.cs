using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Levelplay;
using Backcountry.Engine.Hosting;

namespace Backcountry.Game.Proving;

/// <summary>
/// A parking course played as a careful player does: at a crawl along a way that keeps clear of the cones, barriers
/// and puddles (<see cref="ParkingPlanner"/>), then straight into a bay that faces the lane; a bay beside the lane's
/// end is reversed into: on past its mouth into the pocket, then back in, steering the tail along the bay's middle.
/// </summary>
sealed class ParkingPlay : LevelProof.Play
{
    /// <summary>The room a careful player leaves between the vehicle's side and every obstacle, m.</summary>
    const float Margin = 0.4f;
    const float Dt = 1f / 60f;

    readonly RouteDriver _forward;
    readonly List<Vector3>? _reverse;
    float _t;
    bool _backing;
    bool _pullingForward;
    float _phase;
    Vector3 _mouth, _into;

    public float Length { get; }
    /// <summary>Whether the bay is reversed into (a decent player takes a minute more to back in, shuffling).</summary>
    public bool Reversed => _reverse is not null;

    ParkingPlay(RouteDriver forward, List<Vector3>? reverse, float length)
    {
        _forward = forward;
        _reverse = reverse;
        Length = length;
    }

    public static ParkingPlay? Plan(Runtime rt, int n, GameObject car, out string? problem)
    {
        problem = null;
        var course = ParkingCourses.Table[n];
        var pad = MenuWorldLayout.Pads[course.Pad];
        var frame = new ParkingCourses.Frame(pad.Center, course.Yaw, pad.Height);
        var bay = ParkingCourses.Bay(course);
        Vector3 W(Vector2 uv) => frame.World(uv, 0.5f);
        var start = car.Transform.Position;
        var into = Vector3.Normalize(W(bay.Mouth + bay.Into) - W(bay.Mouth));
        var mouth = W(bay.Mouth);
        var trigger = W(bay.Trigger);
        var centre = W(bay.Center);
        var points = course.Lane.Select(W).Append(mouth).Append(centre).Append(start).ToList();
        var lo = new Vector2(points.Min(p => p.X), points.Min(p => p.Z)) - new Vector2(16);
        var hi = new Vector2(points.Max(p => p.X), points.Max(p => p.Z)) + new Vector2(16);
        // Half the vehicle's width: its body's box, and a little for the tyres.
        var body = car.GetComponentsInChildren<BoxCollider>().FirstOrDefault(b => b.GameObject.Name == "COLL" && !b.IsTrigger);
        float half = body is null ? 1.25f : body.Size.X * body.Transform.LossyScale.X / 2 + 0.15f;
        var planner = new ParkingPlanner(rt, lo, hi, half + Margin, c => c.AttachedRigidbody is not null || c.GameObject.CompareTag("Park"));

        // Forward bays: line up 7 m out on the bay's axis, then straight in. Reversed bays: deep in the pocket on the bay's
        // axis, so that backing in has room to straighten.
        var lineUp = course.Reverse ? mouth - into * 9.5f : mouth - into * 7f;
        if (!course.Reverse && !planner.IsOpen(lineUp))
        {
            // A puddle or a stub just before the bay: line up nearer or further, whichever is open first.
            foreach (float d in new[] { 6f, 5f, 4.5f, 8f, 9f, 10f })
                if (planner.IsOpen(mouth - into * d)) { lineUp = mouth - into * d; break; }
        }
        var way = planner.Path(start, lineUp);
        if (way is null)
        {
            if (Environment.GetEnvironmentVariable("BC_PROVE_TRACE") == "1")
            {
                Console.Error.Write(planner.Picture(start, lineUp));
                foreach (var o in rt.Scenes.AllObjects())
                    foreach (var c in o.GetComponents<Collider>())
                        if (o.ActiveInHierarchy && c is not TerrainCollider && Vector3.Distance(c.Bounds.Center with { Y = 0 }, start with { Y = 0 }) < 12)
                            Console.Error.WriteLine($"near the start: {o.Name} ({o.Tag}) {c.Bounds.Center} {c.Bounds.Max - c.Bounds.Min}");
            }
            problem = string.Create(CultureInfo.InvariantCulture, $"no way clear of the barriers and puddles from the start to the bay ({(planner.IsOpen(lineUp) ? "the bay's approach is open" : "the bay's approach is blocked")})");
            return null;
        }
        List<float> caps = [.. way.Select(_ => 3f)];
        List<Vector3> reverse = [];
        if (!course.Reverse)
        {
            foreach (var (p, cap) in new[] { (mouth - into * 3.5f, 2f), (mouth, 1.6f), (centre, 1.2f), (trigger, 1f), (trigger + into * 0.6f, 0.8f) })
            {
                way.Add(p);
                caps.Add(cap);
            }
        }
        else reverse = [mouth - into * 12f, mouth - into * 1.5f, mouth, centre, trigger, trigger + into * 0.6f];
        float length = 0;
        for (int i = 1; i < way.Count; i++) length += Vector3.Distance(way[i - 1], way[i]);
        length += reverse.Count > 0 ? Vector3.Distance(way[^1], reverse[^1]) : 0;
        var driver = new RouteDriver(way, 3f, 1.2f, caps) { StopAtEnd = course.Reverse, EndRadius = 1.2f, Braking = 1.5f };
        return new ParkingPlay(driver, course.Reverse ? reverse : null, length) { _mouth = mouth, _into = into };
    }

    public override void Drive(Runtime rt, GameObject car, float dt)
    {
        float speed = car.GetComponent<Rigidbody>()?.ForwardSpeed ?? 0;
        if (!_backing)
        {
            _forward.Drive(rt.Input, car.Transform, speed, dt);
            if (_reverse is not null && _forward.Finished && MathF.Abs(speed) < 0.15f) _backing = true;
            return;
        }
        // Backing in: the tail follows the bay's middle line, the point 3 m behind it on the line the aim. Lined up
        // badly near the mouth, it pulls forward along the line into the pocket and tries again.
        var p = car.Transform.Position;
        var outward = -_into;
        float u = Vector3.Dot(p - _mouth, outward) ;
        float v = Vector3.Dot(p - _mouth, Vector3.Cross(Vector3.UnitY, outward));
        var fwd = Vector3.Normalize(car.Transform.Forward with { Y = 0 });
        float headingError = MathF.Acos(Math.Clamp(Vector3.Dot(fwd, outward), -1, 1)) * MathEx.Rad2Deg;
        _phase += dt;
        if (_pullingForward)
        {
            var ahead = _mouth + outward * 14f;
            var to = (ahead - p) with { Y = 0 };
            float a = to.LengthSquared() > 1e-4f ? -MathEx.SignedAngle(fwd, Vector3.Normalize(to), Vector3.UnitY) : 0;
            rt.Input.InjectAxis("Horizontal", Math.Clamp(a / 20f, -1, 1));
            rt.Input.InjectAxis("Vertical", speed < 1.2f ? 0.5f : -0.1f);
            if (u > 9.5f || _phase > 6f) { _pullingForward = false; _phase = 0; }
            return;
        }
        if (u < 4.5f && u > 1.5f && (MathF.Abs(v) > 0.35f || headingError > 7f) || (_phase > 2f && MathF.Abs(speed) < 0.1f))
        {
            _pullingForward = true;
            _phase = 0;
            return;
        }
        var back = -(car.Transform.Forward with { Y = 0 });
        var right = car.Transform.Right with { Y = 0 };
        var aim = AimAlong(_reverse!, p, 4.5f);
        var rel = aim - p;
        float angle = MathF.Atan2(Vector3.Dot(rel, right), Vector3.Dot(rel, back)) * MathEx.Rad2Deg;
        // Reversing, the wheels turned right swing the tail to the right.
        float steer = Math.Clamp(angle / 25f, -1, 1);
        float wanted = -1.1f;
        float throttle = speed > wanted ? -0.45f : 0.1f;
        rt.Input.InjectAxis("Horizontal", steer);
        rt.Input.InjectAxis("Vertical", throttle);
    }

    static Vector3 AimAlong(List<Vector3> line, Vector3 p, float ahead)
    {
        // The nearest point of the line, then on along it.
        int best = 0;
        float bestT = 0, bestD = float.MaxValue;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i] with { Y = 0 };
            var ab = (line[i + 1] - line[i]) with { Y = 0 };
            float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector3.Dot((p with { Y = 0 }) - a, ab) / ab.LengthSquared(), 0, 1);
            float d = Vector3.DistanceSquared(p with { Y = 0 }, a + ab * t);
            if (d < bestD) { bestD = d; best = i; bestT = t; }
        }
        var at = Vector3.Lerp(line[best], line[best + 1], bestT);
        float left = ahead;
        for (int i = best + 1; i < line.Count; i++)
        {
            float seg = Vector3.Distance(at, line[i]);
            if (seg >= left) return at + (line[i] - at) * (left / seg);
            left -= seg;
            at = line[i];
        }
        return line[^1];
    }

    public override bool? Outcome(Runtime rt)
    {
        _t += Dt * rt.Time.TimeScale;
        if (rt.Find("LvlCmplt") is not null)
        {
            FinishedAt ??= _t - GamePlay.CompletionDelay;
            return true;
        }
        return rt.Find("LvlFailed") is not null ? false : null;
    }

    public override string Where(Runtime rt, GameObject car) =>
        string.Create(CultureInfo.InvariantCulture, $"{Format(car.Transform.Position)}, {(_backing ? "backing in" : $"{_forward.Remaining:F0} m to the bay")}");
}
