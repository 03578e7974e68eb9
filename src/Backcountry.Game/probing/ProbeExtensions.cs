using System.Numerics;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Probing;

/// <summary>Rays from points, for the octree queries.</summary>
public static class ProbeExtensions
{
    /// <summary>A ray from <paramref name="point"/> straight up.</summary>
    public static Ray ToRay(this Vector3 point) => new(point, Vector3.UnitY);

    /// <summary>A ray from <paramref name="point"/> along <paramref name="direction"/> (normalised; a zero direction stays zero and meets nothing).</summary>
    public static Ray ToRay(this Vector3 point, Vector3 direction)
    {
        float length = direction.Length();
        return new Ray(point, length > 0 && float.IsFinite(length) ? direction / length : Vector3.Zero);
    }
}
