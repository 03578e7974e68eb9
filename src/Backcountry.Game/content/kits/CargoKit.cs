using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Levelplay;

namespace Backcountry.Game.Content.Kits;

/// <summary>The transport mode's cargo trolley, hitched behind a level vehicle.</summary>
public static class CargoKit
{
    /// <summary>Number of crates a trolley carries.</summary>
    public const int CrateCount = 5;
    /// <summary>A crate's size in metres and mass in kg.</summary>
    public static readonly Vector3 CrateSize = new(0.62f, 0.5f, 0.62f);
    public const float CrateMass = 20;
    /// <summary>The bed's size and the height of the boards round it, metres.</summary>
    public static readonly Vector3 BedSize = new(1.7f, 0.12f, 2.3f);
    public const float BoardHeight = 0.3f;

    /// <summary>
    /// The cargo trolley behind <paramref name="car"/> (inactive): a low flatbed on two small wheels hitched rigidly to
    /// the tow bar, with boards round the bed (colliders of the vehicle's body, so they hold what slides), and five
    /// crates strapped down on it when it is first shown. The crate stacked on top has the weaker strap: it is the
    /// first to go when the driver is rough.
    /// </summary>
    public static GameObject Trolley(Scene scene, VehicleController car, VehicleLayout layout, string id)
    {
        var trolley = scene.Create("Trolly_" + id, car.Transform);
        trolley.Layer = Layers.Vehicle;
        float tail = layout.BodyCenter.Z + layout.BodySize.Z / 2;
        float bedY = layout.MountHeight - layout.SpringLength * 0.2f;
        trolley.Transform.LocalPosition = new Vector3(0, bedY, tail + 1.75f);

        var wood = new Material("TrolleyBed", Color.FromHex("#9C6B3E"));
        var metal = new Material("TrolleyFrame", Color.FromHex("#3B4450"));
        var bed = BedSize;
        trolley.AddMesh(MeshBuilder.Box(bed.X, bed.Y, bed.Z), wood);
        trolley.AddComponent<BoxCollider>().Size = bed;
        float boardY = bed.Y / 2 + BoardHeight / 2;
        var boards = new (Vector3 Size, Vector3 At)[]
        {
            (new Vector3(0.08f, BoardHeight, bed.Z), new Vector3(-bed.X / 2, boardY, 0)),
            (new Vector3(0.08f, BoardHeight, bed.Z), new Vector3(bed.X / 2, boardY, 0)),
            (new Vector3(bed.X, BoardHeight, 0.08f), new Vector3(0, boardY, bed.Z / 2)),
            (new Vector3(bed.X, BoardHeight, 0.08f), new Vector3(0, boardY, -bed.Z / 2)),
        };
        var frame = new List<MeshPart>
        {
            MeshPart.At(MeshBuilder.Box(0.1f, 0.1f, 1.5f), new Vector3(0, -0.05f, -1.85f), Color.White), // tow bar
            MeshPart.At(MeshBuilder.Box(bed.X + 0.5f, 0.08f, 0.08f), new Vector3(0, -0.2f, 0.2f), Color.White), // axle
        };
        for (int i = 0; i < boards.Length; i++)
        {
            frame.Add(MeshPart.At(MeshBuilder.Box(boards[i].Size.X, boards[i].Size.Y, boards[i].Size.Z), boards[i].At, Color.White));
            var board = scene.Create("TrolleyBoard_" + i, trolley.Transform);
            board.Layer = Layers.Vehicle;
            board.Transform.LocalPosition = boards[i].At;
            board.AddComponent<BoxCollider>().Size = boards[i].Size;
        }
        var wheel = MeshBuilder.Cylinder(0.3f, 0.2f, 12);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        foreach (float x in new[] { -1.05f, 1.05f }) frame.Add(MeshPart.At(wheel, new Vector3(x, -0.2f, 0.2f), spin, Vector3.One, Color.FromHex("#1E1E1E")));
        var frameGo = scene.Create("TrolleyFrame", trolley.Transform);
        frameGo.AddMesh(MeshBuilder.Merge(frame, "Trolley_" + id), metal);

        var crates = new GameObject[CrateCount];
        var slots = new Vector3[crates.Length];
        var holds = new float[crates.Length];
        var crateMesh = MeshBuilder.Box(CrateSize.X, CrateSize.Y, CrateSize.Z);
        var crateMaterial = new Material("Cargo", Color.FromHex("#C9A66B"));
        var group = scene.Create("Cargo_" + id);
        float floor = bed.Y / 2 + CrateSize.Y / 2 + 0.01f;
        for (int i = 0; i < crates.Length; i++)
        {
            var crate = scene.Create("Cargo_" + id + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), group.Transform);
            crate.Layer = Layers.Props;
            crate.AddMesh(crateMesh, crateMaterial);
            crate.AddComponent<BoxCollider>().Size = CrateSize;
            var body = crate.AddComponent<Rigidbody>();
            body.Mass = CrateMass;
            body.Friction = 0.5f;
            crate.AddComponent<goods>();
            crate.SetActive(false);
            crates[i] = crate;
            bool top = i >= 4;
            slots[i] = top ? new Vector3(0, floor + CrateSize.Y + 0.01f, -0.2f) : new Vector3(i % 2 == 0 ? -0.4f : 0.4f, floor, i < 2 ? -0.6f : 0.25f);
            holds[i] = top ? 0.85f : i < 2 ? 1.15f : 1f; // the front pair sits against the head board
        }
        var load = trolley.AddComponent<CargoLoad>();
        load.Crates = crates;
        load.Slots = slots;
        load.Holds = holds;
        load.Bed = trolley.Transform;
        load.Ties = trolley.AddComponent<LoadTies>();
        trolley.SetActive(false);
        return trolley;
    }
}
