/*
 * Pins down the pure text rules of PromoText with small tables: cutting ids, judging ids and
 * links, splitting lists and cleaning kept texts. The methods are called directly, with no world
 * or server.
 */
namespace AirtimeRush.Game.Tests.Ads;

public class PromoTextTests
{
    /// <summary>
    /// A third dash does not end the second part, but a fourth does, so "a-b-c-d-e-f" loses "e-f".
    /// Empty pieces count: in "a--b" the second dash follows the first at once, which leaves "a-"
    /// and "b".
    /// </summary>
    [Theory]
    [InlineData("a-b-c-d", "a-b", "c-d")]
    [InlineData("a-b", "a-b", "")]
    [InlineData("abc", "abc", "")]
    [InlineData("a-b-c-d-e-f", "a-b", "c-d")]
    [InlineData("turbo-tow-promo-games", "turbo-tow", "promo-games")]
    [InlineData("a--b", "a-", "b")]
    [InlineData("-a-b", "-a", "b")]
    [InlineData("", "", "")]
    public void Catalogue_ids_are_cut_at_their_second_dash(string id, string part1, string part2) =>
        Assert.Equal((part1, part2), PromoText.CutId(id));

    /// <summary>
    /// Single dots are fine, but two in a row are not, even inside a word. The accented letter
    /// shows that not every Unicode letter passes.
    /// </summary>
    [Theory]
    [InlineData("turbo-tow", true)]
    [InlineData("com.brakkon.game_2", true)]
    [InlineData("../x", false)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a b", false)]
    [InlineData("a%2fb", false)]
    [InlineData("a\u0000b", false)]
    [InlineData("a\nb", false)]
    [InlineData("caf\u00e9", false)]
    [InlineData("", false)]
    public void Only_plain_ids_may_go_into_an_address(string id, bool safe) => Assert.Equal(safe, PromoText.IsSafeId(id));

    [Fact]
    public void Ids_longer_than_the_cap_are_not_plain() =>
        Assert.False(PromoText.IsSafeId(new string('a', PromoText.MaxIdLength + 1)));

    /// <summary>
    /// Text added after the own package, as in "=x", does not make it another game, and an entry
    /// without an id does not count.
    /// </summary>
    [Theory]
    [InlineData("https://s.test/store/apps/details?id=com.other.game", true)]
    [InlineData("https://s.test/store/apps/details?id=" + PromoKit.OwnPackage, false)]
    [InlineData("https://s.test/store/apps/details?id=" + PromoKit.OwnPackage + "=x", false)]
    [InlineData("https://s.test/no-id-here", false)]
    [InlineData("==com.other.game", false)]
    [InlineData("", false)]
    public void A_download_entry_counts_only_when_it_promotes_another_game(string link, bool used) =>
        Assert.Equal(used, PromoText.PromotesAnotherGame(link, PromoKit.OwnPackage));

    [Fact]
    public void Lists_split_at_commas_and_line_ends_and_the_top_list_at_commas_only()
    {
        Assert.Equal(new[] { "a", "b", "c" }, PromoText.SplitList("a,\r\nb,,\n\nc\r\n"));
        // Line ends stay inside the pieces here, so even the final "\n" survives as an entry,
        // where SplitList drops empty ones.
        Assert.Equal(new[] { "a", "\nb", "\n" }, PromoText.SplitCommas("a,\nb,\n"));
        Assert.Equal("New Zealand", PromoText.SplitGeo("{\"countryCode\":\"NZ\",\"country\":\"New Zealand\"}")[4]);
    }

    /// <summary>
    /// Control characters go before the cap is applied: cutting to five first would leave only
    /// "abc".
    /// </summary>
    [Fact]
    public void Kept_texts_lose_control_characters_and_are_capped() =>
        Assert.Equal("abcde", PromoText.Clean("a\u0007b\u0000c\rdefgh", 5));
}
