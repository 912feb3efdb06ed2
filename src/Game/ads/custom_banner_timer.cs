/*
 * Runs a banner that shows a random game's icon and name and can open its link. on_btn_banner
 * starts the rotation and close_btn_banner ends it; while the widget is active both are registered
 * with PromoAdHooks, so the ad placement can switch the banner. Rotation shows a slot, waits and
 * starts its successor, keeping the slot in rand for open_link.
 */
using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The rotating cross-promotion banner that stands in for the network banner: every 3 seconds it
/// shows another of slots 1 to 5 (built in, replaced by downloaded icons as they arrive).
/// </summary>
public sealed class custom_banner_timer : Behaviour
{
    public SceneObject? banner_obj;
    public UiRawImage? icon;
    public UiText? game_name;
    public Texture?[] game_images = Array.Empty<Texture?>();
    public string?[] game_names = Array.Empty<string?>();
    public string?[] games_links = Array.Empty<string?>();
    public int rand;
    public Get_Data_From_Server? server_script;

    protected override void OnCreate()
    {
        Object.Tag = Tags.custom_banner_timer;
        on_btn_banner();
    }

    protected override void OnActivate()
    {
        server_script = Promo.FindDownloader(World);
        PromoAdHooks.On_Hide_Custom_Banner.Add(close_btn_banner);
        PromoAdHooks.On_Show_Custom_Banner.Add(on_btn_banner);
        if (PromoAdHooks.NetworkBannerOnScreen())
        {
            StopAllRoutines();
            disable_all();
        }
        else on_btn_banner();
        // Writes into the existing arrays from slot 1 on, so a later turn of the rotation shows
        // the downloaded entries; slots without a usable download keep their content.
        if (server_script != null) Promo.CopyCatalogue(server_script, game_images, games_links, game_names);
    }

    protected override void OnDeactivate()
    {
        PromoAdHooks.On_Hide_Custom_Banner.Remove(close_btn_banner);
        PromoAdHooks.On_Show_Custom_Banner.Remove(on_btn_banner);
    }

    protected override void OnFirstFrame()
    {
        if (!Promo.Online)
        {
            StopAllRoutines();
            disable_all();
        }
    }

    public void on_btn_banner()
    {
        // Rotation renews itself, so starting a second one without this stop would leave two
        // running side by side.
        StopAllRoutines();
        if (!Promo.Online)
        {
            disable_all();
            return;
        }
        rand = Rng.Range(1, 6);
        StartRoutine(Rotation());
    }

    public void close_btn_banner()
    {
        StopAllRoutines();
        disable_all();
    }

    public void disable_all()
    {
        if (banner_obj != null) banner_obj.SetActive(false);
        else Promo.LogUnassigned("Banner obj not assigned");
    }

    private IEnumerator Rotation()
    {
        if (banner_obj != null)
        {
            banner_obj.SetActive(true);
            // Clamp looks at pictures only: a draw of 5 with slots 1 to 3 filled gives 3. A name
            // may still be null, hence the fallback below.
            rand = Promo.Clamp(Rng.Range(1, 6), game_images, Math.Min(game_images.Length, Math.Min(game_names.Length, games_links.Length)));
            if (icon != null) icon.Texture = game_images[rand];
            if (game_name != null) game_name.Text = game_names[rand] ?? "";
        }
        else Promo.LogUnassigned("Banner obj not assigned");
        yield return Wait.Seconds(3f);
        StartRoutine(Rotation());
    }

    /// <summary>
    /// on_btn_banner sets rand before Clamp has limited it, so the range is checked here, and a
    /// slot outside it passes null.
    /// </summary>
    public void open_link() => LinkOpener.Open(rand >= 0 && rand < games_links.Length ? games_links[rand] : null);
}
