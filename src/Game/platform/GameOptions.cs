/*
 * Turns the command-line arguments into one object of run options and holds the help text that
 * describes them. Parse walks the arguments from left to right and fills a fresh GameOptions, or
 * stops at the first argument it can't accept and hands back a message instead. Numbers are
 * checked for range, addresses by UrlPolicy, and folders, file names and scene names only for not
 * being empty. Options left out stay null or false, and PlayedRun is worked out from them on each
 * read.
 */
using System.Globalization;

namespace AirtimeRush;

/// <summary>The command line of the game.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Kept by hand apart from the switch in Parse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage =
        "usage: AirtimeRush [options]\n" +
        "  --headless            run without a window or sound\n" +
        "  --frames N            quit after N frames\n" +
        "  --data-dir DIR        keep progress and the log in DIR instead of the user data folder\n" +
        "  --scene NAME          start in the named scene (\"boot\" unless a level is given)\n" +
        "  --level N             start the race at level N\n" +
        "  --screenshot FILE     after the frames, write a PNG of the window to FILE\n" +
        "  --autopilot           the AI drives the player's car (demo)\n" +
        "  --keyboard-driver     the AI's decisions drive the player's car through key presses, as a person at the keyboard\n" +
        "  --uncapped            no frame-rate cap and no vsync (for measuring)\n" +
        "  --shadows             draw sun shadows (slow without a graphics card)\n" +
        "  --preview-levels DIR  write a high and a start picture of every level (or of --level N) to DIR\n" +
        "  --drive               with --preview-levels: the AI driver drives each level, pictures on the way\n" +
        "  --promo-server URL    download the cross-promotion from this server (https, or http on this machine)\n" +
        "  --geo-url URL         look the country up at this address\n" +
        "  --dev                 development build: testing mode at boot, \"Undefined\" for untranslated texts,\n" +
        "                        unassigned widgets logged as errors\n" +
        "  --analytics on|off    turn the analytics events on or off (kept as a setting)\n" +
        "  --help                show this text";

    public bool Headless { get; set; }

    /// <summary>
    /// Null means no limit was given, while 0 is a valid count; test for null, as PlayedRun does,
    /// not for zero.
    /// </summary>
    public int? Frames { get; set; }

    public string? DataDir { get; set; }

    public string? Scene { get; set; }

    /// <summary>
    /// Null when not given, otherwise 1 or more.
    /// </summary>
    public int? Level { get; set; }

    public string? Screenshot { get; set; }

    /// <summary>
    /// Parse only records the wish and reads on, so a bad argument beside --help still gives an
    /// error.
    /// </summary>
    public bool ShowHelp { get; set; }

    public bool Autopilot { get; set; }

    public bool KeyboardDriver { get; set; }

    public bool Uncapped { get; set; }

    public bool Shadows { get; set; }
    /// <summary>Folder for the level pictures; set, the game writes them and quits.</summary>
    public string? PreviewLevels { get; set; }

    public bool Drive { get; set; }

    public string? PromoServer { get; set; }

    public string? GeoUrl { get; set; }

    public bool Dev { get; set; }
    /// <summary>Set by --analytics: stores the analytics setting.</summary>
    public bool? Analytics { get; set; }

    /// <summary>
    /// A run that is played, not one that takes pictures, counts its frames or measures: its window opens
    /// where the last played run left it and is remembered when it ends, and the window's focus counts
    /// (switching away pauses the race). The others keep the default window, whatever the desktop does.
    /// </summary>
    public bool PlayedRun => !Headless && Frames == null && Screenshot == null && PreviewLevels == null && !Uncapped;

    /// <summary>
    /// The result is null exactly when error holds a message. Names match by exact case, and when
    /// an option is repeated the last value wins.
    /// </summary>
    public static GameOptions? Parse(string[] args, out string error)
    {
        var o = new GameOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // The value of an option; another option in its place is not taken as one.
            string? Next()
            {
                // Only a double dash marks an option, so "-5" is handed over as a value. Taking a
                // value moves the loop's own index: in "--level 3 --dev" i goes from 0 to 1 here,
                // and the loop carries on at 2 with "--dev".
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--shadows": o.Shadows = true; break;
                case "--help": case "-h": o.ShowHelp = true; break;
                case "--autopilot": o.Autopilot = true; break;
                case "--keyboard-driver": o.KeyboardDriver = true; break;
                case "--frames":
                    // NumberStyles.None lets only digits through, so "-5", "+5", "1,000" and
                    // 2147483648 (too large for an int) all fail, as does a missing value, which
                    // arrives as null.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 0) { error = "--frames needs a whole number of 0 or more (0 up to " + int.MaxValue.ToString(CultureInfo.InvariantCulture) + ")"; return null; }
                    o.Frames = f; break;
                case "--level":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int l) || l < 1) { error = "--level needs a level number of 1 or more"; return null; }
                    o.Level = l; break;
                case "--data-dir":
                    // An empty argument gets past Next and is caught here. The property is set
                    // before the check, which does no harm because a refused o is dropped.
                    o.DataDir = Next(); if (string.IsNullOrEmpty(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--scene":
                    o.Scene = Next(); if (string.IsNullOrEmpty(o.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--preview-levels":
                    o.PreviewLevels = Next(); if (string.IsNullOrEmpty(o.PreviewLevels)) { error = "--preview-levels needs a folder"; return null; }
                    break;
                case "--drive": o.Drive = true; break;
                case "--dev": o.Dev = true; break;
                case "--promo-server":
                    o.PromoServer = Next();
                    if (!UrlPolicy.IsAllowed(o.PromoServer)) { error = "--promo-server needs an https address, or http on this machine"; return null; }
                    break;
                case "--geo-url":
                    o.GeoUrl = Next();
                    if (!UrlPolicy.IsAllowed(o.GeoUrl)) { error = "--geo-url needs an https address, or http on this machine"; return null; }
                    break;
                case "--analytics":
                    // The inner breaks leave only this switch, so the outer case needs its own. A
                    // missing value is null and falls to the default.
                    switch (Next())
                    {
                        case "on": o.Analytics = true; break;
                        case "off": o.Analytics = false; break;
                        default: error = "--analytics needs on or off"; return null;
                    }
                    break;
                case "--screenshot":
                    o.Screenshot = Next(); if (string.IsNullOrEmpty(o.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                default:
                    // Stray values end here too: "--frames 10 20" stops at "20", and "--frames=10"
                    // is not split, so it is unknown as a whole.
                    error = "unknown option " + a; return null;
            }
        }
        // Checked after the loop so that the two options clash in either order.
        if (o.Screenshot != null && o.Headless) { error = "--screenshot needs a window; leave out --headless"; return null; }
        return o;
    }
}
