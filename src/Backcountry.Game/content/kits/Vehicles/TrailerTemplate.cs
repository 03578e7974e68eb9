using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Content.Kits.Vehicles;

/// <summary>
/// A two-wheeled flatbed trailer with a coupling hinge at the tip of its drawbar and a support leg that holds it
/// level when it stands alone. The hinge is a pivot that lets the trailer pitch and roll against the towing
/// vehicle (a tow hitch), held to the world where it stands until a vehicle's pin body is connected.
/// </summary>
public static class TrailerTemplate
{
    /// <summary>The hitch point in the trailer's space (front tip of the drawbar).</summary>
    public static readonly Vector3 HitchPoint = new(0, 0.63f, -2.6f);

    public static GameObject Build(Scene scene, string name, Transform? parent = null)
    {
        var root = scene.Create(name, parent);
        root.Layer = Layers.Vehicle;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 600;
        rb.Drag = 0.05f;
        rb.AngularDrag = 0.5f;
        rb.CenterOfMass = new Vector3(0, 0.55f, 0.3f);

        var coll = scene.Create("COLL", root.Transform);
        coll.Layer = Layers.Vehicle;
        var bed = coll.AddComponent<BoxCollider>();
        bed.Size = new Vector3(1.9f, 0.45f, 3.2f);
        bed.Center = new Vector3(0, 0.95f, 0.3f);
        var leg = scene.Create("SupportLeg", root.Transform);
        leg.Layer = Layers.Vehicle;
        var legBox = leg.AddComponent<BoxCollider>();
        legBox.Size = new Vector3(0.2f, 0.3f, 0.2f);
        legBox.Center = new Vector3(0, 0.28f, -1.9f);

        var connector = scene.Create("JointConnector", root.Transform);
        connector.Tag = "JointConnector";
        connector.Layer = Layers.Vehicle;
        connector.Transform.LocalPosition = HitchPoint;
        var trigger = connector.AddComponent<SphereCollider>();
        trigger.Radius = 0.4f;
        trigger.IsTrigger = true;

        var hinge = root.AddComponent<HingeJoint>();
        hinge.Anchor = HitchPoint;
        hinge.Axis = Vector3.UnitY;
        hinge.LockOtherAxes = false;

        var paint = new Material("TrailerPaint", Color.FromHex("#D17A22"));
        var dark = new Material("TrailerTrim", Color.FromHex("#2B2B2B"));
        root.AddMesh(MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Box(1.9f, 0.2f, 3.2f), new Vector3(0, 0.85f, 0.3f), Color.White),
            MeshPart.At(MeshBuilder.Box(0.08f, 0.35f, 3.2f), new Vector3(-0.91f, 1.12f, 0.3f), Color.White),
            MeshPart.At(MeshBuilder.Box(0.08f, 0.35f, 3.2f), new Vector3(0.91f, 1.12f, 0.3f), Color.White),
            MeshPart.At(MeshBuilder.Box(1.9f, 0.35f, 0.08f), new Vector3(0, 1.12f, 1.86f), Color.White),
        ], "TrailerBed"), paint);
        var bar = scene.Create("Drawbar", root.Transform);
        bar.AddMesh(MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Box(0.14f, 0.14f, 1.5f), new Vector3(0, 0.68f, -1.9f), Color.White),
            MeshPart.At(MeshBuilder.Box(0.12f, 0.3f, 0.12f), new Vector3(0, 0.35f, -1.9f), Color.White),
        ], "Drawbar"), dark);

        var wheels = scene.Create("Wheels", root.Transform);
        var tyre = MeshBuilder.Cylinder(1f, 0.7f, 12, Color.FromHex("#1E1E1E"));
        foreach (var (wheelName, x) in new[] { ("Wheel_L", -0.95f), ("Wheel_R", 0.95f) })
        {
            var w = scene.Create(wheelName, wheels.Transform);
            w.Layer = Layers.Vehicle;
            w.Transform.LocalPosition = new Vector3(x, 0.6f, 0.6f);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.38f;
            wc.SpringLength = 0.25f;
            wc.SpringMaxForce = 600 * 9.81f / 2 / 0.45f;
            wc.Damper = 2f * 0.5f * MathF.Sqrt(wc.SpringMaxForce / wc.SpringLength * 300f);
            wc.RollingResistance = 0.01f;
            var visual = scene.Create(wheelName + "_Mesh", wheels.Transform);
            visual.AddMesh(MeshBuilder.Merge([MeshPart.At(tyre, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), Vector3.One, Color.White)], "TrailerTyre"), new Material("Tyre"));
            visual.Transform.LocalScale = new Vector3(0.38f);
            wc.Visual = visual;
        }
        return root;
    }

    /// <summary>Places the trailer so its hitch meets <paramref name="pinWorld"/> behind a vehicle facing <paramref name="rotation"/>.</summary>
    public static void PlaceBehind(GameObject trailer, Vector3 pinWorld, Quaternion rotation)
    {
        trailer.Transform.Rotation = rotation;
        trailer.Transform.Position = pinWorld - Vector3.Transform(HitchPoint, rotation);
    }
}
