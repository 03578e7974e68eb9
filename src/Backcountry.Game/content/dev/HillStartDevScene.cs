using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Garage;
using Backcountry.Game.Missions;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Dev;

/// <summary>
/// Hill starts in the garage flow: a flat yard with two straight dirt ramps rising north, one at 35° and one at 25°,
/// each 60 m long with a flat top, and the shared garage-level furniture round the vehicle chosen in the hub (spawned
/// on the yard between the ramps, facing north). Markers "Slope35_Start" and "Slope25_Start" stand on the ramps
/// <see cref="StartAlong"/> metres up from their feet, posed as a vehicle at rest facing uphill: put the vehicle there
/// and give it throttle. Escape returns to the hub.
/// </summary>
public static class HillStartDevScene
{
    public const string Name = "HillStartDev";
    public const float RampLength = 60f, RampWidth = 12f, StartAlong = 4f;

    /// <summary>The ramps: steepness in degrees and the x of their centre lines.</summary>
    [ImmutableCache] public static readonly (int Degrees, float X)[] Ramps = [(35, -14f), (25, 14f)];

    static readonly Color Yard = Color.FromHex("#8FA35E");
    static readonly Color Dirt = Color.FromHex("#A67C52");

    public static void Build(Scene scene)
    {
        var env = scene.Environment;
        env.FogEnabled = true;
        env.FogColor = Color.FromHex("#C9DCE8");
        env.FogStart = 90f;
        env.FogEnd = 300f;
        env.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.35f));

        var world = scene.Create("World").Transform;
        Slab(scene, world, "Ground", new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(160, 1, 160), Yard, GroundSurface.Grass);
        foreach (var (degrees, x) in Ramps) Ramp(scene, world, degrees, x);

        var actions = new GarageLevelActions { Main = Loading.SceneLoader.GoMain };
        var rig = GarageLevelKit.Build(scene, "", new Vector3(0, 0.4f, 20), 0, actions);
        actions.Restart = () => Loading.SceneLoader.OpenLevelName(Name);
        actions.Pause = () => Show(rig, paused: true);
        actions.Continue = () => Show(rig, paused: false);

        var loader = scene.Create("HillStartCarLoader").AddComponent<LandSpace_CarLoader>();
        loader.CreatePoint = rig.CreatePoint;
        loader.camkit = rig.CamKit;

        SceneLoaderKit.Build(scene, rig.Panels);
        scene.Create("BackToHub").AddComponent<BackToHub>();
    }

    static void Show(GarageLevelRig rig, bool paused)
    {
        if (paused) GUILevelManager.RaisePause();
        else GUILevelManager.RaiseContunie();
        rig.panelControls.SetActive(!paused);
        rig.panelButtons.SetActive(!paused);
        rig.panelPause.SetActive(paused);
    }

    /// <summary>
    /// A ramp whose foot lies along z = 0 at ground level and which rises towards −z, its flat top beyond, and the
    /// start marker on it: the pose of a vehicle's root standing on the ramp facing uphill.
    /// </summary>
    static void Ramp(Scene scene, Transform world, int degrees, float x)
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathEx.Deg2Rad);
        var uphill = Vector3.Transform(-Vector3.UnitZ, tilt);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        var foot = new Vector3(x, 0, 0);
        Slab(scene, world, $"Slope{degrees}", foot + uphill * (RampLength / 2) - normal * 0.5f, tilt,
            new Vector3(RampWidth, 1, RampLength), Dirt, GroundSurface.Dirt);
        var top = foot + uphill * RampLength;
        Slab(scene, world, $"Slope{degrees}_Top", top + new Vector3(0, -0.5f, -15), Quaternion.Identity,
            new Vector3(RampWidth, 1, 30), Dirt, GroundSurface.Dirt);

        var start = scene.Create($"Slope{degrees}_Start", world);
        start.Transform.SetPositionAndRotation(foot + uphill * StartAlong + normal * 0.4f, tilt);
    }

    static void Slab(Scene scene, Transform parent, string name, Vector3 centre, Quaternion rotation, Vector3 size, Color color, GroundSurface surface)
    {
        var go = scene.Create(name, parent);
        go.Tag = "ground";
        go.Layer = Layers.Terrain;
        go.Transform.SetPositionAndRotation(centre, rotation);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Surface = surface;
        go.AddMesh(MeshBuilder.Box(size.X, size.Y, size.Z, color), new Material(name));
    }
}
