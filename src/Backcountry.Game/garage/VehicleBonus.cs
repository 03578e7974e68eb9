using Backcountry.Engine.Core;

namespace Backcountry.Game.Garage;

/// <summary>The coins a vehicle earns per finished numbered level, carried on the vehicle's object in the showroom.</summary>
public sealed class VehicleBonus : Component
{
    public int LevelBonus;
}
