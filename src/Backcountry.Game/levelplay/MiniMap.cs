using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The derby's minimap: a camera looking straight down on the player's vehicle, north up, drawn in a square in the
/// window's top-right corner. Opponents show as red markers on <see cref="MarkerLayer"/>, a layer only this camera
/// draws: when the minimap is created it takes that layer out of every other camera of the scene, reads
/// "SelectedVehicle", finds the level controller and centres on <c>Cars[SelectedVehicle]</c>, which gets a marker
/// of its own (in a scene without the level controller, on the active vehicle tagged "Player").
/// </summary>
public sealed class MiniMap : Behaviour
{
    /// <summary>The layer of the minimap's markers (unnamed in the engine, used by nothing else).</summary>
    public const int MarkerLayer = 13;

    /// <summary>
    /// Side of the map square and its margins from the window's top and right edges, reference pixels. The right
    /// margin keeps the square (and its frame) left of the camera button below the restart button.
    /// </summary>
    public float SizePixels = 200f, MarginRight = 132f, MarginTop = 96f;
    /// <summary>Half the ground span the map shows, metres.</summary>
    public float ViewRadius = 48f;
    /// <summary>Height of the camera above the player, metres (kept low so the scene's fog does not wash it out).</summary>
    public float Height = 40f;
    /// <summary>The minimap's camera (a child, found when created when unset).</summary>
    public Camera? MapCamera;

    Transform? _player;

    /// <summary>The vehicle the map centres on.</summary>
    public Transform? Player => _player;

    protected override void Awake()
    {
        MapCamera ??= GetComponentInChildren<Camera>(includeInactive: true);
        int vehicle = PrefKeys.SelectedVehicle.Read(Runtime.Prefs);
        var gp = Runtime.FindObjectOfType<GamePlay>();
        if (gp is not null && vehicle >= 0 && vehicle < gp.Cars.Length && gp.Cars[vehicle] is { } car) _player = car.Transform;
        else
        {
            // A scene without the level controller (a test ground): the active vehicle tagged "Player".
            var tagged = Runtime.FindWithTag("Player");
            _player = tagged?.GetComponentInParent<Engine.Vehicles.VehicleController>()?.Transform ?? tagged?.Transform;
            if (_player is null) Log.Warning($"MiniMap: no vehicle {vehicle} to centre on");
        }
        foreach (var c in Runtime.FindObjectsOfType<Camera>(includeInactive: true))
            if (c != MapCamera && c.GameObject.Scene == GameObject.Scene) HideMarkers(c);
        if (MapCamera is not null)
        {
            MapCamera.Orthographic = true;
            MapCamera.OrthographicSize = ViewRadius;
            MapCamera.CullingMask |= Layers.MaskOf(MarkerLayer);
        }
        if (_player is not null && _player.Find(PlayerMarkerName) is null) AddPlayerMarker(_player);
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (MapCamera is null) return;
        var screen = Runtime.Screen;
        float s = Runtime.Ui.Scale;
        float side = SizePixels * s;
        MapCamera.Viewport = new ViewportRect(
            (screen.Width - (MarginRight * s) - side) / screen.Width, MarginTop * s / screen.Height,
            side / screen.Width, side / screen.Height);
        if (_player is null || _player.GameObject.IsDestroyed) return;
        var p = _player.Position;
        // Straight down, world north (−Z) at the top of the map.
        MapCamera.Transform.SetPositionAndRotation(p + new Vector3(0, Height, 0), MathEx.LookRotation(-Vector3.UnitY, -Vector3.UnitZ));
    }

    /// <summary>Takes the markers' layer out of a camera's drawing (every camera but the minimap's).</summary>
    public static void HideMarkers(Camera camera) => camera.CullingMask &= ~Layers.MaskOf(MarkerLayer);

    public const string PlayerMarkerName = "MapMarker";

    /// <summary>Length of a vehicle's marker, metres: about a twentieth of the map's side.</summary>
    public const float MarkerLength = 9f;

    void AddPlayerMarker(Transform player)
    {
        var marker = GameObject.Scene.Create(PlayerMarkerName, player);
        marker.Layer = MarkerLayer;
        marker.Transform.LocalPosition = new Vector3(0, 6, 0);
        var r = marker.AddComponent<MeshRenderer>();
        r.Mesh = ArrowMesh(MarkerLength);
        r.Material = new Material("MapPlayer", Color.FromHex("#3CC47C")) { Unlit = true };
        r.CastShadows = false;
    }

    /// <summary>A flat arrowhead of <paramref name="length"/> metres pointing forward (−Z), seen from above and below.</summary>
    public static Mesh ArrowMesh(float length)
    {
        float h = length * 0.5f, w = length * 0.4f;
        Vector3 tip = new(0, 0, -h), left = new(-w, 0, h), notch = new(0, 0, h * 0.4f), right = new(w, 0, h);
        var mesh = new Mesh { Name = "MapArrow" };
        mesh.Set([tip, left, notch, right, tip, left, notch, right],
            [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY]);
        return mesh;
    }
}
