using System.Net;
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
    public static async Task<WebApplication> BuildAsync(string[] args, CancellationToken cancellationToken = default)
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

        var proxies = options.KnownProxies.Select(text => IPAddress.TryParse(text, out var address)
            ? address
            : throw BadSetting("KnownProxies", text, "an IP address")).ToList();
        var networks = options.KnownNetworks.Select(text => System.Net.IPNetwork.TryParse(text, out var network)
            ? network
            : throw BadSetting("KnownNetworks", text, "a network such as 10.0.0.0/8")).ToList();

        var connectionString = builder.Configuration.GetConnectionString(ConnectionStringName);
        IClearNumberStore store = string.IsNullOrWhiteSpace(connectionString)
            ? new SqliteClearNumberStore(Path.Combine(builder.Environment.ContentRootPath, options.SqlitePath))
            : new PostgresClearNumberStore(connectionString);
        // Registered through a factory so that the container disposes it when the service stops.
        builder.Services.AddSingleton(_ => store);
        builder.Services.AddSingleton(new ClearNumberEndpoint(store, new HashSet<string>(options.Apps, StringComparer.Ordinal)));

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
            limiter.AddPolicy(PerClientPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = options.PermitLimit,
                    Window = TimeSpan.FromSeconds(options.WindowSeconds),
                    QueueLimit = 0,
                }));
        });

        var app = builder.Build();
        // Before the limiter, so that it partitions by the client behind a trusted proxy, not by the proxy.
        // Only with a proxy listed: with both lists empty the middleware would believe every sender.
        if (proxies.Count > 0 || networks.Count > 0) app.UseForwardedHeaders();
        app.UseRateLimiter();
        var endpoint = app.Services.GetRequiredService<ClearNumberEndpoint>();
        app.MapPost(ClearNumberEndpoint.Path, endpoint.HandleAsync).RequireRateLimiting(PerClientPolicy);

        await store.InitializeAsync(cancellationToken);
        app.Logger.LogInformation("Clear numbers are counted in the {Store}", store.Description);
        return app;
    }

    private static InvalidOperationException BadSetting(string key, string text, string expected) =>
        new($"{ClearServiceOptions.Section}:{key}: \"{text}\" is not {expected}.");
}
