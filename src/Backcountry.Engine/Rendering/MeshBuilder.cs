using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Rendering;

/// <summary>One mesh placed into a merged mesh: its transform into the merged mesh's space and a colour multiplied into it.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Color)
{
    public MeshPart(Mesh mesh, Matrix4x4 transform) : this(mesh, transform, Color.White) { }

    /// <summary>A part placed by position, rotation and scale (scale applied first).</summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public static MeshPart At(Mesh mesh, Vector3 position, Color color) => new(mesh, Matrix4x4.CreateTranslation(position), color);
}

/// <summary>
/// Procedural low-poly meshes. Every face has its own vertices, so normals are per face and the look is flat-shaded.
/// Triangles wind counter-clockwise seen from outside, as <see cref="Mesh"/> expects. Solids are centred on the
/// origin except the ramp and the terrain, which stand on y = 0. A colour, when given, becomes the vertex colour
/// (multiplied with the material colour); without one the mesh has no vertex colours (plain white).
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of <paramref name="size"/> (full extents) centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color? color = null, string name = "Box")
    {
        var b = new Builder(color);
        var h = size * 0.5f;
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face; their order is fixed up by the outward test in AddQuad.
            var s1 = new Vector3(n.Y, n.Z, n.X);
            var s2 = Vector3.Cross(n, s1);
            Vector3 P(Vector3 v) => v * h;
            b.AddQuad(P(n - s1 - s2), P(n + s1 - s2), P(n + s1 + s2), P(n - s1 + s2), n);
        }
        return b.Build(name);
    }

    public static Mesh Box(float width, float height, float depth, Color? color = null) => Box(new Vector3(width, height, depth), color);

    /// <summary>A cylinder along Y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12, Color? color = null, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var b = new Builder(color);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        for (int k = 0; k < segments; k++)
        {
            var (p0, p1) = (Ring(radius, k, segments), Ring(radius, k + 1, segments));
            var outward = Vector3.Normalize(p0 + p1);
            float u0 = (float)k / segments, u1 = (float)(k + 1) / segments;
            b.AddQuad(p0 + Vector3.UnitY * y0, p1 + Vector3.UnitY * y0, p1 + Vector3.UnitY * y1, p0 + Vector3.UnitY * y1, outward,
                new Vector2(u0, 1), new Vector2(u1, 1), new Vector2(u1, 0), new Vector2(u0, 0));
            b.AddTriangle(Vector3.UnitY * y1, p0 + Vector3.UnitY * y1, p1 + Vector3.UnitY * y1, Vector3.UnitY);
            b.AddTriangle(Vector3.UnitY * y0, p1 + Vector3.UnitY * y0, p0 + Vector3.UnitY * y0, -Vector3.UnitY);
        }
        return b.Build(name);
    }

    /// <summary>A cone along Y centred on the origin: base circle at −height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12, Color? color = null, string name = "Cone")
    {
        segments = Math.Max(3, segments);
        var b = new Builder(color);
        float y0 = -height * 0.5f;
        var apex = new Vector3(0, height * 0.5f, 0);
        var baseCentre = new Vector3(0, y0, 0);
        for (int k = 0; k < segments; k++)
        {
            var p0 = Ring(radius, k, segments) + baseCentre;
            var p1 = Ring(radius, k + 1, segments) + baseCentre;
            var mid = (p0 + p1) * 0.5f;
            b.AddTriangle(apex, p0, p1, new Vector3(mid.X, 0, mid.Z));
            b.AddTriangle(baseCentre, p1, p0, -Vector3.UnitY);
        }
        return b.Build(name);
    }

    /// <summary>A latitude-longitude sphere centred on the origin, with flat faces.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10, Color? color = null, string name = "Sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder(color);
        Vector3 P(int ring, int seg)
        {
            float theta = MathF.PI * ring / rings; // 0 at the top pole
            float phi = 2 * MathF.PI * seg / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius;
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = P(r, s), bb = P(r, s + 1), c = P(r + 1, s + 1), d = P(r + 1, s);
                var uvA = new Vector2((float)s / segments, (float)r / rings);
                var uvC = new Vector2((float)(s + 1) / segments, (float)(r + 1) / rings);
                var outward = (a + bb + c + d) * 0.25f;
                if (r == 0) b.AddTriangle(a, c, d, outward);
                else if (r == rings - 1) b.AddTriangle(a, bb, c, outward);
                else b.AddQuad(a, bb, c, d, outward, uvA, new Vector2(uvC.X, uvA.Y), uvC, new Vector2(uvA.X, uvC.Y));
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// A flat rectangle in the XZ plane facing +Y, centred on the origin, split into <paramref name="subdivisions"/>²
    /// quads (fog and light are worked out per vertex, so large planes want a few).
    /// </summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, Color? color = null, string name = "Plane")
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new Builder(color);
        for (int j = 0; j < subdivisions; j++)
        {
            for (int i = 0; i < subdivisions; i++)
            {
                float u0 = (float)i / subdivisions, u1 = (float)(i + 1) / subdivisions;
                float v0 = (float)j / subdivisions, v1 = (float)(j + 1) / subdivisions;
                Vector3 Q(float u, float v) => new((u - 0.5f) * width, 0, (v - 0.5f) * depth);
                b.AddQuad(Q(u0, v0), Q(u1, v0), Q(u1, v1), Q(u0, v1), Vector3.UnitY,
                    new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1));
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// A wedge standing on y = 0, centred in X and Z: the slope rises from the ground at z = +length/2 to
    /// <paramref name="height"/> at z = −length/2, so driving forward (−Z) climbs it; the back face is vertical.
    /// </summary>
    public static Mesh Ramp(float width, float height, float length, Color? color = null, string name = "Ramp")
    {
        var b = new Builder(color);
        float x = width * 0.5f, z = length * 0.5f;
        Vector3 fl = new(-x, 0, z), fr = new(x, 0, z), bl = new(-x, 0, -z), br = new(x, 0, -z);
        Vector3 tl = new(-x, height, -z), tr = new(x, height, -z);
        var slopeNormal = Vector3.Normalize(new Vector3(0, length, height));
        b.AddQuad(fl, fr, tr, tl, slopeNormal);
        b.AddQuad(bl, br, tr, tl, -Vector3.UnitZ);
        b.AddQuad(fl, fr, br, bl, -Vector3.UnitY);
        b.AddTriangle(fl, bl, tl, -Vector3.UnitX);
        b.AddTriangle(fr, br, tr, Vector3.UnitX);
        return b.Build(name);
    }

    /// <summary>
    /// The drawn surface of a height field, in the heightmap's local space (sample (i, j) at (i·cell, h, j·cell)),
    /// split along the same diagonals that <see cref="Heightmap.SampleHeight"/> uses. Per-sample colours of the
    /// heightmap are used when set, else <paramref name="color"/>. <paramref name="detailStep"/> &gt; 1 keeps every
    /// n-th sample for lower quality levels (the last row and column are always kept, so the edges still meet).
    /// </summary>
    public static Mesh Terrain(Heightmap map, int detailStep = 1, Color? color = null, string name = "Terrain")
    {
        ArgumentNullException.ThrowIfNull(map);
        return TerrainRegion(map, 0, 0, map.Resolution, map.Resolution, detailStep, color, name);
    }

    /// <summary>
    /// The terrain cut into square chunks of about <paramref name="chunkCells"/> cells, each its own mesh in the
    /// heightmap's local space. Drawn as one renderer per chunk, the parts behind the camera or beyond the draw
    /// distance are culled — flat shading gives every triangle its own three vertices, so a whole 128 × 128 terrain
    /// is about 100,000 vertices a frame otherwise. Chunk edges share samples, so the surface has no gaps. With
    /// <paramref name="vertexColors"/> false the heightmap's colours are left out (a texture colours the terrain).
    /// </summary>
    public static IReadOnlyList<Mesh> TerrainChunks(Heightmap map, int chunkCells = 16, int detailStep = 1, Color? color = null, string name = "Terrain", bool vertexColors = true)
    {
        ArgumentNullException.ThrowIfNull(map);
        detailStep = Math.Clamp(detailStep, 1, map.Resolution);
        // Chunk borders fall on the detail grid, so neighbouring chunks meet exactly.
        int size = Math.Max(detailStep, chunkCells / detailStep * detailStep);
        var chunks = new List<Mesh>();
        for (int j = 0; j < map.Resolution; j += size)
            for (int i = 0; i < map.Resolution; i += size)
                chunks.Add(TerrainRegion(map, i, j, Math.Min(map.Resolution, i + size), Math.Min(map.Resolution, j + size), detailStep, color, $"{name} {i / size},{j / size}", vertexColors));
        return chunks;
    }

    static Mesh TerrainRegion(Heightmap map, int iStart, int jStart, int iEnd, int jEnd, int detailStep, Color? color, string name, bool vertexColors = true)
    {
        detailStep = Math.Clamp(detailStep, 1, map.Resolution);
        var gridI = Grid(iStart, iEnd, detailStep);
        var gridJ = Grid(jStart, jEnd, detailStep);

        int cellsI = gridI.Count - 1, cellsJ = gridJ.Count - 1;
        int vertexCount = cellsI * cellsJ * 6;
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = (vertexColors && map.Colors is not null) || color is not null ? new Color[vertexCount] : null;
        var mapColors = vertexColors && map.Colors is { } mc && mc.Length == map.Heights.Length ? mc : null;
        var fallback = color ?? Color.White;
        float cell = map.CellSize, size = map.Size;
        int v = 0;

        void Put(int i, int j, Vector3 normal)
        {
            var p = new Vector3(i * cell, map[i, j], j * cell);
            positions[v] = p;
            normals[v] = normal;
            uvs[v] = new Vector2(p.X / size, p.Z / size);
            if (colors is not null) colors[v] = mapColors is not null ? mapColors[j * map.SamplesPerSide + i] : fallback;
            v++;
        }

        Vector3 FaceNormal(int ia, int ja, int ib, int jb, int ic, int jc)
        {
            var a = new Vector3(ia * cell, map[ia, ja], ja * cell);
            var b = new Vector3(ib * cell, map[ib, jb], jb * cell);
            var c = new Vector3(ic * cell, map[ic, jc], jc * cell);
            var n = Vector3.Cross(b - a, c - a);
            return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }

        for (int gj = 0; gj < cellsJ; gj++)
        {
            int j0 = gridJ[gj], j1 = gridJ[gj + 1];
            for (int gi = 0; gi < cellsI; gi++)
            {
                int i0 = gridI[gi], i1 = gridI[gi + 1];
                // a = (i0, j0), b = (i1, j0), c = (i0, j1), d = (i1, j1); triangles (a, c, b) and (b, c, d) face up.
                var n1 = FaceNormal(i0, j0, i0, j1, i1, j0);
                Put(i0, j0, n1); Put(i0, j1, n1); Put(i1, j0, n1);
                var n2 = FaceNormal(i1, j0, i0, j1, i1, j1);
                Put(i1, j0, n2); Put(i0, j1, n2); Put(i1, j1, n2);
            }
        }

        var indices = new int[vertexCount];
        for (int i = 0; i < vertexCount; i++) indices[i] = i;
        var mesh = new Mesh { Name = name };
        mesh.Set(positions, indices, normals, colors, uvs);
        return mesh;
    }

    /// <summary>Sample indices from <paramref name="start"/> to <paramref name="end"/> every <paramref name="step"/>, always ending on <paramref name="end"/>.</summary>
    static List<int> Grid(int start, int end, int step)
    {
        var grid = new List<int>();
        for (int i = start; i < end; i += step) grid.Add(i);
        grid.Add(end);
        return grid;
    }

    /// <summary>The terrain detail step for a quality level's detail factor: 1 at full detail, up to 4 at the lowest.</summary>
    public static int TerrainStepFor(Quality quality) => quality.Detail >= 0.8f ? 1 : quality.Detail >= 0.5f ? 2 : 4;

    /// <summary>
    /// One static mesh from several placed parts (a vehicle body, a row of scenery), so they draw in one call.
    /// Each part's vertex colours (white when it has none) are multiplied by the part's colour; mirrored parts
    /// (negative scale) have their winding flipped so they still face outwards.
    /// </summary>
    public static Mesh Merge(IReadOnlyList<MeshPart> parts, string name = "Merged")
    {
        int vertexCount = 0, indexCount = 0;
        bool anyUv = false;
        foreach (var part in parts)
        {
            vertexCount += part.Mesh.VertexCount;
            indexCount += part.Mesh.Indices.Length;
            anyUv |= part.Mesh.UVs is not null;
        }
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color[vertexCount];
        var uvs = anyUv ? new Vector2[vertexCount] : null;
        var indices = new int[indexCount];
        int vBase = 0, iBase = 0;
        foreach (var part in parts)
        {
            var m = part.Mesh;
            var normalMatrix = Matrix4x4.Invert(part.Transform, out var inverse) ? Matrix4x4.Transpose(inverse) : part.Transform;
            for (int i = 0; i < m.VertexCount; i++)
            {
                positions[vBase + i] = Vector3.Transform(m.Positions[i], part.Transform);
                var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                normals[vBase + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                colors[vBase + i] = (m.Colors is { } c ? c[i] : Color.White) * part.Color;
                if (uvs is not null) uvs[vBase + i] = m.UVs is { } uv ? uv[i] : Vector2.Zero;
            }
            bool mirrored = part.Transform.GetDeterminant() < 0;
            var src = m.Indices;
            for (int t = 0; t < src.Length; t += 3)
            {
                indices[iBase + t] = vBase + src[t];
                indices[iBase + t + 1] = vBase + (mirrored ? src[t + 2] : src[t + 1]);
                indices[iBase + t + 2] = vBase + (mirrored ? src[t + 1] : src[t + 2]);
            }
            vBase += m.VertexCount;
            iBase += src.Length;
        }
        var merged = new Mesh { Name = name };
        merged.Set(positions, indices, normals, colors, uvs);
        return merged;
    }

    static Vector3 Ring(float radius, int k, int segments)
    {
        float a = 2 * MathF.PI * k / segments;
        return new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
    }

    /// <summary>Collects flat faces; each face gets its own vertices and its normal, oriented to the given outward side.</summary>
    sealed class Builder(Color? color)
    {
        readonly List<Vector3> _positions = new();
        readonly List<Vector3> _normals = new();
        readonly List<Vector2> _uvs = new();
        readonly List<int> _indices = new();

        public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward) =>
            AddTriangle(a, b, c, outward, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1));

        public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-24f) return; // degenerate: nothing to draw
            if (Vector3.Dot(n, outward) < 0) { (b, c) = (c, b); (ub, uc) = (uc, ub); n = -n; }
            n = Vector3.Normalize(n);
            int i = _positions.Count;
            _positions.Add(a); _positions.Add(b); _positions.Add(c);
            _normals.Add(n); _normals.Add(n); _normals.Add(n);
            _uvs.Add(ua); _uvs.Add(ub); _uvs.Add(uc);
            _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
        }

        /// <summary>A planar quad given in order around its edge (either direction).</summary>
        public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward) =>
            AddQuad(a, b, c, d, outward, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));

        public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-24f) n = Vector3.Cross(c - a, d - a);
            if (n.LengthSquared() < 1e-24f) return;
            if (Vector3.Dot(n, outward) < 0) { (b, d) = (d, b); (ub, ud) = (ud, ub); n = -n; }
            n = Vector3.Normalize(n);
            int i = _positions.Count;
            _positions.Add(a); _positions.Add(b); _positions.Add(c); _positions.Add(d);
            for (int k = 0; k < 4; k++) _normals.Add(n);
            _uvs.Add(ua); _uvs.Add(ub); _uvs.Add(uc); _uvs.Add(ud);
            _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
            _indices.Add(i); _indices.Add(i + 2); _indices.Add(i + 3);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh { Name = name };
            Color[]? colors = null;
            if (color is { } c)
            {
                colors = new Color[_positions.Count];
                Array.Fill(colors, c);
            }
            mesh.Set(_positions.ToArray(), _indices.ToArray(), _normals.ToArray(), colors, _uvs.ToArray());
            return mesh;
        }
    }
}
