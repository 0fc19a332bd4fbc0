/*
 * Checks the catalogue of toys: how remote values hide, sort and alter it, how progress earns
 * medals, and what is stored. The constructor fills a faked asset catalogue with three categories,
 * Bootstrapped starts a service over the shared fakes, and Layout turns the result into short text
 * for comparison. Remote values must be set before the bootstrap, which applies them. Calling
 * Bootstrapped twice in a test plays two launches, since both services use the same store.
 */
using Configs.Squishes;
using Services.Squishes;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Game.Tests.Fakes;
using Squishbox.Game.Tests.Services.Assets;

namespace Squishbox.Game.Tests.Services.Squishes;

public class SquishesServiceTests
{
    private readonly AssetsFixture _fixture = new();
    private readonly FakeRemoteConfig _remote = new();
    private readonly FakeAds _ads = new();
    private readonly FakeAnalytics _analytics = new();
    private readonly MemoryPreferenceStore _store = new();
    /// <summary>
    /// Kept so that a test can check that the loaded asset itself stays unchanged.
    /// </summary>
    private readonly SquishesCategory _animals;

    public SquishesServiceTests()
    {
        // a: a1, a2 (two medals to open), a3; b: b1, b2 (one medal); c: c1.
        _animals = Category("a", Toy("a1"), Toy("a2", toOpen: 2), Toy("a3"));
        // This source hands out the same category object at each load, while the other two build a
        // new one.
        _fixture.Catalogue.Add("a", new FakeSource(() => _animals));
        _fixture.Catalogue.Add("b", new FakeSource(() => Category("b", Toy("b1"), Toy("b2", toOpen: 1))));
        _fixture.Catalogue.Add("c", new FakeSource(() => Category("c", Toy("c1"))));
    }

    /// <summary>
    /// A row holds the expected layout, settings written as "key=json", and the number of errors to
    /// be logged. In the layout "$" marks a toy opened by ads and "#" the number of medals it
    /// needs. Names are matched with regard to case, so hiding "B" hides nothing, and a JSON null
    /// changes nothing and logs no error.
    /// </summary>
    public static TheoryData<string, string[], int> Overrides => new()
    {
        { "a[a1 a2#2 a3] b[b1 b2#1] c[c1]", [], 0 },
        { "a[a1 a2#2 a3] c[c1]", ["categoriesToHide=[\"b\"]"], 0 },
        { "a[a1 a2#2 a3] b[b1 b2#1] c[c1]", ["categoriesToHide=[\"B\"]"], 0 },
        { "b[b1 b2#1] a[a1 a2#2 a3] c[c1]", ["categoriesSorting=[\"b\",\"a\"]"], 0 },
        { "c[c1] a[a1 a2#2 a3] b[b1 b2#1]", ["categoriesSorting=[\"nowhere\",\"c\",\"a\",\"c\"]"], 0 },
        { "b[b1 b2#1] c[c1]", ["categoriesToHide=[\"a\"]", "categoriesSorting=[\"a\",\"b\"]"], 0 },
        { "a[a1 a3] b[b1 b2#1] c[]", ["squishesToHide=[\"a2\",\"c1\"]"], 0 },
        { "a[a3 a1 a2#2] b[b1 b2#1] c[c1]", ["squishesSortingOverrides=[{\"categoryAlias\":\"a\",\"squishesOrder\":[\"a3\",\"a1\"]}]"], 0 },
        { "a[a3 a2#2 a1] b[b2#1 b1] c[c1]", ["squishesSortingOverrides=[{\"categoryAlias\":\"a\",\"squishesOrder\":[\"a2\"]},{\"categoryAlias\":\"b\",\"squishesOrder\":[\"b2\"]},{\"categoryAlias\":\"a\",\"squishesOrder\":[\"a3\"]}]"], 0 },
        { "a[a1 a2#2 a3] c[c1]", ["categoriesToHide=[\"b\"]", "squishesSortingOverrides=[{\"categoryAlias\":\"b\",\"squishesOrder\":[\"b2\"]},{\"categoryAlias\":\"x\",\"squishesOrder\":[\"a3\"]}]"], 0 },
        { "a[a1$ a2#2 a3] b[b1$ b2#1] c[c1]", ["squishesAccessTypesOverrides=[{\"alias\":\"a1\",\"type\":\"Ads\"},{\"alias\":\"a1\",\"type\":\"Free\"},{\"Alias\":\"b1\",\"Type\":1}]"], 0 },
        { "a[a1 a2 a3#4] b[b1 b2#1] c[c1]", ["squishesNumToOpenOverrides=[{\"alias\":\"a2\",\"num\":0},{\"alias\":\"a3\",\"num\":4},{\"alias\":\"a3\",\"num\":9}]"], 0 },
        { "a[a1 a2#2 a3] b[b1 b2#1] c[c1]", ["categoriesToHide=null", "squishesSortingOverrides=null"], 0 },
        { "a[a1 a2#2 a3] b[b1 b2#1] c[c1]", ["categoriesToHide=", "categoriesSorting={oops", "squishesToHide=[\"c1\"", "squishesSortingOverrides=[1]", "squishesAccessTypesOverrides=[{\"alias\":\"a1\",\"type\":\"Gold\"}]", "squishesNumToOpenOverrides=\"[\"", "squishLevelGoal=12"], 6 },
        { "a[a1 a2#2 a3] c[c1$]", ["categoriesSorting={oops", "categoriesToHide=[\"b\"]", "squishesAccessTypesOverrides=[{\"alias\":\"c1\",\"type\":1}]"], 1 },
    };

