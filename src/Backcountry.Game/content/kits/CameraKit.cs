using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Levelplay;

namespace Backcountry.Game.Content.Kits;

/// <summary>The level scene's driving cameras under their parent, in the cycler's order.</summary>
/// <param name="Root">"Drive_Cam": switching it off hides whichever driving camera is chosen.</param>
/// <param name="Chase">The vehicle controller's follow camera (its target is the player's vehicle).</param>
/// <param name="Bonnet">The bonnet camera, which mounts itself on the active vehicle's "CAR_BONNET".</param>
/// <param name="Top">The high follow camera, following the chase camera's vehicle.</param>
/// <param name="FarChase">The chase camera further out and higher, following the chase camera's vehicle.</param>
/// <param name="Orbit">The free orbit round the chase camera's vehicle.</param>
public sealed record DriveCameras(GameObject Root, VehicleCamera Chase, GameObject Bonnet, GameObject Top, GameObject FarChase, GameObject Orbit)
{
    /// <summary>The cameras in cycling order: the level's own chase, bonnet and top, then far chase and orbit.</summary>
    public GameObject[] Cameras => [Chase.GameObject, Bonnet, Top, FarChase, Orbit];
}

/// <summary>
/// Builders of the level cameras: the three driving cameras, the camera cycler with its heads-up button and name
/// label, and the intro fly-over cameras.
/// </summary>
public static class CameraKit
{
    /// <summary>Names of the driving cameras; each is the name the cycler shows.</summary>
    public const string ChaseName = "Chase", BonnetName = "Bonnet", TopName = "Top", FarChaseName = "FarChase", OrbitName = "Orbit";
    /// <summary>How many times the chase view's distance and height the far chase stays out.</summary>
    public const float FarReach = 1.8f;
    /// <summary>Names of the driving cameras' parent and of the camera button.</summary>
    public const string DriveCamName = "Drive_Cam", ButtonName = "CAM";
    /// <summary>Where the high camera sits over the vehicle it follows, metres (up and behind, looking down at it).</summary>
    public static readonly Vector3 TopOffset = new(0, 16, 15);
    /// <summary>Follow rate per second of the high camera.</summary>
    public const float TopSpeed = 3f;
    const float DriveFar = 500, IntroFar = 700;

    /// <summary>
    /// "Drive_Cam" under <paramref name="parent"/> with the chase camera (active), the bonnet camera (with the tilt
    /// camera's roll) and the high follow camera (both inactive; a cycler picks the one shown).
    /// </summary>
    public static DriveCameras Drive(Scene scene, Transform? parent = null, VehicleController? vehicle = null)
    {
        var root = scene.Create(DriveCamName, parent);

        var chase = Lens(scene, ChaseName, root.Transform, DriveFar);
        var follow = chase.AddComponent<VehicleCamera>();
        if (vehicle is not null)
        {
            chase.Transform.Position = vehicle.Transform.Position + new Vector3(0, 3, 8);
            follow.target = vehicle;
        }

        // The bonnet camera leaves "Drive_Cam" for the vehicle's mount when it first starts.
        var bonnet = Lens(scene, BonnetName, root.Transform, DriveFar);
        bonnet.GetComponent<Camera>()!.NearClip = 0.1f;
        bonnet.GetComponent<Camera>()!.FieldOfView = 65;
        bonnet.AddComponent<BonnetCam>();
        bonnet.AddComponent<gyroCamera>();
        bonnet.SetActive(false);

        // The rig moves without turning; its lens looks down at the rig's point from above and behind.
        var top = scene.Create(TopName, root.Transform);
        var rig = top.AddComponent<myFollowCam>();
        rig.speed = TopSpeed;
        top.AddComponent<TopCamTarget>().Source = follow;
        if (vehicle is not null) top.Transform.Position = vehicle.Transform.Position;
        var lens = Lens(scene, TopName + "Lens", top.Transform, DriveFar);
        lens.Transform.LocalPosition = TopOffset;
        lens.Transform.LocalRotation = MathEx.LookRotation(-TopOffset, Vector3.UnitY);
        top.SetActive(false);

        var far = Lens(scene, FarChaseName, root.Transform, DriveFar);
        // The rig first, so the follow camera takes it rather than making one of its own.
        far.AddComponent<FollowCameraRig>().Reach = FarReach;
        far.AddComponent<VehicleCamera>();
        far.AddComponent<ChaseTargetCopy>().Source = follow;
        far.SetActive(false);

        var orbit = Lens(scene, OrbitName, root.Transform, DriveFar);
        orbit.AddComponent<OrbitCameraRig>();
        orbit.AddComponent<OrbitInput>();
        orbit.AddComponent<ChaseTargetCopy>().Source = follow;
        orbit.SetActive(false);

        return new DriveCameras(root, follow, bonnet, top, far, orbit);
    }

