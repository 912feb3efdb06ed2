/*
 * Checks what happens when the player leaves a race by restart, home, next or upgrade. A click
 * first resets the time scale and the flags, sets the level number and shows the loading panel,
 * while the race scene is still active. The scene change follows some frames later, so the tests
 * check the immediate effects first and then wait for the old interface to be destroyed.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.RaceUi;

public class LeavingTests
{
    public static TheoryData<string, bool, string, int, bool, bool> Buttons => new()
    {
        // button, from the success panel (else failure/pause), scene loaded, GameManager.level_no after, level selection flag, restart flag
        { "pause_restart", false, SceneNames.race, 4, false, true },
        { "fail_restart", false, SceneNames.race, 4, false, true },
        { "success_restart", true, SceneNames.race, 4, false, true },
        { "pause_home", false, SceneNames.main_menu, 4, false, false },
        { "fail_home", false, SceneNames.main_menu, 4, false, false },
        { "success_home", true, SceneNames.main_menu, 4, false, false },
        { "next", true, SceneNames.main_menu, 5, true, false },
        { "upgrade", true, SceneNames.main_menu, 4, true, false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Every_leaving_button_goes_through_the_loading_panel(string button, bool won, string scene, int levelAfter, bool selection, bool restart)
    {
        using var f = new RaceUiFixture(level: 4, unlocked: 4);
        var gui = f.Gui;
        f.Gui.enable_para_objs();
        f.Frames(1);
        // The button's name decides how its panel is reached: pausing for the pause buttons,
        // otherwise winning or losing. The game-ended flag is set only by a win or a loss.
        if (button.StartsWith("pause")) f.Parts.PauseButton.Click();
        else if (won) f.Manager.player_won();
        else f.Manager.game_lost_called();
        Assert.True(game_data.is_game_end || button.StartsWith("pause"));

        f.Button(button).Click();

        // The panel that held the button had frozen the game, so the click must restore normal
        // speed before the next scene runs.
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.True(f.Parts.Loading.ActiveSelf);
        Assert.False(game_data.is_game_end);
        Assert.Equal(levelAfter, GameManager.level_no);
        Assert.Equal(selection, GameManager1.make_character_selection);
        Assert.Equal(restart, game_starter.is_level_restart);
        // Everything else is hidden behind the loading panel.
        Assert.False(f.Parts.Panels.ActiveSelf);
        Assert.False(f.Parts.Controls.Object.ActiveSelf);

        string before = f.World.Scenes.ActiveName;
        Assert.Equal(SceneNames.race, before);
        // Waiting on the scene name would not work for a restart, because the race scene loads
        // again under the same name. The destroyed interface shows that the change has really
        // happened.
        f.Game.Host.WaitUntil(() => gui.IsDestroyed, 200);
        Assert.Equal(scene, f.World.Scenes.ActiveName);
    }

    [Fact]
    public void Next_plays_the_start_sound_and_upgrade_the_click()
    {
        using var f = new RaceUiFixture(level: 2, unlocked: 2);
        f.Manager.player_won();
        f.Button("next").Click();
        Assert.Equal(1, f.Camera.Count("Start_Game"));
        Assert.Equal(3, f.Gui.level_no);

        // The second fixture has its own camera probe, so its sound counts start from zero.
        using var g = new RaceUiFixture(level: 2, unlocked: 2);
        g.Manager.player_won();
        g.Button("upgrade").Click();
        Assert.Equal(1, g.Camera.Count("play_click_sound"));
        Assert.Equal(0, g.Camera.Count("Start_Game"));
    }

    [Fact]
    public void Restart_rebuilds_the_race_scene_with_a_fresh_interface()
    {
        using var f = new RaceUiFixture(level: 6, unlocked: 6);
        // The fixture replaces its Parts when the scene is rebuilt, so the old interface must be
        // kept here. Reading f.Gui later could give the new one.
        var old = f.Gui;
        f.Manager.game_lost_called();
        f.Button("fail_restart").Click();
        f.Game.Host.WaitUntil(() => old.IsDestroyed, 200);
        f.Frames(1);

        var fresh = f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        Assert.NotSame(old, fresh);
        Assert.False(fresh.is_game_ended);
        Assert.False(fresh.level_fail_panel!.ActiveSelf);
        Assert.Equal(6, fresh.level_no);
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }
}
