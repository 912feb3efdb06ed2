using System.Globalization;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// Keyboard and gamepad shortcuts of the race: Esc or the gamepad's Start pauses and resumes the running race (B
/// resumes too) and closes the store over it; the race also pauses when the window loses the focus or the
/// gamepad being played with disconnects; 1, 2 and 3 use the items. Menus inside the panels are worked by the
/// panels' canvas navigator; the dialogs over the results go back with a <see cref="menu_back_key"/>.
/// </summary>
public sealed class RaceHudKeys : Behaviour
{
    public InGameGUI? gui;

    protected override void OnFrame()
    {
        var g = gui;
        if (g == null) return;
        var input = World.Input;
        if (g.loading_obj != null && g.loading_obj.ActiveSelf) return;
        // A full-window ad covers the race and takes the keys.
        if (Clock.Suspended) return;
        bool pauseKey = input.WasPressed(Key.Escape) || KeyBindings.WasPressed(input, GameAction.Pause);
        // The store over the race: the pause key or the gamepad's B goes back.
        if (g.store_panel != null && g.store_panel.ActiveSelf)
        {
            if (pauseKey || input.WasPressed(PadButton.B)) g.store_panel.GetComponent<store_selection>()?.close_pressed();
            return;
        }
        if (g.IsPaused)
        {
            // The gamepad's B goes back from the pause panel, as it does from a menu panel.
            if (pauseKey || input.WasPressed(PadButton.B)) g.resume_pressed();
            return;
        }
        // Only a running race pauses: not before the start (the start would undo the pause), not over a result.
        if (!g.IsDriving) return;
        if (pauseKey) { g.paused_btn_pressed(); return; }
        // Another window in front (also when the race comes to be driven while the player is away), or a
        // gamepad in use dropping out, brings up the pause panel.
        if (!input.WindowFocused || input.GamepadLost) { g.pause_while_away(); return; }
        if (KeyBindings.WasPressed(input, GameAction.AirStrike)) g.air_strike_pressed();
        else if (KeyBindings.WasPressed(input, GameAction.MedicKit)) g.medi_kit_pressed();
        else if (KeyBindings.WasPressed(input, GameAction.Grenade)) g.grenade_pressed();
    }
}
