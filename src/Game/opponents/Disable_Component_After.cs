using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Spin guard: switches the object's rotator off within about a second, every second.</summary>
public sealed class Disable_Component_After : Behaviour
{
    public bool can_run = true;

    // Game time left of the current one-second wait (a timer rather than a routine, so the check
    // that repeats every second allocates nothing).
    private float _wait;

    protected override void OnFrame()
    {
        if (can_run)
        {
            can_run = false;
            _wait = 1f;
            return;
        }
        if (_wait <= 0f) return;
        _wait -= Clock.DeltaTime;
        if (_wait > 0f) return;
        var spin = GetComponent<rotate>();
        if (spin != null && spin.Enabled) spin.Enabled = false;
        can_run = true;
    }

    protected override void OnDeactivate()
    {
        can_run = true;
        _wait = 0f;
    }
}
