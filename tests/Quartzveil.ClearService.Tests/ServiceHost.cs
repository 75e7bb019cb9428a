using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quartzveil.ClearService.Tests;

/// <summary>The service really listening on a free loopback port, so that requests arrive over real
/// connections with a real client address, which the limiter and the forwarding rules depend on.</summary>
internal sealed class ServiceHost : IAsyncDisposable
{
    public const string App = "quartzveil2";

    private readonly WebApplication app;
    private readonly string? folder;

    private ServiceHost(WebApplication app, string? folder)
    {
        this.app = app;
        this.folder = folder;
        Address = new Uri(app.Urls.Single());
        Client = new HttpClient { BaseAddress = Address };
    }

    public Uri Address { get; }

    public HttpClient Client { get; }

    /// <summary>What the service logged, every entry whole: level, category, message and exception.</summary>
    public CapturedLog Log { get; private init; } = new();

    /// <summary>Starts the service on a SQLite file of its own, or on <paramref name="postgres"/>.</summary>
    public static Task<ServiceHost> StartAsync(string? postgres = null, params string[] settings) =>
        StartAsync(postgres, null, settings);

    /// <summary>Starts the service counting in <paramref name="store"/> instead of a database.</summary>
    public static Task<ServiceHost> StartWithStoreAsync(IClearNumberStore store, params string[] settings) =>
        StartAsync(null, store, settings);

    private static async Task<ServiceHost> StartAsync(string? postgres, IClearNumberStore? store, string[] settings)
    {
        var log = new CapturedLog();
        var folder = postgres is null ? Directory.CreateTempSubdirectory("clear-service-").FullName : null;
        string[] args =
        [
            "--urls=http://127.0.0.1:0",
            "--Logging:LogLevel:Default=Warning",
            // The service's own lines, refusals included; the framework's only when they are warnings or worse.
            "--Logging:LogLevel:Quartzveil=Information",
            $"--ClearService:Apps:0={App}",
            "--ClearService:PermitLimit=100000",
            // Set either way, so that a connection string in the environment cannot sneak in.
            $"--ConnectionStrings:{ClearServiceApp.ConnectionStringName}={postgres ?? ""}",
            ..folder is null ? Array.Empty<string>() : [$"--ClearService:SqlitePath={Path.Combine(folder, "clear.db")}"],
            ..settings.Select(setting => "--" + setting),
        ];
        try
        {
            var app = await ClearServiceApp.BuildAsync(args, builder =>
            {
                builder.Logging.AddProvider(log);
                if (store is not null) builder.Services.AddSingleton(store);
            });
            await app.StartAsync();
            return new ServiceHost(app, folder) { Log = log };
        }
        catch when (folder is not null)
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>The form as the game's ending sends it.</summary>
    public static FormUrlEncodedContent GameForm(string app = App) =>
        new([new("app", app), new("process", "out_num"), new("update", "1")]);

    public Task<HttpResponseMessage> PostAsync(HttpContent content, string? forwardedFor = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/getclearno.php") { Content = content };
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        return Client.SendAsync(request);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        if (folder is not null) Directory.Delete(folder, recursive: true);
    }
}
