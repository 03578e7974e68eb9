using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Proving;

/// <summary>
/// Drives a route the way a careful player does, through the virtual input rig only: it keeps to the line (a point a
/// little ahead on it, nearer at low speed), brakes early enough for the bends and steep stretches ahead so that it
/// takes them at a speed that keeps a load on, and backs up and tries again when it is stuck; after a few tries it
/// presses the reset button, as a player would. The route is resampled to 1 m so sparse way points and dense centre
/// lines drive alike.
/// </summary>
public sealed class RouteDriver
{
    const float Step = 1f;

    readonly List<Vector3> _line = [];
    readonly float[] _cornerSpeed;
    readonly DriveSteering _brain = new() { StopAtTarget = false, TurnSpeed = 3f };
    int _closest;
    int _resets;
    int _stuckSeen;

    /// <summary>Top speed the driver allows itself, m/s.</summary>
    public float SpeedCap { get; set; } = 14f;
    /// <summary>Sideways acceleration it accepts in a bend, m/s² (a loaded vehicle wants less).</summary>
    public float CornerGrip { get; set; } = 3.5f;
    /// <summary>Deceleration it plans for when slowing ahead of a bend, m/s².</summary>
    public float Braking { get; set; } = 3f;
    /// <summary>Speed on a stretch steeper than <see cref="SteepGrade"/>, m/s (0: no limit).</summary>
    public float SteepSpeed { get; set; }
    public float SteepGrade { get; set; } = 0.12f;
    /// <summary>Whether it stops at the end of the route (else it drives on through the last point).</summary>
    public bool StopAtEnd { get; set; }
    /// <summary>Distance from the end at which the route counts as driven, m.</summary>
    public float EndRadius { get; set; } = 2f;

    /// <summary>Times it pressed the reset button.</summary>
    public int Resets => _resets;
    /// <summary>Metres of the route still ahead.</summary>
    public float Remaining => (_line.Count - 1 - _closest) * Step;
    public bool Finished { get; private set; }

