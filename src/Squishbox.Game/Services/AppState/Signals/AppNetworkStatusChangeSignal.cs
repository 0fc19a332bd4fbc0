namespace Services.AppState.Signals;

/// <summary>Connectivity changed.</summary>
public sealed record AppNetworkStatusChangeSignal(bool IsConnected);
