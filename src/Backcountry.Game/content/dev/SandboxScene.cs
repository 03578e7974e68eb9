using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;

namespace Backcountry.Game.Content.Dev;

/// <summary>
/// A small scene to see the engine working: hilly terrain, lit boxes, a label, a button that writes a log line,
/// and a body tagged "Player" that drives from the virtual axes with a chase camera behind it.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Build(Scene scene)
    {
        var env = scene.Environment;
        env.FogColor = new Color(0.66f, 0.78f, 0.9f);
        env.FogStart = 50; env.FogEnd = 260;

        var map = Hills(96, 2f, seed: 7);
        var terrain = scene.Create("Terrain");
        terrain.Layer = Layers.Terrain;
        terrain.Transform.Position = new Vector3(-map.Size / 2, 0, -map.Size / 2);
        // Drawn in chunks so the parts behind the camera are culled.
        TerrainRenderers.Create(terrain.Transform, map, new Material("Ground"), MeshBuilder.TerrainStepFor(scene.Runtime.Quality));

        var palette = new[] { "#E4572E", "#F3A712", "#4C9F70", "#3E7CB1", "#A846A0", "#F0F0F0" };
        for (int i = 0; i < 12; i++)
        {
            float angle = i * MathF.Tau / 12, radius = 18 + (i % 3) * 9;
            var p = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            p.Y = map.SampleHeight(p.X + map.Size / 2, p.Z + map.Size / 2) + 1;
            var box = scene.Create("Box_" + i);
            box.Transform.Position = p;
            box.Transform.EulerAngles = new Vector3(0, i * 23, 0);
            box.AddMesh(MeshBuilder.Box(2, 2, 2), new Material("Box", Color.FromHex(palette[i % palette.Length])));
        }

        var player = scene.Create("PlayerBody");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0, map.SampleHeight(map.Size / 2, map.Size / 2), 0);
        var mover = player.AddComponent<AxisMover>();
        mover.Ground = map;
        mover.GroundOrigin = terrain.Transform.Position;
        var body = scene.Create("Body", player.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        body.AddMesh(MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Box(1.8f, 0.7f, 3.6f), Vector3.Zero, Color.FromHex("#D64933")),
            MeshPart.At(MeshBuilder.Box(1.5f, 0.6f, 1.6f), new Vector3(0, 0.6f, 0.3f), Color.FromHex("#2B2D42")),
        ], "PlayerBody"), new Material("Paint"));

        var far = scene.Create("Marker_Far");
        far.Transform.Position = new Vector3(0, map.SampleHeight(map.Size / 2, map.Size / 2 - 60), -60);
        far.AddMesh(MeshBuilder.Cylinder(0.6f, 4f, 10), new Material("Marker", Color.FromHex("#FFD23F")));

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FarClip = 400;
        var follow = cam.AddComponent<SimpleChase>();
        follow.Target = player.Transform;

        SandboxUi.Build(scene);
    }

    /// <summary>Rolling hills from a few seeded sine waves: the same seed gives the same land.</summary>
    static Heightmap Hills(int resolution, float cell, int seed)
    {
        var map = new Heightmap(resolution, cell);
        var rnd = new Random(seed);
        var waves = Enumerable.Range(0, 5).Select(_ => (fx: rnd.NextSingle() * 0.05f + 0.01f, fz: rnd.NextSingle() * 0.05f + 0.01f,
            phase: rnd.NextSingle() * MathF.Tau, amp: rnd.NextSingle() * 1.6f + 0.4f)).ToArray();
        var colors = new Color[map.Heights.Length];
        var grass = Color.FromHex("#6A994E"); var dry = Color.FromHex("#A7C957"); var dirt = Color.FromHex("#9C6644");
        for (int j = 0; j <= resolution; j++)
            for (int i = 0; i <= resolution; i++)
            {
                float x = i * cell, z = j * cell, h = 0;
                foreach (var w in waves) h += w.amp * MathF.Sin(x * w.fx + z * w.fz + w.phase);
                // Flatten a strip along the middle for a road.
                float fromRoad = MathF.Abs(x - map.Size / 2);
                if (fromRoad < 4) h *= 0.3f;
                map[i, j] = h + 3;
                colors[j * map.SamplesPerSide + i] = fromRoad < 3 ? dirt : Color.Lerp(grass, dry, (h + 4) / 8);
            }
        map.Colors = colors;
        return map;
    }
}

/// <summary>Moves its object from the virtual axes: "Vertical" drives forward, "Horizontal" turns; it stays on the ground.</summary>
public sealed class AxisMover : Behaviour
{
    /// <summary>Top speed in m/s and turn rate in degrees per second.</summary>
    public float Speed = 14f, TurnRate = 90f;
    public Heightmap? Ground;
    public Vector3 GroundOrigin;

    /// <summary>How fast the body gains or loses speed, m/s².</summary>
    public float Acceleration = 12f;

    float _speed;

    protected override void Update()
    {
        float v = Runtime.Input.GetAxis("Vertical"), h = Runtime.Input.GetAxis("Horizontal");
        float step = Acceleration * Time.DeltaTime;
        _speed = Math.Clamp(v * Speed, _speed - step, _speed + step);
        Transform.Rotate(new Vector3(0, -h * TurnRate * Time.DeltaTime, 0));
        Transform.Translate(MathEx.Forward * (_speed * Time.DeltaTime));
        if (Ground is not null)
        {
            var p = Transform.Position;
            p.Y = GroundOrigin.Y + Ground.SampleHeight(p.X - GroundOrigin.X, p.Z - GroundOrigin.Z);
            Transform.Position = p;
        }
    }
}

/// <summary>Keeps the camera behind and above a target, easing towards the spot.</summary>
public sealed class SimpleChase : Behaviour
{
    public Transform? Target;
    public float Distance = 9f, Height = 3.5f, Stiffness = 4f;

    protected override void LateUpdate()
    {
        if (Target is null || Target.GameObject.IsDestroyed) return;
        Vector3 back = -Target.Forward; back.Y = 0;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        var wanted = Target.Position + back * Distance + Vector3.UnitY * Height;
        Transform.Position = Time.FrameCount <= 2 ? wanted : Vector3.Lerp(Transform.Position, wanted, MathEx.Damp(Stiffness, Time.DeltaTime));
        Transform.LookAt(Target.Position + Vector3.UnitY * 1.2f);
    }
}
