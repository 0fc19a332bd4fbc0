namespace Services.AppState.Signals;

/// <summary>The app is quitting; listeners may still write preferences.</summary>
public sealed record AppQuitSignal;
