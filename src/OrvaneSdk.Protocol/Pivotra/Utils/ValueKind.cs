namespace OrvaneSdk.Pivotra.Utils;

/// <summary>What a value is, for the conversions.</summary>
internal enum ValueKind
{
    None,
    Boolean,
    Integer,
    Number,
    Text,
    Composite,
}
