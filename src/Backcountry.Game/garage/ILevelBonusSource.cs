namespace Backcountry.Game.Garage;

/// <summary>
/// The part of a vehicle that knows the cash bonus its driver earns per level (the garage-flow damage model carries
/// it); the hub and the spawners read it without knowing that model.
/// </summary>
public interface ILevelBonusSource
{
    /// <summary>Cash added to a level's reward when it is driven with this vehicle.</summary>
    int LevelBonus { get; }
}
