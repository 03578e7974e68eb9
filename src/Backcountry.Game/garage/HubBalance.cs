using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Garage;

/// <summary>
/// The hub's coin balance, grouped ("##,#", 0 as empty text), refreshed on the database's coin event. A negative stored balance is
/// shown as 0 and logged; the stored value is left as it is.
/// </summary>
public sealed class HubBalance : Behaviour
{
    public UiLabel? label;

    protected override void OnEnable() => GameDB.OnRefreshCoin += GameDB__OnRefreshCoin;

    protected override void OnDisable() => GameDB.OnRefreshCoin -= GameDB__OnRefreshCoin;

    protected override void Start()
    {
        if (GameDB.instance is { } db) GameDB__OnRefreshCoin(db._GetCoin());
    }

    void GameDB__OnRefreshCoin(int Coin)
    {
        if (Coin < 0)
        {
            Log.Warning($"HubBalance: the stored balance is {Coin.ToString(CultureInfo.InvariantCulture)}; showing 0");
            Coin = 0;
        }
        if (label is not null) label.Text = CoinFormat.Format(Coin);
    }
}
