/*
 * Checks the small widgets that tie the screen to the store: sliders, value labels and the rate
 * button. Tests of a single widget build it on a bare canvas and run one frame so that it starts;
 * tests that depend on the menu's wiring open the whole menu. Values pass through Prefs, and the
 * two volumes also through GameManager1, from where the audio sources take them. A widget reads
 * the store when it starts, so stored values have to be in place before that frame or be followed
 * by a refresh.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

public class WidgetTests
{
    /// <summary>
    /// Sensitivity has a floor of 0.1, so 0.05 is raised to it; music and sound go down to 0 and
    /// keep 0.05.
    /// </summary>
    public static TheoryData<string, float, float> Slides => new()
    {
        // slider, value moved to, value stored
        { "sensitivity", 0.05f, 0.1f },
        { "music", 0.05f, 0.05f },
        { "sound", 0.05f, 0.05f },
        { "sensitivity", 0.7f, 0.7f },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_slider_stores_its_value_clamped_to_its_range(string which, float moved, float stored)
    {
        using var f = new GameFixture();
        var canvas = UiBuilder.Canvas(f.World);
        var slider = UiBuilder.Slider(canvas.Object, "s");
        stored_slider c = which switch { "sensitivity" => new sensitivity_value(), "music" => new music_value(), _ => new sound_value() };
        slider.Object.AddComponent(c);
        f.Frames(1);
        string key = which switch { "sensitivity" => PrefKeys.sen_value, "music" => PrefKeys.music_value, _ => PrefKeys.sound_value };
        Assert.Equal(0.5f, Prefs.GetFloat(key)); // an absent value is written as the default
        // No frame runs after this: moving the slider must store the value at once, and must also
        // pull the slider itself back into range.
        slider.Value = moved;
        Assert.Equal(stored, Prefs.GetFloat(key), 4);
        Assert.Equal(stored, slider.Value, 4);
        if (which == "music") Assert.Equal(stored, GameManager1.music_volume, 4);
        if (which == "sound") Assert.Equal(stored, GameManager1.sound_volume, 4);
    }

    /// <summary>
    /// A finite number out of range goes to the nearest end: 3.5 becomes 1, and -2 becomes 0. NaN,
    /// Infinity and text have no nearest end, so the default of 0.5 is used.
    /// </summary>
    public static TheoryData<string, string, float> EditedStores => new()
    {
        // slider, what the store holds, what the slider shows and the game uses
        { "music", "3.5", 1f },
        { "sound", "-2", 0f },
        { "music", "NaN", 0.5f },
        { "sensitivity", "0", 0.1f },
        { "sensitivity", "Infinity", 0.5f },
        { "sound", "text", 0.5f },
    };

    [Theory]
    [MemberData(nameof(EditedStores))]
    public void A_stored_value_out_of_range_is_shown_and_used_within_the_range(string which, string stored, float used)
    {
        using var f = new GameFixture();
        string key = which switch { "sensitivity" => PrefKeys.sen_value, "music" => PrefKeys.music_value, _ => PrefKeys.sound_value };
        // The text case puts a string under a key that the slider reads as a float.
        if (stored == "text") Prefs.SetString(key, "loud");
        else Prefs.SetFloat(key, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        var canvas = UiBuilder.Canvas(f.World);
        var slider = UiBuilder.Slider(canvas.Object, "s");
        stored_slider c = which switch { "sensitivity" => new sensitivity_value(), "music" => new music_value(), _ => new sound_value() };
        slider.Object.AddComponent(c);
        var source = new SceneObject(f.World, "source");
        var audio = source.AddComponent<AudioSource>();
        // This component carries the music or sound volume to the audio source beside it.
        // Sensitivity has no volume, so that case ends before the audio checks.
        if (which != "sensitivity") source.AddComponent(new audiopausecsharp { isMusic = which == "music" });
        f.Frames(1);
        Assert.Equal(used, slider.Value, 4);
        if (which == "sensitivity") return;
        Assert.Equal(used, which == "music" ? GameManager1.music_volume : GameManager1.sound_volume, 4);
        Assert.InRange(audio.Volume, 0f, 1f);
        Assert.Equal(used, audio.Volume, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_volume_slider_moved_in_the_settings_is_heard_at_once(bool music)
    {
        using var m = new MenuFixture(() => Prefs.SetInt(PrefKeys.language_selected, 1));
        m.Driver.Click("settings");
        // The menu music, or the camera's source that plays the button sounds.
        var sources = m.World.FindAllComponents<audiopausecsharp>().Where(a => a.isMusic == music).Select(a => a.GetComponent<AudioSource>()!).ToList();
        // The sources of the other kind, kept to show that moving one slider leaves them at full
        // volume.
        var others = m.World.FindAllComponents<audiopausecsharp>().Where(a => a.isMusic != music).Select(a => a.GetComponent<AudioSource>()!).ToList();
        // Assert.All passes on an empty list, so the checks below would prove nothing without this
        // one.
        Assert.NotEmpty(sources);
        Assert.All(sources, s => Assert.Equal(1f, s.Volume));
        UiSlider slider = music ? m.World.FindAllComponents<music_value>().Single().sen_slider! : m.World.FindAllComponents<sound_value>().Single().sen_slider!;

        m.Driver.ClickSlider(slider, 0.25f);
        float stored = Prefs.GetFloat(music ? PrefKeys.music_value : PrefKeys.sound_value);
        // A click lands only roughly at a quarter of the track, so the stored value gets a margin;
        // the sources must then match that stored value closely.
        Assert.InRange(stored, 0.15f, 0.35f);
        Assert.All(sources, s => Assert.Equal(stored, s.Volume, 4));
        Assert.All(others, s => Assert.Equal(1f, s.Volume));

        // All the way down mutes, as the on/off button does.
        slider.Value = 0f;
        Assert.All(sources, s => Assert.True(s.Mute));
    }

    [Fact]
    public void Value_labels_show_the_stored_counts_and_zero_on_an_empty_store()
    {
        using var f = new GameFixture();
        var canvas = UiBuilder.Canvas(f.World);
        var coins = UiBuilder.Text(canvas.Object, "coins", "?");
        var coinLabel = coins.Object.AddComponent(new show_values { type = show_values.coins });
        var medic = UiBuilder.Text(canvas.Object, "medic", "?");
        medic.Object.AddComponent(new show_values { type = show_values.medic });
        f.Frames(1);
        Assert.Equal("0", coins.Text);
        Prefs.SetInt(PrefKeys.total_coins, 250);
        Prefs.SetInt(PrefKeys.medic_pack_count, 3);
        // The labels are refreshed by this call, with no frame run in between.
        ValueLabels.RefreshAll();
        Assert.Equal("250", coins.Text);
        Assert.Equal("3", medic.Text);

        // Stars: the digits at positions 1 to 30 of the three strings; short strings add what they hold.
        Prefs.SetString(PrefKeys.stars_value1, "x123" + new string('1', 40));
        Prefs.SetString(PrefKeys.stars_value2, "93");
        Prefs.SetString(PrefKeys.stars_value3, "0a5");
        // Position 0 is skipped, so the x and the 9 do not count. The first string gives 1 + 2 + 3
        // and then 27 ones at positions 4 to 30; its last 13 ones lie beyond the limit. The second
        // gives 3, and the third 5, as its letter adds nothing. The total is 41.
        Assert.Equal(1 + 2 + 3 + 27 + 3 + 5, show_values.StarTotal());
        // 9 matches no label type: the label logs a message and keeps the text it had.
        coinLabel.type = 9;
        var log = Log.Capture();
        coinLabel.show();
        Assert.True(log.Contains("select your type"));
        Assert.Equal("250", coins.Text);
    }

    [Fact]
    public void The_rate_button_turns_into_more_games_after_a_no_and_opens_the_matching_link()
    {
        using var m = new MenuFixture(() => { Prefs.SetInt(PrefKeys.language_selected, 1); Prefs.SetInt(PrefKeys.yes_no_rate_us, 1); });
        Assert.Equal("RATE US", m.Driver.LabelOf("rate").Text);
        m.Driver.Click("rate");
        Assert.Equal(RaceLinks.RateLink, RaceLinks.LastOpened);
        Prefs.SetInt(PrefKeys.yes_no_rate_us, 0);
        // The button does not follow the store by itself here; reactivating the component makes it
        // choose its label again.
        m.World.FindAllComponents<rate_us_check>().Single().Reactivate();
        Assert.Equal("MORE GAMES", m.Driver.LabelOf("rate").Text);
        m.Driver.Click("rate");
        Assert.Equal(RaceLinks.MainMoreGamesLink, RaceLinks.LastOpened);
    }
}
