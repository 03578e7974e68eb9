using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Garage;

/// <summary>
/// A label that always shows the database's coin balance, thousands grouped in the player's language (0 shows "0").
/// It writes the label on its own object, follows every coin write through <see cref="GameDB.OnRefreshCoin"/> and
/// stays subscribed until it is destroyed; a language change regroups it at once.
/// </summary>
public sealed class GUICoinLabel : Behaviour
{
    UiLabel? _label;

    protected override void OnEnable()
    {
        GameDB.OnRefreshCoin -= CoinDB__OnRefreshCoin;
        GameDB.OnRefreshCoin += CoinDB__OnRefreshCoin;
    }

    protected override void Start()
    {
        var db = Find(GameDB.ObjectName)?.GetComponent<GameDB>();
        if (db is null) { Log.Error("Coin label: no \"DATABASE\" object in the scene"); return; }
        CoinDB__OnRefreshCoin(db._GetCoin());
    }

    protected override void OnDestroy() => GameDB.OnRefreshCoin -= CoinDB__OnRefreshCoin;

    public void CoinDB__OnRefreshCoin(int Coin)
    {
        _label ??= GetComponent<UiLabel>();
        if (_label is null) return;
        // A level's damage penalty may leave the balance below zero; the label shows it as it is.
        if (Coin < 0) Log.Warning("Coin balance is below zero: " + Coin.ToString(CultureInfo.InvariantCulture));
        _label.SetNumber(Coin);
    }
}
