using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The share button. Only a platform with a share sheet shares; the desktop has none, so there the
/// button does nothing (and the share offers are hidden).
/// </summary>
public sealed class Share : Behaviour
{
    public const string Title = "Brakkon Car Games";
    public const string Subject = "Real awesome game";
    public const string TextStart = "Try this game as a challenge ";

    /// <summary>Whether sharing does anything on this platform.</summary>
    public static bool Available => PlatformServices.Share != null;

    protected override void OnFirstFrame()
    {
        if (!Available) return;
        Log.Info("sharePluginClass is not null");
    }

    public void share_game() => ShareGame();

    public void CallShare() => CallShare(Title, Subject, TextStart + links.rate_us_link);

    public void CallShare(string handline, string subject, string text) => Send(handline, subject, text);

    /// <summary>The share function of the menu and the results: the game's share text, where a share sheet exists.</summary>
    public static void ShareGame()
    {
        if (!Available) return;
        Send(Title, Subject, TextStart + links.rate_us_link);
    }

    private static void Send(string handline, string subject, string text)
    {
        var service = PlatformServices.Share;
        if (service == null) return;
        Log.Info("share call start");
        service.Share(handline, subject, text);
        Log.Info("share call end");
    }
}
