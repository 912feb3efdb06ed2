/*
 * Checks the rules of KeyBindings and of the panel that edits them. The first tests call the
 * static class directly: binding a taken key swaps it, refused or unreadable codes leave the
 * default, and ApplyTo hands the result to the race's ControlReader. The last two drive the panel
 * through the menu, where a clicked box waits for one press and that press must not also steer the
 * menu. Bindings live in the Prefs store, so each test makes a fixture before touching them.
 */
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests.FrontEnd;

public class KeyBindingsTests
{
    /// <summary>
    /// HashSet.Add returns false for a value it already holds, which is how a double binding shows.
    /// None is left out because any number of slots may be empty. Keys are compared across all
    /// actions and slots, gamepad buttons in a set of their own.
    /// </summary>
    private static void NoKeyTwice()
    {
        var seen = new HashSet<Key>();
        foreach (var a in KeyBindings.Actions)
            for (int s = 0; s < KeyBindings.Slots; s++)
                if (KeyBindings.Get(a, s) is var k && k != Key.None) Assert.True(seen.Add(k), k + " is bound twice");
        var pads = new HashSet<PadButton>();
        foreach (var a in KeyBindings.Actions)
            if (KeyBindings.GetPad(a) is var b && b != PadButton.None) Assert.True(pads.Add(b), b + " is bound twice");
    }

    [Fact]
    public void The_defaults_bind_no_key_twice_and_binding_a_taken_key_swaps_it()
    {
        using var f = new GameFixture();
        NoKeyTwice();
        Assert.True(KeyBindings.Bind(GameAction.Gas, 0, Key.Left)); // steer-left's first key
        Assert.Equal(Key.Left, KeyBindings.Get(GameAction.Gas, 0));
        // Gas held Up and steer-left held Left; the two have changed places.
        Assert.Equal(Key.Up, KeyBindings.Get(GameAction.SteerLeft, 0));
        NoKeyTwice();
        // The swap also works with an empty slot: Pause's second slot held nothing, so the medic
        // kit is left with nothing.
        Assert.True(KeyBindings.Bind(GameAction.Pause, 1, Key.D2)); // the medic kit's key into an empty slot
        Assert.Equal(Key.None, KeyBindings.Get(GameAction.MedicKit, 0));
        NoKeyTwice();

        Assert.True(KeyBindings.BindPad(GameAction.Handbrake, PadButton.A)); // nitrous's button
        // Handbrake held B, so nitrous receives it in exchange for A.
        Assert.Equal(PadButton.B, KeyBindings.GetPad(GameAction.Nitrous));
        NoKeyTwice();
        Assert.False(KeyBindings.BindPad(GameAction.Gas, PadButton.X)); // the triggers drive, no button

        KeyBindings.ResetToDefaults();
        Assert.Equal(Key.Up, KeyBindings.Get(GameAction.Gas, 0));
        Assert.Equal(PadButton.A, KeyBindings.GetPad(GameAction.Nitrous));
    }

    /// <summary>
    /// Covers both kinds of refusal: real keys reserved for the menus and the window, and values
    /// that are no usable key (None and a number outside the enum).
    /// </summary>
    public static TheoryData<Key> Refused => new() { Key.Escape, Key.Enter, Key.F11, Key.None, (Key)9999 };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Keys_of_the_menus_and_the_window_cannot_be_bound(Key key)
    {
        using var f = new GameFixture();
        Assert.False(KeyBindings.Bind(GameAction.Brake, 0, key));
        // A refused key must leave the old binding in place, not empty the slot.
        Assert.Equal(Key.Down, KeyBindings.Get(GameAction.Brake, 0));
    }

    /// <summary>A save from before the reset key: R and the pad's Select were free then, and the player gave them to other actions.</summary>
    [Fact]
    public void A_new_actions_default_that_an_older_save_gave_to_another_action_starts_empty()
    {
        using var f = new GameFixture();
        // Written straight to the store, as an older save would hold it. Going through Bind would
        // swap the key with its present owner and never produce the clash.
        Prefs.SetInt(KeyBindings.KeyPref(GameAction.Gas, 1), (int)Key.R);
        Prefs.SetInt(KeyBindings.PadPref(GameAction.Nitrous), (int)PadButton.Select);
        // The clash is settled here, so the save has to be in place first. The player's own choice
        // wins and the newer action's slot is left empty.
        FirstRunDefaults.Boot(10, false);
        Assert.Equal(Key.R, KeyBindings.Get(GameAction.Gas, 1));
        Assert.Equal(Key.None, KeyBindings.Get(GameAction.ResetCar, 0));
        Assert.Equal(PadButton.Select, KeyBindings.GetPad(GameAction.Nitrous));
        Assert.Equal(PadButton.None, KeyBindings.GetPad(GameAction.ResetCar));
        // Defaults nobody took stay as they are, unstored.
        Assert.Equal(Key.P, KeyBindings.Get(GameAction.Pause, 0));
        // A default is not written to the store, so a missing key means "use the default" and
        // differs from a slot stored as empty.
        Assert.False(Prefs.Has(KeyBindings.KeyPref(GameAction.Pause, 0)));
    }

