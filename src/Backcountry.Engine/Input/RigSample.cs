namespace Backcountry.Engine.Input;

/// <summary>
/// What the vehicles read of the input rig in one fixed step: the smoothed axes "Horizontal" and "Vertical" and the
/// buttons "Space" and "Reset". A replay is a list of these, one per fixed step.
/// </summary>
public readonly record struct RigSample(float Horizontal, float Vertical, bool Space, bool Reset);
