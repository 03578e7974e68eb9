using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Rendering;

/// <summary>
/// A burst of small coloured cubes flying out from the object, tumbling, shrinking and fading: sparks, confetti,
/// smoke. The cubes are child objects with ordinary <see cref="MeshRenderer"/>s, made once when the burst is first
/// created and hidden between bursts; <see cref="Play"/> throws them out again. Every random draw comes from
/// <see cref="Core.RuntimeCore.Random"/>, so a seeded run replays the same burst, and a running burst allocates nothing per
/// frame. Motion runs on game time (frozen while the time scale is 0) in world space, so a burst left behind by a
/// moving parent still moves with that parent only through where it started.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    /// <summary>Cubes per burst.</summary>
    public int Count = 24;
    /// <summary>Colours the cubes take, each cube one picked at random (white when empty).</summary>
    public Color[] Colors = [Color.White];
    /// <summary>Launch speed range, m/s.</summary>
    public float MinSpeed = 2f, MaxSpeed = 6f;
    /// <summary>Half-angle of the launch cone about the object's up axis, degrees: 180 throws in every direction.</summary>
    public float ConeAngleDegrees = 180f;
    /// <summary>Cubes start anywhere within this many metres of the object.</summary>
    public float SpawnRadius;
    /// <summary>Longest life of a cube, seconds; each lives 60–100 % of it.</summary>
    public float Lifetime = 1.2f;
    /// <summary>Edge of a cube at launch and at the end of its life, metres.</summary>
    public float StartSize = 0.25f, EndSize = 0.05f;
    /// <summary>Vertical acceleration, m/s² (negative falls, positive rises like smoke).</summary>
    public float Gravity = -9.81f;
    /// <summary>Share of the velocity lost per second (air drag).</summary>
    public float Drag = 1f;
    /// <summary>Tumbling rate range, degrees per second.</summary>
    public float MaxSpinDegrees = 540f;
    /// <summary>Seconds between <see cref="Play"/> (or the object's activation) and the throw.</summary>
    public float StartDelay;
    /// <summary>Throws a burst each time the object is switched on.</summary>
    public bool PlayOnEnable = true;
    /// <summary>Switches the object off when the burst is over, so that switching it on again plays it again.</summary>
    public bool DeactivateWhenDone;
    /// <summary>Fades the cubes out over the last part of the burst (drawn as transparent); off keeps them opaque.</summary>
    public bool Fade = true;
    /// <summary>Drawn without the sun's shading (glowing sparks); off shades them like props (smoke, debris).</summary>
    public bool Unlit = true;
    /// <summary>Shape of a particle at size 1; a unit cube when null.</summary>
    public Mesh? Mesh;

    // One cube shared by every burst of the process: a mesh never changes once built.
    static readonly Mesh SharedCube = MeshBuilder.Box(Vector3.One, null, "Particle");

    Transform[] _particles = [];
    MeshRenderer[] _renderers = [];
    Material[] _materials = [];
    int[] _colorOf = [];
    Vector3[] _position = [], _velocity = [], _spinAxis = [];
    float[] _age = [], _life = [], _spin = [];
    Color[] _baseColors = [];
    float _delay, _elapsed;
    bool _waiting, _playing, _pendingPlay;

    /// <summary>True from <see cref="Play"/> until the last cube is gone.</summary>
    public bool IsPlaying => _waiting || _playing;

    /// <summary>Cubes drawn at present.</summary>
    public int VisibleCount { get; private set; }

    /// <summary>Bursts thrown since the object was made.</summary>
    public int BurstCount { get; private set; }

    /// <summary>The cubes' objects, for tests and tools.</summary>
    public IReadOnlyList<Transform> Particles => _particles;

    protected internal override void Awake() => Build();

    protected internal override void OnEnable()
    {
        if (PlayOnEnable || _pendingPlay) Play();
    }

    protected internal override void OnDisable()
    {
        _pendingPlay = false;
        Stop();
    }

    /// <summary>Throws a burst (after <see cref="StartDelay"/>); one still flying starts over. On a switched-off object it waits for the object to be switched on.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            _pendingPlay = true;
            return;
        }
        _pendingPlay = false;
        if (_particles.Length != Math.Max(0, Count)) Build();
        Hide();
        _delay = MathF.Max(0, StartDelay);
        _waiting = true;
        _playing = false;
        if (_delay <= 0) Throw();
    }

    /// <summary>Hides every cube and ends the burst.</summary>
    public void Stop()
    {
        _waiting = _playing = false;
        Hide();
    }

    protected internal override void Update()
    {
        if (_waiting)
        {
            _delay -= Time.DeltaTime;
            if (_delay > 0) return;
            Throw();
        }
        if (_playing) Step(Time.DeltaTime);
    }

    void Throw()
    {
        _waiting = false;
        _playing = true;
        _elapsed = 0;
        BurstCount++;
        var random = Runtime.Random;
        var origin = Transform.Position;
        var up = Transform.Up;
        if (up.LengthSquared() < 1e-6f) up = Vector3.UnitY;
        up = Vector3.Normalize(up);
        float cosLimit = MathF.Cos(Math.Clamp(ConeAngleDegrees, 0, 180) * MathEx.Deg2Rad);
        float life = MathF.Max(0.05f, Lifetime);
        for (int i = 0; i < _particles.Length; i++)
        {
            // A direction in the cone: cos θ uniform over [cos limit, 1] gives an even spread over the cap.
            float cos = 1f - random.NextSingle() * (1f - cosLimit);
            float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
            float phi = random.NextSingle() * MathF.Tau;
            var dir = Around(up, cos, sin * MathF.Cos(phi), sin * MathF.Sin(phi));
            float speed = MathEx.Lerp(MinSpeed, MaxSpeed, random.NextSingle());
            var offset = SpawnRadius > 0 ? RandomInBall(random) * SpawnRadius : Vector3.Zero;
            _position[i] = origin + offset;
            _velocity[i] = dir * speed;
            _age[i] = 0;
            _life[i] = life * (0.6f + 0.4f * random.NextSingle());
            var axis = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            _spinAxis[i] = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : Vector3.UnitY;
            _spin[i] = (random.NextSingle() * 2 - 1) * MaxSpinDegrees * MathEx.Deg2Rad;
            _colorOf[i] = _materials.Length > 0 ? random.Next(_materials.Length) : 0;
            if (_materials.Length > 0) _renderers[i].Material = _materials[_colorOf[i]];
        }
        for (int m = 0; m < _materials.Length; m++) _materials[m].Color = _baseColors[m];
        Step(0);
    }

    void Step(float dt)
    {
        _elapsed += dt;
        float drag = MathF.Max(0, 1f - MathF.Max(0, Drag) * dt);
        var gravity = new Vector3(0, Gravity * dt, 0);
        int visible = 0;
        for (int i = 0; i < _particles.Length; i++)
        {
            float age = _age[i] += dt;
            var r = _renderers[i];
            if (age >= _life[i])
            {
                if (r.Enabled) r.Enabled = false;
                continue;
            }
            _velocity[i] = _velocity[i] * drag + gravity;
            _position[i] += _velocity[i] * dt;
            float t = age / _life[i];
            float size = MathF.Max(0.001f, MathEx.Lerp(StartSize, EndSize, t));
            var tr = _particles[i];
            tr.Position = _position[i];
            tr.Rotation = Quaternion.CreateFromAxisAngle(_spinAxis[i], _spin[i] * age);
            tr.LocalScale = new Vector3(size);
            if (!r.Enabled) r.Enabled = true;
            visible++;
        }
        if (Fade)
        {
            // The whole burst fades over its last 40 %: one alpha per colour keeps the materials few.
            float t = _elapsed / MathF.Max(0.05f, Lifetime);
            float alpha = 1f - MathEx.Clamp01((t - 0.6f) / 0.4f);
            for (int m = 0; m < _materials.Length; m++) _materials[m].Alpha = alpha * _baseColors[m].A;
        }
        VisibleCount = visible;
        if (visible == 0 && dt > 0) Finish();
    }

    void Finish()
    {
        _playing = false;
        if (DeactivateWhenDone && GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    void Hide()
    {
        foreach (var r in _renderers) if (r.Enabled) r.Enabled = false;
        VisibleCount = 0;
    }

    void Build()
    {
        foreach (var t in _particles)
            if (!t.GameObject.IsDestroyed) Runtime.Destroy(t.GameObject);
        int n = Math.Max(0, Count);
        var colors = Colors is { Length: > 0 } ? Colors : [Color.White];
        _baseColors = (Color[])colors.Clone();
        _materials = new Material[_baseColors.Length];
        for (int m = 0; m < _materials.Length; m++)
            _materials[m] = new Material(Name + " particles " + m, _baseColors[m]) { Unlit = Unlit, Transparent = Fade };
        var mesh = Mesh ?? SharedCube;
        _particles = new Transform[n];
        _renderers = new MeshRenderer[n];
        _colorOf = new int[n];
        _position = new Vector3[n];
        _velocity = new Vector3[n];
        _spinAxis = new Vector3[n];
        _age = new float[n];
        _life = new float[n];
        _spin = new float[n];
        var scene = GameObject.Scene;
        for (int i = 0; i < n; i++)
        {
            var go = scene.Create("Particle", Transform);
            go.Layer = GameObject.Layer;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = _materials[i % _materials.Length];
            r.CastShadows = false;
            r.Enabled = false;
            _particles[i] = go.Transform;
            _renderers[i] = r;
        }
        VisibleCount = 0;
    }

    /// <summary>A unit vector at cos θ from <paramref name="axis"/>, turned by the two side components.</summary>
    static Vector3 Around(Vector3 axis, float along, float side1, float side2)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var v = Vector3.Cross(axis, u);
        return axis * along + u * side1 + v * side2;
    }

    static Vector3 RandomInBall(Random random)
    {
        // Rejection sampling: on average under two tries.
        for (int k = 0; k < 8; k++)
        {
            var p = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            if (p.LengthSquared() <= 1) return p;
        }
        return Vector3.Zero;
    }
}
