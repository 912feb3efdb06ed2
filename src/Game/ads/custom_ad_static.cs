/*
 * Shows a random picture with its game's name and remembers the package id, so that open_link
 * leads to the game on show. Rotation does one change, waits and starts itself again; deactivation
 * or destruction ends the chain.
 */
using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The static promotion widget: built-in pictures of the maker's games, changed every 2 seconds.</summary>
public sealed class custom_ad_static : Behaviour
{
    public SceneObject? icon;
    public UiText? game_name;
    public Sprite?[] game_images = Array.Empty<Sprite?>();
    public string?[] game_names = Array.Empty<string?>();

    /// <summary>Package ids, parallel to the pictures.</summary>
    public string?[] games_links = Array.Empty<string?>();

    public string pkg_id = "";

    protected override void OnActivate() => StartRoutine(Rotation());

    protected override void OnDeactivate() => StopAllRoutines();

    protected override void OnDestroyed() => StopAllRoutines();

    private IEnumerator Rotation()
    {
        // The shortest array sets the limit, so one index fits all three: 5 pictures, 5 names and
        // 4 ids give 4.
        int n = Math.Min(game_images.Length, Math.Min(game_names.Length, games_links.Length));
        if (n > 0)
        {
            int index = Rng.Range(0, n);
            var image = icon?.GetComponent<UiImage>();
            if (image != null) image.Sprite = game_images[index];
            if (game_name != null) game_name.Text = game_names[index] ?? "";
            // Set in the same step as the picture, which keeps the link and the display together.
            pkg_id = games_links[index] ?? "";
        }
        yield return Wait.Seconds(2f);
        StartRoutine(Rotation());
    }

    public void open_link() => LinkOpener.Open(StoreLinks.AppDetails(pkg_id));

    public void open_sponsored_link() => LinkOpener.Open(PlatformServices.Settings.ad_privacy_page);
}
