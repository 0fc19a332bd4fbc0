namespace Services.Monetization;

public interface IMonetizationService
{
    /// <summary>Creates the monetization hooks and subscribes them to their signals.</summary>
    void Bootstrap();
}
