/*
 * Checks over HTTP which requests the clear number endpoint turns away, and what a refusal leaves
 * behind. One test sends a table of bad requests to a single host, then posts the game's own form
 * to show that the count still starts at one. The other starts a host on a store that throws when
 * a number is taken. Both note the log's count before a request and pass the entries added since
 * to a shared check that allows exactly one, without an exception.
 */
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Quartzveil.ClearService.Tests;

public sealed class FormRulesTests
{
    private const string Form = "application/x-www-form-urlencoded";
    private const string GameBody = "app=quartzveil2&process=out_num&update=1";
    private const string Multipart = "multipart/form-data";

    private sealed record Case(string Name, HttpMethod Method, string ContentType, string Body, HttpStatusCode Expected, bool Chunked = false);

    /// <summary>
    /// The padding alone is as long as the limit, so the body is past it by the 45 bytes of the
    /// game's form and "&amp;pad=". The text is ASCII, one byte to a character, so the excess holds
    /// whatever the limit is.
    /// </summary>
    private static readonly string PastTheLimit = GameBody + "&pad=" + new string('x', (int)ClearNumberEndpoint.BodyLimit);

    /// <summary>
    /// Most rows spoil one thing in a request that is otherwise the game's, so that the status can
    /// be laid to that one thing. The name is shown when a row fails. A row whose request is
    /// accepted would also upset the count checked after the loop.
    /// </summary>
    private static readonly Case[] Refused =
    [
        new("missing app", HttpMethod.Post, Form, "process=out_num&update=1", HttpStatusCode.BadRequest),
        new("missing process", HttpMethod.Post, Form, "app=quartzveil2&update=1", HttpStatusCode.BadRequest),
        new("missing update", HttpMethod.Post, Form, "app=quartzveil2&process=out_num", HttpStatusCode.BadRequest),
        new("wrong process", HttpMethod.Post, Form, "app=quartzveil2&process=in_num&update=1", HttpStatusCode.BadRequest),
        new("wrong update", HttpMethod.Post, Form, "app=quartzveil2&process=out_num&update=0", HttpStatusCode.BadRequest),
        new("unknown app", HttpMethod.Post, Form, "app=otherapp&process=out_num&update=1", HttpStatusCode.BadRequest),
        new("app in another case", HttpMethod.Post, Form, "app=Quartzveil2&process=out_num&update=1", HttpStatusCode.BadRequest),
        new("app given twice", HttpMethod.Post, Form, "app=quartzveil2&app=otherapp&process=out_num&update=1", HttpStatusCode.BadRequest),
        new("not a form", HttpMethod.Post, "application/json", """{"app":"quartzveil2","process":"out_num","update":"1"}""", HttpStatusCode.BadRequest),
        new("GET", HttpMethod.Get, Form, GameBody, HttpStatusCode.MethodNotAllowed),
        new("PUT", HttpMethod.Put, Form, GameBody, HttpStatusCode.MethodNotAllowed),
        // The form reader refuses these charsets; the request is the client's mistake, not a failure of ours.
        new("charset utf-7", HttpMethod.Post, Form + "; charset=utf-7", GameBody, HttpStatusCode.BadRequest),
        new("an unknown charset", HttpMethod.Post, Form + "; charset=klingon-8", GameBody, HttpStatusCode.BadRequest),
        new("an empty charset", HttpMethod.Post, Form + "; charset=\"\"", GameBody, HttpStatusCode.BadRequest),
        new("invalid UTF-8 in the app", HttpMethod.Post, Form, "app=quartzveil2%ff&process=out_num&update=1", HttpStatusCode.BadRequest),
        new("a key past the form's limit", HttpMethod.Post, Form, GameBody + "&" + new string('k', 3000) + "=1", HttpStatusCode.BadRequest),
        new("multipart without a boundary", HttpMethod.Post, Multipart, GameBody, HttpStatusCode.BadRequest),
        new("multipart with an empty boundary", HttpMethod.Post, Multipart + "; boundary=\"\"", GameBody, HttpStatusCode.BadRequest),
        new("multipart with a boundary past 70 bytes", HttpMethod.Post, Multipart + "; boundary=" + new string('b', 71), GameBody, HttpStatusCode.BadRequest),
        new("multipart whose body lacks its boundary", HttpMethod.Post, Multipart + "; boundary=XYZ", GameBody, HttpStatusCode.BadRequest),
        new("multipart cut short", HttpMethod.Post, Multipart + "; boundary=XYZ", "--XYZ\r\nContent-Disposition: form-data; name=\"app\"\r\n\r\nquartzveil2", HttpStatusCode.BadRequest),
        new("a body past the limit", HttpMethod.Post, Form, PastTheLimit, HttpStatusCode.RequestEntityTooLarge),
        new("a chunked body past the limit", HttpMethod.Post, Form, PastTheLimit, HttpStatusCode.RequestEntityTooLarge, Chunked: true),
    ];

