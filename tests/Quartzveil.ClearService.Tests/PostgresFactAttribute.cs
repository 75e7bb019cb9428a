namespace Quartzveil.ClearService.Tests;

/// <summary>A test against a real PostgreSQL named by QUARTZVEIL_TEST_PG. Skipped, saying how to run it,
/// where none is set; on CI (CI=true) it runs anyway and fails, since a skip there would hide that the
/// database was never set up.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "QUARTZVEIL_TEST_PG";

    public PostgresFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(ConnectionString) && Environment.GetEnvironmentVariable("CI") != "true")
        {
            Skip = $"No PostgreSQL: set {Variable} to a connection string, e.g. eval \"$(bash .ci/postgres)\".";
        }
    }

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable);

    public static string Require() =>
        string.IsNullOrWhiteSpace(ConnectionString)
            ? throw new InvalidOperationException($"CI=true but {Variable} is not set: run .ci/postgres first.")
            : ConnectionString;
}
