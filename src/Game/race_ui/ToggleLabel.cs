using System.Globalization;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>Flips a toggle button's label between ON and OFF when the HUD tells it to ("sprite_swap", "sprite_swap2").</summary>
public sealed class ToggleLabel : Behaviour
{
    public UiText? label;
    public string title = "";
    public bool on = true;

    protected override void OnCreate() => Refresh();

    public void sprite_swap() => Flip();

    public void sprite_swap2() => Flip();

    private void Flip()
    {
        on = !on;
        Refresh();
    }

    private void Refresh()
    {
        if (label != null)
            Langauge_Changer_UI_Text.ShowLogical(label, Language_Changer_Manager.LogicalText(title) + "  " + Language_Changer_Manager.LogicalText(on ? "ON" : "OFF"));
    }
}
