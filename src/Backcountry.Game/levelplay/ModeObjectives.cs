using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// On a player's vehicle that carries every mode's objective: when the vehicle is first switched on it keeps only the
/// ones the chosen mode plays with. The checkpoint triggers (finish, coins, water reset) count in the checkpoint race
/// and in transport; the parking bay, water and barriers in transport and parking; the health trigger senses only in
/// the derby. Without this, water in the checkpoint race would also fail the level, water in parking would also move
/// the vehicle to a race start, and the health trigger would meet every checkpoint a second time.
/// </summary>
public sealed class ModeObjectives : Behaviour
{
    /// <summary>Name of a vehicle's health trigger (the objective kit builds it under this name).</summary>
    public const string HealthZoneName = "Health";

    protected override void Awake()
    {
        int mode = PrefKeys.ModeValue.Read(Runtime.Prefs);
        if (GetComponent<checkpoint>() is { } race) race.Enabled = mode is GameMode.Checkpoint or GameMode.Transport;
        if (GetComponent<Parkmode>() is { } park) park.Enabled = mode is GameMode.Transport or GameMode.Parking;
        if (Transform.Find(HealthZoneName)?.GameObject.GetComponent<Engine.Physics.Collider>() is { } health)
            health.Enabled = mode == GameMode.Derby;
    }
}
