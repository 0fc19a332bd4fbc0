using System.Text.Json.Nodes;
using OrvaneSdk.Core;
using OrvaneSdk.Core.Utils;

namespace OrvaneSdk.Pivotra;

/// <summary>The experiments service's two requests: the configuration document and the report of joined variants.</summary>
public sealed class PivotraApi
{
    private readonly JsonWebRequestWrapper _requestWrapper;

    /// <param name="token">The SDK's API token, sent as a bearer token.</param>
    public PivotraApi(string token)
    {
        // No configured host leaves the service offline: every request fails at once.
        var root = Orvane.Runtime.Environment.Options.ExperimentsUrl;
        _requestWrapper = Orvane.Runtime
            .CreateRequestWrapper("experiments", root is null ? null : root.TrimEnd('/') + "/api/v1.0",
                Orvane.Runtime.Environment.Options.MaxConfigBytes)
            .AddHeader("Authorization", "Bearer " + token);
    }

    public Task<JsonObject> FetchConfig() => _requestWrapper.Get("/config", null);

    /// <summary>Reports the experiments newly joined (experiment id to variant id, in the order of joining).</summary>
    public async Task PushSelectedVariants(IEnumerable<KeyValuePair<int, int>> selectedVariants)
    {
        var body = GetDefaultArgs();
        var variants = new JsonArray();
        foreach (var (experimentId, variantId) in selectedVariants)
            variants.Add(new JsonObject { ["experiment_id"] = experimentId, ["variant_id"] = variantId });
        body["variants"] = variants;
        await _requestWrapper.Post("/experiment-variant", body);
    }

    private static JsonObject GetDefaultArgs() => new()
    {
        ["idfa"] = Orvane.DeviceProps.GetIDFA() ?? "",
        ["idfv"] = Orvane.DeviceProps.GetIDFV() ?? "",
        ["idfm"] = Orvane.DeviceProps.GetIDFM() ?? "",
    };
}
