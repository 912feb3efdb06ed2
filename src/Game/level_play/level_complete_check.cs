/*
 * Switches its object off, on activation and on the first frame, while too few levels are
 * unlocked.
 */
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>Shows its object only once enough levels are unlocked.</summary>
public sealed class level_complete_check : Behaviour
{
    public int after_which_level_enable_it = 5;

    protected override void OnActivate() => Gate();

    protected override void OnFirstFrame() => Gate();

    private void Gate()
    {
        // With the value 5, five unlocked levels still hide the object and six leave it on.
        if (after_which_level_enable_it >= Prefs.GetInt(PrefKeys.levels_unlocked)) Object.SetActive(false);
    }
}
