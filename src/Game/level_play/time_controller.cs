/*
 * Recomputes the time left from a fixed end time and, during the race, tells the GUI at steps of
 * one second.
 */
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>The level timer; its remaining time is kept up to date, nothing happens at zero.</summary>
public sealed class time_controller : Behaviour
{
    public float total_time = 90f;
    public float init_time;
    public float end_time;
    public float time_change_at;
    public InGameGUI? gui_script;

    protected override void OnCreate() => gui_script ??= World.Find(Tags.ingamegui)?.GetComponent<InGameGUI>();

    protected override void OnFirstFrame()
    {
        init_time = Clock.Time;
        end_time = init_time + total_time;
        time_change_at = total_time - 1f;
    }

    protected override void OnFrame()
    {
        if (!game_starter.is_Race_Begin) return;
        total_time = end_time - Clock.Time;
        if (total_time <= time_change_at)
        {
            gui_script?.update_time_gui();
            // Lowers the threshold by one second per update: from 90 the GUI is told at about 89,
            // 88, 87.
            time_change_at -= 1f;
        }
    }

    public void add_time(float time_to_add)
    {
        end_time += time_to_add;
        total_time = end_time - Clock.Time;
        gui_script?.update_time_gui();
        // Rebuilt from the new remaining time; with the old threshold the GUI would get no updates
        // until the added seconds had run out.
        time_change_at = total_time - 1f;
    }
}
