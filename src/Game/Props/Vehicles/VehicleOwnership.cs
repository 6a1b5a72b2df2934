using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Which vehicles the player owns, the one place every page, the trial offer and the level ask.
/// A vehicle is owned when the store holds 1 under its catalogue name
/// (<see cref="GameData.AllVehicleNames"/>); entry 0, riding nothing, is always owned. Prices
/// come from the catalogue records, so no screen keeps a price list of its own.
/// </summary>
public static class VehicleOwnership
{
    /// <summary>Vehicles in the catalogue, entry 0 (no vehicle) included.</summary>
    public static int Count => GameData.Instance.AllVehicleNames.Length;

    /// <summary>The catalogue name of vehicle <paramref name="index"/>, or null outside the catalogue and for 0 (no vehicle).</summary>
    public static string? Name(int index)
    {
        var names = GameData.Instance.AllVehicleNames;
        return index > 0 && index < names.Length ? names[index] : null;
    }

    /// <summary>The catalogue index of <paramref name="name"/>, or -1.</summary>
    public static int IndexOf(string? name) => name == null ? -1 : Array.IndexOf(GameData.Instance.AllVehicleNames, name);

    public static bool IsOwned(int index)
    {
        if (index == 0) return true;
        var name = Name(index);
        return name != null && GameData.Instance.Store.GetInt(name, 0) == 1;
    }

    /// <summary>Marks vehicle <paramref name="index"/> owned for good; false for 0 and numbers outside the catalogue.</summary>
    public static bool MarkOwned(int index)
    {
        var name = Name(index);
        if (name == null) return false;
        GameData.Instance.Store.SetInt(name, 1);
        return true;
    }

    /// <summary>The catalogue price of vehicle <paramref name="index"/>; -1 when there is no such vehicle or record.</summary>
    public static int Price(int index, CharacterData? records = null)
    {
        var name = Name(index);
        if (name == null) return -1;
        var record = (records ?? RagdollContent.Default.Vehicles).GetByName(name);
        return record?.price ?? -1;
    }

    public enum BuyResult { Bought, AlreadyOwned, NotEnoughCurrency, NoSuchVehicle }

    /// <summary>
    /// Buys vehicle <paramref name="index"/> at its catalogue price: the coins and the ownership
    /// are stored as one change, so neither is ever kept without the other.
    /// </summary>
    public static BuyResult Buy(int index, CharacterData? records = null)
    {
        int price = Price(index, records);
        if (price < 0) return BuyResult.NoSuchVehicle;
        if (IsOwned(index)) return BuyResult.AlreadyOwned;
        var data = GameData.Instance;
        if (data.Currency < price) return BuyResult.NotEnoughCurrency;
        data.Store.Atomically(() =>
        {
            data.Currency -= price;
            MarkOwned(index);
        });
        return BuyResult.Bought;
    }
}
