/*
 * Drives ExperimentsResolver with scripted random draws to pin who joins an experiment, which
 * variant they get and what is remembered. The constructor initialises storage on the main thread
 * before each test; a test may then save earlier assignments, queues its draws with UseDraws and
 * calls Resolve. A new user costs two draws, first one in 0..100 for the variant and then one in
 * 0..1 for the percentage. Resolve returns the new joins as experiment id to variant id, and the
 * parameters are changed in place.
 */
using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Parameters;
using OrvaneSdk.Pivotra.Resolvers.Experiments;
using OrvaneSdk.Pivotra.Utils;
using Squishbox.Testing.Pivotra;

namespace OrvaneSdk.Tests.Pivotra;

public sealed class ExperimentsResolverTests : IDisposable
{
    private readonly PivotraWorld _world = new(online: false);

    public ExperimentsResolverTests() => _world.Run(_world.Client.Storage.Initialize);

    public void Dispose() => _world.Dispose();

    // Variant weights (0 for null), the variant draw in 0..100, the index of the chosen variant.
    [Theory]
    [InlineData(new[] { 50f, 50f }, 50f, 0)]
    [InlineData(new[] { 50f, 50f }, 50.5f, 1)]
    [InlineData(new[] { 50f, 50f }, 0f, 0)]
    [InlineData(new[] { 50f, 50f }, 100f, 1)]
    [InlineData(new[] { 0f, 0f, 40f }, 30f, 0)]
    [InlineData(new[] { 0f, 0f, 40f }, 30.5f, 1)]
    [InlineData(new[] { 0f, 0f, 40f }, 60f, 1)]
    [InlineData(new[] { 0f, 0f, 40f }, 60.5f, 2)]
    [InlineData(new[] { 0f, 0f, 40f }, 100f, 2)]
    [InlineData(new[] { 20f, 30f }, 20f, 0)]
    [InlineData(new[] { 20f, 30f }, 50f, 1)]
    [InlineData(new[] { 20f, 30f }, 80f, 1)]
    [InlineData(new[] { 80f, 80f, 10f }, 99f, 1)]
    public void Variants_are_drawn_by_weight(float[] weights, float draw, int expected)
    {
        // Ids and values are index + 1, so both the join and the parameter tell which variant was
        // drawn. Null weights share the rest: with null, null, 40 each null gets (100 - 40) / 2 =
        // 30, the bounds are 30, 60 and 100, and a draw on a bound belongs to the lower variant,
        // so 60 gives index 1 and 60.5 gives index 2. A draw past the sum, such as 80 for 20 and
        // 30, falls to the last one. Weights over 100 aren't scaled: 99 lies between 80 and 160.
        var variants = weights.Select((w, i) => Documents.Variant(i + 1, w == 0 ? null : w, ("p", i + 1))).ToArray();
        var parameters = Parameters();
        _world.UseDraws(draw, 0f);

        var joined = Resolve(parameters, Documents.Experiment(9, "running", 100, variants));

        Assert.Equal(expected + 1, joined[9]);
        Assert.Equal(expected + 1L, parameters[0].SelectedVariant.LongValue);
    }

    [Theory]
    [InlineData(100f, 0.999f, true)]
    [InlineData(100f, 1f, false)]
    [InlineData(10f, 0.0999f, true)]
    [InlineData(10f, 0.1f, false)]
    [InlineData(0f, 0f, false)]
    public void The_percentage_draw_decides_who_joins_and_the_rest_is_excluded_for_good(float percentage, float draw, bool joins)
    {
        var parameters = Parameters();
        // The user joins if draw * 100 is below the percentage: for 10, 0.0999 gives 9.99 and
        // joins, 0.1 gives 10 and doesn't.
        _world.UseDraws(10f, draw);

        var joined = Resolve(parameters, Documents.Experiment(4, "running", percentage, Documents.Variant(1, null, ("p", 5))));

        Assert.Equal(joins, joined.ContainsKey(4));
        Assert.Equal(joins ? 5L : 0L, parameters[0].SelectedVariant.LongValue);
        Assert.Equal(!joins, _world.Client.Storage.IsExperimentSkipped(4));
        // The exclusion is written with a delay, so time has to pass before the store is read.
        _world.StepFor(0.6);
        Assert.Equal(joins ? "" : """{"4":true}""", _world.Stored("PIVOTRA/SE"));
    }

    // A remembered assignment ignores status "collecting", percentage and fit; "skipped" stops applying it.
    [Theory]
    [InlineData("running", 7L)]
    [InlineData("collecting", 7L)]
    [InlineData("skipped", 0L)]
    public void Remembered_variants_apply_by_status(string status, long expected)
    {
        _world.Run(() => _world.Client.Storage.SaveVariant(3, 2));
        var parameters = Parameters();
        // Percentage 0 and a segment this user can't fit would keep a new user out, so the value 7
        // has to come from the saved variant 2.
        var experiment = Documents.Experiment(3, status, 0, Documents.Variant(1, 50, ("p", 6)), Documents.Variant(2, 50, ("p", 7)));
        experiment["segments"] = new JsonArray(Documents.Segment("string", "nobody", "set"));
        _world.UseDraws();

        var joined = Resolve(parameters, experiment);

        // The result holds new joins, so an applied remembered variant isn't in it.
        Assert.Empty(joined);
        Assert.Equal(expected, parameters[0].SelectedVariant.LongValue);
        Assert.Equal(2, _world.Client.Storage.GetSavedVariantId(3));
    }

