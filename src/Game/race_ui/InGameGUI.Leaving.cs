using System.Collections;
using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

// The race interface controller's the buttons that leave or restart the race.
public sealed partial class InGameGUI
{
    // ---------------------------------------------------------------- leaving the race

    private void Leave()
    {
        Clock.SetTimeScale(1f);
        loading_obj?.SetActive(true);
        game_data.is_game_end = false;
    }

    public void restart_btn_pressed()
    {
        Leave();
        game_starter.is_level_restart = true;
        PlayStartSound();
        loading_obj?.Send(MessageNames.start_loading_loaded);
    }

    public void home_btn_pressed()
    {
        Leave();
        PlayClick();
        loading_obj?.Send(MessageNames.start_loading, SceneNames.main_menu);
    }

    public void next_button_pressed()
    {
        Leave();
        level_no++;
        GameManager.level_no = level_no;
        PlayStartSound();
        GameManager1.make_character_selection = true;
        loading_obj?.Send(MessageNames.start_loading, SceneNames.main_menu);
    }

    public void upgrade_button_pressed()
    {
        MainCamera()?.Send(MessageNames.play_click_sound);
        Leave();
        GameManager1.make_character_selection = true;
        loading_obj?.Send(MessageNames.start_loading, SceneNames.main_menu);
    }

    public void buy_button_pressed()
    {
        store_panel?.SetActive(true);
        store_panel?.Send(MessageNames.set_prev_panel, level_fail_panel);
        // The store returns to the failure card when it closes; until then the card is put away.
        if (store_panel != null) level_fail_panel?.SetActive(false);
        MainCamera()?.Send(MessageNames.play_click_sound);
    }

    /// <summary>Time scale 1 and the scene again at once, without the loading panel.</summary>
    public void start_play()
    {
        Clock.SetTimeScale(1f);
        World.Scenes.Load(World.Scenes.ActiveName);
    }
}
