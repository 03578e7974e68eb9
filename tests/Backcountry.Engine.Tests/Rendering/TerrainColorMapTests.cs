using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Tests.Core;

namespace Backcountry.Engine.Tests.Rendering;

public class TerrainColorMapTests
{
    static readonly Color Grass = Color.FromHex("#6A994E");
    static readonly Color Dirt = Color.FromHex("#9C6644");

    /// <summary>A flat map whose samples are dirt where <paramref name="dirt"/> says, grass elsewhere.</summary>
    static Heightmap Map(int resolution, Func<int, int, bool> dirt)
    {
        var map = new Heightmap(resolution, 2f);
        var colors = new Color[map.Heights.Length];
        for (int j = 0; j <= resolution; j++)
            for (int i = 0; i <= resolution; i++)
                colors[j * map.SamplesPerSide + i] = dirt(i, j) ? Dirt : Grass;
        map.Colors = colors;
        return map;
    }

    static bool IsDirt(Texture t, int x, int y) =>
        Distance(t.GetPixel(x, y), Dirt) < Distance(t.GetPixel(x, y), Grass);

    static float Distance(Color a, Color b) => Vector3.Distance(a.ToVector3(), b.ToVector3());

    [Fact]
    public void Build_SpansTheMapAtTexelsPerCell_AndKeepsUniformGroundExact()
    {
        var map = Map(16, (_, _) => false);
        var t = TerrainColorMap.Build(map, 4);
        Assert.Equal(64, t.Width);
        Assert.Equal(64, t.Height);
        Assert.True(t.Mipmaps);
        Assert.False(t.Wrap);
        Assert.Equal(Grass.ToHex(), t.GetPixel(0, 0).ToHex());
        Assert.Equal(Grass.ToHex(), t.GetPixel(37, 50).ToHex());
    }

    [Fact]
    public void StraightRoadEdge_IsSharpAndStraight_NotSmearedOverACell()
    {
        // Dirt for i <= 7: the edge lies halfway between samples 7 and 8, at texel column 8 × 8 − 4 … 8 × 8 + 4 = 60 … 68.
        const int perCell = 8;
        var t = TerrainColorMap.Build(Map(16, (i, _) => i <= 7), perCell);
        for (int y = 8; y < t.Height - 8; y += 5)
        {
            // Whole colours a texel and a half from the line on either side.
            Assert.True(IsDirt(t, 58, y));
            Assert.False(IsDirt(t, 62, y));
            Assert.Equal(Dirt.ToHex(), t.GetPixel(55, y).ToHex());
            Assert.Equal(Grass.ToHex(), t.GetPixel(65, y).ToHex());
        }
    }

