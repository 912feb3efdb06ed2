/*
 * Walks the started game from the menu through a race and a pause back to the menu, and checks
 * which music loop sounds at each stage. FrontEndDriver clicks the way through the scenes while
 * MusicWatch, an object that outlives them, records the music sources after each frame. The
 * assertions read that record, so they also cover the frames between two checks.
 */
using AirtimeRush.Engine;
using AirtimeRush.Game.Tests.FrontEnd;

namespace AirtimeRush.Game.Tests.AudioFx;

/// <summary>The music of a whole visit: the menu, a race with a pause, and back, watched after every frame.</summary>
public class MusicJourneyTests
{
    /// <summary>Kept across scenes: after each frame it notes which music loops are sounding and how often each was started.</summary>
    private sealed class MusicWatch : Behaviour
    {
        public int MostAtOnce;
        /// <summary>
        /// Keyed by source, and never emptied, so the start counts of a scene that has been
        /// unloaded remain readable.
        /// </summary>
        public readonly Dictionary<AudioSource, int> Starts = new();
        public readonly List<string> Playing = new();

        protected override void OnLateFrame()
        {
            Playing.Clear();
            foreach (var s in World.FindAllComponents<AudioSource>())
            {
                // Music is told by its clip alone, whatever object or tag the source has.
                if (s.Clip != SoundBank.MenuMusic && s.Clip != SoundBank.RaceMusic) continue;
                Starts[s] = s.PlayCount;
                if (s.IsPlaying) Playing.Add(s.Clip.Name);
            }
            MostAtOnce = Math.Max(MostAtOnce, Playing.Count);
        }

        /// <summary>
        /// Gives one number for each source seen with the clip. A single 1 therefore means one
        /// source started once; a second menu source would add another number.
        /// </summary>
        public IEnumerable<int> StartsOf(AudioClip clip) => Starts.Where(p => p.Key.Clip == clip).Select(p => p.Value);
    }

    [Fact]
    public void One_track_at_a_time_the_menu_tune_not_restarted_by_its_panels_the_race_tune_kept_through_a_pause()
    {
        GameFixture.ResetGameState(seed: 5);
        Prefs.UseMemory();
        AdConsent.SetAnswer(false);
        Prefs.SetInt(PrefKeys.language_selected, 1);
        using var host = new EngineHost(new HeadlessBackend());
        var watchObj = new SceneObject(host.World, "music watch");
        // Without this the watch would be lost at the first scene change, and the hand-over from
        // one track to the next would go unseen.
        watchObj.DontDestroyOnLoad();
        var watch = watchObj.AddComponent<MusicWatch>();
        GameApp.Start(host, new GameOptions());
        var d = new FrontEndDriver(host);

        d.WaitForScene(SceneNames.main_menu);
        d.Frames(5);
        Assert.Equal(new[] { "MenuMusic" }, watch.Playing);
        foreach (var (open, back) in new[] { ("settings", "settings_back"), ("language", "lang_1") })
        {
            d.Click(open);
            d.Click(back);
        }
        d.Click("play");
        d.Click("showroom_play");
        Assert.Equal(new[] { "MenuMusic" }, watch.Playing);
        Assert.Equal(new[] { 1 }, watch.StartsOf(SoundBank.MenuMusic));

        d.Click("level_play");
        d.WaitFor(() => host.World.Scenes.ActiveName == SceneNames.race && host.World.Find(Tags.ingamegui) != null, "the race");
        d.Frames(5);
        Assert.Equal(new[] { "RaceMusic" }, watch.Playing);
        var race = host.World.Find(Tags.ingame_music)!.GetComponent<AudioSource>()!;

        var gui = host.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        host.World.FindComponent<game_starter>()!.start_Engine();
        d.Frames(30);
        // Inactive objects are included, so a hidden car that still sounded would be counted.
        int Engines() => host.World.FindAllComponents<AudioSource>(includeInactive: true).Count(s => s.Clip == SoundBank.EngineLoop && s.IsPlaying);
        Assert.True(Engines() > 0);
        gui.paused_btn_pressed();
        d.Frames(30);
        // Paused: the cars are quiet and the music plays on.
        Assert.Equal(0, Engines());
        Assert.Equal(new[] { "RaceMusic" }, watch.Playing);
        gui.resume_pressed();
        d.Frames(10);
        Assert.True(Engines() > 0);
        Assert.Equal(new[] { "RaceMusic" }, watch.Playing);
        // A play count of 1 shows that the tune carried on; a stop and restart around the pause
        // would make it 2.
        Assert.Equal(1, race.PlayCount);

        gui.paused_btn_pressed();
        gui.home_btn_pressed();
        d.WaitForScene(SceneNames.main_menu);
        d.Frames(5);
        Assert.Equal(new[] { "MenuMusic" }, watch.Playing);
        // The peak over the whole visit, scene changes included: two tracks overlapping for one
        // frame would fail here.
        Assert.Equal(1, watch.MostAtOnce);
    }
}