    /// <param name="route">The points to drive through, in order.</param>
    /// <param name="caps">Optional: the top speed (m/s) on the stretch leading to each point, for a slow approach to a
    /// trailer's pin or a gentle tow.</param>
    public RouteDriver(IReadOnlyList<Vector3> route, float speedCap = 14f, float cornerGrip = 3.5f, IReadOnlyList<float>? caps = null)
    {
        SpeedCap = speedCap;
        CornerGrip = cornerGrip;
        var capOf = new List<float>();
        for (int i = 0; i + 1 < route.Count; i++)
        {
            var a = route[i];
            var b = route[i + 1];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / Step));
            for (int k = 0; k < n; k++)
            {
                _line.Add(Vector3.Lerp(a, b, k / (float)n));
                capOf.Add(caps is null ? float.MaxValue : caps[i + 1]);
            }
        }
        if (route.Count > 0)
        {
            _line.Add(route[^1]);
            capOf.Add(caps is null ? float.MaxValue : caps[^1]);
        }
        _cornerSpeed = new float[_line.Count];
        for (int i = 0; i < _line.Count; i++) _cornerSpeed[i] = MathF.Min(CornerLimit(i), capOf[i]);
    }

    /// <summary>The speed a bend at point i allows: the heading change over 6 m either side gives its curvature.</summary>
    float CornerLimit(int i)
    {
        int a = Math.Max(0, i - 6), b = Math.Min(_line.Count - 1, i + 6);
        if (a == i || b == i) return float.MaxValue;
        var d1 = Flat(_line[i] - _line[a]);
        var d2 = Flat(_line[b] - _line[i]);
        if (d1.LengthSquared() < 1e-4f || d2.LengthSquared() < 1e-4f) return float.MaxValue;
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(d1), Vector3.Normalize(d2)), -1, 1));
        float length = (b - a) * Step;
        float curvature = turn / length;
        return curvature < 1e-4f ? float.MaxValue : MathF.Sqrt(CornerGrip / curvature);
    }

    static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    /// <summary>One frame: writes "Horizontal" and "Vertical" for the vehicle at <paramref name="vehicle"/>.</summary>
    public void Drive(InputState input, Transform vehicle, float forwardSpeed, float dt)
    {
        if (_line.Count == 0) { Finished = true; return; }
        var p = vehicle.Position;
        // Follow the closest point forward along the line (never back, so a line that crosses itself is kept in order).
        int best = _closest;
        float bestDistance = Vector3.DistanceSquared(Flat(p), Flat(_line[_closest]));
        for (int i = _closest + 1; i < Math.Min(_line.Count, _closest + 40); i++)
        {
            float d = Vector3.DistanceSquared(Flat(p), Flat(_line[i]));
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        _closest = best;
        var end = _line[^1];
        // Near the end only counts once the line has been followed there (a route may pass its own end on the way).
        bool nearEnd = _closest >= _line.Count - 1 - (int)(10 / Step);
        if ((nearEnd && Vector3.Distance(Flat(p), Flat(end)) < EndRadius) || (_closest >= _line.Count - 1 && !StopAtEnd)) Finished = true;

        float speed = MathF.Abs(forwardSpeed);
        float ahead = Math.Clamp(speed * 0.7f, 3.5f, 9f);
        int aimIndex = Math.Min(_line.Count - 1, _closest + (int)(ahead / Step));
        var aim = _line[aimIndex];
        if (!StopAtEnd && aimIndex == _line.Count - 1 && _line.Count > 1)
            aim += Vector3.Normalize(Flat(_line[^1] - _line[^2]) + new Vector3(1e-4f, 0, 0)) * 8f;

        float wanted = SpeedCap;
        for (int i = _closest; i < Math.Min(_line.Count, _closest + 80); i++)
        {
            float distance = (i - _closest) * Step;
            float corner = _cornerSpeed[i];
            if (SteepSpeed > 0 && i > 0 && MathF.Abs(_line[i].Y - _line[i - 1].Y) > SteepGrade * Step) corner = MathF.Min(corner, SteepSpeed);
            wanted = MathF.Min(wanted, MathF.Sqrt(corner * corner + 2 * Braking * distance));
        }
        if (StopAtEnd) wanted = MathF.Min(wanted, MathF.Sqrt(2 * Braking * MathF.Max(0, Remaining - 1)) + 0.8f);
        _brain.CruiseSpeed = MathF.Max(2f, wanted);
        _brain.TurnSpeed = MathF.Min(3f, _brain.CruiseSpeed);

        int stuckBefore = _brain.StuckCount;
        var (steer, throttle) = _brain.Compute(p, vehicle.Forward, forwardSpeed, aim, dt);
        if (_brain.StuckCount > stuckBefore && ++_stuckSeen >= 4)
        {
            // Backing off four times got nowhere: put the vehicle back on the road, as the reset button does.
            _stuckSeen = 0;
            _resets++;
            input.InjectKey(Key.R);
        }
        if (Finished && StopAtEnd) { steer = 0; throttle = forwardSpeed > 0.3f ? -1 : 0; }
        input.InjectAxis("Horizontal", steer);
        input.InjectAxis("Vertical", throttle);
        LastSteer = steer;
        LastThrottle = throttle;
        Wanted = _brain.CruiseSpeed;
        LastAim = aim;
    }

    public Vector3 LastAim { get; private set; }

    /// <summary>What it last wrote, and the speed it wanted (for the trace).</summary>
    public float LastSteer { get; private set; }
    public float LastThrottle { get; private set; }
    public float Wanted { get; private set; }

    /// <summary>Gives the axes back to the devices.</summary>
    public static void Release(InputState input)
    {
        input.ClearInjectedAxis("Horizontal");
        input.ClearInjectedAxis("Vertical");
    }
}
