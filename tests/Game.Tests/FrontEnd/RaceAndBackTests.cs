/*
 * Plays from the menu into a race and back on a store kept in a temporary directory. The first
 * pass wins level 1 and returns to the menu; the second starts a new host on the same directory
 * and checks that level 2 is still open. Static state is reset between them, so the progress has
 * to come from the files.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

public class RaceAndBackTests
{
    [Fact]
    public void The_menu_races_the_furthest_open_level_comes_back_and_a_won_level_stays_open_after_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "airtime-race-and-back-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int start = 0; start < 2; start++)
            {
                GameFixture.ResetGameState(seed: 3);
                Prefs.Open(dir);
                // Written in the first pass only; the second must find them in the store.
                if (start == 0)
                {
                    AdConsent.SetAnswer(false);
                    Prefs.SetInt(PrefKeys.language_selected, 1);
                }
                using var host = new EngineHost(new HeadlessBackend());
                GameApp.Start(host, new GameOptions());
                var d = new FrontEndDriver(host);
                d.WaitForScene(SceneNames.main_menu);
                Assert.True(d.IsShown("main_menu_panel"));

                d.Click("play");
                d.Click("showroom_play");
                // Pass 0 expects level 1 and a locked level 2; pass 1 expects level 2.
                int open = start + 1;
                Assert.Equal("PLAY LEVEL " + open, d.LabelOf("play_furthest").Text);
                Assert.Equal(open == 2, host.World.FindAllComponents<level_button_states>().Single().ButtonFor(2)!.Interactable);
                if (start == 1) break;

                d.Click("play_furthest");
                d.WaitFor(() => host.World.Scenes.ActiveName == SceneNames.race && host.World.Find(Tags.ingamegui) != null, "the race");
                d.Frames(5);
                var gui = host.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
                Assert.Equal(1, gui.level_no);
                host.World.Find(Tags.ingamegui)!.GetComponent<GameManager>()!.player_won();
                // The success card slides in before its buttons take clicks.
                d.Frames(120);
                Assert.Equal(2, Prefs.GetInt(PrefKeys.levels_unlocked));

                d.Click("home");
                d.WaitForScene(SceneNames.main_menu);
                Assert.True(d.IsShown("main_menu_panel"));
                Assert.Equal("LEVELS OPEN: 2", host.World.FindByName("levels open")!.GetComponent<UiText>()!.Text);
                Prefs.Close();
            }
        }
        finally
        {
            // The store is closed before its directory is deleted, and later tests get a memory
            // store again. A directory that cannot be deleted does not fail the test.
            Prefs.Close();
            Prefs.UseMemory();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
