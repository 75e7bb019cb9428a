using System.Net;

namespace Quartzveil.ClearService.Tests;

public sealed class LimitAndForwardingTests
{
    [Fact]
    public async Task A_client_past_the_limit_gets_429()
    {
        await using var host = await ServiceHost.StartAsync(null, "ClearService:PermitLimit=2");
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            using var response = await host.PostAsync(ServiceHost.GameForm());
            statuses.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
        // The refusal is one line, as every refusal is: a client over its limit is no failure of ours.
        var refusal = Assert.Single(host.Log.Entries);
        Assert.Contains("429", refusal.Message, StringComparison.Ordinal);
        Assert.Null(refusal.Exception);
    }

    // One subscriber owns a whole IPv6 /64 and can send each request from another address in it: the limit
    // counts the network. The addresses arrive as a trusted proxy names them, as from a balancer.
    [Theory]
    [InlineData("one /64", "2001:db8:1:2::1", "2001:db8:1:2:ffff:ffff:ffff:fffe", null, HttpStatusCode.TooManyRequests)]
    [InlineData("one /64, written another way", "2001:db8:1:2::1", "2001:0DB8:0001:0002:0:0:0:2", null, HttpStatusCode.TooManyRequests)]
    [InlineData("two /64s", "2001:db8:1:2::1", "2001:db8:1:3::1", null, HttpStatusCode.OK)]
    [InlineData("two /64s in one /48 by setting", "2001:db8:1:2::1", "2001:db8:1:3::1", "ClearService:Ipv6PrefixLength=48", HttpStatusCode.TooManyRequests)]
    [InlineData("two addresses counted whole by setting", "2001:db8:1:2::1", "2001:db8:1:2::2", "ClearService:Ipv6PrefixLength=128", HttpStatusCode.OK)]
    [InlineData("an IPv4 address mapped into IPv6", "::ffff:203.0.113.1", "203.0.113.1", null, HttpStatusCode.TooManyRequests)]
    [InlineData("IPv4 counts by address, not by network", "203.0.113.1", "203.0.113.2", null, HttpStatusCode.OK)]
    public async Task Ipv6_clients_count_by_network_ipv4_by_address(string clients, string first, string second, string? setting, HttpStatusCode secondGets)
    {
        string[] settings = ["ClearService:PermitLimit=1", "ClearService:KnownProxies:0=127.0.0.1", .. setting is null ? Array.Empty<string>() : [setting]];
        await using var host = await ServiceHost.StartAsync(null, settings);

        using var one = await host.PostAsync(ServiceHost.GameForm(), forwardedFor: first);
        using var other = await host.PostAsync(ServiceHost.GameForm(), forwardedFor: second);

        Assert.Equal(HttpStatusCode.OK, one.StatusCode);
        Assert.True(secondGets == other.StatusCode, $"{clients}: the second address got {(int)other.StatusCode}");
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
