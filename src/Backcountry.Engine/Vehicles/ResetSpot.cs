using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// Where a reset puts a vehicle: upright on a given heading, its tyres a little above the ground under them. The ground
/// is found with thin sphere probes, since a ray straight down can slip through the shared vertices and edges of a
/// heightmap. A spot whose ground under the wheels is steeper than the allowed slope or too uneven, or where the body
/// would reach into something, is passed over for a good one on rings round the vehicle: the nearest, counting each
/// degree of slope as a little further, and of equals the one behind it.
/// </summary>
internal sealed class ResetSpot
{
    const float ProbeRadius = 0.05f, ProbeAbove = 20f, ProbeLength = 60f;
    const float RingStep = 2f, PointSpacing = 2.5f;
    /// <summary>How much further a spot may lie for each degree flatter it is (a vehicle on a slope rolls off again).</summary>
    const float MetresPerDegree = 0.6f;
    /// <summary>Metres between the lowest tyre and the ground it is put above.</summary>
    const float Gap = 0.12f;
    /// <summary>Metres the ground under one wheel may stand off the plane through the others (a rock, a kerb).</summary>
    const float MaxUnevenness = 0.3f;

    /// <summary>What the vehicle can stand on or hit: not the leaves of trees, which it drives through.</summary>
    const int SolidLayers = PhysicsWorld.DefaultRaycastLayers & ~(1 << Layers.Foliage);

    readonly PhysicsWorld _physics;
    readonly Rigidbody? _self;
    readonly Quaternion _rotation;
    readonly Vector2[] _wheelsFlat;     // wheel places on the ground plane of the vehicle: (x, z) in its own space
    readonly float[] _tyreBottoms;      // lowest tyre points above the vehicle's origin with the springs let out, metres
    readonly float[] _heights;
    readonly Vector3[] _bodySpheres;    // spheres filling the body, in the vehicle's space (w: radius)
    readonly float _bodyRadius;

    ResetSpot(PhysicsWorld physics, Rigidbody? self, Quaternion rotation, Vector2[] wheels, float[] tyreBottoms, Vector3[] bodySpheres, float bodyRadius)
    {
        _physics = physics;
        _self = self;
        _rotation = rotation;
        _wheelsFlat = wheels;
        _tyreBottoms = tyreBottoms;
        _heights = new float[wheels.Length];
        _bodySpheres = bodySpheres;
        _bodyRadius = bodyRadius;
    }

    /// <summary>
    /// The position for <paramref name="vehicle"/> turned to <paramref name="rotation"/>: at its place if the ground there
    /// is at most <paramref name="maxSlopeDegrees"/> steep, else the nearest such spot within <paramref name="searchRadius"/>
    /// metres; failing that at its place on whatever ground is there, and with no ground found a metre above where it is.
    /// </summary>
    public static Vector3 Find(VehicleController vehicle, Quaternion rotation, float maxSlopeDegrees, float searchRadius) =>
        Find(vehicle, vehicle.Transform.Position, rotation, maxSlopeDegrees, searchRadius, out _);

    /// <summary>
    /// As <see cref="Find(VehicleController, Quaternion, float, float)"/>, round <paramref name="here"/> rather than the
    /// vehicle's place; <paramref name="good"/> tells whether a spot with ground flat and clear enough was found.
    /// </summary>
    public static Vector3 Find(VehicleController vehicle, Vector3 here, Quaternion rotation, float maxSlopeDegrees, float searchRadius, out bool good)
    {
        var spot = Describe(vehicle, rotation);
        good = true;
        if (spot.TryPlace(here, maxSlopeDegrees, out var best, out _, strict: true)) return best;
        // Each ring is searched from straight behind the vehicle, so of spots equally good the one it came past wins.
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        float start = MathF.Atan2(-forward.Z, -forward.X);
        float cheapest = float.MaxValue;
        for (float r = RingStep; r <= searchRadius + 1e-3f && r < cheapest; r += RingStep)
        {
            int count = Math.Max(8, (int)MathF.Ceiling(2 * MathF.PI * r / PointSpacing));
            for (int k = 0; k < count; k++)
            {
                float a = start + k * 2 * MathF.PI / count;
                var at = here + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * r;
                // Only a spot cheaper than the best so far is worth the look round its body.
                float steepest = MathF.Min(maxSlopeDegrees, (cheapest - r) / MetresPerDegree);
                if (!spot.TryPlace(at, steepest, out var p, out float slope, strict: true)) continue;
                cheapest = r + MetresPerDegree * slope;
                best = p;
            }
        }
        if (cheapest < float.MaxValue) return best;
        good = false;
        if (spot.TryPlace(here, 90, out best, out _, strict: false)) return best;
        return here + Vector3.UnitY;
    }

