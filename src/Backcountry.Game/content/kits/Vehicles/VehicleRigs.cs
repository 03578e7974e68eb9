using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Levelplay;

namespace Backcountry.Game.Content.Kits.Vehicles;

/// <summary>
/// The drawn running gear of a vehicle template, under its body: on each wheel a trailing arm from the hub to a
/// bracket on the hull side with a coil-over standing on it, a beam axle between the wheels of each axle (hung
/// below the hubs where the hull would hide it, like a portal axle) with a differential housing on the driven
/// ones, and drive shafts from a transfer case to both differentials on the four-wheel-drive vehicles (a gearbox and
/// one shaft on a front-engined rear-drive one). The moving parts are stretched between their anchors by the rigs
/// (<see cref="SuspensionSystem"/>, <see cref="Differential"/>, <see cref="CenterDifferential"/>); the brackets,
/// the transfer case and the gearbox do not move against the body and are merged into the body's trim mesh.
/// </summary>
/// <remarks>
/// One draw per moving part (a housing is drawn with its axle tube), none of them casting shadows (they sit in the body's). Anchors on a tyre lie on its
/// axle line, where the tyre's spin does not move them. The rigs are built after the wheels and in the order they
/// depend on each other (axles and arms, then the springs on the arms, then the shafts on the axles), so each runs
/// after what it follows in the late update.
/// </remarks>
public static class VehicleRigs
{
    /// <summary>Name of the object holding every rig and anchor.</summary>
    public const string RootName = "Drivetrain";

    static readonly Color ArmColor = Color.FromHex("#3A3F44");
    static readonly Color CoilColor = Color.FromHex("#E8A33D");
    static readonly Color RodColor = Color.FromHex("#C9CDD1");
    static readonly Color AxleColor = Color.FromHex("#4A4F55");
    static readonly Color HousingColor = Color.FromHex("#767E86");
    static readonly Color ShaftColor = Color.FromHex("#A3A9AF");
    static readonly Color BracketColor = Color.FromHex("#5A5F66");

    const float L = StretchRig.RestLength;

    /// <summary>The sizes and places the rigs of one layout are built from, in the vehicle's space (metres).</summary>
    readonly record struct Geometry(VehicleLayout Layout, bool FrontEngine)
    {
        public float R => Layout.WheelRadius;
        /// <summary>Hub height with the static load on the springs (they settle about 45 % in).</summary>
        public float HubRest => Layout.MountHeight - 0.45f * Layout.SpringLength;
        public float Bottom => Layout.BodyCenter.Y - Layout.BodySize.Y * 0.5f;
        /// <summary>Top of the lower hull (the box every body is drawn on).</summary>
        public float HullTop => Bottom + Layout.BodySize.Y * 0.6f;
        public float HullHalf => Layout.BodySize.X * 0.5f;
        public float TyreHalf => Math.Clamp(R * 0.75f, 0.25f, 0.7f) * 0.5f;
        public float CoilRadius => Math.Clamp(0.06f * R / 0.42f, 0.055f, 0.1f);
        /// <summary>Distance of the arm and spring from the centre line: just outside the hull, within the tyre's width.</summary>
        public float ArmX => MathF.Min(Layout.HalfTrack, MathF.Max(HullHalf + CoilRadius + 0.01f, Layout.HalfTrack - TyreHalf + 0.04f));
        public float ArmLength => R + 0.55f;
        /// <summary>The spring's seat on the arm, measured from the hub: just clear of the tyre.</summary>
        public float SeatDistance => R + CoilRadius + 0.06f;
        public float CoilLength => Math.Clamp(HullTop - HubRest - 0.04f, 0.2f, 0.55f);
        public float TubeRadius => Math.Clamp(0.12f * R, 0.045f, 0.09f);
        /// <summary>How far the axle tube hangs below the hubs so it shows under the hull, keeping 0.1 m off the ground.</summary>
        public float Drop => Math.Clamp(HubRest - Bottom + TubeRadius + 0.015f, 0f, MathF.Max(0f, R - TubeRadius - 0.1f));
        public float ShaftRadius => Math.Clamp(0.035f * R / 0.42f, 0.03f, 0.06f);
        public bool FourWheelDrive => Layout.FrontDrive && Layout.RearDrive;
        public bool HasShaft => FourWheelDrive || (FrontEngine && Layout.RearDrive);
        /// <summary>The transfer case (or gearbox) under the floor, a little ahead of the middle.</summary>
        public Vector3 CaseCenter => new(0, Bottom - 0.07f, Layout.FrontAxleZ + 0.4f * (Layout.RearAxleZ - Layout.FrontAxleZ));
        public Vector3 CaseSize => FourWheelDrive ? new(0.3f, 0.16f, 0.36f) : new(0.26f, 0.14f, 0.5f);
    }

