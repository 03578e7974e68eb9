using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// A smooth chase of a target transform (the garage flow's "CamKit"): the rig's object glides to a point behind
/// and above the target and looks at it. The target can be changed at run time; with none the rig stays put.
/// Put the camera on this object or a child. Runs after every update, so it sees the frame's final poses.
/// </summary>
/// <remarks>
/// The camera keeps out of the world. A sphere of <see cref="Radius"/> is swept from the point looked at back to the
/// chase point, leaving out the target's own colliders and triggers. Where that would cost more than a little of the
/// distance (a wall or a steep rise close behind, a rock), the line is swung up over the obstacle, quickly, and back
/// down slowly once it is clear. When something is still in the way the camera pulls in at once to
/// <see cref="Margin"/> short of it, so its sphere never reaches into the obstacle nor sees round its back, and lets out
/// again slowly and eased once the way is clear, so a view that is blocked now and then does not pump in and out.
/// Under it the ground is probed with a sphere too (a plain ray can slip through a heightmap's vertices), and the
/// camera is lifted to <see cref="MinHeightAboveGround"/> over it, never less than its radius. So on a slope, reversing against a wall or behind a rock the view never shows the underside
/// of the ground or the inside of an obstacle.
/// </remarks>
public sealed class FollowCameraRig : Behaviour
{
    /// <summary>Seconds the eased lift over the ground, and the letting out again after an obstacle or a rise, take to close most of the way.</summary>
    const float LiftTime = 0.05f, EaseOutTime = 0.5f;
    /// <summary>Seconds the swing up over something behind the target takes, and the swing back down.</summary>
    const float RaiseTime = 0.12f, LowerTime = 0.8f;
    /// <summary>Steps in degrees of the swing up, and the highest the camera goes above the point it looks at.</summary>
    const float RaiseStepDegrees = 15f, MaxElevationDegrees = 75f;
    /// <summary>Share of the distance the camera gives up to an obstacle before it swings up over it instead.</summary>
    const float KeepShare = 0.7f;
    /// <summary>
    /// Steepest slope in degrees the view follows; how fast it follows (per second); metres up or down the slope the
    /// point looked at moves on that steepest slope (in proportion on a gentler one); and the share of the slope's rise over the chase distance the camera drops (or rises).
    /// </summary>
    const float MaxSlopeDegrees = 35f, SlopeDamping = 2.5f, SlopeLookAhead = 6f, SlopeDrop = 0.5f;

    bool _snap = true;
    Vector3 _velocityHeading = -Vector3.UnitZ;
    Vector3 _chase;
    float _pull, _pullSpeed, _lift, _liftSpeed, _raise, _raiseSpeed, _slope;
    Rigidbody? _targetBody;

    public Transform? Target { get; private set; }
    /// <summary>Metres behind and above the target.</summary>
    public float Distance { get; set; } = 7f;
    public float Height { get; set; } = 2.8f;
    /// <summary>How fast the rig closes on its place and turns, per second.</summary>
    public float PositionDamping { get; set; } = 6f;
    public float RotationDamping { get; set; } = 8f;
    /// <summary>Point looked at, above the target's origin, metres.</summary>
    public float LookHeight { get; set; } = 1.2f;
    /// <summary>
    /// How many times <see cref="Distance"/> and <see cref="Height"/> the camera stays out (a far chase view is above 1).
    /// A factor, so whoever sets the view itself (a vehicle's chase view, a towing view) need not know of it.
    /// </summary>
    public float Reach { get; set; } = 1f;
    float SafeReach => float.IsFinite(Reach) && Reach > 0 ? Reach : 1f;

    /// <summary>Radius in metres of the sphere round the camera kept clear of obstacles (it covers the near clip plane).</summary>
    public float Radius { get; set; } = 0.35f;
    /// <summary>Metres kept between the camera's sphere and an obstacle between it and the target.</summary>
    public float Margin { get; set; } = 0.2f;
    /// <summary>Nearest in metres the camera comes to the point it looks at before it swings up instead (inside that it sees the target's own insides).</summary>
    public float MinDistance { get; set; } = 3f;
    /// <summary>Height in metres the camera keeps above the ground under it.</summary>
    public float MinHeightAboveGround { get; set; } = 1.0f;
    /// <summary>Layers the camera keeps out of (triggers never count).</summary>
    public int ObstacleLayers { get; set; } = PhysicsWorld.DefaultRaycastLayers & ~Layers.MaskOf(Layers.UI);

    /// <summary>Metres the camera is pulled in from its chase point by an obstacle, and lifted over the ground, this frame.</summary>
    public float PullIn => _pull;
    public float Lift => _lift;
    /// <summary>Degrees the camera is swung up over something behind the target, this frame.</summary>
    public float Raise => _raise * MathEx.Rad2Deg;

    /// <summary>Takes distance, height and look height from a vehicle's chase view.</summary>
    public void UseView(ChaseView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        Distance = view.distance;
        Height = view.height;
        LookHeight = view.lookHeight;
    }

