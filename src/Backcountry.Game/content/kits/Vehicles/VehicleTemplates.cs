using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Missions;

namespace Backcountry.Game.Content.Kits.Vehicles;

/// <summary>
/// The game's vehicles, built from flat-coloured boxes and cylinders and registered as "CARS/" + name.
/// Every vehicle has its body collider on "COLL", four wheels with drawn tyres, one body material shared by all
/// painted parts (repaint it and the whole body changes), a bonnet mount "CAR_BONNET" and a hitch-pin group
/// "HitchPins" with the hitch pin "JointPin" (shown by <see cref="PIN"/> only in trailer levels). The root is tagged "Player" only by the scene that makes
/// it the player's vehicle (<see cref="MakePlayer"/>).
/// </summary>
public static class VehicleTemplates
{
    public const string Folder = VehicleSpawn.TemplateFolder;
    public const string BodyMaterialName = "CarBody";

    /// <summary>The templates in showroom order: the rows of <see cref="VehicleTable"/>.</summary>
    public static IReadOnlyList<VehicleInfo> All => VehicleTable.All;

    /// <summary>The level bonus of a template, 0 for a name that is none.</summary>
    public static int LevelBonusOf(string name) => VehicleTable.Find(name)?.LevelBonus ?? 0;

    /// <summary>Registers every template under "CARS/" + name.</summary>
    public static void Register(RuntimeCore runtime)
    {
        foreach (var info in VehicleTable.All) Register(runtime, info);
    }

    /// <summary>Registers one row's template under "CARS/" + its name.</summary>
    public static void Register(RuntimeCore runtime, VehicleInfo info) =>
        runtime.Resources.Register(Folder + info.Name, new Prefab(info.Name, (scene, parent) => Build(scene, info, parent).GameObject) { Data = info });

    public static VehicleInfo? Find(string name) => VehicleTable.Find(name);

    /// <summary>Tags a built vehicle as the player's: its root and its body collider.</summary>
    public static void MakePlayer(GameObject root) => VehicleSpawn.MakePlayer(root);

    /// <summary>The shared body material of a built vehicle (repaint its colour to repaint the vehicle).</summary>
    public static Material? BodyMaterial(GameObject root) =>
        root.Transform.Find("Body")?.GameObject.GetComponent<MeshRenderer>()?.Material;

    /// <summary>Shows or hides the hitch-pin group of a built vehicle.</summary>
    public static void ShowHitchPins(GameObject root, bool show) => VehicleSpawn.ShowHitchPins(root, show);

    /// <summary>Metres the bonnet view rides over the top of the bonnet.</summary>
    public const float BonnetEyeHeight = 0.55f;

    /// <summary>Builds a vehicle and returns its controller.</summary>
    public static VehicleController Build(Scene scene, VehicleInfo info, Transform? parent = null)
    {
        var layout = info.Layout;
        var controller = layout.Build(scene, info.Name, parent);
        var root = controller.GameObject;
        controller.chaseView.automatic = true;
        AddEngineSound(scene, controller, info);

        var paint = new Material(BodyMaterialName, info.Paint);
        var trim = new Material("CarTrim", Color.FromHex("#2B2B2B"));
        var glass = new Material("CarGlass", Color.FromHex("#9CC5E8"));
        BuildBody(scene, root.Transform, info, paint, trim, glass);
        BuildWheels(scene, controller, layout, trim);
        VehicleRigs.Build(scene, controller, info);
        VehicleFinish.AddPaint(controller, info);
        VehicleFinish.AddTuning(controller, info);
        root.AddComponent<CarDamage>().LevelBonus = info.LevelBonus;
        root.AddComponent<SurfaceNotice>();
        AddCarController(controller, layout);
        root.AddComponent<VehicleSounds>();
        // Reads no button until the vehicle is made the player's.
        root.AddComponent<VehicleRecovery>();

        // The bonnet view rides just ahead of the front of everything drawn (bumper, wheels, a cab that reaches forward),
        // a little over the bonnet's height: it shows the road, never the inside of the cab or the back of the windscreen.
        var bonnet = scene.Create("CAR_BONNET", root.Transform);
        float bonnetTop = layout.BodyCenter.Y + layout.BodySize.Y * 0.1f;
        bonnet.Transform.LocalPosition = new Vector3(0, bonnetTop + BonnetEyeHeight, controller.ComputeViewBounds().Min.Z - 0.1f);

        var pins = scene.Create("HitchPins", root.Transform);
        pins.Layer = Layers.Vehicle;
        float tail = layout.BodySize.Z * 0.5f + layout.BodyCenter.Z;
        pins.Transform.LocalPosition = new Vector3(0, layout.MountHeight - layout.SpringLength * 0.4f, tail + 0.35f);
        var bar = scene.Create("HitchBar", pins.Transform);
        bar.AddMesh(MeshBuilder.Box(0.12f, 0.12f, 0.7f), trim);
        bar.Transform.LocalPosition = new Vector3(0, 0, -0.15f);
        var pin = scene.Create("JointPin", pins.Transform);
        pin.Layer = Layers.Vehicle;
        pin.Transform.LocalPosition = new Vector3(0, 0.05f, 0.2f);
        pin.AddMesh(MeshBuilder.Cylinder(0.05f, 0.25f, 8), trim);
        var pinTrigger = pin.AddComponent<SphereCollider>();
        pinTrigger.Radius = 0.35f;
        pinTrigger.IsTrigger = true;
        pin.AddComponent<JointPin>();
        pins.SetActive(false);
        root.AddComponent<PIN>().PINGroup = pins;
        return controller;
    }

