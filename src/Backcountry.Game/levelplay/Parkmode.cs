using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Platform;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

// The parking bay completes the level and holds the vehicle where it stopped; water and barriers fail it.
/// <summary>On the player's vehicle: the parking bay, and the water and barriers that fail a parking level.</summary>
public sealed class Parkmode : Behaviour, ITriggerHandler
{
    GamePlay? _gameplay;
    AudioSource? audiosource;
    int ActiveVehicle;

    protected override void Start()
    {
        _gameplay = Runtime.FindObjectOfType<GamePlay>();
        audiosource = GetComponent<AudioSource>();
    }

    public void OnTriggerEnter(Collider other)
    {
        var hit = other.GameObject;
        if (hit.CompareTag("Park"))
        {
            ActiveVehicle = PrefKeys.SelectedVehicle.Read(Runtime.Prefs);
            var cars = _gameplay?.Cars;
            if (cars is not null && ActiveVehicle >= 0 && ActiveVehicle < cars.Length && cars[ActiveVehicle]?.GetComponent<Rigidbody>() is { } body)
                body.IsKinematic = true;
            Log.Info("Parked");
            _gameplay?.Lvlcmplt();
        }
        else if (hit.CompareTag("water") || hit.CompareTag("barrier"))
        {
            _gameplay?.Lvlfailed();
        }
    }
}