    [Fact]
    public void OneSampleStepInAnEdge_IsRoundedIntoASlope_NotAStair()
    {
        // A road edge that jumps one sample at row 8: halfway between 7 and 8 above, between 8 and 9 below.
        const int perCell = 8;
        var t = TerrainColorMap.Build(Map(16, (i, j) => i <= (j < 8 ? 7 : 8)), perCell);
        int EdgeColumn(int y)
        {
            for (int x = 0; x < t.Width; x++) if (!IsDirt(t, x, y)) return x;
            return t.Width;
        }
        // Far from the step the edge sits on its halfway lines…
        Assert.InRange(EdgeColumn(4 * perCell), 59, 61);
        Assert.InRange(EdgeColumn(12 * perCell), 67, 69);
        // …and across the step it moves gradually: never more than two texels from one row to the next (a stair would
        // jump the whole cell, eight texels, in one row), and it is on its way over more than a cell.
        int previous = EdgeColumn(5 * perCell);
        int rowsMoving = 0;
        for (int y = 5 * perCell + 1; y < 11 * perCell; y++)
        {
            int edge = EdgeColumn(y);
            Assert.InRange(edge - previous, 0, 2);
            if (edge != previous) rowsMoving++;
            previous = edge;
        }
        Assert.True(rowsMoving >= 4, $"the edge moved in {rowsMoving} rows");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void DiagonalStaircase_BecomesAStraightEdge(int rowsPerStep)
    {
        // A road edge sampled on the grid as a staircase: one sample further every few rows. Its straight line runs
        // through the middles of the risers; the map's edge stays close to it, also where that line crosses cells whose
        // four corners are all one colour (inside the stair's corners).
        const int perCell = 8;
        var t = TerrainColorMap.Build(Map(48, (i, j) => i <= 4 + j / rowsPerStep), perCell);
        float worst = 0;
        for (int y = 6 * perCell; y < 36 * perCell; y++)
        {
            int edge = 0;
            while (edge < t.Width && IsDirt(t, edge, y)) edge++;
            float z = (y + 0.5f) / perCell;
            float ideal = (4.5f + (z - (rowsPerStep - 1) * 0.5f) / rowsPerStep) * perCell;
            worst = MathF.Max(worst, MathF.Abs(edge - ideal));
        }
        Assert.True(worst <= 4, $"the edge strays {worst} texels from the straight line");
    }

    [Fact]
    public void NarrowWindingRoad_HasNoTeeth()
    {
        // Three samples wide, its centre moving a sample every row or two: both edges must move smoothly from row to row.
        const int perCell = 8;
        var t = TerrainColorMap.Build(Map(48, (i, j) => Math.Abs(i - 24 - (int)(5 * MathF.Sin(j * 0.2f))) < 2), perCell);
        int previousLeft = -1, previousRight = -1;
        for (int y = 4 * perCell; y < 44 * perCell; y++)
        {
            int left = 0;
            while (left < t.Width && !IsDirt(t, left, y)) left++;
            int right = left;
            while (right < t.Width && IsDirt(t, right, y)) right++;
            Assert.True(right - left >= 2 * perCell, $"row {y}: the road is {right - left} texels wide");
            if (previousLeft >= 0)
            {
                Assert.True(Math.Abs(left - previousLeft) <= 3, $"row {y}: the left edge jumps from {previousLeft} to {left}");
                Assert.True(Math.Abs(right - previousRight) <= 3, $"row {y}: the right edge jumps from {previousRight} to {right}");
            }
            (previousLeft, previousRight) = (left, right);
        }
    }

    [Fact]
    public void GentleGradient_IsBlendedLikeVertexColours()
    {
        // Neighbouring samples differ by less than the edge threshold: plain bilinear blending, no sharpened line.
        var map = new Heightmap(8, 2f);
        var colors = new Color[map.Heights.Length];
        for (int j = 0; j <= 8; j++)
            for (int i = 0; i <= 8; i++)
                colors[j * map.SamplesPerSide + i] = Color.Lerp(Grass, Dirt, i / 8f);
        map.Colors = colors;
        var t = TerrainColorMap.Build(map, 4);
        // Texel 10's centre is at 2.625 cells: between samples 2 and 3, five eighths of the way.
        var expected = Color.Lerp(Grass, Dirt, 2.625f / 8f);
        var got = t.GetPixel(10, 7);
        Assert.True(Distance(expected, got) < 0.01f, $"{got} is not {expected}");
    }

    [Fact]
    public void TerrainRenderers_DrawColouredMapsThroughTheColourMap()
    {
        var rt = Fixtures.NewRuntime();
        IReadOnlyList<MeshRenderer> chunks = [];
        var material = new Material("Ground");
        Fixtures.Load(rt, "Test", scene =>
        {
            var ground = scene.Create("Terrain");
            chunks = TerrainRenderers.Create(ground.Transform, Map(32, (i, _) => i < 4), material);
        });
        Assert.NotNull(material.Texture);
        Assert.Equal(32 * TerrainRenderers.ColorMapTexelsPerCell, material.Texture!.Width);
        Assert.All(chunks, c => Assert.Null(c.Mesh!.Colors));
        Assert.All(chunks, c => Assert.False(c.CastShadows));
        var surface = rt.Find("Terrain")!.GetComponent<TerrainSurface>();
        Assert.NotNull(surface);
        Assert.Contains(surface, rt.Render.Surfaces);
    }
}
