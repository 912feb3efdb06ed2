/*
 * Checks which clip the race's interactive_sound_player plays for a game event, how often, and
 * under which sound volume. Player builds it beside a playing music source, and the tests then
 * call its methods or send them by name. Results are read from the source's one-shot count and
 * last clip, so clips are told apart by name and their content does not matter.
 * GameManager1.sound_volume is static and gates most events, which is why tests set it before
 * sending. One test runs the real race scene to hear its ending.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.AudioFx;

public class SoundEventTests
{
    /// <summary>
    /// The samples are silence; the length is what counts, at 44100 to a second. The voice queue
    /// test depends on it for its timing.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, new short[(int)(44100 * seconds)]);

    /// <summary>
    /// The music object carries the tag that marks the race music and exists before the player. The
    /// one frame run at the end lets both start, so the tests begin with the music playing.
    /// </summary>
    private static (interactive_sound_player player, AudioSource source, AudioSource music) Player(GameFixture f)
    {
        var musicObj = new SceneObject(f.World, "music") { Tag = Tags.ingame_music };
        var music = musicObj.AddComponent(new AudioSource { Clip = Clip("music", 30), Loop = true });
        musicObj.AddComponent<ingame_music>();
        var o = new SceneObject(f.World, "sounds");
        var src = o.AddComponent<AudioSource>();
        var p = o.AddComponent(new interactive_sound_player
        {
            hitSound = Clip("hit"), fireSound = Clip("fire"), checkPointSound = Clip("checkpoint"),
            updateSound = Clip("update"), explodesound = Clip("explode"), landSound = Clip("landing"), looser = Clip("looser"),
            keyboard_sound = new AudioClip?[] { Clip("key a"), Clip("key b") },
            open_fire = Clip("open fire"), random_military_sound = Clip("military"),
            wave_sounds = new AudioClip?[] { Clip("wave") }, golden_bullet = new AudioClip?[] { Clip("golden") },
            head_shot = Clip("head"), barrel_blast = Clip("barrel"), building_blast = Clip("building"),
            wood_hit = Clip("wood"), fire_sound = Clip("fire sound"), player_bullet_hit = Clip("player hit"),
            enemy_dead_sound = Clip("enemy dead"), player_blast_hit = Clip("blast"), enemy_hit_sound = Clip("enemy hit"),
            pickupItem = Clip("pickup"), Bossaught = Clip("boss"), ObjectiveComplete = Clip("objective"),
            request_air_support = Clip("air support"), under_heavy_fire = Clip("heavy fire"),
            you_are_spotted = new AudioClip?[] { Clip("spotted") },
        });
        f.Frames(1);
        return (p, src, music);
    }

    /// <summary>
    /// The names are sent as text, so the compiler does not tie them to the methods: a renamed
    /// event has to be changed here as well.
    /// </summary>
    public static TheoryData<string> GatedEvents() => new()
    {
        "play_hit", "play_fire", "play_CheckPoint", "play_update", "play_explode", "play_landing", "play_looser", "keyboard_sound_play",
        "play_open_fire", "play_random_military_sound", "play_request_air_support", "play_under_heavyfire",
        "play_wave_sound", "play_you_spotted", "play_golden_shot", "play_head_shot", "barrel_shot_sound",
        "building_blast_sound", "wood_hit_sound", "player_hit", "enemy_death_sound", "play_blast_shot", "play_enemy_hit_sound",
    };

    [Theory]
    [MemberData(nameof(GatedEvents))]
    public void A_gated_event_plays_at_some_volume_and_is_silent_at_volume_zero(string evt)
    {
        using var f = new GameFixture();
        var (p, src, _) = Player(f);
        // The silent case comes first on the same source. The count of exactly 1 afterwards also
        // shows that the muted event was dropped and not held back until the volume rose.
        GameManager1.sound_volume = 0f;
        p.Object.Send(evt);
        Assert.Equal(0, src.OneShotCount);

        GameManager1.sound_volume = 0.5f;
        p.Object.Send(evt);
        Assert.Equal(1, src.OneShotCount);
    }

    /// <summary>
    /// These events ignore the volume gate, so the clip is started even at zero.
    /// </summary>
    [Theory]
    [InlineData("play_PickUpItem_Sound", "pickup")]
    [InlineData("OnBossCaught", "boss")]
    [InlineData("ObjectiveCompleteSound", "objective")]
    public void The_three_ungated_events_play_at_volume_zero(string evt, string clip)
    {
        using var f = new GameFixture();
        var (p, src, _) = Player(f);
        GameManager1.sound_volume = 0f;
        p.Object.Send(evt);
        Assert.Equal(clip, src.LastOneShot?.Name);
    }

    [Fact]
    public void A_win_silences_the_race_music_unless_the_sound_volume_is_zero()
    {
        using var f = new GameFixture();
        var (p, _, music) = Player(f);
        Assert.True(music.IsPlaying);
        // At volume zero there is no win jingle to make room for, so the music is left at 1; with
        // sound on, the same call takes it to 0.
        GameManager1.sound_volume = 0f;
        p.play_mission_accomplished();
        Assert.Equal(1f, music.Volume);
        GameManager1.sound_volume = 1f;
        p.play_mission_accomplished();
        Assert.Equal(0f, music.Volume);
        // The fail call does not bring the music back after a win has silenced it.
        p.play_generic_mission_fail();
        Assert.Equal(0f, music.Volume);
    }

    /// <summary>The end of a race in the race scene itself: one jingle for the outcome, none while the sound is off.</summary>
    [Theory]
    [InlineData(true, 1f, "WinFanfare")]
    [InlineData(false, 1f, "FailTune")]
    [InlineData(true, 0f, null)]
    [InlineData(false, 0f, null)]
    public void The_end_of_a_race_is_heard_once_the_win_with_its_fanfare_the_loss_with_its_tune(bool won, float soundValue, string? jingle)
    {
        using var f = new GameFixture();
        Prefs.SetFloat(PrefKeys.sound_value, soundValue);
        f.LoadRace(1);
        f.Frames(2);
        var src = f.World.Find(Tags.interactive_sound)!.GetComponent<AudioSource>()!;
        var music = f.World.Find(Tags.ingame_music)!.GetComponent<AudioSource>()!;
        // The starting volume and one-shot count are noted, not assumed, because the loaded race
        // sets its own music level and may already have played a sound.
        float musicBefore = music.Volume;
        var gm = f.World.FindComponent<GameManager>()!;
        int before = src.OneShotCount;

        if (won) gm.player_won();
        else gm.game_lost_called();
        gm.call_game_end(); // the first end decides; a second is not heard
        f.Frames(2);

        Assert.Equal(jingle == null ? before : before + 1, src.OneShotCount);
        if (jingle != null) Assert.Equal(jingle, src.LastOneShot?.Name);
        // A win quiets the race music for its fanfare; a loss leaves it; with the sound off nothing changes.
        Assert.Equal(won && soundValue > 0 ? 0f : musicBefore, music.Volume);
    }

    /// <summary>
    /// The timeline is: first at 0 s, second queued, third at once over it. With a first clip of 2
    /// s, the second is still waiting at 1.9 s and has played by 2.1 s. The third clip does not
    /// lengthen that wait.
    /// </summary>
    [Fact]
    public void The_second_voice_line_waits_the_whole_first_and_a_third_during_the_wait_plays_at_once()
    {
        using var f = new GameFixture();
        var (p, src, _) = Player(f);
        var first = Clip("first", 2f);
        var second = Clip("second", 1f);
        var third = Clip("third", 1f);
        p.generic_player(first);
        p.generic_player(second);
        Assert.True(p.is_queued);
        Assert.Equal("first", src.LastOneShot?.Name);
        Assert.Equal(0.8f, src.LastOneShotVolume);
        p.generic_player(third);
        Assert.Equal("third", src.LastOneShot?.Name);
        f.Seconds(1.9f);
        Assert.Equal("third", src.LastOneShot?.Name);
        f.Seconds(0.2f);
        Assert.Equal("second", src.LastOneShot?.Name);
        Assert.False(p.is_queued);
        Assert.Same(second, p.current_clip);
    }

    /// <summary>
    /// player_hit sounds on one call in six, starting with the first, hence 1, 7 and 13.
    /// play_fire_sound sounds on one in two, so six calls give three plays.
    /// </summary>
    [Fact]
    public void Player_hit_plays_on_the_first_seventh_and_thirteenth_call_and_fire_sound_every_second()
    {
        using var f = new GameFixture();
        var (p, src, _) = Player(f);
        var plays = new List<int>();
        for (int i = 1; i <= 13; i++)
        {
            int before = src.OneShotCount;
            p.player_hit();
            if (src.OneShotCount > before) plays.Add(i);
        }
        Assert.Equal(new[] { 1, 7, 13 }, plays);

        int start = src.OneShotCount;
        for (int i = 0; i < 6; i++) p.play_fire_sound();
        Assert.Equal(3, src.OneShotCount - start);
        Assert.InRange(src.LastOneShotVolume, 0.01f, 0.5f);
    }

    /// <summary>
    /// With two clips the draw leaves out the last, so "key b" is never heard; with one clip that
    /// one has to be used. Twenty tries make a chance pass very unlikely.
    /// </summary>
    [Theory]
    [InlineData(1, "key a")]
    [InlineData(2, "key a")]
    public void Key_clicks_never_draw_the_last_clip_unless_it_is_the_only_one(int clips, string expected)
    {
        using var f = new GameFixture();
        var (p, src, _) = Player(f);
        p.keyboard_sound = clips == 1 ? new AudioClip?[] { Clip("key a") } : new AudioClip?[] { Clip("key a"), Clip("key b") };
        for (int i = 0; i < 20; i++)
        {
            p.keyboard_sound_play();
            Assert.Equal(expected, src.LastOneShot?.Name);
        }
    }

    /// <summary>
    /// Reminders fall at 3, 6 and 9 s, so 9.1 s holds three. The second start must be ignored, or
    /// two loops would give six.
    /// </summary>
    [Fact]
    public void The_soldier_reminder_repeats_every_three_seconds_while_soldiers_remain_and_starts_once()
    {
        using var f = new GameFixture();
        var (p, src, _) = Player(f);
        p.mans_left = new AudioClip?[] { Clip("mans left", 0.5f) };
        var soldier = new SceneObject(f.World, "soldier") { Tag = Tags.enemy_soldier };
        p.start_random_sounds();
        p.start_random_sounds();
        f.Seconds(9.1f);
        Assert.Equal(3, src.OneShotCount);
        // With the last soldier gone, 6 s more would have held two further reminders, yet the
        // count stays at 3.
        soldier.Destroy();
        f.Seconds(6f);
        Assert.Equal(3, src.OneShotCount);
    }
}
