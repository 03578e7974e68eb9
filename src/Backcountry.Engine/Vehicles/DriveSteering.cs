using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// The shared driving brain of the autopilot and the AI: steer towards a point, slow for sharp turns and for the
/// arrival, and back up and try again when the vehicle is stuck. Pure state per driver; fed once per frame or step.
/// </summary>
public sealed class DriveSteering
{
    float _stuckTime, _reverseTime, _detourTime;
    float _reverseSteer;
    int _stuckCount;

    /// <summary>Cruising speed on a straight, m/s.</summary>
    public float CruiseSpeed { get; set; } = 14f;
    /// <summary>Speed for a turn of 90° or more, m/s.</summary>
    public float TurnSpeed { get; set; } = 4f;
    /// <summary>Deceleration planned for the arrival, m/s².</summary>
    public float Braking { get; set; } = 3f;
    /// <summary>Distance at which the target counts as reached and the vehicle stops, m.</summary>
    public float ArriveDistance { get; set; } = 1.5f;
    /// <summary>False keeps full speed up to the target (chasing).</summary>
    public bool StopAtTarget { get; set; } = true;

    /// <summary>True while backing up out of a stuck spot.</summary>
    public bool Reversing => _reverseTime > 0;

    /// <summary>Times the vehicle got stuck since the last <see cref="Reset"/>.</summary>
    public int StuckCount => _stuckCount;

    /// <summary>Steering (−1…1, right positive) and throttle (−1…1) for this moment.</summary>
    public (float steer, float throttle) Compute(Vector3 position, Vector3 forward, float forwardSpeed, Vector3 target, float dt)
    {
        var to = target - position;
        to.Y = 0;
        forward.Y = 0;
        float distance = to.Length();
        if (forward.LengthSquared() < 1e-6f) forward = -Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        if (StopAtTarget && distance < ArriveDistance)
        {
            _stuckTime = 0;
            _reverseTime = 0;
            _detourTime = 0;
            return (0, forwardSpeed > 0.3f ? -1 : forwardSpeed < -0.3f ? 1 : 0);
        }

        // Angle to the target, positive when it lies to the right (clockwise seen from above).
        float angle = distance > 1e-3f ? -MathEx.SignedAngle(forward, to / distance, Vector3.UnitY) : 0;

        if (_reverseTime > 0)
        {
            _reverseTime -= dt;
            if (_reverseTime <= 0) _detourTime = 2.2f;
            return (_reverseSteer, -0.8f);
        }
        if (_detourTime > 0)
        {
            // Having backed away turned, drive on a little the way the nose now points, round the obstacle.
            _detourTime -= dt;
            if (MathF.Abs(angle) > 100) _detourTime = 0;
            return (-_reverseSteer * 0.35f, 0.7f);
        }

        float steer = Math.Clamp(angle / 28f, -1, 1);
        float turn = MathEx.Clamp01(MathF.Abs(angle) / 90f);
        float wanted = MathEx.Lerp(CruiseSpeed, TurnSpeed, turn);
        if (StopAtTarget) wanted = MathF.Min(wanted, MathF.Sqrt(2 * Braking * MathF.Max(0, distance - ArriveDistance)) + 1f);

        // A target behind and close: back towards it instead of circling.
        if (MathF.Abs(angle) > 120 && distance < 10)
            return (-steer, forwardSpeed > 2 ? -1 : -0.6f);

        float throttle = Math.Clamp((wanted - forwardSpeed) * 0.35f + 0.25f, -1, 1);
        if (forwardSpeed > wanted + 2.5f) throttle = -Math.Clamp((forwardSpeed - wanted) * 0.25f, 0.2f, 1f);

        // Pressing on without moving: stuck against something. Back up turned the other way, then try again.
        if (throttle > 0.3f && MathF.Abs(forwardSpeed) < 0.4f) _stuckTime += dt;
        else _stuckTime = MathF.Max(0, _stuckTime - dt * 2);
        if (_stuckTime > 1.5f)
        {
            _stuckTime = 0;
            _reverseTime = 1.8f;
            // Back away turned from the target's side; every second attempt tries the other side.
            _stuckCount++;
            float side = steer > 0.05f ? -1 : steer < -0.05f ? 1 : -1;
            _reverseSteer = (_stuckCount / 2) % 2 == 0 ? side : -side;
            return (_reverseSteer, -0.8f);
        }
        return (steer, throttle);
    }

    public void Reset()
    {
        _stuckTime = 0;
        _reverseTime = 0;
        _detourTime = 0;
        _stuckCount = 0;
    }
}
