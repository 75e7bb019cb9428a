using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A shown interstitial: a dimmed screen that swallows taps, the card (a click opens its game's page), and a
/// close control that counts down before it works. While it is up it also takes the back key, so the screen
/// behind does not act on it; once the count is over the back key closes it.
/// </summary>
public sealed class HouseAdView : Component, INamesScreen
{
    public const string FirstName = "HouseAdInterstitial";
    public const string SecondName = "HouseAdInterstitial2";
    public const int BannerOrder = 900;
    public const int InterstitialOrder = 1000;
    public const string DimSprite = "ads/dim.svg";
    public const string CloseSprite = "ads/close.svg";
    public const string CountSprite = "ads/count.svg";

    private Action? closed;
    private double left;
    private SceneObject? count;
    private SceneObject? closeControl;

    public bool CanClose => left <= 0;

    internal static SceneObject Open(HouseAdNetwork network, string name, HouseAdCard card, Action closed)
    {
        var runtime = network.Runtime;
        var root = new SceneObject(name)
        {
            Order = InterstitialOrder,
            Size = new(Camera.DesignWidth, Camera.DesignHeight),
            Sprite = new SpriteRef(DimSprite),
            Tap = new TapArea(new RectF(0, 0, Camera.DesignWidth, Camera.DesignHeight)),
        };
        var view = root.AddComponent(new HouseAdView());
        view.closed = closed;
        view.left = network.Options.CloseAfterSeconds;

        var art = new SceneObject("Card")
        {
            LocalPosition = new(100, 260),
            Size = new(700, 1080),
            Sprite = new SpriteRef(card.Card(runtime.System.IsJapanese)),
            Tap = new TapArea(new RectF(0, 0, 700, 1080)),
        };
        art.AddComponent(new HouseAdLink { Url = card.Url });
        root.AddChild(art);

        var close = new SceneObject("Close")
        {
            LocalPosition = new(730, 150),
            Size = new(100, 100),
            Sprite = new SpriteRef(view.left > 0 ? CountSprite : CloseSprite),
            Tap = new TapArea(new RectF(0, 0, 100, 100)),
        };
        close.AddComponent(new HouseAdClose());
        view.closeControl = close;
        root.AddChild(close);
        view.count = new SceneObject("Count")
        {
            LocalPosition = new(730, 150),
            Size = new(100, 100),
            Text = new TextLabel { Value = Seconds(view.left), Size = 44, Color = new Color4(0xF4, 0xEB, 0xD9) },
        };
        root.AddChild(view.count);

        runtime.AddRoot(root);
        runtime.KeepAcrossLoads(root);
        runtime.BackKeyHolder = root;
        return root;
    }

    public override void OnFrame(float dt)
    {
        if (left > 0)
        {
            left -= dt;
            if (count?.Text is { } label) label.Value = left > 0 ? Seconds(left) : "";
            if (left <= 0 && closeControl is not null) closeControl.Sprite = new SpriteRef(CloseSprite);
        }

        if (Runtime.TakeBackKey(Object) && CanClose) Close();
    }

    /// <summary>Closes the ad, if its count is over; the network then hears of it.</summary>
    public void Close()
    {
        if (!CanClose || Object.Destroyed) return;
        Runtime.Destroy(Object);
        closed?.Invoke();
    }

    public IEnumerable<string> ScreenNames() => [Object.Name];

    private static string Seconds(double s) => Math.Ceiling(s).ToString(CultureInfo.InvariantCulture);
}
