namespace Backcountry.Engine.Vehicles;

/// <summary>
/// Per-vehicle settings of the chase view: how far behind and how high above the vehicle the follow camera rides.
/// With <see cref="automatic"/> on, both are sized from the vehicle's bounds when the vehicle becomes active.
/// </summary>
public sealed class ChaseView
{
    /// <summary>Distance behind the vehicle in metres.</summary>
    public float distance = 7f;
    /// <summary>Height above the vehicle's origin in metres.</summary>
    public float height = 2.6f;
    /// <summary>Size <see cref="distance"/> and <see cref="height"/> from the vehicle's bounds when it becomes active.</summary>
    public bool automatic;

    /// <summary>Sizes the view from a vehicle's bounding box: further and higher for longer and taller vehicles.</summary>
    public void SizeFrom(Rendering.BoundingBox bounds)
    {
        var size = bounds.Size;
        float length = MathF.Max(size.X, size.Z);
        distance = 2.5f + length * 1.2f;
        height = 1.0f + size.Y * 1.1f;
    }
}
