namespace Configs.RemoteConfig.Data.Squishes;

/// <summary>The display order of some toys of one category; toys not listed follow in their previous order.</summary>
public sealed record SquishesSortingOverride
{
    public string? CategoryAlias { get; init; }

    public IReadOnlyList<string?>? SquishesOrder { get; init; }
}
