using Squishbox.Engine.Net;

namespace Squishbox.Engine.Tests.Net;

public class UrlPolicyTests
{
    [Theory]
    [InlineData("https://collector.example", false, true)]
    [InlineData("http://127.0.0.1:5000", false, true)]
    [InlineData("http://localhost:5000", false, true)]
    [InlineData("http://[::1]:5000", false, true)]
    [InlineData("http://geo.example/json", true, true)]
    [InlineData("http://geo.example/json", false, false)]
    [InlineData("http://10.0.0.2/", false, false)]
    public void Plain_http_is_allowed_only_to_loopback_or_when_the_caller_allows_it(string url, bool allowPlainHttp, bool allowed)
    {
        Assert.Equal(allowed, UrlPolicy.Refusal("svc", url, allowPlainHttp) is null);
    }
}