    /// <summary>Whether a template's engine sits ahead of its rear axle (the row says when it is at the back).</summary>
    public static bool FrontEngine(VehicleInfo info) => !info.RearEngine;

    /// <summary>The still parts (brackets, transfer case or gearbox), in the vehicle's space, for the trim mesh.</summary>
    public static IEnumerable<MeshPart> StillParts(VehicleInfo info)
    {
        var g = new Geometry(info.Layout, FrontEngine(info));
        var l = info.Layout;
        foreach (var (side, axleZ, towardsCentre) in Corners(l))
        {
            // The arm's hanger: out from the hull side to the pivot, down to it where the hub hangs below the floor.
            float armX = g.ArmX;
            float pivotZ = axleZ + towardsCentre * g.ArmLength;
            float inner = g.HullHalf - 0.05f, outer = armX + 0.04f;
            float low = g.HubRest - 0.05f, high = MathF.Max(g.HubRest + 0.05f, g.Bottom + 0.05f);
            yield return Part(Box(outer - inner, high - low, 0.1f), new(side * (inner + outer) * 0.5f, (low + high) * 0.5f, pivotZ), BracketColor);
            // The spring's top plate.
            float top = g.HubRest + g.CoilLength;
            float plateOuter = armX + g.CoilRadius + 0.02f;
            yield return Part(Box(plateOuter - inner, 0.05f, g.CoilRadius * 2 + 0.06f),
                new(side * (inner + plateOuter) * 0.5f, top + 0.025f, axleZ + towardsCentre * g.SeatDistance), BracketColor);
        }
        if (g.HasShaft) yield return Part(Box(g.CaseSize.X, g.CaseSize.Y, g.CaseSize.Z), g.CaseCenter, HousingColor);
    }

