/*
 * Holds the names and name parts by which the dashboard's queries recognise stored events; a value
 * that differs from the stored name simply counts as zero.
 */
namespace Squishbox.Services.Dashboard.Queries;

/// <summary>The event names the game reports (category + "_" + action) that the pages read.</summary>
public static class GameEvents
{
    /// <summary>
    /// OverviewQuery also writes both session names as literals in its SQL, so a change has to be
    /// made there too.
    /// </summary>
    public const string SESSION_FIRST = "session_first";
    public const string SESSION_STARTED = "session_started";
    public const string ITEM_PREFIX = "item_";
    public const string OPENED_SUFFIX = "_opened";
    public const string MEDAL_SUFFIX = "_medal_received";
    public const string REWARD_STARTED_SUFFIX = "_reward_started";
    public const string REWARD_RECEIVED_SUFFIX = "_reward_received";
    /// <summary>
    /// A pattern, not a name: Dialect.LikePattern turns it into "item!_%!_medal!_received" for
    /// LIKE.
    /// </summary>
    public const string ANY_MEDAL = "item_*_medal_received";

    public static IReadOnlyList<string> InterstitialSteps { get; } =
        ["applovin_inter_load_start", "applovin_inter_load_success", "applovin_inter_show", "applovin_inter_shown"];

    public static IReadOnlyList<string> RewardedSteps { get; } =
        ["applovin_rewarded_load_start", "applovin_rewarded_load_success", "applovin_rewarded_show", "applovin_rewarded_shown"];
}
