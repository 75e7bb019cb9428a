/*
 * Checks the share texts and addresses that SNSManager builds, and that they reach the browser
 * unchanged. SNSManager is called through static methods, so each test that needs a language, a
 * platform or a browser first boots a ShippedGame, and the calls act on that running game. The
 * checks build on each other: the escaper alone, the escaped messages, the address for each
 * network, then the exact argument given to the opener. Expected values for the last step are
 * written out as constants, independent of the escaper.
 */
using System.Diagnostics;
using Quartzveil.Desktop;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class ShareTests
{
    private const string Link = "https://quartzveil.example/ien";

    /// <summary>
    /// The platform decides the prefix: Android, iPhone, or nothing on the desktop, where the
    /// English text then starts with the "+" of the leftover space. A result of -1 drops the
    /// number, while 5 gives "No.5". Rows built with Esc check the wording only, since both sides
    /// go through the same escaper.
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
        using var game = new ShippedGame("ed", language, platform);
        // "result 5" splits at the space and passes 5; "result -1" passes -1, the case without a
        // number.
        var text = which switch
        {
            "intro" => SNSManager.GetIntroduceString(),
            _ => SNSManager.GetResultString(int.Parse(which.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)),
        };
        Assert.Equal(expected, text);
    }

    /// <summary>
    /// Needs no running game. A space becomes "+", a line feed %0a, and é its two UTF-8 bytes
    /// %c3%a9. Uri.EscapeDataString could not stand in: it writes a space as %20 and its hex in
    /// upper case.
    /// </summary>
    [Fact]
    public void Escaping_keeps_unreserved_bytes_and_writes_lower_case_hex()
    {
        Assert.Equal("-._~*()azAZ09+%21%22%23%24%25%26%27%2b%2c%2f%3a%3b%3c%3d%3e%3f%40%5b%5c%5d%5e%60%7b%7c%7d%0a%c3%a9",
            SNSManager.Escape("-._~*()azAZ09 !\"#$%&'+,/:;<=>?@[\\]^`{|}\né"));
    }

    [Fact]
    public void Each_network_gets_its_own_address()
    {
        using var game = new ShippedGame("ed");
        const string link = "https%3a%2f%2fquartzveil.example%2fien";
        // Taken from the code under test on purpose: this test is about how each address is put
        // together, not about the wording. Facebook gets the link alone, and Line gets text and
        // link joined by %20 in a single query.
        var result = SNSManager.GetResultString(7);

        SNSManager.CallTwitter(7);
        SNSManager.CallFacebook(7);
        SNSManager.CallLine(7);

        Assert.Equal(Link, SNSManager.appURL);
        Assert.Equal(
            [
                "https://twitter.com/intent/tweet?text=" + result + "&url=" + link + "&via=mirowick",
                "https://www.facebook.com/sharer/sharer.php?u=" + link,
                "https://line.me/R/msg/text/?" + result + "%20" + link,
            ],
            game.Urls.Opened);
    }

    // The Japanese texts written out byte by byte, so that the rows do not lean on the escaper they check.
    private const string JaResult7 =
        "%e3%82%a2%e3%83%97%e3%83%aa%e3%80%90%e8%84%b1%e5%87%ba%e3%82%b2%e3%83%bc%e3%83%a0+QUARTZVEIL2%e3%80%91%e3%80%80" +
        "%e8%ac%8e%e3%81%ae%e9%83%a8%e5%b1%8b%e3%81%8b%e3%82%897%e7%95%aa%e7%9b%ae%e3%81%ab" +
        "%e7%84%a1%e4%ba%8b%e8%84%b1%e5%87%ba%e3%81%97%e3%81%be%e3%81%97%e3%81%9f%ef%bc%81+%23QUARTZVEIL";

    /// <summary>
    /// JaResult7 without "7%e7%95%aa%e7%9b%ae%e3%81%ab", the digit and the three characters after
    /// it. In that constant "%897" reads as the byte %89 followed by a plain 7.
    /// </summary>
    private const string JaResultNone =
        "%e3%82%a2%e3%83%97%e3%83%aa%e3%80%90%e8%84%b1%e5%87%ba%e3%82%b2%e3%83%bc%e3%83%a0+QUARTZVEIL2%e3%80%91%e3%80%80" +
        "%e8%ac%8e%e3%81%ae%e9%83%a8%e5%b1%8b%e3%81%8b%e3%82%89" +
        "%e7%84%a1%e4%ba%8b%e8%84%b1%e5%87%ba%e3%81%97%e3%81%be%e3%81%97%e3%81%9f%ef%bc%81+%23QUARTZVEIL";

    private const string JaIntro =
        "%e3%82%a2%e3%83%97%e3%83%aa%e3%80%90%e8%84%b1%e5%87%ba%e3%82%b2%e3%83%bc%e3%83%a0+QUARTZVEIL2%e3%80%91" +
        "%e3%81%a7%e9%81%8a%e3%81%b3%e3%81%be%e3%81%9b%e3%82%93%e3%81%8b%ef%bc%9f+%23QUARTZVEIL";

    /// <summary>
    /// The Japanese link ends in a slash (%2f) and the English one does not; the comparison is
    /// exact, so that difference must stay.
    /// </summary>
    private const string JaLink = "https%3a%2f%2fquartzveil.example%2fi%2f";
    private const string EnLink = "https%3a%2f%2fquartzveil.example%2fien";
    private const string EnResult7 = "+APP+%5bRoom+Escape+QUARTZVEIL2%5d++I+escaped+from+the+locked+room.+No.7+%23QUARTZVEIL";
    private const string EnIntro = "+APP+%5bRoom+Escape+QUARTZVEIL2%5d++Enjoy+play+together%21%21+%23QUARTZVEIL";

    /// <summary>
    /// Rows with a number expect the result text and "title" rows the invitation. The Facebook rows
    /// hold only the link, so there the number makes no difference.
    /// </summary>
    public static TheoryData<string, string, string> Addresses() => new()
    {
        // language, the share tapped, what the browser is handed
        { "ja", "Twitter 7", "https://twitter.com/intent/tweet?text=" + JaResult7 + "&url=" + JaLink + "&via=mirowick" },
        { "ja", "Twitter title", "https://twitter.com/intent/tweet?text=" + JaIntro + "&url=" + JaLink + "&via=mirowick" },
        { "ja", "Facebook 7", "https://www.facebook.com/sharer/sharer.php?u=" + JaLink },
        { "ja", "Line 7", "https://line.me/R/msg/text/?" + JaResult7 + "%20" + JaLink },
        { "ja", "Line -1", "https://line.me/R/msg/text/?" + JaResultNone + "%20" + JaLink },
        { "ja", "Line title", "https://line.me/R/msg/text/?" + JaIntro + "%20" + JaLink },
        { "en", "Twitter 7", "https://twitter.com/intent/tweet?text=" + EnResult7 + "&url=" + EnLink + "&via=mirowick" },
        { "en", "Facebook title", "https://www.facebook.com/sharer/sharer.php?u=" + EnLink },
        { "en", "Line title", "https://line.me/R/msg/text/?" + EnIntro + "%20" + EnLink },
    };

    /// <summary>
    /// What the desktop's browser opener starts, argument for argument, and what a headless run records for
    /// `expect opened`: the address exactly as escaped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Addresses))]
    public void The_browser_is_handed_the_share_address_byte_for_byte(string language, string share, string expected)
    {
        // The opener is given started.Add in place of a real process start, so the test records
        // the start info and no browser opens.
        var started = new List<ProcessStartInfo>();
        // The first game is shut down before the headless one boots: Share names no game, so only
        // one may be running when it is called.
        using (new ShippedGame("ed", language, browser: new SystemBrowser(new Log(echoToStdout: false), started.Add)))
        {
            Share(share);
        }

        var start = Assert.Single(started);
        // Without the shell, and with the address as one entry of ArgumentList, its "&" and "%"
        // are not open to interpretation by a command line.
        Assert.Equal((SystemBrowser.Opener(), false), (start.FileName, start.UseShellExecute));
        Assert.Equal([expected], start.ArgumentList);

        // With no browser given, ShippedGame falls back to its own recording opener, which fills
        // Urls.Opened.
        using var headless = new ShippedGame("ed", language);
        Share(share);
        Assert.Equal([expected], headless.Urls.Opened);
    }

    private static void Share(string share)
    {
        // "Twitter 7" becomes ("Twitter", "7") and "Line title" becomes ("Line", "title").
        var (network, which) = (share.Split(' ')[0], share.Split(' ')[1]);
        // "title" is no number and would make int.Parse throw; the 0 is a filler that the title
        // calls do not use.
        var no = which == "title" ? 0 : int.Parse(which, System.Globalization.CultureInfo.InvariantCulture);
        // The title arms must stand before the numbered ones, whose discard would match "title" as
        // well. The last arm takes every remaining name, so a new network needs an arm above it.
        Action call = (network, which) switch
        {
            ("Twitter", "title") => SNSManager.CallTwitterTitle,
            ("Facebook", "title") => SNSManager.CallFacebookTitle,
            ("Line", "title") => SNSManager.CallLineTitle,
            ("Twitter", _) => () => SNSManager.CallTwitter(no),
            ("Facebook", _) => () => SNSManager.CallFacebook(no),
            _ => () => SNSManager.CallLine(no),
        };
        call();
    }

    private static string Esc(string s) => SNSManager.Escape(s);
}
