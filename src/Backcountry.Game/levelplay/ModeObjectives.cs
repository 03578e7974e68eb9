using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// On a player's vehicle that carries every mode's objective: when the vehicle is first switched on it keeps only the
/// ones the chosen mode plays with. The checkpoint triggers (finish, coins, water reset) count in the checkpoint race,
/// transport, free mode and parking, so water puts the vehicle back on a race start wherever there is water to meet
/// (a lake in free mode no longer lets it drive on under the surface); the parking bay, water and barriers fail or
/// complete only in transport and parking, so water in the checkpoint race resets and never fails; the health trigger
/// senses only in the derby, where it would otherwise meet every checkpoint a second time.
/// </summary>
public sealed class ModeObjectives : Behaviour
{
    /// <summary>Name of a vehicle's health trigger (the objective kit builds it under this name).</summary>
    public const string HealthZoneName = "Health";

    protected override void Awake()
    {
        int mode = PrefKeys.ModeValue.Read(Runtime.Prefs);
        if (GetComponent<checkpoint>() is { } race) race.Enabled = mode is GameMode.Checkpoint or GameMode.Transport or GameMode.Free or GameMode.Parking;
        if (GetComponent<Parkmode>() is { } park) park.Enabled = mode is GameMode.Transport or GameMode.Parking;
        if (Transform.Find(HealthZoneName)?.GameObject.GetComponent<Engine.Physics.Collider>() is { } health)
            health.Enabled = mode == GameMode.Derby;
    }
}