    /// <summary>Name of the object carrying a vehicle's engine sound.</summary>
    public const string EngineSoundName = "EngineSound";

    /// <summary>
    /// The engine sound on its own object over the engine, fed by a <see cref="CarSoundSystem"/> on the root from
    /// whichever controller drives the vehicle.
    /// </summary>
    static void AddEngineSound(Scene scene, VehicleController controller, VehicleInfo info)
    {
        var layout = info.Layout;
        var engine = scene.Create(EngineSoundName, controller.Transform);
        engine.Transform.LocalPosition = new Vector3(0, layout.BodyCenter.Y, info.RearEngine ? layout.RearAxleZ * 0.8f : layout.FrontAxleZ * 0.6f);
        // Heavier vehicles rev lower and sound deeper.
        var sound = engine.AddComponent<EngineSound>();
        float heavy = MathEx.Clamp01((layout.Mass - 800f) / 4400f);
        sound.MinPitch = MathEx.Lerp(0.75f, 0.5f, heavy);
        sound.MaxPitch = MathEx.Lerp(2.3f, 1.5f, heavy);
        controller.FeedEngineSound = false;
        var system = controller.GameObject.AddComponent<CarSoundSystem>();
        system.RC = sound;
        system.MenuControl = controller;
        system.accelerationSpeed = GarageRpmFactor(layout, system.maxRPM);
    }

    /// <summary>
    /// The factor from the garage controller's engine figure (100 × speed in m/s + a quarter of the wheels' rpm) to
    /// revolutions per minute that reaches 92 % of the rev limit at the vehicle's top speed.
    /// </summary>
    public static float GarageRpmFactor(VehicleLayout layout, float maxRpm)
    {
        float wheelRpm = layout.TopSpeed * 60f / (2f * MathF.PI * layout.WheelRadius);
        float figure = 100f * layout.TopSpeed + 0.25f * wheelRpm;
        return 0.92f * maxRpm / MathF.Max(1f, figure);
    }

    /// <summary>
    /// The garage flow's controller beside the menu flow's, switched off: the menu flow drives with
    /// <see cref="VehicleController"/>, and the garage flow's spawners and hub switch over (<see cref="UseCarController"/>).
    /// </summary>
    static void AddCarController(VehicleController controller, VehicleLayout layout)
    {
        var car = controller.GameObject.AddComponent<CarController>();
        car.vehicleIsActive = true;
        car.maxMotorTorque = layout.MaxMotorTorque;
        car.maxBrakeTorque = layout.MaxBrakeTorque;
        car.LowGear = layout.LowGear;
        car.antiRollBarForce = layout.AntiRollForce;
        car.TopSpeed = layout.TopSpeed;
        car.ReverseTopSpeed = controller.ReverseTopSpeed;
        foreach (var w in controller.Wheels) car.wheels.Add(new CarWheel { wc = w.Collider, steer = w.Steer, power = w.Power });
        car.Enabled = false;
    }

    /// <summary>Hands a built vehicle to the garage flow's <see cref="CarController"/>, in showroom mode or not.</summary>
    public static CarController? UseCarController(GameObject root, bool garageMode) => VehicleSpawn.UseCarController(root, garageMode);

