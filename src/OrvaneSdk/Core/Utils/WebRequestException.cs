namespace OrvaneSdk.Core.Utils;

/// <summary>A request that failed: no host, no answer, a time-out, a refused URL or a status of 400 or more.</summary>
public sealed class WebRequestException : Exception
{
    public WebRequestException()
    {
    }

    public WebRequestException(string message)
        : base(message)
    {
    }

    public WebRequestException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public WebRequestException(string message, int statusCode)
        : base(message) => StatusCode = statusCode;

    /// <summary>The HTTP status, or 0 when there was no answer.</summary>
    public int StatusCode { get; }

    /// <summary>True when the service's host is not set: offline by configuration, not a fault.</summary>
    public bool IsOffline { get; init; }
}
