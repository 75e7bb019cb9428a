using Microsoft.AspNetCore.Builder;
using Quartzveil.ClearService;

namespace Quartzveil.Tests;

/// <summary>
/// The real clear-number service in this process, on a free loopback port and a fresh SQLite file of its own,
/// so that a game under test asks it over HTTP and gets the numbers a new store gives (1 first).
/// </summary>
internal sealed class LocalClearService : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string folder;

    private LocalClearService(WebApplication app, string folder)
    {
        this.app = app;
        this.folder = folder;
        Host = app.Urls.Single().TrimEnd('/');
    }

    /// <summary>Scheme, host and port, as the game's setting "clearHost" takes them.</summary>
    public string Host { get; }

    public static async Task<LocalClearService> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("qv-clear-").FullName;
        string[] args =
        [
            "--urls=http://127.0.0.1:0",
            "--Logging:LogLevel:Default=Warning",
            "--ClearService:Apps:0=quartzveil2",
            // Set either way, so that a connection string in the environment cannot send the count elsewhere.
            $"--ConnectionStrings:{ClearServiceApp.ConnectionStringName}=",
            $"--ClearService:SqlitePath={Path.Combine(folder, "clear.db")}",
        ];
        try
        {
            var app = await ClearServiceApp.BuildAsync(args);
            await app.StartAsync();
            return new LocalClearService(app, folder);
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        // SQLite's pool may hold the file a moment longer; a leftover temp folder is no failure.
        try
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
