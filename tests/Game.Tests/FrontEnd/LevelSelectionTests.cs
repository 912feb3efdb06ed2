/*
 * Runs the menu in a test world and works its level selection with mouse, keys and gamepad. The
 * nested Levels class stores a language and a furthest level, opens the menu on the selection and
 * waits for the slide to end; the tests then act through its driver and read the buttons, page,
 * detail panel and race start. Input state travels through Prefs and static fields, so it is set
 * in the fixture's callback. A mission has 60 levels, 12 to a page and 4 to a row, which gives 5
 * pages. Arabic mirrors the positions on screen but keeps the page numbers.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

public class LevelSelectionTests
{
    /// <summary>The menu opened straight on the level selection (as after a race's next-level button).</summary>
    private sealed class Levels : IDisposable
    {
        public readonly MenuFixture M;

        /// <summary>
        /// The furthest level is the one still to be won, so 61 stands for all 60 won.
        /// </summary>
        public Levels(int furthest, Action? store = null)
        {
            M = new MenuFixture(() =>
            {
                Prefs.SetInt(PrefKeys.language_selected, 1);
                Prefs.SetInt(PrefKeys.levels_unlocked, furthest);
                GameManager1.make_character_selection = true;
                // Runs after the defaults above, so a test's own values win; the Arabic tests
                // replace language 1 this way.
                store?.Invoke();
            });
            // The slide waits a frame, takes twenty, and the view settles.
            M.Game.Frames(40);
        }

        public FrontEndDriver D => M.Driver;

        public World World => M.World;

        public level_selection_locking Locking => One<level_selection_locking>();

        public level_button_states States => One<level_button_states>();

        public level_selection_controller Details => One<level_selection_controller>();

        public level_next_controller Pager => One<level_next_controller>();

        public UiScrollView View => World.FindByName("level_pages")!.GetComponent<UiScrollView>()!;

        /// <summary>
        /// Reads the loading panel, which is shown as soon as a race is asked for, so no race scene
        /// has to be loaded.
        /// </summary>
        public bool RaceStarted => M.Parts.Loading.ActiveSelf;

        /// <summary>
        /// Looks through inactive objects too, because parts of the selection may be hidden. Single
        /// throws if there is none or more than one.
        /// </summary>
        private T One<T>() where T : class => World.FindAllComponents<T>(includeInactive: true).Single();

        /// <summary>
        /// Takes a panel's name and a child's name: "level_panel_5" with "level hint" gives the
        /// hint of level 5. A name that is not found throws here.
        /// </summary>
        public UiText Text(string panel, string child) => World.FindByName(panel)!.Transform.Find(child)!.Object.GetComponent<UiText>()!;

        public void Dispose() => M.Dispose();
    }

    /// <summary>
    /// The open count is the stored number held between 1 and 60. The page is (level - 1) / 12 + 1
    /// in whole numbers: 13 gives 2, 24 still gives 2, and 60 gives 5. The second mission opens
    /// once level 60 is reached, before it is won.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> Stores => new()
    {
        // stored "levels_unlocked", levels open, page shown, detail panel shown (0: none), second mission open
        { 1, 1, 1, 1, false },
        { 13, 13, 2, 13, false },
        { 24, 24, 2, 24, false },
        { 60, 60, 5, 60, true },
        { 61, 60, 1, 0, true },   // every level won: the slide aims at level 1, no detail panel
        { 999, 60, 1, 0, true },
        { 0, 1, 1, 1, false },    // a damaged store still opens level 1
        { -7, 1, 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void The_stored_furthest_level_decides_the_open_buttons_the_page_the_detail_panel_and_the_missions(int stored, int open, int page, int detail, bool secondMission)
    {
        using var l = new Levels(stored);
        Assert.True(l.D.IsShown("level_selection_panel"));
        for (int i = 1; i <= 60; i++)
        {
            var shown = l.States.ButtonFor(i)!;
            Assert.Equal("level_btn_" + i, shown.Object.Name);
            // Open means reached by progress, and CanRace that the level can start. The two differ
            // when a level's file did not load, so both are asked; here they must agree.
            Assert.True(l.Locking.IsOpen(i) == (i <= open), "level " + i);
            Assert.Equal(i <= open, l.States.CanRace(i));
            Assert.Equal("LEVEL " + i, MenuUi.LabelOf(shown).Text);
        }
        // Only a stored value from 1 to 60 names a button that can carry the furthest colour; 0,
        // -7, 61 and 999 do not.
        if (stored is >= 1 and <= 60)
            Assert.Equal(level_button_states.Furthest, ((UiImage)l.States.ButtonFor(stored)!.TargetGraphic!).Color);

        Assert.Equal(page, l.Pager.count);
        // The pager counts pages from 1 and the view from 0.
        Assert.Equal(page - 1, l.View.Page);
        // Equal to the page's exact position, so the slide has come to rest and not merely come
        // near.
        Assert.Equal(l.View.PagePosition(page - 1), l.View.Position);
        Assert.Equal("PAGE " + page + " / 5", l.World.FindByName("levels page")!.GetComponent<UiText>()!.Text);
        Assert.Equal(detail, l.Details.Shown);
        Assert.Equal(detail == 0, l.D.IsShown("all levels won"));
        Assert.Equal(secondMission, l.D.IsShown("mission_2"));
        Assert.Equal(!secondMission, l.D.IsShown("mission_2_locked"));
        Assert.True(l.D.IsShown("mission_1"));

        // The open buttons on the page shown can be seen and clicked; the furthest one races.
        int level = detail != 0 ? detail : (page - 1) * 12 + 1;
        // With no detail panel, the first level of the page is used: stored 61 shows page 1, and
        // (1 - 1) * 12 + 1 = 1.
        l.D.Click("level_btn_" + level);
        Assert.True(l.RaceStarted);
        Assert.Equal(level, GameManager.level_no);
    }

    /// <summary>
    /// Missions count from 0 with 60 levels each. A furthest level of 75 is 15 levels into mission
    /// 1 (75 - 60) and has not reached mission 2, which begins after 120. For a mission already
    /// passed the result is not cut to 60: 130 comes back for mission 1, which is above every level
    /// number in it.
    /// </summary>
    [Theory]
    // stored furthest level, mission shown, levels of that mission open
    [InlineData(59, 0, 59)]
    [InlineData(60, 0, 60)]   // the whole first mission, none of the second
    [InlineData(60, 1, 0)]
    [InlineData(75, 1, 15)]
    [InlineData(130, 1, 130)] // a mission before the furthest is wholly open
    [InlineData(75, 2, 0)]
    public void A_mission_opens_the_levels_the_furthest_level_has_reached_in_it(int stored, int mission, int open)
    {
        Assert.Equal(open, level_selection_locking.OpenInMission(stored, mission, 60));
    }

    [Fact]
    public void Opening_slides_to_the_furthest_page_in_twenty_frames_and_closing_puts_the_pages_back()
    {
        // The Levels helper would run the slide to its end, so the menu is built directly here and
        // the slide is watched frame by frame.
        using var m = new MenuFixture(() =>
        {
            Prefs.SetInt(PrefKeys.language_selected, 1);
            Prefs.SetInt(PrefKeys.levels_unlocked, 50);
            GameManager1.make_character_selection = true;
        });
        var view = m.World.FindByName("level_pages")!.GetComponent<UiScrollView>()!;
        // Level 50 is on the fifth page, index 4: (50 - 1) / 12 = 4.
        float end = view.PagePosition(4);
        var seen = new List<float>();
        for (int i = 0; i < 24; i++)
        {
            m.Game.Frames(1);
            seen.Add(view.Position);
        }
        Assert.Equal(end, seen[^1]);
        int moving = seen.Count(p => p > 0 && p < end);
        // Only frames strictly between the first page and the last are counted. The waiting frame,
        // the step that lands on the end and the frames at rest drop out, so slightly fewer than
        // twenty is accepted.
        Assert.InRange(moving, 17, 20);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], "the slide only goes forward");

        m.Driver.Press(Key.Escape);
        Assert.Equal(0, view.Position);
        // Back with Esc, then the mouse again: a mouse player's opening slide.
        m.World.Input.SetMousePosition(new System.Numerics.Vector2(5, 5));
        m.Game.Frames(1);
        m.Menu.open_level_panel();
        m.Game.Frames(2);
        // After two frames a slide has barely begun. A view that jumped straight to its page, or
        // was never put back, would already be at the end.
        Assert.True(view.Position < end, "it slides again from the first page");
        m.Game.Frames(30);
        Assert.Equal(end, view.Position);
    }

    [Fact]
    public void A_drag_that_starts_on_a_level_button_turns_the_page_and_races_nothing()
    {
        using var l = new Levels(15);
        Assert.Equal(1, l.View.Page);
        // Level 14 is open and on the page shown, so a press here that was not a drag would start
        // a race.
        var from = l.D.Button("level_btn_14").Rect!.ScreenRect.Center;
        var input = l.World.Input;
        input.SetMousePosition(from);
        // Each change of the mouse gets a frame of its own, so the move, the press and the drag
        // steps are seen as separate events.
        l.D.Frames(1);
        input.SetMouseButton(MouseButton.Left, true);
        l.D.Frames(1);
        for (int i = 1; i <= 6; i++)
        {
            // Six steps of 50 pull the pointer 300 to the left, which brings in the next page.
            input.SetMousePosition(from - new Vector2(50 * i, 0));
            l.D.Frames(1);
        }
        input.SetMouseButton(MouseButton.Left, false);
        l.D.Frames(60);
        Assert.False(l.RaceStarted);
        // The drag must leave the stored progress as it was.
        Assert.Equal(15, Prefs.GetInt(PrefKeys.levels_unlocked));
        Assert.Equal(2, l.View.Page);
        Assert.Equal(3, l.Pager.count);

        // Back with the arrow, and a plain click races.
        l.D.Click("levels_prev");
        l.D.Frames(60);
        Assert.Equal(1, l.View.Page);
        // The drag began on this same button, so a race now shows that it was the drag that held
        // the click back.
        l.D.Click("level_btn_14");
        Assert.True(l.RaceStarted);
        Assert.Equal(14, GameManager.level_no);
    }

    [Fact]
    public void The_page_and_detail_arrows_wrap_and_a_locked_level_shows_why_it_cannot_be_raced()
    {
        using var l = new Levels(1);
        l.D.Click("levels_prev");
        // The number changes with the click, while the view still has to slide. That is why frames
        // are run before its position is checked further down.
        Assert.Equal(5, l.Pager.count);
        l.D.Click("levels_next");
        Assert.Equal(1, l.Pager.count);
        l.D.Frames(60);
        Assert.Equal(0, l.View.Position);

        l.D.Click("level_detail_prev");
        // The detail arrows go round all 60 levels, locked ones included: back from 1 is 60, and
        // on from 60 is 1.
        Assert.Equal(60, l.Details.Shown);
        Assert.Equal("LOCKED", l.Text("level_panel_60", "level status").Text);
        Assert.False(l.D.Button("level_play").Interactable);
        l.D.Click("level_detail_next");
        Assert.Equal(1, l.Details.Shown);
        Assert.Equal("OPEN", l.Text("level_panel_1", "level status").Text);

        // A locked level's button shows its panel and races nothing.
        l.D.Click("level_btn_5");
        Assert.False(l.RaceStarted);
        Assert.Equal(5, l.Details.Shown);
        Assert.Equal("Win the levels before it to open it.", l.Text("level_panel_5", "level hint").Text);
        // The play button acts on the level shown, and level 5 is locked, so this click must do
        // nothing.
        l.D.Click("level_play");
        Assert.False(l.RaceStarted);

        // Four steps back, from 5 to 1, return to the only open level, where play works again.
        l.D.Click("level_detail_prev");
        l.D.Click("level_detail_prev");
        l.D.Click("level_detail_prev");
        l.D.Click("level_detail_prev");
        Assert.Equal(1, l.Details.Shown);
        l.D.Click("level_play");
        Assert.True(l.RaceStarted);
        Assert.Equal(1, GameManager.level_no);
    }

    [Fact]
    public void A_level_whose_file_did_not_load_is_marked_unavailable_and_cannot_be_started()
    {
        // The random name keeps runs at the same time from sharing a folder.
        string folder = Path.Combine(Path.GetTempPath(), "levels-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Levels 1 and 3 are good copies, level 2 is cut short below, and the rest have no
            // file.
            foreach (int n in new[] { 1, 3 })
                File.Copy(Path.Combine(LevelLoader.DefaultFolder, $"level_{n:00}.json"), Path.Combine(folder, $"level_{n:00}.json"));
            File.WriteAllText(Path.Combine(folder, "level_02.json"), "{ \"level\": 2, ");
            // The folder is set in the callback, so it is in force when the menu checks the
            // levels. The selection is disposed on leaving the try block, before the finally
            // deletes the folder.
            using var l = new Levels(3, () => RaceScene.LevelFolder = folder);

            var two = l.States.ButtonFor(2)!;
            // Progress has reached level 2, so it counts as open; what stops it is the file. Its
            // button and panel therefore say unavailable and not locked.
            Assert.True(l.Locking.IsOpen(2));
            Assert.True(two.Object.Transform.Find("state")!.Object.ActiveSelf, "the unavailable mark");
            Assert.Equal(level_button_states.Unavailable, ((UiImage)two.TargetGraphic!).Color);
            Assert.False(l.States.ButtonFor(1)!.Object.Transform.Find("state")!.Object.ActiveSelf);

            l.D.Click("level_btn_2");
            Assert.False(l.RaceStarted);
            Assert.Equal(2, l.Details.Shown);
            Assert.Equal("UNAVAILABLE", l.Text("level_panel_2", "level status").Text);
            Assert.False(l.D.Button("level_play").Interactable);

            // Level 4 has no file at all; it is past the furthest level, so it shows as locked.
            Assert.False(l.Locking.IsOpen(4));
            // A broken level does not close the ones after it: level 3 is the furthest and still
            // races.
            l.D.Click("level_btn_3");
            Assert.True(l.RaceStarted);
            Assert.Equal(3, GameManager.level_no);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Keys_and_the_gamepad_move_across_pages_turn_them_and_race()
    {
        using var l = new Levels(13);
        var nav = l.M.Parts.Canvas.Navigator!;
        // With nothing focused yet, the first arrow press only places the focus and does not move
        // it.
        l.D.Press(Key.Right);
        // The first widget in view: level 13, on the page the selection opened on.
        Assert.Equal("level_btn_13", nav.Focused!.Object.Name);
        l.D.Press(Key.Right);
        l.D.Press(Key.Right);
        l.D.Press(Key.Right);
        Assert.Equal("level_btn_16", nav.Focused!.Object.Name);
        l.D.Press(Key.Right); // onto the next page, out of view: the view follows
        // The focus keeps its row when it crosses pages. Level 16 ends the top row of page 2 (13
        // to 24), and 25 starts the top row of page 3 (25 to 36).
        Assert.Equal("level_btn_25", nav.Focused!.Object.Name);
        l.D.Frames(60);
        Assert.Equal(2, l.View.Page);
        Assert.Equal(3, l.Pager.count);

        // Page keys and bumpers turn a page and put the focus on its first level, 13 or 25 here.
        l.D.Press(Key.PageUp);
        Assert.Equal("level_btn_13", nav.Focused!.Object.Name);
        l.D.Press(PadButton.RightBumper);
        Assert.Equal("level_btn_25", nav.Focused!.Object.Name);
        l.D.Press(PadButton.A); // locked: its detail panel
        Assert.False(l.RaceStarted);
        Assert.Equal(25, l.Details.Shown);
        l.D.Press(PadButton.LeftBumper);
        l.D.Frames(60);
        Assert.Equal(1, l.View.Page);
        // The left bumper has put the focus back on 13, the furthest level, so Enter races that
        // one.
        l.D.Press(Key.Enter);
        Assert.True(l.RaceStarted);
        Assert.Equal(13, GameManager.level_no);
    }

    [Fact]
    public void In_Arabic_the_levels_read_from_the_right_the_next_page_is_to_the_left_and_the_arrow_keys_follow_the_screen()
    {
        using var l = new Levels(13, () => Prefs.SetInt(PrefKeys.language_selected, Language_Changer_Manager.ArabicId));
        var nav = l.M.Parts.Canvas.Navigator!;
        UiRect Tile(int level) => l.States.ButtonFor(level)!.Rect!;
        float X(UiRect r) => r.ScreenRect.Center.X;
        float Arrow(string button) => X(l.D.Button(button).Rect!);
        // Gives the name of the picture drawn on the arrow button, which shows where it points
        // whatever the button is called.
        string Points(string button) => l.D.Button(button).Object.Transform.Find("arrow")!.Object.GetComponent<UiImage>()!.Sprite!.Texture.Name;

        // It opens on the furthest level's page, at rest, with level 13 open and 14 locked.
        Assert.Equal(2, l.Pager.count);
        Assert.True(l.View.IsInView(Tile(13)), "the furthest level is in view");
        Assert.True(l.Locking.IsOpen(13));
        Assert.False(l.Locking.IsOpen(14));
        Assert.True(l.States.ButtonFor(14)!.Object.Transform.Find("state")!.Object.ActiveSelf, "level 14 shows its locked button");
        // Each row runs from the right; the rows still go down.
        Assert.True(X(Tile(13)) > X(Tile(14)) && X(Tile(14)) > X(Tile(15)) && X(Tile(15)) > X(Tile(16)), "levels 13 to 16 from right to left");
        // Y grows downwards, and with four levels to a row 17 starts the second one. Only the
        // left-to-right order is mirrored.
        Assert.True(Tile(17).ScreenRect.Y > Tile(13).ScreenRect.Y, "level 17 starts the next row");
        Assert.True(X(Tile(17)) > X(Tile(18)));
        // The next arrows are on the left and point left.
        Assert.True(Arrow("levels_next") < Arrow("levels_prev"));
        Assert.True(Arrow("level_detail_next") < Arrow("level_detail_prev"));
        Assert.Equal("arrow left", Points("levels_next"));
        Assert.Equal("arrow right", Points("levels_prev"));

        // The next page comes in from the left.
        float before = l.View.Position;
        l.D.Click("levels_next");
        l.D.Frames(60);
        Assert.Equal(3, l.Pager.count);
        // In Arabic a higher page number has a lower position, so going on to the next page lowers
        // it.
        Assert.True(l.View.Position < before, "the view moves to the left");
        Assert.True(l.View.IsInView(Tile(25)));
        l.D.Click("levels_prev");
        l.D.Click("levels_prev");
        l.D.Frames(60);
        Assert.Equal(1, l.Pager.count);
        Assert.True(l.View.IsInView(Tile(1)));
        Assert.Equal(l.View.MaxPosition, l.View.Position); // the first page is the rightmost
        l.D.Click("levels_prev"); // wraps to the last page, on the far left
        l.D.Frames(60);
        Assert.Equal(5, l.Pager.count);
        // The five pages lie in reverse: page 1 is at the greatest position and page 5 at 0.
        Assert.Equal(0, l.View.Position);
        l.D.Click("levels_next");
        l.D.Frames(60);

        // The arrow keys follow the screen: left is the next level, and past a row's end the next page.
        nav.Focus(l.States.ButtonFor(1)!);
        l.D.Press(Key.Left);
        Assert.Equal("level_btn_2", nav.Focused!.Object.Name);
        l.D.Press(Key.Right);
        Assert.Equal("level_btn_1", nav.Focused!.Object.Name);
        // Three presses go from level 1 through 2 and 3 to 4, the left end of the top row; the
        // fourth leaves the page.
        l.D.Press(Key.Left);
        l.D.Press(Key.Left);
        l.D.Press(Key.Left);
        l.D.Press(Key.Left); // past level 4: onto page 2, on the left
        Assert.Equal("level_btn_13", nav.Focused!.Object.Name);
        l.D.Frames(60);
        Assert.Equal(2, l.Pager.count);
        Assert.True(l.View.IsInView(Tile(13)));

        // Opened again by a keyboard player: the focus lands on the furthest level, in view.
        l.D.Press(Key.Escape);
        // A key press before the opening makes this a keyboard player's opening, so the focus is
        // placed as well as the page.
        l.D.Press(Key.Down);
        l.M.Menu.open_level_panel();
        l.D.Frames(40);
        Assert.Equal("level_btn_13", nav.Focused!.Object.Name);
        Assert.Equal(2, l.Pager.count);
        Assert.True(l.View.IsInView(Tile(13)));
        l.D.Press(Key.Enter);
        Assert.True(l.RaceStarted);
        Assert.Equal(13, GameManager.level_no);
    }

    /// <summary>
    /// The selection is closed and opened again because the first opening, in Levels, had no key
    /// press before it. With 61 stored there is no level left to win, so level 1 is the target; 50
    /// is on page 5, which holds 49 to 60.
    /// </summary>
    [Theory]
    [InlineData(61, 1, 1)]
    [InlineData(50, 50, 5)]
    public void A_keyboard_player_lands_on_the_level_the_selection_opens_on_with_all_levels_won_on_the_first(int stored, int level, int page)
    {
        using var l = new Levels(stored);
        var nav = l.M.Parts.Canvas.Navigator!;
        l.D.Press(Key.Escape);
        l.D.Press(Key.Down); // the keyboard in use
        l.M.Menu.open_level_panel();
        l.D.Frames(90);
        Assert.Equal("level_btn_" + level, nav.Focused?.Object.Name);
        Assert.Equal(page, l.Pager.count);
        Assert.True(l.View.IsInView(l.States.ButtonFor(level)!.Rect!));
    }

    /// <summary>
    /// The first page is the rightmost in Arabic, so a view left at position 0 for even one frame
    /// would flash the last page before the right one.
    /// </summary>
    [Fact]
    public void In_Arabic_the_first_frame_of_the_selection_already_shows_the_first_page()
    {
        using var m = new MenuFixture(() =>
        {
            Prefs.SetInt(PrefKeys.language_selected, Language_Changer_Manager.ArabicId);
            Prefs.SetInt(PrefKeys.levels_unlocked, 1);
        });
        // The view already exists while its panel is closed, so it is looked up among inactive
        // objects.
        var view = m.World.FindAllComponents<UiScrollView>(includeInactive: true).Single();
        var input = m.World.Input;
        // Twice: the first opening is before the pages have ever been laid out.
        for (int opening = 1; opening <= 2; opening++)
        {
            m.Menu.open_character_panel();
            m.Game.Frames(40);
            // The click is made by hand, a frame for each step, so that the checks start in the
            // very frame the selection opens.
            input.SetMousePosition(m.Button("showroom_play").Rect!.ScreenRect.Center);
            m.Game.Frames(1);
            input.SetMouseButton(MouseButton.Left, true);
            m.Game.Frames(1);
            input.SetMouseButton(MouseButton.Left, false);
            m.Game.Frames(1); // the frame the selection opens in
            // If the view had not been laid out, its greatest position could be 0 and the
            // comparison below would pass with nothing shown in place.
            Assert.True(view.MaxPosition > 0, "laid out in the frame it opened");
            var seen = new List<float>();
            for (int i = 0; i < 25; i++)
            {
                seen.Add(view.Position);
                m.Game.Frames(1);
            }
            // With level 1 as the target there is nowhere to slide, so the position must hold
            // still through the frames a slide would take.
            Assert.All(seen, p => Assert.Equal(view.MaxPosition, p));
            // The first Escape leaves the selection for the showroom and the second leaves the
            // showroom, so the next round starts from the same place.
            m.Driver.Press(Key.Escape);
            m.Driver.Press(Key.Escape);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(50, 5)]
    [InlineData(61, 1)]
    public void In_Arabic_the_selection_opens_on_the_furthest_page_and_English_after_it_still_does(int stored, int page)
    {
        using var l = new Levels(stored, () => Prefs.SetInt(PrefKeys.language_selected, Language_Changer_Manager.ArabicId));
        int level = stored > 60 ? 1 : stored;
        Assert.Equal(page, l.Pager.count);
        // The mirrored index is 5 - page: page 1 is at index 4 and page 5 at index 0.
        Assert.Equal(l.View.PagePosition(5 - page), l.View.Position);
        Assert.True(l.View.IsInView(l.States.ButtonFor(level)!.Rect!));

        l.D.Press(Key.Escape);
        l.World.Input.SetMousePosition(new System.Numerics.Vector2(5, 5)); // the mouse again after Esc
        l.D.Frames(1);
        // The language changes while the selection is closed. Opening it again must undo the
        // mirroring, so the same page is found at index page - 1.
        l.M.Menu.language_selection_panel(1);
        l.M.Menu.open_level_panel();
        l.D.Frames(40);
        Assert.Equal(page, l.Pager.count);
        Assert.Equal(l.View.PagePosition(page - 1), l.View.Position);
        Assert.True(l.States.ButtonFor(1)!.Rect!.ScreenRect.X < l.States.ButtonFor(2)!.Rect!.ScreenRect.X, "English reads from the left again");
        Assert.True(l.D.Button("levels_next").Rect!.ScreenRect.X > l.D.Button("levels_prev").Rect!.ScreenRect.X);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Every_one_line_text_of_the_level_selection_fits_its_box_in_every_language(int language)
    {
        using var l = new Levels(13, () => Prefs.SetInt(PrefKeys.language_selected, language));
        var manager = Language_Changer_Manager.Instance!;
        var panel = l.M.Menu.level_selection_panel!;
        var overflows = new List<string>();
        // Hidden detail panels are measured too, not just the one being shown.
        foreach (var t in panel.GetComponentsInChildren<UiText>(includeInactive: true))
        {
            var r = t.Rect!;
            // A wrapping text can take another line, so its width is no limit. SizeDelta is the
            // box's own width only when both anchors meet; a stretched box also depends on its
            // parent.
            if (t.Wrap || r.AnchorMin != r.AnchorMax) continue;
            // For a translated widget temp holds the key. While temp is empty the widget's own
            // text serves as the key, so a text not yet translated is still measured in the chosen
            // language.
            string shown = t.Object.GetComponent<Langauge_Changer_UI_Text>() is { } tr
                ? manager.GetLogicalText(tr.temp.Length > 0 ? tr.temp : t.Text)
                : t.Text;
            float width = t.ActiveFont!.Measure(shown, t.FontSize);
            if (width > r.SizeDelta.X) overflows.Add($"{t.Object.Parent?.Name}/{t.Object.Name}: \"{shown}\" {width:0} > {r.SizeDelta.X:0}");
        }
        // Every overflow is collected, so one run lists all the texts to shorten in a language.
        Assert.True(overflows.Count == 0, string.Join("; ", overflows.Distinct()));
    }

    [Fact]
    public void Escape_goes_back_to_the_showroom_and_a_keyboard_player_lands_on_the_furthest_level()
    {
        using var l = new Levels(7);
        var nav = l.M.Parts.Canvas.Navigator!;
        l.D.Press(Key.Escape);
        Assert.True(l.D.IsShown("character_Selection"));
        Assert.False(l.D.IsShown("level_selection_panel"));
        // The arrow key switches to keyboard mode before the selection opens, which makes it focus
        // the furthest level and lets Enter race it without another move.
        l.D.Press(Key.Down);
        l.M.Menu.open_level_panel();
        l.D.Frames(40);
        Assert.True(nav.KeyboardMode);
        Assert.Equal("level_btn_7", nav.Focused!.Object.Name);
        l.D.Press(Key.Enter);
        Assert.Equal(7, GameManager.level_no);
    }
}
