using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The shop's two rules that every page shares: what counts as owning an item stored under its
/// catalogue name, and how coins are spent, so no page can drift from the others.
/// </summary>
public static class ShopPurchase
{
    /// <summary>What the store holds under an item's catalogue name once the item is owned.</summary>
    public const int OwnedValue = 1;

    /// <summary>
    /// An item stored under its catalogue name is owned when the value is exactly 1. A key that
    /// merely exists (written as anything else by an older build or by hand) is not ownership.
    /// </summary>
    public static bool IsOwned(IKeyValueStore store, string catalogueName) => store.GetInt(catalogueName, 0) == OwnedValue;

    /// <summary>
    /// Pays <paramref name="price"/> and runs <paramref name="unlock"/> (the writes of what is
    /// bought) as one change of the profile: a crash at any moment leaves either the coins and
    /// no unlock, or the unlock and the coins minus the price. False, and nothing written, when
    /// the coins do not reach the price. A negative price (a broken record) buys nothing.
    /// </summary>
    public static bool TryBuy(GameData data, int price, Action unlock)
    {
        ArgumentNullException.ThrowIfNull(unlock);
        if (price < 0)
        {
            Log.Warn($"A shop item has the price {price}; nothing was bought.");
            return false;
        }
        if (data.Currency < price) return false;
        data.Store.Atomically(() =>
        {
            data.Currency -= price;
            unlock();
        });
        return true;
    }
}
