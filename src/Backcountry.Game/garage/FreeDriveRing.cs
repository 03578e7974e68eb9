using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>
/// A coin ring over a free-drive road: the player's vehicle driving through it pays <see cref="coins"/> into the game
/// database once, and the ring goes out: its trigger off and its visuals (the object's children) hidden, the object
/// itself left where it was. The vehicle is whatever stands on the vehicle layer.
/// </summary>
public sealed class FreeDriveRing : Behaviour, ITriggerHandler
{
    public int coins = 5;
    /// <summary>Told when the ring is taken (counts and the sound).</summary>
    public FreeDriveProgress? progress;

    public bool Taken { get; private set; }

    public void OnTriggerEnter(Collider other)
    {
        if (Taken || other.GameObject.Layer != Layers.Vehicle) return;
        Take();
    }

    /// <summary>Pays the ring's coins (the first time only) and puts the ring out.</summary>
    public void Take()
    {
        if (Taken) return;
        Taken = true;
        var db = Persistence.GameDB.instance;
        if (db is not null)
        {
            db._AddCoin(coins);
            MoneyLedger.Record(MoneyLedger.Purse.Coins, "free-drive ring", coins);
        }
        else Log.Warning("FreeDriveRing: no game database; the ring's coins are not paid");
        progress?.RingTaken(this);
        if (GetComponent<Collider>() is { } trigger) trigger.Enabled = false;
        for (int k = 0; k < Transform.ChildCount; k++) Transform.GetChild(k).GameObject.SetActive(false);
    }
}
