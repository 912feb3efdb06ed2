using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A coin purchase: read the balance, compare with the price, and write the item with the new
/// balance in one store transaction, so that both land or neither does.
/// </summary>
public static class CoinTransaction
{
    /// <summary>
    /// Pays <paramref name="price"/> and runs <paramref name="writeItem"/> inside the same transaction.
    /// With <paramref name="balanceFirst"/> the new balance is written before the item (the consumables store's order).
    /// Returns false, writing nothing, when coins are short.
    /// </summary>
    public static bool TryBuy(int price, Action writeItem, bool balanceFirst = false)
    {
        int balance = Prefs.GetInt(PrefKeys.total_coins);
        if (balance < price) return false;
        Prefs.Transaction(() =>
        {
            if (balanceFirst) Prefs.SetInt(PrefKeys.total_coins, Coins.Add(balance, -(long)price));
            writeItem();
            if (!balanceFirst) Prefs.SetInt(PrefKeys.total_coins, Coins.Add(balance, -(long)price));
        });
        ValueLabels.RefreshAll();
        return true;
    }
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
