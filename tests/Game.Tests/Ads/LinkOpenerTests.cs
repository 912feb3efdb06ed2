using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.Ads;

public class LinkOpenerTests
{
    [Theory]
    [InlineData("https://store.test/store/apps/details?id=com.other", true)]
    [InlineData("http://127.0.0.1:8080/store/apps/details?id=com.other", true)]
    [InlineData("http://[::1]/x", true)]
    [InlineData("http://localhost/x", true)]
    [InlineData("HTTPS://STORE.TEST/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("JavaScript:alert(1)", false)]
    [InlineData("data:text/html,hi", false)]
    [InlineData("http://203.0.113.9/store", false)]
    [InlineData("http://store.test/x", false)]
    [InlineData("https://store.test/a b", false)]
    [InlineData("https://store.test/\u0000x", false)]
    [InlineData("--help", false)]
    [InlineData("https://u:p@store.test/", false)]
    [InlineData("", false)]
    public void Only_http_and_https_links_reach_the_system_opener(string link, bool opened)
    {
        using var kit = new PromoKit(withServer: false);
        using var log = Log.Capture();
        Assert.Equal(opened, LinkOpener.Open(link));
        Assert.Equal(opened ? 1 : 0, kit.Launcher.Opened.Count);
        Assert.Single(log.Lines, l => l.Text.StartsWith(opened ? "Open link: " : "Link not opened (", StringComparison.Ordinal));
    }

    [Fact]
    public void Race_links_open_the_link_settings_addresses()
    {
        using var kit = new PromoKit(withServer: false);
        var s = PlatformServices.Settings;
        s.app_page = "https://store.test/store/apps/details?id=" + PromoKit.OwnPackage;
        s.developer_page = "https://store.test/dev";
        s.privacy_link = "https://maker.test/privacy";
        CrossPromotion.CreateRunObject(kit.World);
        kit.Game.Frames(2);
        RaceLinks.Open(RaceLinks.RateLink);
        RaceLinks.Open(RaceLinks.MoreGamesLink);
        RaceLinks.Open(RaceLinks.PrivacyLink);
        Assert.Equal(new[] { s.app_page, s.developer_page, s.privacy_link }, kit.Launcher.Opened);
    }

    [Fact]
    public void Amazon_builds_take_the_amazon_pages_and_keep_the_second_more_games_page()
    {
        using var kit = new PromoKit(withServer: false);
        var s = PlatformServices.Settings;
        s.plate_form = "amazon";
        s.developer_page = "https://store.test/dev";
        s.amazon_app_link = "https://amazon.test/app";
        s.amazon_more_games = "https://amazon.test/more?p=1";
        CrossPromotion.CreateRunObject(kit.World);
        kit.Game.Frames(2);
        Assert.Equal("https://amazon.test/app", links.rate_us_link);
        Assert.Equal("https://amazon.test/more?p=1&showAll=1", links.more_games_link);
        Assert.Equal("https://store.test/dev", links.more_games_link1);
    }

    [Fact]
    public void The_main_more_games_page_and_the_second_one_each_open_from_their_own_buttons()
    {
        using var kit = new PromoKit(withServer: false);
        var s = PlatformServices.Settings;
        s.plate_form = "amazon";
        s.developer_page = "https://store.test/dev";
        s.amazon_more_games = "https://amazon.test/more?p=1";
        CrossPromotion.CreateRunObject(kit.World);
        var menu = new SceneObject(kit.World, "menu").AddComponent(new main_menu_1());
        var rate = new SceneObject(kit.World, "rate").AddComponent(new rate_us_check());
        kit.Game.Frames(2);
        Prefs.SetInt(PrefKeys.yes_no_rate_us, 0);

        menu.more_game_pressed();
        rate.call_listner();
        menu.open_more_games1();
        RaceLinks.Open(RaceLinks.MoreGamesLink); // the results' more-games button
        Assert.Equal(new[] { "https://amazon.test/more?p=1&showAll=1", "https://amazon.test/more?p=1&showAll=1", "https://store.test/dev", "https://store.test/dev" }, kit.Launcher.Opened);
    }
}
