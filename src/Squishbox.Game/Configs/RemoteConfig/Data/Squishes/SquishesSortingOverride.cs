namespace Configs.RemoteConfig.Data.Squishes;

/// <summary>The display order of the toys of one category.</summary>
public sealed record SquishesSortingOverride
{
    public string? CategoryAlias { get; init; }

    public IReadOnlyList<string>? SquishesOrder { get; init; }
}
