using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Squishbox.Engine.Async;
using Squishbox.Engine.Net;

namespace OrvaneSdk.Core.Utils;

/// <summary>
/// JSON over HTTP for one service: a base URL, headers in insertion order, GET and POST that
/// answer with a JSON object or fail. Completion is polled every 100 ms of real time on the
/// main thread; a request still running after the time-out is cancelled and fails, and so does
/// a redirect, which is never followed. The wrapper never retries and never logs: callers decide.
/// </summary>
public sealed class JsonWebRequestWrapper
{
    private const double POLL_SECONDS = 0.1;

    // A member given twice would otherwise fail only when the object is first read, with an
    // error that callers do not expect from an answer.
    private static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false };

    private string? _baseUrl;
    private readonly OrderedDictionary<string, string> _headers = new()
    {
        ["Content-Type"] = "application/json",
        ["Accept"] = "application/json",
    };
    private readonly IWebTransport _transport;
    private readonly ITimers _timers;
    private readonly string _service;
    private readonly TimeSpan _timeout;
    private readonly bool _allowPlainHttp;

    public JsonWebRequestWrapper(IWebTransport transport, ITimers timers, string service, TimeSpan timeout,
        bool allowPlainHttp = false)
    {
        _transport = transport;
        _timers = timers;
        _service = service;
        _timeout = timeout;
        _allowPlainHttp = allowPlainHttp;
    }

    public JsonWebRequestWrapper SetBaseUrl(string? baseUrl)
    {
        _baseUrl = baseUrl;
        return this;
    }

    public JsonWebRequestWrapper AddHeader(string name, string value)
    {
        if (!_headers.TryAdd(name, value))
            throw new ArgumentException($"The header \"{name}\" is already set", nameof(name));
        return this;
    }

    public async Task<JsonObject> Get(string url, IReadOnlyDictionary<string, object?>? queryParams = null)
    {
        if (queryParams is { Count: > 0 })
            url += "?" + string.Join("&", queryParams.Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture)));
        var response = await SendRequest(GetFilledRequest("GET", url, null));
        return ParseObject(response.Body);
    }

    public async Task<JsonObject> Post(string url, JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var response = await SendRequest(GetFilledRequest("POST", url, JsonValues.Serialize(data)));
        return response.Body.Length == 0 ? [] : ParseObject(response.Body);
    }

    private WebRequest GetFilledRequest(string method, string url, byte[]? body) =>
        new(method, _baseUrl + url, [.. _headers], body);

    private async Task<WebResponse> SendRequest(WebRequest request)
    {
        if (UrlPolicy.Refusal(_service, _baseUrl, _allowPlainHttp) is { } refusal)
            throw new WebRequestException(refusal);

        var operation = _transport.Send(request);
        var polls = (int)Math.Ceiling(_timeout.TotalSeconds / POLL_SECONDS - 1e-9);
        for (var i = 0; !operation.IsDone; i++)
        {
            if (i >= polls)
            {
                operation.Cancel();
                throw new WebRequestException(
                    $"The {_service} request timed out after {_timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
            }

            await _timers.Delay(POLL_SECONDS, TimeKind.Realtime);
        }

        var response = operation.Response!;
        if (response.Error is not null)
            throw new WebRequestException(response.Error, response.StatusCode);
        // Redirects are not followed, so a redirect is not the service's answer: counted as one, an
        // upload would drop items the service never took.
        if (response.StatusCode is >= 300 and < 400)
            throw new WebRequestException(
                string.Create(CultureInfo.InvariantCulture, $"The {_service} request was redirected (HTTP {response.StatusCode}); redirects are not followed"),
                response.StatusCode);
        return response;
    }

    private static JsonObject ParseObject(byte[] body)
    {
        var node = JsonNode.Parse(body, documentOptions: ParseOptions);
        return node as JsonObject
               ?? throw new JsonException($"Expected a JSON object, got {(node is null ? "null" : node.GetValueKind().ToString())}: {Preview(body)}");
    }

    private static string Preview(byte[] body) =>
        Encoding.UTF8.GetString(body, 0, Math.Min(body.Length, 80));
}
