// PLACEHOLDER until the level controller lands
namespace Backcountry.Game.Levelplay;

public sealed partial class GamePlay
{
    public void Lvlcmplt() { Log.Info("Lvlcmplt"); }
    public void Lvlfailed() { Log.Info("Lvlfailed"); }
    public void goodscount() { Log.Info("goodscount"); }
    public void ResetCar() { Log.Info("ResetCar"); }
    /// <summary>
    /// FuelBar calls this once its tank reads empty; AdCalls.PayRevive switches the notice off when
    /// the revive reward is paid.
    /// </summary>
    public void Fuelnotice() { FuelNotice?.SetActive(true); }
}
