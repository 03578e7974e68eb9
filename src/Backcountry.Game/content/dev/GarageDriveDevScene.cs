using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Missions;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Dev;

/// <summary>
/// A flat test ground for the garage flow's driving: the shared level furniture (<see cref="GarageLevelKit"/>: chase
/// camera, driving widget, speedometer, damage pop-up, pause) with a <see cref="LevelCarLoader"/> spawning the jeep on
/// a dirt road that runs north through a meadow. Along the road stand a stack of loose crates to knock over, the start
/// line, two markers and the finish line. Markers: "Marker_A" 55 m up the road, "Marker_Far" 150 m; the start line
/// "StartDedect" 22 m and the finish line "FinishDedect" 185 m from the spawn point. Escape returns to the hub.
/// </summary>
public static class GarageDriveDevScene
{
    public const string Name = "GarageDriveDev";
    public const string Car = "Jeep_03";
    public const float StartLineZ = -22f, MarkerAZ = -55f, MarkerFarZ = -150f, FinishLineZ = -185f;
    const float GroundWidth = 260f, GroundLength = 300f, RoadWidth = 9f, RoadStartZ = 30f;
    /// <summary>The drawn terrain: a square a little larger than the ground, the road's dirt painted on it.</summary>
    const int TerrainCells = 128;
    const float TerrainCell = 2.5f;

    static readonly Color Grass = Color.FromHex("#7FA653");
    static readonly Color Dirt = Color.FromHex("#B99468");

