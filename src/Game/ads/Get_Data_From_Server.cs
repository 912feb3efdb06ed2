/*
 * Downloads promotion links, pictures and icons into arrays that widgets read by slot number.
 * OnCreate builds the addresses, sizes the arrays and starts one routine per download; each
 * routine yields its request and, on an error, leaves its slots as they were. Later interstitial
 * pictures come one at a time through check_more_inst_images, and later icons through
 * CallToDownloadNativeLinksAndNativeImages. The arrays belong to this object, while the picture
 * counters and random numbers live in the session. reassign_string has to run before a file name
 * is appended to the interstitial folder.
 */
using System.Collections;
using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The cross-promotion downloader, on the run-wide object tagged "ads_obj": at start it looks up the
/// country and downloads the interstitial links and pictures, this game's icon catalogue and the
/// top-new-games list, and keeps them for the run. Slot 0 of every array stays empty.
/// </summary>
public sealed class Get_Data_From_Server : Behaviour
{
    public const string FallbackCountry = "Pakistan";
    public const string DefaultGameName = "Enjoy New Game";

    public screen_type screen_type_is = screen_type.landscape;
    public string[] top_new_games_links = Array.Empty<string>();
    public account_type account_nature_is = account_type.local_account;

    /// <summary>Number (1 to <see cref="total_inst_ads"/>) of the interstitial picture asked for last.</summary>
    public static int inst_random_no
    {
        get => GameSession.Current.PromoInstRandomNo;
        set => GameSession.Current.PromoInstRandomNo = value;
    }

    /// <summary>Interstitial pictures downloaded so far.</summary>
    public static int inst_counter
    {
        get => GameSession.Current.PromoInstCounter;
        set => GameSession.Current.PromoInstCounter = value;
    }

    /// <summary>
    /// Interstitial pictures asked for so far: request n belongs to link slot n, so a picture is stored
    /// beside its own link even when an earlier one failed.
    /// </summary>
    public static int inst_request_counter
    {
        get => GameSession.Current.PromoInstRequestCounter;
        set => GameSession.Current.PromoInstRequestCounter = value;
    }

    /// <summary>
    /// Link slots handed out so far by DownloadInstLinks; it is raised before the slot is filled,
    /// so it also counts a slot for which the list had no entry.
    /// </summary>
    public int dummy_inst_var;
    /// <summary>
    /// Sets the length of Inst_images and inst_links in OnCreate, so a later change does not resize
    /// them.
    /// </summary>
    public int how_many_inst_games_have_to_fetch = 4;
    public int total_inst_ads = 8;
    public string my_package_id = "";
    /// <summary>
    /// Holds the bare folder after reassign_string and a full picture address once a number and
    /// ".jpg" are appended.
    /// </summary>
    public string inst_images_account_string = "";
    public Texture?[] Inst_images = Array.Empty<Texture?>();
    public string?[] inst_links = Array.Empty<string?>();
    public string inst_links_account_string = "";
    public account account_is = account.acc03;
    public int total_native_ads = 5;
    public static int native_counter
    {
        get => GameSession.Current.PromoNativeCounter;
        set => GameSession.Current.PromoNativeCounter = value;
    }
    public static int native_random_no
    {
        get => GameSession.Current.PromoNativeRandomNo;
        set => GameSession.Current.PromoNativeRandomNo = value;
    }
    public string?[] native_game_id = Array.Empty<string?>();
    /// <summary>
    /// First piece of each catalogue id, which becomes the file name in CatalogueAddress; the
    /// second piece becomes the folder. Both stay "" until make_strings runs, and an empty first
    /// piece means there is nothing to fetch.
    /// </summary>
    public string[] native_game_id_part1 = Array.Empty<string>();
    public string[] native_game_id_part2 = Array.Empty<string>();
    public string?[] native_links = Array.Empty<string?>();
    public string?[] native_names = Array.Empty<string?>();
    public string native_links_account_string = "";
    public int how_many_native_games_have_to_fetch = 5;
    public string native_images_account_string = "";
    public Texture?[] native_images = Array.Empty<Texture?>();
    public string account_name_is = "";
    /// <summary>
    /// The next catalogue slot to fetch, so one more than the icons stored: it starts at 1 because
    /// slot 0 is unused, and only a finished icon raises it.
    /// </summary>
    public int NativeGamesDownloaded = 1;