    /// <summary>Follows a new target; the rig jumps straight to it.</summary>
    public void SetTarget(Transform? target)
    {
        Target = target;
        _targetBody = target?.GameObject.GetComponentInParent<Rigidbody>();
        _snap = true;
    }

    // Placed as soon as it is enabled with a target: a scene's first frame is drawn before any late update.
    protected internal override void OnEnable()
    {
        if (_snap) Follow(0);
    }

    protected internal override void LateUpdate() => Follow(Time.DeltaTime);

    void Follow(float dt)
    {
        if (Target is null || Target.GameObject.IsDestroyed) return;
        var heading = Target.Forward;
        heading.Y = 0;
        if (heading.LengthSquared() > 1e-4f) _velocityHeading = Vector3.Normalize(heading);
        float reach = SafeReach;
        var desired = Target.Position - _velocityHeading * (Distance * reach) + Vector3.UnitY * (Height * reach);
        var look = Target.Position + Vector3.UnitY * LookHeight;
        // The obstacle sweeps start from the point over the target; on a slope the camera looks past it.
        var aim = look;
        FollowSlope(ref desired, ref aim, _snap ? 0 : dt);
        bool snap = _snap;
        if (snap)
        {
            _chase = desired;
            _snap = false;
        }
        else if (dt > 0) _chase = Vector3.Lerp(_chase, desired, MathEx.Damp(PositionDamping, dt));
        Transform.Position = KeepClear(look, _chase, snap, dt);
        var wanted = MathEx.LookRotation(aim - Transform.Position, Vector3.UnitY);
        // A new target is looked at at once, so the first frame drawn is not a swing from wherever the camera faced.
        Transform.Rotation = snap || dt <= 0 ? wanted : Quaternion.Slerp(Transform.Rotation, wanted, MathEx.Damp(RotationDamping, dt));
    }

    /// <summary>
    /// The camera's place seen from <paramref name="pivot"/> towards <paramref name="chase"/>, out of every obstacle and
    /// above the ground. Where something close behind the target (a wall, a steep rise, a rock) would cut the view
    /// short, the line is first swung up over it, in steps, as little as will do.
    /// </summary>
    Vector3 KeepClear(Vector3 pivot, Vector3 chase, bool snap, float dt)
    {
        var physics = Runtime.Physics;
        var offset = chase - pivot;
        float full = offset.Length();
        if (full < 1e-4f) return chase;
        var wanted = offset / full;
        var back = new Vector3(wanted.X, 0, wanted.Z);
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -_velocityHeading;
        float elevation = MathF.Asin(Math.Clamp(wanted.Y, -1, 1));
        float highest = MathF.Max(elevation, MaxElevationDegrees * MathEx.Deg2Rad);

        // The lowest swing up that leaves enough of the distance, else the one that leaves the most.
        float enough = MathF.Min(full, MathF.Max(MinDistance, KeepShare * full));
        float wantedRaise = 0, mostFree = -1, freeThere = full;
        for (float raise = 0; ; raise += RaiseStepDegrees * MathEx.Deg2Rad)
        {
            float e = MathF.Min(elevation + raise, highest);
            float clear = FreeDistance(pivot, Boom(back, e), full);
            if (clear >= enough) { wantedRaise = e - elevation; freeThere = clear; break; }
            if (clear > mostFree + 0.05f) { mostFree = clear; wantedRaise = e - elevation; freeThere = clear; }
            if (e >= highest) break;
        }
        if (snap || dt <= 0) { _raise = wantedRaise; _raiseSpeed = 0; }
        else _raise = MathF.Max(0, SmoothTowards(_raise, wantedRaise, ref _raiseSpeed, wantedRaise > _raise ? RaiseTime : LowerTime, dt));
        var direction = Boom(back, MathF.Min(elevation + _raise, highest));

        // Settled on the swing just swept (most frames), its free distance holds; between swings, sweep the line used.
        float free = _raise == wantedRaise ? freeThere : FreeDistance(pivot, direction, full);
        float wantedPull = full - free;
        // In at once, so the sphere never reaches into what is in the way; out again slowly, eased.
        if (snap || dt <= 0 || wantedPull >= _pull) { _pull = wantedPull; _pullSpeed = 0; }
        else _pull = Math.Clamp(SmoothTowards(_pull, wantedPull, ref _pullSpeed, EaseOutTime, dt), wantedPull, full);
        var position = pivot + direction * (full - _pull);

        // The ground under the camera, found from above the higher of camera and pivot by as much again as the
        // camera is out from the pivot, so that a steep rise behind the target is found from above its surface.
        float across = new Vector2(position.X - pivot.X, position.Z - pivot.Z).Length();
        var probe = new Vector3(position.X, MathF.Max(position.Y, pivot.Y) + across + 1f, position.Z);
        float wantedLift = 0, floor = float.NegativeInfinity;
        if (GroundUnder(probe, probe.Y - position.Y + MinHeightAboveGround + 1f, out float groundY))
        {
            wantedLift = MathF.Max(0, groundY + MinHeightAboveGround - position.Y);
            floor = groundY + Radius;
        }
        if (snap || dt <= 0) { _lift = wantedLift; _liftSpeed = 0; }
        else _lift = MathF.Max(0, SmoothTowards(_lift, wantedLift, ref _liftSpeed, wantedLift > _lift ? LiftTime : EaseOutTime, dt));
        position.Y = MathF.Max(position.Y + _lift, floor);
        return KeepOutOfFoliage(pivot, position);
    }

