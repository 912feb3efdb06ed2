using AirtimeRush.Engine;
using AirtimeRush.PromoServer;

namespace AirtimeRush.Game.Tests.Ads;

public class DownloaderTests
{
    /// <summary>A seed whose first draw of an interstitial number (1 to 8) is <paramref name="number"/>.</summary>
    internal static int SeedDrawing(int number)
    {
        // The loop ends only on a hit, so the number must lie from 1 to 8; the upper bound 9 is
        // not drawn. The trial draw uses up the generator's first value, so a caller has to seed
        // again with the result.
        for (int s = 0; ; s++)
        {
            Rng.Seed(s);
            if (Rng.Range(1, 9) == number) return s;
        }
    }

    private static Get_Data_From_Server StartWithNumber(PromoKit kit, int number)
    {
        // Seeds right before the start, so that the downloader's draw is the first one. The
        // assertion below reports a changed draw order here, not as a puzzling picture mismatch
        // later.
        Rng.Seed(SeedDrawing(number));
        var d = kit.StartDownloader();
        Assert.Equal(number, Get_Data_From_Server.inst_random_no);
        return d;
    }

    [Fact]
    public void Catalogues_download_with_links_and_pictures_in_matching_slots()
    {
        using var kit = new PromoKit();
        var d = StartWithNumber(kit, 8);
        // Pictures, links, icons and country arrive independently and in no fixed order, so the
        // test waits for all four.
        Assert.True(kit.PumpUntil(() => d.Inst_images[1] != null && d.inst_links[4] != null && d.native_images[2] != null && Prefs.Has(PrefKeys.which_country)));
        // Start-up filled slot 1, so the three passes fill slots 2 to 4. Each waits for its
        // picture before asking for the next. After number 8 the pictures wrap round to 1, 2 and
        // 3.
        for (int k = 0; k < 3; k++)
        {
            d.check_more_inst_images();
            int want = k + 2;
            Assert.True(kit.PumpUntil(() => d.Inst_images[want] != null));
        }
        d.check_more_inst_images(); // four pictures: nothing more is asked for
        kit.PumpFor(0.3);

        Assert.Equal("New Zealand", Prefs.GetString(PrefKeys.which_country));
        var server = kit.Server!.BaseAddress.AbsoluteUri;
        // Link slots 1-4 hold entries 7, 0, 1, 2: the links of pictures 8, 1, 2, 3.
        Assert.Equal(new[] { 8, 1, 2, 3 }.Select(n => server + "store/apps/details?id=com.brakkon.promo" + n), d.inst_links.Skip(1));
        Assert.Equal(new[] { "/inst/8.jpg", "/inst/1.jpg", "/inst/2.jpg", "/inst/3.jpg" }, kit.ServerLog.Where(p => p.EndsWith(".jpg") && p.StartsWith("/inst/")));
        Assert.Equal(new[] { 8, 1, 2, 3 }.Select(n => "promo " + n + ".jpg"), d.Inst_images.Skip(1).Select(t => t!.Name));
        Assert.Equal(4, Get_Data_From_Server.inst_counter);
        // The top-new-games reading splits at commas only; the line breaks left in its pieces are dropped as they are kept.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }.Select(n => server + "store/apps/details?id=com.brakkon.promo" + n), d.top_new_games_links.Skip(1));
        // Icon slots 1 and 2 come right after the id list.
        Assert.Equal(server + "store/apps/details?id=com.brakkon.turbotow", d.native_links[1]);
        Assert.Equal(new[] { "Turbo Tow", "Rocket Rally" }, d.native_names.Skip(1).Take(2));
        Assert.Null(d.native_images[3]);
        // This is the next slot to fetch, not the number done: slots 1 and 2 are filled, so it
        // stands at 3.
        Assert.Equal(3, d.NativeGamesDownloaded);
        Assert.Equal(("turbo-tow", "promo-games"), (d.native_game_id_part1[1], d.native_game_id_part2[1]));
    }

