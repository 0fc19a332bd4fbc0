namespace Squishbox.Services.Dashboard.Config;

/// <summary>The names of the configuration form's fields, shared by the form and its reader.</summary>
public static class ConfigFields
{
    public const string BASE_VERSION = "base_version";
    public const string NEW_PARAMETER = "new.";

    public static string Parameter(int index) => $"p{index}.";

    public static string ConditionValue(int conditionId) => $"c{conditionId}";

    public static string Condition(int index) => $"c{index}.";

    public static string Experiment(int index) => $"e{index}.";

    public static string Variant(int index) => $"v{index}.";

    public static string Override(int index) => $"o{index}.";
}