    /// <summary>
    /// On a slope the view pitches with the vehicle: climbing, the camera drops towards the slope's line behind it and
    /// looks ahead up the slope, so the crest shows rather than a wall of ground; going down, the camera rises and
    /// looks down the way ahead. Follows the vehicle's pitch eased (a bump does not nod the view).
    /// </summary>
    void FollowSlope(ref Vector3 desired, ref Vector3 aim, float dt)
    {
        var forward = Target!.Forward;
        float wanted = Math.Clamp(MathF.Asin(Math.Clamp(forward.Y, -1, 1)), -MaxSlopeDegrees * MathEx.Deg2Rad, MaxSlopeDegrees * MathEx.Deg2Rad);
        // A vehicle on its side or roof has no slope to show.
        if (Target.Up.Y < 0.5f) wanted = 0;
        _slope = dt <= 0 ? wanted : MathEx.Lerp(_slope, wanted, MathEx.Damp(SlopeDamping, dt));
        float rise = MathF.Tan(_slope);
        desired.Y -= SlopeDrop * Distance * SafeReach * rise;
        // On the level it looks at the vehicle itself; the steeper, the farther up (or down) the slope.
        float ahead = SlopeLookAhead * MathF.Abs(_slope) / (MaxSlopeDegrees * MathEx.Deg2Rad);
        aim += (_velocityHeading * MathF.Cos(_slope) + Vector3.UnitY * MathF.Sin(_slope)) * ahead;
    }

    /// <summary>
    /// Tree crowns (the "Foliage" layer) are only seen by the sweeps when the point looked at is outside them; should
    /// the camera still end inside one, it comes in along the line to the point looked at until it is out.
    /// </summary>
    Vector3 KeepOutOfFoliage(Vector3 pivot, Vector3 position)
    {
        const int FoliageMask = 1 << Layers.Foliage;
        var physics = Runtime.Physics;
        if (!physics.CheckSphere(position, Radius, FoliageMask)) return position;
        var toPivot = pivot - position;
        float length = toPivot.Length();
        for (float d = 0.5f; d < length; d += 0.5f)
        {
            var p = position + toPivot * (d / length);
            if (!physics.CheckSphere(p, Radius, FoliageMask)) return p;
        }
        return pivot;
    }

    /// <summary>
    /// The height of the ground below <paramref name="from"/>: a ray first (cheap), and where it finds nothing a thin
    /// sphere, which a heightmap's shared vertices and edges cannot let through.
    /// </summary>
    bool GroundUnder(Vector3 from, float depth, out float height)
    {
        const float ProbeRadius = 0.05f;
        var physics = Runtime.Physics;
        // Not the tops of tree crowns: the camera passes under them, it is not lifted over them.
        int layers = ObstacleLayers & ~(1 << Layers.Foliage);
        if (physics.Raycast(from, -Vector3.UnitY, out var hit, depth, layers, ignore: _targetBody)) { height = hit.Point.Y; return true; }
        bool found = physics.SphereCast(from, ProbeRadius, -Vector3.UnitY, out hit, depth, layers, ignore: _targetBody);
        height = found ? hit.Point.Y : 0;
        return found;
    }

    /// <summary>The direction <paramref name="elevation"/> radians up from the level direction <paramref name="back"/>.</summary>
    static Vector3 Boom(Vector3 back, float elevation) => back * MathF.Cos(elevation) + Vector3.UnitY * MathF.Sin(elevation);

    /// <summary>How far the camera's sphere goes from <paramref name="pivot"/> along <paramref name="direction"/>, up to <paramref name="full"/>, keeping the margin.</summary>
    float FreeDistance(Vector3 pivot, Vector3 direction, float full) =>
        Runtime.Physics.SphereCast(pivot, Radius, direction, out var hit, full + Margin, ObstacleLayers, ignore: _targetBody)
            ? Math.Clamp(hit.Distance - Margin, 0, full)
            : full;

    /// <summary>A critically damped approach: moves <paramref name="current"/> towards <paramref name="target"/> so it arrives in about <paramref name="smoothTime"/> seconds without overshoot or a jump in speed.</summary>
    static float SmoothTowards(float current, float target, ref float speed, float smoothTime, float dt)
    {
        float omega = 2f / MathF.Max(1e-4f, smoothTime);
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        float next = target + (change + temp) * decay;
        // No overshoot past the target.
        if ((target - current > 0) == (next > target)) { next = target; speed = 0; }
        return next;
    }
}
