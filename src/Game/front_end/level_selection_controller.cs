using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The level detail panels (index = level number), one shown at a time and browsed with next and
/// previous; it opens on the furthest open level. When every level has been won there is no
/// furthest level to show: <see cref="all_done_panel"/> says so instead, and next starts again at 1.
/// </summary>
public sealed class level_selection_controller : Behaviour
{
    public SceneObject?[] level_panel = Array.Empty<SceneObject?>();
    public int level_no;
    public int count = 1;

    /// <summary>Shown while no level's panel is.</summary>
    public SceneObject? all_done_panel;

    /// <summary>Called with the level each time its panel is shown (its PLAY button and status follow the store).</summary>
    public Action<int>? on_show;

    private int Last => Math.Min(mission_sel_locking.levels_in_mission, level_panel.Length - 1);

    protected override void OnActivate()
    {
        // A damaged store (0 or less) counts as a fresh one: level 1.
        level_no = Math.Max(1, Prefs.GetInt(PrefKeys.levels_unlocked));
        HideAll();
        if (level_no <= Last)
        {
            count = level_no;
            Show(count);
        }
        else
        {
            // Past the last level, every level is won: none is shown, and next begins at level 1.
            count = 0;
            all_done_panel?.SetActive(true);
        }
    }

    public void next_btn_pressed()
    {
        count = count + 1 > Last ? 1 : count + 1;
        ShowOnly(count);
    }

    public void prev_btn_pressed()
    {
        count = count - 1 < 1 ? Last : count - 1;
        ShowOnly(count);
    }

    /// <summary>Shows the panel of one level (a locked or unavailable level's button shows why it cannot be raced).</summary>
    public void show_level(int level)
    {
        if (level < 1 || level > Last) return;
        count = level;
        ShowOnly(level);
    }

    /// <summary>The level whose panel is shown, or 0.</summary>
    public int Shown => count >= 1 && count <= Last && level_panel[count] is { ActiveSelf: true } ? count : 0;

    private void ShowOnly(int level)
    {
        HideAll();
        Show(level);
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
    }

    private void HideAll()
    {
        foreach (var p in level_panel) p?.SetActive(false);
        all_done_panel?.SetActive(false);
    }

    private void Show(int level)
    {
        if (level < 1 || level >= level_panel.Length) return;
        level_panel[level]?.SetActive(true);
        on_show?.Invoke(level);
    }
}
