using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The upgrade panel: one page of upgrade rows per vehicle; it shows the page of the vehicle the
/// showroom put in <see cref="GameManager.weapon_upgrade_no"/> and returns to what lies beneath.
/// </summary>
public sealed class weapons_upgrade : Behaviour
{
    public int current_weapon;
    /// <summary>The page of each vehicle, by vehicle number; index 0 is not used.</summary>
    public SceneObject?[] guns = Array.Empty<SceneObject?>();
    public SceneObject? weapons_selection_panel;

    protected override void OnActivate()
    {
        activate_weapon(GameManager.weapon_upgrade_no);
        MenuBackKeys.Register(World, Object, back_pressed);
    }

    /// <summary>Shows page <paramref name="n"/> only. A number with no page shows the selected vehicle's (vehicle 1 without one).</summary>
    public void activate_weapon(int n)
    {
        if (n < 1 || n >= guns.Length || guns[n] == null)
        {
            int selected = game_data.Instance.get_ist_weapon_no();
            n = selected >= 1 && selected < guns.Length && guns[selected] != null ? selected : 1;
        }
        for (int i = 1; i < guns.Length; i++) guns[i]?.SetActive(i == n);
        current_weapon = n;
    }

    /// <summary>Every widget of the shown page reads its level again (after a purchase in one of them).</summary>
    public void RefreshPage()
    {
        if (current_weapon < 1 || current_weapon >= guns.Length || guns[current_weapon] is not { } page) return;
        foreach (var w in page.GetComponentsInChildren<inventory>()) w.fill_bar();
        foreach (var w in page.GetComponentsInChildren<clip_size_controller>()) w.activate_blips();
    }

    public void back_pressed()
    {
        World.Find(Tags.custom_banner)?.Send(MessageNames.screen_change);
        for (int i = 1; i < guns.Length; i++) guns[i]?.SetActive(false);
        Object.SetActive(false);
        World.Find(Camera.MainCameraTag)?.Send(MessageNames.Click);
    }
}
