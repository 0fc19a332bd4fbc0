/*
 * Decides whether one user property passes one segment of the configuration document. The
 * constructor reads the members strictly; IsFit then looks the property up in the captured facts,
 * settles the presence conditions itself and hands the rest to the numeric, string or version
 * test. Number and Text convert the property and the segment's values alike, so both sides are
 * compared in one form.
 */
using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Utils;

namespace OrvaneSdk.Pivotra.Conditions.Checkers;

/// <summary>One property of the user compared with one or more values as a number, a text or a version.</summary>
public sealed class SegmentChecker : BaseConditionChecker
{
    private const string WHAT = "a segment";

    private readonly int _id;
    private readonly string _valueType;
    private readonly JsonArray _values;
    private readonly string _option;
    private readonly string _condition;

    public SegmentChecker(JsonNode? data)
    {
        var segment = JsonMembers.AsObject(data, WHAT);
        _id = JsonMembers.GetInt(segment, "id", WHAT);
        _valueType = JsonMembers.GetString(segment, "type", WHAT);
        _values = JsonMembers.GetArray(segment, "value", WHAT);
        _option = JsonMembers.GetString(segment, "option", WHAT);
        _condition = JsonMembers.GetString(segment, "condition", WHAT);
    }

    public int Id => _id;

    internal bool IsFit(UserFacts facts)
    {
        var present = facts.Properties.TryGetValue(_option, out var property);
        // The key alone decides presence, before type and values matter, so a property held with a
        // null value counts as set.
        if (_condition == "set")
            return present;
        if (_condition == "not_set")
            return !present;
        // A missing property fails whatever the comparison, and its null never reaches Number or
        // Text, which would throw.
        if (string.IsNullOrEmpty(_condition) || _values.Count == 0 || !present)
            return false;

        return _valueType switch
        {
            "numeric" => TestNumeric(Number(property), _condition, _values.Select(Number).ToArray()),
            "string" => TestString(Text(property), _condition, _values.Select(Text).ToArray()),
            "version" => TestVersion(Text(property), _condition, _values.Select(Text).ToArray()),
            _ => false,
        };
    }

    private float Number(object? value) => ValueText.ToDouble(value) is { } number
        ? (float)number
        : throw new InvalidDataException($"Numeric segment on \"{_option}\" met a value that is not a number");

    private string Text(object? value) => ValueText.Classify(value) != ValueKind.None
        ? ValueText.ToText(value)
        : throw new InvalidDataException($"Segment on \"{_option}\" met a value that is none");
}
