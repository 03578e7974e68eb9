/*
 * Checks generated meshes by their geometry instead of by fixed vertex lists: winding, normals,
 * bounds, triangle counts and colours. Solids are measured against the centre of their bounds,
 * terrain against the heightmap filled by Hills, and merged meshes part by part, relying on Merge
 * to append parts in order. Each run of three entries in Indices is one triangle.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each name needs an arm in BuildSolid, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "cylinder", "cone", "sphere", "ramp" };

    static Mesh BuildSolid(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 10),
        "cone" => MeshBuilder.Cone(1f, 2f, 9),
        "sphere" => MeshBuilder.Sphere(1.5f, 12, 8),
        "ramp" => MeshBuilder.Ramp(3f, 1f, 4f),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_FacesWindOutwardWithFlatNormals(string kind)
    {
        var mesh = BuildSolid(kind);
        var centre = mesh.Bounds.Center;
        // No closed solid has fewer than four triangles; this also keeps an empty mesh from
        // passing with nothing checked in the loop.
        Assert.True(mesh.TriangleCount >= 4);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int i0 = mesh.Indices[t], i1 = mesh.Indices[t + 1], i2 = mesh.Indices[t + 2];
            Vector3 a = mesh.Positions[i0], b = mesh.Positions[i1], c = mesh.Positions[i2];
            // A triangle without area normalizes to NaN, which fails the comparisons below, so
            // such triangles are caught too.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Counter-clockwise from outside: the right-hand normal points away from the centre of a convex solid.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, $"{kind} triangle {t / 3} faces inwards");
            // Flat shading gives each corner the normal of its own face, so faces that meet at an
            // angle cannot share vertices. The 0.999 allows a deviation of about 2.5 degrees.
            foreach (var i in new[] { i0, i1, i2 })
                Assert.True(Vector3.Dot(mesh.Normals[i], face) > 0.999f, $"{kind} vertex {i} normal is not the face normal");
        }
    }

    [Fact]
    public void Box_HasRequestedExtents_AndColour()
    {
        var mesh = MeshBuilder.Box(new Vector3(2, 1, 3), Color.Red);
        // The size is the full extent around the origin, so 2 by 1 by 3 reaches 1, 0.5 and 1.5
        // each way.
        Assert.Equal(new BoundingBox(new Vector3(-1, -0.5f, -1.5f), new Vector3(1, 0.5f, 1.5f)), mesh.Bounds);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.All(mesh.Colors!, c => Assert.Equal(Color.Red, c));
    }

    /// <summary>
    /// A map of 16 cells has 17 samples a side, hence the &lt;= in both loops. Samples are 2 units
    /// apart, so the default map spans 32 units.
    /// </summary>
    static Heightmap Hills(int resolution = 16)
    {
        var map = new Heightmap(resolution, 2f);
        for (int j = 0; j <= resolution; j++)
            for (int i = 0; i <= resolution; i++)
                map[i, j] = 3 * MathF.Sin(i * 0.7f) * MathF.Cos(j * 0.4f);
        return map;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)] // does not divide 16: the last row and column are still kept
    public void Terrain_MatchesHeightmapSurface_AndFacesUp(int step)
    {
        var map = Hills();
        var mesh = MeshBuilder.Terrain(map, step);
        // A remainder gets a shorter cell of its own: with step 5, 16 / 5 = 3.2 rounds up to 4
        // cells a side, which makes 32 triangles.
        int cells = (int)MathF.Ceiling(16f / step);
        Assert.Equal(cells * cells * 2, mesh.TriangleCount);
        // Y is cleared because the highest point depends on the hills; only the footprint is
        // compared.
        Assert.Equal(new Vector3(32, 0, 32), mesh.Bounds.Max with { Y = 0 });
        foreach (var n in mesh.Normals) Assert.True(n.Y > 0);
        if (step == 1)
        {
            // Each vertex lies on the collider's surface, and the triangles split cells the same way.
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                // The centroid lies inside the triangle, where a cell split along its other
                // diagonal would generally give another height; the corners alone would not show
                // that. Coarser steps skip samples, so this comparison is limited to step 1.
                var centroid = (mesh.Positions[mesh.Indices[t]] + mesh.Positions[mesh.Indices[t + 1]] + mesh.Positions[mesh.Indices[t + 2]]) / 3;
                Assert.Equal(map.SampleHeight(centroid.X, centroid.Z), centroid.Y, 1e-3f);
            }
        }
    }

    [Fact]
    public void Terrain_UsesPerSampleColours_WhenHeightmapHasThem()
    {
        var map = Hills(4);
        map.Colors = new Color[map.Heights.Length];
        Array.Fill(map.Colors, Color.Green);
        // Colours are stored row by row with the X index running fastest, so sample (3, 2) is at 2
        // * 5 + 3 = 13.
        map.Colors[2 * map.SamplesPerSide + 3] = Color.Red; // sample (3, 2)
        var mesh = MeshBuilder.Terrain(map);
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            // With samples 2 units apart, sample (3, 2) lies at X = 6, Z = 4. These values are
            // exact in a float, so == is enough.
            bool isSample = mesh.Positions[v].X == 6 && mesh.Positions[v].Z == 4;
            Assert.Equal(isSample ? Color.Red : Color.Green, mesh.Colors![v]);
        }
    }

    [Fact]
    public void Merge_TransformsAndTintsParts_AndKeepsMirroredPartsFacingOut()
    {
        var cube = MeshBuilder.Box(Vector3.One);
        // The scale of -2 mirrors the second cube, which reverses its winding, so Merge has to
        // turn its triangles round to keep them facing out. It also doubles the width, so that
        // cube spans -6 to -4.
        var merged = MeshBuilder.Merge([
            MeshPart.At(cube, new Vector3(5, 0, 0), Color.Red),
            MeshPart.At(cube, new Vector3(-5, 0, 0), Quaternion.Identity, new Vector3(-2, 1, 1), Color.Blue),
        ]);
        // A box has four vertices on each of six sides, 24 in all, so the second part's vertices
        // start at 24 and its indices at 12 * 3 = 36.
        Assert.Equal(48, merged.VertexCount);
        Assert.Equal(new BoundingBox(new Vector3(-6, -0.5f, -0.5f), new Vector3(5.5f, 0.5f, 0.5f)), merged.Bounds);
        Assert.Equal(Color.Red, merged.Colors![0]);
        Assert.Equal(Color.Blue, merged.Colors![24]);
        for (int t = 0; t < merged.Indices.Length; t += 3)
        {
            Vector3 a = merged.Positions[merged.Indices[t]], b = merged.Positions[merged.Indices[t + 1]], c = merged.Positions[merged.Indices[t + 2]];
            var centre = t < 36 ? new Vector3(5, 0, 0) : new Vector3(-5, 0, 0);
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0);
            Assert.True(Vector3.Dot(merged.Normals[merged.Indices[t]], face) > 0);
        }
    }
}