    /// <summary>
    /// Sorting moves the named entries to the front and leaves the rest in order. Two orders for
    /// the same category apply one after the other: a2 first gives a2 a1 a3, then a3 first gives a3
    /// a2 a1. For access types and numbers the first entry for a toy wins, so a3 needs 4 medals and
    /// not 9.
    /// </summary>
    [Theory]
    [MemberData(nameof(Overrides))]
    public void Remote_overrides_hide_sort_and_reopen_the_catalogue(string expected, string[] values, int expectedErrors)
    {
        foreach (var value in values)
        {
            // Splits at the first equals sign; "categoriesToHide=" therefore stores an empty text,
            // which counts as unreadable.
            var (key, json) = (value[..value.IndexOf('=')], value[(value.IndexOf('=') + 1)..]);
            _remote.Values[key] = json;
        }

        var service = Bootstrapped();

        Assert.Equal(expected, Layout(service));
        // Each unreadable value costs one error and only its own step. In the last row the sorting
        // fails, yet "b" is still hidden and c1 still opens by ads.
        Assert.Equal(expectedErrors, _fixture.Log.Messages(LogLevel.Error).Count);
    }

    [Fact]
    public void A_step_that_cannot_be_read_names_its_key_in_the_error_log()
    {
        _remote.Values["squishesToHide"] = "{oops";

        Bootstrapped();

        Assert.Equal(["Cannot apply the remote value \"squishesToHide\""], _fixture.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_catalogue_is_empty_before_its_bootstrap_and_works_on_copies_of_the_assets()
    {
        // Without a bootstrap there are no categories and the goal is 0.
        var service = Service();
        Assert.Null(service.Categories);
        Assert.Equal(0f, service.SquishLevelGoal);
        // Set after the service was created and still honoured, as the values are read during the
        // bootstrap.
        _remote.Values["squishesToHide"] = "[\"a1\"]";

        Bootstrap(service);

        Assert.Equal(10f, service.SquishLevelGoal);
        // Hiding a1 leaves two toys in the service's copy, while the asset keeps its three.
        Assert.Equal(3, _animals.SquishesConfigs.Count);
        Assert.Equal(2, service.Categories![0].SquishesConfigs.Count);
    }

    [Fact]
    public void Reaching_the_goal_stores_it_exactly_and_awards_the_medal_once()
    {
        var service = Bootstrapped();
        var toy = service.Categories![0].SquishesConfigs[0];
        service.AddSquishProgress(toy, 9.5f);

        // 9.5 + 1 would pass the goal of 10, so the progress is stored as exactly 10 and the medal
        // is awarded. The next call starts at the goal and must not award another.
        service.AddSquishProgress(toy, 1f);
        service.AddSquishProgress(toy, 1f);

        Assert.Equal(10f, service.GetSquishProgress(toy));
        Assert.Equal(["a/a1 medal_received 0"], _analytics.ItemEvents);
        Assert.Equal(1, service.GetCategoryProgress(service.Categories[0]));
    }

    [Theory]
    [InlineData(2f, -5f, 0f)]
    [InlineData(2f, 3.5f, 5.5f)]
    [InlineData(0f, float.NaN, 0f)]
    public void Progress_stays_between_zero_and_the_goal(float start, float impact, float expected)
    {
        // The goal is 10: 2 - 5 is held at 0, 2 + 3.5 gives 5.5, and adding NaN leaves 0. No case
        // reaches the goal, so no medal event may appear.
        var service = Bootstrapped();
        var toy = service.Categories![1].SquishesConfigs[0];
        service.AddSquishProgress(toy, start);

        service.AddSquishProgress(toy, impact);

        Assert.Equal(expected, service.GetSquishProgress(toy));
        Assert.Empty(_analytics.ItemEvents);
    }

    [Fact]
    public void A_raised_goal_lets_a_toy_earn_its_medal_again_and_count_again()
    {
        var first = Bootstrapped();
        var toy = first.Categories![0].SquishesConfigs[2];
        // Reaches the first goal of 10 and earns the first medal.
        first.AddSquishProgress(toy, 10f);

        _remote.Values["squishLevelGoal"] = 20L;
        var next = Bootstrapped();
        // The stored 10 plus 9 makes 19, still short of the new goal of 20, so the count stays at
        // 1.
        next.AddSquishProgress(toy, 9f);
        Assert.Equal(1, next.GetCategoryProgress(next.Categories![0]));
        // 19 + 5 is held at 20 and earns a second medal. The category's progress thus counts
        // medals, not different toys.
        next.AddSquishProgress(toy, 5f);

        Assert.Equal(20f, next.GetSquishProgress(toy));
        Assert.Equal(["a/a3 medal_received 0", "a/a3 medal_received 0"], _analytics.ItemEvents);
        Assert.Equal(2, next.GetCategoryProgress(next.Categories[0]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rewarded_ad_outcome_is_stored_either_way(bool rewarded)
    {
        var service = Bootstrapped();
        var toy = service.Categories![0].SquishesConfigs[1];

        // The unlock starts first and waits for the faked ad. The result must be set before Await,
        // or nothing would complete the task.
        var unlock = _fixture.Start(() => service.TryUnlockSquishByAds(toy));
        _ads.Rewarded.SetResult(rewarded);

        Assert.Equal(rewarded, _fixture.Await(unlock));
        Assert.Equal(rewarded, service.GetSquishAdsWatchedStatus(toy));
        // A status of false could also mean that nothing was stored; the key shows that the
        // refusal was written too.
        Assert.True(_store.HasKey($"{SquishesService.kSquishesAdsWatched}/a2"));
    }

    [Fact]
    public void Progress_and_medals_read_back_in_a_later_launch()
    {
        var first = Bootstrapped();
        first.AddSquishProgress(first.Categories![2].SquishesConfigs[0], 10f);
        first.AddSquishProgress(first.Categories[0].SquishesConfigs[0], 3.25f);

        var next = Bootstrapped();

        Assert.Equal(1, next.GetCategoryProgress(next.Categories![2]));
        Assert.Equal(3.25f, next.GetSquishProgress(next.Categories[0].SquishesConfigs[0]));
        // No ad was watched for this toy, and a missing entry reads as false.
        Assert.False(next.GetSquishAdsWatchedStatus(next.Categories[0].SquishesConfigs[0]));
    }

    private static SquishesCategory Category(string alias, params SquishConfig[] toys) =>
        new(alias.ToUpperInvariant(), alias, new SpriteReference($"{alias}-icon"), toys);

    /// <summary>
    /// Toys start out as free, so a "$" in a layout can only come from an override.
    /// </summary>
    private static SquishConfig Toy(string alias, int toOpen = 0) =>
        new(alias, SquishAccessType.Free, new SpriteReference($"{alias}-preview"), new TemplateReference($"{alias}-toy"), toOpen);

    /// <summary>
    /// Needs a bootstrapped service, as Categories is null before that. A toy that needs no medals
    /// shows its bare alias, and a category whose toys are all hidden shows as "c[]".
    /// </summary>
    private static string Layout(SquishesService service) => string.Join(' ', service.Categories!.Select(category =>
        $"{category.Alias}[{string.Join(' ', category.SquishesConfigs.Select(static toy =>
            toy.Alias + (toy.AccessType == SquishAccessType.Ads ? "$" : "") + (toy.SquishesToOpen != 0 ? $"#{toy.SquishesToOpen}" : "")))}]"));

    /// <summary>
    /// Each call creates a new service over the same store, remote values and analytics, so events
    /// from two launches add up in one list. The order a, b, c given here is the one that holds
    /// without a sorting override.
    /// </summary>
    private SquishesService Service() => new(_fixture.Service, _ads, _remote, _analytics,
        new SquishesCategoriesConfig([new AssetReference("a"), new AssetReference("b"), new AssetReference("c")]), _store, _fixture.Log);

    private void Bootstrap(SquishesService service) => _fixture.Await(_fixture.Start(service.Bootstrap));

    private SquishesService Bootstrapped()
    {
        var service = Service();
        Bootstrap(service);
        return service;
    }
}
