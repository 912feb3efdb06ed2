using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Escape or the gamepad's B goes back from whichever panel is in front.</summary>
public sealed class menu_back_key : Behaviour
{
    /// <summary>Panels with their way back, the frontmost first.</summary>
    public readonly List<(SceneObject Panel, Action Back)> panels = new();

    public key_bindings_panel? keys;

    protected override void OnFrame()
    {
        var input = World.Input;
        if (!input.WasPressed(Key.Escape) && !input.WasPressed(PadButton.B)) return;
        if (keys != null && keys.Capturing) return;
        // A full-window ad takes the key (it closes the ad); the panel under it stays.
        if (Clock.Suspended) return;
        foreach (var (panel, back) in panels)
        {
            if (!panel.ActiveInHierarchy) continue;
            back();
            return;
        }
    }
}
