/*
 * Guards the rules that the toy library's hand-written data must keep: unique aliases, the size
 * and unlocking order of each category, spring settings within tested ranges, and asset keys
 * derived from a toy's alias. The category rules run once per category, chosen by alias.
 */
using Configs.Squishes;
using Game.Content;

namespace Squishbox.Game.Tests.Game.Content;

public class ToyLibraryTests
{
    public static TheoryData<string> CategoryAliases => new(ToyLibrary.Categories.Select(c => c.Alias));

    [Fact]
    public void There_are_at_least_three_categories_and_every_alias_is_unique()
    {
        Assert.True(ToyLibrary.Categories.Count >= 3);
        // Toys and categories share one pool, so a toy may not take a category's alias either.
        var aliases = ToyLibrary.AllToys.Select(t => t.Alias).Concat(ToyLibrary.Categories.Select(c => c.Alias)).ToList();
        Assert.Equal(aliases.Count, aliases.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// Worked example of the unlocking rule: with needs of 0, 0, 0, 2, 4 and 4, a toy needing 4 has
    /// four toys below it and passes; raise both to 5 and each still has four, so they fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(CategoryAliases))]
    public void A_category_has_6_to_9_toys_three_open_the_rest_reachable_with_its_own_medals_and_one_behind_an_ad(string alias)
    {
        var toys = ToyLibrary.Categories.Single(c => c.Alias == alias).Toys;

        Assert.InRange(toys.Count, 6, 9);
        Assert.Equal(3, toys.Count(t => t.SquishesToOpen <= 0));
        // A toy that needs k medals can open once k toys that open earlier have their medals.
        Assert.All(toys, t => Assert.True(toys.Count(o => o.SquishesToOpen < t.SquishesToOpen) >= t.SquishesToOpen, t.Alias));
        Assert.Contains(toys, t => t.AccessType == SquishAccessType.Ads);
    }

    [Fact]
    public void Spring_settings_are_ones_the_body_steps_stably()
    {
        Assert.All(ToyLibrary.AllToys, t =>
        {
            Assert.InRange(t.SpringForce, 1000f, 5000f);
            Assert.InRange(t.DampingRate, 0.8f, 0.95f);
            Assert.InRange(t.Elasticity, 0.001f, 0.01f);
        });
    }

    [Fact]
    public void A_toys_record_names_its_template_and_preview_by_its_alias()
    {
        // Index 4 exists because a category has at least six toys.
        var toy = ToyLibrary.Categories[0].Toys[4];

        var config = ToyLibrary.ConfigOf(toy);

        Assert.Equal(new SquishConfig(toy.Alias, toy.AccessType, new("Previews/" + toy.Alias), new("Toys/" + toy.Alias), toy.SquishesToOpen), config);
        Assert.Equal(ToyLibrary.Categories[0].Alias, ToyLibrary.Find(toy.Alias)!.Value.Category.Alias);
        Assert.Null(ToyLibrary.Find("no_such_toy"));
    }
}
