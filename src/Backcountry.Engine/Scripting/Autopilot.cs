/*
 * Steers a vehicle towards a target by injecting "Horizontal" and "Vertical" axis values, worked
 * out afresh in each Drive call from the heading and target direction, both flattened to the
 * ground plane. Two timers carried between calls switch it to backing up when it hardly moves.
 * Release withdraws both axes and clears the timers.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Engine.Scripting;

/// <summary>Pure-pursuit steering with a speed limit for sharp turns and a reverse-and-retry when stuck.</summary>
public sealed class PursuitAutopilot : IAutopilot
{
    float _stuckSeconds;
    float _reverseSeconds;

    public void Drive(InputState input, Transform vehicle, Vector3 velocity, Vector3 target, float dt)
    {
        Vector3 to = target - vehicle.Position;
        to.Y = 0;
        Vector3 forward = vehicle.Forward; forward.Y = 0;
        if (forward.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) { Release(input); return; }
        float angle = MathEx.SignedAngle(Vector3.Normalize(forward), Vector3.Normalize(to), Vector3.UnitY);
        // Positive angle is a turn to the left (counter-clockwise seen from above); "Horizontal" +1 steers right.
        float steer = Math.Clamp(-angle / 35f, -1f, 1f);
        float speed = new Vector2(velocity.X, velocity.Z).Length();
        float distance = to.Length();

        // A target 90° to the left gives steer -1 (full lock from 35° on) and throttle 0.45.
        float throttle = MathF.Abs(angle) > 70 ? 0.45f : 1f;
        if (distance < 12 && speed > 6) throttle = 0.2f;

        if (_reverseSeconds > 0)
        {
            _reverseSeconds -= dt;
            input.InjectAxis("Vertical", -1f);
            input.InjectAxis("Horizontal", -steer);
            return;
        }
        // More than 1.5 s below speed 0.4 starts 1.2 s of reversing, with steering mirrored
        // because backing up swings the nose the other way.
        _stuckSeconds = speed < 0.4f ? _stuckSeconds + dt : 0;
        if (_stuckSeconds > 1.5f) { _stuckSeconds = 0; _reverseSeconds = 1.2f; }
        input.InjectAxis("Vertical", throttle);
        input.InjectAxis("Horizontal", steer);
    }

    public void Release(InputState input)
    {
        input.ClearInjectedAxis("Vertical");
        input.ClearInjectedAxis("Horizontal");
        _stuckSeconds = 0;
        _reverseSeconds = 0;
    }
}
