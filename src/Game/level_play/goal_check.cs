/*
 * Calls Show_XP on the GUI when a goalpost trigger is entered, with the GUI looked up by tag
 * unless one was already assigned.
 */
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>A goalpost zone shows the XP popup.</summary>
public sealed class goal_check : Behaviour
{
    public InGameGUI? gui_script;

    protected override void OnCreate() => gui_script ??= World.Find(Tags.ingamegui)?.GetComponent<InGameGUI>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == Tags.goalpost) gui_script?.Show_XP();
    }
}
