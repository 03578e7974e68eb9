using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Probing;

/// <summary>One triangle met by an octree ray query. A new hit is all zero with no transform.</summary>
public struct OctreeRaycastHit
{
    /// <summary>Along the ray from its origin; negative for a triangle behind the origin.</summary>
    public float Distance;
    /// <summary>The transform of the hit mesh's object.</summary>
    public Transform? Transform;
    /// <summary>The weights of the triangle's Pt1 (X) and Pt2 (Y).</summary>
    public Vector2 BarycentricCoordinate;
    public Vector2 TextureCoord;
    public Vector3 Point;
    /// <summary>The triangle's unnormalised normal.</summary>
    public Vector3 Normal;
}
