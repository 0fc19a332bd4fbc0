using OrvaneSdk.Pivotra.Parameters;

namespace OrvaneSdk.Pivotra;

/// <summary>The activated configuration: the value selected for this user under each parameter key.</summary>
public sealed class PivotraConfig
{
    private readonly Dictionary<string, Parameter> _parametersMap;

    /// <summary>Fails when a key occurs twice, which makes the activation fail.</summary>
    public PivotraConfig(IEnumerable<Parameter> parameters)
    {
        _parametersMap = new Dictionary<string, Parameter>(StringComparer.Ordinal);
        foreach (var parameter in parameters)
        {
            if (!_parametersMap.TryAdd(parameter.Key, parameter))
                throw new InvalidDataException($"Parameter key \"{parameter.Key}\" occurs twice");
        }
    }

    /// <summary>The selected value, or a variant holding the integer 0 for a key the document does not define.</summary>
    public ParameterVariant GetValue(string key) =>
        _parametersMap.TryGetValue(key, out var parameter) ? parameter.SelectedVariant : new ParameterVariant(0);

    public bool HasValue(string key) => _parametersMap.ContainsKey(key);
}
