namespace Backcountry.Engine.Vehicles;

/// <summary>How the player steers on screen: the global choice of the vehicle-controller package.</summary>
public enum SteeringInput
{
    /// <summary>Left and right touch buttons.</summary>
    Buttons = 0,
    /// <summary>Tilting the device (the accelerometer; Q/E on the desktop).</summary>
    Tilt = 1,
    /// <summary>A steering wheel turned with the finger or mouse.</summary>
    Wheel = 2,
}
