using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Levels;

namespace Backcountry.Game.Content.Dev;

/// <summary>
/// A small scene to see the engine working, built from <see cref="SandboxLayout"/>: hilly terrain, lit boxes, a label,
/// a button that writes a log line, and a body tagged "Player" that drives from the virtual axes with a chase camera
/// behind it.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Build(Scene scene)
    {
        var layout = SandboxLayout.Generate();
        var map = layout.Terrain!;
        var env = scene.Environment;
        env.FogColor = layout.FogColor;
        env.FogStart = layout.FogStart; env.FogEnd = layout.FogEnd;

        var terrain = scene.Create("Terrain");
        terrain.Layer = Layers.Terrain;
        terrain.Transform.Position = layout.TerrainOrigin;
        // Drawn in chunks so the parts behind the camera are culled.
        TerrainRenderers.Create(terrain.Transform, map, new Material("Ground"), MeshBuilder.TerrainStepFor(scene.Runtime.Quality));

        var props = new PropKit(scene);
        foreach (var p in layout.Props) if (p.Kind == "box") props.Build(p);

        var player = scene.Create("PlayerBody");
        player.Tag = "Player";
        player.Transform.Position = layout.Points["Start"].Position;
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

        foreach (var p in layout.Props) if (p.Kind != "box") props.Build(p);

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FarClip = 400;
        var follow = cam.AddComponent<SimpleChase>();
        follow.Target = player.Transform;

        SandboxUi.Build(scene);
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
