namespace Services.AppState;

/// <summary>Focus and connectivity of the app, turned into signals.</summary>
public interface IAppStateService
{
    bool HasFocus { get; }

    bool HasNetworkConnection { get; }

    /// <summary>Completes after the first real connection test, with focus, quit and network watching running.</summary>
    Task Bootstrap();

    /// <param name="timeout">Whole seconds.</param>
    Task<bool> TestNetworkConnection(int timeout);
}