    /// <summary>Server bases and the geo look-up; taken from the platform settings when the object is built.</summary>
    public string primary_server = "";
    public string alternate_server = "";
    public string geo_lookup = "";

    private IHttpClient Http => PlatformServices.Http;

    /// <summary>Builds the run-wide downloader object from the platform settings.</summary>
    public static Get_Data_From_Server Create(World world)
    {
        var s = PlatformServices.Settings;
        var obj = new SceneObject(world, "ads_obj");
        // An account number outside the enum becomes acc03, and any screen type other than the
        // exact text "potrait" becomes landscape, so the address code gets values it knows.
        var d = obj.AddComponent(new Get_Data_From_Server
        {
            primary_server = s.primary_server,
            alternate_server = s.alternate_server,
            geo_lookup = s.geo_lookup,
            account_is = Enum.IsDefined((account)s.account) ? (account)s.account : account.acc03,
            screen_type_is = s.screen_type == "potrait" ? screen_type.potrait : screen_type.landscape,
        });
        return d;
    }

    /// <summary>
    /// The order matters: my_package_id goes into the catalogue address, reassign_string must set
    /// the addresses before the routines use them, and the arrays must exist before a routine
    /// stores into them.
    /// </summary>
    protected override void OnCreate()
    {
        my_package_id = PlatformServices.ApplicationId;
        Object.Tag = Tags.ads_obj;
        reassign_string();
        World.KeepAcrossScenes(Object);
        // One element more than the number of entries, since slots count from 1; eight links need
        // indexes 1 to 8.
        top_new_games_links = new string[total_inst_ads + 1];
        Inst_images = new Texture?[how_many_inst_games_have_to_fetch + 1];
        inst_links = new string?[how_many_inst_games_have_to_fetch + 1];
        native_game_id = new string?[total_native_ads + 1];
        native_game_id_part1 = new string[total_native_ads + 1];
        native_game_id_part2 = new string[total_native_ads + 1];
        native_links = new string?[total_native_ads + 1];
        native_names = new string?[total_native_ads + 1];
        native_images = new Texture?[total_native_ads + 1];
        Array.Fill(native_game_id_part1, "");
        Array.Fill(native_game_id_part2, "");
        StartRoutine(DownloadCountryInformation());
        StartRoutine(DownloadNativeGameID());
        StartRoutine(DownloadTopNewGamesLinks());
        // The upper bound is exclusive, so this draws 1 to 8. The draw picks both the first
        // picture and the first link, which keeps the two lists in step.
        inst_random_no = Rng.Range(1, total_inst_ads + 1);
        inst_images_account_string += Num(inst_random_no) + ".jpg";
        StartRoutine(DownloadInstLinks());
        // Raised before the routine starts, because the number passed along is the slot where this
        // picture will be stored.
        inst_request_counter++;
        StartRoutine(DownloadInstImage(inst_request_counter));
        native_random_no = 1;
        native_images_account_string += "1.jpg";
    }

    // ---------------------------------------------------------------- addresses

    private string? BaseOf(account_type nature) => nature switch
    {
        account_type.local_account => primary_server,
        account_type.global_account => alternate_server,
        _ => null,
    };

