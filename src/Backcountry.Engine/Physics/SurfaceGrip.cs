using Backcountry.Engine.Core;

namespace Backcountry.Engine.Physics;

/// <summary>
/// How a surface changes a tyre: its peak and slide grip as factors on the tyre's own (dirt = 1), and the rolling
/// resistance it adds as a fraction of the load. On ground steeper than the surface's own grip can hold (the angle
/// whose tangent is the tyre's grip on it), the tyre cannot hold: it drives, brakes and corners with its slide grip,
/// and scrabbling over the face drags at the slide grip too, so a vehicle does not ride far up rock it cannot grip.
/// </summary>
public readonly record struct SurfaceGrip(float Grip, float Slide, float RollingResistance)
{
    /// <summary>The figures of each surface.</summary>
    public static SurfaceGrip Of(GroundSurface surface) => surface switch
    {
        GroundSurface.Road => new(1.1f, 1.1f, 0f),
        GroundSurface.Grass => new(0.85f, 0.8f, 0.015f),
        GroundSurface.Sand => new(0.8f, 0.85f, 0.1f),
        GroundSurface.Snow => new(0.45f, 0.4f, 0.035f),
        GroundSurface.Mud => new(0.55f, 0.45f, 0.08f),
        GroundSurface.Rock => new(0.75f, 0.65f, 0f),
        _ => new(1f, 1f, 0f),
    };
}
