namespace AirtimeRush;

/// <summary>
/// Names of the named messages the game sends. Where the receiver exists the name is taken from its
/// method with <c>nameof</c>, so renaming a receiver breaks the build instead of silencing the message.
/// The few whose receiver is not in the game yet are plain text until it is.
/// </summary>
public static class MessageNames
{
    // level play
    public const string start_Engine = nameof(game_starter.start_Engine);
    public const string revive_OnCheckPoint = nameof(game_starter.revive_OnCheckPoint);
    public const string make_damage = nameof(CarStatus.make_damage);
    public const string player_won = nameof(GameManager.player_won);

    // in-race interface
    public const string enable_para_objs = nameof(InGameGUI.enable_para_objs);
    public const string enable_Controls_Tick = nameof(InGameGUI.enable_Controls_Tick);
    public const string set_prev_panel = nameof(store_selection.set_prev_panel);
    public const string sprite_swap = nameof(ToggleLabel.sprite_swap);
    public const string sprite_swap2 = nameof(ToggleLabel.sprite_swap2);

    // in-race item keeper
    public const string consume_air_strike = nameof(store_item_controller.consume_air_strike);
    public const string use_medic_kit = nameof(store_item_controller.use_medic_kit);
    public const string consume_grenade = nameof(store_item_controller.consume_grenade);
    public const string bombard_enemies = nameof(store_item_controller.bombard_enemies);
    public const string calculate_variable_values = nameof(store_item_controller.calculate_variable_values);

    // loading panel
    public const string start_loading = nameof(loading_text.start_loading);
    public const string start_loading_loaded = nameof(loading_text.start_loading_loaded);

    // audio-source collector and volume appliers
    public const string Add_Object = nameof(AudioSourcesCollector.Add_Object);
    public const string mute_em_all = nameof(AudioSourcesCollector.mute_em_all);
    public const string UnMute_em_all = nameof(AudioSourcesCollector.UnMute_em_all);
    public const string Update_AudioPause = nameof(AudioSourcesCollector.Update_AudioPause);
    public const string update_value = nameof(audiopausecsharp.update_value);
    public const string prop_smashed = nameof(CarEffectSounds.prop_smashed);

    // Receivers not in the game yet: the click sound on the main camera, the advertising object.
    public const string Click = "Click";
    public const string Start_Game = "Start_Game";
    public const string play_click_sound = "play_click_sound";
    public const string check_more_inst_images = "check_more_inst_images";
    public const string show_banner = "show_banner";
    public const string hide_banner = "hide_banner";
    public const string show_ad_with_date_checker = "show_ad_with_date_checker";
    public const string show_ad_without_date_checker = "show_ad_without_date_checker";

    // Upgrades, store and items: the showroom's coin labels and the promotion banner answer these
    // when they are there; the rest are the store's and the in-race keeper's own.
    public const string show_total_coins = "show_total_coins";
    public const string screen_change = "screen_change";
    public const string Grenade = nameof(grenade_launcher.Grenade);
    public const string use_medic_kit_on_player = nameof(car_repair.use_medic_kit);
}

/// <summary>Named messages sent to the sound-event player.</summary>
public static class SoundEvents
{
    public const string play_mission_accomplished = nameof(interactive_sound_player.play_mission_accomplished);
    public const string play_generic_mission_fail = nameof(interactive_sound_player.play_generic_mission_fail);
    public const string play_update = nameof(interactive_sound_player.play_update);
    public const string play_explode = nameof(interactive_sound_player.play_explode);
    public const string play_landing = nameof(interactive_sound_player.play_landing);
    public const string play_CheckPoint = nameof(interactive_sound_player.play_CheckPoint);
    public const string play_hit = nameof(interactive_sound_player.play_hit);
    public const string play_fire = nameof(interactive_sound_player.play_fire);
}
