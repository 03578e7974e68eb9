using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;

namespace Backcountry.Engine.Vehicles;

/// <summary>Why a vehicle was put back on its wheels.</summary>
public enum RecoveryCause
{
    /// <summary>The player asked: the rig's button "Reset" (R, the gamepad's Y or Back) or an on-screen reset.</summary>
    Asked,
    /// <summary>It lay on its roof or its side, nearly still, for <see cref="VehicleRecovery.OverturnedSeconds"/>.</summary>
    Overturned,
    /// <summary>It went through the ground.</summary>
    BelowGround,
    /// <summary>It left the map: out of its area, or fell far below anywhere it had driven.</summary>
    LeftMap,
}

/// <summary>
/// Puts the player's vehicle back on its wheels, whichever controller drives it: when asked (the rig's button "Reset",
/// read per frame while <see cref="ReadsResetButton"/>, or <see cref="RequestReset"/> from an on-screen button), and by
/// itself when the vehicle lies on its roof for <see cref="OverturnedSeconds"/>, goes through the ground or leaves the
/// map. It keeps a short trail of the places the vehicle stood on its wheels: a vehicle that can be set upright where
/// it is stays there (on flat clear ground near it, see <see cref="VehicleController.ResetCarAt"/>); one that fell or
/// left the map goes back along the trail to where it last drove, a couple of seconds behind. Where the scene knows
/// its roads (<see cref="RoadNear"/>), a road within <see cref="RoadReach"/> is chosen over open ground.
/// Works on the <see cref="VehicleController"/> of its object even while that is switched off (the garage flow drives
/// with its own controller); runs in the fixed step, so a scenario replays exactly.
/// </summary>
public sealed class VehicleRecovery : Behaviour
{
    public const float OverturnedSeconds = 3f;
    /// <summary>Up-vector height below which the vehicle counts as on its roof or side (about 75° over).</summary>
    const float OverturnedUp = 0.26f;
    /// <summary>Speed in m/s under which an overturned vehicle counts as lying there.</summary>
    const float LyingSpeed = 2f;
    /// <summary>Seconds between trail points, how many are kept, and how old the one a fallen vehicle goes back to is.</summary>
    const float TrailEvery = 0.5f, TrailBack = 2f;
    const int TrailLength = 16;
    /// <summary>Metres the ground may stand above the vehicle's origin before it counts as through the ground.</summary>
    const float BelowGroundDepth = 1.5f;
    /// <summary>Metres below its last place on its wheels at which a falling vehicle counts as off the map.</summary>
    public const float LostDepth = 30f;

    /// <summary>Read the rig's button "Reset" (the player's vehicle).</summary>
    public bool ReadsResetButton { get; set; }
    /// <summary>Reset by itself when overturned, through the ground or off the map (the player's vehicle; AI drivers see to their own).</summary>
    public bool AutoReset { get; set; }
    /// <summary>The map's drivable area on the ground plane (x, z), or null when the scene sets none.</summary>
    public (Vector2 Min, Vector2 Max)? MapArea { get; set; }
    /// <summary>
    /// The scene's roads: for a place, the nearest road point (on its surface) and the road's direction there, or
    /// null where the scene has no road.
    /// </summary>
    public Func<Vector3, (Vector3 Point, Vector3 Direction)?>? RoadNear { get; set; }
    /// <summary>Farthest in metres a reset goes to reach a road rather than open ground.</summary>
    public float RoadReach { get; set; } = 40f;

    /// <summary>Raised after every reset, with its cause.</summary>
    public event Action<RecoveryCause>? Recovered;

    /// <summary>Resets so far (for tests and the log).</summary>
    public int Count { get; private set; }

    VehicleController? _vehicle;
    readonly (Vector3 Position, Vector3 Heading, float Time)[] _trail = new (Vector3, Vector3, float)[TrailLength];
    int _trailCount, _trailNext;
    float _nextTrail, _overturned;
    (Vector3 Position, Vector3 Heading, float Time)? _home;
    RecoveryCause? _pending;
    bool _pendingToRoad;

    protected internal override void Awake() => _vehicle = GetComponent<VehicleController>();

    protected internal override void Update()
    {
        // Read per frame, so that a press is neither missed in a frame without a fixed step nor seen twice; not while paused.
        if (ReadsResetButton && Time.EffectiveTimeScale > 0 && Runtime.Input.GetButtonDown(InputState.ResetButton)) RequestReset();
    }

    protected internal override void FixedUpdate()
    {
        if (_vehicle is null || _vehicle.IsDestroyed) return;
        if (_pending is { } asked)
        {
            Recover(asked, _pendingToRoad);
            return;
        }
        var t = Transform;
        float now = (float)Time.GameTime;
        _home ??= (t.Position, t.Forward, now);
        bool upright = t.Up.Y > 0.9f;
        if (upright && now >= _nextTrail && OnWheels() && InsideMap(t.Position)) Remember(now);
        if (!AutoReset) return;
        float speed = _vehicle.Body?.Velocity.Length() ?? 0;
        _overturned = t.Up.Y < OverturnedUp && speed < LyingSpeed ? _overturned + Time.FixedDeltaTime : 0;
        if (_overturned >= OverturnedSeconds) Recover(RecoveryCause.Overturned, false);
        else if (!InsideMap(t.Position) || (Latest() is { } last && t.Position.Y < last.Position.Y - LostDepth)) Recover(RecoveryCause.LeftMap, false);
        else if (BelowGround(t.Position)) Recover(RecoveryCause.BelowGround, false);
    }