    /// <summary>
    /// Rebuilds the addresses from the screen type and account. The interstitial folder is assigned
    /// afresh, which drops the file name of the previous picture; without that, the next append
    /// would give "1.jpg2.jpg". It is built before the account look-up, so it uses the server kind
    /// held on entry.
    /// </summary>
    public void reassign_string()
    {
        if (BaseOf(account_nature_is) is { } b && (screen_type_is == screen_type.landscape || screen_type_is == screen_type.potrait))
        {
            string folder = b + (screen_type_is == screen_type.landscape ? "inst/" : "potrait/inst/");
            inst_images_account_string = folder;
            inst_links_account_string = folder + "inst_links.html";
        }
        // When the table knows the account, its server kind replaces account_nature_is and decides
        // the base of the catalogue address below. Otherwise the current values stay.
        if (AccountTable.TryGet(account_is, out var code, out var server))
        {
            account_name_is = code;
            account_nature_is = server;
        }
        if (BaseOf(account_nature_is) is { } nb)
            native_links_account_string = nb + Uri.EscapeDataString(my_package_id) + "/links.html";
    }

    /// <summary>Address of a catalogue slot's link file or icon, or null when its id may not go into an address.</summary>
    private string? CatalogueAddress(int slot, string extension)
    {
        // No base gives "" and an unusable id gives null; callers skip the slot in both cases.
        if (BaseOf(account_nature_is) is not { } b) return "";
        string p1 = native_game_id_part1[slot], p2 = native_game_id_part2[slot];
        if (p1.Length == 0) return null; // no id downloaded for the slot (yet)
        if (!PromoText.IsSafeId(p1) || (p2.Length > 0 && !PromoText.IsSafeId(p2)))
        {
            Log.Info("Promotion id of slot " + Num(slot) + " is not a plain id; not fetched");
            return null;
        }
        // The pieces swap places: id "a-b-c-d" is cut into "a-b" and "c-d" and gives the base
        // followed by "c-d/a-b.html".
        return b + Uri.EscapeDataString(p2) + "/" + Uri.EscapeDataString(p1) + extension;
    }

    /// <summary>Whether any promotion server is set (without one nothing is ever requested).</summary>
    public bool HasServer => primary_server.Length > 0 || alternate_server.Length > 0;

    private static bool HasAddress(string url) => url.Length > 0 && UrlPolicy.IsAllowed(url);

    // ---------------------------------------------------------------- accessors

    public string? get_inst_link(int temp) => temp >= 0 && temp < inst_links.Length && !string.IsNullOrEmpty(inst_links[temp]) ? inst_links[temp] : null;

    /// <summary>
    /// Null for a slot outside the array, not yet downloaded or failed, so callers can pass a
    /// counter unchecked.
    /// </summary>
    public Texture? get_inst_image(int temp) => temp >= 0 && temp < Inst_images.Length ? Inst_images[temp] : null;

    public string? get_me_random_inst_link()
    {
        if (top_new_games_links.Length < 2) return null;
        // Draws from slot 1 up, leaving out the unused slot 0. A slot that no download has filled
        // gives null, so a caller may get nothing even when other slots hold links.
        var link = top_new_games_links[Rng.Range(1, top_new_games_links.Length)];
        return string.IsNullOrEmpty(link) ? null : link;
    }

    // ---------------------------------------------------------------- country

    private IEnumerator DownloadCountryInformation()
    {
        if (geo_lookup.Length == 0) yield break;
        var req = Http.GetText(geo_lookup);
        yield return req;
        if (req.IsError)
        {
            // A failed look-up overwrites the stored country with the fallback, whereas an answer
            // with fewer than five pieces leaves the stored value alone.
            Prefs.SetString(PrefKeys.which_country, FallbackCountry);
            yield break;
        }
        var pieces = PromoText.SplitGeo(req.Text);
        // Piece 4 is the second value of a compact object: {"a":"1","b":"Norway"} splits into "{",
        // "a", "1", "b", "Norway" and "}". A change in the order or spacing of the answer would
        // shift it.
        if (pieces.Length >= 5) Prefs.SetString(PrefKeys.which_country, PromoText.Clean(pieces[4], PromoText.MaxCountryLength));
    }

