using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Proving;

/// <summary>
/// Fights a derby as a player does, through the virtual input rig: it picks the nearest opponent still running (the one
/// it is already after unless another is much nearer), charges it through its middle and keeps pushing (a push wears a
/// rival down as hits do), goes for a repair crate when its own health runs low, backs away from a wall it has driven
/// into with no rival at its nose, and presses the reset button when it lies on its side or sits beached with wheels in the air.
/// </summary>
public sealed class DerbyDriver
{
    readonly DriveSteering _brain = new() { StopAtTarget = false, CruiseSpeed = 12f, TurnSpeed = 5f };
    GameObject? _target;
    float _backOff;
    float _lineUp;
    GameObject? _crate;
    float _crateFor;
    readonly HashSet<GameObject> _givenUp = [];
    float _rivalHealth = -1, _stalled, _flankFor;
    int _flank = 1;
    float _stillFor;
    float _wallFor;

    /// <summary>A way round the arena's obstacles from a point to near another (1 m steps), or null; without it, straight at.</summary>
    public Func<Vector3, Vector3, List<Vector3>?>? FindWay { get; set; }
    List<Vector3>? _way;
    float _wayAge = float.MaxValue;

    /// <summary>Health below which a repair crate comes first.</summary>
    public float RepairBelow { get; set; } = 55f;
    public int Resets { get; private set; }
    float _beachedFor;

    static bool Beached(Transform car, float forwardSpeed)
    {
        if (MathF.Abs(forwardSpeed) > 0.5f || car.GameObject.GetComponent<Engine.Vehicles.VehicleController>() is not { } controller) return false;
        int down = 0;
        foreach (var w in controller.Wheels) if (w.Collider.IsGrounded) down++;
        return down < 3;
    }
    public GameObject? Target => _target;

