/*
 * Builds the level selection once, hidden, and hands its pieces to the components that run it.
 * Build makes the components with empty arrays for buttons, marks and panels, then fills those
 * arrays as it creates the objects. Arrays by level or page are indexed from 1, so slot 0 stays
 * null; those by mission start at 0. Changing texts are given to dynamic_text as functions, while
 * a detail panel's name, status colour and PLAY state are set by a refresh action that on_show
 * runs. The components share the panel object, and the order they are added in matters.
 */
using System.Globalization;
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Builds the main menu's level selection: the two mission badges, the 60 level buttons in pages of
/// twelve in a scroll view (open and locked buttons of each level, the furthest open one green, a
/// level whose file did not load marked unavailable), the page arrows and dots, the detail panel of
/// one level at a time with its PLAY button, and BACK. It opens on the page of the furthest open
/// level, sliding there.
/// </summary>
public static class LevelSelectionPanel
{
    /// <summary>
    /// Must equal the 4 columns times the 3 rows that fit the view, as a further row would fall
    /// below its edge.
    /// </summary>
    public const int PerPage = 12;
    private const int Columns = 4;
    private static readonly Vector2 CardSize = new(1200, 630);
    /// <summary>
    /// Fits the tiles exactly: across, 4 * 172 + 3 * 14 = 730 plus 15 at each side makes 760; down,
    /// 3 * 124 + 2 * 14 = 400 plus 10 above and below makes 420.
    /// </summary>
    private static readonly Vector2 ViewSize = new(760, 420);
    private static readonly Vector2 TileSize = new(172, 124);
    private static readonly Vector2 TileGap = new(14, 14);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);

    /// <summary>The level selection panel "level_selection_panel", hidden.</summary>
    public static SceneObject Build(SceneObject root, main_menu_1 menu, Dictionary<string, UiButton> buttons)
    {
        int levels = mission_sel_locking.levels_in_mission;
        // Rounds up, so a part-filled page still counts: 60 levels give 71 / 12 = 5 pages, and 61
        // give 72 / 12 = 6.
        int pages = (levels + PerPage - 1) / PerPage;
        var playable = new HashSet<int>(RaceScene.Levels.Select(l => l.Level));
        // Two entries with the same level number would throw here, so the numbers in
        // RaceScene.Levels must be unique. A level that is missing is looked up later as null.
        var data = RaceScene.Levels.ToDictionary(l => l.Level);
        bool Available(int level) => playable.Contains(level);

        var panel = MenuUi.Screen(root, "level_selection_panel");
        // Centred in the room above the menu's ad strip.
        var card = MenuUi.CardIn(panel, CardSize, -MenuUi.AdStrip / 2);
        // Read right to left, the whole card is mirrored: the levels run from the right on each page,
        // the first page is the rightmost and the next one comes in from the left.
        var mirror = RightToLeftMirror.AddTo(card);
        var title = MenuUi.Title(card, "SELECT LEVEL", 14);
        // Narrower than the card, clear of BACK in the corner.
        title.Rect!.Place(Top, new Vector2(0, 14), new Vector2(760, 60));

        // Makes a button and files it under key, replacing an earlier one with that key. The key
        // is separate from the object name because a level's open and locked buttons are both
        // named level_btn_7, say, and only the keys tell them apart.
        UiButton B(SceneObject parent, string key, string name, string label, Action click, Color color, Vector2 anchor, Vector2 pos, Vector2 size, float font = 0)
        {
            var b = MenuUi.Button(parent, name, label, click, color, anchor, pos, size, font);
            buttons[key] = b;
            return b;
        }

        // ---- components, in the order they act on opening ----
        var locking = panel.AddComponent(new level_selection_locking
        {
            unlocked_levels = new SceneObject?[levels + 1],
            locked_levels = new SceneObject?[levels + 1],
        });
        // Two slots, indexed from 0 for the first mission, unlike the level arrays.
        var missions = panel.AddComponent(new mission_sel_locking
        {
            mission_locked = new SceneObject?[2],
            mission_unlocked = new SceneObject?[2],
        });
        // Created here because states needs the reference, but added to the panel after states, so
        // that states acts first on opening.
        var details = new level_selection_controller { level_panel = new SceneObject?[levels + 1] };
        var states = panel.AddComponent(new level_button_states
        {
            locking = locking,
            details = details,
            menu = menu,
            navigator = root.GetComponent<UiNavigator>(),
            available = Available,
            unavailable_marks = new SceneObject?[levels + 1],
        });
        panel.AddComponent(details);
        // Also added later, near the end. It exists already because the page loop fills its arrays
        // and the arrows bind to its methods.
        var pager = new level_next_controller { panels = new SceneObject?[pages + 1], how_many_level_in_one_panel = PerPage, dots = new UiImage?[pages + 1] };

        // ---- missions and progress ----
        for (int m = 0; m < 2; m++)
        {
            // The open and the locked badge of a mission lie on the same spot, both hidden, for
            // mission_sel_locking to choose from. The second pair starts at 342, which is 12 past
            // the end of the first badge, 300 wide.
            var pos = new Vector2(30 + m * 312, 76);
            missions.mission_unlocked[m] = MissionBadge(card, m, pos, locked: false);
            missions.mission_locked[m] = MissionBadge(card, m, pos, locked: true);
        }
        var progress = MenuUi.Label(card, "levels progress", "", TopRight, new Vector2(-30, 76), new Vector2(420, 44), 22, TextAnchor.MiddleRight);
        // The stored count is held between 1 and the number of levels: with 60 levels, a stored 0
        // reads 1 / 60 and a stored 75 reads 60 / 60. The numbers stay in the suffix, apart from
        // the words that serve as the key.
        progress.Object.AddComponent(new dynamic_text
        {
            key = () => "LEVELS OPEN",
            suffix = () => ": " + Num(Math.Min(levels, Math.Max(1, Prefs.GetInt(PrefKeys.levels_unlocked)))) + " / " + Num(levels),
        });

        // ---- the pages of level buttons ----
        var scroll = UiBuilder.ScrollView(card, "level_pages", new Vector2(ViewSize.X * pages, ViewSize.Y), ScrollAxis.Horizontal, new Color(0f, 0f, 0f, 0.22f));
        scroll.Object.GetComponent<UiRect>()!.Place(TopLeft, new Vector2(30, 130), ViewSize);
        locking.desired_scroll_rect = scroll.Object;
        // The slide's reference point: the view's leading edge (its right edge when mirrored).
        var com1 = UiBuilder.Element(scroll.Object, "Com1");
        // A child of the scroll view and not of its content, so it stays put while the pages move
        // past it.
        com1.Place(TopLeft, Vector2.Zero, new Vector2(1, ViewSize.Y));
        for (int p = 1; p <= pages; p++)
        {
            var page = UiBuilder.Element(scroll.Content!.Object, "page_" + Num(p));
            page.Place(TopLeft, new Vector2((p - 1) * ViewSize.X, 0), ViewSize);
            pager.panels[p] = page.Object;
            for (int slot = 0; slot < PerPage; slot++)
            {
                // Page 2, slot 5 is level 12 + 5 + 1 = 18. It goes in column 1, row 1, at x = 15 +
                // 186 = 201 and y = 10 + 138 = 148. Being declared inside the loop, level is a
                // fresh variable for each tile, so each click handler keeps its own number.
                int level = (p - 1) * PerPage + slot + 1;
                // Ends a last page that is not full; with 60 levels all the pages are full.
                if (level > levels) break;
                int c = slot % Columns, r = slot / Columns;
                var at = new Vector2(15 + c * (TileSize.X + TileGap.X), 10 + r * (TileSize.Y + TileGap.Y));
                var open = B(page.Object, "level_btn_" + Num(level), "level_btn_" + Num(level), "", () => states.level_pressed(level), level_button_states.Open, TopLeft, at, TileSize, 26);
                TileLabel(open);
                var mark = TileWord(open, "UNAVAILABLE", new Color(1f, 0.75f, 0.75f));
                mark.Object.SetActive(false);
                states.unavailable_marks[level] = mark.Object;
                locking.unlocked_levels[level] = open.Object;

                // Lies exactly over the open button and starts hidden. A press on it goes to
                // level_pressed as well, so that method must deal with locked levels too.
                var locked = B(page.Object, "level_btn_" + Num(level) + "_locked", "level_btn_" + Num(level), "", () => states.level_pressed(level), level_button_states.Locked, TopLeft, at, TileSize, 26);
                TileLabel(locked).Color = new Color(1f, 1f, 1f, 0.55f);
                TileWord(locked, GiveLevelNo.LockedText, new Color(0.75f, 0.78f, 0.85f));
                locked.Object.SetActive(false);
                locking.locked_levels[level] = locked.Object;
            }
        }

        // ---- page arrows, label and dots under the view ----
        float navY = 130 + ViewSize.Y + 12;
        // The arrows stand at y = 130 + 420 + 12 = 562, one under each end of the view: the left
        // one from x = 30, the right one ending at x = 790.
        ArrowOn(B(card, "levels_prev", "levels_prev", "", pager.pre_btn_click, MenuUi.Grey, TopLeft, new Vector2(30, navY), new Vector2(96, 52)), right: false, mirror);
        ArrowOn(B(card, "levels_next", "levels_next", "", pager.next_btn_click, MenuUi.Grey, TopLeft, new Vector2(30 + ViewSize.X - 96, navY), new Vector2(96, 52)), right: true, mirror);
        var pageLabel = MenuUi.Label(card, "levels page", "", TopLeft, new Vector2(140, navY - 2), new Vector2(ViewSize.X - 220, 30), 20);
        // The pager keeps the dynamic_text and not the bare label, as the text is made from the
        // pager's own PageText.
        pager.page_label = pageLabel.Object.AddComponent(new dynamic_text { key = () => "PAGE", suffix = () => pager.PageText });
        // Dots of 14 with gaps of 12: five take 70 + 48 = 118, so the first is at x = 30 + 321 =
        // 351 and each next one 26 further on. The 26 below is that 14 + 12.
        float dotsWidth = pages * 14 + (pages - 1) * 12;
        for (int p = 1; p <= pages; p++)
        {
            var dot = UiBuilder.Image(card, "page dot", new Color(1f, 1f, 1f, 0.25f));
            dot.RaycastTarget = false;
            dot.Rect!.Place(TopLeft, new Vector2(30 + (ViewSize.X - dotsWidth) / 2 + (p - 1) * 26, navY + 32), new Vector2(14, 14));
            pager.dots[p] = dot;
        }

        // ---- the detail panel of one level ----
        var detailBox = UiBuilder.Image(card, "level details", new Color(0f, 0f, 0f, 0.22f));
        // Ends at y = 130 + 484 = 614, level with the bottom of the page arrows, and leaves 30
        // free at the card's right side.
        detailBox.Rect!.Place(TopLeft, new Vector2(810, 130), new Vector2(360, ViewSize.Y + 64));
        var detailArea = detailBox.Object;
        var refreshers = new Action?[levels + 1];
        // The loop variable is one variable for the whole loop, so it must not be captured here.
        // Passing it to DetailPanel gives each panel's functions a parameter of their own.
        for (int level = 1; level <= levels; level++)
            details.level_panel[level] = DetailPanel(detailArea, level, data.GetValueOrDefault(level), locking, states, menu, buttons, out refreshers[level]);
        details.all_done_panel = DonePanel(detailArea);
        // The refresher is looked up when a panel is shown, and a slot without one, such as 0, is
        // passed over.
        details.on_show = level => refreshers[level]?.Invoke();
        ArrowOn(B(detailArea, "level_detail_prev", "level_detail_prev", "", details.prev_btn_pressed, MenuUi.Grey, TopLeft, new Vector2(12, 12), new Vector2(56, 50)), right: false, mirror);
        ArrowOn(B(detailArea, "level_detail_next", "level_detail_next", "", details.next_btn_pressed, MenuUi.Grey, TopRight, new Vector2(-12, 12), new Vector2(56, 50)), right: true, mirror);

        B(card, "levels_back", "levels_back", "BACK", menu.back_of_level_selection_pressed, MenuUi.Grey, TopLeft, new Vector2(30, 16), new Vector2(170, 48));

        // Added after locking, missions, states and details, and ahead of the slide and
        // GiveLevelNo, which keeps the order of acting on opening.
        panel.AddComponent(pager);
        pager.scroll = scroll;
        pager.mirror = mirror;
        var slide = panel.AddComponent(new LevelSelectionScroll { panel = scroll, Com1 = com1.Object, mirror = mirror });
        pager.slide = slide;
        panel.AddComponent(new GiveLevelNo { LockUnLock = panel });
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Made once for the class and shared by all the arrow buttons, however often the menu is
    /// built.
    /// </summary>
    private static readonly Sprite LeftArrow = Arrow(false), RightArrow = Arrow(true);

    // Drawn, not typed: a right-to-left language would mirror the characters "<" and ">". Mirrored,
    // the button changes sides and points the other way.
    private static void ArrowOn(UiButton b, bool right, RightToLeftMirror mirror)
    {
        var img = UiBuilder.Image(b.Object, "arrow", Color.White, right ? RightArrow : LeftArrow);
        img.RaycastTarget = false;
        img.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26));
        // Takes the opposite arrow as the picture to show while the card is mirrored.
        mirror.PointsOneWay(img, right ? LeftArrow : RightArrow);
    }

    /// <summary>
    /// Fills a white 32 by 32 picture whose alpha alone carries the shape. The left arrow uses the
    /// same sums with x counted from the other side.
    /// </summary>
    private static Sprite Arrow(bool right)
    {
        const int n = 32;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // A triangle with its point at the right edge, its back at x = 6; a pixel of soft edge.
            float fx = right ? x + 0.5f : n - x - 0.5f, fy = y + 0.5f - n / 2f;
            // Half the triangle's height at this column: 12 at the back, where fx is 6, and 0 at
            // the point, where fx is 30.
            float half = (n - 2 - fx) * 0.5f;
            // The smaller distance to the slanted edge or the back decides, and adding 0.5 turns
            // an edge crossing the pixel into partial alpha. For the right arrow at x = 20, y =
            // 20, half is 4.75 and fy is 4.5, giving 0.25 + 0.5 = 0.75 and an alpha of 191.
            float a = MathUtil.Clamp01(MathF.Min(half - MathF.Abs(fy), fx - 6f) + 0.5f);
            int i = (y * n + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255);
        }
        return new Sprite(new Texture(right ? "arrow right" : "arrow left", n, n, px) { Repeat = false });
    }

    /// <summary>
    /// Moves the button's own label up by 10 to leave the bottom of the tile free for TileWord, and
    /// returns it so the caller can tint it.
    /// </summary>
    private static UiText TileLabel(UiButton b)
    {
        var label = MenuUi.LabelOf(b);
        label.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(TileSize.X - 12, 40));
        return label;
    }

    private static UiText TileWord(UiButton b, string word, Color color)
    {
        var t = UiBuilder.Text(b.Object, "state", word, 16);
        t.Rect!.Place(Bottom, new Vector2(0, -10), new Vector2(TileSize.X - 12, 24));
        t.Color = color;
        return t;
    }

    private static SceneObject MissionBadge(SceneObject card, int mission, Vector2 pos, bool locked)
    {
        // Locked wins over the mission's own colour, so both locked badges look alike.
        var color = locked ? level_button_states.Locked : mission == 0 ? MenuUi.Accent : MenuUi.Blue;
        var badge = UiBuilder.Image(card, "mission_" + Num(mission + 1) + (locked ? "_locked" : ""), color);
        badge.Rect!.Place(TopLeft, pos, new Vector2(300, 44));
        var name = UiBuilder.Text(badge.Object, "mission name", "", 22, TextAnchor.MiddleLeft);
        name.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(150, 36));
        name.Color = mission == 0 && !locked ? MenuUi.Background : Color.White;
        string number = " " + Num(mission + 1);
        name.Object.AddComponent(new dynamic_text { key = () => "MISSION", suffix = () => number });
        // An open first mission gets no state text; being open is its normal condition.
        if (locked || mission > 0)
        {
            // The game has the levels of one mission: the second says so once it opens.
            var state = UiBuilder.Text(badge.Object, "mission state", locked ? "LOCKED" : "COMING SOON", 15, TextAnchor.MiddleRight);
            state.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(126, 30));
            state.Color = new Color(0.8f, 0.83f, 0.9f);
        }
        badge.Object.SetActive(false);
        return badge.Object;
    }

    /// <summary>
    /// Builds the hidden panel of one level. Null data means the level did not load: the panel is
    /// still made, with an empty name and no rival tag, so that each level number has one. The
    /// caller must run refresh when the panel is shown, as the name, PLAY and the status colour are
    /// not set up before that.
    /// </summary>
    private static SceneObject DetailPanel(SceneObject area, int level, LevelData? data, level_selection_locking locking, level_button_states states, main_menu_1 menu, Dictionary<string, UiButton> buttons, out Action refresh)
    {
        var p = UiBuilder.Element(area, "level_panel_" + Num(level), stretch: true).Object;
        var title = UiBuilder.Text(p, "level title", "", 34);
        title.Rect!.Place(Top, new Vector2(0, 14), new Vector2(220, 48));
        title.Color = MenuUi.Accent;
        string number = " " + Num(level);
        title.Object.AddComponent(new dynamic_text { key = () => GiveLevelNo.LevelKey, suffix = () => number });

        // Level names are the levels' own: shown as written, in every language (filled in when shown).
        var name = UiBuilder.Text(p, "level name", "", 26);
        name.Rect!.Place(Top, new Vector2(0, 78), new Vector2(330, 40));
        name.Color = Color.White;

        var status = UiBuilder.Text(p, "level status", "", 24);
        status.Rect!.Place(Top, new Vector2(0, 140), new Vector2(330, 36));
        status.Object.AddComponent(new dynamic_text { key = () => StatusKey(level, locking, states) });

        var hint = UiBuilder.Text(p, "level hint", "", 20);
        hint.Rect!.Place(Top, new Vector2(0, 186), new Vector2(320, 90));
        hint.Wrap = true;
        hint.Color = MenuUi.Soft;
        hint.Object.AddComponent(new dynamic_text { key = () => HintKey(level, locking, states) });

        if (data?.Opponent != null)
        {
            var rival = UiBuilder.Image(p, "rival tag", new Color(0.55f, 0.2f, 0.15f, 0.9f));
            rival.RaycastTarget = false;
            rival.Rect!.Place(Top, new Vector2(0, 290), new Vector2(180, 36));
            var rivalText = UiBuilder.Text(rival.Object, "rival", "RIVAL CAR", 18);
            rivalText.Rect!.Stretch();
            rivalText.Color = Color.White;
        }

        // CanRace is asked again on the click, because Interactable only holds the answer from the
        // last refresh.
        var play = MenuUi.Button(p, "level_play", "PLAY", () => { if (states.CanRace(level)) menu.level_btn_pressed(level); }, MenuUi.Accent, Bottom, new Vector2(0, -18), new Vector2(300, 70), 32);
        buttons["level_play_" + Num(level)] = play;
        string levelName = data?.Name ?? "";
        refresh = () =>
        {
            name.Text = levelName;
            play.Interactable = states.CanRace(level);
            // Tests in the same order as StatusKey, so that the colour and the word agree; change
            // the two together.
            status.Color = !states.available(level) ? new Color(1f, 0.55f, 0.55f) : locking.IsOpen(level) ? MenuUi.Good : new Color(0.75f, 0.78f, 0.85f);
        };
        p.SetActive(false);
        return p;
    }

    /// <summary>
    /// Fills the same area as the level panels and starts hidden, for the controller to show in
    /// their place through all_done_panel.
    /// </summary>
    private static SceneObject DonePanel(SceneObject area)
    {
        var p = UiBuilder.Element(area, "all levels won", stretch: true).Object;
        var title = UiBuilder.Text(p, "done title", "EVERY LEVEL WON!", 30);
        // Two lines where the language needs them.
        title.Rect!.Place(Top, new Vector2(0, 70), new Vector2(330, 90));
        title.Wrap = true;
        title.Color = MenuUi.Accent;
        var text = UiBuilder.Text(p, "done text", "Race any level again from its button.", 22);
        text.Rect!.Place(Top, new Vector2(0, 170), new Vector2(320, 90));
        text.Wrap = true;
        text.Color = MenuUi.Soft;
        p.SetActive(false);
        return p;
    }

    internal static string StatusKey(int level, level_selection_locking locking, level_button_states states)
    {
        // Tested before the lock: a level that is open but did not load reads UNAVAILABLE, not
        // OPEN.
        if (!states.available(level)) return "UNAVAILABLE";
        return locking.IsOpen(level) ? "OPEN" : GiveLevelNo.LockedText;
    }

    private static string HintKey(int level, level_selection_locking locking, level_button_states states)
    {
        if (!states.available(level)) return "This level could not be loaded.";
        if (!locking.IsOpen(level)) return "Win the levels before it to open it.";
        // Reached only for a level that is available and open. The furthest one is taken as still
        // to be won, and any other open one as won already.
        return level == states.furthest ? "Win it to open the next level." : "You have won it. Race it again any time.";
    }

    /// <summary>
    /// The invariant culture keeps object names and dictionary keys such as level_play_7 the same
    /// under every system language.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
