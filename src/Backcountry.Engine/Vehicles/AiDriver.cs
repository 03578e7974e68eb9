using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// Drives the <see cref="VehicleController"/> on its object without the player: chases <see cref="Target"/> at full
/// speed (the derby's opponents ram the player), or follows <see cref="Waypoints"/> in order, looping.
/// </summary>
public sealed class AiDriver : Behaviour
{
    readonly DriveSteering _brain = new();
    VehicleController? _controller;

    /// <summary>Chased at speed when set; otherwise the waypoints are followed.</summary>
    public Transform? Target { get; set; }
    public List<Transform> Waypoints { get; } = new();
    /// <summary>A waypoint counts as passed within this many metres.</summary>
    public float WaypointRadius { get; set; } = 6f;
    public bool Loop { get; set; } = true;
    public int CurrentWaypoint { get; private set; }

    public DriveSteering Brain => _brain;

    protected internal override void Awake()
    {
        _controller = GetComponent<VehicleController>();
        _brain.CruiseSpeed = 16f;
    }

    protected internal override void OnEnable()
    {
        if (_controller is not null) _controller.UsePlayerInput = false;
    }

    protected internal override void OnDisable() => _controller?.SetControls(0, 0);

    protected internal override void FixedUpdate()
    {
        if (_controller is null || _controller.Body is null) return;
        Vector3? goal = null;
        if (Target is not null && !Target.GameObject.IsDestroyed)
        {
            _brain.StopAtTarget = false;
            goal = Target.Position;
        }
        else if (Waypoints.Count > 0)
        {
            _brain.StopAtTarget = !Loop && CurrentWaypoint == Waypoints.Count - 1;
            var wp = Waypoints[Math.Clamp(CurrentWaypoint, 0, Waypoints.Count - 1)];
            var flat = wp.Position - Transform.Position;
            flat.Y = 0;
            if (flat.Length() < WaypointRadius && (Loop || CurrentWaypoint < Waypoints.Count - 1))
                CurrentWaypoint = (CurrentWaypoint + 1) % Waypoints.Count;
            goal = Waypoints[CurrentWaypoint].Position;
        }
        if (goal is null) { _controller.SetControls(0, 0); return; }
        var (steer, throttle) = _brain.Compute(Transform.Position, Transform.Forward, _controller.ForwardSpeed, goal.Value, Time.FixedDeltaTime);
        _controller.SetControls(steer, throttle);
    }
}
