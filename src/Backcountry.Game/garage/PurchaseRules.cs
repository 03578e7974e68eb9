using System.Globalization;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Garage;

/// <summary>Checks of scene data shared by the purchase components: what cannot be sold is logged and not offered.</summary>
public static class PurchaseRules
{
    /// <summary>
    /// An item needs a name to be recorded under and a price of zero or more (a negative price would pay the
    /// player for buying).
    /// </summary>
    public static bool CanOffer(string? item, int price, Log log, string what)
    {
        if (string.IsNullOrWhiteSpace(item))
        {
            log.Warning($"A {what} without a name is not for sale");
            return false;
        }
        if (price < 0)
        {
            log.Warning($"{what} {item} has the price {price.ToString(CultureInfo.InvariantCulture)}; not for sale");
            return false;
        }
        return true;
    }
}
