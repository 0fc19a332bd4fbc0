namespace Quillmoor.Analytics;

/// <summary>The value kinds a <see cref="ParameterTable"/> holds.</summary>
public enum ParameterKind
{
    Text,
    Int32,
    Int64,
    Float32,
    Float64,
    Boolean,
}
