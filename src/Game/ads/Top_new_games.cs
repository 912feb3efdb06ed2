using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Opens one of the downloaded top new games, or the maker's second more-games page.</summary>
public sealed class Top_new_games : Behaviour
{
    public Get_Data_From_Server? server_script;

    protected override void OnFirstFrame()
    {
        if (!Promo.Online)
        {
            Object.SetActive(false);
            return;
        }
        server_script = Promo.FindDownloader(World);
    }

    public void open_top_new_game()
    {
        var link = server_script?.get_me_random_inst_link();
        if (link != null && PromoText.PromotesAnotherGame(link, PlatformServices.ApplicationId)) LinkOpener.Open(link);
        else LinkOpener.Open(links.more_games_link1);
    }
}
