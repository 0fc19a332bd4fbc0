namespace Services.Music;

/// <summary>The game's music loop, on the music group, so the music switch silences and restores it.</summary>
public interface IMusicService
{
    /// <summary>Starts the loop with a short fade-in; it then plays on under every screen and level. Later calls do nothing.</summary>
    void Play();
}
