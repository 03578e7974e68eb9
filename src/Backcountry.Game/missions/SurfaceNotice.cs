using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.UI;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Missions;

/// <summary>
/// Tells the player the ground under their vehicle changed: a small text ("Snow", "Mud", "Road"…) near the top of the
/// screen for two seconds when most of the wheels have stood on another surface for half a second while moving. It
/// sits on every vehicle and speaks only for the one tagged "Player", reading whichever controller drives it; its
/// canvas is made on the first change. The first surface a vehicle lands on is not announced.
/// </summary>
public sealed class SurfaceNotice : Behaviour
{
    /// <summary>Seconds a new surface must last before it is announced, and seconds the text stays.</summary>
    public const float SettleSeconds = 0.5f, ShowSeconds = 2f;
    /// <summary>Speed in m/s under which a change is not announced (a vehicle standing at an edge).</summary>
    public const float MovingSpeed = 1f;
    /// <summary>The text's colour: white, as the game's other texts.</summary>
    static readonly Color TextColor = Color.White;
    /// <summary>Name of the canvas the text is drawn on.</summary>
    public const string CanvasName = "SurfaceNoticeCanvas";

    GroundSurface? _shown, _candidate;
    float _candidateFor, _left;
    UiLabel? _label;
    CarController? _car;
    VehicleController? _menu;
    Rigidbody? _body;

    /// <summary>The surface last announced (or first stood on), null before the vehicle touched the ground.</summary>
    public GroundSurface? Current => _shown;

    /// <summary>The text key of a surface's name.</summary>
    public static string Key(GroundSurface surface) => "SURFACE_" + surface.ToString().ToUpperInvariant();

    protected override void Start()
    {
        _car = GetComponent<CarController>();
        _menu = GetComponent<VehicleController>();
        _body = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_label is not null && _left > 0)
        {
            _left -= dt;
            _label.Color = _label.Color with { A = Math.Clamp(_left / 0.3f, 0, 1) };
            if (_left <= 0) _label.GameObject.SetActive(false);
        }
        var surface = _car is { Enabled: true } car ? car.Surface : _menu?.Surface;
        if (surface is null) return;
        if (_shown is null) { _shown = surface; return; }
        if (surface == _shown) { _candidate = null; return; }
        if (surface != _candidate) { _candidate = surface; _candidateFor = 0; }
        _candidateFor += dt;
        if (_candidateFor < SettleSeconds) return;
        _shown = surface;
        _candidate = null;
        if (GameObject.Tag != "Player" || (_body?.Velocity.Length() ?? 0) < MovingSpeed) return;
        Show(surface.Value);
    }

    void Show(GroundSurface surface)
    {
        if (_label is null || _label.IsDestroyed)
        {
            var canvas = UiCanvas.Create(GameObject.Scene, CanvasName, sortOrder: 5);
            var go = GameObject.Scene.Create("SurfaceText", canvas.Transform);
            var rect = UiRect.Of(go);
            rect.AnchorMin = rect.AnchorMax = UiRect.AnchorPoint(UiAnchor.Top);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.Position = new Vector2(0, 150);
            rect.Size = new Vector2(420, 40);
            _label = go.AddComponent<UiLabel>();
            _label.FontSize = 26;
            _label.Font = "bold";
            _label.Align = TextAlign.Center;
        }
        _label.Key = Key(surface);
        _label.Color = TextColor;
        _label.GameObject.SetActive(true);
        _left = ShowSeconds;
    }
}
