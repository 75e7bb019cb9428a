/*
 * Follows the clear number from an HTTP reply to the ending's label and share links. Most tests
 * start a LocalHttpServer whose handler decides the reply, or returns null to leave the request
 * unanswered, and a RedirectingWebClient sends the game's request there. Timing matters: ShowGUI
 * comes 2 s in, so tests wait 2.1 s or send the message themselves. Tests that need frames to pass
 * while a request is open turn WaitsForWeb off, because the headless clock otherwise waits for the
 * reply.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>The ending asks a real HTTP server on this machine for the clear number.</summary>
public class ClearNumberTests
{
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
        // The content type may carry a charset after a semicolon; only the media type is compared.
        Assert.Equal(("POST", "/getclearno.php", "application/x-www-form-urlencoded"), (request.Method, request.Path, request.ContentType.Split(';')[0]));
        Assert.Equal("app=quartzveil2&process=out_num&update=1", request.Body);
        // Urls holds what the game asked for, before the redirection to the test server.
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
        // 0 and -2 parse as numbers but are no place, and like the HTML page they log no error;
        // status 500 does, and its 12 is ignored.
        using var server = new LocalHttpServer((_, _) => (status, body));
        using var web = new RedirectingWebClient(server.Host);
        using var game = new ShippedGame("ed", web: web);
        game.Wait(2.1);
        AssertNoNumber(game, logsError);
    }

    [Fact]
    public void No_server_at_all_ends_gracefully()
    {
        // A port just found free has no listener, so the connection itself fails and no reply
        // comes.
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
        // The reply is held back until ShowGUI has run, so the number comes too late for the label
        // but in time for the share link.
        var reply = new TaskCompletionSource<string>();
        var web = new OfflineWebClient { Responder = (_, _) => reply.Task };
        using var game = new ShippedGame("ed", web: web) { WaitsForWeb = false };
        var manager = game["/edManager"].GetComponent<edManager>()!;
        game.Frames();
        game.Runtime.Messages.Send(game["/edManager"], "ShowGUI");
        reply.SetResult("77");
        game.Frames(2);

        Assert.Equal(77, manager.no);
        Assert.Equal("Thanks for playing!", game["/edManager/txtNo"].Text!.Value);
        game.Tap("/edManager/guiEd/Twitter");
        Assert.Contains("No.77", game.Urls.Opened.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void Leaving_the_ending_before_the_reply_gives_the_request_up_without_error()
    {
        using var server = new LocalHttpServer((_, _) => null);
        // The 30 s limit is far beyond the 0.3 s waited below, so a finished request can only mean
        // that leaving gave it up.
        using var web = new RedirectingWebClient(server.Host, TimeSpan.FromSeconds(30));
        using var game = new ShippedGame("ed", web: web) { WaitsForWeb = false };
        var manager = game["/edManager"].GetComponent<edManager>()!;
        // Taken before leaving, since the test can no longer look up the ending's manager once
        // title has loaded.
        var request = manager.www!;

        game.Back();
        game.Wait(0.3);

        Assert.Equal("title", game.Runtime.SceneName);
        Assert.True(request.IsDone);
        Assert.DoesNotContain(game.Runtime.Log.Entries, e => e.Text.StartsWith("get no.", StringComparison.Ordinal));
    }

    private static void AssertNoNumber(ShippedGame game, bool logsError)
    {
        Assert.Equal("Thanks for playing!", game["/edManager/txtNo"].Text!.Value);
        Assert.Equal(-1, game["/edManager"].GetComponent<edManager>()!.no);
        Assert.Equal(logsError, game.LogSince(0).Contains("get no. error."));
        Assert.DoesNotContain("get no. success.", game.LogSince(0));
        game.Tap("/edManager/guiEd/Line");
        // The plus is an encoded space and %23 a hash sign: the hashtag follows the sentence
        // directly, with no number between them.
        Assert.Contains("room.+%23QUARTZVEIL", game.Urls.Opened.Single(), StringComparison.Ordinal);
    }
}
