using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// How a derby rival looks and sounds from the moment its health is gone until it is cleared away: its engine note
/// dies at once (not run down with the wheels), its body is charred dark, smoke keeps rising from under its bonnet, its
/// wheels are straight and its brakes on, and its health bar and minimap marker go, so that a wreck is never mistaken
/// for a rival still in the fight. <see cref="Begin"/> is called by its <see cref="HealthSystem"/> when it is wrecked.
/// </summary>
public sealed class RivalWreck : Behaviour
{
    /// <summary>Seconds the engine note takes to die away.</summary>
    public const float EngineDieSeconds = 0.35f;
    /// <summary>How far the body's paint is taken towards soot (0–1).</summary>
    public const float Char = 0.78f;
    /// <summary>Seconds between puffs of the smoke plume.</summary>
    public const float PuffSeconds = 0.45f;

    static readonly Color Soot = Color.FromHex("#1C1A19");

    VehicleController? _car;
    ParticleBurst[] _smoke = [];
    float _nextPuff;
    int _puff;

    /// <summary>Bursts of the plume thrown in turn.</summary>
    const int Puffs = 5;

    /// <summary>True once wrecked.</summary>
    public bool Wrecked { get; private set; }

    /// <summary>The charred body's colour, once wrecked.</summary>
    public Color BodyColor { get; private set; }

    /// <summary>The rising smoke's bursts (none until wrecked).</summary>
    public IReadOnlyList<ParticleBurst> Smoke => _smoke;

    public void Begin()
    {
        if (Wrecked) return;
        Wrecked = true;
        _car = GetComponent<VehicleController>();
        _car?.KillEngine();
        _car?.SetControls(0, 0, handbrake: true);
        foreach (var sound in GetComponentsInChildren<EngineSound>(includeInactive: true)) sound.FadeOut(EngineDieSeconds);

        // The body gets a charred material of its own: the paint may be shared with other vehicles of its kind.
        if (Transform.Find("Body")?.GameObject.GetComponent<MeshRenderer>() is { Material: { } paint } body)
        {
            BodyColor = Color.Lerp(paint.Color, Soot, Char);
            body.Material = new Material(paint.Name + " (wrecked)", BodyColor) { Texture = paint.Texture };
        }
        foreach (var name in new[] { "HealthCanvas", "MapMarker" })
            if (Transform.Find(name) is { } part) part.GameObject.SetActive(false);

        // The plume: a few bursts thrown in turn, each rising and spreading for longer than the round takes.
        var bounds = _car?.ComputeViewBounds();
        var plume = GameObject.Scene.Create("WreckSmoke", Transform);
        plume.Transform.LocalPosition = bounds is { } b ? new Vector3(0, b.Max.Y * 0.85f, b.Min.Z * 0.45f) : new Vector3(0, 1.3f, -1f);
        _smoke = new ParticleBurst[Puffs];
        for (int k = 0; k < Puffs; k++)
        {
            var puff = GameObject.Scene.Create("Puff_" + k, plume.Transform).AddComponent<ParticleBurst>();
            puff.PlayOnEnable = false;
            puff.Count = 6;
            puff.Colors = [Color.FromHex("#2E2E2E"), Color.FromHex("#474747"), Color.FromHex("#5E5B58")];
            puff.ConeAngleDegrees = 14;
            puff.MinSpeed = 0.8f;
            puff.MaxSpeed = 1.8f;
            puff.Gravity = 1.0f;
            puff.Drag = 0.5f;
            puff.Lifetime = PuffSeconds * Puffs;
            puff.StartSize = 0.45f;
            puff.EndSize = 1.6f;
            puff.SpawnRadius = 0.5f;
            puff.MaxSpinDegrees = 60;
            puff.Unlit = false;
            _smoke[k] = puff;
        }
        _smoke[0].Play();
        _nextPuff = PuffSeconds;
    }

    protected override void FixedUpdate()
    {
        if (!Wrecked || _car is null) return;
        // Nothing drives a wreck: the wheels straight, no throttle, the brakes on.
        _car.SetControls(0, 0, handbrake: true);
        foreach (var w in _car.Wheels) if (w.Steer) w.Collider.SteerAngle = 0;
    }

    protected override void Update()
    {
        if (!Wrecked || _smoke.Length == 0) return;
        _nextPuff -= Time.DeltaTime;
        if (_nextPuff > 0) return;
        _nextPuff = PuffSeconds;
        _puff = (_puff + 1) % _smoke.Length;
        _smoke[_puff].Play();
    }
}
