/*
 * Plays the ending scene "ed" against different peers and follows the reply to where it ends up:
 * edManager's no, the txtNo label, the log and the share link. RedirectingWebClient leads the
 * game's request to a LocalHttpServer for ordinary replies or a RawHttpServer for hand-written
 * ones, while OfflineWebClient lets a test choose the moment of the reply. The request starts with
 * the scene and the label is settled when ShowGUI arrives, about 2 s in, so a number must come
 * before that to be shown. A no of -1 means that there is none.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>The ending asks a real HTTP server on this machine for the clear number.</summary>
public class ClearNumberTests
{
    /// <summary>
    /// The last row pads its number with a space and a newline: the label must show the parsed 42,
    /// not the reply as it came.
    /// </summary>
    [Theory]
    [InlineData("en", "123", "You are No.123.")]
    [InlineData("ja", "123", "あなたは123番目の脱出成功者です")]
    [InlineData("en", " 42\n", "You are No.42.")]
    public void A_number_from_the_service_is_shown_in_the_players_language(string language, string reply, string shown)
    {
        using var server = new LocalHttpServer((_, _) => (200, reply));
        using var web = new RedirectingWebClient(server.Host);
        using var game = new ShippedGame("ed", language, web: web);

        game.Wait(2.1); // the white cover's clip sends ShowGUI at 2 s

        Assert.Equal(shown, game["/edManager/txtNo"].Text!.Value);
        Assert.Contains("get no. success.", game.LogSince(0));
        var request = Assert.Single(server.Requests);
        // Only the media type is compared; whatever follows a semicolon, such as a charset, is cut
        // off first.
        Assert.Equal(("POST", "/getclearno.php", "application/x-www-form-urlencoded"), (request.Method, request.Path, request.ContentType.Split(';')[0]));
        Assert.Equal("app=quartzveil2&process=out_num&update=1", request.Body);
        // Urls holds the address the game itself asked for, while the request above is what
        // reached the test's server.
        Assert.StartsWith("http://127.0.0.1:5080/getclearno.php", web.Urls.Single(), StringComparison.Ordinal);
    }

    /// <summary>Replies that are no place among the escapers: the label keeps the scene's text, the share texts no number.</summary>
    [Theory]
    [InlineData(200, "<html><body>Service Unavailable</body></html>", false)]
    [InlineData(200, "0", false)]
    [InlineData(200, "-2", false)]
    [InlineData(500, "12", true)]
    public void A_reply_that_is_no_number_leaves_the_label_and_the_share_texts_without_one(int status, string body, bool logsError)
    {
        // With status 200 the request itself succeeded, so an unusable body writes neither the
        // error nor the success line. The 500 does log an error, and its 12 is ignored although it
        // would pass as a number.
        using var server = new LocalHttpServer((_, _) => (status, body));
        using var web = new RedirectingWebClient(server.Host);
        using var game = new ShippedGame("ed", web: web);
        game.Wait(2.1);
        AssertNoNumber(game, logsError);
    }

    /// <summary>
    /// Peers that misbehave at the level of HTTP. Whatever they do, the ending is over within the request's limit,
    /// the game takes no more than a few KB from them, and a redirect is a reply of its own: never followed.
    /// </summary>
    [Theory]
    [InlineData("an endless body", -1)]
    [InlineData("an endless chunked body", -1)]
    [InlineData("a 1 GB Content-Length", -1)]
    [InlineData("endless headers", -1)]
    [InlineData("one byte past the limit", -1)]
    [InlineData("one byte past the limit, no length", -1)]
    [InlineData("a number padded to the limit", 12)]
    [InlineData("a body trickled past the limit of time", -1)]
    [InlineData("302 with a number and a Location", 57)]
    [InlineData("307 with a number and a Location", 57)]
    [InlineData("303 with a number and a Location elsewhere", 57)]
    [InlineData("399 with a number", 12)]
    [InlineData("400 with a number", -1)]
    public void A_peer_that_misbehaves_costs_a_few_KB_and_at_most_the_time_limit(string peer, int no)
    {
        // Anything but the exact first request gets 999, so a followed redirect would show up as a
        // wrong number as well as a second entry in Requests. The 307 row relies on this: its
        // target differs only by "?again".
        using var server = new RawHttpServer((line, reply) => line == "POST /getclearno.php" ? Misbehave(peer, reply) : Reply(reply, "200 OK", "999"));
        using var web = new RedirectingWebClient(server.Host, TimeSpan.FromSeconds(1));
        using var game = new ShippedGame("ed", web: web);

        game.Wait(2.1);

        Assert.Equal(no, game["/edManager"].GetComponent<edManager>()!.no);
        // Each peer that yields no number must be logged as an error, and one that yields a number
        // must not.
        Assert.Equal(no == -1, game.LogSince(0).Contains("get no. error."));
        Assert.Equal(["POST /getclearno.php"], server.Requests);
        // Socket buffers take a few MB at most; reading on to the end would be the whole gigabyte.
        Assert.True(server.BytesSent < 16 << 20, $"{peer}: the game took {server.BytesSent} bytes");
        if (no != -1) Assert.Equal($"You are No.{no}.", game["/edManager/txtNo"].Text!.Value);
    }

    /// <summary>
    /// Plays one bad peer, picked by the row's text, so the names in the InlineData rows and the
    /// cases here must match to the letter.
    /// </summary>
    private static async Task Misbehave(string peer, RawHttpServer.Peer reply)
    {
        // Only announced in a header, never sent: the sending stops at 64 MB, which is still four
        // times the 16 MB the test allows.
        const long gigabyte = 1L << 30;
        const long plenty = 64L << 20; // endless to the game; the cap only keeps a failing test from filling the machine
        // One byte repeated to 65,536 digits, so that whatever part the game reads looks like a
        // number and only the limit can turn it down.
        var digits = "1"u8.ToArray().SelectMany(b => Enumerable.Repeat(b, 64 * 1024)).ToArray();
        var limit = HttpWebClient.ReplyLimit;
        switch (peer)
        {
            case "an endless body":
                await reply.Send("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n");
                await reply.SendRepeatedly(digits, plenty);
                break;
            case "an endless chunked body":
                await reply.Send("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n");
                // Chunk sizes are hexadecimal: 10000 is 65,536, the exact length of digits. Change
                // one and the other must follow, or the chunks are malformed and the limit goes
                // untested. No closing chunk of size zero is sent.
                await reply.SendRepeatedly([.. "10000\r\n"u8, .. digits, .. "\r\n"u8], plenty);
                break;
            case "a 1 GB Content-Length":
                await reply.Send($"HTTP/1.1 200 OK\r\nContent-Length: {gigabyte}\r\n\r\n");
                await reply.SendRepeatedly(digits, plenty);
                break;
            case "endless headers":
                await reply.Send("HTTP/1.1 200 OK\r\n");
                // The blank line that would end the headers never comes, so the reply never
                // reaches a body.
                await reply.SendRepeatedly([.. "X-Padding: "u8, .. digits[..1000], .. "\r\n"u8], plenty);
                break;
            case "one byte past the limit":
                // limit - 1 spaces and two digits make limit + 1 bytes. A client that merely cut
                // the body at the limit would be left with "1" and report a wrong number instead
                // of -1.
                await Reply(reply, "200 OK", new string(' ', limit - 1) + "12");
                break;
            case "one byte past the limit, no length":
                // Without a Content-Length the end is marked by closing the connection, so the
                // excess can be noticed only by counting what arrives.
                await reply.Send("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n" + new string(' ', limit - 1) + "12");
                break;
            case "a number padded to the limit":
                // limit - 2 spaces and two digits fill the limit exactly, which is still accepted
                // and read as 12.
                await Reply(reply, "200 OK", new string(' ', limit - 2) + "12");
                break;
            case "a body trickled past the limit of time":
                // Twenty bytes at 0.1 s each take 2 s against a limit of 1 s. Each gap is far
                // shorter than the limit, so only a limit on the whole request, body included,
                // ends this one.
                await reply.Send("HTTP/1.1 200 OK\r\nContent-Length: 20\r\n\r\n");
                for (var i = 0; i < 20; i++)
                {
                    await reply.Pause(0.1);
                    await reply.Send("1");
                }

                break;
            case "302 with a number and a Location":
                await reply.Send("HTTP/1.1 302 Found\r\nLocation: /elsewhere\r\nContent-Length: 2\r\n\r\n57");
                break;
            case "307 with a number and a Location":
                await reply.Send("HTTP/1.1 307 Temporary Redirect\r\nLocation: /getclearno.php?again\r\nContent-Length: 2\r\n\r\n57");
                break;
            case "303 with a number and a Location elsewhere":
                // Following this one would lead away from the test's server and lose the number;
                // the 57 must come from this reply's own body, trimmed of its space and newline.
                await reply.Send("HTTP/1.1 303 See Other\r\nLocation: http://localhost:9/\r\nContent-Length: 4\r\n\r\n 57\n");
                break;
            case "399 with a number":
                // Together with the 400 below this marks the border: a status up to 399 has its
                // body read, from 400 on the same 12 is refused.
                await Reply(reply, "399 Odd", "12");
                break;
            case "400 with a number":
                await Reply(reply, "400 Bad Request", "12");
                break;
            default:
                throw new ArgumentException("no such peer: " + peer);
        }
    }

    /// <summary>
    /// Sends a complete reply whose Content-Length is counted in UTF-8 bytes, not characters, so it
    /// stays right for text beyond ASCII.
    /// </summary>
    private static Task Reply(RawHttpServer.Peer reply, string status, string body) =>
        reply.Send($"HTTP/1.1 {status}\r\nContent-Type: text/plain\r\nContent-Length: {System.Text.Encoding.UTF8.GetByteCount(body)}\r\n\r\n{body}");

    [Fact]
    public void No_server_at_all_ends_gracefully()
    {
        // A port that was just found free has nobody listening, so the connection itself fails and
        // no reply of any status exists.
        using var web = new RedirectingWebClient($"http://127.0.0.1:{LocalHttpServer.FreePort()}");
        using var game = new ShippedGame("ed", web: web);
        game.Wait(2.1);
        AssertNoNumber(game, logsError: true);
    }

    [Fact]
    public void A_server_that_never_answers_counts_as_failed_once_the_request_times_out()
    {
        using var server = new LocalHttpServer((_, _) => null);
        using var web = new RedirectingWebClient(server.Host, TimeSpan.FromSeconds(0.5));
        using var game = new ShippedGame("ed", web: web);

        // The headless clock waits for the request, so the first frames already find it failed.
        game.Frames(2);
        Assert.Contains("get no. error.", game.LogSince(0));
        game.Wait(2.1);
        AssertNoNumber(game, logsError: true);
    }

    [Fact]
    public void A_number_that_arrives_after_the_screen_shows_is_shared_but_not_shown()
    {
        // Left open until SetResult, so the test decides on which side of ShowGUI the reply falls.
        var reply = new TaskCompletionSource<string>();
        var web = new OfflineWebClient { Responder = (_, _) => reply.Task };
        // With waiting left on, the clock would hold for a reply that this test gives only later.
        using var game = new ShippedGame("ed", web: web) { WaitsForWeb = false };
        var manager = game["/edManager"].GetComponent<edManager>()!;
        game.Frames();
        // Sent by hand to settle the label while the request is still open, instead of waiting for
        // the cover's clip.
        game.Runtime.Messages.Send(game["/edManager"], "ShowGUI");
        reply.SetResult("77");
        game.Frames(2);

        Assert.Equal(77, manager.no);
        Assert.Equal("Thanks for playing!", game["/edManager/txtNo"].Text!.Value);
        // The share text is built from no at the moment of the tap, so it carries the late 77
        // although the label does not.
        game.Tap("/edManager/guiEd/Twitter");
        Assert.Contains("No.77", game.Urls.Opened.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void Leaving_the_ending_before_the_reply_gives_the_request_up_without_error()
    {
        using var server = new LocalHttpServer((_, _) => null);
        // The limit of 30 s is far beyond this test's length, so a request found done below was
        // given up and did not time out.
        using var web = new RedirectingWebClient(server.Host, TimeSpan.FromSeconds(30));
        using var game = new ShippedGame("ed", web: web) { WaitsForWeb = false };
        var manager = game["/edManager"].GetComponent<edManager>()!;
        // Taken before leaving, while the ending's manager is still at hand.
        var request = manager.www!;

        game.Back();
        game.Wait(0.3);

        Assert.Equal("title", game.Runtime.SceneName);
        Assert.True(request.IsDone);
        Assert.DoesNotContain(game.Runtime.Log.Entries, e => e.Text.StartsWith("get no.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Checks all the traces of a missing number. Call it once the ending's GUI is up, as it taps a
    /// share button, and before any other link is opened, as it expects a single URL.
    /// </summary>
    private static void AssertNoNumber(ShippedGame game, bool logsError)
    {
        Assert.Equal("Thanks for playing!", game["/edManager/txtNo"].Text!.Value);
        Assert.Equal(-1, game["/edManager"].GetComponent<edManager>()!.no);
        Assert.Equal(logsError, game.LogSince(0).Contains("get no. error."));
        Assert.DoesNotContain("get no. success.", game.LogSince(0));
        game.Tap("/edManager/guiEd/Line");
        // In the encoded link "+" is a space and "%23" a "#", so the hashtag follows the sentence
        // directly, with no number between them.
        Assert.Contains("room.+%23QUARTZVEIL", game.Urls.Opened.Single(), StringComparison.Ordinal);
    }
}
