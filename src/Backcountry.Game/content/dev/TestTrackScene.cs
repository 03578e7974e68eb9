using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Kits;

namespace Backcountry.Game.Content.Dev;

/// <summary>
/// A drivable test ground: rolling hills with a dirt road running north from the start, jump ramps, a 25° hill with
/// its top marked, a pond, boxes and loose crates, and a trailer parked beside the road. The player's jeep starts at
/// the south end with the follow camera and the on-screen driving controls. Markers: "Marker_Far" on the road
/// 150 m ahead of the start, "Marker_Hilltop" on the hill's top, and the trailer "Trailer".
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";
    public const int Resolution = 128;
    public const float Cell = 2f;
    /// <summary>Start of the road (x, z) and its heading (north, −Z).</summary>
    public static readonly Vector2 Start = new(0, 100);
    public static readonly Vector2 FarMarker = new(0, -50);
    public static readonly Vector2 HillCentre = new(70, 10);
    public const float HillPlateauRadius = 7f, HillHeight = 12f;
    public static readonly Vector2 PondCentre = new(-62, -10);

    public static void Build(Scene scene)
    {
        var env = scene.Environment;
        env.FogColor = new Color(0.7f, 0.8f, 0.9f);
        env.FogStart = 80;
        env.FogEnd = 320;

        var map = BuildHeightmap();
        var origin = new Vector3(-map.Size / 2, 0, -map.Size / 2);
        float Ground(float x, float z) => origin.Y + map.SampleHeight(x - origin.X, z - origin.Z);

        var terrain = scene.Create("Terrain");
        terrain.Tag = "ground";
        terrain.Layer = Layers.Terrain;
        terrain.Transform.Position = origin;
        TerrainRenderers.Create(terrain.Transform, map, new Material("Ground"), MeshBuilder.TerrainStepFor(scene.Runtime.Quality));
        terrain.AddComponent<TerrainCollider>().Heightmap = map;

        BuildBoundary(scene, map.Size);
        BuildRamps(scene, Ground);
        BuildPond(scene, Ground);
        BuildObstacles(scene, Ground);

        var far = scene.Create("Marker_Far");
        far.Transform.Position = new Vector3(FarMarker.X, Ground(FarMarker.X, FarMarker.Y), FarMarker.Y);
        far.AddMesh(MeshBuilder.Cylinder(0.5f, 5f, 10), new Material("Marker", Color.FromHex("#FFD23F")));
        var hilltop = scene.Create("Marker_Hilltop");
        hilltop.Transform.Position = new Vector3(HillCentre.X, Ground(HillCentre.X, HillCentre.Y), HillCentre.Y);
        hilltop.AddMesh(MeshBuilder.Cylinder(0.5f, 5f, 10), new Material("Marker", Color.FromHex("#FF6B6B")));

        // The player's jeep at the start, facing north up the road.
        var info = VehicleTemplates.Find("Jeep_03")!;
        var car = VehicleTemplates.Build(scene, info);
        VehicleTemplates.MakePlayer(car.GameObject);
        car.Transform.Position = new Vector3(Start.X, Ground(Start.X, Start.Y) + 0.4f, Start.Y);

        var trailer = TrailerTemplate.Build(scene, "Trailer");
        float tx = 9, tz = 80;
        trailer.Transform.Position = new Vector3(tx, Ground(tx, tz) + 0.1f, tz);

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = car.Transform.Position + new Vector3(0, 3, 8);
        cam.AddComponent<Camera>().FarClip = 500;
        cam.AddComponent<VehicleCamera>().target = car;

        DriveControls.Build(scene);
        SceneLoaderKit.Build(scene, UiKit.Canvas(scene, "LoaderCanvas", sortOrder: 10).Transform);
        scene.Create("BackToHub").AddComponent<BackToHub>();
    }

    /// <summary>Distance in metres from the start to "Marker_Far" along the road.</summary>
    public static float FarMarkerDistance => Vector2.Distance(Start, FarMarker);

    public static Heightmap BuildHeightmap()
    {
        var map = new Heightmap(Resolution, Cell);
        var grass = Color.FromHex("#6A994E"); var dry = Color.FromHex("#A7C957");
        var dirt = Color.FromHex("#9C6644"); var rock = Color.FromHex("#8D8D8D"); var mud = Color.FromHex("#5C4A3A");
        var colors = new Color[map.Heights.Length];
        float half = map.Size / 2;
        float slope = MathF.Tan(25 * MathEx.Deg2Rad);
        for (int j = 0; j <= Resolution; j++)
            for (int i = 0; i <= Resolution; i++)
            {
                float x = i * Cell - half, z = j * Cell - half;
                // Rolling hills: a few fixed waves, so the land is the same every run.
                float h = 1.6f * MathF.Sin(x * 0.045f + 0.7f) * MathF.Cos(z * 0.038f)
                        + 1.1f * MathF.Sin(z * 0.07f + 1.3f)
                        + 0.6f * MathF.Sin((x + z) * 0.11f);
                float road = MathF.Abs(x - RoadX(z));
                bool onRoad = road < 3.5f && z > -80 && z < 118;
                if (road < 6 && z > -80 && z < 118) h *= MathEx.Lerp(0.55f, 1f, (road - 3.5f) / 2.5f);

                // The 25° hill: a flat top on a cone.
                float d = Vector2.Distance(new Vector2(x, z), HillCentre);
                float hill = MathF.Max(0, HillHeight - slope * MathF.Max(0, d - HillPlateauRadius));
                // The pond: a bowl 1.5 m below its rim.
                float p = Vector2.Distance(new Vector2(x, z), PondCentre);
                float bowl = p < 16 ? -1.8f * (1 - (p / 16) * (p / 16)) : 0;
                // Raised rims keep vehicles on the map.
                float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
                float wall = edge > half - 10 ? (edge - (half - 10)) * 0.9f : 0;
                map[i, j] = 4 + h + hill + bowl + wall;

                var c = Color.Lerp(grass, dry, MathEx.Clamp01((h + 2) / 4));
                if (hill > 0.5f) c = Color.Lerp(c, rock, MathEx.Clamp01(hill / 4));
                if (bowl < -0.2f) c = mud;
                if (onRoad) c = dirt;
                colors[j * map.SamplesPerSide + i] = c;
            }
        map.Colors = colors;
        return map;
    }

    /// <summary>The road's centre line: gently winding north.</summary>
    public static float RoadX(float z) => 4f * MathF.Sin(z * 0.025f);

    /// <summary>Invisible walls round the map so nothing drives off its edge.</summary>
    static void BuildBoundary(Scene scene, float size)
    {
        float half = size / 2;
        var sides = new[] { (new Vector3(0, 20, -half), new Vector3(size, 60, 2)), (new Vector3(0, 20, half), new Vector3(size, 60, 2)),
                            (new Vector3(-half, 20, 0), new Vector3(2, 60, size)), (new Vector3(half, 20, 0), new Vector3(2, 60, size)) };
        for (int i = 0; i < sides.Length; i++)
        {
            var wall = scene.Create("Boundary_" + i);
            wall.Tag = "barrier";
            wall.Transform.Position = sides[i].Item1;
            wall.AddComponent<BoxCollider>().Size = sides[i].Item2;
        }
    }

    static void BuildRamps(Scene scene, Func<float, float, float> ground)
    {
        var material = new Material("Ramp", Color.FromHex("#B08968"));
        var spots = new[] { (x: -14f, z: 55f, h: 1.4f, l: 6f), (x: -20f, z: 20f, h: 2.2f, l: 8f), (x: 18f, z: 45f, h: 1.0f, l: 5f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, z, h, l) = spots[i];
            var ramp = scene.Create("Ramp_" + i);
            ramp.Transform.Position = new Vector3(x, ground(x, z) - 0.05f, z);
            var mesh = MeshBuilder.Ramp(4f, h, l);
            ramp.AddMesh(mesh, material);
            ramp.AddComponent<MeshCollider>().Mesh = mesh;
        }
    }

    static void BuildPond(Scene scene, Func<float, float, float> ground)
    {
        var water = scene.Create("Water");
        water.Tag = "water";
        water.Layer = Layers.Water;
        float y = ground(PondCentre.X, PondCentre.Y) + 1.2f;
        water.Transform.Position = new Vector3(PondCentre.X, y, PondCentre.Y);
        water.AddMesh(MeshBuilder.Plane(26, 26), new Material("Water", new Color(0.2f, 0.45f, 0.7f, 0.75f)) { Transparent = true });
        var zone = water.AddComponent<BoxCollider>();
        zone.Size = new Vector3(24, 2, 24);
        zone.Center = new Vector3(0, -0.8f, 0);
        zone.IsTrigger = true;
    }

    static void BuildObstacles(Scene scene, Func<float, float, float> ground)
    {
        var rock = new Material("Rock", Color.FromHex("#7D7D7D"));
        var crate = new Material("Crate", Color.FromHex("#C9A66B"));
        var barrier = new Material("Barrier", Color.FromHex("#E63946"));
        var rocks = new[] { (-9f, 30f, 1.6f), (10f, 10f, 2.2f), (-7f, -20f, 1.2f), (30f, 70f, 2.6f), (-40f, 60f, 3f) };
        for (int i = 0; i < rocks.Length; i++)
        {
            var (x, z, s) = rocks[i];
            var r = scene.Create("Rock_" + i);
            r.Tag = "barrier";
            r.Transform.Position = new Vector3(x, ground(x, z) + s * 0.3f, z);
            r.Transform.EulerAngles = new Vector3(0, i * 37, 8);
            r.AddMesh(MeshBuilder.Box(s, s * 0.8f, s * 1.2f), rock);
            r.AddComponent<BoxCollider>().Size = new Vector3(s, s * 0.8f, s * 1.2f);
        }
        for (int i = 0; i < 6; i++)
        {
            float x = 8 + (i % 3) * 1.1f, z = 30 - (i / 3) * 1.1f;
            var c = scene.Create("Crate_" + i);
            c.Layer = Layers.Props;
            c.Transform.Position = new Vector3(x, ground(x, z) + 0.5f + (i / 3) * 0.0f, z);
            c.AddMesh(MeshBuilder.Box(1, 1, 1), crate);
            c.AddComponent<BoxCollider>();
            c.AddComponent<Rigidbody>().Mass = 40;
        }
        for (int i = 0; i < 4; i++)
        {
            float x = -5 + i * 3.3f, z = -70;
            var b = scene.Create("Barrier_" + i);
            b.Tag = "barrier";
            b.Transform.Position = new Vector3(x, ground(x, z) + 0.5f, z);
            b.AddMesh(MeshBuilder.Box(3, 1, 0.5f), barrier);
            b.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 0.5f);
        }
    }
}

/// <summary>The way out of the test ground: the back key (Escape) returns to the hub through the scene loader.</summary>
public sealed class BackToHub : Behaviour
{
    bool _leaving;

    protected override void Update()
    {
        if (_leaving || !Runtime.Input.BackPressed) return;
        _leaving = true; // one request: a second press while the hub loads must not start another load
        Menuflow.SceneLoader.GoMain();
    }
}
