using System.Numerics;
using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The edge of an open map: a ranch fence round a square on the lower slopes of the map's rim, seen from the valley
/// as the end of the land worth driving, and behind each stretch of it a wall of box colliders following the ground,
/// from well under it to well over a vehicle's roof, that holds a vehicle at full speed. The fence is drawn, one merged
/// mesh a side; the walls are not.
/// </summary>
public static class MapBoundary
{
    public const string ObjectName = "MapBoundary";
    /// <summary>Metres of fence each wall box covers, and the wall's thickness; the box reaches this far under the lowest and over the highest ground along it.</summary>
    const float WallStretch = 16f, WallThickness = 1.2f, WallBelow = 4f, WallAbove = 6f;
    const float PostSpacing = 3.2f;

    /// <summary>
    /// Builds the boundary round the square of half side <paramref name="half"/> metres centred on the world's origin,
    /// on the ground given by <paramref name="groundAt"/> (world x, z → height).
    /// </summary>
    public static GameObject Build(Scene scene, Transform? parent, float half, Func<float, float, float> groundAt, Color wood)
    {
        var root = scene.Create(ObjectName, parent);
        var box = MeshBuilder.Box(1, 1, 1);
        var corners = new[] { new Vector2(-half, -half), new Vector2(half, -half), new Vector2(half, half), new Vector2(-half, half) };
        for (int side = 0; side < 4; side++)
        {
            var a = corners[side];
            var b = corners[(side + 1) % 4];
            string id = side.ToString(CultureInfo.InvariantCulture);
            var parts = new List<MeshPart>();
            Scenery.FenceParts(parts, box, new Vector3(a.X, 0, a.Y), new Vector3(b.X, 0, b.Y), groundAt, PostSpacing, wood, 0.24f,
                new Vector2(0.1f, 0.16f), 0.45f);
            var fence = scene.Create("BoundaryFence_" + id, root.Transform);
            fence.AddMesh(MeshBuilder.Merge(parts, "BoundaryFence_" + id), new Material("BoundaryFence"));
            Walls(scene, root.Transform, a, b, groundAt, id);
        }
        return root;
    }

    static void Walls(Scene scene, Transform parent, Vector2 a, Vector2 b, Func<float, float, float> groundAt, string side)
    {
        float length = Vector2.Distance(a, b);
        int count = Math.Max(1, (int)MathF.Ceiling(length / WallStretch));
        var along = (b - a) / length;
        float yaw = WorldKit.YawOf(along);
        for (int k = 0; k < count; k++)
        {
            float t0 = k * length / count, t1 = (k + 1) * length / count;
            float low = float.MaxValue, high = float.MinValue;
            for (int s = 0; s <= 8; s++)
            {
                var p = a + along * MathEx.Lerp(t0, t1, s / 8f);
                float h = groundAt(p.X, p.Y);
                low = MathF.Min(low, h);
                high = MathF.Max(high, h);
            }
            var mid = a + along * ((t0 + t1) / 2);
            float bottom = low - WallBelow, top = high + WallAbove;
            // A metre longer than its stretch, so neighbouring boxes overlap and no gap opens at a joint.
            var size = new Vector3(WallThickness, top - bottom, t1 - t0 + 1);
            WorldKit.Solid(scene, parent, $"BoundaryWall_{side}_{k.ToString(CultureInfo.InvariantCulture)}",
                new Vector3(mid.X, (top + bottom) / 2, mid.Y), size, yaw);
        }
    }
}