    [Fact]
    public void A_remembered_variant_that_is_gone_applies_nothing_and_draws_nothing()
    {
        // Variant 5 isn't in the document. The saved id still counts as an assignment, so the user
        // isn't drawn again and keeps the default.
        _world.Run(() => _world.Client.Storage.SaveVariant(3, 5));
        var parameters = Parameters();
        _world.UseDraws();

        var joined = Resolve(parameters, Documents.Experiment(3, "running", 100, Documents.Variant(1, null, ("p", 6))));

        Assert.Empty(joined);
        Assert.Equal(0L, parameters[0].SelectedVariant.LongValue);
    }

    [Theory]
    [InlineData("collecting")]
    [InlineData("skipped")]
    public void Only_running_experiments_take_new_users(string status)
    {
        _world.UseDraws();

        Assert.Empty(Resolve(Parameters(), Documents.Experiment(3, status, 100, Documents.Variant(1, null, ("p", 6)))));
    }

    [Fact]
    public void Two_new_experiments_on_one_key_join_only_the_first_and_leave_the_second_unmarked()
    {
        var parameters = Parameters();
        // The first two draws are for experiment 1, the third picks the variant of experiment 2,
        // and no percentage draw is queued for it. Its variant names q before p, yet q stays 0, so
        // a clash on one key drops the whole experiment.
        _world.UseDraws(10f, 0f, 10f);

        var joined = Resolve(parameters,
            Documents.Experiment(1, "running", 100, Documents.Variant(11, null, ("p", 1))),
            Documents.Experiment(2, "running", 100, Documents.Variant(21, null, ("q", 2), ("p", 2))));

        Assert.Equal([1], joined.Keys);
        Assert.Equal((1L, 0L), (parameters[0].SelectedVariant.LongValue, parameters[1].SelectedVariant.LongValue));
        Assert.False(_world.Client.Storage.IsExperimentSkipped(2));
    }

    [Fact]
    public void Remembered_variants_skip_the_key_test_and_the_later_one_wins()
    {
        _world.Run(() =>
        {
            _world.Client.Storage.SaveVariant(1, 11);
            _world.Client.Storage.SaveVariant(2, 21);
        });
        var parameters = Parameters();
        _world.UseDraws();

        Resolve(parameters,
            Documents.Experiment(1, "running", 100, Documents.Variant(11, null, ("p", 1))),
            Documents.Experiment(2, "running", 100, Documents.Variant(21, null, ("p", 2))));

        // Both saved variants are applied in document order, so the 2 replaces the 1.
        Assert.Equal(2L, parameters[0].SelectedVariant.LongValue);
    }

    [Fact]
    public void New_users_only_experiments_are_closed_after_the_first_run()
    {
        var experiment = Documents.Experiment(1, "running", 100, Documents.Variant(11, null, ("p", 1)));
        experiment["new_users_only"] = true;
        _world.UseDraws(10f, 0f);
        Assert.True(_world.Client.Storage.IsFirstLaunch);
        Assert.Single(Resolve(Parameters(), experiment));

        _world.Start();
        _world.Run(_world.Client.Storage.Initialize);
        // Draws that would let the user join are queued again, so the empty result is due to the
        // launch no longer being the first.
        _world.UseDraws(10f, 0f);

        Assert.False(_world.Client.Storage.IsFirstLaunch);
        Assert.Empty(Resolve(Parameters(), experiment));
    }

    [Fact]
    public void A_variant_with_id_0_is_never_found_again_so_the_user_is_drawn_afresh()
    {
        // GetSavedVariantId answers 0 for an experiment without an assignment, so a saved 0 looks
        // like none. The draw 90 lies past 50 and picks the second variant, id 1.
        _world.Run(() => _world.Client.Storage.SaveVariant(3, 0));
        _world.UseDraws(90f, 0f);

        var joined = Resolve(Parameters(), Documents.Experiment(3, "running", 100, Documents.Variant(0, 50, ("p", 1)), Documents.Variant(1, 50, ("p", 2))));

        Assert.Equal(1, joined[3]);
        Assert.Equal(0, _world.Random.Remaining);
    }

    [Fact]
    public void An_experiment_without_variants_is_left_alone()
    {
        _world.UseDraws();

        Assert.Empty(Resolve(Parameters(), Documents.Experiment(1, "running", 100)));
        Assert.False(_world.Client.Storage.IsExperimentSkipped(1));
    }

    [Fact]
    public void Two_joined_experiments_with_one_id_fail_the_resolution()
    {
        // The keys p and q differ, so the key test lets both through; the second join then
        // collides on id 1 in the result dictionary.
        _world.UseDraws(10f, 0f, 10f, 0f);

        Assert.Throws<ArgumentException>(() => Resolve(Parameters(),
            Documents.Experiment(1, "running", 100, Documents.Variant(11, null, ("p", 1))),
            Documents.Experiment(1, "running", 100, Documents.Variant(12, null, ("q", 1)))));
    }

    private static List<Parameter> Parameters() => [new(Documents.Parameter(1, "p", 0)), new(Documents.Parameter(2, "q", 0))];

    // On the main thread, where the deferred writes of the exclusions are scheduled.
    private OrderedDictionary<int, int> Resolve(List<Parameter> parameters, params JsonObject[] experiments)
    {
        // Nodes are cloned because a JsonNode can't have two parents, and a test may pass the same
        // experiment twice.
        var resolver = new ExperimentsResolver(new JsonArray(experiments.Select(e => e.DeepClone()).ToArray()), _world.Random, _world.Client.Storage);
        OrderedDictionary<int, int>? joined = null;
        _world.Run(() => joined = resolver.ResolveExperiments(parameters));
        return joined!;
    }
}
