using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Missions;

namespace Backcountry.Game.Content.Levels;

/// <summary>What <see cref="TrailerMissionKit.Job"/> made for one delivery.</summary>
public sealed record BuiltJob(Dorse Trailer, JointConnector Connector, GameObject EndPoint, Rigidbody[] Cargo);

/// <summary>
/// The pieces of a trailer delivery: the trailer (the flatbed template with side rails, the mission's colour and a
/// generous coupling zone in front of its drawbar), its cargo, the numbered marker over it, the painted hitch box in
/// the near lane with a hovering chevron, the end point across the road under a numbered arch, and the way points the
/// autopilot drives by. Names: "Trailer_N", "JointConnector_N", "startFlag_N", "pointFlag_N", "EndMissionPoint_N" (or
/// "EndBonusPoint"), "finishFlag_N", "Cargo_N_k", and "Mission_N_Lead", "Mission_N_Pin", "Mission_N_Way_k",
/// "Mission_N_Stop".
/// </summary>
public static class TrailerMissionKit
{
    /// <summary>The coupling zone: width across, height, length, in metres (turned with the trailer).</summary>
    public static readonly Vector3 HitchZone = new(4f, 3f, 4f);

    public static BuiltJob Job(Scene scene, Transform parent, MissionLayout layout, JobLayout place, bool bonus)
    {
        var job = place.Job;
        string id = job.Id.ToString(CultureInfo.InvariantCulture);
        var color = Color.FromHex(job.Color);
        var group = scene.Create("Mission_" + id, parent).Transform;

        var trailer = Trailer(scene, group, "Trailer_" + id, color);
        trailer.Transform.Position = place.TrailerRoot;
        trailer.Transform.EulerAngles = new Vector3(0, place.TrailerYaw, 0);
        var kit = trailer.AddComponent<MissionKit>();
        kit.missionID = job.Id;
        kit.successCoin = job.Coins;
        var dorse = trailer.AddComponent<Dorse>();

        var connectorObject = trailer.Transform.Find("JointConnector")!.GameObject;
        connectorObject.Name = "JointConnector_" + id;
        // The coupling zone is centred over the painted hitch box in the near lane, so a pin driven down the lane meets it.
        if (connectorObject.GetComponent<BoxCollider>() is { } zoneBox)
            zoneBox.Center = connectorObject.Transform.InverseTransformPoint(place.HitchBox + new Vector3(0, 0.8f, 0));
        var connector = connectorObject.AddComponent<JointConnector>();
        connector.kasaJoint = trailer.GetComponent<HingeJoint>();
        connector.dorse = trailer;

        var cargo = bonus ? BonusCargo(scene, group, trailer.Transform, job) : Cargo(scene, group, trailer.Transform, job);
        dorse.riders = cargo;

        var root2 = new Vector2(place.TrailerRoot.X, place.TrailerRoot.Z);
        dorse.startFlag = Marker(scene, group, "startFlag_" + id, layout.Ground.OnGround(root2 + RoadRight(place) * 2.6f), job.Id, color, place.RoadYaw);
        connector.pointFlag = HitchMark(scene, group, "pointFlag_" + id, layout.Ground, place, color);

        var end = scene.Create(bonus ? Dorse.EndBonusTag : "EndMissionPoint_" + id, group);
        end.Tag = bonus ? Dorse.EndBonusTag : Dorse.EndMissionTag;
        end.Transform.Position = place.End + new Vector3(0, 1.8f, 0);
        end.Transform.EulerAngles = new Vector3(0, place.RoadYaw, 0);
        var zone = end.AddComponent<BoxCollider>();
        zone.Size = new Vector3(layout.Ground.Roads[job.Road].Width + 5, 4, 9);
        zone.IsTrigger = true;
        end.AddComponent<MissionKit>().missionID = job.Id;
        dorse.finishTarget = end;
        dorse.finishFlag = FinishArch(scene, group, "finishFlag_" + id, layout.Ground, place, color);

        Point(scene, group, "Mission_" + id + "_Lead", place.Lead);
        Point(scene, group, "Mission_" + id + "_Pin", place.PinTarget);
        for (int k = 0; k < place.Way.Length; k++) Point(scene, group, "Mission_" + id + "_Way_" + k.ToString(CultureInfo.InvariantCulture), place.Way[k]);
        Point(scene, group, "Mission_" + id + "_Stop", place.Stop);
        return new BuiltJob(dorse, connector, end, cargo);
    }

