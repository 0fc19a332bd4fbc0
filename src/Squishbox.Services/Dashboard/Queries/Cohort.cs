namespace Squishbox.Services.Dashboard.Queries;

/// <summary>
/// The installations whose first start fell on one day, and how many came back: on calendar days
/// 0, 1, 7 and 30 after it, and within the elapsed-day brackets (under 1 day, 1–3, 4–7, 8–14,
/// 15–30). A period that has not ended yet for this cohort is unfinished: its share can still grow.
/// </summary>
public sealed record Cohort(long FirstDay, long Installations, IReadOnlyList<long> Days, IReadOnlyList<long> Brackets)
{
    public static IReadOnlyList<int> DayNumbers { get; } = [0, 1, 7, 30];

    /// <summary>The brackets as [first, last] whole elapsed days.</summary>
    public static IReadOnlyList<(int First, int Last)> BracketDays { get; } = [(0, 0), (1, 3), (4, 7), (8, 14), (15, 30)];

    public static IReadOnlyList<string> BracketNames { get; } = ["<1", "1–3", "4–7", "8–14", "15–30"];

    public bool IsDayFinished(int index, long today) => FirstDay + DayNumbers[index] < today;

    public bool IsBracketFinished(int index, long today) => FirstDay + BracketDays[index].Last + 1 < today;
}
