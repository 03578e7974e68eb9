namespace Backcountry.Engine.UI;

/// <summary>
/// The part of a widget the pointer can hit: its object's rect grown by <see cref="Padding"/>. Only an enabled hit area
/// on an active, visible object is hit; a hit area with no handler still stops the pointer (a modal backdrop).
/// </summary>
public sealed class UiHitArea : Core.Component
{
    /// <summary>Reference pixels added on every side (negative shrinks).</summary>
    public float Padding;

    protected internal override void Awake() => UiRect.Of(GameObject);
}
