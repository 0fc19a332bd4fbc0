using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Conditions;
using OrvaneSdk.Pivotra.Parameters;
using OrvaneSdk.Pivotra.Utils;

namespace OrvaneSdk.Pivotra.Resolvers.Experiments;

/// <summary>
/// Lets the experiments override the parameters: remembered assignments are applied again,
/// and new users of running experiments are drawn into a variant or excluded for good.
/// Experiments compete for parameter keys in document order.
/// </summary>
public sealed class ExperimentsResolver
{
    private readonly List<Experiment> _experiments;
    private readonly IRandomSource _random;
    private readonly PivotraStore _storage;

    /// <param name="experimentsData">The document's experiments.</param>
    /// <param name="random">The source of the assignment draws.</param>
    /// <param name="storage">The remembered assignments and exclusions, and the user whose facts the checks see.</param>
    public ExperimentsResolver(JsonArray experimentsData, IRandomSource random, PivotraStore storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        _experiments = experimentsData.Select(e => new Experiment(e)).ToList();
        _random = random;
        _storage = storage;
    }

    /// <summary>Applies the variants and returns the experiments newly joined, in the order of joining.</summary>
    public OrderedDictionary<int, int> ResolveExperiments(IList<Parameter> parameters) =>
        ResolveExperiments(parameters, () => UserFacts.Capture(_storage.Runtime.DeviceProps, _storage.Runtime.UserProps));

    internal OrderedDictionary<int, int> ResolveExperiments(IList<Parameter> parameters, Func<UserFacts> facts)
    {
        var firstByKey = ExperimentVariant.FirstByKey(parameters);
        var tested = new HashSet<string>(StringComparer.Ordinal);
        var joined = new OrderedDictionary<int, int>();
        UserFacts? captured = null;

        foreach (var experiment in _experiments)
        {
            if (_storage.IsExperimentSkipped(experiment.Id))
                continue;

            ExperimentVariant? variant;
            var savedVariantId = _storage.GetSavedVariantId(experiment.Id);
            if (savedVariantId != 0)
            {
                if (experiment.Status == ExperimentStatus.skipped)
                    continue;
                variant = FindVariant(experiment, savedVariantId);
                if (variant is null)
                    continue;
            }
            else
            {
                if (experiment.Status != ExperimentStatus.running)
                    continue;
                if (experiment.IsNewUsersOnly && !_storage.IsFirstLaunch)
                    continue;
                // An experiment without variants has nothing to draw from; it is left alone, not marked.
                if (experiment.Variants.Count == 0 || !experiment.IsFit(captured ??= facts()))
                    continue;
                variant = ChooseVariant(experiment);
                if (variant.Parameters.Any(p => tested.Contains(p.Key)))
                    continue;
                if (_random.Range(0, 1) < experiment.Percentage / 100f)
                {
                    // A second joined experiment with the same id fails the activation here.
                    joined.Add(experiment.Id, variant.Id);
                }
                else
                {
                    _storage.SetSkippedExperiment(experiment.Id, true);
                    continue;
                }
            }

            foreach (var parameter in variant.Parameters)
                tested.Add(parameter.Key);
            variant.Apply(firstByKey);
        }

        return joined;
    }

    private ExperimentVariant ChooseVariant(Experiment experiment)
    {
        var variants = experiment.Variants;
        var weighted = 0;
        var weightSum = 0f;
        foreach (var variant in variants)
        {
            if (variant.Percentage != 0)
            {
                weighted++;
                weightSum += variant.Percentage;
            }
        }

        var unweighted = variants.Count - weighted;
        var share = unweighted >= 1 ? (100f - weightSum) / unweighted : 0f;
        var draw = _random.Range(0, 100);
        var total = 0f;
        foreach (var variant in variants)
        {
            total += variant.Percentage != 0 ? variant.Percentage : share;
            if (draw <= total)
                return variant;
        }

        // The weights add up to less than the draw (under 100, or rounding): the last variant takes it.
        return variants[^1];
    }

    private static ExperimentVariant? FindVariant(Experiment experiment, int variantId)
    {
        foreach (var variant in experiment.Variants)
        {
            if (variant.Id == variantId)
                return variant;
        }

        return null;
    }
}
