using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Rendering;

/// <summary>
/// The colour map a terrain is drawn with: a texture spanning the heightmap (u along x, v along z, as the terrain
/// meshes' texture coordinates run), sampled per pixel with linear filtering, in place of colours per vertex.
/// Per-vertex colours are interpolated across each triangle, so a boundary between two colours on the 2 m grid
/// (a road's edge) shows the triangles' saw teeth. The map is built at several texels per cell instead. Near a sharp
/// step between two clearly different colours (neighbouring samples within two cells), each texel takes one colour or
/// the other by a smoothed
/// membership — which samples within five cells belong to the second colour, weighted by a Gaussian of a cell and
/// a quarter — sharpened around one half, so the edge is a clean line under half a metre wide that rounds the grid's
/// one-sample steps into gentle curves. Gradual changes (grass drying out up a slope) blend bilinearly.
/// </summary>
public static class TerrainColorMap
{
    /// <summary>Colours closer than this (RGB distance, 0–√3) count as one colour: they are blended, not sharpened.</summary>
    public const float EdgeThreshold = 0.12f;

    /// <summary>
    /// Width of the Gaussian that smooths an edge, in cells: wide enough to turn the grid's steps into curves, narrow
    /// enough that a road three samples wide keeps most of its width (a wider one thins narrow strips).
    /// </summary>
    public const float EdgeSmoothing = 1.25f;

    const int Taps = 12; // samples i − 5 … i + 6 along each axis (four widths either side)
    const int Before = Taps / 2 - 1;
    const int Reach = 2; // cells around a cell searched for a sharp step

    /// <summary>
    /// A texture of (resolution × <paramref name="texelsPerCell"/>)² texels from <paramref name="map"/>'s colours
    /// (white where it has none), clamped at its edges and mipmapped for distant ground.
    /// </summary>
    public static Texture Build(Heightmap map, int texelsPerCell = 8, string name = "Terrain colours") => Build(map, map?.Colors, texelsPerCell, name);

