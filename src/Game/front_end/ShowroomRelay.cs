using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Passes the upgrade widgets' "show_total_coins" on to the showroom (they find it by this object's name).</summary>
public sealed class ShowroomRelay : Behaviour
{
    public weapon_selection? showroom;

    public void show_total_coins() => showroom?.show_total_coins();
}