    /// <summary>
    /// The flatbed trailer in <paramref name="color"/>, with side rails that hold its load (colliders and stakes) and the
    /// coupling trigger widened into a zone ahead of the drawbar, so that a pin driven past the nose finds it.
    /// </summary>
    public static GameObject Trailer(Scene scene, Transform parent, string name, Color color)
    {
        var trailer = TrailerTemplate.Build(scene, name, parent);
        // Parked: a waiting trailer is held still until it is hitched (see Dorse.OnStartMission), so waiting trailers
        // and the loads resting on them fall asleep instead of costing every physics step.
        trailer.GetComponent<Rigidbody>()!.IsKinematic = true;
        if (trailer.GetComponent<MeshRenderer>()?.Material is { } paint) paint.Color = color;
        var stakes = new List<MeshPart>();
        foreach (var (railName, center, size) in new[]
        {
            ("Rail_L", new Vector3(-0.93f, 1.45f, 0.3f), new Vector3(0.08f, 0.55f, 3.2f)),
            ("Rail_R", new Vector3(0.93f, 1.45f, 0.3f), new Vector3(0.08f, 0.55f, 3.2f)),
            ("Rail_B", new Vector3(0, 1.45f, 1.88f), new Vector3(1.9f, 0.55f, 0.08f)),
            ("Rail_F", new Vector3(0, 1.6f, -1.28f), new Vector3(1.9f, 0.85f, 0.1f)),
        })
        {
            var rail = scene.Create(railName, trailer.Transform);
            rail.Layer = Layers.Vehicle;
            var box = rail.AddComponent<BoxCollider>();
            box.Center = center;
            box.Size = size;
        }
        var white = Color.White;
        foreach (float x in new[] { -0.93f, 0.93f })
            foreach (float z in new[] { -1.25f, -0.2f, 0.85f, 1.85f })
                stakes.Add(MeshPart.At(MeshBuilder.Box(0.09f, 0.75f, 0.09f), new Vector3(x, 1.55f, z), white));
        stakes.Add(MeshPart.At(MeshBuilder.Box(0.08f, 0.08f, 3.2f), new Vector3(-0.93f, 1.7f, 0.3f), white));
        stakes.Add(MeshPart.At(MeshBuilder.Box(0.08f, 0.08f, 3.2f), new Vector3(0.93f, 1.7f, 0.3f), white));
        stakes.Add(MeshPart.At(MeshBuilder.Box(1.9f, 0.85f, 0.1f), new Vector3(0, 1.6f, -1.28f), Color.FromHex("#4A4F55")));
        var stakeObject = scene.Create("Stakes", trailer.Transform);
        stakeObject.AddMesh(MeshBuilder.Merge(stakes, "TrailerStakes"), new Material("TrailerStakes", Color.FromHex("#3B3F45")));

        var connector = trailer.Transform.Find("JointConnector")!.GameObject;
        if (connector.GetComponent<SphereCollider>() is { } small) small.Enabled = false;
        var zone = connector.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = HitchZone;
        zone.Center = new Vector3(0, 0.5f, -HitchZone.Z / 2 + 0.4f);
        return trailer;
    }

