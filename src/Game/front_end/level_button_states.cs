using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// What each level button of the level selection shows and does beyond open or locked: the furthest
/// open level is green, a level whose file could not be loaded is marked unavailable and cannot be
/// started. Pressing an open, playable level races it; any other level's button shows its detail
/// panel, which says why it cannot be raced. A keyboard or gamepad player lands on the furthest
/// open level when the selection opens.
/// </summary>
public sealed class level_button_states : Behaviour
{
    public level_selection_locking? locking;
    public level_selection_controller? details;
    public main_menu_1? menu;
    public UiNavigator? navigator;

    /// <summary>Whether a level (number within the mission) has a playable level file.</summary>
    public Func<int, bool> available = _ => true;

    /// <summary>The "UNAVAILABLE" mark on each open button (index = level number).</summary>
    public SceneObject?[] unavailable_marks = Array.Empty<SceneObject?>();

    public static readonly Color Open = MenuUi.Blue;
    public static readonly Color Furthest = MenuUi.Good;
    public static readonly Color Locked = new(0.2f, 0.22f, 0.28f);
    public static readonly Color Unavailable = new(0.42f, 0.16f, 0.19f);

    /// <summary>The furthest open level as stored, at least 1.</summary>
    public int furthest = 1;

    protected override void OnActivate()
    {
        furthest = Math.Max(1, Prefs.GetInt(PrefKeys.levels_unlocked));
        if (locking == null) return;
        for (int i = 1; i < locking.unlocked_levels.Length; i++)
        {
            var button = locking.unlocked_levels[i]?.GetComponent<UiButton>();
            if (button == null) continue;
            bool playable = available(i);
            if (i < unavailable_marks.Length) unavailable_marks[i]?.SetActive(!playable);
            if (button.TargetGraphic is UiImage img) img.Color = !playable ? Unavailable : i == furthest ? Furthest : Open;
        }
        // With every level won the selection opens on the first page, and the focus with it.
        if (navigator is { KeyboardMode: true } && ButtonFor(furthest < locking.unlocked_levels.Length ? furthest : 1) is { } focus)
            navigator.Focus(focus);
    }

    /// <summary>The button shown for a level: its open or its locked one.</summary>
    public UiButton? ButtonFor(int level)
    {
        if (locking == null || level < 1) return null;
        var open = level < locking.unlocked_levels.Length ? locking.unlocked_levels[level] : null;
        if (open is { ActiveSelf: true }) return open.GetComponent<UiButton>();
        var locked = level < locking.locked_levels.Length ? locking.locked_levels[level] : null;
        return locked is { ActiveSelf: true } ? locked.GetComponent<UiButton>() : null;
    }

    /// <summary>Open and playable: its button starts the race.</summary>
    public bool CanRace(int level) => locking != null && locking.IsOpen(level) && available(level);

    /// <summary>A level button was pressed.</summary>
    public void level_pressed(int level)
    {
        if (CanRace(level)) menu?.level_btn_pressed(level);
        else details?.show_level(level);
    }
}
