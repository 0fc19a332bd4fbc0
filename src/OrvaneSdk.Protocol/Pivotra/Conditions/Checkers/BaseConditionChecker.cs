/*
 * Evaluates one comparison between a property and a list of condition values, for numbers, texts
 * and versions. Derived checkers pass the operator as text; a missing or unknown one gives false.
 * Ordering operators look only at the first value, while equality looks through the whole list.
 * Versions are reduced to three integers before they are compared.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace OrvaneSdk.Pivotra.Conditions.Checkers;

/// <summary>The comparisons shared by segment and performed-event checks.</summary>
public abstract partial class BaseConditionChecker
{
    /// <summary>
    /// "=" means equal to any value and "!=" equal to none. An empty list gives false for every
    /// operator, "!=" included.
    /// </summary>
    protected static bool TestNumeric(float propValue, string? condition, IReadOnlyList<float> conditionValues)
    {
        if (string.IsNullOrEmpty(condition) || conditionValues.Count == 0)
            return false;
        var first = conditionValues[0];
        return condition switch
        {
            "<" => propValue < first,
            "<=" => propValue <= first,
            ">" => propValue > first,
            ">=" => propValue >= first,
            "=" => Contains(conditionValues, propValue),
            "!=" => !Contains(conditionValues, propValue),
            _ => false,
        };
    }

    /// <summary>
    /// Unlike the other two tests, an empty list is not refused: nothing is equal or contained, so
    /// "!=" and "not_contains" give true. An empty text in the list is contained in every property.
    /// </summary>
    protected static bool TestString(string propValue, string? condition, IReadOnlyList<string> conditionValues)
    {
        if (string.IsNullOrEmpty(condition))
            return false;

        // Invariant rules: a device in a Turkish locale must still match "it" with "IT".
        var property = propValue.ToLowerInvariant();
        var anyEqual = false;
        var anyContained = false;
        foreach (var value in conditionValues)
        {
            var lowered = value.ToLowerInvariant();
            anyEqual |= lowered == property;
            anyContained |= property.Contains(lowered, StringComparison.Ordinal);
        }

        return condition switch
        {
            "=" => anyEqual,
            "!=" => !anyEqual,
            "contains" => anyContained,
            "not_contains" => !anyContained,
            _ => false,
        };
    }

    /// <summary>
    /// Every version is parsed before the operator is looked at, so a number too large for an int
    /// throws even where the answer would be false.
    /// </summary>
    protected static bool TestVersion(string propValue, string? condition, IReadOnlyList<string> conditionValues)
    {
        if (string.IsNullOrEmpty(condition))
            return false;
        var property = ParseVersion(propValue);
        var values = new (int, int, int)[conditionValues.Count];
        for (var i = 0; i < values.Length; i++)
            values[i] = ParseVersion(conditionValues[i]);
        if (values.Length == 0)
            return false;

        // Tuples compare number by number from the left, so 1.10.0 is above 1.9.0, which a text
        // comparison would get wrong. "1.2" and "1.2.0" are equal, and a text without digits ranks
        // as 0.0.0.
        var order = property.CompareTo(values[0]);
        return condition switch
        {
            "<" => order < 0,
            "<=" => order <= 0,
            ">" => order > 0,
            ">=" => order >= 0,
            "=" => Array.IndexOf(values, property) >= 0,
            "!=" => Array.IndexOf(values, property) < 0,
            _ => false,
        };
    }

    /// <summary>
    /// The first run of one to three dot-separated numbers in <paramref name="versionString"/>,
    /// padded with zeros to three: "1.2" gives "1.2.0", "v2.3.4-beta" gives "2.3.4",
    /// "1.2.3.4" gives "1.2.3", and a text without digits "0.0.0".
    /// </summary>
    internal static string GetCorrectVersionString(string versionString)
    {
        string[] parts = ["0", "0", "0"];
        var match = VersionPattern().Match(versionString);
        if (match.Success)
        {
            var pieces = match.Value.Split('.');
            // The pattern matches at most three numbers, so the pieces always fit, and places not
            // filled keep their "0".
            Array.Copy(pieces, parts, pieces.Length);
        }

        return string.Join('.', parts);
    }

    private static (int Major, int Minor, int Build) ParseVersion(string versionString)
    {
        var parts = GetCorrectVersionString(versionString).Split('.');
        return (ParseComponent(parts[0]), ParseComponent(parts[1]), ParseComponent(parts[2]));
    }

    /// <summary>
    /// Leading zeros are dropped, so "07" is 7. The pattern lets only digits through, so parsing
    /// fails only on overflow, as with 2147483648.
    /// </summary>
    private static int ParseComponent(string digits) =>
        int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var component)
            ? component
            : throw new InvalidDataException($"Version component {digits} does not fit a 32-bit integer");

    /// <summary>
    /// Exact equality without a tolerance. NaN equals nothing, so "!=" is true for it.
    /// </summary>
    private static bool Contains(IReadOnlyList<float> values, float value)
    {
        for (var i = 0; i < values.Count; i++)
        {
            if (values[i] == value)
                return true;
        }

        return false;
    }

    // ASCII digits only: other Unicode digits would match \d and then fail to parse.
    [GeneratedRegex(@"([0-9]+(\.[0-9]+(\.[0-9]+)?)?)", RegexOptions.CultureInvariant)]
    private static partial Regex VersionPattern();
}
