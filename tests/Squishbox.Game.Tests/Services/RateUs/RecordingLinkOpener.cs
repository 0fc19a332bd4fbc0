/*
 * Keeps each requested link in order and returns the fixed answer given at construction, without
 * opening anything.
 */
using Squishbox.Engine.Platform;

namespace Squishbox.Game.Tests.Services.RateUs;

internal sealed class RecordingLinkOpener(bool opens) : ILinkOpener
{
    public List<string> Links { get; } = [];

    public bool OpenLink(string link)
    {
        Links.Add(link);
        return opens;
    }
}
