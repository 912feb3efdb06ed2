using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The pack a store button sells: how many items for how many coins; its label shows the price.</summary>
public sealed class purchase_meta : Behaviour
{
    public UiText? text_label;
    public int number_of_items;
    public int price;

    /// <summary>A pack that can be sold: at least one item, a price of 0 or more.</summary>
    public bool IsValid => number_of_items > 0 && price >= 0;

    protected override void OnFirstFrame()
    {
        if (text_label != null) text_label.Text = IsValid ? UpgradeLevels.Num(price) : "\u2014";
    }
}
