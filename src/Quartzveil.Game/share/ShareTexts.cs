/*
 * Holds plain values with their defaults for one run; SNSManager fills and reads them through its
 * static properties, and GameState creates one instance per run.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>One run's sharing values as <see cref="SNSManager"/> keeps them: the names, links, hosts and the language chosen.</summary>
internal sealed class ShareTexts
{
    /// <summary>
    /// Empty until SNSManager.Init copies the Japanese or English name here; AppUrl, TwitterUser
    /// and HashTag work the same way.
    /// </summary>
    public string AppName { get; set; } = "";
    public string AppNameJa { get; set; } = "脱出ゲーム QUARTZVEIL2";
    public string AppNameEn { get; set; } = "Room Escape QUARTZVEIL2";
    public string AppUrl { get; set; } = "";
    public string AppUrlJa { get; set; } = "";
    public string AppUrlEn { get; set; } = "";
    public string TwitterUser { get; set; } = "";
    public string TwitterUserJa { get; set; } = "mirowick";
    public string TwitterUserEn { get; set; } = "mirowick";
    public string HashTag { get; set; } = "";
    /// <summary>
    /// The "#" is part of the value, and escaping turns it into "%23" in the message.
    /// </summary>
    public string HashTagJa { get; set; } = "#QUARTZVEIL";
    public string HashTagEn { get; set; } = "#QUARTZVEIL";
    /// <summary>
    /// Hosts carry no trailing slash, because the share paths appended to them begin with one.
    /// </summary>
    public string TwitterShareHost { get; set; } = "https://twitter.com";
    public string FacebookShareHost { get; set; } = "https://www.facebook.com";
    public string LineShareHost { get; set; } = "https://line.me";
    public bool Japanese { get; set; }
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;
}