    /// <summary>Builds the rigs under <paramref name="car"/>; its wheels' drawn tyres must be in place.</summary>
    public static GameObject Build(Scene scene, VehicleController car, VehicleInfo info)
    {
        var l = info.Layout;
        var g = new Geometry(l, FrontEngine(info));
        var root = scene.Create(RootName, car.Transform);
        var material = new Material("CarRig");
        var tyres = car.Wheels.Select(w => w.Collider.Visual?.Transform).ToArray();
        if (tyres.Length < 4 || tyres.Any(t => t is null)) return root;

        var armBar = ArmMesh(info.Name);
        var coil = CoilMesh(g, info.Name);

        // Axles first: the shafts follow their housings.
        var pinions = new Transform?[2];
        for (int axle = 0; axle < 2; axle++)
        {
            bool front = axle == 0;
            bool driven = front ? l.FrontDrive : l.RearDrive;
            string tag = front ? "F" : "R";
            var rig = scene.Create("Axle_" + tag, root.Transform);
            var diff = rig.AddComponent<Differential>();
            diff.LEFT = tyres[axle * 2];
            diff.RIGHT = tyres[axle * 2 + 1];
            var tubeObject = scene.Create("Axle_" + tag + "_Tube", rig.Transform);
            tubeObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // its +X along the rig's forward
            // The tube's +Z runs rearwards once the rig faces the right wheel, and so does the housing's +X.
            float towardsMiddle = front ? 1f : -1f;
            Draw(tubeObject, TubeMesh(g, driven, towardsMiddle, info.Name + "_" + tag), material);
            diff.SPRING = tubeObject.Transform;
            var center = scene.Create("Axle_" + tag + "_Center", rig.Transform);
            diff.CENTER = center.Transform;
            if (driven)
            {
                var pinion = scene.Create("Axle_" + tag + "_Pinion", center.Transform);
                pinion.Transform.LocalPosition = new Vector3(towardsMiddle * (0.1f + 0.14f), -g.Drop, 0);
                pinions[axle] = pinion.Transform;
            }
            Place(diff);
        }

        // Arms, then the springs that stand on them.
        var seats = new Transform[4];
        int i = 0;
        foreach (var (side, axleZ, towardsCentre) in Corners(l))
        {
            string wheel = VehicleLayout.WheelNames[i][6..];
            var tyre = tyres[i]!;
            var hub = scene.Create("Hub_" + wheel, tyre);
            // On the tyre's axle line (its local x, scaled by the radius), so its spin leaves the point where it is.
            hub.Transform.LocalPosition = new Vector3((side * g.ArmX - tyre.LocalPosition.X) / MathF.Max(0.01f, tyre.LocalScale.X), 0, 0);
            var pivot = scene.Create("ArmPivot_" + wheel, root.Transform);
            pivot.Transform.LocalPosition = new Vector3(side * g.ArmX, g.HubRest, axleZ + towardsCentre * g.ArmLength);

            var arm = scene.Create("Arm_" + wheel, root.Transform);
            var armRig = arm.AddComponent<SuspensionSystem>();
            armRig.UP = pivot.Transform;
            armRig.DOWN = armRig.ConnectPoint = hub.Transform;
            var bar = scene.Create("Arm_" + wheel + "_Bar", arm.Transform);
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // its +Y along the rig's forward
            Draw(bar, armBar, material);
            armRig.SPRING = bar.Transform;
            var seat = scene.Create("SpringSeat_" + wheel, arm.Transform);
            seat.Transform.LocalPosition = new Vector3(0, 0, -g.SeatDistance);
            seats[i] = seat.Transform;
            Place(armRig);
            i++;
        }
        i = 0;
        foreach (var (side, axleZ, towardsCentre) in Corners(l))
        {
            string wheel = VehicleLayout.WheelNames[i][6..];
            var top = scene.Create("CoilTop_" + wheel, root.Transform);
            top.Transform.LocalPosition = new Vector3(side * g.ArmX, g.HubRest + g.CoilLength, axleZ + towardsCentre * g.SeatDistance);
            var spring = scene.Create("Coil_" + wheel, root.Transform);
            var springRig = spring.AddComponent<SuspensionSystem>();
            springRig.UP = top.Transform;
            springRig.DOWN = springRig.ConnectPoint = seats[i];
            var mesh = scene.Create("Coil_" + wheel + "_Spring", spring.Transform);
            mesh.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            Draw(mesh, coil, material);
            springRig.SPRING = mesh.Transform;
            Place(springRig);
            i++;
        }

        // Shafts from the transfer case (or gearbox) to the differentials.
        if (g.HasShaft)
        {
            var shaft = ShaftMesh(g, info.Name);
            for (int axle = 0; axle < 2; axle++)
            {
                if (pinions[axle] is not { } pinion) continue;
                bool front = axle == 0;
                string tag = front ? "F" : "R";
                var start = scene.Create("ShaftStart_" + tag, root.Transform);
                start.Transform.LocalPosition = g.CaseCenter + new Vector3(0, 0, (front ? -0.5f : 0.5f) * g.CaseSize.Z);
                var rig = scene.Create("Shaft_" + tag, root.Transform);
                var centre = rig.AddComponent<CenterDifferential>();
                centre.CENTER = centre.ConnectPoint = start.Transform;
                centre.DIFF = pinion;
                var bar = scene.Create("Shaft_" + tag + "_Bar", rig.Transform);
                Draw(bar, shaft, material);
                centre.SHAFT = bar.Transform;
                Place(centre);
            }
        }
        return root;
    }

    /// <summary>The corners in wheel order: side (−1 left), the axle's z and the direction along z towards the middle.</summary>
    static IEnumerable<(float side, float axleZ, float towardsCentre)> Corners(VehicleLayout l)
    {
        yield return (-1, l.FrontAxleZ, 1);
        yield return (1, l.FrontAxleZ, 1);
        yield return (-1, l.RearAxleZ, -1);
        yield return (1, l.RearAxleZ, -1);
    }

    // Each rig is posed once as it is built, so the model's bounds are right before its first frame.
    static void Place(SuspensionSystem rig) => rig.Pose();
    static void Place(Differential rig) => rig.Pose();
    static void Place(CenterDifferential rig) => rig.Pose();

