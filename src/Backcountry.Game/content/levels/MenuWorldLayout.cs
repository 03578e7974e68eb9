using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The one world every level of the menu flow's level scene is laid on: a 576 m square valley of rolling hills
/// rising to ridges at its edges, with two lakes in their basins, a dirt track looping round the middle and eight
/// flat pads where courses and arenas stand. Only one level is shown at a time, so levels may share ground; each
/// keeps to its own part of the world so that two levels never look alike. Deterministic: no seed, fixed shapes.
/// Coordinates are world metres with the origin at the valley's centre; the terrain object sits at
/// <see cref="Origin"/>.
/// </summary>
public static class MenuWorldLayout
{
    public const int Resolution = 144;
    public const float Cell = 4f;
    public const float Size = Resolution * Cell;
    public const float Half = Size / 2;
    /// <summary>Half the side of the square inside the valley's boundary fence, metres: on the ridges' lower slopes, outside every route and pad.</summary>
    public const float BoundaryHalf = Half - 16;

    /// <summary>Where the terrain object stands so that world (0, 0) is the valley's centre.</summary>
    public static readonly Vector3 Origin = new(-Half, 0, -Half);

    /// <summary>A flat round pad: its centre, its radius and the height it is flattened to.</summary>
    public readonly record struct Pad(string Name, Vector2 Center, float Radius, float Height);

    /// <summary>A lake: a water surface at <see cref="Level"/> over a basin round <see cref="Center"/>.</summary>
    public readonly record struct Lake(string Name, Vector2 Center, float Radius, float Level);

    /// <summary>The eight flat pads, in a ring round the middle (north-west first, clockwise).</summary>
    [ImmutableCache] public static readonly Pad[] Pads =
    [
        new("Pad_NW", new(-150, -150), 46, 6),
        new("Pad_N", new(0, -190), 42, 9),
        new("Pad_NE", new(150, -150), 46, 5),
        new("Pad_E", new(190, 10), 42, 7),
        new("Pad_SE", new(150, 160), 46, 4),
        new("Pad_S", new(0, 195), 42, 8),
        new("Pad_SW", new(-160, 150), 46, 5),
        new("Pad_W", new(-195, -5), 42, 7),
    ];

    /// <summary>The two lakes.</summary>
    [ImmutableCache] public static readonly Lake[] Lakes =
    [
        new("Lake_East", new(75, 60), 34, 1.2f),
        new("Lake_West", new(-80, -45), 28, 1.6f),
    ];

    /// <summary>The dirt track's loop: its radius round the middle as it winds (metres), by angle.</summary>
    public static float TrackRadius(float angle) =>
        118 + 14 * MathF.Sin(angle * 3 + 0.6f) + 8 * MathF.Sin(angle * 5 + 1.3f)
        // It swings out round the two lakes' far shores.
        + 42 * Bump(angle, 0.67f, 0.42f) + 30 * Bump(angle, -2.63f, 0.36f);

    static float Bump(float angle, float at, float width)
    {
        float d = MathF.IEEERemainder(angle - at, MathF.Tau) / width;
        return MathF.Exp(-d * d);
    }

