using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The ten derby arenas of the menu world, on the flat pads: a walled ring (round, square or oval; walls of tyre
/// stacks, concrete blocks or crates, each stretch a solid untagged box), ramps and obstacles inside growing with the
/// level, floor markings, floodlights and stands with a crowd outside. Opponents start round the middle facing it,
/// from one at level 0 to eight at level 9; the player starts at the ring's edge facing the middle, which is the goal.
/// </summary>
public static class DerbyArenas
{
    /// <summary>The mode's levels: one per arena of <see cref="Table"/>.</summary>
    public static int Count => Table.Length;

    public enum Shape { Round, Square, Oval }
    public enum Wall { Tyres, Concrete, Crates }

    /// <summary>An arena: its pad, shape, half sizes (x, z) inside the wall, wall, opponents, power-up spots, ramps and obstacles.</summary>
    public readonly record struct Arena(int Pad, Shape Shape, Vector2 Half, Wall Wall, int Opponents, int Powers, int Ramps, int Obstacles, string Floor);

    /// <summary>
    /// The row index is the level number. Pads 4 and 0 each serve two levels (0 and 8, 4 and 9), so
    /// those levels occupy the same ground and should not be active together. Half must stay above
    /// zero, as Outward divides by its squares.
    /// </summary>
    [ImmutableCache] public static readonly Arena[] Table =
    [
        new(4, Shape.Round, new(30, 30), Wall.Tyres, 1, 3, 0, 0, "#E63946"),
        new(6, Shape.Square, new(28, 28), Wall.Concrete, 2, 3, 0, 2, "#FFD23F"),
        new(2, Shape.Oval, new(36, 26), Wall.Crates, 2, 4, 1, 2, "#3A86FF"),
        new(3, Shape.Round, new(31, 31), Wall.Concrete, 3, 4, 2, 2, "#F77F00"),
        new(0, Shape.Square, new(29, 29), Wall.Tyres, 4, 4, 2, 3, "#2A9D8F"),
        new(7, Shape.Oval, new(32, 25), Wall.Crates, 4, 5, 2, 4, "#8338EC"),
        new(5, Shape.Round, new(32, 32), Wall.Concrete, 5, 5, 3, 4, "#FF006E"),
        new(1, Shape.Square, new(26, 26), Wall.Tyres, 6, 5, 3, 5, "#06D6A0"),
        new(4, Shape.Oval, new(37, 31), Wall.Concrete, 7, 6, 4, 5, "#FB5607"),
        new(0, Shape.Round, new(38, 38), Wall.Crates, 8, 6, 4, 6, "#EF476F"),
    ];

    static int Checked(int n) => n >= 0 && n < Count ? n
        : throw new ArgumentOutOfRangeException(nameof(n), n, $"the derby has arenas 0 to {Count - 1}: one level per row of its table");

    /// <summary>How far out of the wall line a point (relative to the centre) lies, as a fraction of the way from the centre: over 1 is outside.</summary>
    public static float Reach(Arena a, Vector2 d) => a.Shape == Shape.Square
        ? MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)) / a.Half.X
        : MathF.Sqrt(d.X * d.X / (a.Half.X * a.Half.X) + d.Y * d.Y / (a.Half.Y * a.Half.Y));

    /// <summary>The point of the arena's wall line at <paramref name="angle"/> radians, relative to its centre.</summary>
    public static Vector2 Edge(Arena a, float angle)
    {
        // The angle is a true bearing for round and square arenas but only the ellipse's parameter
        // for ovals: with half sizes 36 by 26, 45 degrees gives (25.5, 18.4), which lies at about
        // 36 degrees.
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // Dividing by the larger component pushes the unit direction out to the square's side, so
        // 45 degrees at half size 28 lands on the corner (28, 28). Square reads only Half.X, so a
        // row with unequal halves would still give a square.
        return a.Shape switch
        {
            Shape.Square => d * (a.Half.X / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y))),
            _ => new Vector2(d.X * a.Half.X, d.Y * a.Half.Y),
        };
    }

    public static BuiltLevel Build(Scene scene, Transform parent, int n)
    {
        var a = Table[Checked(n)];
        var pad = MenuWorldLayout.Pads[a.Pad];
        var c = pad.Center;
        float y = pad.Height;
        var root = scene.Create("DerbyLevel_" + n, parent);
        var level = new BuiltLevel { Root = root, Goal = new Vector3(c.X, y, c.Y) };
        // The player enters from the side facing the valley's middle; the opponents spread round the rest of the ring.
        float playerAngle = MathF.Atan2(-c.Y, -c.X);

        var start = scene.Create("DerbyStart_" + n, root.Transform);
        var sp = c + Edge(a, playerAngle) * 0.8f;
        start.Transform.Position = new Vector3(sp.X, y + 0.6f, sp.Y);
        start.Transform.EulerAngles = new Vector3(0, WorldKit.YawOf(c - sp), 0);
        level.Start = start.Transform;

        var spawns = new Transform[a.Opponents];
        for (int k = 0; k < a.Opponents; k++)
        {
            float ang = playerAngle + MathF.PI + (k - (a.Opponents - 1) / 2f) * (MathF.Tau * 0.8f / MathF.Max(a.Opponents, 1.25f)) / 1f;
            if (a.Opponents == 1) ang = playerAngle + MathF.PI;
            var p = c + Edge(a, ang) * 0.62f;
            var go = scene.Create($"OpponentSpawn_{n}_{k}", root.Transform);
            go.Transform.Position = new Vector3(p.X, y + 0.6f, p.Y);
            go.Transform.EulerAngles = new Vector3(0, WorldKit.YawOf(c - p), 0);
            spawns[k] = go.Transform;
        }
        level.OpponentSpawns = spawns;

        var powers = new Transform[a.Powers];
        for (int k = 0; k < a.Powers; k++)
        {
            float ang = playerAngle + MathF.PI / a.Powers + k * MathF.Tau / a.Powers;
            var p = c + Edge(a, ang) * 0.3f;
            var go = scene.Create($"PowerSpot_{n}_{k}", root.Transform);
            go.Transform.Position = new Vector3(p.X, y + 1f, p.Y);
            powers[k] = go.Transform;
        }
        level.PowerSpots = powers;

        var decor = scene.Create("DerbyDecor_" + n, root.Transform);
        var taken = new List<Vector2> { c, sp };
        taken.AddRange(spawns.Concat(powers).Select(t => new Vector2(t.Position.X, t.Position.Z)));
        var places = new Vector2[a.Ramps + a.Obstacles];
        for (int k = 0; k < places.Length; k++)
        {
            bool ramp = k < a.Ramps;
            int i = ramp ? k : k - a.Ramps;
            float want = ObstacleAngle(a, playerAngle, i, ramp ? a.Ramps : a.Obstacles) + (ramp ? 0 : 0.55f);
            places[k] = FreeSpot(a, c, want, ramp ? 0.45f : i % 2 == 0 ? 0.5f : 0.72f, taken);
            taken.Add(places[k]);
        }
        decor.AddComponent<LazyDecor>().Build = t => BuildDecor(scene, t, n, a, c, y, playerAngle, places);
        var keeper = root.AddComponent<ArenaKeeper>();
        keeper.Arena = a;
        keeper.Centre = new Vector3(c.X, y, c.Y);
        root.SetActive(false);
        return level;
    }

    /// <summary>The angles (radians) of the ring's obstacles and ramps: between the starts, so nobody starts against one.</summary>
    public static float ObstacleAngle(Arena a, float playerAngle, int k, int count) =>
        playerAngle + MathF.PI * 0.5f + (k + 0.5f) * MathF.Tau / Math.Max(count, 1) + 0.37f;

    /// <summary>The first spot from <paramref name="angle"/> on round the ring, at <paramref name="fraction"/> of the way to the wall, 9 m from every taken spot.</summary>
    static Vector2 FreeSpot(Arena a, Vector2 c, float angle, float fraction, List<Vector2> taken)
    {
        // Each step turns 0.2 rad, so 32 steps make 6.4 rad, just over a full lap. The second 32
        // repeat the lap 0.12 further out, for example at 0.57 after 0.45.
        for (int step = 0; step < 64; step++)
        {
            float f = fraction + (step / 32) * 0.12f;
            var p = c + Edge(a, angle + step * 0.2f) * f;
            if (taken.All(t => Vector2.Distance(t, p) > 9)) return p;
        }
        // When both laps fail, the wanted spot is returned even though it is closer than 9 m to
        // something, so the caller gets a place in every case.
        return c + Edge(a, angle) * fraction;
    }

    static void BuildDecor(Scene scene, Transform parent, int n, Arena a, Vector2 c, float y, float playerAngle, Vector2[] places)
    {
        bool snow = Shared.PrefKeys.Env.Read(scene.Runtime.Prefs) == Shared.PrefKeys.EnvSnow;
        var kit = new WorldKit(snow);
        var rnd = new Random(3300 + n);
        float Flat(float x, float z) => y;
        var floor = Color.FromHex(a.Floor);

        // Floor: a ring line inside the wall, a centre circle and a cross.
        kit.RingPatch(c, a.Half * 0.86f, 0.5f, floor, Flat);
        kit.RingPatch(c, new Vector2(6), 0.5f, Color.FromHex("#F1FAEE"), Flat);
        kit.Patch(c, new Vector2(a.Half.X * 1.5f, 0.35f), 0, Color.FromHex("#F1FAEE"), Flat, 0.03f);
        kit.Patch(c, new Vector2(0.35f, a.Half.Y * 1.5f), 0, Color.FromHex("#F1FAEE"), Flat, 0.03f);
        if (a.Shape == Shape.Square) kit.Patch(c, new Vector2(a.Half.X * 2 + 4, a.Half.Y * 2 + 4), 0, Color.FromHex(snow ? "#BDB9B2" : "#9E8F7A"), Flat, 0.02f);

        // The wall: stretches of about 4 m, each a solid box and its look.
        int stretches = Math.Max(24, (int)(Perimeter(a) / 4));
        var solids = scene.Create("ArenaWalls", parent);
        for (int k = 0; k < stretches; k++)
        {
            float a0 = k * MathF.Tau / stretches, a1 = (k + 1) * MathF.Tau / stretches;
            var p0 = c + Edge(a, a0) + Outward(a, a0) * 1f;
            var p1 = c + Edge(a, a1) + Outward(a, a1) * 1f;
            var mid = (p0 + p1) / 2;
            float len = Vector2.Distance(p0, p1) + 0.4f;
            float yaw = MathF.Atan2(p1.X - p0.X, p1.Y - p0.Y) * MathEx.Rad2Deg;
            WorldKit.Solid(scene, solids.Transform, "Wall_" + k, new Vector3(mid.X, y + 1f, mid.Y), new Vector3(1.6f, 2f, len), yaw);
            WallLook(kit, a.Wall, p0, p1, y, k);
        }

        // Ramps across the ring, rising towards the middle, and solid obstacles between the starts.
        var inner = scene.Create("ArenaObstacles", parent);
        for (int k = 0; k < a.Ramps; k++)
        {
            var p = places[k];
            float ang = MathF.Atan2(p.Y - c.Y, p.X - c.X);
            var ramp = scene.Create($"ArenaRamp_{k}", inner.Transform);
            ramp.Transform.Position = new Vector3(p.X, y - 0.02f, p.Y);
            var tangent = new Vector2(-MathF.Sin(ang), MathF.Cos(ang));
            ramp.Transform.EulerAngles = new Vector3(0, WorldKit.YawOf(k % 2 == 0 ? tangent : -tangent), 0);
            var mesh = MeshBuilder.Ramp(4.2f, 1.1f + n * 0.06f, 6.5f);
            ramp.AddMesh(mesh, new Material("ArenaRamp", Color.FromHex("#B08968")));
            ramp.AddComponent<MeshCollider>().Mesh = mesh;
        }
        for (int k = 0; k < a.Obstacles; k++)
        {
            var p = places[a.Ramps + k];
            float ang = MathF.Atan2(p.Y - c.Y, p.X - c.X);
            var at = new Vector3(p.X, y, p.Y);
            switch ((n + k) % 3)
            {
                case 0: // a tyre island
                    for (int t = 0; t < 10; t++)
                    {
                        float ta = t * MathF.Tau / 10;
                        for (int h = 0; h < 2; h++) kit.Tyre(at + new Vector3(MathF.Cos(ta) * 1.8f, 0.23f + h * 0.45f, MathF.Sin(ta) * 1.8f), 0.55f);
                    }
                    WorldKit.Solid(scene, inner.Transform, "TyreIsland_" + k, at + new Vector3(0, 0.5f, 0), new Vector3(4.2f, 1, 4.2f), 0);
                    break;
                case 1: // a wrecked car body
                {
                    float yaw = rnd.NextSingle() * 180;
                    var rust = Color.Lerp(Color.FromHex("#7A4B2A"), Color.FromHex("#5B5F66"), rnd.NextSingle());
                    kit.Box(at + new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.8f, 4.2f), yaw, rust, 0, 4);
                    kit.Box(at + new Vector3(0, 1.25f, 0.3f), new Vector3(1.6f, 0.55f, 2f), yaw, rust * 0.85f, 0, 4);
                    WorldKit.Solid(scene, inner.Transform, "Wreck_" + k, at + new Vector3(0, 0.8f, 0), new Vector3(1.9f, 1.6f, 4.3f), yaw);
                    break;
                }
                default: // a concrete block pair
                {
                    float yaw = WorldKit.YawOf(new Vector2(MathF.Cos(ang), MathF.Sin(ang)));
                    kit.Box(at + new Vector3(0, 0.5f, 0), new Vector3(3, 1, 1.2f), yaw, Color.FromHex("#B5B5AE"));
                    kit.Box(at + new Vector3(0, 1.2f, 0), new Vector3(2.2f, 0.4f, 0.8f), yaw, floor);
                    WorldKit.Solid(scene, inner.Transform, "Block_" + k, at + new Vector3(0, 0.7f, 0), new Vector3(3, 1.4f, 1.2f), yaw);
                    break;
                }
            }
        }

        // Outside the wall: floodlights at four corners, one or two stands facing in.
        for (int k = 0; k < 4; k++)
        {
            float ang = MathF.PI / 4 + k * MathF.PI / 2;
            var p = c + Edge(a, ang) + Outward(a, ang) * 3.5f;
            kit.Floodlight(MenuWorldLayout.OnGround(p.X, p.Y, -0.2f), WorldKit.YawOf(c - p), 11 + (n % 3));
        }
        int stands = n < 4 ? 1 : 2;
        for (int k = 0; k < stands; k++)
        {
            float ang = playerAngle + MathF.PI + (k == 0 ? 0.45f : -0.45f) + (stands == 1 ? -0.45f : 0);
            var p = c + Edge(a, ang) + Outward(a, ang) * 3.2f;
            kit.Stand(new Vector3(p.X, y - 0.1f, p.Y), WorldKit.YawOf(c - p), 14, rnd);
        }
        kit.Build(scene, "ArenaProps_" + n, parent);
    }

    /// <summary>
    /// The outline's unit normal. A square uses the nearer side's axis, with exact ties going to z.
    /// Curves use the ellipse gradient, which differs from the direction out of the centre: half
    /// sizes 36 by 26 at 45 degrees give (0.59, 0.81).
    /// </summary>
    static Vector2 Outward(Arena a, float angle)
    {
        if (a.Shape == Shape.Square)
        {
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            return MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, MathF.Sign(d.Y));
        }
        var p = Edge(a, angle);
        var normal = new Vector2(p.X / (a.Half.X * a.Half.X), p.Y / (a.Half.Y * a.Half.Y));
        return Vector2.Normalize(normal);
    }

    /// <summary>
    /// Sums 64 chords, so curves come out slightly short (188.4 for a true 188.5 at radius 30),
    /// which is close enough for counting stretches.
    /// </summary>
    static float Perimeter(Arena a)
    {
        float sum = 0;
        var prev = Edge(a, 0);
        for (int k = 1; k <= 64; k++) { var p = Edge(a, k * MathF.Tau / 64); sum += Vector2.Distance(prev, p); prev = p; }
        return sum;
    }

    /// <summary>
    /// Draws one stretch only; its collider is the box made by the caller, the same for each wall
    /// type. The stretch number k shifts the colours so the pattern moves on from one stretch to
    /// the next.
    /// </summary>
    static void WallLook(WorldKit kit, Wall wall, Vector2 p0, Vector2 p1, float y, int k)
    {
        float len = Vector2.Distance(p0, p1);
        float yaw = MathF.Atan2(p1.X - p0.X, p1.Y - p0.Y) * MathEx.Rad2Deg;
        switch (wall)
        {
            case Wall.Tyres:
            {
                int count = Math.Max(2, (int)(len / 1.1f));
                for (int t = 0; t < count; t++)
                {
                    // Sampling at the middle of each share keeps stacks off the stretch's ends,
                    // where the next stretch would otherwise double them. A 4 m stretch has 3
                    // stacks, at 1/6, 1/2 and 5/6.
                    var p = Vector2.Lerp(p0, p1, (t + 0.5f) / count);
                    for (int h = 0; h < 3; h++)
                        kit.Tyre(new Vector3(p.X, y + 0.23f + h * 0.45f, p.Y), 0.55f, (t + h + k) % 4 == 0 ? Color.FromHex("#F1FAEE") : null);
                }
                break;
            }
            case Wall.Concrete:
            {
                var mid = (p0 + p1) / 2;
                var col = k % 2 == 0 ? Color.FromHex("#D62828") : Color.FromHex("#F1FAEE");
                kit.Box(new Vector3(mid.X, y + 0.5f, mid.Y), new Vector3(1.4f, 1f, len), yaw, Color.FromHex("#B5B5AE"));
                kit.Box(new Vector3(mid.X, y + 1.3f, mid.Y), new Vector3(0.8f, 0.6f, len - 0.1f), yaw, col);
                break;
            }
            default:
            {
                int count = Math.Max(2, (int)(len / 1.3f));
                for (int t = 0; t < count; t++)
                {
                    var p = Vector2.Lerp(p0, p1, (t + 0.5f) / count);
                    var col = (t + k) % 3 == 0 ? Color.FromHex("#A9804F") : Color.FromHex("#C9A66B");
                    kit.Box(new Vector3(p.X, y + 0.6f, p.Y), new Vector3(1.2f, 1.2f, 1.2f), yaw + (t % 2) * 8, col);
                    // One position in four goes without its upper crate, which gives the wall an
                    // uneven top; the collider keeps its height there.
                    if ((t + k) % 4 != 3) kit.Box(new Vector3(p.X, y + 1.75f, p.Y), new Vector3(1.05f, 1.05f, 1.05f), yaw - 5, col * 0.9f);
                }
                break;
            }
        }
    }
}

