namespace Services.AppState.Signals;

/// <summary>The app gained or lost focus; every platform notification is forwarded, repeats included.</summary>
public sealed record AppStateChangeSignal(bool HasFocus);
