/*
 * Exercises the game's own promotions: the custom interstitial, the rotating banner, the icon,
 * top-games and static widgets, the more-games panels, the share button and the promo screen that
 * combines them. Each test builds a PromoKit without a server, fills the downloader's arrays by
 * hand where it wants downloads, and then steps frames so the components start. A component holds
 * built-in pictures and links by slot and takes a downloaded entry over into the same slot.
 * Pressing a widget ends in kit.Launcher.Opened, which is where tests read the address. The
 * counters, flags and PromoAdHooks delegates are static, so they are shared by everything in a
 * test.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.Ads;

public class PresentationTests
{
    /// <summary>
    /// The two textures are alike in size and content, so tests tell them apart by reference or by
    /// name.
    /// </summary>
    private static readonly Texture Built = new("built-in", 2, 2, new byte[16]);
    private static readonly Texture Down = new("downloaded", 2, 2, new byte[16]);

    /// <summary>
    /// The package id belongs to another game, which is what lets a downloaded entry replace a
    /// built-in one; n keeps the links of different slots distinct.
    /// </summary>
    private static string Other(int n) => "https://store.test/store/apps/details?id=com.other.game" + n;

    /// <summary>A downloader with no server (so it asks for nothing) whose catalogues a test fills.</summary>
    private static Get_Data_From_Server Downloader(PromoKit kit) => kit.StartDownloader();

    /// <summary>
    /// Builds an interstitial with five built-in slots whose picture names and links carry the slot
    /// number, so a test can read the chosen slot from either. The picture sits on a child object,
    /// so it can be hidden while the holder with the component stays active.
    /// </summary>
    private static Custom_Interstitial Interstitial(World world)
    {
        var holder = new SceneObject(world, "interstitial");
        var pic = new SceneObject(world, "inst_bg");
        pic.Transform.SetParent(holder.Transform, keepWorldPose: false);
        var raw = pic.AddComponent(new UiRawImage());
        return holder.AddComponent(new Custom_Interstitial
        {
            inst_bg = raw,
            inst_images = Enumerable.Range(0, 5).Select(i => (Texture?)new Texture("built " + i, 2, 2, new byte[16])).ToArray(),
            links = Enumerable.Range(0, 5).Select(i => (string?)("https://store.test/built" + i)).ToArray(),
        });
    }

    [Fact]
    public void The_interstitial_shows_the_slot_of_the_pictures_downloaded_so_far()
    {
        using var kit = new PromoKit(withServer: false);
        var d = Downloader(kit);
        var inter = Interstitial(kit.World);
        kit.Game.Frames(2);

        // Nothing downloaded: built-in slot 0.
        inter.Show_Custom_Interstitial();
        Assert.True(Custom_Interstitial.custom_ins_started);
        Assert.True(inter.inst_bg!.Object.ActiveSelf);
        Assert.Equal("built 0", inter.inst_bg.Texture!.Name);
        // close_btn alone leaves the interstitial marked as started; it takes UI_Close_btn to
        // clear the flag and hide the picture.
        inter.close_btn();
        Assert.True(Custom_Interstitial.custom_ins_started);
        inter.UI_Close_btn();
        Assert.False(Custom_Interstitial.custom_ins_started);
        Assert.False(inter.inst_bg.Object.ActiveSelf);

        // Two pictures: slot 2 takes the download; a download for this game itself is not used.
        Get_Data_From_Server.inst_counter = 2;
        d.inst_links[2] = Other(2);
        d.Inst_images[2] = Down;
        inter.Show_Custom_Interstitial();
        Assert.Same(Down, inter.inst_bg.Texture);
        inter.open_game();
        Assert.Equal(Other(2), kit.Launcher.Opened[^1]);

        Get_Data_From_Server.inst_counter = 3;
        // The link leads to this game's own package, so slot 3 must keep both its built-in picture
        // and its built-in link even though a download is there.
        d.inst_links[3] = "https://store.test/store/apps/details?id=" + PromoKit.OwnPackage;
        d.Inst_images[3] = Down;
        inter.Show_Custom_Interstitial();
        Assert.Equal("built 3", inter.inst_bg.Texture!.Name);
        Assert.Equal("https://store.test/built3", inter.links[3]);
    }

    [Fact]
    public void With_five_pictures_the_slot_is_drawn_from_one_to_four_and_larger_counters_are_clamped()
    {
        using var kit = new PromoKit(withServer: false);
        Downloader(kit);
        var inter = Interstitial(kit.World);
        kit.Game.Frames(2);
        Get_Data_From_Server.inst_counter = 5;
        var seen = new HashSet<int>();
        // From a counter of 5 the slot is random. With 200 draws over four slots, missing one of
        // them by chance is practically impossible, so a gap means the range is wrong.
        for (int i = 0; i < 200; i++)
        {
            inter.Show_Custom_Interstitial();
            seen.Add(inter.random_number_for_links);
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen.Order());

        // 9 lies beyond the last slot and is brought down to 4. Once slot 4 has no picture the
        // same counter gives slot 3, so an empty slot is never the one shown.
        Get_Data_From_Server.inst_counter = 9;
        inter.Show_Custom_Interstitial();
        Assert.Equal(4, inter.random_number_for_links);
        inter.inst_images[4] = null;
        inter.Show_Custom_Interstitial();
        Assert.Equal(3, inter.random_number_for_links);
    }

    [Fact]
    public void Crafted_interstitial_links_are_never_opened()
    {
        using var kit = new PromoKit(withServer: false);
        var d = Downloader(kit);
        var inter = Interstitial(kit.World);
        kit.Game.Frames(2);
        // Each link carries the id of another game, so it passes the check for this game's own
        // package and is copied into links. That way the refusal must come from open_game, which
        // is what the test is after.
        string[] crafted = { "file:///etc/passwd?id=com.other", "javascript:alert(1)//?id=com.other", "http://203.0.113.9/?id=com.other" };
        foreach (var link in crafted)
        {
            Get_Data_From_Server.inst_counter = 1;
            d.inst_links[1] = link;
            d.Inst_images[1] = Down;
            inter.Show_Custom_Interstitial();
            Assert.Equal(link, inter.links[1]);
            inter.open_game();
        }
        Assert.Empty(kit.Launcher.Opened);
        // A refused link still ends the interstitial, so the player is not left behind a picture
        // that leads nowhere.
        Assert.False(Custom_Interstitial.custom_ins_started);
    }

    /// <summary>
    /// Builds a banner with six built-in slots, of which the rotation uses 1 to 5. Icon and name
    /// sit on the strip, a child of the holder, so hiding the strip leaves the component that
    /// controls it active. The strip is handed out because its ActiveSelf is what the tests check.
    /// </summary>
    private static custom_banner_timer Banner(World world, out SceneObject strip)
    {
        var holder = new SceneObject(world, "banner");
        strip = new SceneObject(world, "banner_obj");
        strip.Transform.SetParent(holder.Transform, keepWorldPose: false);
        var raw = strip.AddComponent(new UiRawImage());
        var name = strip.AddComponent(new UiText());
        return holder.AddComponent(new custom_banner_timer
        {
            banner_obj = strip,
            icon = raw,
            game_name = name,
            game_images = Enumerable.Repeat((Texture?)Built, 6).ToArray(),
            game_names = Enumerable.Range(0, 6).Select(i => (string?)("built " + i)).ToArray(),
            games_links = Enumerable.Range(0, 6).Select(i => (string?)("https://store.test/built" + i)).ToArray(),
        });
    }

    [Fact]
    public void The_banner_rotates_slots_one_to_five_and_takes_downloaded_icons_of_other_games()
    {
        using var kit = new PromoKit(withServer: false);
        var d = Downloader(kit);
        // The downloads are in place before the banner exists, because it copies them into its own
        // arrays when it starts. Slot 2 belongs to another game and is taken over; slot 3 links to
        // this game's own package and stays built-in.
        d.native_images[2] = Down;
        d.native_links[2] = Other(2);
        d.native_names[2] = "Other Two";
        d.native_images[3] = Down;
        d.native_links[3] = "https://store.test/store/apps/details?id=" + PromoKit.OwnPackage;
        var banner = Banner(kit.World, out var strip);
        kit.Game.Frames(2);

        // The banner has set this tag on itself; BannerHandlerScript depends on it to find the
        // banner.
        Assert.Equal(Tags.custom_banner_timer, banner.Tag);
        Assert.Equal(Other(2), banner.games_links[2]);
        Assert.Equal("Other Two", banner.game_names[2]);
        Assert.Equal("https://store.test/built3", banner.games_links[3]);
        var shown = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // Each step leaves the banner time to move on, and the text must match rand every
            // time: name, link and picture have to come from the same slot.
            kit.Game.Seconds(3f);
            shown.Add(banner.rand);
            Assert.Equal(banner.game_names[banner.rand], strip.GetComponent<UiText>()!.Text);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, shown.Order());
        // The link opened must be that of the slot on screen at this moment, and only one page may
        // open.
        banner.open_link();
        Assert.Equal(banner.games_links[banner.rand], kit.Launcher.Opened.Single());

        PromoAdHooks.TurnCustomBannerOff();
        Assert.False(strip.ActiveSelf);
        PromoAdHooks.TurnCustomBannerOn();
        Assert.True(strip.ActiveSelf);
    }

    [Fact]
    public void The_banner_and_the_icon_widget_hide_without_internet_or_under_a_network_banner()
    {
        using var kit = new PromoKit(withServer: false);
        // Set before the banner is built, since it asks this hook as it starts.
        PromoAdHooks.NetworkBannerOnScreen = () => true;
        Banner(kit.World, out var strip);
        kit.Game.Frames(2);
        Assert.False(strip.ActiveSelf);

        // The network banner is reported gone again, so the missing internet is the only reason
        // left for the three widgets to hide.
        PromoAdHooks.NetworkBannerOnScreen = () => false;
        PlatformServices.InternetReachable = () => false;
        Banner(kit.World, out var strip2);
        var icon = new SceneObject(kit.World, "icon").AddComponent(new native_icon_ad());
        var top = new SceneObject(kit.World, "top").AddComponent(new Top_new_games());
        kit.Game.Frames(2);
        Assert.False(strip2.ActiveSelf);
        Assert.False(icon.Object.ActiveSelf);
        Assert.False(top.Object.ActiveSelf);
    }

    [Fact]
    public void A_banner_that_comes_up_while_the_ad_service_has_its_banner_on_screen_stays_hidden()
    {
        using var kit = new PromoKit(withServer: false);
        var ads = AdServices.UseMemory(new LocalAdSettings { BannerLoadSeconds = 0.1f });
        ads.Initialise();
        // This test leaves NetworkBannerOnScreen alone and uses the real ad service, so the
        // promotion banner has to learn of the service's banner through the normal wiring.
        AdOverlay.Build(kit.World);
        AdPlacement.Show_Banner();
        // Half a second of real time is well past the 0.1 second load delay.
        kit.Game.RealSeconds(0.5f);
        Assert.True(ads.IsBannerOnScreen);

        var banner = Banner(kit.World, out var strip);
        // Four seconds go beyond the start itself, so a later rotation step may not bring the
        // strip back either.
        kit.Game.Seconds(4f);
        Assert.False(strip.ActiveSelf);

        // Once the ad service's banner goes, the promotion banner takes its place again.
        AdPlacement.Hide_Banner();
        // Switching the holder off and on makes the banner check again whether a network banner is
        // showing; the test does not expect it to return without that.
        banner.Object.SetActive(false);
        banner.Object.SetActive(true);
        kit.Game.Frames(1);
        Assert.True(strip.ActiveSelf);
    }

    [Fact]
    public void The_icon_widget_with_server_games_off_neither_copies_nor_fetches()
    {
        using var kit = new PromoKit(withServer: false);
        var http = new FakeHttp();
        PlatformServices.Http = http;
        // Both server settings get the same address, so the expected request does not depend on
        // which of them is picked.
        PlatformServices.Settings.primary_server = PlatformServices.Settings.alternate_server = "https://promo.test/";
        var d = Downloader(kit);
        kit.Game.Frames(2);
        // Slot 1 is a finished download that can be copied, while slot 2 has only its two id parts
        // and would still need fetching. Together they show both things the widget does when
        // server games are on.
        d.native_images[1] = Down;
        d.native_links[1] = Other(1);
        d.native_game_id_part1[2] = "moon-jump";
        d.native_game_id_part2[2] = "promo-games";
        d.NativeGamesDownloaded = 2;
        // Remembers how many requests there were, so that the switched-off widget can be shown to
        // add none and the next widget's first request is found at this index.
        int before = http.Urls.Count;
        var off = new SceneObject(kit.World, "icon").AddComponent(new native_icon_ad
        {
            server_games_off = true,
            game_images = new Texture?[6],
            game_names = new string?[6],
            games_links = new string?[6],
        });
        kit.Game.Frames(2);
        Assert.Null(off.game_images[1]);
        Assert.Equal(before, http.Urls.Count);

        var on = new SceneObject(kit.World, "icon 2").AddComponent(new native_icon_ad { game_images = new Texture?[6], game_names = new string?[6], games_links = new string?[6] });
        kit.Game.Frames(2);
        Assert.Same(Down, on.game_images[1]);
        // The second id part becomes the folder and the first one the page: "promo-games" and
        // "moon-jump" give promo-games/moon-jump.html below the server address.
        Assert.Equal("https://promo.test/promo-games/moon-jump.html", http.Urls[before]);
    }

    [Fact]
    public void The_more_games_rotator_shows_panel_zero_then_the_next_panel_on_each_activation()
    {
        using var kit = new PromoKit(withServer: false);
        var holder = new SceneObject(kit.World, "more games");
        // The panels are all active when built, so the rotator must also switch off the ones it
        // does not show.
        var panels = Enumerable.Range(0, 3).Select(i =>
        {
            var p = new SceneObject(kit.World, "panel " + i);
            p.Transform.SetParent(holder.Transform, keepWorldPose: false);
            return (SceneObject?)p;
        }).ToArray();
        holder.AddComponent(new more_games { games_panels = panels });
        kit.Game.Frames(2);
        var shown = new List<int>();
        shown.Add(Array.FindIndex(panels, p => p!.ActiveSelf));
        for (int i = 0; i < 4; i++)
        {
            // Switching the holder off and on counts as one activation. Four of them after panel 0
            // give 1, 2, then 0 again because there are only three panels, and 1.
            holder.SetActive(false);
            holder.SetActive(true);
            Assert.Single(panels, p => p!.ActiveSelf);
            shown.Add(Array.FindIndex(panels, p => p!.ActiveSelf));
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, shown);
    }

    [Fact]
    public void Top_new_games_opens_a_downloaded_game_or_the_second_more_games_page()
    {
        using var kit = new PromoKit(withServer: false);
        PlatformServices.Settings.developer_page = "https://store.test/dev";
        var d = Downloader(kit);
        var top = new SceneObject(kit.World, "top").AddComponent(new Top_new_games());
        kit.Game.Frames(2);
        // No top game has been downloaded yet, so the button falls back to the developer page.
        top.open_top_new_game();
        Assert.Equal("https://store.test/dev", kit.Launcher.Opened[^1]);

        // Slots are filled from 1, and slot 0 is left as it was. The choice among them is open, so
        // the assertion compares only the part of the link that they share.
        for (int i = 1; i < d.top_new_games_links.Length; i++) d.top_new_games_links[i] = Other(i);
        top.open_top_new_game();
        Assert.StartsWith("https://store.test/store/apps/details?id=com.other.game", kit.Launcher.Opened[^1]);

        // Now every filled slot leads to this game itself. The search for another game must give
        // up and use the developer page instead of looping for ever.
        for (int i = 1; i < d.top_new_games_links.Length; i++) d.top_new_games_links[i] = "https://store.test/store/apps/details?id=" + PromoKit.OwnPackage;
        top.open_top_new_game();
        Assert.Equal("https://store.test/dev", kit.Launcher.Opened[^1]);
        // The pick is random, so it is repeated a hundred times; it must give a link even though
        // this test put none into the interstitial slots.
        for (int i = 0; i < 100; i++) Assert.NotNull(d.get_me_random_inst_link());
    }

    [Fact]
    public void The_static_widget_and_the_panel_rotator_open_store_pages_of_plain_package_ids()
    {
        using var kit = new PromoKit(withServer: false);
        var icon = new SceneObject(kit.World, "icon");
        icon.AddComponent(new UiImage());
        var sprites = new[] { new Sprite(Built), new Sprite(Down) };
        // The arrays are matched by index. The second link is not a plain package id, so pressing
        // the widget while that entry is shown must open nothing.
        var stat = new SceneObject(kit.World, "static").AddComponent(new custom_ad_static
        {
            icon = icon,
            game_images = sprites,
            game_names = new string?[] { "One", "Two" },
            games_links = new string?[] { "com.other.one", "../evil" },
        });
        kit.Game.Frames(2);
        for (int i = 0; i < 20; i++)
        {
            kit.Game.Seconds(2f);
            // The shown sprite tells which entry is up, and pkg_id must have changed together with
            // it; otherwise a press would open a different game from the one pictured.
            int k = Array.IndexOf(sprites, icon.GetComponent<UiImage>()!.Sprite);
            Assert.Equal(stat.games_links[k], stat.pkg_id);
            stat.open_link();
        }
        Assert.NotEmpty(kit.Launcher.Opened);
        Assert.All(kit.Launcher.Opened, u => Assert.Equal("https://store.test/store/apps/details?id=com.other.one", u));

        var panel = new SceneObject(kit.World, "panels").AddComponent(new custom_ad_panel());
        // The panel is given a package id, not an address, and must build the same kind of store
        // page from it as the widget does.
        panel.open_link("com.other.two");
        Assert.Equal("https://store.test/store/apps/details?id=com.other.two", kit.Launcher.Opened[^1]);
        stat.open_sponsored_link();
        Assert.Equal("https://ads.test/privacy", kit.Launcher.Opened[^1]);
    }

    [Fact]
    public void The_privacy_info_button_slides_out_and_back()
    {
        using var kit = new PromoKit(withServer: false);
        var panel = new SceneObject(kit.World, "privacy panel");
        // The controller must declare both flags, as the button works only by setting them on the
        // panel's animator.
        var anim = panel.AddComponent(new Animator { Controller = new AnimatorController("privacy").Bool("move_out").Bool("move_back") });
        var button = new SceneObject(kit.World, "i").AddComponent(new i_button_listner_script { privacy_policy_button = panel });
        kit.Game.Frames(1);
        button.i_button_listner();
        // The two flags are opposites and swap on each press, and alter tells which move comes
        // next: false after sliding out, true again after sliding back.
        Assert.Equal((true, false, false), (anim.GetBool("move_out"), anim.GetBool("move_back"), button.alter));
        button.i_button_listner();
        Assert.Equal((false, true, true), (anim.GetBool("move_out"), anim.GetBool("move_back"), button.alter));
    }

    [Fact]
    public void Share_does_nothing_without_a_share_sheet_and_sends_the_game_text_with_one()
    {
        using var kit = new PromoKit(withServer: false);
        PlatformServices.Settings.app_page = "https://store.test/store/apps/details?id=" + PromoKit.OwnPackage;
        CrossPromotion.CreateRunObject(kit.World);
        var share = new SceneObject(kit.World, "share").AddComponent(new Share());
        kit.Game.Frames(2);
        using var log = Log.Capture();
        share.share_game();
        RaceLinks.Share();
        // With no share sheet both ways of sharing return before they log, so even the "share call
        // start" line must be missing.
        Assert.Empty(log.Lines);

        var sheet = new RecordingShare();
        PlatformServices.Share = sheet;
        share.share_game();
        Assert.Equal(("Brakkon Car Games", "Real awesome game", "Try this game as a challenge " + PlatformServices.Settings.app_page), sheet.Shared.Single());
        Assert.True(log.Contains("share call start") && log.Contains("share call end"));
    }

    [Fact]
    public void The_promo_screen_shows_the_built_in_entries_offline_and_hides_share_on_the_desktop()
    {
        using var kit = new PromoKit(withServer: false);
        kit.StartDownloader();
        PromoScene.Parts? parts = null;
        // The parts exist only once the builder has run, so they are captured here and can be read
        // after LoadNow.
        kit.World.Scenes.Register(PromoScene.Name, w => parts = PromoScene.Build(w));
        kit.World.Scenes.LoadNow(PromoScene.Name);
        kit.Game.Frames(5);
        // The kit provides no share sheet, so the button would do nothing and is hidden.
        Assert.False(parts!.ShareButton.Object.ActiveSelf);
        Assert.StartsWith("builtin icon ", parts.Banner.icon!.Texture!.Name);
        Assert.StartsWith("builtin icon ", parts.Icon.icon!.Texture!.Name);
        PromoAdHooks.ShowCustomInterstitial();
        Assert.Equal("builtin poster com.brakkon.skydriftkart", parts.Interstitial.inst_bg!.Texture!.Name);
        // All the built-in entries must have been shown without a single request being started.
        Assert.Equal(0, kit.Http.Started);
        // Escape must do the full close, hiding the picture and also clearing the started flag.
        kit.World.Input.TapKey(Key.Escape);
        kit.Game.Frames(2);
        Assert.False(parts.Interstitial.inst_bg.Object.ActiveSelf);
        Assert.False(Custom_Interstitial.custom_ins_started);
    }

    [Fact]
    public void The_promo_screen_and_its_interstitial_frame_the_keyboard_focus()
    {
        using var kit = new PromoKit(withServer: false);
        kit.StartDownloader();
        PromoScene.Parts? parts = null;
        kit.World.Scenes.Register(PromoScene.Name, w => parts = PromoScene.Build(w));
        kit.World.Scenes.LoadNow(PromoScene.Name);
        kit.Game.Frames(120);
        // The second pass keeps the promo screen up and opens the interstitial over it, so the
        // arrow key must then reach the interstitial's canvas and not the one behind.
        foreach (bool interstitial in new[] { false, true })
        {
            if (interstitial) PromoAdHooks.ShowCustomInterstitial();
            kit.World.Input.TapKey(Key.Down);
            kit.Game.Frames(2);
            // The arrows moved a focus on the canvas in front: its frame shows where, so that Enter presses what is seen.
            var canvas = kit.World.FindByName(interstitial ? "Interstitial Canvas" : "Promo Canvas")!;
            Assert.NotNull(canvas.GetComponent<UiNavigator>()!.Focused);
            Assert.True(canvas.GetComponent<UiFocusFrame>()?.Frame?.ActiveInHierarchy == true, canvas.Name + " shows no focus frame");
        }
    }

    [Fact]
    public void A_panel_banner_handler_finds_the_banner_by_tag_and_hides_or_starts_it()
    {
        using var kit = new PromoKit(withServer: false);
        using var log = Log.Capture();
        // No banner exists yet, so the search by tag finds nothing. That is only logged, and the
        // call below must then do nothing instead of failing.
        var lonely = new SceneObject(kit.World, "panel 0").AddComponent(new BannerHandlerScript());
        kit.Game.Frames(1);
        Assert.True(log.Contains("Could not find custom_banner_timer tag on any gameobject"));
        lonely.SendBannerCall();

        Banner(kit.World, out var strip);
        var hide = new SceneObject(kit.World, "panel 1").AddComponent(new BannerHandlerScript { hideOnThisPanel = true });
        var show = new SceneObject(kit.World, "panel 2").AddComponent(new BannerHandlerScript());
        // One frame serves the banner and both handlers. The banner was created first, and it must
        // carry its tag by the time the handlers search for it.
        kit.Game.Frames(1);
        Assert.True(log.Contains("Banner Script has not been assigned to panel 1, trying to get it from tag"));
        hide.SendBannerCall();
        Assert.False(strip.ActiveSelf);
        show.SendBannerCall();
        Assert.True(strip.ActiveSelf);
        // Covers the handler without a banner too: its message must not count as an error.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_panel_with_a_banner_handler_hides_or_starts_the_banner_when_it_opens()
    {
        using var kit = new PromoKit(withServer: false);
        var banner = Banner(kit.World, out var strip);
        var quiet = new SceneObject(kit.World, "store panel");
        // This handler is given its banner directly while the other has to find it by tag, so both
        // ways are covered. Both panels are closed at once, so that the later SetActive is what
        // opens them.
        quiet.AddComponent(new BannerHandlerScript { hideOnThisPanel = true, banner_script = banner });
        quiet.SetActive(false);
        var loud = new SceneObject(kit.World, "menu panel");
        loud.AddComponent(new BannerHandlerScript());
        loud.SetActive(false);
        kit.Game.Frames(2);
        Assert.True(strip.ActiveSelf);

        quiet.SetActive(true);
        // Checked without stepping a frame: the banner must be hidden during the activation
        // itself.
        Assert.False(strip.ActiveSelf);
        kit.Game.Seconds(4f);
        Assert.False(strip.ActiveSelf); // the rotation was stopped with it

        quiet.SetActive(false);
        loud.SetActive(true);
        // The handler on this panel still has to look its banner up, so it gets a frame before the
        // strip is checked.
        kit.Game.Frames(1);
        Assert.True(strip.ActiveSelf);
    }
}
