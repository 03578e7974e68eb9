using System.Diagnostics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Levels;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Backcountry.BareJitter;

/// <summary>What one bare build of the test track cost, in milliseconds, and what it holds.</summary>
/// <remarks>Early: the mean of steps 2 to 50 (the first second). Steady: the mean after two seconds.</remarks>
public readonly record struct BareFigures(double BuildMs, double FirstStepMs, double EarlyStepMs, double SteadyStepMs, int Bodies, int Proxies, int Constraints);

/// <summary>
/// The test track's physics world built with Jitter2 alone: the same terrain triangles, ramps, walls, rocks,
/// barriers, pond trigger, crates, a jeep-sized car on four ray wheels and a trailer on two, held to the world at
/// its hitch. Stepped as the engine steps it: 0.02 s steps of two substeps, deterministic solving, one thread.
/// </summary>
/// <remarks>
/// Placements and sizes mirror the test track's builder (its object layout is not public, so the numbers are
/// repeated here); the heightmap and the ramp meshes come from the game's own generators. The car's wheels are the
/// plain ray-and-spring suspension a Jitter2 program would write: a ray per wheel per substep, a spring-damper
/// impulse along the ray, a grip impulse against sliding and a drive impulse while the throttle is held.
/// </remarks>
public sealed class BareTestTrack : IDisposable
{
    public const float StepSeconds = 0.02f;
    const float StaticFriction = 0.6f;

    readonly World _world;
    readonly HashSet<RigidBodyShape> _triggers = new();
    readonly List<RayWheel> _wheels = new();
    RigidBody _car = null!;
    readonly DynamicTree.RayCastFilterPre _rayPre;
    RigidBody? _rayingBody;

    /// <summary>Full throttle on the car's four wheels.</summary>
    public bool Throttle { get; set; }

    public World World => _world;

    public BareTestTrack()
    {
        _world = new World
        {
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
            Gravity = new JVector(0, -9.81f, 0),
        };
        _world.NarrowPhaseFilter = new TriggerFilter(_triggers, _world.NarrowPhaseFilter);
        _world.PreSubStep += ts => { foreach (var w in _wheels) w.Apply(this, ts.SubstepDt); };
        _rayPre = p => p is RigidBodyShape s && s.RigidBody != _rayingBody && !_triggers.Contains(s);
    }

