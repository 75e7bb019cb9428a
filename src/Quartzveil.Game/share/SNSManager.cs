/*
 * Turns the run's app name, link, hash tag and language into a share message and opens a network's
 * web share page with it. OnCreated reads the configured links and hosts, then Init picks the
 * language's values; both must have run before a message or link is built. Each Call method for
 * the title or the result builds an escaped message and hands it to the matching Sub method, which
 * adds the escaped link and passes the address to Open. The values live in the run's ShareTexts,
 * not here.
 */
using System.Globalization;
using System.Text;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// Builds the introduction and result messages and opens the share pages of Twitter, Facebook and LINE.
/// Persistent; everything is static so the screens call it without holding it, and is the current run's.
/// </summary>
public class SNSManager : Component
{
    /// <summary>
    /// Looked up on each access, so the static names follow whichever run is current; holding the
    /// result in a static field would mix runs.
    /// </summary>
    private static ShareTexts T => GameState.Current.Share;

    public static SceneObject? instance => GameState.Current.Kept<SNSManager>();
    public static string appName { get => T.AppName; set => T.AppName = value; }
    public static string appName_ja { get => T.AppNameJa; set => T.AppNameJa = value; }
    public static string appName_en { get => T.AppNameEn; set => T.AppNameEn = value; }
    public static string appURL { get => T.AppUrl; set => T.AppUrl = value; }
    public static string appURL_ja { get => T.AppUrlJa; set => T.AppUrlJa = value; }
    public static string appURL_en { get => T.AppUrlEn; set => T.AppUrlEn = value; }
    public static string twitterUser { get => T.TwitterUser; set => T.TwitterUser = value; }
    public static string twitterUser_ja { get => T.TwitterUserJa; set => T.TwitterUserJa = value; }
    public static string twitterUser_en { get => T.TwitterUserEn; set => T.TwitterUserEn = value; }
    public static string hashTag { get => T.HashTag; set => T.HashTag = value; }
    public static string hashTag_ja { get => T.HashTagJa; set => T.HashTagJa = value; }
    public static string hashTag_en { get => T.HashTagEn; set => T.HashTagEn = value; }

    /// <summary>The networks' web share endpoints; settings, with these as the fallback.</summary>
    public static string twitterShareHost { get => T.TwitterShareHost; set => T.TwitterShareHost = value; }
    public static string facebookShareHost { get => T.FacebookShareHost; set => T.FacebookShareHost = value; }
    public static string lineShareHost { get => T.LineShareHost; set => T.LineShareHost = value; }

    // The 25 bytes that are written as %xx although printable.
    private const string Reserved = "!\"#$%&'+,/:;<=>?@[\\]^`{|}";

    private static bool japanese => T.Japanese;

    private static RuntimePlatform platform => T.Platform;

    /// <summary>
    /// A duplicate stops at KeepFirst, so a later scene's copy can't overwrite the run's values.
    /// Each setting falls back to the value already held. Init comes last because it copies appURL
    /// from the links just read.
    /// </summary>
    public override void OnCreated()
    {
        if (!GameState.KeepFirst(this)) return;
        var settings = Runtime.Scenes.Settings;
        appURL_ja = settings.Get("appURL_ja", appURL_ja);
        appURL_en = settings.Get("appURL_en", appURL_en);
        twitterShareHost = settings.Get("twitterShareHost", twitterShareHost);
        facebookShareHost = settings.Get("facebookShareHost", facebookShareHost);
        lineShareHost = settings.Get("lineShareHost", lineShareHost);
        Init();
    }

    /// <summary>
    /// Copies the chosen language's values into the plain names, so a later change to a _ja or _en
    /// value shows there only after another Init. With no current runtime it settles on English and
    /// Desktop.
    /// </summary>
    public static void Init()
    {
        var system = Runtime.Current?.System;
        T.Japanese = system?.IsJapanese ?? false;
        T.Platform = system?.Platform ?? RuntimePlatform.Desktop;
        appName = appName_en;
        appURL = appURL_en;
        twitterUser = twitterUser_en;
        hashTag = hashTag_en;
        if (japanese)
        {
            appName = appName_ja;
            appURL = appURL_ja;
            twitterUser = twitterUser_ja;
            hashTag = hashTag_ja;
        }
    }

    public static string GetIntroduceString() => Escape(japanese
        ? PlatformWord() + "アプリ【" + appName + "】" + "で遊びませんか？" + " " + hashTag
        : PlatformWord() + " APP [" + appName_en + "] " + " Enjoy play together!!" + " " + hashTag);

    /// <summary>
    /// The whole sentence is escaped once, after joining, so its parts must be passed in raw. A
    /// number of -1 just drops the number phrase.
    /// </summary>
    public static string GetResultString(int no) => Escape(japanese
        ? PlatformWord() + "アプリ【" + appName + "】" + "\u3000謎の部屋から" + GetNoString(no) + "無事脱出しました！" + " " + hashTag
        : PlatformWord() + " APP [" + appName_en + "] " + " I escaped from the locked room." + GetNoString(no) + " " + hashTag);

    /// <summary>
    /// -1 means no clear number was received, as the ending screen starts with it. For 5 the result
    /// is "5番目に" or " No.5"; the leading space parts it from the sentence before.
    /// </summary>
    public static string GetNoString(int no)
    {
        if (no == -1) return "";
        var n = no.ToString(CultureInfo.InvariantCulture);
        return japanese ? n + "番目に" : " No." + n;
    }

    public static string GetLinkURL() => Escape(appURL);

    /// <summary>
    /// Expects str already escaped: a raw "&amp;" or "#" in it would end the text parameter early.
    /// </summary>
    public static void CallTwitterSub(string str) =>
        Open(twitterShareHost + "/intent/tweet?text=" + str + "&url=" + GetLinkURL() + "&via=" + twitterUser);

    // The network takes the link alone; the message is built by the caller all the same.
    public static void CallFacebookSub(string str) => Open(facebookShareHost + "/sharer/sharer.php?u=" + GetLinkURL());

    /// <summary>
    /// The message is the query itself, with no parameter name. The "%20" joins two parts that are
    /// already escaped, so it must not go through Escape again.
    /// </summary>
    public static void CallLineSub(string str) => Open(lineShareHost + "/R/msg/text/?" + str + "%20" + GetLinkURL());

    public static void CallTwitterTitle() => CallTwitterSub(GetIntroduceString());

    public static void CallFacebookTitle() => CallFacebookSub(GetIntroduceString());

    public static void CallLineTitle() => CallLineSub(GetIntroduceString());

    public static void CallTwitter(int no) => CallTwitterSub(GetResultString(no));

    public static void CallFacebook(int no) => CallFacebookSub(GetResultString(no));

    public static void CallLine(int no) => CallLineSub(GetResultString(no));

    /// <summary>UTF-8 bytes; space as "+", control, non-ASCII and reserved bytes as lower-case %xx, the rest as is.</summary>
    public static string Escape(string text)
    {
        var sb = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b == 0x20) sb.Append('+');
            else if (b < 0x20 || b > 0x7E || Reserved.Contains((char)b)) sb.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            else sb.Append((char)b);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Other platforms give an empty word, so the message then starts directly with "アプリ" or "
    /// APP".
    /// </summary>
    private static string PlatformWord() => platform switch
    {
        RuntimePlatform.IPhone => "iPhone",
        RuntimePlatform.Android => "Android",
        _ => "",
    };

    /// <summary>
    /// Does nothing when no runtime is current.
    /// </summary>
    private static void Open(string url) => Runtime.Current?.OpenURL(url);
}
