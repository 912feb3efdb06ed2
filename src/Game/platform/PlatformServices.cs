namespace AirtimeRush;

/// <summary>The platform's share sheet; the desktop has none.</summary>
public interface IShareService
{
    void Share(string title, string subject, string text);
}

/// <summary>
/// The platform services of the cross-promotion and the link buttons, held by the session and made
/// in one place (<see cref="CreateDefault"/>) at start; a test hands in its own.
/// </summary>
public static class PlatformServices
{
    public static PromoSettings Settings
    {
        get => GameSession.Current.PromoSettings;
        set => GameSession.Current.PromoSettings = value;
    }

    public static IHttpClient Http
    {
        get => GameSession.Current.Http;
        set => GameSession.Current.Http = value;
    }

    public static IUrlLauncher Launcher
    {
        get => GameSession.Current.Launcher;
        set => GameSession.Current.Launcher = value;
    }

    /// <summary>The share sheet, or null where the platform has none (the desktop): the share offer is then hidden.</summary>
    public static IShareService? Share
    {
        get => GameSession.Current.Share;
        set => GameSession.Current.Share = value;
    }

    /// <summary>Whether the internet can be reached; the desktop assumes it can and lets downloads fail.</summary>
    public static Func<bool> InternetReachable
    {
        get => GameSession.Current.InternetReachable;
        set => GameSession.Current.InternetReachable = value;
    }

    /// <summary>A development build (<c>--dev</c>): unassigned widgets are logged as errors.</summary>
    public static bool DevelopmentBuild
    {
        get => GameSession.Current.Development;
        set => GameSession.Current.Development = value;
    }

    /// <summary>The application identifier (the package id of the promotion).</summary>
    public static string ApplicationId => Settings.package_id;

    /// <summary>The desktop's services in the current session: the settings file with the options on top, a fresh HTTP client, the system's opener, no share sheet.</summary>
    public static void CreateDefault(string? promoServer, string? geoUrl)
    {
        var session = GameSession.Current;
        session.PromoSettings = PromoSettings.Load(promoServer, geoUrl);
        session.UseOwnHttp();
        session.Launcher = new SystemUrlLauncher();
        session.Share = null;
        session.InternetReachable = () => true;
    }
}
