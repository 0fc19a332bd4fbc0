namespace Services.Monetization.Handlers.Interfaces;

/// <summary>Runs once per app start, after every service has started.</summary>
public interface IAppSessionStartHandler
{
    void HandleAppSessionStart();
}
