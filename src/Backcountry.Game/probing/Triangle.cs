using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Probing;

/// <summary>
/// One triangle of a mesh in world space, with the texture coordinates of its corners. The corners are given in the
/// mesh's local space and kept, so <see cref="UpdateVerts"/> can be run again after the mesh's object has moved.
/// </summary>
public sealed class Triangle
{
    public Vector3 Pt0, Pt1, Pt2;
    public Vector2 U, V, W;
    /// <summary>(Pt1 − Pt0) × (Pt2 − Pt0), not normalised: its length is twice the triangle's area.</summary>
    public Vector3 Normal;
    /// <summary>The transform of the mesh's object; null treats the corners as already in world space.</summary>
    public Transform? Trans;

    readonly Vector3 _local0, _local1, _local2;

    public Triangle(Vector3 pt0, Vector3 pt1, Vector3 pt2, Vector2 u, Vector2 v, Vector2 w, Transform? trans)
    {
        _local0 = pt0;
        _local1 = pt1;
        _local2 = pt2;
        U = u;
        V = v;
        W = w;
        Trans = trans;
        UpdateVerts();
        UpdateNormal();
    }

    /// <summary>Converts the local corners through <see cref="Trans"/> to world space.</summary>
    public void UpdateVerts()
    {
        if (Trans is null)
        {
            (Pt0, Pt1, Pt2) = (_local0, _local1, _local2);
            return;
        }
        var m = Trans.LocalToWorld;
        Pt0 = Vector3.Transform(_local0, m);
        Pt1 = Vector3.Transform(_local1, m);
        Pt2 = Vector3.Transform(_local2, m);
    }

    public void UpdateNormal() => Normal = Vector3.Cross(Pt1 - Pt0, Pt2 - Pt0);
}