    // ---------------------------------------------------------------- interstitial catalogue

    private IEnumerator DownloadInstLinks()
    {
        if (!HasAddress(inst_links_account_string)) yield break;
        var req = Http.GetText(inst_links_account_string);
        yield return req;
        if (req.IsError) yield break;
        var entries = PromoText.SplitList(req.Text);
        if (entries.Length == 0) yield break;
        // Slot 1 takes the entry matching the first picture drawn: picture 7 belongs to entry 6,
        // counted from 0.
        int idx = inst_random_no - 1;
        if (idx > entries.Length) yield break;
        while (dummy_inst_var != how_many_inst_games_have_to_fetch && dummy_inst_var + 1 < inst_links.Length)
        {
            int k = ++dummy_inst_var;
            // Wraps as check_more_inst_images does. Starting from picture 7, slots 1 to 4 take
            // entries 6, 7, 0 and 1, beside pictures 7, 8, 1 and 2.
            if (idx >= total_inst_ads) idx = 0;
            // A list shorter than total_inst_ads ends the filling here, and the remaining slots
            // stay empty.
            if (idx >= entries.Length) yield break;
            inst_links[k] = PromoText.Clean(entries[idx], PromoText.MaxLinkLength);
            idx++;
        }
    }

    /// <summary>
    /// The slot comes as an argument because inst_request_counter may have moved on by the time the
    /// answer arrives.
    /// </summary>
    private IEnumerator DownloadInstImage(int slot)
    {
        if (!HasAddress(inst_images_account_string)) yield break;
        var req = Http.GetImage(inst_images_account_string);
        yield return req;
        if (req.IsError)
        {
            Log.Info(req.Error);
            yield break;
        }
        // Counts successes only. If request 2 fails and request 3 succeeds, the count is 2 while
        // the pictures sit in slots 1 and 3.
        inst_counter++;
        if (slot < Inst_images.Length) Inst_images[slot] = req.Texture;
    }

    /// <summary>Fetches the next interstitial picture, until every link slot has had its picture asked for.</summary>
    public void check_more_inst_images()
    {
        reassign_string();
        if (inst_counter >= how_many_inst_games_have_to_fetch) return;
        // Requests are limited by slots, not by successes: with five elements, requests 2 to 4
        // pass and a fifth is refused. A failed picture is therefore not asked for again.
        if (inst_request_counter + 1 >= Inst_images.Length) return;
        // Set to 0 so that the increment below gives 1, making picture 1 follow picture 8.
        if (inst_random_no >= total_inst_ads) inst_random_no = 0;
        inst_random_no++;
        inst_images_account_string += Num(inst_random_no) + ".jpg";
        inst_request_counter++;
        StartRoutine(DownloadInstImage(inst_request_counter));
    }

    private IEnumerator DownloadTopNewGamesLinks()
    {
        if (!HasAddress(inst_links_account_string)) yield break;
        var req = Http.GetText(inst_links_account_string);
        yield return req;
        if (req.IsError) yield break;
        // Reads the same file as DownloadInstLinks but splits at commas only. Clean then drops the
        // line breaks left in a piece, so entries parted by a line break alone run together into
        // one.
        var pieces = PromoText.SplitCommas(req.Text);
        if (pieces.Length == 0) yield break;
        for (int i = 0; i < total_inst_ads && i < pieces.Length && i + 1 < top_new_games_links.Length; i++)
            top_new_games_links[i + 1] = PromoText.Clean(pieces[i], PromoText.MaxLinkLength);
    }

    // ---------------------------------------------------------------- icon catalogue