    /// <summary>The loose cargo of a delivery on the trailer's bed, each item a body of its own with the mission's kit.</summary>
    static Rigidbody[] Cargo(Scene scene, Transform parent, Transform trailer, TrailerJob job)
    {
        var items = new List<Rigidbody>();
        string id = job.Id.ToString(CultureInfo.InvariantCulture);
        var (mesh, size, mass, material, slots) = CargoShape(job.Cargo);
        for (int k = 0; k < slots.Length; k++)
        {
            var go = scene.Create("Cargo_" + id + "_" + k.ToString(CultureInfo.InvariantCulture), parent);
            go.Layer = Layers.Props;
            go.Transform.Position = trailer.TransformPoint(slots[k]);
            go.Transform.Rotation = trailer.Rotation;
            go.AddMesh(mesh, material);
            go.AddComponent<BoxCollider>().Size = size;
            var body = go.AddComponent<Rigidbody>();
            body.Mass = mass;
            body.Friction = 0.9f;
            body.AngularDrag = 0.4f;
            go.AddComponent<MissionKit>().missionID = job.Id;
            go.AddComponent<LoadItem>();
            items.Add(body);
        }
        return items.ToArray();
    }

    /// <summary>A bonus level's one big load, held on the bed (kinematic, no gravity) until the trailer is hitched.</summary>
    static Rigidbody[] BonusCargo(Scene scene, Transform parent, Transform trailer, TrailerJob job)
    {
        var go = scene.Create("BonusLoad", parent);
        go.Layer = Layers.Props;
        var (parts, size, center, mass) = BigLoad(job.Cargo);
        go.Transform.Position = trailer.TransformPoint(new Vector3(0, 1.2f, 0.3f));
        go.Transform.Rotation = trailer.Rotation;
        go.AddMesh(MeshBuilder.Merge(parts, "BonusLoad"), new Material("BonusLoad"));
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Friction = 0.9f;
        body.IsKinematic = true;
        body.UseGravity = false;
        go.AddComponent<BonusLoad>();
        return [body];
    }

