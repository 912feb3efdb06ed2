/*
 * Feeds randomly built server answers through the promotion code and checks what comes out the
 * other end. Each round makes up four text bodies, serves them through a fake HTTP client, runs
 * the downloader, the icon widget and the interstitial for a while, then inspects the requested
 * addresses, the kept links and names and the stored country. One seeded random source drives the
 * bodies, the simulated failures and the interstitial counter, so adding or removing a draw
 * changes all later input. Logged errors and opened addresses pile up over the whole run and are
 * judged once after the last round.
 */
using System.Text;
using System.Text.RegularExpressions;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.Ads;

public class PromoFuzzTests
{
    /// <summary>
    /// Fragments that Body glues together: path tricks, separators, control characters, a lone
    /// surrogate, foreign schemes and a few well-formed values, so that some input gets past the
    /// first checks.
    /// </summary>
    private static readonly string[] Tokens =
    {
        "../x", "a/b", "..", "turbo-tow-promo-games", "a-b-c-d", "abc", "-", "--", "%2e%2e%2f", "a\\b", "\u0000", "\u0007", "\r\n", "\r",
        ",", ",,", "\n", ":", "\"", "=", "==", "{", "}", " ", "\t", "javascript:alert(1)", "file:///etc/passwd", "data:text/html,x",
        "http://203.0.113.7/x?id=com.other", "https://s.test/store/apps/details?id=com.other.game",
        "https://s.test/store/apps/details?id=" + PromoKit.OwnPackage, "http://127.0.0.1:1/?id=com.loop", "caf\u00e9-\u0645\u0631\u062d\u0628\u0627",
        "\ud83d\ude97", "\ud800", "country", "countryCode", "NZ", "New Zealand", "?", "#", "&", "%00", "x-y-..-z", "com.brakkon.a-b-c",
    };

    /// <summary>
    /// Joins 0 to 13 pieces, so an empty body is possible. One piece in ten is a run of 1 to 699
    /// copies of a printable character, one in ten is a single character below 0x3000, and the rest
    /// are tokens. After about a third of the pieces comes a comma or a line break, evenly split,
    /// which gives list and line parsers something to cut at.
    /// </summary>
    private static string Body(System.Random r)
    {
        var sb = new StringBuilder();
        int n = r.Next(0, 14);
        for (int i = 0; i < n; i++)
        {
            int pick = r.Next(10);
            if (pick == 0) sb.Append(new string((char)r.Next(32, 127), r.Next(1, 700)));
            else if (pick == 1) sb.Append((char)r.Next(0, 0x3000));
            else sb.Append(Tokens[r.Next(Tokens.Length)]);
            if (r.Next(3) == 0) sb.Append(r.Next(2) == 0 ? ',' : '\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// The character classes admit dots, so ".." would match as a folder or inside a file name; the
    /// assertion that uses this pattern rejects it separately. The first segment may be empty.
    /// </summary>
    private static readonly Regex CatalogueRequest = new(@"^https://promo\.test/[A-Za-z0-9._-]*/[A-Za-z0-9._-]+\.(html|jpg)$");

    [Fact]
    public void Two_thousand_crafted_id_lists_link_files_and_geo_answers_are_all_handled()
    {
        using var kit = new PromoKit(withServer: false);
        var s = PlatformServices.Settings;
        // Both servers share one address, so the address checks hold whichever of them is asked.
        s.primary_server = s.alternate_server = "https://promo.test/";
        s.geo_lookup = "https://geo.test/json";
        var http = new FakeHttp();
        PlatformServices.Http = http;
        var r = new System.Random(20261224);
        using var log = Log.Capture();
        int countries = 0, idsKept = 0, linksKept = 0;

        for (int round = 0; round < 2000; round++)
        {
            // Each round is a new run with the same services: the downloader's counters start afresh.
            GameSession.Begin(GameSession.Current.FreshRun());
            // Drawn before any request, so repeated requests for one address within a round get
            // the same text.
            string geo = Body(r), ids = Body(r), linkFile = Body(r), instList = Body(r);
            bool picturesFail = r.Next(3) == 0;
            http.Urls.Clear();
            // Order matters: the own package's list must be matched before the last branch, which
            // answers all remaining addresses with the link file. A geo failure is drawn per
            // request, one in eight, while picture failure is fixed for the round.
            http.Answer = u =>
                u.StartsWith("https://geo.test/", StringComparison.Ordinal) ? (r.Next(8) == 0 ? HttpOutcome.NetworkError : HttpOutcome.Ok, geo)
                : u.EndsWith("/" + PromoKit.OwnPackage + "/links.html", StringComparison.Ordinal) ? (HttpOutcome.Ok, ids)
                : u.EndsWith("inst_links.html", StringComparison.Ordinal) ? (HttpOutcome.Ok, instList)
                : u.EndsWith(".jpg", StringComparison.Ordinal) ? (picturesFail ? HttpOutcome.HttpError : HttpOutcome.Ok, "")
                : (HttpOutcome.Ok, linkFile);
            Prefs.UseMemory();

            var d = kit.StartDownloader();
            var widget = new SceneObject(kit.World, "icon").AddComponent(new native_icon_ad
            {
                game_images = new Texture?[6], game_names = new string?[6], games_links = new string?[6],
            });
            var holder = new SceneObject(kit.World, "inter");
            var inter = holder.AddComponent(new Custom_Interstitial { inst_images = new Texture?[5], links = new string?[5] });
            kit.Game.Frames(150);
            d.check_more_inst_images();
            // Draws 0 to 6 although the interstitial has five slots, so the counter also starts
            // past the last index, 4.
            Get_Data_From_Server.inst_counter = r.Next(0, 7);
            inter.Show_Custom_Interstitial();
            inter.open_game();
            widget.open_link();

            foreach (var u in http.Urls)
            {
                bool fixedAddress = u is "https://geo.test/json" or "https://promo.test/inst/inst_links.html" || u == "https://promo.test/" + PromoKit.OwnPackage + "/links.html"
                    || Regex.IsMatch(u, @"^https://promo\.test/inst/[1-8]\.jpg$");
                Assert.True(fixedAddress || (CatalogueRequest.IsMatch(u) && !u.Contains("..", StringComparison.Ordinal)), "round " + round + " asked for " + u);
            }
            foreach (var text in d.native_links.Concat(d.inst_links).Concat(d.top_new_games_links))
                Assert.True(text == null || (text.Length <= PromoText.MaxLinkLength && !text.Any(char.IsControl)), "round " + round + ": " + text);
            foreach (var name in d.native_names)
                Assert.True(name == null || (name.Length <= PromoText.MaxNameLength && !name.Any(char.IsControl)));
            string country = Prefs.GetString(PrefKeys.which_country);
            Assert.True(country.Length <= PromoText.MaxCountryLength && !country.Any(char.IsControl));
            countries += country.Length > 0 ? 1 : 0;
            idsKept += d.native_game_id.Count(i => i != null);
            linksKept += d.native_links.Count(l => l != null);

            // Removed at once, so this round's objects do not run on beside those of the next.
            kit.World.DestroyNow(d.Object);
            kit.World.DestroyNow(widget.Object);
            kit.World.DestroyNow(holder);
        }

        Assert.Empty(log.Errors);
        Assert.All(kit.Launcher.Opened, u => Assert.True(UrlPolicy.IsAllowed(u), u));
        // The inputs reached every stage: countries stored, ids kept, link files read.
        Assert.True(countries > 100 && idsKept > 1000 && linksKept > 20, countries + " countries, " + idsKept + " ids, " + linksKept + " links");
    }
}
