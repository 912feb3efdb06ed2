/*
 * Switches on one random panel when activated and draws again after each wait, through a routine
 * that starts its own successor until deactivation stops it.
 */
using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Shows one of its promotion panels at random, another every 5 seconds.</summary>
public sealed class custom_ad_panel : Behaviour
{
    public SceneObject?[] panels = Array.Empty<SceneObject?>();

    protected override void OnActivate() => StartRoutine(Rotation());

    protected override void OnDeactivate() => StopAllRoutines();

    private IEnumerator Rotation()
    {
        // With no panels the wait still goes on, so panels assigned later are picked up.
        if (panels.Length > 0)
        {
            int index = Rng.Range(0, panels.Length);
            // Hiding them all first leaves just the drawn one visible.
            off_all_panels();
            panels[index]?.SetActive(true);
        }
        yield return Wait.Seconds(5f);
        StartRoutine(Rotation());
    }

    public void off_all_panels()
    {
        foreach (var p in panels) p?.SetActive(false);
    }

    public void open_link(string pkg_id) => LinkOpener.Open(StoreLinks.AppDetails(pkg_id));
}
