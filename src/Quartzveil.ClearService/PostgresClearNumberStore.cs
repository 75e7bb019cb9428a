using System.Data.Common;
using Npgsql;

namespace Quartzveil.ClearService;

/// <summary>The store for several instances behind a load balancer: they all count in one table.</summary>
public sealed class PostgresClearNumberStore : IClearNumberStore, IDisposable
{
    // The conflicting row is locked for the update, so concurrent takes from any instance queue on it
    // and each gets its own number.
    private const string TakeSql =
        "INSERT INTO clear_numbers (app, n) VALUES ($1, 1) " +
        "ON CONFLICT (app) DO UPDATE SET n = clear_numbers.n + 1 RETURNING n";

    // Any fixed number: it only has to be the same in every instance.
    private const long SchemaLock = 0x51_56_43_4C;

    private readonly NpgsqlDataSource dataSource;

    /// <summary>The pool of each instance when the connection string names none. Npgsql's own default
    /// of 100 is PostgreSQL's whole default max_connections: a burst on one instance would already be
    /// refused connections, and several instances behind a balancer must share the server's slots.</summary>
    public const int DefaultMaxPoolSize = 20;

    public PostgresClearNumberStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!NamesPoolSize(connectionString)) builder.MaxPoolSize = DefaultMaxPoolSize;
        Description = $"PostgreSQL database {builder.Database} on {builder.Host}:{builder.Port}";
        dataSource = NpgsqlDataSource.Create(builder);
    }

    public string Description { get; }

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // CREATE TABLE IF NOT EXISTS is not safe against itself: two instances starting together can
        // both find no table and one fails on the duplicate type. The lock makes them take turns.
        await using (var command = new NpgsqlCommand(
            $"SELECT pg_advisory_xact_lock({SchemaLock}); " +
            "CREATE TABLE IF NOT EXISTS clear_numbers (app text PRIMARY KEY, n bigint NOT NULL)",
            connection, transaction))
        {
            await command.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
    }

    public async Task<long> TakeNextAsync(string app, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand(TakeSql);
        command.Parameters.AddWithValue(app);
        try
        {
            return (long)(await command.ExecuteScalarAsync(cancellationToken))!;
        }
        catch (PostgresException e) when (Translate(e) is StoreFullException full)
        {
            throw full;
        }
    }

    /// <summary>The server's disk_full as the store's own trouble; anything else as it is.</summary>
    internal static Exception Translate(PostgresException e) =>
        e.SqlState == PostgresErrorCodes.DiskFull ? new StoreFullException($"the database's disk is full ({e.MessageText})", e) : e;

    public void Dispose() => dataSource.Dispose();

    private static bool NamesPoolSize(string connectionString)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        return given.Keys.Cast<string>().Any(key =>
            key.Replace(" ", "").ToLowerInvariant() is "maxpoolsize" or "maximumpoolsize");
    }
}
