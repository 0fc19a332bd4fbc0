namespace Services.AppSession;

/// <summary>Counts launches and remembers when the app last quit.</summary>
public interface IAppSessionService
{
    /// <summary>Counts this launch.</summary>
    void Bootstrap();

    /// <summary>Local time of the last quit; the current time when no quit was ever stored.</summary>
    DateTime GetLastSessionQuitTime();

    /// <summary>Launches so far, this one included once <see cref="Bootstrap"/> has run.</summary>
    int GetSessionNumber();
}
