using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The level selection's open and locked level buttons (index = level number within the mission; 0
/// is never shown). On every activation it shows the open button of each level up to the furthest
/// open one ("levels_unlocked") and the locked button of the others, for the mission the menu shows.
/// </summary>
public sealed class level_selection_locking : Behaviour
{
    public SceneObject? desired_scroll_rect;
    public int mission_selected;
    public int levels_unlocked = 1;
    public SceneObject?[] unlocked_levels = Array.Empty<SceneObject?>();
    public SceneObject?[] locked_levels = Array.Empty<SceneObject?>();
    public SceneObject?[] Cars = Array.Empty<SceneObject?>();
    public int car_num;

    protected override void OnActivate()
    {
        car_num = game_data.Instance.get_ist_weapon_no();
        // A damaged store (0 or less) still leaves the first level open, as a fresh install does.
        levels_unlocked = Math.Max(1, Prefs.GetInt(PrefKeys.levels_unlocked));
        mission_selected = main_menu_1.mission_no;
        int open = OpenInMission(levels_unlocked, mission_selected, mission_sel_locking.levels_in_mission);
        for (int i = 1; i <= mission_sel_locking.levels_in_mission; i++)
        {
            if (i < unlocked_levels.Length) unlocked_levels[i]?.SetActive(open >= i);
            if (i < locked_levels.Length) locked_levels[i]?.SetActive(open < i);
        }
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
    }

    /// <summary>How many levels of a mission are open: all of a mission before the furthest one, none after it.</summary>
    public static int OpenInMission(int levelsUnlocked, int mission, int levelsInMission)
    {
        int reached = levelsInMission == 0 ? 0 : levelsUnlocked / levelsInMission;
        if (mission == reached) return levelsInMission == 0 ? levelsUnlocked : levelsUnlocked % levelsInMission;
        return mission > reached ? 0 : levelsUnlocked;
    }

    /// <summary>Whether the open button of a level is the one shown.</summary>
    public bool IsOpen(int level) => level > 0 && level < unlocked_levels.Length && unlocked_levels[level] is { ActiveSelf: true };
}
