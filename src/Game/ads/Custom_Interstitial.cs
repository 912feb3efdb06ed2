/*
 * Shows a full-window promotion picture when the hook list in PromoAdHooks is run, and opens the
 * link that belongs to it. Being active registers Show_Custom_Interstitial, which pairs a
 * downloaded picture with its link, hides the banner and sets the session's open flag. Both
 * open_game and open_privacy end in UI_Close_btn, which clears that flag and brings the banner
 * back. inst_images and links are parallel arrays, so one slot index must serve both.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The cross-promotion interstitial: a full-window picture of another game that stands in for a
/// missing network interstitial. Its built-in pictures and links show until downloads arrive.
/// </summary>
public sealed class Custom_Interstitial : Behaviour
{
    public SceneObject? TimerImageObj;
    public UiRawImage? inst_bg;
    public Texture?[] inst_images = Array.Empty<Texture?>();
    public string?[] links = Array.Empty<string?>();
    public Get_Data_From_Server? server_obj;
    public int random_number_for_links;

    /// <summary>True while a cross-promotion interstitial is open.</summary>
    public static bool custom_ins_started
    {
        get => GameSession.Current.CustomInterstitialOpen;
        set => GameSession.Current.CustomInterstitialOpen = value;
    }

    public SceneObject? ads_obj;

    protected override void OnCreate()
    {
        custom_ins_started = false;
        close_btn();
        ads_obj = World.Find(Tags.ads_obj);
    }

    protected override void OnActivate()
    {
        server_obj = Promo.FindDownloader(World);
        PromoAdHooks.custom_interstitial.Add(Show_Custom_Interstitial);
    }

    protected override void OnDeactivate() => PromoAdHooks.custom_interstitial.Remove(Show_Custom_Interstitial);

    protected override void OnFirstFrame()
    {
        random_number_for_links = Get_Data_From_Server.inst_random_no;
        server_obj = Promo.FindDownloader(World);
    }

    public void Show_Custom_Interstitial()
    {
        if (!Promo.Online)
        {
            close_btn();
            return;
        }
        TimerImageObj?.SetActive(true);
        // The count of finished downloads serves as the slot, so after two pictures slot 2 is
        // tried; the clamp below keeps it inside the shorter of the two arrays.
        int slot = Get_Data_From_Server.inst_counter;
        if (slot == 5) slot = Rng.Range(1, 5);
        int length = Math.Min(inst_images.Length, links.Length);
        slot = Math.Clamp(slot, 0, Math.Max(0, length - 1));
        if (server_obj != null && !server_obj.IsDestroyed)
        {
            var link = server_obj.get_inst_link(slot);
            var image = server_obj.get_inst_image(slot);
            // Link and picture are replaced together or not at all: if either is missing, the slot
            // keeps its earlier pair and the click still matches the picture.
            if (link != null && image != null && slot < length && PromoText.PromotesAnotherGame(link, PlatformServices.ApplicationId))
            {
                links[slot] = link;
                inst_images[slot] = image;
            }
            server_obj.Object.Send("Push_Ad_Data", "home");
            // Runs after this show has read its slot, so the picture requested here can only serve
            // a later show.
            server_obj.check_more_inst_images();
        }
        slot = Promo.Clamp(slot, inst_images, length);
        // Remembered so that open_game follows the link of the picture really shown, after
        // Promo.Clamp may have moved down to a lower slot.
        random_number_for_links = slot;
        custom_ins_started = true;
        Hide_Banner();
        if (inst_bg != null)
        {
            inst_bg.Texture = slot < inst_images.Length ? inst_images[slot] : null;
            inst_bg.Object.SetActive(true);
        }
    }

    public void UI_Close_btn()
    {
        custom_ins_started = false;
        Show_Banner();
        close_btn();
    }

    public void open_game()
    {
        int s = random_number_for_links;
        // An index outside links hands null to LinkOpener instead of throwing.
        LinkOpener.Open(s >= 0 && s < links.Length ? links[s] : null);
        UI_Close_btn();
    }

    public void open_privacy()
    {
        LinkOpener.Open(PlatformServices.Settings.ad_privacy_page);
        UI_Close_btn();
    }

    /// <summary>Hides the picture only; the interstitial still counts as open.</summary>
    public void close_btn() => inst_bg?.Object.SetActive(false);

    public void Show_Banner() => AdPlacement.Show_Banner();

    public void Hide_Banner() => AdPlacement.Hide_Banner();
}
