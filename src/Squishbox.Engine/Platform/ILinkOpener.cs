namespace Squishbox.Engine.Platform;

/// <summary>Opens a link outside the game (browser, store).</summary>
public interface ILinkOpener
{
    /// <summary>
    /// Opens <paramref name="link"/>; false when it was refused (not an http, https or market
    /// link) or could not be opened. Never throws.
    /// </summary>
    bool OpenLink(string link);
}
