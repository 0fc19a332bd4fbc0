namespace OrvaneSdk.Pivotra.Utils;

/// <summary>
/// No configuration document was ever stored: a first start offline, or every fetch so far
/// failed. Callers serve their defaults; the fetch failure, if any, was logged where it happened.
/// </summary>
public sealed class ConfigCacheEmptyException : InvalidOperationException
{
    public ConfigCacheEmptyException()
        : base("Config cache is empty")
    {
    }

    public ConfigCacheEmptyException(string message)
        : base(message)
    {
    }

    public ConfigCacheEmptyException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