    /// <summary>
    /// The camera cycler on <paramref name="canvas"/>: the round "CAM" button with a camera icon at the right edge,
    /// above the pedals, and under it the "cam_name" label with the current camera's name. The cycler switches
    /// between <paramref name="cameras"/> in their order.
    /// </summary>
    public static CamSelecter Cycler(Scene scene, Transform canvas, IEnumerable<GameObject> cameras)
    {
        var holder = UiKit.Node(canvas, "CamSelecter", new Vector2(-82, -30), new Vector2(140, 140), UiAnchor.Right);
        var selecter = holder.AddComponent<CamSelecter>();
        selecter.camList.AddRange(cameras);

        var button = UiKit.IconButton(holder.Transform, ButtonName, "camera", new Vector2(0, -18), 84, anchor: UiAnchor.Center);
        var camButton = button.GameObject.AddComponent<CamSelectButton>();
        button.OnClick.Add(camButton.OnClick);

        var pill = UiKit.Node(holder.Transform, "CamNamePill", new Vector2(0, 46), new Vector2(132, 34), UiAnchor.Center);
        UiKit.Sprite(pill, "rounded_small", new Color(0.06f, 0.07f, 0.09f, 0.62f));
        var label = UiKit.Label(pill.Transform, CamSelecter.NameLabel, "", Vector2.Zero, new Vector2(124, 30), 20, "bold", anchor: UiAnchor.Center);
        label.ShrinkToFit = true;
        return selecter;
    }

    /// <summary>
    /// An intro camera named <paramref name="name"/> under <paramref name="parent"/>, inactive: switched on, it flies
    /// through <paramref name="points"/> in <paramref name="duration"/> seconds looking at <paramref name="lookAt"/>
    /// (zero: ahead along its path), offers the skip button and ends through its <see cref="cutscenEnd"/>.
    /// </summary>
    public static GameObject Intro(Scene scene, Transform? parent, string name, Vector3[] points, Vector3 lookAt, float duration)
    {
        var go = Lens(scene, name, parent, IntroFar);
        var flight = go.AddComponent<IntroFlyover>();
        flight.Points = points;
        flight.LookAt = lookAt;
        flight.Duration = duration;
        go.AddComponent<cutscenEnd>();
        if (points.Length > 0) go.Transform.Position = points[0];
        go.SetActive(false);
        return go;
    }

    static GameObject Lens(Scene scene, string name, Transform? parent, float far)
    {
        var go = scene.Create(name, parent);
        go.Tag = Camera.MainCameraTag;
        go.AddComponent<Camera>().FarClip = far;
        return go;
    }
}

/// <summary>
/// Keeps the high camera's <see cref="myFollowCam.target"/> on the vehicle its chase camera follows (the level sets
/// only the chase camera's target), and puts the camera on a new target at once rather than gliding there across the map.
/// </summary>
public sealed class TopCamTarget : Behaviour
{
    public VehicleCamera? Source;
    myFollowCam? _rig;

    protected override void Awake() => _rig = GetComponent<myFollowCam>();

    protected override void OnEnable() => Retarget();

    protected override void Update() => Retarget();

    void Retarget()
    {
        if (_rig is null) return;
        var wanted = Source?.target?.Transform;
        if (wanted == _rig.target) return;
        _rig.target = wanted;
        if (wanted is not null) Transform.Position = wanted.Position;
    }
}