    // ---- operations ----

    /// <summary>
    /// Asks for a reset at the next fixed step: an on-screen reset button. With <paramref name="toRoad"/> the vehicle
    /// goes to the nearest road however far it is (a "back to road" button).
    /// </summary>
    public void RequestReset(bool toRoad = false)
    {
        _pending = RecoveryCause.Asked;
        _pendingToRoad |= toRoad;
    }

    /// <summary>Puts the vehicle back on its wheels now, for <paramref name="cause"/>; see the type's summary for where.</summary>
    public void Recover(RecoveryCause cause, bool toRoad = false)
    {
        _pending = null;
        _pendingToRoad = false;
        _overturned = 0;
        if (_vehicle is null || _vehicle.IsDestroyed) return;
        var here = Transform.Position;
        bool lost = cause is RecoveryCause.BelowGround or RecoveryCause.LeftMap;
        Vector3? heading = null;
        var place = here;
        if (lost && TrailPoint() is { } back) (place, heading) = (back.Position, back.Heading);
        if (RoadNear?.Invoke(place) is { } road && (toRoad || Flat(road.Point - place) <= RoadReach))
        {
            var along = Flat(road.Direction) > 1e-3f ? road.Direction : Transform.Forward;
            var facing = heading ?? Transform.Forward;
            if (Vector3.Dot(new Vector3(along.X, 0, along.Z), new Vector3(facing.X, 0, facing.Z)) < 0) along = -along;
            (place, heading) = (road.Point, along);
        }
        bool good = _vehicle.ResetCarAt(place, heading);
        // Nothing fit where it was (the ground gone, or all of it too steep): back along the trail instead.
        if (!good && !lost && TrailPoint() is { } fallback) good = _vehicle.ResetCarAt(fallback.Position, fallback.Heading);
        // The trail starts again at the place it was put (when that is good ground), so a second reset soon after has
        // somewhere near to go back to.
        _trailCount = 0;
        if (good) Remember((float)Time.GameTime - TrailBack);
        else _nextTrail = (float)Time.GameTime + TrailEvery;
        Count++;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"VehicleRecovery: {GameObject.Name} reset ({cause}) from ({here.X:F1}, {here.Y:F1}, {here.Z:F1}) to ({Transform.Position.X:F1}, {Transform.Position.Y:F1}, {Transform.Position.Z:F1})"));
        Recovered?.Invoke(cause);
    }

    // ---- helpers ----

    /// <summary>Adds the vehicle's place and heading now to the trail, as seen at <paramref name="time"/>.</summary>
    void Remember(float time)
    {
        _trail[_trailNext] = (Transform.Position, Transform.Forward, time);
        _trailNext = (_trailNext + 1) % TrailLength;
        _trailCount = Math.Min(TrailLength, _trailCount + 1);
        _nextTrail = (float)Time.GameTime + TrailEvery;
    }

    bool OnWheels()
    {
        int grounded = 0, n = _vehicle!.Wheels.Count;
        foreach (var w in _vehicle.Wheels) if (w.Collider.IsGrounded) grounded++;
        return n == 0 || 2 * grounded >= n;
    }

    readonly List<RaycastHit> _groundHits = new();

    bool InsideMap(Vector3 p) => MapArea is not { } a || (p.X >= a.Min.X && p.X <= a.Max.X && p.Z >= a.Min.Y && p.Z <= a.Max.Y);

    /// <summary>Whether the terrain stands above the vehicle: a heightmap has no overhangs, so the vehicle went through it.</summary>
    bool BelowGround(Vector3 p)
    {
        const float Above = 200f;
        // Only the heightmap counts: a vehicle under a bridge or a jetty is not under the ground. The ray stops where a
        // hit would no longer be high enough; the hits are gathered into a list kept between steps.
        Runtime.Physics.RaycastAll(p + Vector3.UnitY * Above, -Vector3.UnitY, _groundHits, Above - BelowGroundDepth);
        foreach (var hit in _groundHits)
            if (hit.Collider is TerrainCollider && hit.Point.Y > p.Y + BelowGroundDepth) return true;
        return false;
    }

    (Vector3 Position, Vector3 Heading, float Time)? Latest() =>
        _trailCount == 0 ? null : _trail[(_trailNext - 1 + TrailLength) % TrailLength];

    /// <summary>The newest trail point at least <see cref="TrailBack"/> seconds old (else the oldest); with no trail where the vehicle started.</summary>
    (Vector3 Position, Vector3 Heading, float Time)? TrailPoint()
    {
        if (_trailCount == 0) return _home;
        float now = (float)Time.GameTime;
        (Vector3, Vector3, float) pick = default;
        for (int k = 1; k <= _trailCount; k++)
        {
            pick = _trail[(_trailNext - k + TrailLength) % TrailLength];
            if (now - pick.Item3 >= TrailBack) break;
        }
        return pick;
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
