using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>On a panel: hides the cross-promotion banner while the panel is up, or starts it.</summary>
public sealed class BannerHandlerScript : Behaviour
{
    public bool hideOnThisPanel;
    public custom_banner_timer? banner_script;

    protected override void OnActivate()
    {
        if (banner_script == null)
        {
            Say("Banner Script has not been assigned to " + Name + ", trying to get it from tag");
            var obj = World.Find(Tags.custom_banner_timer);
            if (obj == null)
            {
                Say("Could not find custom_banner_timer tag on any gameobject");
                return;
            }
            banner_script = obj.GetComponent<custom_banner_timer>();
            if (banner_script == null)
            {
                Say("Could not find custom_banner_timer script on it's gameobject");
                return;
            }
        }
        // The panel coming up is what hides or starts the banner.
        SendBannerCall();
    }

    /// <summary>
    /// Does nothing while no timer is known, so a scene without one still works.
    /// </summary>
    public void SendBannerCall()
    {
        if (banner_script == null) return;
        if (hideOnThisPanel) banner_script.close_btn_banner();
        else banner_script.on_btn_banner();
    }

    /// <summary>
    /// A missing timer is logged as an error in development builds and as plain information
    /// elsewhere.
    /// </summary>
    private static void Say(string text)
    {
        if (PlatformServices.DevelopmentBuild) Log.Error(text);
        else Log.Info(text);
    }
}
