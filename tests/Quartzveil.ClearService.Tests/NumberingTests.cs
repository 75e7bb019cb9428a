/*
 * Checks that the service hands out 1, 2, 3 and so on without gap or repeat: under parallel load
 * on SQLite, across a restart, and from two instances on one PostgreSQL database. The load tests
 * go through TakeAllAsync, which returns sorted numbers to be compared with the full range. A
 * duplicate or a skipped number therefore shows up as a mismatch.
 */
using System.Net;

namespace Quartzveil.ClearService.Tests;

public sealed class NumberingTests
{
    private const int Requests = 1000;

    [Fact]
    public async Task Parallel_requests_get_distinct_consecutive_numbers_from_sqlite()
    {
        await using var host = await ServiceHost.StartAsync();
        Assert.Equal(Enumerable.Range(1, Requests), await TakeAllAsync([host], ServiceHost.App));
    }

    [Fact]
    public async Task The_sqlite_file_is_made_on_the_first_start_and_keeps_the_count_across_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("clear-service-restart-").FullName;
        // The "new" folder does not exist yet, so the service has to create it along with the
        // file.
        var file = Path.Combine(folder, "new", "clear.db");
        try
        {
            foreach (var expected in new[] { "1", "2" })
            {
                // The host is disposed at the end of each pass, so the second pass is a restart.
                // The database lies outside the host's own folder, which disposal deletes, and so
                // survives it.
                await using var host = await ServiceHost.StartAsync(null, $"ClearService:SqlitePath={file}");
                using var response = await host.PostAsync(ServiceHost.GameForm());
                Assert.Equal(expected, await response.Content.ReadAsStringAsync());
                Assert.True(File.Exists(file));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [PostgresFact]
    public async Task Two_instances_on_one_postgres_database_never_hand_out_the_same_number()
    {
        var connectionString = PostgresFactAttribute.Require();
        // A fresh app id each run, so that the count starts at 1 on a database that keeps old runs.
        var app = "test-" + Guid.NewGuid().ToString("N");
        // Both start together, as instances behind a load balancer would, and both create the table.
        var hosts = await Task.WhenAll(
            ServiceHost.StartAsync(connectionString, $"ClearService:Apps:1={app}"),
            ServiceHost.StartAsync(connectionString, $"ClearService:Apps:1={app}"));
        try
        {
            Assert.Equal(Enumerable.Range(1, Requests), await TakeAllAsync(hosts, app));
        }
        finally
        {
            foreach (var host in hosts) await host.DisposeAsync();
        }
    }

    /// <summary>Sends every request at once, spread over the hosts, and returns the numbers sorted.</summary>
    private static async Task<IEnumerable<int>> TakeAllAsync(ServiceHost[] hosts, string app)
    {
        var replies = await Task.WhenAll(Enumerable.Range(0, Requests).Select(async i =>
        {
            // The remainder alternates the hosts: with two, even requests go to the first and odd
            // ones to the second.
            using var response = await hosts[i % hosts.Length].PostAsync(ServiceHost.GameForm(app));
            var body = await response.Content.ReadAsStringAsync();
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"{(int)response.StatusCode}: {body}");
            return int.Parse(body);
        }));
        // Replies arrive in no fixed order relative to the requests, so only the sorted numbers
        // can be compared.
        return replies.Order();
    }
}
