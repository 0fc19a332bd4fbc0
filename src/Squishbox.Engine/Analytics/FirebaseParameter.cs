namespace Squishbox.Engine.Analytics;

/// <summary>
/// One Firebase event parameter: a name and a 64-bit integer, a 64-bit float or a text.
/// Only the field of its <see cref="Kind"/> is meaningful.
/// </summary>
public readonly record struct FirebaseParameter
{
    private FirebaseParameter(string name, FirebaseParameterKind kind, long integer, double floating, string? text)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Kind = kind;
        IntegerValue = integer;
        FloatingValue = floating;
        TextValue = text;
    }

    public string Name { get; }

    public FirebaseParameterKind Kind { get; }

    public long IntegerValue { get; }

    public double FloatingValue { get; }

    public string? TextValue { get; }

    public static FirebaseParameter Integer(string name, long value) =>
        new(name, FirebaseParameterKind.Integer, value, 0, null);

    public static FirebaseParameter Floating(string name, double value) =>
        new(name, FirebaseParameterKind.Floating, 0, value, null);

    public static FirebaseParameter Text(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new(name, FirebaseParameterKind.Text, 0, 0, value);
    }
}
