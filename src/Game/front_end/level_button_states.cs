using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Open level buttons take clicks, the ones past the furthest open level are greyed.</summary>
public sealed class level_button_states : Behaviour
{
    public List<(int Level, UiButton Button)> buttons = new();

    protected override void OnActivate()
    {
        int open = MainMenuScene.ClampedUnlocked();
        foreach (var (level, b) in buttons)
        {
            b.Interactable = level <= open;
            if (b.TargetGraphic is UiImage img) img.Color = level < open ? MenuUi.Blue : level == open ? MenuUi.Good : MenuUi.Grey;
        }
    }
}
