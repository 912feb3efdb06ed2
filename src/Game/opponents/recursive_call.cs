using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Blinker: hides its objects for 1.5 s of real time, shows them for 1.5 s, and starts over.
/// </summary>
public sealed class recursive_call : Behaviour
{
    public const float Phase = 1.5f;

    /// <summary>The blinking objects (the name hides the component's own object on purpose: scenes fill it as "Object").</summary>
    public new SceneObject?[] Object = Array.Empty<SceneObject?>();

    protected override void OnFirstFrame() => StartRoutine(Blink());

    private IEnumerator Blink()
    {
        while (true)
        {
            Show(false);
            yield return Wait.RealSeconds(Phase);
            Show(true);
            yield return Wait.RealSeconds(Phase);
        }
    }

    private void Show(bool on)
    {
        foreach (var o in Object)
            if (o != null && !o.IsDestroyed) o.SetActive(on);
    }
}