    static void BuildBody(Scene scene, Transform root, VehicleInfo info, Material paint, Material trim, Material glass)
    {
        var l = info.Layout;
        var size = l.BodySize;
        var c = l.BodyCenter;
        float top = c.Y + size.Y * 0.5f, bottom = c.Y - size.Y * 0.5f;
        var white = Color.White;
        var bodyParts = new List<MeshPart>();
        var trimParts = new List<MeshPart>();
        var glassParts = new List<MeshPart>();
        // Lower hull, then a shape per kind of vehicle on top.
        bodyParts.Add(MeshPart.At(MeshBuilder.Box(size.X, size.Y * 0.6f, size.Z), new Vector3(c.X, bottom + size.Y * 0.3f, c.Z), white));
        switch (info.Body)
        {
            case VehicleBody.Pickup:
                bodyParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 0.96f, 0.75f, size.Z * 0.34f), new Vector3(0, top + 0.05f, c.Z - size.Z * 0.05f), white));
                glassParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 0.9f, 0.45f, 0.05f), new Vector3(0, top + 0.12f, c.Z - size.Z * 0.22f), white));
                trimParts.Add(MeshPart.At(MeshBuilder.Box(size.X, 0.35f, size.Z * 0.4f), new Vector3(0, top - 0.12f, c.Z + size.Z * 0.28f), white));
                break;
            case VehicleBody.Suv:
                bodyParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 0.95f, 0.8f, size.Z * 0.7f), new Vector3(0, top + 0.05f, c.Z + size.Z * 0.08f), white));
                glassParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 0.97f, 0.4f, size.Z * 0.6f), new Vector3(0, top + 0.15f, c.Z + size.Z * 0.08f), white));
                trimParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 0.8f, 0.08f, size.Z * 0.5f), new Vector3(0, top + 0.5f, c.Z + size.Z * 0.1f), white));
                break;
            case VehicleBody.Monster:
                bodyParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 0.8f, 0.7f, size.Z * 0.45f), new Vector3(0, top + 0.1f, c.Z), white));
                glassParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 0.82f, 0.35f, size.Z * 0.3f), new Vector3(0, top + 0.2f, c.Z - 0.1f), white));
                trimParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 1.1f, 0.25f, 0.3f), new Vector3(0, bottom + 0.2f, c.Z - size.Z * 0.5f), white));
                trimParts.Add(MeshPart.At(MeshBuilder.Box(0.3f, 0.9f, 0.3f), new Vector3(0, bottom - 0.3f, c.Z), white));
                break;
            case VehicleBody.Military:
                bodyParts.Add(MeshPart.At(MeshBuilder.Box(size.X, 0.9f, size.Z * 0.28f), new Vector3(0, top + 0.1f, c.Z - size.Z * 0.34f), white));
                bodyParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 1.02f, 1.2f, size.Z * 0.62f), new Vector3(0, top + 0.35f, c.Z + size.Z * 0.17f), Color.FromHex("#D8D2B8")));
                glassParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 0.8f, 0.35f, 0.05f), new Vector3(0, top + 0.25f, c.Z - size.Z * 0.48f), white));
                break;
            case VehicleBody.Buggy:
                trimParts.Add(MeshPart.At(MeshBuilder.Box(0.08f, 0.9f, 0.08f), new Vector3(-size.X * 0.4f, top + 0.35f, c.Z + 0.3f), white));
                trimParts.Add(MeshPart.At(MeshBuilder.Box(0.08f, 0.9f, 0.08f), new Vector3(size.X * 0.4f, top + 0.35f, c.Z + 0.3f), white));
                trimParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 0.88f, 0.08f, 1.3f), new Vector3(0, top + 0.8f, c.Z + 0.5f), white));
                trimParts.Add(MeshPart.At(MeshBuilder.Box(0.5f, 0.5f, 0.6f), new Vector3(0, top + 0.1f, c.Z + size.Z * 0.38f), white));
                break;
            default: // VehicleBody.Jeep: open cab, roll bar, spare wheel
                bodyParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 0.94f, 0.55f, size.Z * 0.5f), new Vector3(0, top + 0.05f, c.Z + size.Z * 0.1f), white));
                glassParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 0.9f, 0.45f, 0.05f), new Vector3(0, top + 0.45f, c.Z - size.Z * 0.15f), white));
                trimParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 0.9f, 0.08f, 0.08f), new Vector3(0, top + 0.75f, c.Z + size.Z * 0.25f), white));
                trimParts.Add(MeshPart.At(MeshBuilder.Cylinder(0.38f, 0.25f, 12), new Vector3(0, top - 0.1f, c.Z + size.Z * 0.5f + 0.12f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Vector3.One, white));
                break;
        }
        // The running gear's brackets and gearbox do not move against the body: they are drawn with the trim.
        trimParts.AddRange(VehicleRigs.StillParts(info));
        // Bumpers and lights are trim on every vehicle.
        trimParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 1.02f, 0.22f, 0.22f), new Vector3(0, bottom + 0.12f, c.Z - size.Z * 0.5f - 0.06f), white));
        trimParts.Add(MeshPart.At(MeshBuilder.Box(size.X * 1.02f, 0.22f, 0.22f), new Vector3(0, bottom + 0.12f, c.Z + size.Z * 0.5f + 0.06f), white));

        var body = scene.Create("Body", root);
        body.AddMesh(MeshBuilder.Merge(bodyParts, info.Name + "_Body"), paint);
        var trimObject = scene.Create("Trim", root);
        trimObject.AddMesh(MeshBuilder.Merge(trimParts, info.Name + "_Trim"), trim);
        var glassObject = scene.Create("Glass", root);
        glassObject.AddMesh(MeshBuilder.Merge(glassParts, info.Name + "_Glass"), glass);
        var lights = scene.Create("Lights", root);
        lights.AddMesh(MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Box(0.3f, 0.16f, 0.05f), new Vector3(-size.X * 0.33f, bottom + size.Y * 0.45f, c.Z - size.Z * 0.5f - 0.02f), Color.FromHex("#FFF4C2")),
            MeshPart.At(MeshBuilder.Box(0.3f, 0.16f, 0.05f), new Vector3(size.X * 0.33f, bottom + size.Y * 0.45f, c.Z - size.Z * 0.5f - 0.02f), Color.FromHex("#FFF4C2")),
            MeshPart.At(MeshBuilder.Box(0.25f, 0.14f, 0.05f), new Vector3(-size.X * 0.36f, bottom + size.Y * 0.45f, c.Z + size.Z * 0.5f + 0.02f), Color.FromHex("#D7263D")),
            MeshPart.At(MeshBuilder.Box(0.25f, 0.14f, 0.05f), new Vector3(size.X * 0.36f, bottom + size.Y * 0.45f, c.Z + size.Z * 0.5f + 0.02f), Color.FromHex("#D7263D")),
        ], info.Name + "_Lights"), new Material("CarLights") { Unlit = true });
    }

    static void BuildWheels(Scene scene, VehicleController controller, VehicleLayout layout, Material trim)
    {
        // A tyre of radius 1 along X: the visual's local scale (r, r, r) gives the tyre radius r.
        float r = layout.WheelRadius;
        float width = Math.Clamp(r * 0.75f, 0.25f, 0.7f) / r;
        var axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var tyre = MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Cylinder(1f, width, 14), Vector3.Zero, axis, Vector3.One, Color.FromHex("#1E1E1E")),
            MeshPart.At(MeshBuilder.Cylinder(0.6f, width * 1.04f, 10), Vector3.Zero, axis, Vector3.One, Color.FromHex("#B8B8B8")),
            MeshPart.At(MeshBuilder.Box(width * 1.08f, 0.25f, 1.1f), Vector3.Zero, Color.FromHex("#8A8A8A")),
        ], "Tyre");
        var tyreMaterial = new Material("Tyre");
        var wheelsRoot = controller.Transform.Find("Wheels")!;
        for (int i = 0; i < controller.Wheels.Count; i++)
        {
            var wc = controller.Wheels[i].Collider;
            var visual = scene.Create(wc.Name + "_Mesh", wheelsRoot);
            visual.AddMesh(tyre, tyreMaterial);
            visual.Transform.LocalScale = new Vector3(r, r, r);
            visual.Transform.LocalPosition = wc.Transform.LocalPosition - new Vector3(0, layout.SpringLength * 0.5f, 0);
            wc.Visual = visual;
        }
        _ = trim;
    }
}