    /// <summary>
    /// As <see cref="Build(Heightmap, int, string)"/>, from <paramref name="sampleColors"/> (one per height sample, in the
    /// layout of <see cref="Heightmap.Colors"/>) in place of the map's own colours: a second look of the same ground,
    /// such as snow, for a material to carry.
    /// </summary>
    public static Texture Build(Heightmap map, Color[]? sampleColors, int texelsPerCell = 8, string name = "Terrain colours")
    {
        ArgumentNullException.ThrowIfNull(map);
        int t = Math.Clamp(texelsPerCell, 1, 32);
        int res = map.Resolution, samples = map.SamplesPerSide;
        int size = Math.Max(1, res * t);
        var texture = new Texture(size, size, name) { Mipmaps = true };
        var colors = sampleColors is { } given && given.Length == map.Heights.Length ? given : null;
        if (colors is null)
        {
            texture.Fill(Color.White);
            return texture;
        }
        var grid = new Vector4[colors.Length];
        for (int k = 0; k < colors.Length; k++) grid[k] = colors[k].ToVector4();
        Vector4 At(int x, int z) => grid[Math.Clamp(z, 0, samples - 1) * samples + Math.Clamp(x, 0, samples - 1)];

        // Gaussian weights of the taps for each texel position inside a cell, normalised per axis.
        var weights = new float[t * Taps];
        for (int sub = 0; sub < t; sub++)
        {
            float f = (sub + 0.5f) / t, sum = 0;
            for (int k = 0; k < Taps; k++)
            {
                float d = (k - Before) - f;
                sum += weights[sub * Taps + k] = MathF.Exp(-d * d / (2 * EdgeSmoothing * EdgeSmoothing));
            }
            for (int k = 0; k < Taps; k++) weights[sub * Taps + k] /= sum;
        }
        // A ramp about one and a half texels wide at the steepest slope of the smoothed membership.
        float slope = 1f / (EdgeSmoothing * MathF.Sqrt(2 * MathF.PI));
        float halfWidth = MathF.Min(0.45f, slope * 0.75f / t);

        var pixels = texture.Pixels;
        // Each row of cells writes its own rows of texels and reads only the samples, so the rows are drawn in
        // parallel; every texel is computed as it is alone, so the picture is the same on any number of threads.
        Parallel.For(0, res, j =>
        {
            Span<Vector4> corner = stackalloc Vector4[4];
            Span<bool> second = stackalloc bool[4];
            Span<float> member = stackalloc float[Taps * Taps];
            Span<float> rowSums = stackalloc float[Taps];
            for (int i = 0; i < res; i++)
            {
                corner[0] = At(i, j); corner[1] = At(i + 1, j); corner[2] = At(i, j + 1); corner[3] = At(i + 1, j + 1);
                // The sharpest step between neighbouring samples within two cells: a smoothed edge can pass through a
                // cell whose own corners are all one colour (the inside of a stair's corner), so those cells take part too.
                Vector4 seedA = default, seedB = default;
                float far = -1;
                for (int z = j - Reach; z <= j + 1 + Reach; z++)
                    for (int x = i - Reach; x <= i + 1 + Reach; x++)
                    {
                        var here = At(x, z);
                        if (x <= i + Reach) Consider(here, At(x + 1, z), ref far, ref seedA, ref seedB);
                        if (z <= j + Reach) Consider(here, At(x, z + 1), ref far, ref seedA, ref seedB);
                    }
                bool edge = far >= EdgeThreshold;
                if (edge)
                {
                    // The seed nearer the cell's first corner is the first colour.
                    if (Distance(corner[0], seedB) < Distance(corner[0], seedA)) (seedA, seedB) = (seedB, seedA);
                    for (int p = 0; p < 4; p++) second[p] = InSecond(corner[p], seedA, seedB);
                    for (int dz = 0; dz < Taps; dz++)
                        for (int dx = 0; dx < Taps; dx++)
                            member[dz * Taps + dx] = InSecond(At(i - Before + dx, j - Before + dz), seedA, seedB) ? 1f : 0f;
                }
                for (int sz = 0; sz < t; sz++)
                {
                    float fz = (sz + 0.5f) / t;
                    int ty = j * t + sz;
                    if (edge)
                    {
                        // Smoothed membership along z first; the x taps are applied per texel.
                        for (int dx = 0; dx < Taps; dx++)
                        {
                            float sum = 0;
                            for (int dz = 0; dz < Taps; dz++) sum += weights[sz * Taps + dz] * member[dz * Taps + dx];
                            rowSums[dx] = sum;
                        }
                    }
                    for (int sx = 0; sx < t; sx++)
                    {
                        float fx = (sx + 0.5f) / t;
                        float w00 = (1 - fx) * (1 - fz), w10 = fx * (1 - fz), w01 = (1 - fx) * fz, w11 = fx * fz;
                        Vector4 color;
                        if (!edge) color = corner[0] * w00 + corner[1] * w10 + corner[2] * w01 + corner[3] * w11;
                        else
                        {
                            // Each colour blended from its own corners only.
                            Vector4 sumA = Vector4.Zero, sumB = Vector4.Zero;
                            float weightA = 0, weightB = 0;
                            Accumulate(corner[0], w00, second[0], ref sumA, ref weightA, ref sumB, ref weightB);
                            Accumulate(corner[1], w10, second[1], ref sumA, ref weightA, ref sumB, ref weightB);
                            Accumulate(corner[2], w01, second[2], ref sumA, ref weightA, ref sumB, ref weightB);
                            Accumulate(corner[3], w11, second[3], ref sumA, ref weightA, ref sumB, ref weightB);
                            var colorA = weightA > 1e-6f ? sumA / weightA : seedA;
                            var colorB = weightB > 1e-6f ? sumB / weightB : seedB;
                            float m = 0;
                            for (int dx = 0; dx < Taps; dx++) m += weights[sx * Taps + dx] * rowSums[dx];
                            color = Vector4.Lerp(colorA, colorB, SmoothStep(0.5f - halfWidth, 0.5f + halfWidth, m));
                        }
                        int px = (ty * size + i * t + sx) * 4;
                        pixels[px] = ToByte(color.X); pixels[px + 1] = ToByte(color.Y); pixels[px + 2] = ToByte(color.Z); pixels[px + 3] = ToByte(color.W);
                    }
                }
            }
        });
        texture.MarkChanged();
        return texture;
    }

    static void Consider(Vector4 p, Vector4 q, ref float far, ref Vector4 seedA, ref Vector4 seedB)
    {
        float d = Distance(p, q);
        if (d > far) { far = d; seedA = p; seedB = q; }
    }

    static void Accumulate(Vector4 color, float weight, bool second, ref Vector4 sumA, ref float weightA, ref Vector4 sumB, ref float weightB)
    {
        if (second) { sumB += color * weight; weightB += weight; }
        else { sumA += color * weight; weightA += weight; }
    }

    static bool InSecond(Vector4 color, Vector4 seedA, Vector4 seedB) => Distance(color, seedB) < Distance(color, seedA);

    static float Distance(Vector4 x, Vector4 y)
    {
        float dr = x.X - y.X, dg = x.Y - y.Y, db = x.Z - y.Z;
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }

    static float SmoothStep(float edge0, float edge1, float x)
    {
        float v = Math.Clamp((x - edge0) / MathF.Max(1e-6f, edge1 - edge0), 0f, 1f);
        return v * v * (3 - 2 * v);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
