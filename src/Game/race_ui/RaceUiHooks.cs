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
/// Links and the share sheet asked for in one run. The link holder and the share component are not
/// in the desktop build yet, so the requests are logged.
/// </summary>
public sealed class LinkRequests
{
    /// <summary>The last link asked for (tests read it).</summary>
    public string LastOpened { get; private set; } = "";

    /// <summary>Shares opened in this run.</summary>
    public int Shares { get; private set; }

    /// <summary>Whether the platform has a share sheet (the desktop has none).</summary>
    public bool CanShare { get; set; }

    public void Open(string which)
    {
        LastOpened = which;
        Log.Info("Open link requested: " + which);
    }

    public void Share()
    {
        Shares++;
        Log.Info("Share sheet requested");
    }
}

/// <summary>Links and the share sheet opened from the race, through the session's <see cref="LinkRequests"/>.</summary>
public static class RaceLinks
{
    public const string RateLink = "rate";
    public const string MoreGamesLink = "more_games";
    public const string PrivacyLink = "privacy";

    /// <summary>The last link asked for (tests read it).</summary>
    public static string LastOpened => GameSession.Current.Links.LastOpened;

    /// <summary>
    /// Whether the platform has a share sheet. The desktop has none: the share offer is hidden there
    /// and pays nothing, since nothing was shared.
    /// </summary>
    public static bool CanShare
    {
        get => GameSession.Current.Links.CanShare;
        set => GameSession.Current.Links.CanShare = value;
    }

    /// <summary>Shares opened in this run.</summary>
    public static int Shares => GameSession.Current.Links.Shares;

    public static void Open(string which) => GameSession.Current.Links.Open(which);

    public static void Share() => GameSession.Current.Links.Share();
}
