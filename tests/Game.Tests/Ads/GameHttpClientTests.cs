using System.Diagnostics;
using AirtimeRush.PromoServer;

namespace AirtimeRush.Game.Tests.Ads;

public class GameHttpClientTests
{
    [Fact]
    public void Text_comes_from_the_folder_and_errors_are_told_apart()
    {
        using var kit = new PromoKit();
        var ok = kit.Http.GetText(kit.Server!.BaseAddress + "inst/inst_links.html");
        var missing = kit.Http.GetText(kit.Server.BaseAddress + "inst/none.html");
        Assert.True(kit.PumpUntil(() => ok.IsDone && missing.IsDone));
        Assert.Equal(HttpOutcome.Ok, ok.Outcome);
        Assert.StartsWith(kit.Server.BaseAddress + "store/apps/details?id=com.brakkon.promo1,", ok.Text);
        Assert.Equal(HttpOutcome.HttpError, missing.Outcome);
        Assert.Equal(404, missing.Status);

        kit.Server.Mode = ServerMode.Errors;
        var failed = kit.Http.GetText(kit.Server.BaseAddress + "inst/inst_links.html");
        Assert.True(kit.PumpUntil(() => failed.IsDone));
        Assert.Equal(HttpOutcome.HttpError, failed.Outcome);
        Assert.Equal(500, failed.Status);
    }

    [Fact]
    public void A_silent_server_ends_as_a_network_error_within_the_time_out()
    {
        using var kit = new PromoKit(mode: ServerMode.Silent, timeoutSeconds: 0.5);
        var clock = Stopwatch.StartNew();
        var r = kit.Http.GetText(kit.Server!.BaseAddress + "inst/inst_links.html");
        Assert.True(kit.PumpUntil(() => r.IsDone, seconds: 10));
        Assert.Equal(HttpOutcome.NetworkError, r.Outcome);
        Assert.StartsWith("timed out", r.Error);
        Assert.True(clock.Elapsed.TotalSeconds < 8, "a silent answer held the request for " + clock.Elapsed.TotalSeconds + " s");
        Assert.Single(kit.ServerLog);
    }

    private sealed class Fetcher : Engine.Behaviour
    {
        public HttpRequest? Request;
        public bool Applied;

        public System.Collections.IEnumerator Fetch(string url)
        {
            Request = PlatformServices.Http.GetText(url);
            yield return Request;
            Applied = true;
        }
    }

    [Fact]
    public void A_request_whose_owner_goes_away_is_given_up_and_applies_nothing()
    {
        using var kit = new PromoKit(mode: ServerMode.Silent, timeoutSeconds: 30);
        var f = new Engine.SceneObject(kit.World, "fetcher").AddComponent(new Fetcher());
        kit.Game.Frames(1);
        f.StartRoutine(f.Fetch(kit.Server!.BaseAddress + "inst/inst_links.html"));
        Assert.True(kit.PumpUntil(() => kit.ServerLog.Count == 1));
        kit.World.Destroy(f.Object);
        Assert.True(kit.PumpUntil(() => f.Request!.IsDone, seconds: 10));
        Assert.Equal("cancelled", f.Request!.Error);
        Assert.False(f.Applied);
    }

    [Fact]
    public void A_slow_server_that_answers_in_time_is_read()
    {
        using var kit = new PromoKit(mode: ServerMode.Slow, timeoutSeconds: 5);
        kit.Server!.SlowDelay = TimeSpan.FromMilliseconds(300);
        var r = kit.Http.GetImage(kit.Server.BaseAddress + "inst/3.jpg");
        Assert.True(kit.PumpUntil(() => r.IsDone));
        Assert.Equal(HttpOutcome.Ok, r.Outcome);
        Assert.Equal((640, 360), (r.Texture!.Width, r.Texture.Height));
    }

    [Theory]
    [InlineData(ServerMode.Huge, "body of 20971520 bytes is over the cap")]
    [InlineData(ServerMode.HugeStream, "body over the cap")]
    [InlineData(ServerMode.Crafted, "picture refused: picture of 30000x30000 is over the size cap")]
    public void Huge_bodies_and_huge_pictures_are_refused_before_decoding(ServerMode mode, string error)
    {
        using var kit = new PromoKit(mode: mode);
        var r = kit.Http.GetImage(kit.Server!.BaseAddress + "inst/1.jpg");
        Assert.True(kit.PumpUntil(() => r.IsDone));
        Assert.Equal(HttpOutcome.NetworkError, r.Outcome);
        Assert.StartsWith(error, r.Error);
        Assert.Null(r.Texture);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("http://203.0.113.5/inst/inst_links.html")]
    [InlineData("http://user:secret@127.0.0.1/x")]
    [InlineData("http://127.0.0.1/a b")]
    [InlineData("inst/inst_links.html")]
    [InlineData("")]
    public void Addresses_outside_the_rules_make_no_request(string url)
    {
        using var kit = new PromoKit(withServer: false);
        var r = kit.Http.GetText(url);
        Assert.True(r.IsDone);
        Assert.Equal(HttpOutcome.NetworkError, r.Outcome);
        Assert.StartsWith("address refused", r.Error);
        Assert.Equal(0, kit.Http.Started);
    }

    [Fact]
    public void A_redirect_to_another_host_is_not_followed()
    {
        using var kit = new PromoKit(mode: ServerMode.Redirect);
        var r = kit.Http.GetText(kit.Server!.BaseAddress + "inst/inst_links.html");
        Assert.True(kit.PumpUntil(() => r.IsDone));
        Assert.Equal(HttpOutcome.HttpError, r.Outcome);
        Assert.Equal("redirect to another host refused", r.Error);
        Assert.Single(kit.ServerLog);
    }

    [Fact]
    public void A_server_folder_given_with_a_closing_separator_serves_its_files()
    {
        using var kit = new PromoKit(withServer: false);
        PromoLayout.WriteSample(kit.Folder, PromoKit.OwnPackage);
        using var server = new LoopbackPromoServer(kit.Folder + Path.DirectorySeparatorChar).Start();
        var geo = kit.Http.GetText(server.BaseAddress + "geo.json");
        var list = kit.Http.GetText(server.BaseAddress + PromoKit.OwnPackage + "/links.html");
        Assert.True(kit.PumpUntil(() => geo.IsDone && list.IsDone));
        Assert.Equal((HttpOutcome.Ok, HttpOutcome.Ok), (geo.Outcome, list.Outcome));
        Assert.Contains("New Zealand", geo.Text);
        Assert.StartsWith("turbo-tow-promo-games,", list.Text);
    }
}