    /// <summary>One frame. <paramref name="opponents"/>: the opponents still running; <paramref name="repairs"/>: crates still there.</summary>
    public void Drive(InputState input, Transform car, float forwardSpeed, float health,
        IReadOnlyList<GameObject> opponents, IReadOnlyList<GameObject> repairs, float dt)
    {
        var p = car.Position;
        if (_target is null || _target.IsDestroyed || !_target.ActiveInHierarchy || !opponents.Contains(_target)) _target = null;
        GameObject? nearest = null;
        float nearestDistance = float.MaxValue;
        foreach (var o in opponents)
        {
            float d = Vector3.Distance(o.Transform.Position, p);
            if (d < nearestDistance) { nearestDistance = d; nearest = o; }
        }
        if (_target is null || (nearest is not null && nearestDistance * 1.8f < Vector3.Distance(_target.Transform.Position, p))) _target = nearest;

        Vector3 aim;
        // The nearest repair crate not given up on; one not reached in 10 s is left alone (it may lie beyond a wall).
        GameObject? crate = health < RepairBelow
            ? repairs.Where(r => !_givenUp.Contains(r)).MinBy(r => Vector3.Distance(r.Transform.Position, p)) : null;
        if (crate != _crate) { _crate = crate; _crateFor = 0; }
        _crateFor += dt;
        if (crate is not null && _crateFor > 10f) { _givenUp.Add(crate); _crate = null; }
        if (crate is not null) aim = crate.Transform.Position;
        else if (_target is not null)
        {
            aim = _target.Transform.Position;
            var through = aim - p;
            through.Y = 0;
            // Meet it at speed: aim past it so the driver does not ease off beside it.
            if (through.LengthSquared() > 1e-4f) aim += Vector3.Normalize(through) * 8f;
            _flankFor -= dt;
            if (_flankFor > 0 && through.Length() > 6f && through.LengthSquared() > 1e-4f)
                aim = _target.Transform.Position + Vector3.Cross(Vector3.UnitY, Vector3.Normalize(through)) * (6f * _flank);
        }
        else { RouteDriver.Release(input); return; }

        // Far from what it is after, round the ramps and walls rather than into them: a way planned afresh now and then.
        var goal = crate?.Transform.Position ?? _target!.Transform.Position;
        _wayAge += dt;
        if (FindWay is not null && Vector3.Distance(goal, p) > 8f)
        {
            if (_wayAge > 1.5f) { _way = FindWay(p, goal); _wayAge = 0; }
            if (_way is { Count: > 1 })
            {
                int closest = 0;
                for (int i = 1; i < _way.Count; i++)
                    if (Vector3.DistanceSquared(_way[i], p) < Vector3.DistanceSquared(_way[closest], p)) closest = i;
                aim = _way[Math.Min(_way.Count - 1, closest + 6)];
            }
        }
        else _way = null;

        if (_backOff > 0)
        {
            _backOff -= dt;
            input.InjectAxis("Vertical", -1);
            input.InjectAxis("Horizontal", 0);
            return;
        }
        // A rival close by but off to the side cannot be met by turning (the circle is too wide): back away turning
        // the nose towards it, then charge.
        if (crate is null && _target is not null)
        {
            var to = _target.Transform.Position - p;
            to.Y = 0;
            var forward = car.Forward with { Y = 0 };
            float distance = to.Length();
            float angle = distance > 0.1f && forward.LengthSquared() > 1e-4f
                ? -MathEx.SignedAngle(Vector3.Normalize(forward), to / distance, Vector3.UnitY) : 0;
            if (_lineUp <= 0 && distance < 9f && MathF.Abs(angle) > 40f) _lineUp = 2.5f;
            if (_lineUp > 0)
            {
                _lineUp -= dt;
                if (MathF.Abs(angle) < 12f || distance > 15f) _lineUp = 0;
                input.InjectAxis("Vertical", -1);
                input.InjectAxis("Horizontal", -MathF.Sign(angle));
                return;
            }
        }

        var (steer, throttle) = _brain.Compute(p, car.Forward, forwardSpeed, aim, dt);
        if (crate is null && _target is not null && Vector3.Distance(_target.Transform.Position, p) < 5.5f && !_brain.Reversing)
        {
            // Nose on a rival: keep the foot down and push (the brain would take a stalled push for being stuck).
            var to = (_target.Transform.Position - p) with { Y = 0 };
            var forward = car.Forward with { Y = 0 };
            float angle = to.LengthSquared() > 1e-4f && forward.LengthSquared() > 1e-4f
                ? -MathEx.SignedAngle(Vector3.Normalize(forward), Vector3.Normalize(to), Vector3.UnitY) : 0;
            float rivalHealth = _target.GetComponent<Levelplay.HealthSystem>()?.AImaxHealth ?? 0;
            if (rivalHealth != _rivalHealth) { _rivalHealth = rivalHealth; _stalled = 0; }
            else _stalled += dt;
            if (_stalled > 3f)
            {
                // Pushing and doing no harm (it sits up on a ramp, or the nose meets the ramp instead): back off and
                // come at it from the side.
                _stalled = 0;
                _backOff = 1.5f;
                _flank = _flank >= 0 ? -1 : 1;
                _flankFor = 4f;
            }
            else if (MathF.Abs(angle) < 50f)
            {
                steer = Math.Clamp(angle / 25f, -1, 1);
                throttle = 1;
                _brain.Reset();
            }
        }
        // Pressing on without moving and no opponent near: a wall or a ramp's edge. Back away from it.
        bool opponentClose = _target is not null && Vector3.Distance(_target.Transform.Position, p) < 5f;
        _wallFor = throttle > 0.3f && MathF.Abs(forwardSpeed) < 0.5f && !opponentClose ? _wallFor + dt : 0;
        if (_wallFor > 1.2f) { _wallFor = 0; _backOff = 1.2f; }
        // On its side or roof: the reset button. Not when merely pinned in a scrum: a reset may set the vehicle down
        // outside the arena's wall, out of the fight.
        _stillFor = car.Up.Y < 0.4f ? _stillFor + dt : 0;
        // High-centred on a ramp's edge or an obstacle with wheels in the air and going nowhere: the reset button too.
        _beachedFor = Beached(car, forwardSpeed) ? _beachedFor + dt : 0;
        if (_stillFor > 3f || _beachedFor > 4f)
        {
            _stillFor = _beachedFor = 0;
            Resets++;
            input.InjectKey(Key.R);
        }
        input.InjectAxis("Horizontal", steer);
        input.InjectAxis("Vertical", throttle);
    }
}
