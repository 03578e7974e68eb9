using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;

namespace Backcountry.Game.Probing;

/// <summary>
/// Casts a physics ray from each of its child points along the child's forward direction and records where each
/// lands, twice: 0.2 m above the ground and <see cref="duplicateY"/> above it. Points gather over scans; nothing
/// clears them.
/// </summary>
public sealed class LazerProbeScaner : Behaviour
{
    /// <summary>Height of the first recorded point above a hit.</summary>
    public const float GroundOffset = 0.2f;

    public float duplicateY;
    public List<Transform> ScanProbs = new();
    public List<Vector3> hitPoints = new();

    protected override void OnEnable()
    {
        ScanProbs = new List<Transform>(Transform.ChildCount);
        for (int i = 0; i < Transform.ChildCount; i++) ScanProbs.Add(Transform.GetChild(i));
    }

    /// <summary>One scan: two points per scan point whose ray meets a collider, none for one that meets nothing.</summary>
    public void ShotScan()
    {
        foreach (var probe in ScanProbs)
        {
            if (probe is null || probe.GameObject.IsDestroyed) continue;
            if (!Runtime.Physics.Raycast(probe.Position, probe.Forward, out var hit)) continue;
            hitPoints.Add(hit.Point + new Vector3(0, GroundOffset, 0));
            hitPoints.Add(hit.Point + new Vector3(0, duplicateY, 0));
        }
    }
}