    public static void Build(Scene scene)
    {
        var env = scene.Environment;
        env.FogEnabled = true;
        env.FogColor = Color.FromHex("#C9DCE8");
        env.FogStart = 90f;
        env.FogEnd = 300f;
        env.AmbientSkyColor = new Color(0.52f, 0.56f, 0.62f);
        env.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.35f));
        env.ShadowStrength = 0.55f;

        Ground(scene);
        Road(scene);
        Crates(scene);
        Surroundings(scene);

        var course = scene.Create("Course").Transform;
        var start = CourseKit.Gate(scene, course, "StartDedect", new Vector3(0, 0, StartLineZ), 0, RoadWidth + 3, finish: false);
        start.SetActive(true);
        start.AddComponent<StartDedect>();
        var finish = CourseKit.Gate(scene, course, "FinishDedect", new Vector3(0, 0, FinishLineZ), 0, RoadWidth + 3, finish: true);
        finish.SetActive(true);
        finish.AddComponent<FinishDedect>();
        Marker(scene, "Marker_A", MarkerAZ);
        Marker(scene, "Marker_Far", MarkerFarZ);

        GarageLevelRig? rig = null;
        var actions = new GarageLevelActions
        {
            Pause = () => { GUILevelManager.RaisePause(); ShowPause(rig, true); },
            Continue = () => { GUILevelManager.RaiseContunie(); ShowPause(rig, false); },
            Restart = () => Loading.SceneLoader.OpenLevelName(Name),
            Main = Loading.SceneLoader.GoMain,
        };
        rig = GarageLevelKit.Build(scene, scene.Runtime.Ui.Localization.Get(GarageDriveTexts.DevTitle), new Vector3(0, 0.4f, 0), 0, actions);

        var loader = scene.Create("LevelCarLoader").AddComponent<LevelCarLoader>();
        loader.CarName = Car;
        loader.CreatePoint = rig.CreatePoint;

        SceneLoaderKit.Build(scene, rig.Panels);
        scene.Create("BackToHub").AddComponent<BackToHub>();
    }

    static void ShowPause(GarageLevelRig? rig, bool paused)
    {
        if (rig is null) return;
        rig.panelControls.SetActive(!paused);
        rig.panelButtons.SetActive(!paused);
        rig.panelPause.SetActive(paused);
    }

    static void Ground(Scene scene)
    {
        // Flat physics under a drawn terrain: the terrain receives the shadows, the box keeps the load quick.
        var ground = scene.Create("Ground");
        ground.Tag = "ground";
        ground.Layer = Layers.Terrain;
        ground.Transform.Position = new Vector3(0, 0, -GroundLength / 2 + 40);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(GroundWidth, 1, GroundLength);
        box.Center = new Vector3(0, -0.5f, 0);
        // Low banks round the edge keep the vehicle on the ground (placed in the world, round the ground's centre).
        var centre = ground.Transform.Position;
        foreach (float side in new[] { -1f, 1f })
        {
            WorldKit.Solid(scene, ground.Transform, "Bank", centre + new Vector3(side * GroundWidth / 2, 1, 0), new Vector3(2, 4, GroundLength), 0, "barrier");
            WorldKit.Solid(scene, ground.Transform, "Bank", centre + new Vector3(0, 1, side * GroundLength / 2), new Vector3(GroundWidth, 4, 2), 0, "barrier");
        }

        var map = new Heightmap(TerrainCells, TerrainCell);
        var colors = new Color[map.Heights.Length];
        var dry = Color.FromHex("#A3BF62");
        var origin = new Vector3(-map.Size / 2, 0, ground.Transform.Position.Z - map.Size / 2);
        for (int j = 0; j <= TerrainCells; j++)
            for (int i = 0; i <= TerrainCells; i++)
            {
                // Patches of drier grass, the same every run, and the road's dirt.
                float x = origin.X + i * TerrainCell, z = origin.Z + j * TerrainCell;
                float patch = 0.5f + 0.5f * MathF.Sin(x * 0.05f + 1.1f) * MathF.Cos(z * 0.043f) * MathF.Sin((x - z) * 0.021f);
                bool road = MathF.Abs(x) <= RoadWidth / 2 + 0.5f && z < RoadStartZ;
                colors[j * map.SamplesPerSide + i] = road ? Dirt : Color.Lerp(Grass, dry, patch * 0.8f);
            }
        map.Colors = colors;
        var terrain = scene.Create("Meadow");
        terrain.Layer = Layers.Terrain;
        terrain.Transform.Position = origin;
        TerrainRenderers.Create(terrain.Transform, map, new Material("Meadow"), MeshBuilder.TerrainStepFor(scene.Runtime.Quality), name: "Meadow");
    }

    /// <summary>Pale edge lines on the road (its dirt is painted on the terrain, which takes the shadows).</summary>
    static void Road(Scene scene)
    {
        float length = RoadStartZ + GroundLength - 40;
        var parts = new List<MeshPart>();
        var strip = MeshBuilder.Plane(0.3f, length, 1, Color.FromHex("#E4D7BE"));
        float z = RoadStartZ - length / 2;
        parts.Add(MeshPart.At(strip, new Vector3(-RoadWidth / 2 + 0.4f, 0.02f, z), Color.White));
        parts.Add(MeshPart.At(strip, new Vector3(RoadWidth / 2 - 0.4f, 0.02f, z), Color.White));
        var edges = scene.Create("RoadEdges");
        edges.AddMesh(MeshBuilder.Merge(parts, "RoadEdges"), new Material("RoadEdges"));
        edges.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>A pyramid of loose crates beside the road and a row of them across a side track, to knock over.</summary>
    static void Crates(Scene scene)
    {
        var kit = new PropKit(scene);
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int k = 0; k < 3 - row; k++)
                kit.Build(new Levels.Placement("crate", "Crate_" + n++, new Vector3(7.5f + k * 1.25f + row * 0.62f, 0.6f + row * 1.2f, -38f),
                    Vector3.Zero, new Vector3(1.2f, 1.2f, 1.2f)));
        for (int k = 0; k < 5; k++)
            kit.Build(new Levels.Placement("crate", "Crate_" + n++, new Vector3(-9f - k * 1.3f, 0.6f, -95f), Vector3.Zero, new Vector3(1.2f, 1.2f, 1.2f)));
    }

    /// <summary>Trees and rocks over the meadow (those near the road cast shadows, the far ones not) and fences by the start.</summary>
    static void Surroundings(Scene scene)
    {
        var rnd = new Random(4711);
        var near = new Scenery(4711);
        var far = new Scenery(4712);
        for (int i = 0; i < 60; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            float x = side * (18 + rnd.NextSingle() * 95);
            float z = 30 - rnd.NextSingle() * (GroundLength - 40);
            var trees = MathF.Abs(x) < 45 ? near : far;
            if (i % 3 == 0) trees.RoundTree(new Vector3(x, 0, z), 5 + rnd.NextSingle() * 3);
            else trees.Pine(new Vector3(x, 0, z), 7 + rnd.NextSingle() * 5);
        }
        for (int i = 0; i < 24; i++)
            near.Rock(new Vector3((i % 2 == 0 ? -1 : 1) * (10 + rnd.NextSingle() * 60), 0.2f, 20 - rnd.NextSingle() * (GroundLength - 60)), 0.8f + rnd.NextSingle() * 1.6f);
        near.Fence(new Vector3(-RoadWidth / 2 - 2.5f, 0, 25), new Vector3(-RoadWidth / 2 - 2.5f, 0, -30), (_, _) => 0);
        near.Fence(new Vector3(RoadWidth / 2 + 2.5f, 0, 25), new Vector3(RoadWidth / 2 + 2.5f, 0, -30), (_, _) => 0);
        near.Build(scene, "Scenery");
        if (far.Build(scene, "FarScenery") is { } distant) distant.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    static void Marker(Scene scene, string name, float z)
    {
        var marker = scene.Create(name);
        marker.Transform.Position = new Vector3(0, 0, z);
        var post = scene.Create(name + "Post", marker.Transform);
        post.Transform.LocalPosition = new Vector3(RoadWidth / 2 + 1.2f, 0.9f, 0);
        post.AddMesh(MeshBuilder.Box(0.25f, 1.8f, 0.25f, CourseKit.Orange), new Material("MarkerPost"));
    }
}
