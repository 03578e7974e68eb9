using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Dev;

/// <summary>
/// A developer's view of one checkpoint or parking course on the menu world, the way the level scene will show it:
/// the world's terrain and lakes (snow look when "env" is 1), the course with its gates all shown, and the jeep at
/// the start with the follow camera. "ModeValue" 6 shows parking course "PkSelectedLevel", anything else checkpoint
/// course "SelectedLevel". The C key switches between the camera behind the start and one high over the course.
/// </summary>
public static class CourseViewerScene
{
    public const string Name = "CourseViewer";

    public static void Build(Scene scene)
    {
        var prefs = scene.Runtime.Prefs;
        bool parking = PrefKeys.ModeValue.Read(prefs) == GameMode.Parking;
        int n = Math.Clamp((parking ? PrefKeys.PkSelectedLevel : PrefKeys.SelectedLevel).Read(prefs), 0, (parking ? ParkingCourses.Count : CheckpointCourses.Count) - 1);
        Build(scene, parking, n, PrefKeys.Env.Read(prefs) == PrefKeys.EnvSnow);
    }

    /// <summary>Builds the view of course <paramref name="n"/>; returns the course and the player's vehicle.</summary>
    public static (BuiltLevel Level, VehicleController Car) Build(Scene scene, bool parking, int n, bool snow)
    {
        var env = scene.Environment;
        env.FogEnabled = true;
        env.FogColor = snow ? Color.FromHex("#C9D6E2") : Color.FromHex("#A9C7DE");
        env.FogStart = 120;
        env.FogEnd = 520;
        env.AmbientSkyColor = snow ? new Color(0.62f, 0.66f, 0.72f) : new Color(0.5f, 0.55f, 0.6f);
        env.SunDirection = Vector3.Normalize(new Vector3(-0.55f, -0.75f, -0.35f));

        var terrain = scene.Create("Terrain");
        terrain.Tag = "ground";
        terrain.Layer = Layers.Terrain;
        terrain.Transform.Position = MenuWorldLayout.Origin;
        var map = MenuWorldLayout.Heightmap;
        if (snow)
        {
            map = new Heightmap(map.Resolution, map.CellSize);
            Array.Copy(MenuWorldLayout.Heightmap.Heights, map.Heights, map.Heights.Length);
            map.Colors = MenuWorldLayout.SnowColors;
        }
        TerrainRenderers.Create(terrain.Transform, map, new Material("Ground"), MeshBuilder.TerrainStepFor(scene.Runtime.Quality));
        terrain.AddComponent<TerrainCollider>().Heightmap = MenuWorldLayout.Heightmap;
        var kit = new PropKit(scene);
        foreach (var lake in MenuWorldLayout.Lakes)
            kit.Build(new Placement("water", lake.Name, new Vector3(lake.Center.X, lake.Level, lake.Center.Y), Vector3.Zero,
                new Vector3(lake.Radius * 2 + 12, 3, lake.Radius * 2 + 12)));

        var levels = scene.Create("Levels");
        var level = parking ? ParkingCourses.Build(scene, levels.Transform, n) : CheckpointCourses.Build(scene, levels.Transform, n);
        level.Root.SetActive(true);
        level.CheckpointsParent?.SetActive(true);
        foreach (var gate in level.Checkpoints) gate.SetActive(true);

        var car = VehicleTemplates.Build(scene, VehicleTemplates.Find("Jeep_03")!);
        VehicleTemplates.MakePlayer(car.GameObject);
        car.Transform.Position = level.Start.Position;
        car.Transform.Rotation = level.Start.Rotation;

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = car.Transform.Position + new Vector3(0, 3, 8);
        var camera = cam.AddComponent<Camera>();
        camera.FarClip = 700;
        camera.BackgroundColor = env.FogColor;
        cam.AddComponent<VehicleCamera>().target = car;

        var overhead = scene.Create("OverheadCamera");
        var top = overhead.AddComponent<Camera>();
        top.FarClip = 900;
        top.FieldOfView = 50;
        top.Depth = 1; // drawn over the follow camera's picture while shown
        top.BackgroundColor = env.FogColor;
        var points = level.Checkpoints.Select(c => c.Transform.Position).Append(level.Start.Position).Append(level.Goal).ToArray();
        var centre = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Length;
        float spread = points.Max(p => Vector2.Distance(new(p.X, p.Z), new(centre.X, centre.Z)));
        overhead.Transform.Position = centre + new Vector3(0, MathF.Max(40, spread * 2.1f), MathF.Max(12, spread * 0.5f));
        overhead.Transform.LookAt(centre);
        overhead.SetActive(false);
        scene.Create("ViewSwitch").AddComponent<CourseViewSwitch>().Overhead = overhead;

        DriveControls.Build(scene, car);
        return (level, car);
    }
}

/// <summary>The C key shows the camera over the course instead of the follow camera, and back.</summary>
public sealed class CourseViewSwitch : Behaviour
{
    public GameObject? Overhead;

    protected override void Update()
    {
        if (Overhead is null || !Runtime.Input.GetKeyDown(Engine.Input.Key.C)) return;
        Overhead.SetActive(!Overhead.ActiveSelf);
    }
}