    /// <summary>Each refusal is a line of the log, no more, and never a stack trace: it is the client's mistake.</summary>
    [Fact]
    public async Task Refused_requests_take_no_number_log_one_line_and_the_game_form_counts_from_one()
    {
        // One host serves the whole table and the two good posts after it, so the numbers handed
        // out at the end tell whether a refusal used one up.
        await using var host = await ServiceHost.StartAsync();
        foreach (var (name, method, contentType, body, expected, chunked) in Refused)
        {
            // Taken anew for each row, so that the host's start and earlier rows are left out of
            // the one line allowed.
            var before = host.Log.Count;
            using var request = new HttpRequestMessage(method, "/getclearno.php") { Content = Content(contentType, body, chunked) };
            using var response = await host.Client.SendAsync(request);

            Assert.True(expected == response.StatusCode, $"{name}: got {(int)response.StatusCode}, expected {(int)expected}");
            AssertOneLine(host.Log.Since(before), name);
        }

        // The first good post must get 1: had one refused request taken a number for this app, it
        // would get 2. The second shows that counting then goes on.
        foreach (var expected in new[] { "1", "2" })
        {
            using var response = await host.PostAsync(ServiceHost.GameForm());
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
            Assert.Equal(expected, await response.Content.ReadAsStringAsync());
        }
    }

    /// <summary>A store that cannot take a number for a reason of its kind answers 503, logged as one error line.</summary>
    [Theory]
    [InlineData("a full disk")]
    [InlineData("a full database")]
    public async Task A_full_store_is_one_error_line_and_503(string trouble)
    {
        // The store starts up without trouble and throws only when a number is taken, so the host
        // is running and the failure falls within the request.
        await using var host = await ServiceHost.StartWithStoreAsync(new FullStore(trouble));
        var before = host.Log.Count;

        using var response = await host.PostAsync(ServiceHost.GameForm());

        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        var line = AssertOneLine(host.Log.Since(before), trouble);
        Assert.Equal(LogLevel.Error, line.Level);
        // The Postgres exception below says "could not extend file", so in that case the word
        // cannot come from the server's message.
        Assert.Contains("full", line.Message, StringComparison.Ordinal);
    }

    private static HttpContent Content(string contentType, string body, bool chunked)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        // A stream of no known length goes out chunked, with no Content-Length to refuse it by.
        HttpContent content = chunked ? new StreamContent(new MemoryStream(bytes)) : new ByteArrayContent(bytes);
        // A stream over memory can tell its length, and the content would work it out when asked;
        // setting null explicitly stops that.
        if (chunked) content.Headers.ContentLength = null;
        // Added without parsing, so that malformed values, such as an empty charset or boundary,
        // reach the service as written.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return content;
    }

    private static (LogLevel Level, string Category, string Message, Exception? Exception) AssertOneLine(
        List<(LogLevel Level, string Category, string Message, Exception? Exception)> entries, string name)
    {
        var shown = string.Join(" | ", entries.Select(e => $"{e.Level} {e.Category}: {e.Message} {e.Exception?.GetType().Name}"));
        // Lists every entry in the failure message, so a missing or surplus line can be understood
        // without running the test again.
        Assert.True(entries.Count == 1, $"{name}: {entries.Count} log entries: {shown}");
        var entry = entries[0];
        // A console prints an attached exception with its stack trace, and a line feed splits the
        // message: either would make one entry several lines.
        Assert.True(entry.Exception is null && !entry.Message.Contains('\n'), $"{name}: {shown}");
        return entry;
    }

    /// <summary>Fails as the real stores fail when their disk or database is full.</summary>
    private sealed class FullStore(string trouble) : IClearNumberStore
    {
        public string Description => "a store that is full";

        public Task InitializeAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        /// <summary>
        /// Each store's own translation turns its database's exception into the one thrown, so the
        /// endpoint meets what the real store would give it. Only the exact text "a full disk"
        /// picks SQLite; any other falls to Postgres, so a new case needs its own arm.
        /// </summary>
        public Task<long> TakeNextAsync(string app, CancellationToken cancellationToken) => throw (trouble switch
        {
            "a full disk" => SqliteClearNumberStore.Translate(new SqliteException("database or disk is full", 13)),
            _ => PostgresClearNumberStore.Translate(new Npgsql.PostgresException("could not extend file", "ERROR", "ERROR", "53100")),
        });
    }
}
