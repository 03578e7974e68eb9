using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Missions;

/// <summary>One wheel of a <see cref="CarController"/>: its wheel physics, whether it steers and whether the engine drives it.</summary>
public sealed class CarWheel
{
    public WheelCollider? wc;
    public bool steer;
    public bool power;
}
