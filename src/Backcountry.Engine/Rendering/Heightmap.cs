using System.Numerics;

namespace Backcountry.Engine.Rendering;

/// <summary>
/// A terrain height field: <see cref="Resolution"/> × <see cref="Resolution"/> cells (one more sample per side),
/// each <see cref="CellSize"/> metres, heights in metres, sample (0,0) at the local origin and sample (i, j) at
/// local (i·CellSize, h, j·CellSize). The same data feeds the drawn terrain mesh and the terrain collider.
/// </summary>
public sealed class Heightmap
{
    public Heightmap(int resolution, float cellSize)
    {
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution));
        if (cellSize <= 0) throw new ArgumentOutOfRangeException(nameof(cellSize));
        Resolution = resolution;
        CellSize = cellSize;
        Heights = new float[(resolution + 1) * (resolution + 1)];
    }

    public int Resolution { get; }
    public float CellSize { get; }
    public int SamplesPerSide => Resolution + 1;
    /// <summary>Side length in metres.</summary>
    public float Size => Resolution * CellSize;

    /// <summary>Heights, <c>j * SamplesPerSide + i</c>.</summary>
    public float[] Heights { get; }

    /// <summary>Optional per-sample colours for drawing (grass, dirt road, rock), same indexing as <see cref="Heights"/>.</summary>
    public Color[]? Colors { get; set; }

    public float this[int i, int j]
    {
        get => Heights[Math.Clamp(j, 0, Resolution) * SamplesPerSide + Math.Clamp(i, 0, Resolution)];
        set => Heights[j * SamplesPerSide + i] = value;
    }

    /// <summary>Height at local (x, z), interpolated on the same two triangles per cell that the mesh uses.</summary>
    public float SampleHeight(float x, float z)
    {
        float fx = Math.Clamp(x / CellSize, 0, Resolution), fz = Math.Clamp(z / CellSize, 0, Resolution);
        int i = Math.Min((int)fx, Resolution - 1), j = Math.Min((int)fz, Resolution - 1);
        float u = fx - i, v = fz - j;
        float h00 = this[i, j], h10 = this[i + 1, j], h01 = this[i, j + 1], h11 = this[i + 1, j + 1];
        // Cells split along the (i+1, j) – (i, j+1) diagonal.
        return u + v <= 1
            ? h00 + (h10 - h00) * u + (h01 - h00) * v
            : h11 + (h01 - h11) * (1 - u) + (h10 - h11) * (1 - v);
    }

    /// <summary>Surface normal at local (x, z) from central differences.</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        float e = CellSize * 0.5f;
        float dx = SampleHeight(x + e, z) - SampleHeight(x - e, z);
        float dz = SampleHeight(x, z + e) - SampleHeight(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2 * e, -dz));
    }
}
