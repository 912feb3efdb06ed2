/*
 * Plays wins and losses on level 4 and checks the stored best time against the line on the success
 * panel. Each test seeds the best time key, then ends the race through the interface; the Win
 * helper sets the elapsed time by moving the start time back instead of waiting. Only a win may
 * write the key, and an unusable stored value counts as no best at all.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.RaceUi;

/// <summary>The fastest win of each level is kept, and the success panel says whether this one beat it.</summary>
public class BestTimeTests
{
    /// <summary>
    /// A tie is not a new best: 40 against 40 shows "BEST 0:40". Negative, NaN and text values lose
    /// to any real time, so the 40 second win replaces them.
    /// </summary>
    public static TheoryData<string, object?, string, float> Cases => new()
    {
        // what the store held, the stored value (null: nothing), the panel's line, the best kept after a 40 s win
        { "nothing: the first win", null, "NEW BEST!", 40f },
        { "a slower best", 50f, "NEW BEST!", 40f },
        { "a faster best", 30.4f, "BEST 0:30", 30.4f },
        { "the same time", 40f, "BEST 0:40", 40f },
        { "a negative time", -5f, "NEW BEST!", 40f },
        { "not a number", float.NaN, "NEW BEST!", 40f },
        { "text", "fast", "NEW BEST!", 40f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_win_keeps_the_fastest_time_and_the_panel_tells_a_new_best_from_the_best_to_beat(string held, object? stored, string line, float kept)
    {
        using var f = new RaceUiFixture(level: 4, coins: 0, unlocked: 9);
        string key = PrefKeys.best_time(4);
        // A null matches neither case, which leaves the key absent for the first win row.
        switch (stored)
        {
            case float t: Prefs.SetFloat(key, t); break;
            case string s: Prefs.SetString(key, s); break;
        }
        Win(f, seconds: 40f);

        Assert.True(f.Gui.level_success_panel!.ActiveSelf);
        Assert.Equal("0:40", f.Gui.timeTaken!.Text);
        Assert.True(line == f.Gui.best_time_text!.Text, $"held {held}: the panel reads '{f.Gui.best_time_text.Text}'");
        Assert.Equal(kept, Prefs.GetFloat(key), 3);
        Assert.Equal(line == "NEW BEST!" ? RaceHud.Good : RaceHud.Soft, f.Gui.best_time_text.Color);
        // The key belongs to one level, so a win on level 4 must leave level 5 without a time.
        Assert.Null(BestTimes.Get(5));
    }

    [Fact]
    public void A_lost_race_keeps_no_time_and_the_line_is_in_the_players_language()
    {
        using (var lost = new RaceUiFixture(level: 4, unlocked: 9))
        {
            game_starter.is_Race_Begin = true;
            lost.Frames(1);
            lost.Gui.start_time = lost.World.Clock.Time - 12f;
            lost.Gui.game_is_ended(false);
            Assert.False(Prefs.Has(PrefKeys.best_time(4)));
        }

        using var f = new RaceUiFixture(level: 4, unlocked: 9);
        Prefs.SetInt(PrefKeys.language_selected, 3); // German
        Prefs.SetFloat(PrefKeys.best_time(4), 65f);
        if (Language_Changer_Manager.Instance == null) Language_Changer_Manager.AddTo(f.World);
        f.Frames(1);
        Language_Changer_Manager.Instance!.language_has_been_changed();
        Win(f, seconds: 70f);
        // 70 seconds does not beat 65, so the old best is shown. Seconds are not padded: 65
        // becomes "1:5".
        Assert.Equal(Language_Changer_Manager.Text("BEST") + " 1:5", f.Gui.best_time_text!.Text);
        // Rules out a lookup that merely returns the English word, which would satisfy the line
        // above.
        Assert.NotEqual("BEST 1:5", f.Gui.best_time_text.Text);
    }

    /// <summary>
    /// The frame runs before the start time is set; otherwise its duration would be added to the
    /// requested seconds.
    /// </summary>
    private static void Win(RaceUiFixture f, float seconds)
    {
        game_starter.is_Race_Begin = true;
        f.Frames(1);
        f.Gui.start_time = f.World.Clock.Time - seconds;
        f.Gui.game_is_ended(true);
    }
}
