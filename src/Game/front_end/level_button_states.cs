using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The level buttons, a page of <see cref="PageSize"/> at a time: it opens on the page of the furthest
/// open level; open levels take clicks, the furthest is green, the ones past it are greyed.
/// </summary>
public sealed class level_button_states : Behaviour
{
    public const int PageSize = 12;

    public readonly List<UiButton> slots = new();
    public int levelCount = 1;
    public int page;
    public UiText? page_label;

    public int Pages => Math.Max(1, (levelCount + PageSize - 1) / PageSize);

    /// <summary>The level on a slot of the page shown.</summary>
    public int LevelOf(int slot) => page * PageSize + slot + 1;

    /// <summary>The button showing a level, when it is on the page shown.</summary>
    public UiButton? ButtonFor(int level)
    {
        int slot = level - 1 - page * PageSize;
        return slot >= 0 && slot < slots.Count && level <= levelCount ? slots[slot] : null;
    }

    protected override void OnActivate()
    {
        page = Math.Clamp((MainMenuScene.ClampedUnlocked() - 1) / PageSize, 0, Pages - 1);
        Refresh();
    }

    public void next_page() => Turn(1);

    public void previous_page() => Turn(-1);

    private void Turn(int by)
    {
        int to = Math.Clamp(page + by, 0, Pages - 1);
        if (to == page) return;
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
        page = to;
        Refresh();
    }

    private void Refresh()
    {
        int open = MainMenuScene.ClampedUnlocked();
        for (int i = 0; i < slots.Count; i++)
        {
            int level = LevelOf(i);
            var b = slots[i];
            bool exists = level <= levelCount;
            b.Object.SetActive(exists);
            if (!exists) continue;
            var label = b.Object.GetComponentInChildren<UiText>(includeInactive: true);
            if (label != null) label.Text = level.ToString(CultureInfo.InvariantCulture);
            b.Interactable = level <= open;
            if (b.TargetGraphic is UiImage img) img.Color = level < open ? MenuUi.Blue : level == open ? MenuUi.Good : MenuUi.Grey;
        }
        if (page_label != null)
            page_label.Text = (page * PageSize + 1).ToString(CultureInfo.InvariantCulture) + " \u2013 "
                + Math.Min(levelCount, (page + 1) * PageSize).ToString(CultureInfo.InvariantCulture) + "  /  " + levelCount.ToString(CultureInfo.InvariantCulture);
    }
}
