/*
 * Drives a JSON request wrapper against a loopback HTTP server and pins what goes over the wire,
 * how answers are bounded and parsed, and how failures surface. A test starts its request through
 * OnMain, which hands back the task, and then lets Run or Fails pump the fixture to the end, or
 * steps time by hand when the moment of completion matters. Respond has to be set before the
 * request that depends on it. Once a request is sent, transport, status, size and time-out
 * failures are WebRequestException, while an answer that arrived but cannot be read as an object
 * is JsonException.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using OrvaneSdk.Core.Utils;
using OrvaneSdk.Tests.Support;
using Squishbox.Engine.Runtime;
using Squishbox.Testing.Net;

namespace OrvaneSdk.Tests.Core;

/// <summary>
/// xUnit builds a new instance per test case, so the request list and the send counter start empty
/// each time.
/// </summary>
public sealed class JsonWebRequestWrapperTests : IDisposable
{
    private readonly SdkFixture _sdk = new();
    private readonly LoopbackHttpServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _sdk.Dispose();
    }

    /// <summary>
    /// The name "test" is what the expected error messages contain. The default bound is 1 &lt;&lt;
    /// 20, or 1,048,576 bytes. Plain HTTP stays disallowed, yet the loopback address still gets
    /// through to the transport.
    /// </summary>
    private JsonWebRequestWrapper Wrapper(string? baseUrl, bool allowPlainHttp = false, long maxResponseBytes = 1 << 20) =>
        _sdk.Runtime.CreateRequestWrapper("test", baseUrl, maxResponseBytes, allowPlainHttp);

    /// <summary>
    /// Await returns the finished task, so GetResult does not block here, and it rethrows the
    /// original exception instead of an AggregateException.
    /// </summary>
    private T Run<T>(Func<Task<T>> start) => _sdk.Await(_sdk.OnMain(start)).GetAwaiter().GetResult();

    /// <summary>
    /// Reads the failure off the finished task instead of catching it. InnerException strips the
    /// AggregateException, and a request that succeeded has a null Exception, which fails the
    /// assertion.
    /// </summary>
    private Exception Fails(Func<Task> start)
    {
        var task = _sdk.Await(_sdk.OnMain(start));
        return Assert.IsAssignableFrom<Exception>(task.Exception?.InnerException);
    }

    [Fact]
    public void Post_sends_compact_utf8_json_with_the_headers_in_map_order()
    {
        var wrapper = Wrapper(_server.BaseUrl).AddHeader("Authorization", "Bearer abc").AddHeader("X-Extra", "1");
        var data = new JsonObject { ["b"] = 1, ["a"] = "Grüße", ["n"] = null };

        var answer = Run(() => wrapper.Post("/collector/event", data));

        // The server has no Respond here, so it gives its default empty body, which Post turns
        // into an empty object.
        Assert.Empty(answer);
        var request = Assert.Single(_server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/collector/event", request.Path);
        Assert.Equal("""{"b":1,"a":"Grüße","n":null}""", request.BodyText);
        // HttpClient writes request headers in the order given and the body's own headers after them.
        var names = request.Headers.Select(h => h.Key).Where(n => n is "Accept" or "Authorization" or "X-Extra" or "Content-Type");
        // Headers such as Host are filtered out, so only the relative order of these four is
        // fixed. Accept comes first although the test did not add it: the wrapper sets it before
        // AddHeader is called.
        Assert.Equal(["Accept", "Authorization", "X-Extra", "Content-Type"], names);
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Equal("application/json", request.Header("Accept"));
    }

    /// <summary>
    /// The two strings are joined as they are. Resolving "/config" as a relative URI would replace
    /// the base path and lose "/api/v1.0".
    /// </summary>
    [Theory]
    [InlineData("/api/v1.0", "/config", "/api/v1.0/config")]
    [InlineData("/json", "", "/json")]
    [InlineData("", "/status", "/status")]
    public void The_url_is_the_base_url_and_the_path_concatenated(string basePath, string url, string expected)
    {
        _server.Respond(_ => new Reply(200, "{}"));
        var answer = Run(() => Wrapper(_server.BaseUrl + basePath).Get(url));

        Assert.Empty(answer);
        Assert.Equal(expected, Assert.Single(_server.Requests).Path);
    }

    [Fact]
    public void Get_joins_query_parameters_in_order_and_parses_the_object()
    {
        _server.Respond(_ => new Reply(200, """{"countryCode":"DE","city":"Berlin"}"""));

        // The order given, b then a, must survive into the query string, and the integer 2 is
        // written as plain text.
        var answer = Run(() => Wrapper(_server.BaseUrl).Get("/json", new OrderedDictionary<string, object?> { ["b"] = 2, ["a"] = "x" }));

        Assert.Equal("/json?b=2&a=x", Assert.Single(_server.Requests).Path);
        Assert.Equal("Berlin", (string?)answer["city"]);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void An_error_status_fails_naming_the_service_and_host_with_the_transport_text_and_the_body_is_not_parsed(int status, string message)
    {
        // The body is a valid object on purpose: parsing it would succeed, so only the status can
        // cause the failure.
        _server.Respond(_ => new Reply(status, """{"ok":true}"""));

        var post = Fails(() => Wrapper(_server.BaseUrl).Post("/x", []));
        var get = Fails(() => Wrapper(_server.BaseUrl).Get("/x"));

        foreach (var error in new[] { post, get })
        {
            var web = Assert.IsType<WebRequestException>(error);
            // Authority is host and port without the path, so "/x" must not show up in the
            // message.
            Assert.Equal($"The test request to {new Uri(_server.BaseUrl).Authority} failed: {message}", web.Message);
            Assert.Equal(status, web.StatusCode);
        }
    }

    // Redirects are not followed (the bearer token must not travel to another host), so a
    // redirect never reached the service: counted as acceptance, an upload would drop its items.
    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(307)]
    public void A_redirect_fails_both_methods_like_an_error_status(int status)
    {
        _server.Respond(_ => new Reply(status));

        var post = Fails(() => Wrapper(_server.BaseUrl).Post("/x", []));
        var get = Fails(() => Wrapper(_server.BaseUrl).Get("/x"));

        foreach (var error in new[] { post, get })
            Assert.Equal(status, Assert.IsType<WebRequestException>(error).StatusCode);
    }

    [Fact]
    public void An_empty_answer_is_an_empty_object_for_post_and_a_failure_for_get()
    {
        Assert.Empty(Run(() => Wrapper(_server.BaseUrl).Post("/x", [])));
        // exactMatch: false lets through types derived from JsonException, such as the reader's
        // own exception. Get needs a document, whereas Post accepts that there is nothing to read.
        Assert.IsType<JsonException>(Fails(() => Wrapper(_server.BaseUrl).Get("/x")), exactMatch: false);
    }

    /// <summary>
    /// "[1,2]" and "null" are valid JSON but not objects, and the last case repeats a property
    /// name, which must fail and not let one value win.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("{\"city\":\"a\",\"city\":\"b\"}")]
    public void An_answer_that_is_not_a_json_object_fails_both_methods(string body)
    {
        _server.Respond(_ => new Reply(200, body));

        Assert.IsType<JsonException>(Fails(() => Wrapper(_server.BaseUrl).Post("/x", [])), exactMatch: false);
        Assert.IsType<JsonException>(Fails(() => Wrapper(_server.BaseUrl).Get("/x")), exactMatch: false);
    }

    // Each fails as an ordinary unreadable answer, naming service and host, and never later in a caller.
    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0x63, 0x22, 0x3A, 0x22, 0xFF, 0x22, 0x7D })] // {"c":"<invalid byte>"}
    [InlineData(new byte[] { 0x7B, 0x22, 0x63, 0x22, 0x3A, 0x22, 0xED, 0xA0, 0x80, 0x22, 0x7D })] // an encoded surrogate
    [InlineData(new byte[] { 0x7B, 0x22, 0x63, 0x22, 0x3A, 0x22, 0x5C, 0x75, 0x64, 0x38, 0x30, 0x30, 0x22, 0x7D })] // {"c":"\ud800"}
    [InlineData(new byte[] { 0x7B, 0x22, 0x5C, 0x75, 0x64, 0x63, 0x30, 0x30, 0x22, 0x3A, 0x31, 0x7D })] // {"\udc00":1}
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x5B, 0x22, 0x5C, 0x75, 0x64, 0x38, 0x30, 0x30, 0x78, 0x22, 0x5D, 0x7D })] // {"a":["\ud800x"]}
    public void An_answer_with_invalid_utf8_or_a_lone_surrogate_fails_both_methods_as_unreadable(byte[] body)
    {
        _server.Respond(_ => new Reply(200, RawBody: body));

        foreach (var error in new[] { Fails(() => Wrapper(_server.BaseUrl).Post("/x", [])), Fails(() => Wrapper(_server.BaseUrl).Get("/x")) })
        {
            // The exact type is required here, so the reader's derived exception would not pass.
            Assert.IsType<JsonException>(error);
            Assert.StartsWith($"The test answer from {new Uri(_server.BaseUrl).Authority} is unreadable", error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_byte_order_mark_before_the_object_is_read_past()
    {
        // The JSON reader rejects a UTF-8 byte order mark when given raw bytes, so it has to be
        // skipped before parsing.
        _server.Respond(_ => new Reply(200, RawBody: [0xEF, 0xBB, 0xBF, .. "{\"a\":1}"u8.ToArray()]));

        Assert.Equal(1, (int?)Run(() => Wrapper(_server.BaseUrl).Get("/x"))["a"]);
    }

    // An answer over the bound fails whatever its length says (or does not say); an error
    // answer over it is still reported as the error it is.
    [Theory]
    [InlineData(200, false, "The answer is larger than 100 bytes")]
    [InlineData(200, true, "The answer is larger than 100 bytes")]
    [InlineData(500, false, "HTTP/1.1 500 Internal Server Error")]
    public void An_answer_over_the_bound_fails_as_too_large(int status, bool endless, string expected)
    {
        // The body is 8 + 200 + 2 = 210 bytes against a bound of 100. With status 500 the status
        // is reported and not the size.
        _server.Respond(_ => new Reply(status, "{\"pad\":\"" + new string('x', 200) + "\"}", Endless: endless));

        var error = Assert.IsType<WebRequestException>(Fails(() => Wrapper(_server.BaseUrl, maxResponseBytes: 100).Get("/x")));

        Assert.EndsWith(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_answer_of_exactly_the_bound_is_read()
    {
        // This body is exactly 7 bytes, so the bound itself is still allowed.
        _server.Respond(_ => new Reply(200, """{"a":1}"""));

        Assert.Equal(1, (int?)Run(() => Wrapper(_server.BaseUrl, maxResponseBytes: 7).Get("/x"))["a"]);
    }

    [Fact]
    public void A_header_given_twice_is_refused()
    {
        var wrapper = Wrapper(_server.BaseUrl);
        // Accept is already present from the wrapper's creation, so one AddHeader call is enough
        // to make a duplicate.
        Assert.Throws<ArgumentException>(() => wrapper.AddHeader("Accept", "text/plain"));
    }

    [Fact]
    public void The_answer_is_seen_at_the_next_100_ms_poll()
    {
        // Step waits for outstanding answers, so only simulated time decides: nothing at 0.05 s,
        // done at 0.10 s.
        var task = _sdk.OnMain(() => Wrapper(_server.BaseUrl).Post("/x", []));
        _sdk.Step(0.05);
        Assert.False(task.IsCompleted);
        _sdk.Step(0.05);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_request_without_an_answer_fails_after_the_time_out_like_a_transport_error()
    {
        _server.Respond(_ => new Reply(200, Hang: true));
        var task = _sdk.OnMain(() => Wrapper(_server.BaseUrl).Post("/x", []));

        // Stepping without waiting for answers: this one never comes.
        _sdk.Headless.StepFor(9.95, 0.05);
        // At 9.95 s the 10 s limit is not reached. Another 0.2 s passes both the limit and the
        // next 100 ms poll.
        Assert.False(task.IsCompleted);
        _sdk.Headless.StepFor(0.2, 0.05);

        var error = Assert.IsType<WebRequestException>(task.Exception?.InnerException);
        Assert.Equal($"The test request to {new Uri(_server.BaseUrl).Authority} timed out after 10 s", error.Message);
    }

    [Fact]
    public void The_time_out_counts_on_the_machines_clock_however_fast_the_frames_run()
    {
        // This clock moves only through Advance, so the 1,200 frames stepped below add nothing to
        // the time-out.
        var machine = new ManualClock();
        using var sdk = new SdkFixture(machineClock: machine);
        _server.Respond(_ => new Reply(200, Hang: true));
        var task = sdk.OnMain(() => sdk.Runtime.CreateRequestWrapper("test", _server.BaseUrl, 1 << 20).Post("/x", []));

        // A headless run: a minute of frames while no real time passes.
        sdk.Headless.StepFor(60, 0.05);
        Assert.False(task.IsCompleted);
        machine.Advance(10);
        // The expired limit is noticed only while frames run, so advancing the clock alone would
        // leave the task pending.
        sdk.Headless.StepFrames(2);

        Assert.IsType<WebRequestException>(task.Exception?.InnerException);
    }

    [Fact]
    public void A_refused_connection_fails_with_the_transport_error()
    {
        // Port 0 makes the system pick a free port. Stopping the listener leaves nobody on it, so
        // the connection is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var error = Assert.IsType<WebRequestException>(Fails(() => Wrapper($"http://127.0.0.1:{port}").Post("/x", [])));
        // Without an HTTP answer there is no status, hence 0. The text comes from the platform and
        // varies, so it is only checked for being present.
        Assert.Equal(0, error.StatusCode);
        Assert.False(string.IsNullOrEmpty(error.Message));
    }

    [Theory]
    [InlineData(null, "The test host is not set; working offline")]
    [InlineData("", "The test host is not set; working offline")]
    [InlineData("http://collector.example/", "Plain HTTP to the test host collector.example is refused; use HTTPS")]
    [InlineData("collector.example", "The test URL is not an absolute URL")]
    [InlineData("ftp://collector.example/", "The test URL uses the unsupported scheme \"ftp\"")]
    public void A_missing_or_unsafe_base_url_fails_at_once_without_a_request(string? baseUrl, string message)
    {
        // No step or Await follows, so the task must already be faulted when OnMain returns. Null
        // and "" count alike as no host, and "collector.example" has no scheme and so is not
        // absolute.
        var task = _sdk.OnMain(() => Wrapper(baseUrl).Post("/x", []));

        Assert.True(task.IsFaulted);
        Assert.Equal(message, task.Exception!.InnerException!.Message);
        Assert.Equal(0, _sdk.Transport.Sent);
    }
}