    private IEnumerator DownloadNativeGameID()
    {
        if (!HasAddress(native_links_account_string)) yield break;
        var req = Http.GetText(native_links_account_string);
        yield return req;
        if (req.IsError) yield break;
        var entries = PromoText.SplitList(req.Text);
        if (entries.Length == 0) yield break;
        int n = Math.Min(Math.Min(entries.Length, total_native_ads), native_game_id.Length - 1);
        // Keeps one character over the limit, so that an overlong id without a second dash still
        // fails IsSafeId instead of being shortened into a different, valid-looking id.
        for (int i = 0; i < n; i++) native_game_id[i + 1] = PromoText.Clean(entries[i], PromoText.MaxIdLength + 1);
        // A list with fewer than five entries is stored but not cut into pieces, so
        // CatalogueAddress finds no id and no icon is fetched.
        if (entries.Length >= total_native_ads) make_strings();
    }

    /// <summary>
    /// Cuts the stored ids into the pieces CatalogueAddress needs, then fetches the first two
    /// slots; further slots wait until CallToDownloadNativeLinksAndNativeImages is run again.
    /// </summary>
    private void make_strings()
    {
        for (int s = 1; s <= total_native_ads && s < native_game_id.Length; s++)
        {
            var (p1, p2) = PromoText.CutId(native_game_id[s] ?? "");
            native_game_id_part1[s] = p1;
            native_game_id_part2[s] = p2;
        }
        StartRoutine(CallToDownloadNativeLinksAndNativeImages(2));
    }

    /// <summary>
    /// Fetches the link files and icons of the next <paramref name="ToDownload"/> catalogue slots, one
    /// second of real time apart. Whoever starts it owns it: the icon widget runs it on itself, so
    /// hiding the widget stops it.
    /// </summary>
    public IEnumerator CallToDownloadNativeLinksAndNativeImages(int ToDownload)
    {
        if (NativeGamesDownloaded > how_many_native_games_have_to_fetch) yield break;
        // Fixed at the start because finished icons raise NativeGamesDownloaded while the loop
        // runs; reading it again in the loop condition would extend the batch.
        int first = NativeGamesDownloaded;
        for (int i = first; i < first + ToDownload; i++)
        {
            // Stops a batch that reaches past the last slot: starting at 5 with two to fetch, slot
            // 5 is tried and 6 ends the routine.
            if (i < 1 || i >= native_game_id_part1.Length) yield break;
            var address = CatalogueAddress(i, ".html");
            if (address == null || !HasAddress(address)) continue;
            var req = Http.GetText(address);
            yield return req;
            // A failed request moves on to the next slot at once, without the one-second pause,
            // while an answer with no entries ends the whole batch.
            if (req.IsError) continue;
            var pieces = PromoText.SplitList(req.Text);
            if (pieces.Length == 0) yield break;
            // Link and name are stored before the icon arrives. Promo.CopyCatalogue skips a slot
            // without an icon, so a half-filled entry is not copied to a widget.
            native_links[i] = PromoText.Clean(pieces[0], PromoText.MaxLinkLength);
            native_names[i] = pieces.Length >= 2 ? PromoText.Clean(pieces[1], PromoText.MaxNameLength) : DefaultGameName;
            native_random_no = i;
            // Started on the downloader itself, so an icon already under way does not depend on
            // the widget that may be running this outer routine.
            StartRoutine(CallToDownloadNativeIcons(i));
            yield return Wait.RealSeconds(1f);
        }
    }

    private IEnumerator CallToDownloadNativeIcons(int s)
    {
        var address = CatalogueAddress(s, ".jpg");
        if (address == null || !HasAddress(address)) yield break;
        native_images_account_string = address;
        var req = Http.GetImage(address);
        yield return req;
        if (!req.IsError)
        {
            // Only a success moves the next batch forward. If one icon of slots 1 and 2 fails, the
            // value ends at 2 and the next batch starts at slot 2.
            NativeGamesDownloaded++;
            native_images[s] = req.Texture;
            native_counter++;
        }
        else Log.Info(req.Error);
        reassign_string();
    }

    /// <summary>
    /// The invariant culture keeps the digits in addresses independent of the player's regional
    /// settings.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
