using Squishbox.Engine.Ads;

namespace Squishbox.Platform.Desktop.Ads;

/// <summary>
/// One full-screen ad unit of the desktop network as its debugger lists it. The properties are
/// live: a view reads them each frame without copying.
/// </summary>
public sealed class AdUnit
{
    internal AdUnit(string id, AdFormat format)
    {
        Id = id;
        Format = format;
    }

    public string Id { get; }

    public AdFormat Format { get; }

    public AdUnitState State { get; internal set; }

    /// <summary>The code of the last failed load or display; null after a successful load.</summary>
    public int? LastErrorCode { get; internal set; }

    public int LoadsStarted { get; internal set; }

    public int LoadsFailed { get; internal set; }
}