    /// <summary>Builds every body of the track; <paramref name="data"/> holds the geometry, made beforehand.</summary>
    public void Build(TrackData data)
    {
        var map = data.Map;
        int n = map.Resolution, side = n + 1;
        var verts = new JVector[side * side];
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
                verts[j * side + i] = new JVector(i * map.CellSize, map.Heights[j * side + i], j * map.CellSize);
        var idx = new int[n * n * 6];
        int k = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * side + i, b = a + 1, c = a + side, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        var terrain = Static(data.Origin);
        terrain.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(verts, idx, ignoreDegenerated: true)), MassInertiaUpdateMode.Preserve);

        // Every prop of the layout the game builds the track from, as raw bodies and shapes.
        foreach (var p in data.Layout.Props)
        {
            var at = new JVector(p.Position.X, p.Position.Y, p.Position.Z);
            var turn = System.Numerics.Quaternion.CreateFromYawPitchRoll(p.Euler.Y * MathF.PI / 180, p.Euler.X * MathF.PI / 180, p.Euler.Z * MathF.PI / 180);
            switch (p.Kind)
            {
                case "wall" or "barrier":
                    Static(at).AddShape(new BoxShape(p.Size.X, p.Size.Y, p.Size.Z), MassInertiaUpdateMode.Preserve);
                    break;
                case "rock":
                {
                    var rock = Static(at);
                    rock.Orientation = turn;
                    rock.AddShape(new BoxShape(p.Size.X, p.Size.Y, p.Size.Z), MassInertiaUpdateMode.Preserve);
                    break;
                }
                case "ramp":
                {
                    var mesh = MeshBuilder.Ramp(p.Size.X, p.Size.Y, p.Size.Z);
                    var rv = new JVector[mesh.Positions.Length];
                    for (int i = 0; i < rv.Length; i++) rv[i] = mesh.Positions[i];
                    Static(at).AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(rv, mesh.Indices, ignoreDegenerated: true)), MassInertiaUpdateMode.Preserve);
                    break;
                }
                case "water":
                {
                    var pond = new TransformedShape(new BoxShape(p.Size.X - 2, p.Size.Y, p.Size.Z - 2), new JVector(0, -0.4f * p.Size.Y, 0));
                    _triggers.Add(pond);
                    Static(at).AddShape(pond, MassInertiaUpdateMode.Preserve);
                    break;
                }
                case "crate":
                {
                    var crate = Dynamic(at, 0.5f);
                    crate.AddShape(new BoxShape(p.Size.X, p.Size.Y, p.Size.Z));
                    crate.SetMassInertia(40);
                    break;
                }
            }
        }

        // The jeep: body box above a low centre of mass, four wheels.
        var start = data.Layout.Points["Start"].Position;
        var carPos = new JVector(start.X, start.Y, start.Z);
        var com = new JVector(0, 0.70f, 0);
        _car = Dynamic(carPos + com, 0.4f);
        _car.AddShape(new TransformedShape(new BoxShape(1.6f, 0.9f, 3.8f), new JVector(0, 0.95f, 0) - com));
        _car.SetMassInertia(1400);
        float carSpring = 1400 * 9.81f / 4 / 0.45f;
        foreach (var (x, z) in new[] { (-0.93f, -1.25f), (0.93f, -1.25f), (-0.93f, 1.2f), (0.93f, 1.2f) })
            _wheels.Add(new RayWheel(_car, new JVector(x, 0.85f, z) - com, 0.42f, 0.32f, carSpring, 0.55f, 1400 / 4f, driven: true));

        // The trailer: bed, support leg, hitch trigger, pivot to the world at the hitch, two wheels.
        var trailerAt = data.Layout.Props.Find(p => p.Kind == "trailer").Position;
        var trailerPos = new JVector(trailerAt.X, trailerAt.Y, trailerAt.Z);
        var tcom = new JVector(0, 0.55f, 0.3f);
        var trailer = Dynamic(trailerPos + tcom, 0.5f);
        trailer.AddShapes([new TransformedShape(new BoxShape(1.9f, 0.45f, 3.2f), new JVector(0, 0.95f, 0.3f) - tcom),
                           new TransformedShape(new BoxShape(0.2f, 0.3f, 0.2f), new JVector(0, 0.28f, -1.9f) - tcom)]);
        trailer.SetMassInertia(600);
        var hitch = new TransformedShape(new SphereShape(0.4f), new JVector(0, 0.63f, -2.6f) - tcom);
        _triggers.Add(hitch);
        trailer.AddShape(hitch, MassInertiaUpdateMode.Preserve);
        _world.CreateConstraint<BallSocket>(_world.NullBody, trailer).Initialize(trailerPos + new JVector(0, 0.63f, -2.6f));
        float trailerSpring = 600 * 9.81f / 2 / 0.45f;
        foreach (float x in new[] { -0.95f, 0.95f })
            _wheels.Add(new RayWheel(trailer, new JVector(x, 0.6f, 0.6f) - tcom, 0.38f, 0.25f, trailerSpring, 0.5f, 300f, driven: false));
    }

    RigidBody Static(JVector position)
    {
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Friction = StaticFriction;
        body.Position = position;
        return body;
    }

    RigidBody Dynamic(JVector position, float friction)
    {
        var body = _world.CreateRigidBody();
        body.Friction = friction;
        body.Restitution = 0;
        body.Position = position;
        return body;
    }

    public void Step() => _world.Step(StepSeconds, multiThread: false);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds the track in a new world and times it: the build, the first step, the mean of the other steps of the
    /// first second, and the mean of <paramref name="steadySteps"/> steps after two seconds, with the throttle held
    /// from the start.
    /// </summary>
    public static BareFigures Measure(TrackData data, int steadySteps)
    {
        var clock = Stopwatch.StartNew();
        using var track = new BareTestTrack();
        track.Build(data);
        double build = clock.Elapsed.TotalMilliseconds;
        track.Throttle = true;
        clock.Restart();
        track.Step();
        double first = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        for (int i = 0; i < 49; i++) track.Step();
        double early = clock.Elapsed.TotalMilliseconds / 49;
        for (int i = 0; i < 50; i++) track.Step();
        clock.Restart();
        for (int i = 0; i < steadySteps; i++) track.Step();
        double steady = clock.Elapsed.TotalMilliseconds / Math.Max(1, steadySteps);
        var w = track.World;
        return new BareFigures(build, first, early, steady, w.RigidBodies.Count, w.DynamicTree.Proxies.Count, CountConstraints(w));
    }

    static int CountConstraints(World w)
    {
        int count = 0;
        foreach (var body in w.RigidBodies) count += body.Constraints.Count;
        return count; // each constraint is listed on both its bodies, the null body's side included
    }

    /// <summary>Discards contacts of trigger shapes (they only overlap), then hands the rest to the edge filter.</summary>
    sealed class TriggerFilter(HashSet<RigidBodyShape> triggers, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pA, ref JVector pB, ref JVector normal, ref float penetration)
        {
            if (triggers.Contains(a) || triggers.Contains(b)) return false;
            return inner?.Filter(a, b, ref pA, ref pB, ref normal, ref penetration) ?? true;
        }
    }

    /// <summary>One ray-and-spring wheel, applied as impulses each substep.</summary>
    sealed class RayWheel(RigidBody body, JVector mount, float radius, float travel, float springMax, float dampingRatio, float cornerMass, bool driven)
    {
        readonly float _stiffness = springMax / travel;
        readonly float _damper = 2f * dampingRatio * MathF.Sqrt(springMax / travel * cornerMass);
        const float Grip = 1.0f, DriveForce = 3000f;

        public void Apply(BareTestTrack track, float dt)
        {
            if (!body.IsActive && !(driven && track.Throttle)) return;
            var up = JVector.Transform(JVector.UnitY, body.Orientation);
            var origin = body.Position + JVector.Transform(mount, body.Orientation);
            track._rayingBody = body;
            bool hit = track._world.DynamicTree.RayCast(origin, -up, travel + radius, track._rayPre, null, out _, out var normal, out float lambda);
            if (!hit || lambda <= 0) return;
            var arm = origin - body.Position;
            var pointVelocity = body.Velocity + JVector.Cross(body.AngularVelocity, arm);
            float compression = travel + radius - lambda;
            float force = MathF.Max(0, _stiffness * compression - _damper * JVector.Dot(pointVelocity, up));
            float load = force * dt;
            var contact = origin - up * lambda;
            var impulse = up * load;

            // Grip: cancel the sideways slide at the contact, within what the load allows.
            var forward = JVector.Transform(-JVector.UnitZ, body.Orientation);
            var sideways = JVector.Normalize(JVector.Cross(forward, normal));
            float slide = JVector.Dot(pointVelocity, sideways);
            float limit = Grip * load;
            impulse += sideways * Math.Clamp(-slide * cornerMass, -limit, limit);
            if (driven && track.Throttle) impulse += forward * MathF.Min(DriveForce * dt, limit);
            body.ApplyImpulse(impulse, contact, true);
        }
    }
}

/// <summary>The test track's layout (terrain and placements), generated once before any world is timed.</summary>
public sealed class TrackData
{
    public TrackData()
    {
        Layout = TestTrackLayout.Generate();
        Map = Layout.Terrain!;
        Origin = new JVector(Layout.TerrainOrigin.X, Layout.TerrainOrigin.Y, Layout.TerrainOrigin.Z);
    }

    public LevelLayout Layout { get; }
    public Engine.Rendering.Heightmap Map { get; }
    public JVector Origin { get; }

    public float Ground(float x, float z) => Layout.GroundHeight(x, z);
}
