using System.Numerics;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Probing;

/// <summary>
/// The triangles of one drawn mesh in world space, in the order of its index list. Our engine keeps the mesh on its
/// renderer, so <see cref="MeshFilter"/> is the renderer that holds it.
/// </summary>
public sealed class TriMesh
{
    public readonly List<Triangle> Triangles = new();
    /// <summary>The component holding the mesh.</summary>
    public MeshRenderer MeshFilter;

    public TriMesh(MeshRenderer meshFilter)
    {
        MeshFilter = meshFilter;
        Init();
    }

    /// <summary>
    /// One triangle per three indices; the texture coordinates are the mesh's first set at the same indices (zero when
    /// the mesh has none). A trailing incomplete triple is left out.
    /// </summary>
    public void Init()
    {
        Triangles.Clear();
        var mesh = MeshFilter.Mesh;
        if (mesh is null) return;
        var positions = mesh.Positions;
        var uvs = mesh.UVs;
        var indices = mesh.Indices;
        var trans = MeshFilter.Transform;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            Triangles.Add(new Triangle(positions[a], positions[b], positions[c], Uv(uvs, a), Uv(uvs, b), Uv(uvs, c), trans));
        }
    }

    static Vector2 Uv(Vector2[]? uvs, int index) => uvs is not null && index < uvs.Length ? uvs[index] : Vector2.Zero;
}
