/*
 * Exercises the focus that a canvas's Navigator moves between widgets for keys, pad buttons and
 * the left stick. Tests usually park the mouse near the bottom-right corner, away from the
 * widgets, then tap keys and compare nav.Focused with the expected widget. Two states run through
 * the cases: after mouse movement no focus is shown and the next key brings it up, while after a
 * key or pad button a panel that comes to the front receives the focus by itself. Panels are
 * full-size siblings under the root, and the last active one is in front. Callbacks record presses
 * or switch panels, so the order of taps matters.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.UI;

public class NavigationTests
{
    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_button_and_enter_presses_it()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        // A 2×2 grid plus one far to the right on the top row.
        var a = f.Button(f.Root, "a", new Vector2(100, 100), new Vector2(100, 50), () => clicks.Add("a"));
        var b = f.Button(f.Root, "b", new Vector2(300, 100), new Vector2(100, 50), () => clicks.Add("b"));
        var c = f.Button(f.Root, "c", new Vector2(100, 300), new Vector2(100, 50), () => clicks.Add("c"));
        var d = f.Button(f.Root, "d", new Vector2(300, 300), new Vector2(100, 50), () => clicks.Add("d"));
        // From a, whose centre is (150, 125), b is 200 to the right and this one 800, so Right
        // must choose b although both lie on the same row.
        f.Button(f.Root, "far", new Vector2(900, 100), new Vector2(100, 50), () => clicks.Add("far"));
        f.MoveMouse(new Vector2(1270, 710));
        var nav = f.Canvas.Navigator!;
        Assert.Null(nav.Focused);

        f.Tap(Key.Down); // the first key only shows the focus
        Assert.Same(a, nav.Focused);
        Assert.Equal(SelectableState.Highlighted, a.State);
        f.Tap(Key.Right);
        Assert.Same(b, nav.Focused);
        Assert.Equal(SelectableState.Normal, a.State);
        // Pad and keyboard drive the same focus. From b, d is straight below, while c lies
        // diagonally to the left.
        f.Tap(PadButton.DpadDown);
        Assert.Same(d, nav.Focused);
        f.Tap(Key.Left);
        Assert.Same(c, nav.Focused);
        f.Tap(Key.Left); // nothing further left: the focus stays
        Assert.Same(c, nav.Focused);
        // Enter presses c, Up moves to a, and pad A presses a, which accounts for both recorded
        // clicks.
        f.Tap(Key.Enter);
        f.Tap(Key.Up);
        f.Tap(PadButton.A);
        // Space is the hand-brake: it never presses the focused button (the start button before a race).
        f.Tap(Key.Space);
        Assert.Equal(new[] { "c", "a" }, clicks);
    }

    [Fact]
    public void Only_the_frontmost_panel_is_navigated_and_hidden_panels_give_the_focus_back()
    {
        using var f = new UiFixture();
        var menu = UiBuilder.Element(f.Root, "menu", stretch: true).Object;
        var play = f.Button(menu, "play", new Vector2(100, 100), new Vector2(100, 50), () => { });
        f.Button(menu, "quit", new Vector2(100, 200), new Vector2(100, 50), () => { });
        // Added after the menu, so it is in front, and the first key lands on its "yes" although
        // "play" was made earlier.
        var popup = UiBuilder.Element(f.Root, "popup", stretch: true).Object;
        var yes = f.Button(popup, "yes", new Vector2(500, 300), new Vector2(100, 50), () => { });
        var no = f.Button(popup, "no", new Vector2(700, 300), new Vector2(100, 50), () => { });
        f.MoveMouse(new Vector2(1270, 710));
        var nav = f.Canvas.Navigator!;

        f.Tap(Key.Down);
        Assert.Same(yes, nav.Focused);
        f.Tap(Key.Left); // play is to the left, but on the panel behind
        Assert.Same(yes, nav.Focused);
        f.Tap(Key.Right);
        Assert.Same(no, nav.Focused);

        // A keyboard player lands on the first widget of the panel now in front.
        popup.SetActive(false);
        // The navigator needs a frame to notice that the focused widget's panel is gone. The last
        // input was a key, so the focus moves to the menu without another tap.
        f.Frame();
        Assert.Same(play, nav.Focused);

        // After the mouse moves, a panel that goes away leaves nothing focused until the next key.
        popup.SetActive(true);
        f.Frame();
        // Moving the mouse ends keyboard use while the popup is still open. That is the one
        // difference from the first time the popup was hidden, and it is why the focus now ends up
        // null.
        f.MoveMouse(new Vector2(1200, 700));
        f.Frame();
        popup.SetActive(false);
        f.Frame();
        Assert.Null(nav.Focused);
        // This Down shows the focus on "play" and does not step on to "quit".
        f.Tap(Key.Down);
        Assert.Same(play, nav.Focused);
    }

    [Fact]
    public void The_left_stick_moves_the_focus_one_step_per_push()
    {
        using var f = new UiFixture();
        var top = f.Button(f.Root, "top", new Vector2(100, 100), new Vector2(100, 50), () => { });
        var mid = f.Button(f.Root, "mid", new Vector2(100, 200), new Vector2(100, 50), () => { });
        var low = f.Button(f.Root, "low", new Vector2(100, 300), new Vector2(100, 50), () => { });
        var nav = f.Canvas.Navigator!;
        f.Tap(Key.Down);
        Assert.Same(top, nav.Focused);
        // A positive LeftY moves down. A push counts once however many frames it lasts, so three
        // frames at 0.9 go from top to mid and no further.
        f.Input.SetAxis(PadAxis.LeftY, 0.9f);
        f.Frame();
        f.Frame();
        f.Frame();
        Assert.Same(mid, nav.Focused); // held down: one step
        // 0.2 counts as letting go, which allows the next push to step again.
        f.Input.SetAxis(PadAxis.LeftY, 0.2f);
        f.Frame();
        f.Input.SetAxis(PadAxis.LeftY, 0.8f);
        f.Frame();
        Assert.Same(low, nav.Focused);
        // Goes from 0.8 straight to -0.8 with no frame near the centre: a reversal is a new push
        // and needs no rest in between.
        f.Input.SetAxis(PadAxis.LeftY, -0.8f);
        f.Frame();
        Assert.Same(mid, nav.Focused);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right()
    {
        using var f = new UiFixture();
        var s = UiBuilder.Slider(f.Root, "s", 0.5f);
        s.Rect!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 30));
        f.MoveMouse(new Vector2(1270, 710));
        // This tap just puts the focus on the slider. Each later tap changes the value by 0.1: 0.5
        // to 0.6 to 0.7, then back to 0.6. The values are compared to four decimals because such
        // float sums are not exact.
        f.Tap(Key.Down);
        Assert.Same(s, f.Canvas.Navigator!.Focused);
        f.Tap(Key.Right);
        f.Tap(Key.Right);
        Assert.Equal(0.7f, s.Value, 4);
        f.Tap(PadButton.DpadLeft);
        Assert.Equal(0.6f, s.Value, 4);
    }

    /// <summary>
    /// The same rule is run for the keyboard and the pad. When the front panel offers one button
    /// there is nothing to choose, so the first press both focuses and clicks it, unlike on panels
    /// with several buttons.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_popup_with_a_single_button_takes_the_first_enter_or_a(bool pad)
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var menu = UiBuilder.Element(f.Root, "menu", stretch: true).Object;
        f.Button(menu, "play", new Vector2(100, 100), new Vector2(100, 50), () => clicks.Add("play"));
        var notice = UiBuilder.Element(f.Root, "notice", stretch: true).Object;
        var ok = f.Button(notice, "ok", new Vector2(500, 300), new Vector2(100, 50), () => clicks.Add("ok"));
        f.MoveMouse(new Vector2(1270, 710));

        if (pad) f.Tap(PadButton.A); else f.Tap(Key.Enter);
        Assert.Equal(new[] { "ok" }, clicks);
        Assert.Same(ok, f.Canvas.Navigator!.Focused);

        // With a choice to make, the first Enter only shows where the focus is.
        notice.SetActive(false);
        // Gives the menu a second button, so that it counts as a choice once the notice is hidden.
        f.Button(menu, "quit", new Vector2(100, 200), new Vector2(100, 50), () => clicks.Add("quit"));
        // The earlier tap left the keyboard in use, so the mouse has to move to clear the focus
        // before the first-Enter case can be tried again.
        f.MoveMouse(new Vector2(1200, 700));
        f.Tap(Key.Enter);
        Assert.Equal(new[] { "ok" }, clicks);
    }

    /// <summary>
    /// Guards against choosing by the distance between centres. Top's centre is (200, 130), the
    /// slider's is (550, 235) and low's is (200, 410), so the slider is about 365 away and low 280;
    /// comparing centres would skip the slider. Going up from low has the same trap, with the
    /// slider about 391 away and top 280.
    /// </summary>
    [Fact]
    public void A_wide_widget_under_a_narrow_one_is_straight_down_wherever_its_centre_lies()
    {
        using var f = new UiFixture();
        var top = f.Button(f.Root, "top", new Vector2(100, 100), new Vector2(200, 60), () => { });
        var wide = UiBuilder.Slider(f.Root, "wide", 0.5f);
        wide.Rect!.Place(Vector2.Zero, new Vector2(100, 220), new Vector2(900, 30));
        // Right under the button too, and nearer to it than the slider's centre is.
        var low = f.Button(f.Root, "low", new Vector2(100, 380), new Vector2(200, 60), () => { });
        f.MoveMouse(new Vector2(1270, 710));
        var nav = f.Canvas.Navigator!;
        f.Tap(Key.Down);
        Assert.Same(top, nav.Focused);
        f.Tap(Key.Down);
        Assert.Same(wide, nav.Focused);
        f.Tap(Key.Down);
        Assert.Same(low, nav.Focused);
        f.Tap(Key.Up);
        Assert.Same(wide, nav.Focused);
    }

    [Fact]
    public void Going_back_to_a_panel_lands_on_the_widget_that_left_it_and_a_panel_opened_again_starts_at_its_first()
    {
        using var f = new UiFixture();
        var menu = UiBuilder.Element(f.Root, "menu", stretch: true).Object;
        var sub = UiBuilder.Element(f.Root, "sub", stretch: true).Object;
        var popup = UiBuilder.Element(f.Root, "popup", stretch: true).Object;
        // Hides the old panel before showing the new one, both within one click callback.
        void Show(SceneObject from, SceneObject to) { from.SetActive(false); to.SetActive(true); }
        f.Button(menu, "play", new Vector2(100, 100), new Vector2(100, 50), () => { });
        var settings = f.Button(menu, "settings", new Vector2(100, 200), new Vector2(100, 50), () => Show(menu, sub));
        var first = f.Button(sub, "first", new Vector2(100, 100), new Vector2(100, 50), () => { });
        var buy = f.Button(sub, "buy", new Vector2(100, 200), new Vector2(100, 50), () => popup.SetActive(true));
        f.Button(sub, "back", new Vector2(100, 300), new Vector2(100, 50), () => Show(sub, menu));
        f.Button(popup, "ok", new Vector2(500, 300), new Vector2(100, 50), () => popup.SetActive(false));
        // The sub-panel and popup were added after the menu and would be in front of it, so both
        // are hidden before the first key.
        sub.SetActive(false);
        popup.SetActive(false);
        f.MoveMouse(new Vector2(1270, 710));
        var nav = f.Canvas.Navigator!;
        f.Tap(Key.Down);
        // The first Down shows the focus on "play"; this one moves it to "settings".
        f.Tap(Key.Down);
        Assert.Same(settings, nav.Focused);

        f.Tap(Key.Enter);
        Assert.Same(first, nav.Focused);
        f.Tap(Key.Down);
        // Pressing "buy" opens the popup while the sub-panel stays active behind it. Closing the
        // popup is therefore a return, and the focus goes back to "buy", not to "first".
        f.Tap(Key.Enter); // a popup over the panel, and its OK
        Assert.Equal("ok", nav.Focused?.Object.Name);
        f.Tap(Key.Enter);
        Assert.Same(buy, nav.Focused);
        f.Tap(Key.Down);
        f.Tap(Key.Enter); // back to the menu
        Assert.Same(settings, nav.Focused);
        // The sub-panel was left from "back", yet opening it again from the menu starts at
        // "first". The menu, returned to a moment ago, kept "settings".
        f.Tap(Key.Enter);
        Assert.Same(first, nav.Focused);
    }

    /// <summary>
    /// None of these inputs has a handler here; the test hides the question itself. What is checked
    /// is that the tap alone switches to keyboard use, so that the panel revealed behind the
    /// question gets a visible focus.
    /// </summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("W")]
    [InlineData("pad B")]
    public void Any_key_or_pad_button_puts_the_player_in_keyboard_mode_so_the_panel_in_front_shows_its_focus(string how)
    {
        using var f = new UiFixture();
        var results = UiBuilder.Element(f.Root, "results", stretch: true).Object;
        var home = f.Button(results, "home", new Vector2(100, 300), new Vector2(100, 50), () => { });
        f.Button(results, "next", new Vector2(300, 300), new Vector2(100, 50), () => { });
        var question = UiBuilder.Element(f.Root, "question", stretch: true).Object;
        f.Button(question, "yes", new Vector2(500, 300), new Vector2(100, 50), () => { });
        f.Button(question, "no", new Vector2(700, 300), new Vector2(100, 50), () => { });
        f.MoveMouse(new Vector2(1270, 710));
        f.Frame();
        var nav = f.Canvas.Navigator!;
        var frame = UiFocusFrame.AddTo(f.Canvas).Frame!;
        Assert.Null(nav.Focused); // a mouse player sees no focus

        // The key that closes the question (a game key, not one of the navigator's) is keyboard use all the same.
        if (how == "pad B") f.Tap(PadButton.B);
        else f.Tap(how == "W" ? Key.W : Key.Escape);
        question.SetActive(false);
        f.Frame(2);
        // Home is the first button of the results panel, and no further key was needed to land on
        // it.
        Assert.Same(home, nav.Focused);
        Assert.True(frame.ActiveInHierarchy);

        // The mouse takes over again: no frame, and a panel that opens shows none either.
        f.MoveMouse(new Vector2(1200, 700));
        question.SetActive(true);
        f.Frame(2);
        Assert.Null(nav.Focused);
        Assert.False(frame.ActiveInHierarchy);
    }

    [Fact]
    public void A_panel_lands_on_its_main_widget_when_it_names_one_and_the_first_key_only_shows_it()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var results = UiBuilder.Element(f.Root, "results", stretch: true).Object;
        f.Button(results, "home", new Vector2(100, 300), new Vector2(100, 50), () => clicks.Add("home"));
        var next = f.Button(results, "next", new Vector2(300, 300), new Vector2(100, 50), () => clicks.Add("next"));
        // Marks the second button as the landing place, so a panel that merely took its first
        // widget would fail here.
        next.FocusFirst = true;
        var menu = UiBuilder.Element(f.Root, "menu", stretch: true).Object;
        var play = f.Button(menu, "play", new Vector2(100, 100), new Vector2(100, 50), () => { });
        f.MoveMouse(new Vector2(1270, 710));
        var nav = f.Canvas.Navigator!;

        menu.SetActive(false);
        f.Frame();
        // Home lies to the left of next, so if this key also moved the focus, it would end on
        // home.
        f.Tap(Key.Left); // the first key shows the focus where the panel wants it, without moving it
        Assert.Same(next, nav.Focused);
        f.Tap(Key.Enter);
        Assert.Equal(new[] { "next" }, clicks);

        // Opened again while the keyboard is in use: straight onto it.
        results.SetActive(false);
        // The menu comes later among the siblings, so it is in front of the results panel and has
        // to be hidden again before results can take the focus.
        menu.SetActive(true);
        f.Frame();
        Assert.Same(play, nav.Focused);
        menu.SetActive(false);
        results.SetActive(true);
        f.Frame();
        Assert.Same(next, nav.Focused);
    }

    /// <summary>
    /// With three buttons on the panel, the shortcut that lets a lone button take the first Enter
    /// does not apply. The middle button is the one focused, so that a focus reset to the first
    /// widget or moved by an arrow would show up as a or c.
    /// </summary>
    [Fact]
    public void The_mouse_takes_the_frame_away_and_enter_then_presses_nothing_unseen_and_the_next_key_shows_the_focus_where_it_was()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button(f.Root, "a", new Vector2(100, 100), new Vector2(100, 50), () => clicks.Add("a"));
        var b = f.Button(f.Root, "b", new Vector2(100, 200), new Vector2(100, 50), () => clicks.Add("b"));
        f.Button(f.Root, "c", new Vector2(100, 300), new Vector2(100, 50), () => clicks.Add("c"));
        var frame = UiFocusFrame.AddTo(f.Canvas).Frame!;
        f.MoveMouse(new Vector2(1270, 710));
        var nav = f.Canvas.Navigator!;
        f.Tap(Key.Down);
        f.Tap(Key.Down);
        Assert.Same(b, nav.Focused);
        Assert.True(frame.ActiveInHierarchy);

        f.MoveMouse(new Vector2(1200, 700)); // the mouse, away from the buttons
        f.Frame();
        Assert.False(frame.ActiveInHierarchy);
        Assert.Null(nav.Focused);
        // Enter does two things at different times: it presses nothing now, since nothing is
        // focused, but it counts as keyboard use and brings the focus back to b.
        f.Tap(Key.Enter); // no widget shows the frame: nothing is pressed
        Assert.Empty(clicks);
        f.Frame();
        Assert.Same(b, nav.Focused); // the key brought the focus back where it was
        Assert.True(frame.ActiveInHierarchy);
        // Hides the focus once more, to try an arrow as the first key in place of Enter.
        f.MoveMouse(new Vector2(1210, 700));
        f.Frame();
        f.Tap(Key.Up); // the first arrow shows it there, without moving it
        Assert.Same(b, nav.Focused);
        // The focus is visible again, so this Enter does press, and b is the sole click of the
        // whole test.
        f.Tap(Key.Enter);
        Assert.Equal(new[] { "b" }, clicks);
    }
}
