using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// Straps holding loose loads (bodies of their own) on a carrier's bed: a trolley or a trailer, on this object or under
/// the carrier's rigid body. A tied load rides with the bed as if it were part of it, until the bed is handled harder
/// than the strap takes: cornering, braking or accelerating past the hold across or along the bed for
/// <see cref="GiveSeconds"/>, a landing harder than <see cref="LandingHold"/>, a knock from outside, or the landing of a
/// jump longer than <see cref="AirborneSeconds"/> (which also bounces the loads out over the boards). Then the strap
/// gives and the load is a plain body again, free to slide, tip and fall. What the bed feels is smoothed over
/// <see cref="SmoothingSeconds"/>, so a single bump does not snap a strap, and <see cref="Strain"/> tells how close the
/// worst strap is to giving (a driver warned at <see cref="WarnShare"/> has time to ease off). Straps set to hold less
/// than the full strap (the top of a stack) give first.
/// </summary>
/// <remarks>
/// Runs in the fixed step, before the physics step: each tied load is given the bed's own velocity at its slot, plus
/// what closes any drift from the slot (and from its seated turn) within <see cref="PullSeconds"/>. Slots are kept in
/// this object's space; positions are read from the drawn transforms of both bodies, which are interpolated alike, so
/// their offset is the simulated one.
/// </remarks>
public sealed class LoadTies : Behaviour
{
    /// <summary>Acceleration in m/s² across the bed a strap takes (a turn), and along it (braking, accelerating).</summary>
    public float SideHold = 6.3f, LengthHold = 9f;
    /// <summary>Acceleration in m/s² beyond gravity a strap takes upwards (a landing, a pothole at speed).</summary>
    public float LandingHold = 16f;
    /// <summary>Seconds in the air (the bed falling with its load) after which the landing bounces the loads out of their straps.</summary>
    public float AirborneSeconds = 0.45f;
    /// <summary>Seconds over which what the bed feels is smoothed.</summary>
    public float SmoothingSeconds = 0.12f;
    /// <summary>Seconds a strap takes past its hold before it gives: a hard turn or braking gives, a twitch of the wheel does not.</summary>
    public float GiveSeconds = 0.25f;
    /// <summary>Share of its hold at which a strap's <see cref="Strain"/> counts as a warning.</summary>
    public float WarnShare = 0.7f;
    /// <summary>Speed in m/s off the bed's own at which a knock breaks a load's strap.</summary>
    public float KnockSpeed = 4f;
    /// <summary>Speed in m/s at which a load bounced out of its strap by a landing leaves the bed, upwards.</summary>
    public float BounceSpeed = 3.5f;
    /// <summary>Seconds in which a tied load is pulled back onto its slot.</summary>
    public const float PullSeconds = 0.08f;

    sealed class Strap
    {
        public required Rigidbody Item;
        public Vector3 Slot;
        public Quaternion Seat;
        public float Scale = 1;
        public bool Holding = true;
        public float Over;
    }

    readonly List<Strap> _ties = [];
    Rigidbody? _carrier;
    Vector3 _lastVelocity, _felt;
    bool _hasLast;
    float _airTime, _settleUntil = float.NegativeInfinity;

    /// <summary>Loads still strapped down.</summary>
    public int Tied => _ties.Count(t => t.Holding);
    /// <summary>Loads ever strapped down here.</summary>
    public int Count => _ties.Count;
    /// <summary>The worst strap's load this step as a share of its hold (1 and over: it gives).</summary>
    public float Strain { get; private set; }
    /// <summary>True while a strap is past <see cref="WarnShare"/> of its hold.</summary>
    public bool Warning => Strain >= WarnShare && Tied > 0;
    /// <summary>What the bed feels, smoothed, in m/s² along its own axes (x across, y up, z back along the bed); g up at rest.</summary>
    public Vector3 Felt => new(Vector3.Dot(_felt, Transform.Right), Vector3.Dot(_felt, Transform.Up), Vector3.Dot(_felt, -Transform.Forward));
    /// <summary>Raised in the fixed step when a strap gives, with the load it let go.</summary>
    public event Action<Rigidbody>? Loosened;

    /// <summary>Straps <paramref name="item"/> down where it stands now; <paramref name="holdScale"/> weakens (below 1) or strengthens its strap.</summary>
    public void Tie(Rigidbody item, float holdScale = 1)
    {
        ArgumentNullException.ThrowIfNull(item);
        _ties.RemoveAll(t => t.Item == item);
        _ties.Add(new Strap
        {
            Item = item,
            Slot = Transform.InverseTransformPoint(item.Transform.Position),
            Seat = Quaternion.Inverse(Transform.Rotation) * item.Transform.Rotation,
            Scale = MathF.Max(0.05f, holdScale),
        });
    }

    /// <summary>Lets every load go (the carrier was dropped or has arrived and is done with them).</summary>
    public void LoosenAll()
    {
        foreach (var tie in _ties) tie.Holding = false;
        Strain = 0;
    }

    /// <summary>
    /// The carrier is about to be jerked about on purpose (a trailer pulled onto its hitch pin): for
    /// <paramref name="seconds"/> the straps hold whatever the bed feels, and what it felt before is forgotten.
    /// </summary>
    public void Settle(float seconds)
    {
        _settleUntil = MathF.Max(_settleUntil, (float)Time.GameTime + MathF.Max(0, seconds));
        _hasLast = false;
        _airTime = 0;
        foreach (var tie in _ties) tie.Over = 0;
    }

