using AirtimeRush.Engine;

namespace AirtimeRush;

public enum game_for { android = 0, amazon = 1 }

/// <summary>
/// The link settings of the rate, more-games and privacy buttons. The addresses come from the
/// promotion settings; the desktop is no iOS device, so the iOS branch never applies.
/// </summary>
public sealed class links : Behaviour
{
    public game_for plate_form = game_for.android;
    public string android_app_link = "";
    public string android_more_games = "";
    public string ios_rate_app = "";
    public string ios_more_app = "";
    public string amazon_app_link = "";
    public string amazon_more_games = "";

    public static string rate_us_link
    {
        get => GameSession.Current.RateUsLink;
        set => GameSession.Current.RateUsLink = value;
    }

    public static string more_games_link
    {
        get => GameSession.Current.MoreGamesLink;
        set => GameSession.Current.MoreGamesLink = value;
    }

    public static string more_games_link1
    {
        get => GameSession.Current.MoreGamesLink1;
        set => GameSession.Current.MoreGamesLink1 = value;
    }

    public static string privacy_link
    {
        get => GameSession.Current.PrivacyLink;
        set => GameSession.Current.PrivacyLink = value;
    }

    /// <summary>The run's link values as the run object starts them: the developer page and the privacy page of the settings.</summary>
    public static void SetDefaults(PromoSettings s)
    {
        rate_us_link = "";
        more_games_link = "";
        more_games_link1 = s.developer_page;
        privacy_link = s.privacy_link;
    }

    /// <summary>A link-settings component filled from the promotion settings.</summary>
    public static links FromSettings(PromoSettings s) => new()
    {
        plate_form = s.plate_form == "amazon" ? game_for.amazon : game_for.android,
        android_app_link = s.app_page,
        android_more_games = s.developer_page,
        amazon_app_link = s.amazon_app_link,
        amazon_more_games = s.amazon_more_games.Length > 0 ? s.amazon_more_games + "&showAll=1" : "",
    };

    protected override void OnCreate() => Apply(onCreate: true);

    protected override void OnFirstFrame() => Apply(onCreate: false);

    private void Apply(bool onCreate)
    {
        if (plate_form == game_for.android)
        {
            rate_us_link = android_app_link;
            more_games_link = android_more_games;
            if (onCreate) more_games_link1 = android_more_games;
        }
        else if (plate_form == game_for.amazon)
        {
            rate_us_link = amazon_app_link;
            more_games_link = amazon_more_games;
        }
    }
}
