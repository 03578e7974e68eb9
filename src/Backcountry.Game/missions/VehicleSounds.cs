using System.Numerics;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>
/// The sounds a vehicle makes besides its engine, all positional on the vehicle: the tyres rolling on the ground under
/// them (a loop per surface, louder and higher with speed), a squeal when they slide sideways on a hard surface, a
/// crash as loud as the knock is hard, a splash driving into water and, on the player's vehicle, the horn on H.
/// Silent in the garage hub's showroom and while the garage flow's sound effects are off.
/// </summary>
public sealed class VehicleSounds : Behaviour, ICollisionHandler, ITriggerHandler
{
    /// <summary>Relative speed in m/s of the softest knock that is heard, and of one heard at full volume.</summary>
    public const float CrashFrom = 3f, CrashFull = 16f;
    /// <summary>Seconds after a crash sound before the next: a pile-up of contacts is one crash.</summary>
    public const float CrashGap = 0.25f;
    /// <summary>Sideways speed in m/s at which the tyres start to squeal.</summary>
    public const float SkidFrom = 2.5f;

    AudioSource? _tyres, _skid, _fx;
    GroundSurface? _surface;
    float _crashWait, _tyreVolume, _skidVolume;
    Rigidbody? _body;
    CarController? _garage;
    VehicleController? _menu;

    /// <summary>The surface whose loop plays now, null in the air.</summary>
    public GroundSurface? Surface => _surface;
    public AudioSource? TyreSource => _tyres;
    public AudioSource? SkidSource => _skid;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _garage = GetComponent<CarController>();
        _menu = GetComponent<VehicleController>();
        var go = Runtime.CreateObject("VehicleSounds");
        go.Transform.SetParent(Transform, worldPositionStays: false);
        _tyres = Loop(go, Runtime.Audio.Clips.SurfaceLoop(GroundSurface.Road));
        _skid = Loop(go, Runtime.Audio.Clips.SkidLoop);
        _fx = go.AddComponent<AudioSource>();
        Place(_fx);
        _fx.PlayOnAwake = false;
    }

    static AudioSource Loop(GameObject go, AudioClip clip)
    {
        var s = go.AddComponent<AudioSource>();
        Place(s);
        s.PlayOnAwake = false;
        s.Loop = true;
        s.Clip = clip;
        s.Volume = 0;
        return s;
    }

    static void Place(AudioSource s)
    {
        s.SpatialBlend = 1f;
        s.MinDistance = EngineSound.FullVolumeDistance;
        s.MaxDistance = 250f;
    }

    bool Showroom => _garage is { garageMode: true };

    bool Silent => Showroom || !GameSounds.EffectsOn;

    protected override void Update()
    {
        if (_tyres is null || _skid is null) return;
        _crashWait = MathF.Max(0f, _crashWait - Time.DeltaTime);
        if (Silent)
        {
            _tyres.Volume = _skid.Volume = 0;
            return;
        }

        var velocity = _body?.Velocity ?? Vector3.Zero;
        float speed = velocity.Length();
        var surface = _garage is { IsActiveAndEnabled: true } g ? g.Surface : _menu?.Surface;
        if (surface != _surface && surface is { } now)
        {
            _tyres.Clip = Runtime.Audio.Clips.SurfaceLoop(now);
            _tyres.Play();
        }
        _surface = surface;
        if (!_tyres.IsPlaying && _tyres.Clip is not null) _tyres.Play();
        if (!_skid.IsPlaying) _skid.Play();

        float slip = MathF.Abs(Vector3.Dot(velocity, Transform.Right));
        bool hard = surface is GroundSurface.Road or GroundSurface.Rock;
        float rolling = surface is null ? 0f : Math.Clamp(speed / 20f, 0f, 1f) * SurfaceGain(surface.Value);
        // On loose ground a slide digs in: the tyres grow louder instead of squealing.
        float sliding = surface is null ? 0f : Math.Clamp((slip - SkidFrom) / 6f, 0f, 1f);
        float tyreTarget = Math.Clamp(rolling + (hard ? 0f : 0.4f * sliding), 0f, 1f) * 0.55f;
        float skidTarget = hard ? sliding * 0.5f : 0f;
        float k = 1f - MathF.Exp(-Time.DeltaTime / 0.08f);
        _tyreVolume += (tyreTarget - _tyreVolume) * k;
        _skidVolume += (skidTarget - _skidVolume) * k;
        _tyres.Volume = _tyreVolume;
        _tyres.Pitch = 0.8f + 0.45f * Math.Clamp(speed / 30f, 0f, 1f);
        _skid.Volume = _skidVolume;
        _skid.Pitch = 0.9f + 0.2f * Math.Clamp(slip / 12f, 0f, 1f);

        if (GameObject.CompareTag("Player") && Runtime.Input.GetKeyDown(Key.H)) _fx?.PlayOneShot(Runtime.Audio.Clips.Horn, 0.8f);
    }

    /// <summary>How loud each ground is under rolling tyres.</summary>
    static float SurfaceGain(GroundSurface surface) => surface switch
    {
        GroundSurface.Road => 0.55f,
        GroundSurface.Grass => 0.6f,
        GroundSurface.Mud => 0.9f,
        _ => 0.8f,
    };

    protected override void OnDisable()
    {
        _tyres?.Stop();
        _skid?.Stop();
        _surface = null;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_fx is null || Silent || _crashWait > 0) return;
        float impact = collision.RelativeVelocity.Length();
        if (!(impact >= CrashFrom)) return;
        _crashWait = CrashGap;
        float volume = 0.75f * Math.Clamp((impact - CrashFrom) / (CrashFull - CrashFrom), 0.15f, 1f);
        _fx.PlayOneShot(Runtime.Audio.Clips.CrashThump, volume);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_fx is null || Silent || !other.GameObject.CompareTag("water")) return;
        float speed = _body?.Velocity.Length() ?? 0f;
        _fx.PlayOneShot(Runtime.Audio.Clips.Splash, Math.Clamp(0.3f + speed / 15f, 0.3f, 1f));
    }
}
