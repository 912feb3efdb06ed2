using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The level-complete report a success panel may carry; the results screen calls it on a first clear.</summary>
public interface ILevelCompleteReport
{
    void push_level_complete_data(int level_no);
}

/// <summary>A rate-or-more-games button that re-runs its activation step when the player says no to the rating question.</summary>
public interface IRateOrMoreGamesButton
{
    void Reactivate();
}

/// <summary>
/// Links and the share sheet opened from the race: the rate, more-games and privacy addresses of the
/// link settings, opened through the link opener, and the share function (nothing where the platform
/// has no share sheet).
/// </summary>
public sealed class LinkRequests
{
    /// <summary>The last link asked for (tests read it).</summary>
    public string LastOpened { get; private set; } = "";

    /// <summary>Shares asked for in this run.</summary>
    public int Shares { get; private set; }

    public void Open(string which)
    {
        LastOpened = which;
        string address = which switch
        {
            RaceLinks.RateLink => links.rate_us_link,
            RaceLinks.MoreGamesLink => links.more_games_link1,
            RaceLinks.MainMoreGamesLink => links.more_games_link,
            RaceLinks.PrivacyLink => links.privacy_link,
            _ => "",
        };
        LinkOpener.Open(address);
    }

    public void Share()
    {
        Shares++;
        AirtimeRush.Share.ShareGame();
    }
}

/// <summary>Links and the share sheet opened from the race, through the session's <see cref="LinkRequests"/>.</summary>
public static class RaceLinks
{
    public const string RateLink = "rate";
    /// <summary>The second more-games page (<c>links.more_games_link1</c>): the results' button and the menu's second one.</summary>
    public const string MoreGamesLink = "more_games";

    /// <summary>The main more-games page (<c>links.more_games_link</c>): the menu's more-games button and the rate check after a no.</summary>
    public const string MainMoreGamesLink = "main_more_games";
    public const string PrivacyLink = "privacy";

    /// <summary>The last link asked for (tests read it).</summary>
    public static string LastOpened => GameSession.Current.Links.LastOpened;

    /// <summary>
    /// Whether the platform has a share sheet (a share service is set). The desktop has none: the share
    /// offer is hidden there and pays nothing, since nothing was shared.
    /// </summary>
    public static bool CanShare => AirtimeRush.Share.Available;

    /// <summary>Shares asked for in this run.</summary>
    public static int Shares => GameSession.Current.Links.Shares;

    public static void Open(string which) => GameSession.Current.Links.Open(which);

    public static void Share() => GameSession.Current.Links.Share();
}
