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

namespace Backcountry.Game.Content.Dev;

/// <summary>
/// A look at the menu world's transport routes, derby arenas and free-mode content: the world's terrain, lakes and
/// decor, every one of those levels built (one shown at a time) and the jeep at the shown level's start. Page Down /
/// Page Up step through the levels (every transport route, every derby arena, free mode), O switches between the follow camera and a
/// view from high above the level, and the snow look follows the "env" preference. Starts on transport route 0.
/// </summary>
public static class WorldLevelsScene
{
    public const string Name = "WorldLevels";

    public static void Build(Scene scene)
    {
        bool snow = Shared.PrefKeys.Env.Read(scene.Runtime.Prefs) == Shared.PrefKeys.EnvSnow;
        var env = scene.Environment;
        env.FogEnabled = true;
        env.FogColor = snow ? Color.FromHex("#C9D6E2") : Color.FromHex("#A9C7DE");
        env.FogStart = 120;
        env.FogEnd = 420;
        env.SunDirection = Vector3.Normalize(new Vector3(-0.55f, -0.75f, -0.35f));

        var terrain = scene.Create("Terrain");
        terrain.Tag = "ground";
        terrain.Layer = Layers.Terrain;
        terrain.Transform.Position = MenuWorldLayout.Origin;
        var map = MenuWorldLayout.Heightmap;
        if (snow)
        {
            var white = new Heightmap(map.Resolution, map.CellSize) { Colors = MenuWorldLayout.SnowColors };
            map.Heights.CopyTo(white.Heights, 0);
            map = white;
        }
        TerrainRenderers.Create(terrain.Transform, map, new Material("Ground"), MeshBuilder.TerrainStepFor(scene.Runtime.Quality));
        terrain.AddComponent<TerrainCollider>().Heightmap = MenuWorldLayout.Heightmap;
        var props = new PropKit(scene);
        foreach (var lake in MenuWorldLayout.Lakes)
            props.Build(new Placement("water", lake.Name, new Vector3(lake.Center.X, lake.Level, lake.Center.Y), Vector3.Zero, new Vector3(lake.Radius * 2 + 16, 2, lake.Radius * 2 + 16)));

        var world = scene.Create("World");
        FreeWorld.BuildWorldDecor(scene, world.Transform);
        var starts = FreeWorld.FreeStarts(scene, world.Transform);
        var free = scene.Create("FreeMode", world.Transform);
        FreeWorld.BuildFreeModeContent(scene, free.Transform);
        free.SetActive(false);

        var levels = new List<(GameObject Root, Transform Start, Vector3 Goal)>();
        var parent = scene.Create("Levels").Transform;
        for (int n = 0; n < TransportRoutes.Count; n++) { var l = TransportRoutes.Build(scene, parent, n); levels.Add((l.Root, l.Start, l.Goal)); }
        for (int n = 0; n < DerbyArenas.Count; n++) { var l = DerbyArenas.Build(scene, parent, n); levels.Add((l.Root, l.Start, l.Goal)); }
        levels.Add((free, starts[1], starts[1].Position));

        var info = VehicleTemplates.Find("Jeep_03")!;
        var car = VehicleTemplates.Build(scene, info);
        VehicleTemplates.MakePlayer(car.GameObject);

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.FarClip = 700;
        camera.BackgroundColor = env.FogColor;
        var follow = cam.AddComponent<VehicleCamera>();
        follow.target = car;

        DriveControls.Build(scene, car);
        var picker = scene.Create("LevelPicker").AddComponent<LevelPicker>();
        picker.Levels = levels;
        picker.Car = car;
        picker.Follow = follow;
        picker.Show(0);
        scene.Create("BackToHub").AddComponent<BackToHub>();
    }
}

/// <summary>Shows one level of the look scene at a time and puts the jeep at its start; Page Down/Up step, O toggles the overhead view.</summary>
public sealed class LevelPicker : Behaviour
{
    public List<(GameObject Root, Transform Start, Vector3 Goal)> Levels = new();
    public VehicleController? Car;
    public VehicleCamera? Follow;
    int _index;
    bool _overhead;

    public void Show(int index)
    {
        _index = (index % Levels.Count + Levels.Count) % Levels.Count;
        for (int i = 0; i < Levels.Count; i++) Levels[i].Root.SetActive(i == _index);
        if (Car is null) return;
        var start = Levels[_index].Start;
        Car.Transform.Position = start.Position;
        Car.Transform.Rotation = start.Rotation;
        if (Car.GetComponent<Rigidbody>() is { } body) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        Place();
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.PageDown)) Show(_index + 1);
        if (input.GetKeyDown(Key.PageUp)) Show(_index - 1);
        if (input.GetKeyDown(Key.O)) { _overhead = !_overhead; Place(); }
    }

    void Place()
    {
        if (Follow is null) return;
        Follow.Enabled = !_overhead;
        if (!_overhead) return;
        var (_, start, goal) = Levels[_index];
        var mid = (start.Position + goal) / 2;
        float span = MathF.Max(60, Vector3.Distance(start.Position, goal));
        Follow.Transform.Position = mid + new Vector3(0, span * 0.75f + 20, span * 0.55f + 15);
        Follow.Transform.LookAt(mid);
    }
}
