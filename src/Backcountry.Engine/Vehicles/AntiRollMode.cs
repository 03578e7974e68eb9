namespace Backcountry.Engine.Vehicles;

/// <summary>How an anti-roll bar decides that an axle is level enough to act on.</summary>
public enum AntiRollMode
{
    /// <summary>Acts only while both wheels of the axle touch the ground, pushing at both.</summary>
    BothGrounded,
    /// <summary>
    /// Acts unless either spring of the axle is fully extended or fully compressed, pushing only at the wheels that
    /// touch the ground.
    /// </summary>
    SpringsInTravel,
}