    [Fact]
    public void A_stored_code_that_is_no_key_reads_as_the_default_and_the_race_reads_the_stored_keys()
    {
        using var f = new GameFixture();
        // Three ways to be wrong: a number that is no key, a real key that may not be bound, and a
        // negative button code. Each reads as the default of its own slot.
        Prefs.SetInt(KeyBindings.KeyPref(GameAction.SteerRight, 0), 7777);
        Prefs.SetInt(KeyBindings.KeyPref(GameAction.Nitrous, 0), (int)Key.Escape);
        Prefs.SetInt(KeyBindings.PadPref(GameAction.Pause), -3);
        Assert.Equal(Key.Right, KeyBindings.Get(GameAction.SteerRight, 0));
        Assert.Equal(Key.LeftShift, KeyBindings.Get(GameAction.Nitrous, 0));
        Assert.Equal(PadButton.Start, KeyBindings.GetPad(GameAction.Pause));

        KeyBindings.Bind(GameAction.Gas, 0, Key.G);
        // Clearing the second slot leaves G as the only gas key; the reader's list below has one
        // entry, with no None for the empty slot.
        KeyBindings.Clear(GameAction.Gas, 1);
        KeyBindings.BindPad(GameAction.Handbrake, PadButton.X);
        var reader = new ControlReader();
        // The reader gets its keys through this call, so the bindings are changed before it.
        KeyBindings.ApplyTo(reader);
        Assert.Equal(new[] { Key.G }, reader.GasKeys);
        var input = f.World.Input;
        input.SetKey(Key.G, true);
        input.SetPadButton(PadButton.X, true);
        // The frame lets the input take up the new key states before they are read.
        f.Frames(1);
        var d = reader.ReadKeyboard(input);
        Assert.Equal(1f, d.Gas);
        Assert.True(reader.ReadGamepad(input).Handbrake);
        Assert.False(reader.ReadGamepad(input).Nitrous);
        // Only the bound buttons act: no button does two things.
        Assert.Equal(new[] { PadButton.A }, reader.NitrousButtons);
        input.SetKey(Key.G, false);
        input.SetPadButton(PadButton.X, false);
        input.SetKey(Key.W, true);
        f.Frames(1);
        // W was gas's second default key and was cleared above, so holding it must give no gas.
        Assert.Equal(0f, reader.ReadKeyboard(input).Gas);
    }

    [Fact]
    public void The_panel_waits_for_a_key_without_moving_the_focus_and_escape_cancels_without_going_back()
    {
        using var m = new MenuFixture(() => Prefs.SetInt(PrefKeys.language_selected, 1));
        m.Driver.Click("settings");
        m.Driver.Click("key_bindings");
        // Kept to check that the navigator is on again two frames after a wait has ended. If it
        // stayed off, neither keys nor gamepad could move through the panel.
        var nav = m.Parts.Canvas.Navigator!;
        m.Driver.Click("bind_brake_0");
        Assert.NotNull(m.Parts.Keys.Waiting);
        Assert.Equal("PRESS A KEY", m.Driver.LabelOf("bind_brake_0").Text);
        m.Driver.Press(Key.Up); // an arrow is a key like any other here
        Assert.Null(m.Parts.Keys.Waiting);
        Assert.Equal(Key.Up, KeyBindings.Get(GameAction.Brake, 0));
        // Brake took Up from gas and gave it Down. The label of the gas box has to follow as well,
        // although another box was clicked.
        Assert.Equal(Key.Down, KeyBindings.Get(GameAction.Gas, 0));
        Assert.Equal("DOWN", m.Driver.LabelOf("bind_gas_0").Text);

        m.Driver.Click("bind_brake_1");
        m.Driver.Press(Key.Escape);
        Assert.Equal(Key.S, KeyBindings.Get(GameAction.Brake, 1));
        Assert.True(m.Shown("key_bindings_panel"), "Escape only cancelled the wait");
        m.Driver.Frames(2);
        Assert.True(nav.Enabled);

        m.Driver.Click("bind_brake_1");
        // Delete is not bound like other keys: it empties the waiting slot. The reset then brings
        // back the default, S.
        m.Driver.Press(Key.Delete);
        Assert.Equal(Key.None, KeyBindings.Get(GameAction.Brake, 1));
        m.Driver.Click("keys_reset");
        Assert.Equal("S", m.Driver.LabelOf("bind_brake_1").Text);
    }

    [Fact]
    public void With_the_gamepad_B_cancels_a_key_box_without_going_back_and_binds_on_a_gamepad_box()
    {
        using var m = new MenuFixture(() => Prefs.SetInt(PrefKeys.language_selected, 1));
        m.Driver.Click("settings");
        m.Driver.Click("key_bindings");
        var nav = m.Parts.Canvas.Navigator!;
        m.Driver.Press(PadButton.DpadDown);
        Assert.Equal("bind_steerleft_0", nav.Focused?.Object.Name);
        m.Driver.Press(PadButton.A);
        Assert.NotNull(m.Parts.Keys.Waiting);
        // Escape is not the only way out of a wait: a player with only a gamepad would otherwise
        // be stuck in a key box. Steer-left keeps its default afterwards.
        m.Driver.Press(PadButton.B); // a key box takes no gamepad button: B gives up the wait
        Assert.Null(m.Parts.Keys.Waiting);
        Assert.Equal(Key.Left, KeyBindings.Get(GameAction.SteerLeft, 0));
        Assert.True(m.Shown("key_bindings_panel"), "B only cancelled the wait");
        m.Driver.Frames(2);
        Assert.True(nav.Enabled);

        m.Driver.Click("bind_nitrous_pad");
        m.Driver.Press(PadButton.B); // on a gamepad box B is a button like any other
        Assert.Null(m.Parts.Keys.Waiting);
        Assert.Equal(PadButton.B, KeyBindings.GetPad(GameAction.Nitrous));
        // The press that bound B must not also count as "back", so the panel has to be open still.
        Assert.True(m.Shown("key_bindings_panel"));
    }
}
