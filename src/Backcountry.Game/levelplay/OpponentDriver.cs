using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// How a derby opponent goes after the player, on top of its <see cref="AiDriver"/>: it waits a moment at the start,
/// charges at its own speed aiming where the player is heading (<see cref="Lead"/>), and after each hit backs away for
/// a while before it charges again, so that a pair never sticks together (a hit counts once per contact) and the hits
/// keep coming. One that ends up on its side or roof is set back on its wheels after a moment. A wrecked opponent
/// (engine dead) stops driving. Rivals take turns: only the <see cref="MaxCharging"/> running ones nearest the player
/// charge it; the others wait their turn circling <see cref="WaitingDistance"/> off, so a crowded arena does not wear the
/// player down from every side at once.
/// </summary>
public sealed class OpponentDriver : Behaviour, ITriggerHandler
{
    /// <summary>The player's vehicle; when unset it is found at start (the chosen one of the level controller's vehicles).</summary>
    public Transform? Player;
    /// <summary>Charging speed on a straight, m/s.</summary>
    public float ChargeSpeed = 14f;
    /// <summary>Seconds ahead of the player it aims: 0 rams where the player is, more cuts the player off.</summary>
    public float Lead = 0.4f;
    /// <summary>Seconds it backs away after a hit.</summary>
    public float BackOffSeconds = 1.4f;
    /// <summary>Seconds it waits at the start before the first charge.</summary>
    public float StartDelay = 1f;
    /// <summary>Which way it turns while backing away: −1 left, 1 right.</summary>
    public float BackOffSteer = 1f;

    AiDriver? _ai;
    VehicleController? _car;
    Rigidbody? _playerBody;
    GameObject? _aim;
    float _wait, _backOff, _upsideDown, _beached;

    /// <summary>Seconds on its side or roof before it is set back on its wheels.</summary>
    public const float RightingSeconds = 2.5f;
    /// <summary>Seconds beached (fewer than three wheels down and at a standstill: high-centred on an obstacle, propped on the wall) before it is set back on its wheels.</summary>
    public const float BeachedSeconds = 3f;
    /// <summary>How many rivals go for the player at once, and how far off the others wait their turn (m).</summary>
    public const int MaxCharging = 3;
    public const float WaitingDistance = 16f;

    // The arena's rivals, this one among them (found on the first step, when all are made), and this one's health.
    OpponentDriver[]? _rivals;
    HealthSystem? _health;

    /// <summary>Still in the fight: there, its engine running and its health not gone.</summary>
    bool Running => !IsDestroyed && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy && _car is { EngineRunning: true }
        && (_health ??= GetComponentInChildren<HealthSystem>()) is not { AImaxHealth: <= 0 };

    /// <summary>True while it backs away after a hit.</summary>
    public bool BackingOff => _backOff > 0;

    /// <summary>Hits it has made (contacts with the player's vehicle).</summary>
    public int Hits { get; private set; }

    protected override void Start()
    {
        _ai = GetComponent<AiDriver>();
        _car = GetComponent<VehicleController>();
        Player ??= FindPlayer();
        _playerBody = Player?.GameObject.GetComponent<Rigidbody>();
        // The AI chases a point of its own, moved ahead of the player each step.
        _aim = GameObject.Scene.Create(Name + " aim", Transform.Parent);
        if (_ai is not null)
        {
            _ai.Brain.CruiseSpeed = ChargeSpeed;
            _ai.Target = _aim.Transform;
            _ai.Enabled = false;
        }
        _wait = MathF.Max(0, StartDelay);
        if (Player is null) Log.Warning($"{Name}: no player to chase");
    }

    protected override void FixedUpdate()
    {
        if (_car is null || _ai is null) return;
        if (!_car.EngineRunning)
        {
            // Wrecked: coast to a stop.
            if (_ai.Enabled) _ai.Enabled = false;
            _car.SetControls(0, 0, handbrake: true);
            return;
        }
        float dt = Time.FixedDeltaTime;
        // Rolled in a crash: set back on its wheels where it lies, as the player's reset would.
        _upsideDown = Transform.Up.Y < 0.35f ? _upsideDown + dt : 0;
        // Beached on an obstacle or a wall with its wheels in the air, it can neither fight nor be reached: set back
        // on its wheels too (on clear ground near by), as a player would reset it.
        _beached = Beached() ? _beached + dt : 0;
        if (_upsideDown > RightingSeconds || _beached > BeachedSeconds)
        {
            _upsideDown = _beached = 0;
            _car.ResetCar();
            _backOff = 0;
        }
        if (_wait > 0)
        {
            _wait -= dt;
            _car.SetControls(0, 0, handbrake: true);
            return;
        }
        if (_backOff > 0)
        {
            _backOff -= dt;
            if (_ai.Enabled) _ai.Enabled = false;
            _car.SetControls(BackOffSteer, -0.9f);
            return;
        }
        if (Player is null || Player.GameObject.IsDestroyed || !Player.GameObject.ActiveInHierarchy)
        {
            if (_ai.Enabled) _ai.Enabled = false;
            _car.SetControls(0, 0, handbrake: true);
            return;
        }
        var aim = Player.Position;
        if (_playerBody is not null) aim += _playerBody.Velocity * Lead;
        if (!MyTurn())
        {
            var away = Transform.Position - Player.Position;
            away.Y = 0;
            aim = Player.Position + (away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : Vector3.UnitX) * WaitingDistance;
        }
        _aim!.Transform.Position = aim;
        if (!_ai.Enabled)
        {
            _ai.Brain.Reset();
            _ai.Enabled = true;
        }
    }

    bool Beached()
    {
        if (_car!.Body is not { } body || body.Velocity.LengthSquared() > 0.6f * 0.6f) return false;
        int down = 0;
        foreach (var w in _car.Wheels) if (w.Collider.IsGrounded) down++;
        return down < 3;
    }

    /// <summary>True when fewer than <see cref="MaxCharging"/> other running rivals are nearer the player than this one.</summary>
    bool MyTurn()
    {
        _rivals ??= Runtime.FindObjectsOfType<OpponentDriver>();
        var player = Player!.Position;
        float mine = Vector3.DistanceSquared(Transform.Position, player);
        int nearer = 0;
        foreach (var r in _rivals)
        {
            if (r == this || !r.Running) continue;
            if (Vector3.DistanceSquared(r.Transform.Position, player) < mine && ++nearer >= MaxCharging) return false;
        }
        return true;
    }

    public void OnTriggerEnter(Collider other)
    {
        // Told through this vehicle's body: the player's vehicle has entered the hit zone.
        if (!other.GameObject.CompareTag("Player")) return;
        Hits++;
        _backOff = BackOffSeconds;
    }

    protected override void OnDestroy()
    {
        if (_aim is not null && !_aim.IsDestroyed) Runtime.Destroy(_aim);
    }

    Transform? FindPlayer()
    {
        var gp = Runtime.FindObjectOfType<GamePlay>();
        int v = PrefKeys.SelectedVehicle.Read(Runtime.Prefs);
        if (gp is not null && v >= 0 && v < gp.Cars.Length && gp.Cars[v] is { } car) return car.Transform;
        var tagged = Runtime.FindWithTag("Player");
        return tagged?.GetComponentInParent<VehicleController>()?.Transform ?? tagged?.Transform;
    }
}