    /// <summary>
    /// Picture 8 goes to slot 1, picture 1 is missing and leaves slot 2 empty, and picture 2 lands
    /// in slot 3, where its link already is. Moving it up into slot 2 would pair it with the link
    /// of picture 1. The counter ends at 2 because it counts pictures kept, not attempts.
    /// </summary>
    [Fact]
    public void A_failed_picture_leaves_its_slot_empty_and_the_next_one_lands_beside_its_own_link()
    {
        using var kit = new PromoKit();
        File.Delete(Path.Combine(kit.Folder, "inst", "1.jpg"));
        var d = StartWithNumber(kit, 8);
        Assert.True(kit.PumpUntil(() => d.Inst_images[1] != null && d.inst_links[4] != null));
        d.check_more_inst_images();
        // A failure leaves nothing in the slot to wait for, so the test waits for the request to
        // reach the server and then gives the answer time to arrive.
        Assert.True(kit.PumpUntil(() => kit.ServerLog.Contains("/inst/1.jpg")));
        kit.PumpFor(0.3);
        d.check_more_inst_images();
        Assert.True(kit.PumpUntil(() => d.Inst_images[3] != null));
        Assert.Null(d.Inst_images[2]);
        Assert.Equal("promo 2.jpg", d.Inst_images[3]!.Name);
        Assert.EndsWith("id=com.brakkon.promo2", d.inst_links[3]);
        Assert.Equal(2, Get_Data_From_Server.inst_counter);
    }

    [Fact]
    public void With_no_addresses_set_nothing_is_requested()
    {
        using var kit = new PromoKit();
        PlatformServices.Settings.primary_server = "";
        PlatformServices.Settings.alternate_server = "";
        PlatformServices.Settings.geo_lookup = "";
        var d = kit.StartDownloader();
        d.check_more_inst_images();
        kit.PumpFor(0.5);
        Assert.Empty(kit.ServerLog);
        // The client's own count is checked as well, since a request that never reached the server
        // would not be in its log.
        Assert.Equal(0, kit.Http.Started);
        Assert.False(Prefs.Has(PrefKeys.which_country));
    }

    [Fact]
    public void The_country_falls_back_on_a_server_error()
    {
        using var kit = new PromoKit(mode: ServerMode.Errors);
        kit.StartDownloader();
        Assert.True(kit.PumpUntil(() => Prefs.Has(PrefKeys.which_country)));
        Assert.Equal(Get_Data_From_Server.FallbackCountry, Prefs.GetString(PrefKeys.which_country));
    }

    /// <summary>
    /// An answer that arrives but is too short stores nothing, unlike a server error, which stores
    /// the fallback country.
    /// </summary>
    [Theory]
    [InlineData("{\"countryCode\":\"NZ\",\"country\":\"New Zealand\"}", "New Zealand")]
    [InlineData("{\"a\":\"b\"}", null)]
    [InlineData("", null)]
    public void The_country_is_the_fifth_piece_of_the_answer(string answer, string? stored)
    {
        using var kit = new PromoKit(withServer: false);
        var http = new FakeHttp { Answer = u => u.Contains("geo") ? (HttpOutcome.Ok, answer) : (HttpOutcome.HttpError, "") };
        PlatformServices.Http = http;
        PlatformServices.Settings.geo_lookup = "https://geo.test/json";
        kit.StartDownloader();
        kit.Game.Frames(2);
        Assert.Equal(stored, Prefs.Has(PrefKeys.which_country) ? Prefs.GetString(PrefKeys.which_country) : null);
    }

