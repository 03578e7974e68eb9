using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;

namespace Backcountry.Game.Garage;

/// <summary>
/// A coin ring over a free-drive road: the player's vehicle driving through it pays <see cref="coins"/> into the game
/// database once, and the ring goes out. The ring's trigger sits on this object; the vehicle is whatever stands on the
/// vehicle layer.
/// </summary>
public sealed class FreeDriveRing : Behaviour
{
    public int coins = 5;
    /// <summary>Told when the ring is taken (counts and the sound).</summary>
    public FreeDriveProgress? progress;

    public bool Taken { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Taken || other.GameObject.Layer != Layers.Vehicle) return;
        Take();
    }

    /// <summary>Pays the ring's coins (the first time only) and switches the ring off.</summary>
    public void Take()
    {
        if (Taken) return;
        Taken = true;
        var db = Persistence.GameDB.instance;
        if (db is not null) db._AddCoin(coins);
        else Log.Warning("FreeDriveRing: no game database; the ring's coins are not paid");
        progress?.RingTaken(this);
        GameObject.SetActive(false);
    }
}
