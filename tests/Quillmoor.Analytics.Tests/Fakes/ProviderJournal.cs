namespace Quillmoor.Analytics.Tests.Fakes;

/// <summary>One ordered record of what every fake provider and the store received.</summary>
public sealed class ProviderJournal
{
    public List<string> Lines { get; } = [];

    public void Add(string line) => Lines.Add(line);

    public IEnumerable<string> Of(string provider) => Lines.Where(l => l.StartsWith(provider + ".", StringComparison.Ordinal));

    /// <summary>"key=Kind:text" per entry, in order, so kinds show in every comparison.</summary>
    public static string Describe(IEnumerable<KeyValuePair<string, object>> values) =>
        "{" + string.Join(", ", values.Select(v => $"{v.Key}={Describe(v.Value)}")) + "}";

    public static string Describe(object value) => $"{ParameterValue.KindOf(value)}:{ParameterValue.ToText(value)}";
}
