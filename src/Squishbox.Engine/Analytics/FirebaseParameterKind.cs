namespace Squishbox.Engine.Analytics;

/// <summary>The three value kinds a Firebase event parameter can carry.</summary>
public enum FirebaseParameterKind
{
    Integer,
    Floating,
    Text,
}
