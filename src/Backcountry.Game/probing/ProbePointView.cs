using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Probing;

/// <summary>
/// A developer's view of the probe scanner: a small marker on every point the scanner has recorded (orange just
/// above the ground, blue at the raised height), and a green marker where the octree's triangle query from each
/// scan point meets the drawn meshes first. The octree is built from the scene's meshes when the view starts, before
/// any marker exists; the markers are on the "Ignore Raycast" layer so no ray meets them.
/// </summary>
public sealed class ProbePointView : Behaviour
{
    public LazerProbeScaner? scanner;
    /// <summary>Half the world size the octree starts centred on.</summary>
    public BoundingBox octreeBounds = new(new Vector3(-200), new Vector3(200));

    [ImmutableCache] static readonly Material GroundMaterial = new("ProbeGround", Color.FromHex("#F28C28")) { Unlit = true };
    [ImmutableCache] static readonly Material RaisedMaterial = new("ProbeRaised", Color.FromHex("#4AA3FF")) { Unlit = true };
    [ImmutableCache] static readonly Material OctreeMaterial = new("ProbeOctree", Color.FromHex("#3CC47C")) { Unlit = true };
    [ImmutableCache] static readonly Mesh Marker = MeshBuilder.Box(0.35f, 0.35f, 0.35f);

    /// <summary>Shows how many points are recorded (optional).</summary>
    public Engine.UI.UiLabel? countLabel;

    LooseOctree<TriMesh>? _octree;
    int _shown;
    int _labelled = -1;

    /// <summary>How many recorded points have a marker.</summary>
    public int Shown => _shown;

    protected override void Start() => _octree = OctreeRaycast.BuildOctree(Runtime, octreeBounds);

    protected override void LateUpdate()
    {
        if (scanner is null) return;
        var points = scanner.hitPoints;
        if (_shown > points.Count) _shown = 0; // the list was replaced
        for (; _shown < points.Count; _shown++)
            AddMarker("ProbePoint_" + _shown, points[_shown], _shown % 2 == 0 ? GroundMaterial : RaisedMaterial);
        if (countLabel is not null && _labelled != points.Count)
        {
            _labelled = points.Count;
            countLabel.Text = "Probe points: " + points.Count;
        }
    }

    /// <summary>Marks, for each scan point, the nearest triangle in front of it that the octree query finds.</summary>
    public void ShowOctreeHits()
    {
        if (scanner is null || _octree is null) return;
        int i = 0;
        foreach (var probe in scanner.ScanProbs)
        {
            var ray = probe.Position.ToRay(probe.Forward);
            var hits = OctreeRaycast.RaycastAll(_octree, ray, float.PositiveInfinity, ~(1 << Layers.IgnoreRaycast));
            float best = float.PositiveInfinity;
            Vector3 point = default;
            foreach (var h in hits)
                if (h.Distance >= 0 && h.Distance < best) (best, point) = (h.Distance, h.Point);
            if (float.IsFinite(best)) AddMarker("OctreeHit_" + i++, point + new Vector3(0, 0.5f, 0), OctreeMaterial);
        }
    }

    void AddMarker(string name, Vector3 at, Material material)
    {
        var go = GameObject.Scene.Create(name, Transform);
        go.Layer = Layers.IgnoreRaycast;
        go.Transform.Position = at;
        var marker = go.AddComponent<MeshRenderer>();
        marker.Mesh = Marker;
        marker.Material = material;
        marker.CastShadows = false;
    }
}
