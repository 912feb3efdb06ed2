using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The label of the pause panel's music or sound toggle: ON or OFF as the stored volume is, read when
/// the panel shows and again when the HUD says the toggle was pressed ("sprite_swap", "sprite_swap2").
/// </summary>
public sealed class ToggleLabel : Behaviour
{
    public UiText? label;
    public string title = "";
    public bool isMusic;

    protected override void OnCreate() => Refresh();

    protected override void OnActivate() => Refresh();

    public void sprite_swap() => Refresh();

    public void sprite_swap2() => Refresh();

    private void Refresh()
    {
        bool on = audiopausecsharp.StoredVolume(isMusic) > 0f;
        if (label != null)
            Langauge_Changer_UI_Text.ShowLogical(label, Language_Changer_Manager.LogicalText(title) + "  " + Language_Changer_Manager.LogicalText(on ? "ON" : "OFF"));
    }
}
