using System.Globalization;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// A repair crate of the derby arena: the player's vehicle driving into it gets <see cref="Repair"/> health back (up to
/// 100); the crate vanishes and leaves its effect, which removes itself later. Taken once.
/// </summary>
public sealed class PowerUp : Behaviour, ITriggerHandler
{
    public const float DefaultRepair = 30f;

    public float Repair = DefaultRepair;
    /// <summary>Shown where the crate was (a child of the crate until then, switched off).</summary>
    public GameObject? PickupEffect;

    bool _taken;

    public bool Taken => _taken;

    public void OnTriggerEnter(Collider other)
    {
        if (_taken || !other.GameObject.CompareTag("Player")) return;
        var health = PlayerHealth(other);
        if (health is null) return;
        _taken = true;
        health.Repair(Repair);
        GameSounds.Play(Runtime, Runtime.Audio.Clips.PowerUp, 0.9f);
        Log.Info("PowerUp repair " + Repair.ToString(CultureInfo.InvariantCulture) + " health " + health.PlayermaxHealth.ToString(CultureInfo.InvariantCulture));
        if (PickupEffect is not null)
        {
            // Left behind in the world: the crate is about to go.
            PickupEffect.Transform.SetParent(Transform.Parent, worldPositionStays: true);
            PickupEffect.SetActive(true);
        }
        GameObject.SetActive(false);
    }

    /// <summary>The player's health on the vehicle the collider belongs to (its body's object and everything under it).</summary>
    static HealthSystem? PlayerHealth(Collider hit)
    {
        if (hit.GameObject.GetComponent<HealthSystem>() is { isPlayer: true } own) return own;
        var root = hit.AttachedRigidbody?.GameObject ?? hit.GetComponentInParent<VehicleController>()?.GameObject ?? hit.GameObject;
        foreach (var h in root.GetComponentsInChildren<HealthSystem>())
            if (h.isPlayer) return h;
        return null;
    }
}
