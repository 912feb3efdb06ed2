/*
 * Fills a bar and a percentage by elapsed game time, then calls now_start on the preloading
 * script. On activation the duration moves from timeToLoad to originalTime, and timeToLoad becomes
 * the elapsed time that OnFrame adds to.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The boot scene's bar: fills in <see cref="timeToLoad"/> seconds whatever the real load does, then lets the menu in.</summary>
public sealed class fake_loading : Behaviour
{
    public UiText? PercentageText;
    public float timeToLoad = 5f;
    public UiImage? buttonToLoad;
    public bool canRun;
    public float originalTime;
    public preloadingscene? preloadingscene_script;

    /// <summary>
    /// Starts at -1 so that the first Show(0) writes "0%".
    /// </summary>
    private int _shown = -1;

    protected override void OnActivate()
    {
        if (buttonToLoad != null)
        {
            buttonToLoad.Type = ImageType.Filled;
            buttonToLoad.FillAmount = 0f;
        }
        canRun = true;
        originalTime = timeToLoad;
        timeToLoad = 0f;
        Show(0);
    }

    protected override void OnFrame()
    {
        if (!canRun) return;
        timeToLoad += Clock.DeltaTime;
        // A duration of zero or less counts as full, avoiding a division by zero; 1.25 s of 5 s
        // gives 0.25, shown as "25%".
        float fill = originalTime > 0f ? timeToLoad / originalTime : 1f;
        if (buttonToLoad != null) buttonToLoad.FillAmount = fill;
        Show((int)(Math.Clamp(fill, 0f, 1f) * 100f));
        if (timeToLoad > originalTime)
        {
            // Cleared before the call, so later frames return early and now_start runs once per
            // activation.
            canRun = false;
            preloadingscene_script?.now_start();
        }
    }

    private void Show(int percent)
    {
        if (PercentageText == null || percent == _shown) return;
        _shown = percent;
        PercentageText.Text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}
