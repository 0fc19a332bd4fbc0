using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Squishbox.Engine.Async;
using Squishbox.Engine.Net;
using Squishbox.Engine.Runtime;

namespace OrvaneSdk.Core.Utils;

/// <summary>
/// JSON over HTTP for one service: a base URL, headers in insertion order, GET and POST that
/// answer with a JSON object or fail. Completion is polled every 100 ms of the machine's monotonic
/// time on the main thread, whatever clock drives the frames; a request still running after the
/// time-out (on that clock too) is cancelled and fails, and so does
/// a redirect, which is never followed. The wrapper never retries and never logs: callers decide.
/// </summary>
public sealed class JsonWebRequestWrapper
{
    private const double POLL_SECONDS = 0.1;

    // A member given twice would otherwise fail only when the object is first read, with an
    // error that callers do not expect from an answer.
    private static readonly JsonDocumentOptions PARSE_OPTIONS = new() { AllowDuplicateProperties = false };
    private static readonly byte[] UTF8_BOM = [0xEF, 0xBB, 0xBF];
    private static readonly UTF8Encoding STRICT_UTF8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private string? _baseUrl;
    private readonly OrderedDictionary<string, string> _headers = new()
    {
        ["Content-Type"] = "application/json",
        ["Accept"] = "application/json",
    };
    private readonly IWebTransport _transport;
    private readonly ITimers _timers;
    private readonly IClock _clock;
    private readonly string _service;
    private readonly TimeSpan _timeout;
    private readonly long _maxResponseBytes;
    private readonly bool _allowPlainHttp;

    /// <param name="transport">Sends the requests.</param>
    /// <param name="timers">The main thread's timers, for the polls.</param>
    /// <param name="clock">The machine's monotonic clock, which the polls and the time-out count on.</param>
    /// <param name="service">The service's name in error messages.</param>
    /// <param name="timeout">How long a request may run.</param>
    /// <param name="maxResponseBytes">Most bytes of an answer; a larger one fails the request as too large.</param>
    /// <param name="allowPlainHttp">Whether plain HTTP to a host that is not loopback is allowed.</param>
    public JsonWebRequestWrapper(IWebTransport transport, ITimers timers, IClock clock, string service, TimeSpan timeout,
        long maxResponseBytes, bool allowPlainHttp = false)
    {
        _maxResponseBytes = maxResponseBytes;
        _transport = transport;
        _timers = timers;
        _clock = clock;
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
        new(method, _baseUrl + url, [.. _headers], body, _maxResponseBytes);

    // The host, never the whole URL, goes into messages: a URL may carry credentials.
    private string Host => Uri.TryCreate(_baseUrl, UriKind.Absolute, out var uri) ? uri.Authority : "(no host)";

    private async Task<WebResponse> SendRequest(WebRequest request)
    {
        if (UrlPolicy.Refusal(_service, _baseUrl, _allowPlainHttp) is { } refusal)
            throw new WebRequestException(refusal) { IsOffline = string.IsNullOrWhiteSpace(_baseUrl) };

        var operation = _transport.Send(request);
        // A hair early, so that polls landing on round numbers end exactly at the time-out.
        var deadline = _clock.Now + _timeout.TotalSeconds - 1e-6;
        while (!operation.IsDone)
        {
            if (_clock.Now >= deadline)
            {
                operation.Cancel();
                throw new WebRequestException(
                    $"The {_service} request to {Host} timed out after {_timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
            }

            await _timers.Delay(POLL_SECONDS, TimeKind.Monotonic);
        }

        var response = operation.Response!;
        if (response.Error is not null)
            throw new WebRequestException($"The {_service} request to {Host} failed: {response.Error}", response.StatusCode);
        // Redirects are not followed, so a redirect is not the service's answer: counted as one, an
        // upload would drop items the service never took.
        if (response.StatusCode is >= 300 and < 400)
            throw new WebRequestException(
                string.Create(CultureInfo.InvariantCulture, $"The {_service} request to {Host} was redirected (HTTP {response.StatusCode}); redirects are not followed"),
                response.StatusCode);
        return response;
    }

    // Any answer is parsed whole and every text in it decoded before it is handed on, so invalid
    // UTF-8 or a lone surrogate fails here, as an unreadable answer, and never later in a caller.
    private JsonObject ParseObject(byte[] body)
    {
        JsonNode? node;
        try
        {
            var start = body.AsSpan().StartsWith(UTF8_BOM) ? UTF8_BOM.Length : 0;
            node = JsonNode.Parse(STRICT_UTF8.GetString(body, start, body.Length - start), documentOptions: PARSE_OPTIONS);
            DecodeTexts(node);
        }
        catch (Exception ex) when (ex is JsonException or DecoderFallbackException or InvalidOperationException or ArgumentException)
        {
            throw new JsonException($"The {_service} answer from {Host} is unreadable: {ex.Message}", ex);
        }

        return node as JsonObject
               ?? throw new JsonException(
                   $"The {_service} answer from {Host} is not a JSON object but {(node is null ? "null" : node.GetValueKind().ToString())}: {Preview(body)}");
    }

    private static void DecodeTexts(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject members:
                foreach (var (_, value) in members)
                    DecodeTexts(value);
                break;
            case JsonArray items:
                foreach (var item in items)
                    DecodeTexts(item);
                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                _ = value.GetValue<string>();
                break;
        }
    }

    private static string Preview(byte[] body) =>
        Encoding.UTF8.GetString(body, 0, Math.Min(body.Length, 80));
}
