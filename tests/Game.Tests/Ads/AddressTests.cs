/*
 * Checks which server, folder and account code the promotion downloader picks for an account
 * number and a screen type. A fake HTTP layer records the requested addresses and holds its
 * answers back, so the test decides when each stage goes on. The second test walks the account
 * table on which those choices rest.
 */
using System.Text.RegularExpressions;

namespace AirtimeRush.Game.Tests.Ads;

public class AddressTests
{
    /// <summary>
    /// Accounts 3 and 36 are local and use p.test throughout. Accounts 20 and 41 are global: their
    /// first interstitial still comes from p.test, the later ones from a.test.
    /// </summary>
    [Theory]
    [InlineData(3, "landscape", "https://p.test/inst/", "https://p.test/")]
    [InlineData(20, "landscape", "https://p.test/inst/", "https://a.test/")]
    [InlineData(36, "potrait", "https://p.test/potrait/inst/", "https://p.test/")]
    [InlineData(41, "potrait", "https://p.test/potrait/inst/", "https://a.test/")]
    public void The_first_interstitial_addresses_follow_the_scene_and_later_ones_the_account_table(int account, string screen, string firstFolder, string accountBase)
    {
        using var kit = new PromoKit(withServer: false);
        // The first of the five ids, x-y-promo-games, is what turns into the address
        // promo-games/x-y.html below.
        var http = new FakeHttp { Deferred = true, Answer = u => u.EndsWith(".html") ? (HttpOutcome.Ok, "x-y-promo-games,b,c,d,e") : (HttpOutcome.Ok, "") };
        PlatformServices.Http = http;
        var s = PlatformServices.Settings;
        s.primary_server = "https://p.test/";
        s.alternate_server = "https://a.test/";
        s.account = account;
        s.screen_type = screen;
        var d = kit.StartDownloader();
        // Each pass releases the held answers and runs a frame, so that routines can react and ask
        // for the next address.
        for (int i = 0; i < 4; i++)
        {
            http.Flush();
            kit.Game.Frames(1);
        }
        d.check_more_inst_images();

        string folder = screen == "landscape" ? "inst/" : "potrait/inst/";
        Assert.Contains(firstFolder + "inst_links.html", http.Urls);
        Assert.Contains(accountBase + PromoKit.OwnPackage + "/links.html", http.Urls);
        Assert.Contains(accountBase + "promo-games/x-y.html", http.Urls);
        Assert.Matches("^" + Regex.Escape(firstFolder) + "[1-8]\\.jpg$", http.Urls.First(u => u.Contains("inst/") && u.EndsWith(".jpg")));
        // The last picture address is the one check_more_inst_images asked for.
        Assert.Matches("^" + Regex.Escape(accountBase + folder) + "[1-8]\\.jpg$", http.Urls.Last(u => u.Contains("inst/") && u.EndsWith(".jpg")));
        Assert.True(AccountTable.TryGet((account)account, out var code, out _));
        Assert.Equal(code, d.account_name_is);
    }

    [Fact]
    public void Every_account_has_a_short_code_and_its_server()
    {
        Assert.Equal(42, AccountTable.Count);
        for (int a = 0; a < 42; a++)
        {
            Assert.True(AccountTable.TryGet((account)a, out var code, out var server));
            Assert.Matches("^[a-z0-9]{2,7}$", code);
            Assert.Equal(a <= 10 || a == 36 ? account_type.local_account : account_type.global_account, server);
        }
        Assert.False(AccountTable.TryGet((account)42, out _, out _));
    }
}
