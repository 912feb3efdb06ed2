namespace AirtimeRush.Engine;

/// <summary>
/// The UTC date source (the current session's). Game code reads the date here so that tests can set it.
/// </summary>
public static class UtcDate
{
    public static DateTime Now => Session.Current.UtcNow();

    /// <summary>Replaces the current session's source (tests); pass null to go back to the system clock.</summary>
    public static void Set(Func<DateTime>? source) => Session.Current.UtcNow = source ?? (() => DateTime.UtcNow);
}
