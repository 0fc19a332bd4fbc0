using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Utils;

namespace OrvaneSdk.Pivotra;

/// <summary>
/// The experiments client's process-wide entry point: a thin façade over the current
/// <see cref="PivotraClient"/>, which the composition installs once with <see cref="Use"/>.
/// The game drives it from one place: <see cref="Initialize"/>, <see cref="FetchConfig"/>, <see cref="Activate"/>.
/// </summary>
public static class Pivotra
{
    private static PivotraClient? _client;

    /// <summary>The installed client; fails when none was installed.</summary>
    public static PivotraClient Client =>
        _client ?? throw new InvalidOperationException("No Pivotra client is installed; call Pivotra.Use first");

    public static void Use(PivotraClient client) => _client = client ?? throw new ArgumentNullException(nameof(client));

    /// <summary>Sets the source of the assignment draws; none means the SDK's general random generator.</summary>
    public static void UseRandomSource(IRandomSource? random) => Client.UseRandomSource(random);

    public static void Initialize() => Client.Initialize();

    /// <summary>The configuration document, cached or fetched; fails with "Config cache is empty" when there is neither.</summary>
    public static Task<JsonObject> FetchConfig(int cacheDuration) => Client.FetchConfig(cacheDuration);

    /// <summary>Resolves the document for this user and reports the experiments joined now.</summary>
    public static Task<PivotraConfig> Activate() => Client.Activate();
}