    [Fact]
    public void A_short_id_list_keeps_its_ids_and_fetches_no_icon_and_a_link_file_without_a_name_gets_the_default()
    {
        using var kit = new PromoKit();
        // Two ids are fewer than the five slots, so they are kept in slots 1 and 2, but the icon
        // download that needs the whole list does not begin.
        File.WriteAllText(Path.Combine(kit.Folder, PromoKit.OwnPackage, "links.html"), "turbo-tow-promo-games,rocket-rally-promo-games\n");
        var d = kit.StartDownloader();
        Assert.True(kit.PumpUntil(() => d.native_game_id[2] != null));
        kit.PumpFor(0.5);
        Assert.Equal(new[] { "turbo-tow-promo-games", "rocket-rally-promo-games", null, null, null }, d.native_game_id.Skip(1));
        Assert.DoesNotContain(kit.ServerLog, p => p.StartsWith("/promo-games/"));

        // With the whole list a link file of one piece names its game "Enjoy New Game".
        using var kit2 = new PromoKit();
        File.WriteAllText(Path.Combine(kit2.Folder, "promo-games", "turbo-tow.html"), "https://store.test/store/apps/details?id=com.brakkon.turbotow\n");
        var d2 = kit2.StartDownloader();
        Assert.True(kit2.PumpUntil(() => d2.native_images[1] != null));
        Assert.Equal(Get_Data_From_Server.DefaultGameName, d2.native_names[1]);
    }

    [Fact]
    public void Lists_saved_with_a_byte_order_mark_keep_their_first_entry()
    {
        using var kit = new PromoKit();
        foreach (var file in new[] { Path.Combine(kit.Folder, PromoKit.OwnPackage, "links.html"), Path.Combine(kit.Folder, "inst", "inst_links.html") })
            File.WriteAllBytes(file, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(File.ReadAllBytes(file)).ToArray());
        var d = StartWithNumber(kit, 1);
        Assert.True(kit.PumpUntil(() => d.native_images[1] != null && d.inst_links[1] != null && d.top_new_games_links[1] != null));
        Assert.Equal("turbo-tow-promo-games", d.native_game_id[1]);
        Assert.Equal(("turbo-tow", "promo-games"), (d.native_game_id_part1[1], d.native_game_id_part2[1]));
        var first = kit.Server!.BaseAddress.AbsoluteUri + "store/apps/details?id=com.brakkon.promo1";
        Assert.Equal((first, first), (d.inst_links[1], d.top_new_games_links[1]));
    }

    /// <summary>
    /// Ids are kept exactly as received, but one such as "../x" must not become part of an address.
    /// The check on the server log lists the permitted requests, so any other path fails the test
    /// and is named in the message.
    /// </summary>
    [Fact]
    public void Crafted_ids_make_no_request_and_crafted_pictures_are_not_kept()
    {
        using var kit = new PromoKit(mode: ServerMode.Crafted);
        var d = kit.StartDownloader();
        Assert.True(kit.PumpUntil(() => d.native_game_id[5] != null && kit.ServerLog.Count >= 5));
        // Every start of the icon widget tries slot 1 again ("../x"): still no request for it.
        var widget = new SceneObject(kit.World, "icon widget").AddComponent(new native_icon_ad());
        for (int i = 0; i < 3; i++)
        {
            widget.Object.SetActive(false);
            widget.Object.SetActive(true);
            kit.PumpFor(0.2);
        }
        d.check_more_inst_images();
        kit.PumpFor(0.5);

        Assert.Equal(new[] { "../x", "a/b", "..", "%2e%2e-%2f", "abc/../../etc-passwd" }, d.native_game_id.Skip(1));
        Assert.All(kit.ServerLog, p => Assert.True(
            p is "/geo.json" or "/inst/inst_links.html" || p == "/" + PromoKit.OwnPackage + "/links.html" || (p.StartsWith("/inst/") && p.EndsWith(".jpg")),
            "unexpected request " + p));
        Assert.All(d.Inst_images, Assert.Null);
        Assert.Equal(0, Get_Data_From_Server.inst_counter);
        Assert.All(d.native_links, Assert.Null);
        // Slot 1 never got its game, so the next slot to fetch is still 1, however often the
        // widget started.
        Assert.Equal(1, d.NativeGamesDownloaded);
        Assert.True(Prefs.GetString(PrefKeys.which_country).Length <= PromoText.MaxCountryLength);
    }

