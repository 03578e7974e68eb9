using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Levels;

namespace Backcountry.Game.Content.Dev;

/// <summary>
/// A drivable test ground built from <see cref="TestTrackLayout"/>: rolling hills with a dirt road running north from
/// the start, jump ramps, a 25° hill with its top marked, a pond, boxes and loose crates, and a trailer parked beside
/// the road. The player's jeep starts at the south end with the follow camera and the on-screen driving controls.
/// Markers: "Marker_Far" on the road 150 m ahead of the start, "Marker_Hilltop" on the hill's top, and the trailer
/// "Trailer".
/// </summary>
public static class TestTrackScene
{
    public const string Name = TestTrackLayout.Name;
    public const int Resolution = TestTrackLayout.Resolution;
    public const float Cell = TestTrackLayout.Cell;
    public static Vector2 Start => TestTrackLayout.Start;
    public static Vector2 FarMarker => TestTrackLayout.FarMarker;
    public static Vector2 HillCentre => TestTrackLayout.HillCentre;
    public const float HillPlateauRadius = TestTrackLayout.HillPlateauRadius, HillHeight = TestTrackLayout.HillHeight;
    public static Vector2 PondCentre => TestTrackLayout.PondCentre;

    public static void Build(Scene scene)
    {
        var layout = TestTrackLayout.Generate();
        var env = scene.Environment;
        env.FogColor = layout.FogColor;
        env.FogStart = layout.FogStart;
        env.FogEnd = layout.FogEnd;

        var terrain = scene.Create("Terrain");
        terrain.Tag = "ground";
        terrain.Layer = Layers.Terrain;
        terrain.Transform.Position = layout.TerrainOrigin;
        TerrainRenderers.Create(terrain.Transform, layout.Terrain!, new Material("Ground"), MeshBuilder.TerrainStepFor(scene.Runtime.Quality));
        terrain.AddComponent<TerrainCollider>().Heightmap = layout.Terrain;

        new PropKit(scene).BuildAll(layout);

        // The player's jeep at the start, facing north up the road.
        var info = VehicleTemplates.Find("Jeep_03")!;
        var car = VehicleTemplates.Build(scene, info);
        VehicleTemplates.MakePlayer(car.GameObject);
        var start = layout.Points["Start"];
        car.Transform.Position = start.Position;
        car.Transform.EulerAngles = new Vector3(0, start.Heading, 0);

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = car.Transform.Position + new Vector3(0, 3, 8);
        cam.AddComponent<Camera>().FarClip = 500;
        cam.AddComponent<VehicleCamera>().target = car;

        DriveControls.Build(scene, car);
        SceneLoaderKit.Build(scene, UiKit.Canvas(scene, "LoaderCanvas", sortOrder: 10).Transform);
        scene.Create("BackToHub").AddComponent<BackToHub>();
    }

    /// <summary>Distance in metres from the start to "Marker_Far" along the road.</summary>
    public static float FarMarkerDistance => TestTrackLayout.FarMarkerDistance;

    public static Heightmap BuildHeightmap() => TestTrackLayout.BuildHeightmap();

    /// <summary>The road's centre line: gently winding north.</summary>
    public static float RoadX(float z) => TestTrackLayout.RoadX(z);
}

/// <summary>The way out of the test ground: the back key (Escape) returns to the hub through the scene loader.</summary>
public sealed class BackToHub : Behaviour
{
    bool _leaving;

    protected override void Update()
    {
        if (_leaving || !Runtime.Input.BackPressed) return;
        _leaving = true; // one request: a second press while the hub loads must not start another load
        Loading.SceneLoader.GoMain();
    }
}
