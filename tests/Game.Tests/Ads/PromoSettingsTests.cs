/*
 * Checks how promotion addresses get into the game from a settings file, from the defaults and
 * from the command line. In each case https is accepted, plain http only for the loopback address,
 * and other schemes are refused. A refused value in the file becomes empty or falls back to a
 * default and is logged, while a refused command line option fails the parse.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.Ads;

public class PromoSettingsTests
{
    [Fact]
    public void Addresses_that_break_the_rules_are_dropped_with_a_message_and_server_bases_end_in_a_slash()
    {
        string file = Path.Combine(Path.GetTempPath(), "promo-settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, """
            {
              "primary_server": "https://promo.test/base",
              "alternate_server": "http://203.0.113.4/",
              "geo_lookup": "http://127.0.0.1:9/geo.json",
              "privacy_link": "javascript:alert(1)",
              "developer_page": "file:///etc/passwd",
              "package_id": "../../evil"
            }
            """);
        try
        {
            using var log = Log.Capture();
            var s = PromoSettings.ReadFile(file);
            s.Normalise();
            Assert.Equal("https://promo.test/base/", s.primary_server);
            Assert.Equal("", s.alternate_server);
            Assert.Equal("http://127.0.0.1:9/geo.json", s.geo_lookup);
            Assert.Equal("", s.privacy_link);
            Assert.Equal("", s.developer_page);
            Assert.Equal("com.airtimerush.stunts", s.package_id);
            // One message for each value dropped: the alternate server, the privacy link, the
            // developer page and the package id. The added slash and the loopback geo address log
            // nothing.
            Assert.Equal(4, log.Errors.Count());

            // Unreadable JSON must yield usable settings with empty addresses and a logged
            // message, not an exception.
            File.WriteAllText(file, "{ not json");
            var broken = PromoSettings.ReadFile(file);
            Assert.Equal("", broken.primary_server);
            Assert.Contains(log.Errors, e => e.StartsWith("Promotion settings " + file + " not read", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_shipped_settings_set_no_address_so_nothing_is_requested()
    {
        using var log = Log.Capture();
        var s = PromoSettings.Load(null, null);
        // An empty address means "not set" and must not be reported as a broken one.
        Assert.Empty(log.Errors);
        Assert.Equal(("", "", ""), (s.primary_server, s.alternate_server, s.geo_lookup));
        Assert.Equal("com.airtimerush.stunts", s.package_id);
        // One given address fills both the primary and the alternate server, and gets its closing
        // slash.
        var withServer = PromoSettings.Load("http://127.0.0.1:8080", null);
        Assert.Equal(("http://127.0.0.1:8080/", "http://127.0.0.1:8080/"), (withServer.primary_server, withServer.alternate_server));
    }

    [Theory]
    [InlineData("--promo-server", "http://127.0.0.1:9/", true)]
    [InlineData("--promo-server", "https://promo.test/", true)]
    [InlineData("--promo-server", "http://promo.test/", false)]
    [InlineData("--geo-url", "file:///etc/hosts", false)]
    public void The_command_line_takes_only_allowed_addresses(string option, string value, bool accepted)
    {
        var o = GameOptions.Parse(new[] { option, value }, out var error);
        Assert.Equal(accepted, o != null);
        if (!accepted) Assert.Contains("https", error);
    }
}
