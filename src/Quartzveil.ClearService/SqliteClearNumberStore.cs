using Microsoft.Data.Sqlite;

namespace Quartzveil.ClearService;

/// <summary>The default store: one SQLite file, nothing to install.</summary>
public sealed class SqliteClearNumberStore : IClearNumberStore, IDisposable
{
    // One statement both counts and reads the number, so no two requests can read the same value.
    private const string TakeSql =
        "INSERT INTO clear_numbers (app, n) VALUES ($app, 1) " +
        "ON CONFLICT (app) DO UPDATE SET n = n + 1 RETURNING n";

    private const int SqliteFull = 13;

    private readonly string connectionString;
    private readonly string path;

    // SQLite lets one writer in at a time anyway. Queueing the writers here rather than in SQLite's
    // busy handler keeps a burst of requests from sleeping and retrying on a locked file.
    private readonly SemaphoreSlim writer = new(1, 1);

    public SqliteClearNumberStore(string path)
    {
        this.path = Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = this.path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
    }

    public string Description => "SQLite file " + path;

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        // WAL: a commit is one append instead of a rewritten journal, and readers never block it.
        command.CommandText =
            "PRAGMA journal_mode = WAL; " +
            "CREATE TABLE IF NOT EXISTS clear_numbers (app TEXT NOT NULL PRIMARY KEY, n INTEGER NOT NULL)";
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    public async Task<long> TakeNextAsync(string app, CancellationToken cancellationToken)
    {
        await writer.WaitAsync(cancellationToken);
        try
        {
            await using var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync(cancellationToken);
            await using var command = connection.CreateCommand();
            command.CommandText = TakeSql;
            command.Parameters.AddWithValue("$app", app);
            return (long)(await command.ExecuteScalarAsync(cancellationToken))!;
        }
        catch (SqliteException e) when (Translate(e) is StoreFullException full)
        {
            throw full;
        }
        finally
        {
            writer.Release();
        }
    }

    /// <summary>SQLite's "database or disk is full" as the store's own trouble; anything else as it is.</summary>
    internal static Exception Translate(SqliteException e) =>
        e.SqliteErrorCode == SqliteFull ? new StoreFullException($"the disk of the SQLite file is full ({e.Message})", e) : e;

    public void Dispose()
    {
        writer.Dispose();
        // Pooled connections would keep the file open after the service stops.
        SqliteConnection.ClearAllPools();
    }
}
