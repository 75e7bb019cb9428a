using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;

namespace Quartzveil.ClearService;

/// <summary>Builds the clear-number service from its settings: appsettings.json, then the environment,
/// then the command line.</summary>
public static class ClearServiceApp
{
    /// <summary>The connection string's name: ConnectionStrings:ClearNumbers in settings, or
    /// ConnectionStrings__ClearNumbers in the environment. Given, PostgreSQL counts; absent, SQLite does.</summary>
    public const string ConnectionStringName = "ClearNumbers";

    private const string PerClientPolicy = "per-client";

    /// <summary>The service ready to run, its table already created.</summary>
    public static Task<WebApplication> BuildAsync(string[] args, CancellationToken cancellationToken = default) =>
        BuildAsync(args, null, cancellationToken);

    /// <param name="configure">Runs last on the builder: what it registers (a store, a log) replaces the defaults.</param>
    internal static async Task<WebApplication> BuildAsync(string[] args, Action<WebApplicationBuilder>? configure, CancellationToken cancellationToken = default)
    {
        var builder = WebApplication.CreateBuilder(args);
        var options = builder.Configuration.GetSection(ClearServiceOptions.Section).Get<ClearServiceOptions>() ??
                      new ClearServiceOptions();
        if (options.Apps.Length == 0)
        {
            throw new InvalidOperationException($"{ClearServiceOptions.Section}:Apps names no app: every request would be refused.");
        }

        // A limiter without permits would not fail until the first request, and then on every one.
        if (options.PermitLimit < 1) throw BadSetting("PermitLimit", options.PermitLimit.ToString(), "a count of 1 or more");
        if (!(options.WindowSeconds > 0)) throw BadSetting("WindowSeconds", options.WindowSeconds.ToString(), "a time above 0");
        if (options.Ipv6PrefixLength is < 1 or > 128)
        {
            throw BadSetting("Ipv6PrefixLength", options.Ipv6PrefixLength.ToString(CultureInfo.InvariantCulture), "a prefix length from 1 to 128");
        }

        var proxies = options.KnownProxies.Select(text => IPAddress.TryParse(text, out var address)
            ? address
            : throw BadSetting("KnownProxies", text, "an IP address")).ToList();
        var networks = options.KnownNetworks.Select(text => System.Net.IPNetwork.TryParse(text, out var network)
            ? network
            : throw BadSetting("KnownNetworks", text, "a network such as 10.0.0.0/8")).ToList();

        var connectionString = builder.Configuration.GetConnectionString(ConnectionStringName);
        var contentRoot = builder.Environment.ContentRootPath;
        // Made by a factory, so that the container disposes it when the service stops.
        builder.Services.AddSingleton<IClearNumberStore>(_ => string.IsNullOrWhiteSpace(connectionString)
            ? new SqliteClearNumberStore(Path.Combine(contentRoot, options.SqlitePath))
            : new PostgresClearNumberStore(connectionString));
        var apps = new HashSet<string>(options.Apps, StringComparer.Ordinal);
        builder.Services.AddSingleton(services => new ClearNumberEndpoint(
            services.GetRequiredService<IClearNumberStore>(), apps, services.GetRequiredService<ILogger<ClearNumberEndpoint>>()));

        builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            // The framework trusts the loopback by default; only what the settings list is trusted here.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in proxies) forwarded.KnownProxies.Add(proxy);
            foreach (var network in networks) forwarded.KnownIPNetworks.Add(network);
        });
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (rejected, _) => new ValueTask(rejected.HttpContext.RequestServices.GetRequiredService<ClearNumberEndpoint>()
                .RefuseAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests, "over the limit"));
            limiter.AddPolicy(PerClientPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                ClientKey(context.Connection.RemoteIpAddress, options.Ipv6PrefixLength),
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = options.PermitLimit,
                    Window = TimeSpan.FromSeconds(options.WindowSeconds),
                    QueueLimit = 0,
                }));
        });

        configure?.Invoke(builder);
        var app = builder.Build();
        // Before the limiter, so that it partitions by the client behind a trusted proxy, not by the proxy.
        // Only with a proxy listed: with both lists empty the middleware would believe every sender.
        if (proxies.Count > 0 || networks.Count > 0) app.UseForwardedHeaders();
        app.UseRateLimiter();
        var endpoint = app.Services.GetRequiredService<ClearNumberEndpoint>();
        // Every method, so that a wrong one is refused (405) as the other mistakes are, in one line.
        app.Map(ClearNumberEndpoint.Path, endpoint.HandleAsync).RequireRateLimiting(PerClientPolicy);

        var store = app.Services.GetRequiredService<IClearNumberStore>();
        await store.InitializeAsync(cancellationToken);
        app.Logger.LogInformation("Clear numbers are counted in the {Store}", store.Description);
        return app;
    }

    /// <summary>
    /// Who the limit counts a request against: an IPv4 client by its address, an IPv6 client by its network of
    /// <paramref name="ipv6PrefixLength"/> bits. A subscriber is handed a whole /64 and may send each request from
    /// another address in it. An IPv4 address seen through an IPv6 socket (::ffff:a.b.c.d) is the IPv4 client.
    /// </summary>
    internal static string ClientKey(IPAddress? address, int ipv6PrefixLength)
    {
        if (address is null) return "";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        for (var bit = ipv6PrefixLength; bit < 128; bit++) bytes[bit / 8] &= (byte)~(0x80 >> (bit % 8));
        return new IPAddress(bytes) + "/" + ipv6PrefixLength.ToString(CultureInfo.InvariantCulture);
    }

    private static InvalidOperationException BadSetting(string key, string text, string expected) =>
        new($"{ClearServiceOptions.Section}:{key}: \"{text}\" is not {expected}.");
}
