using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Backcountry.Engine.Physics;

/// <summary>
/// Joins this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> at <see cref="Anchor"/> (this object's
/// space), turning freely about <see cref="Axis"/>. With no connected body the joint holds its body to the world at
/// the anchor, where it is when the body is cleared. Destroying the component removes the joint.
/// </summary>
public sealed class HingeJoint : Core.Component
{
    Rigidbody? _connected;
    Vector3 _anchor, _axis = Vector3.UnitY;
    bool _useLimits, _lockTwist = true;
    float _minDegrees = -90, _maxDegrees = 90;
    Jitter2.Dynamics.Constraints.HingeJoint? _hinge;
    BallSocket? _socket;
    Rigidbody? _builtBody, _builtConnected;
    bool _dirty = true, _warned;

    /// <summary>The body on the other side; null holds this body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set { if (_connected == value) return; _connected = value; if (IsActiveAndEnabled) Rebuild(); }
    }

    /// <summary>The pivot in this object's space.</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = value; _dirty = true; } }

    /// <summary>The turning axis in this object's space.</summary>
    public Vector3 Axis { get => _axis; set { _axis = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitY; _dirty = true; } }

    public bool UseLimits { get => _useLimits; set { _useLimits = value; _dirty = true; } }
    public float MinAngleDegrees { get => _minDegrees; set { _minDegrees = value; _dirty = true; } }
    public float MaxAngleDegrees { get => _maxDegrees; set { _maxDegrees = value; _dirty = true; } }

    /// <summary>
    /// True (the default) keeps the two bodies from turning about any axis but <see cref="Axis"/>. False leaves
    /// only the pivot, which suits a tow hitch on uneven ground.
    /// </summary>
    public bool LockOtherAxes { get => _lockTwist; set { _lockTwist = value; _dirty = true; } }

    /// <summary>The current angle about the axis in degrees (0 when the joint is not built or only a pivot).</summary>
    public float AngleDegrees => _hinge is not null ? (float)_hinge.HingeAngle.Angle.Degree : 0;

    /// <summary>World position of the pivot.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    /// <summary>True while the constraint is in the world.</summary>
    public bool IsConnected => _hinge is not null || _socket is not null;

    protected internal override void OnEnable()
    {
        _dirty = true;
        Runtime.Physics.RegisterJoint(this);
    }

    protected internal override void OnDisable() { RemoveConstraint(); Runtime.Physics.UnregisterJoint(this); }
    protected internal override void OnDestroy() { RemoveConstraint(); Runtime.Physics.UnregisterJoint(this); }

    internal void MarkDirty() => _dirty = true;

    /// <summary>Called by the physics world before each step: builds the joint when its bodies exist.</summary>
    internal void Refresh()
    {
        var own = GetComponent<Rigidbody>();
        bool bodyChanged = own != _builtBody || _connected != _builtConnected
            || (_hinge is not null && !_hinge.BallSocket.IsValid) || (_socket is not null && !_socket.IsValid);
        if (_dirty || bodyChanged) Rebuild();
    }

    void Rebuild()
    {
        RemoveConstraint();
        _dirty = false;
        if (!IsActiveAndEnabled) return;
        var own = GetComponent<Rigidbody>();
        if (own?.Body is null)
        {
            if (!_warned) Log.Warning($"HingeJoint on '{Name}' needs an enabled Rigidbody on the same object.");
            _warned = true;
            _dirty = true;
            return;
        }
        Runtime.Physics.FlushChanges();
        var world = Runtime.Physics.World;
        var other = _connected?.Body?.Jitter ?? world.NullBody;
        if (_connected is not null && _connected.Body is null) { _dirty = true; return; } // its body is not in the world yet
        var pivot = WorldAnchor;
        var axis = Transform.TransformDirection(_axis);
        if (_lockTwist)
        {
            var limit = _useLimits ? AngularLimit.FromDegree(_minDegrees, _maxDegrees) : AngularLimit.Full;
            _hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, other, own.Body.Jitter, pivot, axis, limit, JointDrive.None);
        }
        else
        {
            _socket = world.CreateConstraint<BallSocket>(other, own.Body.Jitter);
            _socket.Initialize(pivot);
        }
        own.Body.Jitter.SetActivationState(true);
        if (_connected?.Body is not null) _connected.Body.Jitter.SetActivationState(true);
        _builtBody = own;
        _builtConnected = _connected;
    }

    void RemoveConstraint()
    {
        var world = Runtime.Physics.World;
        if (_hinge is not null)
        {
            if (_hinge.BallSocket.IsValid) world.Remove(_hinge.BallSocket);
            if (_hinge.HingeAngle.IsValid) world.Remove(_hinge.HingeAngle);
            _hinge = null;
        }
        if (_socket is not null)
        {
            if (_socket.IsValid) world.Remove(_socket);
            _socket = null;
        }
        _builtBody = null;
        _builtConnected = null;
    }
}
