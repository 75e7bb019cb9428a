/*
 * Checks the request limit per client address and whose word the service takes for that address.
 * Each test starts its own host with a tiny limit, so allowances used up in one case cannot affect
 * another. The requests of a test run one after the other, which makes the position of the 429
 * predictable.
 */
using System.Net;

namespace Quartzveil.ClearService.Tests;

public sealed class LimitAndForwardingTests
{
    [Fact]
    public async Task A_client_past_the_limit_gets_429()
    {
        // ServiceHost appends these settings after its own PermitLimit=100000, and on the command
        // line the later value of a key wins, so the limit here is 2.
        await using var host = await ServiceHost.StartAsync(null, "ClearService:PermitLimit=2");
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            using var response = await host.PostAsync(ServiceHost.GameForm());
            statuses.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
    }

    // The test's requests all come from 127.0.0.1. With a limit of one, a second client named in
    // X-Forwarded-For gets its own allowance only when the service believes the header.
    [Theory]
    [InlineData("no proxy configured", null, HttpStatusCode.TooManyRequests)]
    [InlineData("another proxy", "ClearService:KnownProxies:0=10.9.8.7", HttpStatusCode.TooManyRequests)]
    [InlineData("another network", "ClearService:KnownNetworks:0=10.0.0.0/8", HttpStatusCode.TooManyRequests)]
    [InlineData("the loopback as proxy", "ClearService:KnownProxies:0=127.0.0.1", HttpStatusCode.OK)]
    [InlineData("the loopback network", "ClearService:KnownNetworks:0=127.0.0.0/8", HttpStatusCode.OK)]
    public async Task Forwarded_addresses_count_only_from_a_configured_proxy(string trusted, string? setting, HttpStatusCode secondClient)
    {
        string[] settings = setting is null ? ["ClearService:PermitLimit=1"] : ["ClearService:PermitLimit=1", setting];
        await using var host = await ServiceHost.StartAsync(null, settings);

        using var first = await host.PostAsync(ServiceHost.GameForm(), forwardedFor: "203.0.113.1");
        using var second = await host.PostAsync(ServiceHost.GameForm(), forwardedFor: "203.0.113.2");
        using var firstAgain = await host.PostAsync(ServiceHost.GameForm(), forwardedFor: "203.0.113.1");

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.True(secondClient == second.StatusCode, $"{trusted}: second client got {(int)second.StatusCode}");
        Assert.Equal(HttpStatusCode.TooManyRequests, firstAgain.StatusCode);
    }
}
