using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>How a purchase ended.</summary>
public enum PurchaseResult
{
    /// <summary>Paid and written.</summary>
    Bought,

    /// <summary>The balance was below the price; nothing was written.</summary>
    CoinsShort,

    /// <summary>There was nothing to buy (already owned, at the last level, or a price that is no price); nothing was written.</summary>
    Refused,
}

/// <summary>What a purchase would write, decided from the stored value it was offered at.</summary>
public readonly record struct Offer(int Price, int NewValue);

/// <summary>
/// A coin purchase: read the balance, compare with the price, and write the item with the new
/// balance in one store transaction, so that both land or neither does, and nothing read before the
/// transaction can be paid for twice or undo a change made since.
/// </summary>
public static class CoinTransaction
{
    /// <summary>
    /// Pays <paramref name="price"/> and runs <paramref name="writeItem"/> inside the same transaction,
    /// reading the balance inside it. With <paramref name="balanceFirst"/> the new balance is written
    /// before the item (the consumables store's order). Returns false, writing nothing, when coins are
    /// short or the price is negative.
    /// </summary>
    public static bool TryBuy(int price, Action writeItem, bool balanceFirst = false)
    {
        if (price < 0) return false;
        bool bought = false;
        Prefs.Transaction(() =>
        {
            int balance = Balance();
            if (balance < price) return;
            if (balanceFirst) Prefs.SetInt(PrefKeys.total_coins, Coins.Add(balance, -(long)price));
            writeItem();
            if (!balanceFirst) Prefs.SetInt(PrefKeys.total_coins, Coins.Add(balance, -(long)price));
            bought = true;
        });
        if (bought) ValueLabels.RefreshAll();
        return bought;
    }

    /// <summary>
    /// Buys a stored count or level: inside one transaction it reads <paramref name="key"/> (absent
    /// reads as <paramref name="absent"/>) and the balance, asks <paramref name="offer"/> what that
    /// value sells for (null: nothing to buy), and writes the new value with the new balance. The
    /// offer is made from the stored value of that moment, never from a copy read earlier.
    /// </summary>
    public static PurchaseResult TryBuy(string key, int absent, Func<int, Offer?> offer, bool balanceFirst = false)
    {
        var result = PurchaseResult.Refused;
        Prefs.Transaction(() =>
        {
            int current = Prefs.Has(key) ? Prefs.GetInt(key) : absent;
            if (offer(current) is not { } o || o.Price < 0) return;
            int balance = Balance();
            if (balance < o.Price)
            {
                result = PurchaseResult.CoinsShort;
                return;
            }
            if (balanceFirst) Prefs.SetInt(PrefKeys.total_coins, Coins.Add(balance, -(long)o.Price));
            Prefs.SetInt(key, o.NewValue);
            if (!balanceFirst) Prefs.SetInt(PrefKeys.total_coins, Coins.Add(balance, -(long)o.Price));
            result = PurchaseResult.Bought;
        });
        if (result == PurchaseResult.Bought) ValueLabels.RefreshAll();
        return result;
    }

    /// <summary>Takes one from a stored count when it is above 0, in one transaction; false (nothing written) when none is left.</summary>
    public static bool TryUseOne(string key)
    {
        bool used = false;
        Prefs.Transaction(() =>
        {
            int count = Prefs.GetInt(key);
            if (count <= 0) return;
            Prefs.SetInt(key, count - 1);
            used = true;
        });
        return used;
    }

    /// <summary>The balance, absent counting as 0.</summary>
    private static int Balance() => Prefs.Has(PrefKeys.total_coins) ? Prefs.GetInt(PrefKeys.total_coins) : 0;
}

/// <summary>A label that shows a stored count and refreshes itself on request.</summary>
public interface IValueLabel
{
    void show();
}

public static class ValueLabels
{
    /// <summary>Asks every value label in the loaded scenes to show the stored counts again.</summary>
    public static void RefreshAll()
    {
        if (!World.HasCurrent) return;
        foreach (var label in World.Current.FindAllComponents<IValueLabel>()) label.show();
    }
}
