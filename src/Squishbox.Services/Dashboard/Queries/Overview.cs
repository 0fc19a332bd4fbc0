using Squishbox.Services.Dashboard.Charts;

namespace Squishbox.Services.Dashboard.Queries;

/// <summary>Everything the overview page shows for one range of days.</summary>
public sealed record Overview(
    DayRange Range,
    long Today,
    long Events,
    long Sessions,
    long ActiveInstallations,
    long NewInstallations,
    IReadOnlyList<ChartPoint> EventsPerDay,
    IReadOnlyList<ChartPoint> SessionsPerDay,
    IReadOnlyList<ChartPoint> NewInstallationsPerDay,
    IReadOnlyList<NamedCount> TopEvents,
    IReadOnlyList<ToyFunnel> Toys,
    IReadOnlyList<NamedCount> InterstitialFunnel,
    IReadOnlyList<NamedCount> RewardedFunnel,
    IReadOnlyList<NamedCount> RewardFunnel,
    IReadOnlyList<Cohort> Cohorts);