    static ResetSpot Describe(VehicleController vehicle, Quaternion rotation)
    {
        var root = vehicle.Transform;
        var wheels = vehicle.Wheels;
        var flat = new Vector2[wheels.Count];
        var bottoms = new float[wheels.Count];
        for (int i = 0; i < wheels.Count; i++)
        {
            var wc = wheels[i].Collider;
            var local = root.InverseTransformPoint(wc.Transform.Position);
            flat[i] = new Vector2(local.X, local.Z);
            bottoms[i] = local.Y - wc.SpringLength - wc.Settings.TyreRadius;
        }

        // The body's box in its own space, filled with a row of spheres along its length.
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var c in vehicle.GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger) continue;
            var b = c.LocalBounds;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = root.InverseTransformPoint(c.Transform.TransformPoint(corner));
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
        }
        var spheres = Array.Empty<Vector3>();
        float radius = 0;
        if (lo.X <= hi.X)
        {
            var size = hi - lo;
            radius = 0.45f * MathF.Min(size.X, size.Y);
            var centre = (lo + hi) / 2;
            float length = MathF.Max(0, size.Z - 2 * radius);
            int n = 1 + (int)MathF.Ceiling(length / MathF.Max(0.1f, radius));
            spheres = new Vector3[n];
            for (int k = 0; k < n; k++)
                spheres[k] = centre + Vector3.UnitZ * (n == 1 ? 0 : -length / 2 + length * k / (n - 1));
        }
        return new ResetSpot(vehicle.Runtime.Physics, vehicle.Body, rotation, flat, bottoms, spheres, radius);
    }

    /// <summary>The vehicle's origin at <paramref name="at"/> (x, z) over the ground there, and the ground's slope under its wheels.</summary>
    bool TryPlace(Vector3 at, float maxSlopeDegrees, out Vector3 position, out float slopeDegrees, bool strict)
    {
        position = default;
        slopeDegrees = 0;
        float top = at.Y + ProbeAbove;
        if (_wheelsFlat.Length == 0)
        {
            if (!Ground(at, top, out float h)) return false;
            position = new Vector3(at.X, h + Gap, at.Z);
            return true;
        }
        float originY = float.MinValue;
        for (int i = 0; i < _wheelsFlat.Length; i++)
        {
            var w = Vector3.Transform(new Vector3(_wheelsFlat[i].X, 0, _wheelsFlat[i].Y), _rotation);
            if (!Ground(at + w, top, out _heights[i])) return false;
            originY = MathF.Max(originY, _heights[i] - _tyreBottoms[i]);
        }
        if (_wheelsFlat.Length >= 3)
        {
            FitPlane(out float a, out float b, out float c);
            slopeDegrees = MathF.Atan(MathF.Sqrt(a * a + b * b)) * MathEx.Rad2Deg;
            if (slopeDegrees > maxSlopeDegrees) return false;
            for (int i = 0; i < _wheelsFlat.Length; i++)
                if (MathF.Abs(_heights[i] - (a * _wheelsFlat[i].X + b * _wheelsFlat[i].Y + c)) > MaxUnevenness && strict) return false;
        }
        position = new Vector3(at.X, originY + Gap, at.Z);
        if (!strict) return true;
        foreach (var s in _bodySpheres)
            if (_physics.CheckSphere(position + Vector3.Transform(s, _rotation), _bodyRadius, SolidLayers, ignore: _self)) return false;
        return true;
    }

    bool Ground(Vector3 at, float top, out float height)
    {
        height = 0;
        if (!_physics.SphereCast(new Vector3(at.X, top, at.Z), ProbeRadius, -Vector3.UnitY, out var hit, ProbeLength, SolidLayers, ignore: _self)) return false;
        height = hit.Point.Y;
        return true;
    }

    /// <summary>The plane h = a·x + b·z + c nearest the ground heights under the wheels (least squares, in the vehicle's own x and z).</summary>
    void FitPlane(out float a, out float b, out float c)
    {
        double sxx = 0, sxz = 0, szz = 0, sx = 0, sz = 0, n = _wheelsFlat.Length, sxh = 0, szh = 0, sh = 0;
        for (int i = 0; i < _wheelsFlat.Length; i++)
        {
            double x = _wheelsFlat[i].X, z = _wheelsFlat[i].Y, h = _heights[i];
            sxx += x * x; sxz += x * z; szz += z * z; sx += x; sz += z;
            sxh += x * h; szh += z * h; sh += h;
        }
        // Normal equations [sxx sxz sx; sxz szz sz; sx sz n] · (a b c) = (sxh szh sh), by Cramer's rule.
        double det = sxx * (szz * n - sz * sz) - sxz * (sxz * n - sz * sx) + sx * (sxz * sz - szz * sx);
        if (Math.Abs(det) < 1e-9) { a = b = 0; c = (float)(sh / n); return; }
        double da = sxh * (szz * n - sz * sz) - sxz * (szh * n - sz * sh) + sx * (szh * sz - szz * sh);
        double db = sxx * (szh * n - sh * sz) - sxh * (sxz * n - sz * sx) + sx * (sxz * sh - szh * sx);
        double dc = sxx * (szz * sh - sz * szh) - sxz * (sxz * sh - szh * sx) + sxh * (sxz * sz - szz * sx);
        a = (float)(da / det);
        b = (float)(db / det);
        c = (float)(dc / det);
    }
}