    /// <summary>A point on the track's centre line at <paramref name="angle"/> radians (0 east, growing towards south).</summary>
    public static Vector2 TrackPoint(float angle)
    {
        float r = TrackRadius(angle);
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    /// <summary>The world's ground height at world (x, z).</summary>
    public static float GroundHeight(float x, float z) => World.Value.SampleHeight(x + Half, z + Half);

    /// <summary>A point standing on the ground at world (x, z), raised by <paramref name="lift"/>.</summary>
    public static Vector3 OnGround(float x, float z, float lift = 0) => new(x, GroundHeight(x, z) + lift, z);

    /// <summary>The world's heightmap, with its colours (summer look of the lakeland). Shared and never changed: build colliders and meshes from it.</summary>
    public static Heightmap Heightmap => World.Value;

    /// <summary>The colours of the lakeland's snow look, per height sample (same layout as <see cref="Heightmap.Colors"/>).</summary>
    public static Color[] SnowColors => ColorsOf(MenuLook.Lakeland, snow: true);

    /// <summary>
    /// The ground under the lakeland's snow look, per height sample (<see cref="Heightmap.Surfaces"/> is the summer one's): snow
    /// everywhere but on the track, which stays dirt.
    /// </summary>
    public static GroundSurface[] SnowSurfaces => SurfacesOf(MenuLook.Lakeland, snow: true);

    /// <summary>A look's ground colours per height sample, summer or snow (<see cref="MenuWorldLooks"/>); made once per process.</summary>
    public static Color[] ColorsOf(MenuLook look, bool snow) =>
        look == MenuLook.Lakeland && !snow ? Heightmap.Colors! : LookColors[Slot(look, snow)].Value;

    /// <summary>What a look's ground is made of per height sample, summer or snow: the pads as the look has them, else as <see cref="Surfaces(Heightmap, MenuLook, bool)"/>.</summary>
    public static GroundSurface[] SurfacesOf(MenuLook look, bool snow) =>
        look == MenuLook.Lakeland && !snow ? Heightmap.Surfaces! : LookSurfaces[Slot(look, snow)].Value;

    static int Slot(MenuLook look, bool snow) => (int)look * 2 + (snow ? 1 : 0);

    [ImmutableCache] static readonly Lazy<Heightmap> World = new(Generate, LazyThreadSafetyMode.ExecutionAndPublication);

    [ImmutableCache] static readonly Lazy<Color[]>[] LookColors = Enumerable.Range(0, 8)
        .Select(k => new Lazy<Color[]>(() => Paint(World.Value, (MenuLook)(k / 2), k % 2 == 1), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();
    [ImmutableCache] static readonly Lazy<GroundSurface[]>[] LookSurfaces = Enumerable.Range(0, 8)
        .Select(k => new Lazy<GroundSurface[]>(() => Surfaces(World.Value, (MenuLook)(k / 2), k % 2 == 1), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();

    /// <summary>What each sample is made of, as <see cref="Paint"/> colours it: the track dirt, the lakes' shores sand, steep faces rock, grass (or snow) elsewhere, the pads as the look paves them.</summary>
    static GroundSurface[] Surfaces(Heightmap map, MenuLook look, bool snow)
    {
        var surfaces = new GroundSurface[map.Heights.Length];
        var pads = MenuWorldLooks.PadSurface(look, snow);
        for (int j = 0; j <= map.Resolution; j++)
            for (int i = 0; i <= map.Resolution; i++)
            {
                float x = i * map.CellSize - Half, z = j * map.CellSize - Half;
                var surface = snow ? GroundSurface.Snow : GroundSurface.Grass;
                if (map.SampleNormal(i * map.CellSize, j * map.CellSize).Y < 0.8f) surface = GroundSurface.Rock;
                foreach (var lake in Lakes)
                    if (!snow && Vector2.Distance(new(x, z), lake.Center) < lake.Radius + 5) surface = GroundSurface.Sand;
                if (pads is { } paved)
                    foreach (var pad in Pads)
                        if (Vector2.Distance(new(x, z), pad.Center) < pad.Radius) surface = paved;
                if (FromTrack(x, z) < 5.5f) surface = GroundSurface.Dirt;
                surfaces[j * map.SamplesPerSide + i] = surface;
            }
        return surfaces;
    }

    /// <summary>Distance from (x, z) to the track's centre line, approximately (radial).</summary>
    public static float FromTrack(float x, float z)
    {
        float angle = MathF.Atan2(z, x);
        return MathF.Abs(new Vector2(x, z).Length() - TrackRadius(angle));
    }

    static float RawHeight(float x, float z)
    {
        // Long gentle swells, a few shorter ones, and ridges rising at the valley's edges.
        float h = 4.0f * MathF.Sin(x * 0.011f + 0.7f) * MathF.Cos(z * 0.013f - 0.4f)
                + 2.4f * MathF.Sin(x * 0.027f - z * 0.019f + 1.9f)
                + 1.3f * MathF.Sin(x * 0.051f + 0.3f) * MathF.Sin(z * 0.047f + 2.2f)
                + 5f;
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / Half;
        h += MathF.Pow(MathF.Max(0, edge - 0.78f) / 0.22f, 2) * 34;
        return h;
    }

    static Heightmap Generate()
    {
        var map = new Heightmap(Resolution, Cell);
        for (int j = 0; j <= Resolution; j++)
            for (int i = 0; i <= Resolution; i++)
            {
                float x = i * Cell - Half, z = j * Cell - Half;
                float h = RawHeight(x, z);
                // The track: eased towards a smooth line so it reads as a road and drives well.
                float track = FromTrack(x, z);
                if (track < 14) h = MathEx.Lerp(h, RawHeight(x, z) * 0.55f + 2.2f, Smooth(1 - track / 14));
                foreach (var lake in Lakes)
                {
                    float d = Vector2.Distance(new(x, z), lake.Center);
                    if (d < lake.Radius + 20)
                    {
                        // A bowl whose floor lies under the water and whose shore meets the land smoothly.
                        float bowl = lake.Level - 2.5f + 2.5f * Smooth(d / lake.Radius) * 1.0f;
                        float t = Smooth(Math.Clamp((d - lake.Radius) / 20, 0, 1));
                        h = MathEx.Lerp(MathF.Min(h, bowl), h, t);
                    }
                }
                foreach (var pad in Pads)
                {
                    float d = Vector2.Distance(new(x, z), pad.Center);
                    if (d < pad.Radius + 24) h = MathEx.Lerp(pad.Height, h, Smooth(Math.Clamp((d - pad.Radius) / 24, 0, 1)));
                }
                map[i, j] = h;
            }
        map.Colors = Paint(map, MenuLook.Lakeland, snow: false);
        map.Surfaces = Surfaces(map, MenuLook.Lakeland, snow: false);
        return map;
    }

    static Color[] Paint(Heightmap map, MenuLook look, bool snow)
    {
        var colors = new Color[map.Heights.Length];
        var p = MenuWorldLooks.Ground(look, snow);
        for (int j = 0; j <= map.Resolution; j++)
            for (int i = 0; i <= map.Resolution; i++)
            {
                float x = i * map.CellSize - Half, z = j * map.CellSize - Half;
                float h = map[i, j];
                var slope = map.SampleNormal(i * map.CellSize, j * map.CellSize);
                var c = Color.Lerp(p.GrassLow, p.GrassHigh, Math.Clamp((h - 2) / 12, 0, 1));
                if (MenuWorldLooks.Overlay(look, snow, x, z, h) is { } over) c = Color.Lerp(c, over.Color, over.Amount);
                if (slope.Y < 0.86f) c = Color.Lerp(c, p.Rock, Math.Clamp((0.86f - slope.Y) / 0.12f, 0, 1));
                foreach (var lake in Lakes)
                    if (Vector2.Distance(new(x, z), lake.Center) < lake.Radius + 5) c = p.Sand;
                foreach (var pad in Pads)
                {
                    float d = Vector2.Distance(new(x, z), pad.Center);
                    // A paved look's pads have a hard edge; the others fade into the ground round them.
                    if (d < pad.Radius) c = Color.Lerp(c, p.Pad, p.PadBlend);
                    else if (p.PadBlend >= 0.8f && d < pad.Radius + 3) c = Color.Lerp(c, p.Pad, p.PadBlend * 0.4f);
                }
                float track = FromTrack(x, z);
                if (track < 4.5f) c = p.Dirt;
                else if (track < 6.5f) c = Color.Lerp(p.Dirt, c, 0.5f);
                colors[j * map.SamplesPerSide + i] = c;
            }
        return colors;
    }

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }
}
