using Backcountry.Engine.Core;

namespace Backcountry.Game.Content;

/// <summary>A small scene to see the engine working: terrain, lit boxes, a label, a button and a player body.</summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Build(Scene scene)
    {
        var player = scene.Create("PlayerBody");
        player.Tag = "Player";
        player.AddComponent<AxisMover>();
        scene.Create("Marker_Far", new System.Numerics.Vector3(0, 0, -60));
    }
}

/// <summary>Moves its object from the virtual axes: "Vertical" drives forward, "Horizontal" turns.</summary>
public sealed class AxisMover : Behaviour
{
    /// <summary>Top speed in m/s and turn rate in degrees per second.</summary>
    public float Speed = 12f, TurnRate = 90f;

    protected override void Update()
    {
        float v = Runtime.Input.GetAxis("Vertical"), h = Runtime.Input.GetAxis("Horizontal");
        Transform.Rotate(new System.Numerics.Vector3(0, -h * TurnRate * Time.DeltaTime, 0));
        Transform.Translate(Engine.Core.MathEx.Forward * (v * Speed * Time.DeltaTime));
    }
}
