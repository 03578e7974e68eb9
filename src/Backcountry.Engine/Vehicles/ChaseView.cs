namespace Backcountry.Engine.Vehicles;

/// <summary>
/// Per-vehicle settings of the chase view: how far behind and how high above the vehicle the follow camera rides, and
/// how high above the vehicle's origin it looks. With <see cref="automatic"/> on, all three are sized from the vehicle's
/// bounds when the vehicle becomes active.
/// </summary>
public sealed class ChaseView
{
    /// <summary>How far ahead of the vehicle's nose, in metres, the road must show over the vehicle's roof.</summary>
    public const float RoadAhead = 25f;
    /// <summary>Metres the line of sight to <see cref="RoadAhead"/> keeps above the highest point of the vehicle.</summary>
    public const float RoofClearance = 0.3f;

    /// <summary>Distance behind the vehicle in metres.</summary>
    public float distance = 7f;
    /// <summary>Height above the vehicle's origin in metres.</summary>
    public float height = 2.6f;
    /// <summary>Height above the vehicle's origin of the point the camera looks at, in metres.</summary>
    public float lookHeight = 1.2f;
    /// <summary>Size <see cref="distance"/>, <see cref="height"/> and <see cref="lookHeight"/> from the vehicle's bounds when it becomes active.</summary>
    public bool automatic;

    /// <summary>
    /// Sizes the view from the vehicle's bounds in its own space (forward −Z, origin at the vehicle's origin; see
    /// <see cref="VehicleController.ComputeViewBounds"/>): further back for a longer vehicle, and high enough that the
    /// line from the camera to the road <see cref="RoadAhead"/> metres ahead of the nose passes over the highest point
    /// of the vehicle anywhere along its length, so a tall cab or canopy never hides the road; the camera looks at a
    /// point level with the upper part of the vehicle, which keeps the horizon in the picture.
    /// </summary>
    public void SizeFrom(Rendering.BoundingBox bounds)
    {
        var size = bounds.Size;
        float length = MathF.Max(size.X, size.Z);
        distance = 2.5f + length * 1.2f;
        float top = bounds.Max.Y, below = MathF.Max(0, -bounds.Min.Y), nose = MathF.Max(0, -bounds.Min.Z);
        // Along the line from the camera (distance behind, height up) to the road point (ahead, on the ground), the
        // share of the way at which it passes over the front of the vehicle, where the roof line is hardest to clear.
        float share = (distance + nose) / (distance + nose + RoadAhead);
        float clear = (top + RoofClearance + share * below) / (1 - share);
        height = MathF.Max(clear, top + 1f);
        lookHeight = MathF.Max(1.2f, top * 0.7f);
    }
}
