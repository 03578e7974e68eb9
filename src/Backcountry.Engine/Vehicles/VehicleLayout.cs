using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// The physical make-up of a four-wheeled vehicle: body box, mass, wheel places, suspension, tyres and drive.
/// <see cref="Build"/> makes the object tree the physics needs — a rigidbody root, its body collider on a child
/// named "COLL" and four wheels under "Wheels" — and a <see cref="VehicleController"/> wired to it. Content adds
/// the drawn parts on top. Units: metres, kilograms, newtons, N·m; the vehicle faces −Z.
/// </summary>
public sealed record VehicleLayout
{
    public float Mass { get; init; } = 1500f;
    /// <summary>Size and centre of the body collider in the vehicle's space.</summary>
    public Vector3 BodySize { get; init; } = new(1.9f, 1.0f, 4.2f);
    public Vector3 BodyCenter { get; init; } = new(0, 0.85f, 0);
    /// <summary>Centre of mass in the vehicle's space; low for stability.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0, 0.45f, 0);
    /// <summary>Half the track width (wheel centre from the centre line) and the axle positions along Z (front negative).</summary>
    public float HalfTrack { get; init; } = 0.82f;
    public float FrontAxleZ { get; init; } = -1.35f;
    public float RearAxleZ { get; init; } = 1.3f;
    /// <summary>Height of the suspension tops in the vehicle's space.</summary>
    public float MountHeight { get; init; } = 0.75f;
    public float WheelRadius { get; init; } = 0.42f;
    public float SpringLength { get; init; } = 0.3f;
    /// <summary>Spring force at full compression per wheel; null sizes it so the static load compresses 45 %.</summary>
    public float? SpringMaxForce { get; init; }
    /// <summary>Damping ratio of the suspension (0.4–0.7 rides well).</summary>
    public float DampingRatio { get; init; } = 0.55f;
    public WheelFriction ForwardFriction { get; init; } = new(1.05f, 0.85f);
    public WheelFriction SidewaysFriction { get; init; } = new(1.2f, 1.0f);
    public bool FrontDrive { get; init; } = true;
    public bool RearDrive { get; init; } = true;
    public float MaxMotorTorque { get; init; } = 900f;
    public float MaxBrakeTorque { get; init; } = 2200f;
    /// <summary>First gear's torque multiplication at a standstill (<see cref="DriveCore.LowGear"/>).</summary>
    public float LowGear { get; init; } = 2f;
    public float TopSpeed { get; init; } = 30f;
    public float MaxSteerAngle { get; init; } = 35f;
    public float AntiRollForce { get; init; } = 18000f;
    public float Drag { get; init; } = 0.05f;
    public float AngularDrag { get; init; } = 0.6f;

    /// <summary>Spring force at full travel per wheel that this layout uses.</summary>
    public float EffectiveSpringMaxForce => SpringMaxForce ?? Mass * 9.81f / 4f / 0.45f;

    /// <summary>
    /// The factory tuning of every wheel: the layout's radius, travel and frictions, the spring force above, and the
    /// damper that gives <see cref="DampingRatio"/> on a quarter of the mass.
    /// </summary>
    public WheelTuning WheelTuning
    {
        get
        {
            float springMax = EffectiveSpringMaxForce;
            float stiffness = springMax / SpringLength;
            float cornerMass = Mass / 4f;
            return new WheelTuning
            {
                Radius = WheelRadius,
                SpringLength = SpringLength,
                SpringMaxForce = springMax,
                Damper = 2f * DampingRatio * MathF.Sqrt(stiffness * cornerMass),
                ForwardFriction = ForwardFriction,
                SidewaysFriction = SidewaysFriction,
            };
        }
    }

    /// <summary>Wheel names in axle order: front left, front right, rear left, rear right.</summary>
    public static readonly string[] WheelNames = ["Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"];

    /// <summary>Builds the vehicle under <paramref name="parent"/> (or at the root) and returns its controller.</summary>
    public VehicleController Build(Scene scene, string name, Transform? parent = null)
    {
        var root = scene.Create(name, parent);
        root.Layer = Layers.Vehicle;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        rb.Drag = Drag;
        rb.AngularDrag = AngularDrag;
        rb.CenterOfMass = CenterOfMass;
        rb.Friction = 0.4f;

        var coll = scene.Create("COLL", root.Transform);
        coll.Layer = Layers.Vehicle;
        var box = coll.AddComponent<BoxCollider>();
        box.Size = BodySize;
        box.Center = BodyCenter;

        var wheelsRoot = scene.Create("Wheels", root.Transform);
        wheelsRoot.Layer = Layers.Vehicle;
        var controller = root.AddComponent<VehicleController>();
        controller.MaxMotorTorque = MaxMotorTorque;
        controller.MaxBrakeTorque = MaxBrakeTorque;
        controller.Drive.LowGear = LowGear;
        controller.TopSpeed = TopSpeed;
        controller.MaxSteerAngle = MaxSteerAngle;
        controller.AntiRollForce = AntiRollForce;
        controller.HandbrakeTorque = MaxBrakeTorque * 2.5f;

        var tuning = WheelTuning;
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2, left = i % 2 == 0;
            var w = scene.Create(WheelNames[i], wheelsRoot.Transform);
            w.Layer = Layers.Vehicle;
            w.Transform.LocalPosition = new Vector3(left ? -HalfTrack : HalfTrack, MountHeight, front ? FrontAxleZ : RearAxleZ);
            var wc = w.AddComponent<WheelCollider>();
            wc.Tuning = tuning;
            wc.Settings.WheelMass = 15f + WheelRadius * 40f;
            controller.Wheels.Add(new VehicleWheel
            {
                Collider = wc,
                Steer = front,
                Power = front ? FrontDrive : RearDrive,
                Handbrake = !front,
            });
        }
        return controller;
    }
}
