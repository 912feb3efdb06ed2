using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The release-date check: closed before the release day (UTC), open on and after it. Opening stores
/// 1 under "dev_rel", so once open the gate opens at once on every later run, even with the clock set back.
/// </summary>
public sealed class read_date : Behaviour
{
    /// <summary>The release gate, read by every date-gated placement. Closed at process start.</summary>
    public static bool dev_release
    {
        get => GameSession.Current.DevRelease;
        set => GameSession.Current.DevRelease = value;
    }

    public int date;
    public int month;
    public int year;
    public int expected_date = 28;
    public int expected_month = 5;
    public int expected_year = 2016;

    protected override void OnCreate() => Check_For_Release();

    public void Check_For_Release()
    {
        if (!Prefs.Has(PrefKeys.dev_rel)) Prefs.SetInt(PrefKeys.dev_rel, 0);
        if (Prefs.GetInt(PrefKeys.dev_rel) != 0)
        {
            dev_release = true;
            return;
        }
        ReadToday(out date, out month, out year);
        compare_to_release();
    }

    /// <summary>The boot screen's testing mode: an earlier release year, checked again at once.</summary>
    public void set_expected_year_and_check(int year)
    {
        expected_year = year;
        Check_For_Release();
    }

    public void compare_to_release()
    {
        if (ReleaseDateReached(date, month, year, expected_date, expected_month, expected_year))
        {
            dev_release = true;
            Prefs.SetInt(PrefKeys.dev_rel, 1);
        }
        else dev_release = false;
    }

    /// <summary>Today in UTC as day of month, month (1–12) and four-digit year.</summary>
    internal static void ReadToday(out int day, out int month, out int year)
    {
        var now = UtcDate.Now.ToUniversalTime();
        day = now.Day;
        month = now.Month;
        year = now.Year;
    }

    /// <summary>The release day or any day after it.</summary>
    public static bool ReleaseDateReached(int date, int month, int year, int expected_date, int expected_month, int expected_year) =>
        year > expected_year
        || (year == expected_year && month > expected_month)
        || (date >= expected_date && month >= expected_month && year >= expected_year);
}

/// <summary>
/// A second form of the check whose own flag nobody reads: on or after the release day it stores 1
/// under "dev_rel" (which opens the gate at the next <see cref="read_date"/>), except on a device
/// whose stored country is "Pakistan" unless the boot screen ignores the country.
/// </summary>
public sealed class read_date_starter : Behaviour
{
    public const string HeldCountry = "Pakistan";

    public static bool dev_release
    {
        get => GameSession.Current.DevReleaseStarter;
        set => GameSession.Current.DevReleaseStarter = value;
    }

    public int date;
    public int month;
    public int year;
    public int expected_date = 28;
    public int expected_month = 5;
    public int expected_year = 2016;

    protected override void OnCreate()
    {
        if (!Prefs.Has(PrefKeys.dev_rel)) Prefs.SetInt(PrefKeys.dev_rel, 0);
        if (Prefs.GetInt(PrefKeys.dev_rel) != 0)
        {
            dev_release = true;
            return;
        }
        read_date.ReadToday(out date, out month, out year);
        compare_to_release();
    }

    public void compare_to_release()
    {
        if (!read_date.ReleaseDateReached(date, month, year, expected_date, expected_month, expected_year))
        {
            dev_release = false;
            return;
        }
        if (Prefs.GetString(PrefKeys.which_country) != HeldCountry || preloadingscene.ignore_country)
        {
            dev_release = true;
            Prefs.SetInt(PrefKeys.dev_rel, 1);
        }
    }
}

/// <summary>A button or panel that only shows once the release gate is open (unless marked otherwise).</summary>
public sealed class can_enable : Behaviour
{
    public bool is_language_changer_button;
    public bool can_show_without_date;

    protected override void OnActivate()
    {
        if (!can_show_without_date && !read_date.dev_release && !is_language_changer_button) Object.SetActive(false);
    }
}