    static void Draw(GameObject go, Mesh mesh, Material material) => go.AddMesh(mesh, material).CastShadows = false;

    static Mesh Box(float x, float y, float z) => MeshBuilder.Box(x, y, z);

    static MeshPart Part(Mesh mesh, Vector3 at, Color color) => MeshPart.At(mesh, at, color);

    static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
    static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    /// <summary>A flat steel link along +Y from 0 to the rest length, with an eye at each end.</summary>
    static Mesh ArmMesh(string name) => MeshBuilder.Merge(
    [
        MeshPart.At(MeshBuilder.Box(0.05f, L, 0.07f), new Vector3(0, L * 0.5f, 0), ArmColor),
        MeshPart.At(MeshBuilder.Cylinder(0.05f, 0.08f, 8), new Vector3(0, L - 0.02f, 0), AlongX, Vector3.One, ArmColor),
    ], name + "_Arm");

    /// <summary>A coil-over along +Y: the damper rod, five coils and a seat at each end (six-sided: it is small on screen).</summary>
    static Mesh CoilMesh(Geometry g, string name)
    {
        float r = g.CoilRadius;
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshBuilder.Cylinder(r * 0.35f, L, 5), new Vector3(0, L * 0.5f, 0), RodColor),
            MeshPart.At(MeshBuilder.Cylinder(r * 1.3f, 0.025f, 6), new Vector3(0, 0.02f, 0), ArmColor),
            MeshPart.At(MeshBuilder.Cylinder(r * 1.3f, 0.025f, 6), new Vector3(0, L - 0.02f, 0), ArmColor),
        };
        for (int k = 0; k < 5; k++)
            parts.Add(MeshPart.At(MeshBuilder.Cylinder(r, 0.05f, 6), new Vector3(0, 0.08f + k * (L - 0.16f) / 4f, 0), CoilColor));
        return MeshBuilder.Merge(parts, name + "_Coil");
    }

    /// <summary>
    /// The axle tube along +X from 0 to the rest length, hung <see cref="Geometry.Drop"/> below the line between the
    /// hubs; on a driven axle with the differential housing at its middle, the pinion nose pointing along
    /// <paramref name="pinionZ"/> (towards the middle of the vehicle). The housing is drawn with the tube (one draw):
    /// the tube's stretch changes its width by a hair as the wheels move, and it stays halfway along, where the
    /// rig keeps <see cref="Differential.CENTER"/>.
    /// </summary>
    static Mesh TubeMesh(Geometry g, bool housing, float pinionZ, string name)
    {
        // Widths along x are divided by the stretch at the factory track, so they are drawn true to size.
        float k = 2f * g.Layout.HalfTrack / L;
        float r = g.TubeRadius * 2.2f;
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshBuilder.Cylinder(g.TubeRadius, L, 8), new Vector3(L * 0.5f, -g.Drop, 0), AlongX, Vector3.One, AxleColor),
        };
        if (housing)
        {
            parts.Add(MeshPart.At(MeshBuilder.Cylinder(r, 0.2f, 10), new Vector3(L * 0.5f, -g.Drop, 0), AlongZ, new Vector3(1f / k, 1, 1), HousingColor));
            parts.Add(MeshPart.At(MeshBuilder.Cylinder(g.TubeRadius * 1.1f, 0.14f, 8), new Vector3(L * 0.5f, -g.Drop, pinionZ * 0.17f), AlongZ,
                new Vector3(1f / k, 1, 1), HousingColor));
        }
        return MeshBuilder.Merge(parts, name + "_Axle");
    }

    /// <summary>A drive shaft along −Z (forward) from 0 to the rest length, with a joint at each end.</summary>
    static Mesh ShaftMesh(Geometry g, string name)
    {
        float r = g.ShaftRadius;
        return MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Cylinder(r, L, 6), new Vector3(0, 0, -L * 0.5f), AlongZ, Vector3.One, ShaftColor),
            MeshPart.At(MeshBuilder.Box(r * 2.6f, r * 2.6f, 0.05f), new Vector3(0, 0, -0.03f), ArmColor),
            MeshPart.At(MeshBuilder.Box(r * 2.6f, r * 2.6f, 0.05f), new Vector3(0, 0, -L + 0.03f), ArmColor),
        ], name + "_Shaft");
    }
}
