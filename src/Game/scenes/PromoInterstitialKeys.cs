using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Esc (or the gamepad's B) closes an open promotion interstitial, as its X does.</summary>
public sealed class PromoInterstitialKeys : Behaviour
{
    public Custom_Interstitial? interstitial;

    protected override void OnFrame()
    {
        if (interstitial?.inst_bg == null || !interstitial.inst_bg.Object.ActiveSelf) return;
        if (World.Input.WasPressed(Key.Escape) || World.Input.WasPressed(PadButton.B)) interstitial.UI_Close_btn();
    }
}
