using System.Text.Json.Nodes;
using OrvaneSdk.Core;
using OrvaneSdk.Core.Utils;

namespace OrvaneSdk.Pivotra;

/// <summary>The experiments service's two requests: the configuration document and the report of joined variants.</summary>
public sealed class PivotraApi
{
    private readonly JsonWebRequestWrapper _requestWrapper;
    private readonly OrvaneRuntime _runtime;

    /// <param name="runtime">The SDK state: its host setting, transport and device properties.</param>
    /// <param name="token">The SDK's API token, sent as a bearer token.</param>
    public PivotraApi(OrvaneRuntime runtime, string token)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        // No configured host leaves the service offline: every request fails at once.
        var options = runtime.Environment.Options;
        var root = options.ExperimentsUrl;
        _requestWrapper = runtime
            .CreateRequestWrapper("experiments", root is null ? null : root.TrimEnd('/') + "/api/v1.0", options.MaxConfigBytes)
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

    private JsonObject GetDefaultArgs() => new()
    {
        ["idfa"] = _runtime.DeviceProps.GetIDFA() ?? "",
        ["idfv"] = _runtime.DeviceProps.GetIDFV() ?? "",
        ["idfm"] = _runtime.DeviceProps.GetIDFM() ?? "",
    };
}
