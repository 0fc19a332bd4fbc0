/*
 * Checks which web page replaces a store link, using settings loaded through the real loader. The
 * link's id is compared with the game's own package identifier.
 */
using Squishbox.Desktop.Composition;

namespace Squishbox.Desktop.Tests.Composition;

public class LinksSettingsTests
{
    /// <summary>
    /// The id may stand anywhere in the query but must match in full: a longer id that merely
    /// begins with the game's own, or the same text under q, leads to the other page.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.squishbox.game", "https://rate.test/")]
    [InlineData("market://details?utm=x&id=com.squishbox.game", "https://rate.test/")]
    [InlineData("market://details?id=com.quillmoor.puffypals", "https://games.test/")]
    [InlineData("market://details?id=com.squishbox.game.extra", "https://games.test/")]
    [InlineData("market://search?q=com.squishbox.game", "https://games.test/")]
    public void The_games_own_store_link_opens_the_rate_page_and_any_other_the_more_games_page(string market, string page)
    {
        var settings = SettingsLoader.Load(["--Links:RateUs=https://rate.test/", "--Links:MoreGames=https://games.test/"], AppContext.BaseDirectory);

        Assert.Equal(page, settings.Links.PageFor(new Uri(market), settings.PackageIdentifier));
    }

    [Fact]
    public void The_shipped_settings_leave_both_pages_unset()
    {
        // No arguments are given, so only the settings in the base directory apply, and PageFor
        // answers null for both kinds of link.
        var settings = SettingsLoader.Load([], AppContext.BaseDirectory);

        Assert.Null(settings.Links.PageFor(new Uri("market://details?id=com.squishbox.game"), settings.PackageIdentifier));
        Assert.Null(settings.Links.PageFor(new Uri("market://details?id=other"), settings.PackageIdentifier));
    }
}
