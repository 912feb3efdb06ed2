using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The banner coordinator: shows the network banner and keeps the cross-promotion banner in its place
/// until the network banner is on screen. One instance, on a persistent object, for the whole run.
/// </summary>
public sealed class BannerManager : Behaviour
{
    public const string ObjectName = "Banner Manager";

    public static SceneObject? go
    {
        get => GameSession.Current.BannerManagerObject;
        set => GameSession.Current.BannerManagerObject = value;
    }

    public static BannerManager? instance
    {
        get => GameSession.Current.BannerManagerInstance;
        set => GameSession.Current.BannerManagerInstance = value;
    }

    /// <summary>The cross-promotion banner's hide and start callbacks (it registers them while active).</summary>
    public static List<Action> On_Hide_Custom_Banner => PromoAdHooks.On_Hide_Custom_Banner;

    public static List<Action> On_Show_Custom_Banner => PromoAdHooks.On_Show_Custom_Banner;

    /// <summary>The single instance; created on first use.</summary>
    public static BannerManager Instance
    {
        get
        {
            // A new world (a test, or the game started again in one process) gets its own.
            if (instance == null || instance.IsDestroyed || go == null || go.IsDestroyed || go.World != World.Current)
            {
                go = new SceneObject(World.Current, ObjectName);
                go.DontDestroyOnLoad();
                instance = go.AddComponent<BannerManager>();
            }
            return instance;
        }
    }

    // One routine waits for every show not yet answered: a banner that never loads (no fill, no
    // network) would otherwise leave a routine polling for good after every menu, pause and result.
    private Routine? _waiting;
    private int _waits;

    public void Show_Banner()
    {
        var ads = AdServices.Ads;
        if (ads.IsBannerOnScreen) return;
        TurnCustomBannerOn();
        if (_waiting == null || _waiting.IsDone)
        {
            _waits = 1;
            _waiting = StartRoutine(WaitForBanner());
        }
        else _waits++;
        ads.ShowBanner();
    }

    public void Hide_Banner()
    {
        TurnCustomBannerOff();
        AdServices.Ads.HideBanners();
    }

    public void TurnCustomBannerOn()
    {
        if (On_Show_Custom_Banner.Count == 0) return;
        foreach (var callback in On_Show_Custom_Banner.ToArray()) callback();
    }

    public void TurnCustomBannerOff()
    {
        if (On_Hide_Custom_Banner.Count == 0) return;
        foreach (var callback in On_Hide_Custom_Banner.ToArray()) callback();
    }

    /// <summary>
    /// Once a frame, until the network banner is on screen; then the cross-promotion banner goes, once
    /// for each show that was waiting.
    /// </summary>
    public IEnumerator WaitForBanner()
    {
        while (!AdServices.Ads.IsBannerOnScreen) yield return Wait.Frame;
        int waits = Math.Max(1, _waits);
        _waits = 0;
        for (int i = 0; i < waits; i++) TurnCustomBannerOff();
    }
}
