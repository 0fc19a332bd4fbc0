namespace OrvaneSdk.Tallycart;

/// <summary>
/// The collector client's process-wide entry point: a thin façade over the current
/// <see cref="TallycartClient"/>, which the composition installs once with <see cref="Use"/>.
/// </summary>
public static class Tallycart
{
    private static TallycartClient? _client;

    /// <summary>The installed client; fails when none was installed.</summary>
    public static TallycartClient Client =>
        _client ?? throw new InvalidOperationException("No Tallycart client is installed; call Tallycart.Use first");

    public static void Use(TallycartClient client) => _client = client ?? throw new ArgumentNullException(nameof(client));

    public static void Initialize() => Client.Initialize();

    public static void TrackEvent(string eventName, IReadOnlyDictionary<string, object?>? eventParams) =>
        Client.TrackEvent(eventName, eventParams);

    public static void SetUserProperty(string propName, object? propValue) => Client.SetUserProperty(propName, propValue);
}