    /// <summary>True while <paramref name="item"/> is strapped down here.</summary>
    public bool Holds(Rigidbody item) => _ties.Any(t => t.Holding && t.Item == item);

    protected internal override void OnEnable() { _hasLast = false; _airTime = 0; }

    protected internal override void FixedUpdate()
    {
        _carrier ??= GetComponentInParent<Rigidbody>();
        Strain = 0;
        if (_carrier is null || _carrier.IsDestroyed || _ties.Count == 0) return;
        float dt = Time.FixedDeltaTime;
        if (dt <= 0) return;
        var gravity = Runtime.Physics.Gravity;
        float g = gravity.Length();

        // What the bed feels at its middle: its acceleration less gravity (at rest, g straight up the bed).
        var velocity = _carrier.GetPointVelocity(Transform.Position);
        var specific = _hasLast ? (velocity - _lastVelocity) / dt - gravity : -gravity;
        _felt = _hasLast ? Vector3.Lerp(_felt, specific, MathEx.Damp(1f / MathF.Max(1e-3f, SmoothingSeconds), dt)) : specific;
        _lastVelocity = velocity;
        _hasLast = true;
        // A parked carrier (held still as a kinematic body) holds its loads whatever moves it.
        if (Time.GameTime < _settleUntil || _carrier.IsKinematic)
        {
            _felt = -gravity;
            _airTime = 0;
        }
        var up = Transform.Up;
        float vertical = Vector3.Dot(_felt, up);
        float side = MathF.Abs(Vector3.Dot(_felt, Transform.Right)), along = MathF.Abs(Vector3.Dot(_felt, Transform.Forward));
        bool inAir = vertical < 0.35f * g;

        // A jump: the bed falls with its loads; on landing, the loads of a long enough flight (the weaker straps
        // first) or of a hard enough landing bounce out of their straps.
        float landedAfter = 0;
        if (inAir) _airTime += dt;
        else if (_airTime > 0) { landedAfter = _airTime; _airTime = 0; }
        float landing = MathF.Max(0, vertical - g) / LandingHold;

        var rotation = Transform.Rotation;
        float worst = _airTime / AirborneSeconds;
        foreach (var tie in _ties)
        {
            var item = tie.Item;
            if (item.IsDestroyed || !item.GameObject.ActiveInHierarchy || item.IsKinematic) { tie.Holding = false; continue; }
            bool flew = landedAfter >= AirborneSeconds * tie.Scale;
            if (!tie.Holding)
            {
                // A load already loose but still on the bed is bounced by the landing all the same.
                if (flew && Vector3.DistanceSquared(Transform.TransformPoint(tie.Slot), item.Transform.Position) < 1f) Bounce(tie);
                continue;
            }
            // A knock (a crash, a blow from outside) that has set the load moving off the bed breaks its strap and
            // leaves the load the speed it was given.
            var bedThere = _carrier.GetPointVelocity(item.Transform.Position);
            if ((item.Velocity - bedThere).LengthSquared() > KnockSpeed * KnockSpeed * tie.Scale * tie.Scale)
            {
                tie.Holding = false;
                Loosened?.Invoke(item);
                continue;
            }
            if (flew || landing >= tie.Scale)
            {
                tie.Holding = false;
                if (flew) Bounce(tie);
                Loosened?.Invoke(item);
                continue;
            }
            float strain = MathF.Max(side / SideHold, along / LengthHold) / tie.Scale;
            worst = MathF.Max(worst, strain);
            // Past its hold the strap stretches; back under, it recovers as fast.
            tie.Over = strain >= 1 ? tie.Over + dt : MathF.Max(0, tie.Over - dt);
            if (tie.Over >= GiveSeconds)
            {
                tie.Holding = false;
                Loosened?.Invoke(item);
                continue;
            }

            var slot = Transform.TransformPoint(tie.Slot);
            item.Velocity = _carrier.GetPointVelocity(slot) + (slot - item.Transform.Position) / PullSeconds;
            var off = rotation * tie.Seat * Quaternion.Inverse(item.Transform.Rotation);
            if (off.W < 0) off = -off;
            var axis = new Vector3(off.X, off.Y, off.Z);
            float sin = axis.Length();
            var turn = sin > 1e-5f ? axis / sin * (2 * MathF.Atan2(sin, off.W) / PullSeconds) : Vector3.Zero;
            item.AngularVelocity = _carrier.AngularVelocity + turn;
        }
        Strain = worst;
    }

    /// <summary>
    /// A landing throws a load off the bed: upwards and outwards (to its own side, or the turn's outer side when it
    /// rides in the middle), fast enough to clear the boards.
    /// </summary>
    void Bounce(Strap tie)
    {
        if (_carrier is null) return;
        float outwards = MathF.Abs(tie.Slot.X) > 0.05f ? MathF.Sign(tie.Slot.X) : (Vector3.Dot(_felt, Transform.Right) > 0 ? -1 : 1);
        // The bed is still sinking into its springs when the landing is felt: the load leaves from where the bed will
        // stop, not from its falling speed.
        var up = Transform.Up;
        var bed = _carrier.GetPointVelocity(tie.Item.Transform.Position);
        float rising = Vector3.Dot(bed, up);
        tie.Item.Velocity = bed - up * MathF.Min(0, rising) + up * BounceSpeed + Transform.Right * (outwards * BounceSpeed * 0.3f);
    }
}
