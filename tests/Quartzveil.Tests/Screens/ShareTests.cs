/*
 * Checks the texts and addresses the game builds for sharing, down to the exact escaped
 * characters. SNSManager is static, so each test that depends on language, platform or opened
 * links first starts a ShippedGame, whose recorder then holds the addresses that were opened.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class ShareTests
{
    private const string Link = "https://quartzveil.example/ien";

    /// <summary>
    /// The number selects the wording: 5 adds "No.5" in English, and -1 leaves the number out.
    /// Android and iPhone put their name in front; on desktop the English text starts with a bare
    /// "+", its escaped space.
    /// </summary>
    public static TheoryData<string, RuntimePlatform, string, string> Messages() => new()
    {
        // language, platform, which message, its escaped text
        { "en", RuntimePlatform.Android, "result 5", "Android+APP+%5bRoom+Escape+QUARTZVEIL2%5d++I+escaped+from+the+locked+room.+No.5+%23QUARTZVEIL" },
        { "en", RuntimePlatform.Android, "intro", "Android+APP+%5bRoom+Escape+QUARTZVEIL2%5d++Enjoy+play+together%21%21+%23QUARTZVEIL" },
        { "en", RuntimePlatform.Desktop, "result -1", "+APP+%5bRoom+Escape+QUARTZVEIL2%5d++I+escaped+from+the+locked+room.+%23QUARTZVEIL" },
        { "en", RuntimePlatform.IPhone, "intro", "iPhone+APP+%5bRoom+Escape+QUARTZVEIL2%5d++Enjoy+play+together%21%21+%23QUARTZVEIL" },
        {
            "ja", RuntimePlatform.Desktop, "result -1",
            Esc("アプリ") + "%e3%80%90" + Esc("脱出ゲーム") + "+QUARTZVEIL2" + Esc("】") + "%e3%80%80" + Esc("謎の部屋から") + Esc("無事脱出しました！") + "+%23QUARTZVEIL"
        },
        {
            "ja", RuntimePlatform.Android, "result 12",
            "Android" + Esc("アプリ【脱出ゲーム") + "+QUARTZVEIL2" + Esc("】") + "%e3%80%80" + Esc("謎の部屋から12番目に無事脱出しました！") + "+%23QUARTZVEIL"
        },
        { "ja", RuntimePlatform.Desktop, "intro", Esc("アプリ【脱出ゲーム") + "+QUARTZVEIL2" + Esc("】で遊びませんか？") + "+%23QUARTZVEIL" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Messages_escape_exactly(string language, RuntimePlatform platform, string which, string expected)
    {
        // The message methods take no language or platform, so both must come from the game
        // started here.
        using var game = new ShippedGame("ed", language, platform);
        var text = which switch
        {
            "intro" => SNSManager.GetIntroduceString(),
            _ => SNSManager.GetResultString(int.Parse(which.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)),
        };
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Escaping_keeps_unreserved_bytes_and_writes_lower_case_hex()
    {
        // A space becomes "+", a newline %0a, and "é" its two UTF-8 bytes, %c3%a9.
        Assert.Equal("-._~*()azAZ09+%21%22%23%24%25%26%27%2b%2c%2f%3a%3b%3c%3d%3e%3f%40%5b%5c%5d%5e%60%7b%7c%7d%0a%c3%a9",
            SNSManager.Escape("-._~*()azAZ09 !\"#$%&'+,/:;<=>?@[\\]^`{|}\né"));
    }

    [Fact]
    public void Each_network_gets_its_own_address()
    {
        using var game = new ShippedGame("ed");
        const string link = "https%3a%2f%2fquartzveil.example%2fien";
        var result = SNSManager.GetResultString(7);

        SNSManager.CallTwitter(7);
        SNSManager.CallFacebook(7);
        SNSManager.CallLine(7);

        Assert.Equal(Link, SNSManager.appURL);
        // Facebook receives only the link, Twitter takes text and link as separate parameters, and
        // Line joins them with %20.
        Assert.Equal(
            [
                "https://twitter.com/intent/tweet?text=" + result + "&url=" + link + "&via=mirowick",
                "https://www.facebook.com/sharer/sharer.php?u=" + link,
                "https://line.me/R/msg/text/?" + result + "%20" + link,
            ],
            game.Urls.Opened);
    }

    /// <summary>
    /// Uses the code under test to build expected Japanese text; the literal test of Escape above
    /// is what pins the escaping itself.
    /// </summary>
    private static string Esc(string s) => SNSManager.Escape(s);
}
