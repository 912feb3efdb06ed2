namespace AirtimeRush.Engine;

/// <summary>
/// The UTC date source. Game code reads the date here so that tests can set it.
/// </summary>
public static class UtcDate
{
    private static Func<DateTime> _source = () => DateTime.UtcNow;

    public static DateTime Now => _source();

    /// <summary>Replaces the source (tests); pass null to go back to the system clock.</summary>
    public static void Set(Func<DateTime>? source) => _source = source ?? (() => DateTime.UtcNow);
}
