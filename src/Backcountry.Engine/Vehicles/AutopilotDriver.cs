using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// Drives a vehicle to a point through the virtual input rig only ("Horizontal" and "Vertical"), as a player
/// would: steers towards the target, slows for sharp turns and the arrival, backs up and retries when stuck.
/// The scenario runner calls <see cref="Drive"/> every frame and <see cref="Release"/> when it is done.
/// </summary>
public sealed class AutopilotDriver : IAutopilot
{
    readonly DriveSteering _brain = new();

    /// <summary>The steering logic, for tuning (cruise speed, arrival distance).</summary>
    public DriveSteering Brain => _brain;

    public void Drive(InputState input, Transform vehicle, Rigidbody? body, Vector3 target, float dt)
    {
        float speed = body?.ForwardSpeed ?? 0;
        var (steer, throttle) = _brain.Compute(vehicle.Position, vehicle.Forward, speed, target, dt);
        input.InjectAxis("Horizontal", steer);
        input.InjectAxis("Vertical", throttle);
    }

    /// <summary>The scenario runner's form: the forward speed is read off the velocity.</summary>
    void IAutopilot.Drive(InputState input, Transform vehicle, Vector3 velocity, Vector3 target, float dt)
    {
        var (steer, throttle) = _brain.Compute(vehicle.Position, vehicle.Forward, Vector3.Dot(velocity, vehicle.Forward), target, dt);
        input.InjectAxis("Horizontal", steer);
        input.InjectAxis("Vertical", throttle);
    }

    /// <summary>Gives the axes back to the devices.</summary>
    public void Release(InputState input)
    {
        input.ClearInjectedAxis("Horizontal");
        input.ClearInjectedAxis("Vertical");
        _brain.Reset();
    }
}
