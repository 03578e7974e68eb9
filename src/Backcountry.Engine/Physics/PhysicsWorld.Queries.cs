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
    Rigidbody? _queryIgnore;
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    // Made on first use and kept, so that a sweep allocates nothing.
    DynamicTree.SweepCastFilterPre? _sweepPre;
    DynamicTree.SweepCastFilterPost? _sweepPost;

    /// <summary>
    /// The nearest collider hit by a ray from <paramref name="origin"/> along <paramref name="direction"/> within
    /// <paramref name="maxDistance"/> metres, on a layer in <paramref name="layerMask"/>, leaving out the colliders of
    /// <paramref name="ignore"/>. Colliders the ray starts inside are not hit; triggers only when <paramref name="hitTriggers"/>.
    /// </summary>
    /// <remarks>A ray exactly through a shared edge or vertex of a triangle mesh can slip through it; see <see cref="SphereCast"/>.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        hit = default;
        if (!BeginRay(ref direction, layerMask, hitTriggers)) return false;
        _queryIgnore = ignore;
        try { return CastOnce(origin, direction, maxDistance, out hit); }
        finally { _queryIgnore = null; }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every collider the ray passes through, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(origin, direction, hits, maxDistance, layerMask, hitTriggers);
        return hits.ToArray();
    }

    /// <summary>
    /// Every collider the ray passes through, nearest first, into <paramref name="hits"/> (cleared first); returns how many.
    /// Allocates nothing once the list and the world's scratch set have grown to the ray's count.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> hits, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hits.Clear();
        if (!BeginRay(ref direction, layerMask, hitTriggers)) return 0;
        _rayExclude = _rayExcludeScratch;
        try
        {
            // One closest hit at a time, leaving out the colliders already met.
            for (int guard = 0; guard < 256 && CastOnce(origin, direction, maxDistance, out var h); guard++)
            {
                hits.Add(h);
                _rayExclude.Add(h.Collider);
            }
        }
        finally
        {
            _rayExclude.Clear();
            _rayExclude = null;
        }
        hits.Sort(ByDistance);
        return hits.Count;
    }

    readonly HashSet<Collider> _rayExcludeScratch = new();
    static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>
    /// The first collider met by a sphere of <paramref name="radius"/> metres swept from <paramref name="origin"/> along
    /// <paramref name="direction"/> for at most <paramref name="maxDistance"/> metres, on a layer in
    /// <paramref name="layerMask"/>, leaving out the colliders of <paramref name="ignore"/> (a vehicle looking round
    /// itself). The hit's distance is how far the sphere's centre travelled before touching, its point is where it
    /// touched, and its normal is the surface's, facing back along the sweep. Colliders the sphere overlaps at the start
    /// are not hit (as a ray that starts inside one); triggers only when <paramref name="hitTriggers"/>.
    /// </summary>
    /// <remarks>
    /// Unlike a ray, a sweep does not slip through the shared edges and vertices of a triangle mesh: a thin sphere is the
    /// dependable way to find the ground under a point of a heightmap. Allocates nothing.
    /// </remarks>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius <= 0 || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        if (!BeginRay(ref direction, layerMask, hitTriggers)) return false;
        _queryIgnore = ignore;
        _sweepPre ??= RayAccepts;
        _sweepPost ??= SweepResultAccepts;
        try
        {
            JVector from = origin, dir = direction;
            bool found = float.IsPositiveInfinity(maxDistance)
                ? _world.DynamicTree.SweepCastSphere(radius, from, dir, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
                : _world.DynamicTree.SweepCastSphere(radius, from, dir, MathF.Max(0, maxDistance), _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
            if (!found) return false;
            var collider = ColliderOf(proxy);
            if (collider is null) return false;
            // Jitter2's sweep normal points from the moving sphere towards what it hit; a hit reports the surface's.
            Vector3 n = -(Vector3)normal;
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -direction;
            hit = new RaycastHit(pointB, n, lambda, collider);
            return true;
        }
        finally { _queryIgnore = null; }
    }

    /// <summary>
    /// Whether a sphere of <paramref name="radius"/> metres at <paramref name="center"/> overlaps a collider on a layer
    /// in <paramref name="layerMask"/> (or touches it within a tenth of a millimetre), leaving out the colliders of
    /// <paramref name="ignore"/>; triggers only when <paramref name="hitTriggers"/>. Allocates nothing.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        if (!float.IsFinite(radius) || radius <= 0 || !float.IsFinite(center.X + center.Y + center.Z)) return false;
        var up = Vector3.UnitY;
        if (!BeginRay(ref up, layerMask, hitTriggers)) return false;
        _queryIgnore = ignore;
        _sweepPre ??= RayAccepts;
        try
        {
            // A sweep too short to move reports what the sphere overlaps where it starts (at distance 0).
            JVector from = center, dir = up;
            return _world.DynamicTree.SweepCastSphere(radius, from, dir, 1e-4f, _sweepPre, null, out _, out _, out _, out _, out _);
        }
        finally { _queryIgnore = null; }
    }

    bool BeginRay(ref Vector3 direction, int layerMask, bool hitTriggers)
    {
        if (_disposed || direction.LengthSquared() < 1e-12f || !float.IsFinite(direction.X + direction.Y + direction.Z)) return false;
        direction = Vector3.Normalize(direction);
        FlushChanges();
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        _queryIgnore = null;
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
        if (_queryIgnore is not null && c.AttachedRigidbody == _queryIgnore) return false;
        return _rayExclude is null || !_rayExclude.Contains(c);
    }

    // A hit at distance 0 with no normal means the ray started inside that shape.
    static bool RayResultAccepts(DynamicTree.RayCastResult r) => r.Lambda > 0 || r.Normal.LengthSquared() > 0;

    // Likewise a sweep that starts overlapping a shape reports it at distance 0 with no normal.
    static bool SweepResultAccepts(DynamicTree.SweepCastResult r) => r.Lambda > 0 || r.Normal.LengthSquared() > 0;
}
