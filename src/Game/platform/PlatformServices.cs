namespace AirtimeRush;

/// <summary>The platform's share sheet; the desktop has none.</summary>
public interface IShareService
{
    void Share(string title, string subject, string text);
}

/// <summary>
/// The platform services of the cross-promotion and the link buttons, made in one place
/// (<see cref="CreateDefault"/>) at start; a test hands in its own.
/// </summary>
public static class PlatformServices
{
    public static PromoSettings Settings { get; set; } = new();

    public static IHttpClient Http { get; set; } = new GameHttpClient();

    public static IUrlLauncher Launcher { get; set; } = new SystemUrlLauncher();

    /// <summary>The share sheet, or null where the platform has none (the desktop): the share offer is then hidden.</summary>
    public static IShareService? Share { get; set; }

    /// <summary>Whether the internet can be reached; the desktop assumes it can and lets downloads fail.</summary>
    public static Func<bool> InternetReachable { get; set; } = () => true;

    /// <summary>A development build (<c>--dev</c>): unassigned widgets are logged as errors.</summary>
    public static bool DevelopmentBuild { get; set; }

    /// <summary>The application identifier (the package id of the promotion).</summary>
    public static string ApplicationId => Settings.package_id;

    public static void CreateDefault(string? promoServer, string? geoUrl)
    {
        Settings = PromoSettings.Load(promoServer, geoUrl);
        Http = new GameHttpClient();
        Launcher = new SystemUrlLauncher();
        Share = null;
        InternetReachable = () => true;
    }
}