    [Fact]
    public void A_scene_change_during_an_icon_fetch_applies_nothing_and_the_next_widget_gets_the_slot()
    {
        using var kit = new PromoKit();
        var d = kit.StartDownloader();
        Assert.True(kit.PumpUntil(() => d.native_images[2] != null));
        kit.PumpFor(0.3);
        kit.Server!.Mode = ServerMode.Slow;
        // Half a second leaves time to change the scene while the answer is pending. The 1.2
        // seconds pumped afterwards outlast the delay, so a late answer would have come in and
        // shown up in slot 3.
        kit.Server.SlowDelay = TimeSpan.FromMilliseconds(500);
        native_icon_ad? widget = null;
        kit.World.Scenes.Register("a", w => widget = new SceneObject(w, "icon widget").AddComponent(new native_icon_ad()));
        kit.World.Scenes.Register("b", w => new SceneObject(w, "empty"));
        using var log = Log.Capture();
        kit.World.Scenes.LoadNow("a");
        Assert.True(kit.PumpUntil(() => kit.ServerLog.Contains("/promo-games/moon-jump.html")));
        kit.World.Scenes.LoadNow("b");
        kit.PumpFor(1.2);

        Assert.True(widget!.IsDestroyed);
        Assert.Null(d.native_links[3]);
        Assert.Null(d.native_images[3]);
        // The downloader itself outlives the scene change; only the widget that ran the fetch is
        // gone.
        Assert.Same(d, kit.World.Find(Tags.ads_obj)?.GetComponent<Get_Data_From_Server>());
        Assert.Empty(log.Errors);

        // The broken-off fetch left slot 3 unfilled, so the new widget asks for it again and gets
        // it.
        kit.Server.Mode = ServerMode.Normal;
        new SceneObject(kit.World, "icon widget 2").AddComponent(new native_icon_ad());
        Assert.True(kit.PumpUntil(() => d.native_images[3] != null));
        Assert.Equal("Moon Jump", d.native_names[3]);
    }

    [Fact]
    public void Overlapping_icon_runs_stay_inside_the_catalogue()
    {
        using var kit = new PromoKit();
        var d = kit.StartDownloader();
        Assert.True(kit.PumpUntil(() => d.native_images[2] != null));
        using var log = Log.Capture();
        // Two widgets come up in one frame and both ask for slot 3; then runs of three slots from the end.
        var a = new SceneObject(kit.World, "icon a").AddComponent(new native_icon_ad());
        var b = new SceneObject(kit.World, "icon b").AddComponent(new native_icon_ad());
        Assert.True(kit.PumpUntil(() => d.native_images[3] != null));
        kit.PumpFor(0.5);
        for (int round = 0; round < 4; round++)
        {
            // The runs belong to different owners and start in the same frame, each asking for
            // three slots. Near the end of the five that reaches past the last slot, which must
            // neither raise an error nor write outside the catalogue.
            d.StartRoutine(d.CallToDownloadNativeLinksAndNativeImages(3));
            b.StartRoutine(d.CallToDownloadNativeLinksAndNativeImages(3));
            kit.PumpFor(0.6);
        }
        Assert.True(kit.PumpUntil(() => d.NativeGamesDownloaded > d.how_many_native_games_have_to_fetch));
        kit.PumpFor(0.5);
        // With the catalogue complete, restarting a widget must cause no further request, so the
        // count is taken before the restart.
        int requests = kit.ServerLog.Count;
        a.Object.SetActive(false);
        a.Object.SetActive(true);
        kit.PumpFor(0.3);

        Assert.Empty(log.Errors);
        Assert.Equal(requests, kit.ServerLog.Count);
        // Overlapping runs must not mix games: the picture and the name in a slot have to belong
        // to that slot's id. Slots without a picture are passed over, and CatalogueNames counts
        // from 0, hence s - 1.
        for (int s = 1; s <= 5; s++)
        {
            if (d.native_images[s] == null) continue;
            Assert.Equal("promo " + d.native_game_id_part1[s] + ".jpg", d.native_images[s]!.Name);
            Assert.Equal(PromoLayout.CatalogueNames[s - 1], d.native_names[s]);
        }
    }
}