/// <summary>
/// Keeps the derby's vehicles in the ring: one that ends outside the wall (thrown over it off a ramp or in a scrum) can
/// neither be fought nor fight, so after a moment out it is set back inside, on its wheels and facing the middle.
/// </summary>
public sealed class ArenaKeeper : Behaviour
{
    public DerbyArenas.Arena Arena;
    public Vector3 Centre;
    /// <summary>Seconds a vehicle may stay outside the wall before it is put back.</summary>
    public const float OutsideSeconds = 2f;
    /// <summary>How far past the wall line (as a fraction of the way out) counts as outside: the wall is about a metre thick.</summary>
    public const float OutsideReach = 1.1f;

    readonly Dictionary<Backcountry.Engine.Vehicles.VehicleController, float> _outside = new();
    Backcountry.Engine.Vehicles.VehicleController[] _cars = [];
    bool _foundPlayer;

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        // The arena's vehicles are all there from its build and none joins later: found once (again only while the
        // player's has not been found), so the steps of a fight allocate nothing.
        if (!_foundPlayer)
        {
            _cars = Runtime.FindObjectsOfType<Backcountry.Engine.Vehicles.VehicleController>()
                .Where(v => v.GameObject.CompareTag("Player") || v.GameObject.CompareTag("enemy")).ToArray();
            _foundPlayer = _cars.Any(v => v.GameObject.CompareTag("Player"));
        }
        foreach (var car in _cars)
        {
            if (car.IsDestroyed || car.GameObject.IsDestroyed || !car.GameObject.ActiveInHierarchy) continue;
            var p = car.Transform.Position;
            var d = new Vector2(p.X - Centre.X, p.Z - Centre.Z);
            if (DerbyArenas.Reach(Arena, d) < OutsideReach) { _outside.Remove(car); continue; }
            float t = _outside.GetValueOrDefault(car) + dt;
            if (t < OutsideSeconds) { _outside[car] = t; continue; }
            _outside.Remove(car);
            PutBack(car, d);
        }
    }

    void PutBack(Backcountry.Engine.Vehicles.VehicleController car, Vector2 d)
    {
        float angle = MathF.Atan2(d.Y, d.X);
        var at = new Vector2(Centre.X, Centre.Z) + DerbyArenas.Edge(Arena, angle) * 0.75f;
        var look = new Vector2(Centre.X, Centre.Z) - at;
        car.Transform.Position = new Vector3(at.X, Centre.Y + 0.8f, at.Y);
        car.Transform.EulerAngles = new Vector3(0, MathF.Atan2(look.X, look.Y) * MathEx.Rad2Deg, 0);
        if (car.Body is { } body) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        Log.Info($"{car.Name} was outside the arena's wall: put back in the ring");
    }
}