    static (Mesh mesh, Vector3 size, float mass, Material material, Vector3[] slots) CargoShape(CargoKind kind)
    {
        // Slots are the item centres in the trailer's space; the bed's top is at 1.175 m, its inside ±0.85 m across and
        // −1.2 … 1.8 m along.
        const float bed = 1.175f;
        switch (kind)
        {
            case CargoKind.HayBales:
                return (MeshBuilder.Merge([MeshPart.At(MeshBuilder.Cylinder(0.55f, 1.5f, 12), Vector3.Zero,
                        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), Vector3.One, Color.FromHex("#D9B44A"))], "HayBale"),
                    new Vector3(1.5f, 1.1f, 1.1f), 60, new Material("HayBale"),
                    [new(0, bed + 0.56f, -0.62f), new(0, bed + 0.56f, 0.9f)]);
            case CargoKind.Crates:
                return (MeshBuilder.Box(0.78f, 0.62f, 0.78f), new Vector3(0.78f, 0.62f, 0.78f), 30, new Material("AppleCrate", Color.FromHex("#C28B4C")),
                    [new(-0.42f, bed + 0.32f, -0.7f), new(0.42f, bed + 0.32f, -0.7f), new(-0.42f, bed + 0.32f, 0.3f), new(0.42f, bed + 0.32f, 0.3f),
                     new(-0.42f, bed + 0.32f, 1.3f), new(0.42f, bed + 0.32f, 1.3f)]);
            case CargoKind.MilkCans:
                return (MeshBuilder.Merge([MeshPart.At(MeshBuilder.Cylinder(0.28f, 0.85f, 10), Vector3.Zero, Color.FromHex("#D7DCE0")),
                        MeshPart.At(MeshBuilder.Cylinder(0.16f, 0.12f, 8), new Vector3(0, 0.48f, 0), Color.FromHex("#9AA2A8"))], "MilkCan"),
                    new Vector3(0.56f, 0.85f, 0.56f), 35, new Material("MilkCan"),
                    [new(-0.45f, bed + 0.44f, -0.75f), new(0.45f, bed + 0.44f, -0.75f), new(-0.45f, bed + 0.44f, 0.15f), new(0.45f, bed + 0.44f, 0.15f),
                     new(-0.45f, bed + 0.44f, 1.05f), new(0.45f, bed + 0.44f, 1.05f)]);
            case CargoKind.Logs:
            {
                var log = MeshBuilder.Merge([MeshPart.At(MeshBuilder.Cylinder(0.22f, 2.9f, 10), Vector3.Zero,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Vector3.One, Color.FromHex("#7A5234")),
                    MeshPart.At(MeshBuilder.Cylinder(0.2f, 2.92f, 10), Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
                        Vector3.One, Color.FromHex("#D8B27A"))], "Log");
                return (log, new Vector3(0.44f, 0.44f, 2.9f), 55, new Material("Log"),
                    [new(-0.46f, bed + 0.23f, 0.3f), new(0, bed + 0.23f, 0.3f), new(0.46f, bed + 0.23f, 0.3f), new(-0.23f, bed + 0.68f, 0.3f), new(0.23f, bed + 0.68f, 0.3f)]);
            }
            case CargoKind.StoneBlocks:
                return (MeshBuilder.Box(0.8f, 0.6f, 0.9f), new Vector3(0.8f, 0.6f, 0.9f), 90, new Material("StoneBlock", Color.FromHex("#C9C2B4")),
                    [new(-0.42f, bed + 0.31f, -0.55f), new(0.42f, bed + 0.31f, -0.55f), new(0, bed + 0.31f, 0.9f)]);
            default: // gravel sacks
                return (MeshBuilder.Box(0.7f, 0.4f, 0.55f), new Vector3(0.7f, 0.4f, 0.55f), 40, new Material("GravelSack", Color.FromHex("#E0D6BF")),
                    [new(-0.4f, bed + 0.21f, -0.75f), new(0.4f, bed + 0.21f, -0.75f), new(-0.4f, bed + 0.21f, 0.05f), new(0.4f, bed + 0.21f, 0.05f),
                     new(-0.4f, bed + 0.21f, 0.85f), new(0.4f, bed + 0.21f, 0.85f), new(0, bed + 0.62f, 0.05f)]);
        }
    }

    /// <summary>A bonus level's load: its drawn parts, its collider box (size, centre) and its mass.</summary>
    static (List<MeshPart> parts, Vector3 size, Vector3 center, float mass) BigLoad(CargoKind kind)
    {
        var white = Color.White;
        switch (kind)
        {
            case CargoKind.Boat:
                return ([
                    MeshPart.At(MeshBuilder.Box(1.5f, 0.5f, 3.0f), new Vector3(0, 0.25f, 0.1f), Color.FromHex("#F1F1EE")),
                    MeshPart.At(MeshBuilder.Box(1.2f, 0.2f, 2.6f), new Vector3(0, 0.55f, 0.1f), Color.FromHex("#1F6FB2")),
                    MeshPart.At(MeshBuilder.Cone(0.75f, 0.9f, 4), new Vector3(0, 0.3f, -1.7f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2), new Vector3(1, 1, 0.5f), Color.FromHex("#F1F1EE")),
                    MeshPart.At(MeshBuilder.Box(0.6f, 0.45f, 0.5f), new Vector3(0, 0.85f, 0.9f), Color.FromHex("#3A3F45")),
                ], new Vector3(1.5f, 0.7f, 3.0f), new Vector3(0, 0.35f, 0.1f), 180);
            case CargoKind.Pipe:
                return ([
                    MeshPart.At(MeshBuilder.Cylinder(0.55f, 3.1f, 14), new Vector3(0, 0.55f, 0.1f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Vector3.One, Color.FromHex("#5C6B73")),
                    MeshPart.At(MeshBuilder.Cylinder(0.6f, 0.12f, 14), new Vector3(0, 0.55f, -1.4f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Vector3.One, Color.FromHex("#E0A100")),
                    MeshPart.At(MeshBuilder.Cylinder(0.6f, 0.12f, 14), new Vector3(0, 0.55f, 1.6f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Vector3.One, Color.FromHex("#E0A100")),
                ], new Vector3(1.1f, 1.1f, 3.1f), new Vector3(0, 0.55f, 0.1f), 220);
            default: // generator
                return ([
                    MeshPart.At(MeshBuilder.Box(1.5f, 1.1f, 2.4f), new Vector3(0, 0.6f, 0.2f), Color.FromHex("#E0A100")),
                    MeshPart.At(MeshBuilder.Box(1.56f, 0.12f, 2.46f), new Vector3(0, 0.06f, 0.2f), Color.FromHex("#2B2B2B")),
                    MeshPart.At(MeshBuilder.Box(1.2f, 0.5f, 0.05f), new Vector3(0, 0.7f, -1.02f), Color.FromHex("#3A3F45")),
                    MeshPart.At(MeshBuilder.Cylinder(0.12f, 0.6f, 8), new Vector3(0.5f, 1.45f, 1.0f), white * 0.4f),
                ], new Vector3(1.5f, 1.2f, 2.4f), new Vector3(0, 0.6f, 0.2f), 260);
        }
    }

    /// <summary>A tall post with a board showing the mission's number in its colour, turned to face the road's traffic.</summary>
    public static GameObject Marker(Scene scene, Transform parent, string name, Vector3 foot, int number, Color color, float facingYaw)
    {
        var kit = new WorldKit();
        kit.Cylinder(foot, 0.12f, 6.2f, Color.FromHex("#E8E8E8"));
        var board = foot + new Vector3(0, 6.4f, 0);
        kit.Box(board, new Vector3(1.7f, 2.2f, 0.16f), facingYaw, color);
        kit.Box(board, new Vector3(1.86f, 2.36f, 0.12f), facingYaw, Color.FromHex("#1D1F24"));
        Digits(kit, board, facingYaw, number, 0.1f);
        var go = kit.Build(scene, name, parent)!;
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>()) r.Material!.Unlit = true;
        return go;
    }

    /// <summary>A number drawn as seven-segment strokes on both faces of a board centred at <paramref name="center"/>.</summary>
    static void Digits(WorldKit kit, Vector3 center, float yaw, int number, float out_)
    {
        // Segments: a (top), b (top right), c (bottom right), d (bottom), e (bottom left), f (top left), g (middle).
        int[] masks = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];
        int digit = Math.Clamp(number, 0, 9);
        int mask = masks[digit];
        float w = 0.8f, h = 1.5f, t = 0.2f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathEx.Deg2Rad);
        (float x, float y, bool vertical)[] segs =
        [
            (0, h / 2, false), (w / 2, h / 4, true), (w / 2, -h / 4, true), (0, -h / 2, false), (-w / 2, -h / 4, true), (-w / 2, h / 4, true), (0, 0, false),
        ];
        foreach (float face in new[] { -1f, 1f })
            for (int s = 0; s < 7; s++)
            {
                if ((mask & (1 << s)) == 0) continue;
                var (x, y, vertical) = segs[s];
                var local = new Vector3(face > 0 ? x : -x, y, face * (0.08f + out_ * 0.1f));
                var size = vertical ? new Vector3(t, h / 2, 0.04f) : new Vector3(w, t, 0.04f);
                kit.Box(center + Vector3.Transform(local, rot), size, yaw, Color.White);
            }
    }

    /// <summary>The hitch box painted in the near lane beside the trailer's nose, with a chevron hovering over it.</summary>
    static GameObject HitchMark(Scene scene, Transform parent, string name, MissionGround ground, JobLayout place, Color color)
    {
        var kit = new WorldKit();
        var c = new Vector2(place.HitchBox.X, place.HitchBox.Z);
        kit.Patch(c, new Vector2(3.4f, 4.2f), place.RoadYaw, Color.FromHex("#F4F4F4"), ground.Height, 0.05f);
        kit.Patch(c, new Vector2(2.8f, 3.6f), place.RoadYaw, color, ground.Height, 0.07f);
        // A chevron pointing down at the box, seen from the lane behind it.
        var top = place.HitchBox + new Vector3(0, 3.4f, 0);
        kit.Box(top + new Vector3(0, 1.0f, 0), new Vector3(0.3f, 1.1f, 0.3f), place.RoadYaw, color);
        kit.Box(top + Vector3.Transform(new Vector3(-0.3f, 0.25f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, place.RoadYaw * MathEx.Deg2Rad)),
            new Vector3(0.85f, 0.26f, 0.3f), place.RoadYaw, color, 0, -45);
        kit.Box(top + Vector3.Transform(new Vector3(0.3f, 0.25f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, place.RoadYaw * MathEx.Deg2Rad)),
            new Vector3(0.85f, 0.26f, 0.3f), place.RoadYaw, color, 0, 45);
        return kit.Build(scene, name, parent)!;
    }

    /// <summary>The end point's marking: a checked band across the road and an arch over it with the mission's number.</summary>
    static GameObject FinishArch(Scene scene, Transform parent, string name, MissionGround ground, JobLayout place, Color color)
    {
        var kit = new WorldKit();
        var road = ground.Roads[place.Job.Road];
        float half = road.Width / 2 + 1.6f;
        var dir = road.DirectionAt(place.Job.EndAt);
        var right = new Vector2(-dir.Y, dir.X);
        var mid = new Vector2(place.End.X, place.End.Z);
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < 8; k++)
            {
                float across = (k + 0.5f) / 8 * (half * 2) - half;
                var p = mid + right * across + dir * (row - 0.5f) * 0.9f;
                kit.Patch(p, new Vector2(half * 2 / 8, 0.9f), place.RoadYaw, (k + row) % 2 == 0 ? Color.White : Color.FromHex("#1D1F24"), ground.Height, 0.06f);
            }
        float top = place.End.Y + 5.2f;
        foreach (float side in new[] { -1f, 1f })
        {
            var foot = mid + right * side * half;
            kit.Cylinder(ground.OnGround(foot), 0.22f, top - ground.Height(foot.X, foot.Y), color);
        }
        kit.Box(new Vector3(mid.X, top, mid.Y), new Vector3(half * 2 + 0.6f, 0.5f, 0.4f), place.RoadYaw, color);
        var board = new Vector3(mid.X, top + 1.3f, mid.Y);
        kit.Box(board, new Vector3(1.86f, 2.36f, 0.12f), place.RoadYaw, Color.FromHex("#1D1F24"));
        kit.Box(board, new Vector3(1.7f, 2.2f, 0.16f), place.RoadYaw, color);
        Digits(kit, board, place.RoadYaw, place.Job.Id, 0.1f);
        var go = kit.Build(scene, name, parent)!;
        go.GetComponent<MeshRenderer>()!.Material!.Unlit = true;
        return go;
    }

    /// <summary>The right-hand side of the road at the pick-up (x, z), from the road's heading.</summary>
    static Vector2 RoadRight(JobLayout place)
    {
        float yaw = place.RoadYaw * MathEx.Deg2Rad;
        return new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
    }

    static void Point(Scene scene, Transform parent, string name, Vector3 at) => scene.Create(name, parent).Transform.Position = at;

    /// <summary>The navigation arrow: a bright chevron over the player's vehicle, hidden until a trailer is hitched.</summary>
    public static MissionNavigation Navigation(Scene scene)
    {
        var go = scene.Create("MissionNavigation");
        var nav = go.AddComponent<MissionNavigation>();
        var arrow = scene.Create("pointer", go.Transform);
        var point = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var mesh = MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Cone(0.75f, 1.2f, 3), new Vector3(0, 0, -0.6f), point, new Vector3(1, 1, 0.32f), Color.White),
            MeshPart.At(MeshBuilder.Box(0.44f, 0.22f, 1.0f), new Vector3(0, 0, 0.45f), Color.White),
        ], "MissionArrow");
        var renderer = arrow.AddMesh(mesh, new Material("MissionArrow", Color.FromHex("#FFD23F")) { Unlit = true });
        renderer.CastShadows = false;
        nav.pointer = arrow;
        return nav;
    }
}
