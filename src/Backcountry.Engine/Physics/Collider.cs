namespace Backcountry.Engine.Physics;

/// <summary>Base of every collider shape.</summary>
public abstract class Collider : Core.Component
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger { get; set; }
}
