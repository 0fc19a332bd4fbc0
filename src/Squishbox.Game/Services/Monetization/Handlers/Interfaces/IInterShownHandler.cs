namespace Services.Monetization.Handlers.Interfaces;

/// <summary>Runs after each interstitial that was shown and closed.</summary>
public interface IInterShownHandler
{
    void HandleInterShown();
}
