using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Opens the promotion interstitial once, after a few seconds of real time.</summary>
public sealed class PromoInterstitialTimer : Behaviour
{
    public float seconds = 2.5f;

    protected override void OnActivate() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return Wait.RealSeconds(seconds);
        PromoAdHooks.ShowCustomInterstitial();
    }
}
