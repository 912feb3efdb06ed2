using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The promotion icon widget: an icon and a name of another game, changed every 3 seconds. Each time
/// it is shown it asks the downloader for one more catalogue slot, on itself, so hiding it stops the fetch.
/// </summary>
public sealed class native_icon_ad : Behaviour
{
    public bool server_games_off;
    public UiRawImage? icon;
    public UiText? game_name;
    public Texture?[] game_images = Array.Empty<Texture?>();
    public string?[] game_names = Array.Empty<string?>();
    public string?[] games_links = Array.Empty<string?>();
    public Get_Data_From_Server? server_script;
    public int rand;

    protected override void OnActivate()
    {
        if (!Promo.Online)
        {
            Object.SetActive(false);
            return;
        }
        server_script = Promo.FindDownloader(World);
        if (server_script != null && !server_games_off)
        {
            Promo.CopyCatalogue(server_script, game_images, games_links, game_names);
            StartRoutine(server_script.CallToDownloadNativeLinksAndNativeImages(1));
        }
        StartRoutine(Rotation());
    }

    protected override void OnFirstFrame() => server_script = Promo.FindDownloader(World);

    private IEnumerator Rotation()
    {
        rand = Promo.Clamp(Rng.Range(1, 6), game_images, Math.Min(game_images.Length, Math.Min(game_names.Length, games_links.Length)));
        if (icon != null && game_name != null)
        {
            icon.Texture = game_images[rand];
            game_name.Text = game_names[rand] ?? "";
        }
        else Promo.LogUnassigned("Icon or game name " + Name + " is not assigned");
        yield return Wait.Seconds(3f);
        StartRoutine(Rotation());
    }

    public void open_link() => LinkOpener.Open(rand >= 0 && rand < games_links.Length ? games_links[rand] : null);

    public void open_sponsored_link() => LinkOpener.Open(PlatformServices.Settings.ad_privacy_page);

    protected override void OnDeactivate() => StopAllRoutines();

    protected override void OnDestroyed() => StopAllRoutines();
}
