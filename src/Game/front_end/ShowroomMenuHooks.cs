using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Fits the showrooms into the main menu: Escape (or B) closes what the showrooms open over
/// themselves before it leaves them, and a menu started after a free drive opens on the showroom.
/// </summary>
public sealed class ShowroomMenuHooks : Behaviour
{
    public weapon_selection? showroom;

    /// <summary>Panels the showrooms open, with their way back, the frontmost first.</summary>
    public readonly List<(SceneObject Panel, Action Back)> panels = new();

    private bool _checked;

    protected override void OnFirstFrame()
    {
        var back = World.FindComponent<menu_back_key>();
        if (back != null) back.panels.InsertRange(0, panels);
    }

    protected override void OnFrame()
    {
        // After the menu's own first frame, which has chosen the panel it opens on.
        if (_checked) return;
        _checked = true;
        var session = GameSession.Current;
        if (!session.ReturnToShowroom || showroom == null) return;
        session.ReturnToShowroom = false;
        var menu = showroom.menu;
        if (menu?.main_menu_panel is not { ActiveSelf: true } main) return;
        main.SetActive(false);
        showroom.show_first = session.FreeDriveVehicle;
        showroom.Object.SetActive(true);
    }
}
