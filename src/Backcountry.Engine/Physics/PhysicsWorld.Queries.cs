using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Backcountry.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer except "Ignore Raycast": what a ray hits when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << Core.Layers.IgnoreRaycast);

    int _rayMask;
    bool _rayHitsTriggers;
    HashSet<Collider>? _rayExclude;
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;

    /// <summary>
    /// The nearest collider hit by a ray from <paramref name="origin"/> along <paramref name="direction"/> within
    /// <paramref name="maxDistance"/> metres, on a layer in <paramref name="layerMask"/>. Colliders the ray starts
    /// inside are not hit; triggers only when <paramref name="hitTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        if (!BeginRay(ref direction, layerMask, hitTriggers)) return false;
        return CastOnce(origin, direction, maxDistance, out hit);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every collider the ray passes through, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        if (!BeginRay(ref direction, layerMask, hitTriggers)) return [];
        var hits = new List<RaycastHit>();
        _rayExclude = new HashSet<Collider>();
        try
        {
            // One closest hit at a time, leaving out the colliders already met.
            for (int guard = 0; guard < 256 && CastOnce(origin, direction, maxDistance, out var h); guard++)
            {
                hits.Add(h);
                _rayExclude.Add(h.Collider);
            }
        }
        finally { _rayExclude = null; }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    bool BeginRay(ref Vector3 direction, int layerMask, bool hitTriggers)
    {
        if (_disposed || direction.LengthSquared() < 1e-12f || !float.IsFinite(direction.X + direction.Y + direction.Z)) return false;
        direction = Vector3.Normalize(direction);
        FlushChanges();
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        return true;
    }

    bool CastOnce(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, direction, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(origin, direction, MathF.Max(0, maxDistance), _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found) return false;
        var collider = ColliderOf(proxy);
        if (collider is null) return false;
        hit = new RaycastHit(origin + direction * lambda, normal, lambda, collider);
        return true;
    }

    bool RayAccepts(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        if (c is null) return false;
        if (c.IsTrigger && !_rayHitsTriggers) return false;
        if ((_rayMask & (1 << c.GameObject.Layer)) == 0) return false;
        return _rayExclude is null || !_rayExclude.Contains(c);
    }

    // A hit at distance 0 with no normal means the ray started inside that shape.
    static bool RayResultAccepts(DynamicTree.RayCastResult r) => r.Lambda > 0 || r.Normal.LengthSquared() > 0;
}
