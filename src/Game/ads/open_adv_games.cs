using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>A promotion button that opens the store page of a package id.</summary>
public sealed class open_adv_games : Behaviour
{
    public void open_link(string pkg_id) => LinkOpener.Open(StoreLinks.AppDetails(pkg_id));
}
