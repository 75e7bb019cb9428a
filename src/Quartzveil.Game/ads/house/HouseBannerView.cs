/*
 * Once ReadyAt has passed, OnFrame replaces the object's child card every 20 seconds; HouseBanner
 * fills in Network, ReadyAt and Failed before adding the object to the runtime.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Shows the banner's card once its load is over, and turns to the next card now and then.</summary>
public sealed class HouseBannerView : Component
{
    public const float Top = 1500f;
    public const float Height = 100f;
    private const double CardSeconds = 20.0;

    internal HouseAdNetwork? Network { get; set; }

    internal double ReadyAt { get; set; }

    internal bool Failed { get; set; }

    /// <summary>
    /// NaN until the first card is shown, so that card skips the 20-second wait.
    /// </summary>
    private double shownAt = double.NaN;

    public override void OnFrame(float dt)
    {
        if (Failed || Network is null || Runtime.Time + 1e-9 < ReadyAt) return;
        if (!double.IsNaN(shownAt) && Runtime.Time - shownAt < CardSeconds) return;
        shownAt = Runtime.Time;
        // Loops over a copy, so destroying a child cannot disturb the enumeration.
        foreach (var old in Object.Children.ToArray()) Runtime.Destroy(old);
        var card = Network.NextCard();
        var art = new SceneObject("Card")
        {
            LocalPosition = new(0, Top),
            Size = new(Camera.DesignWidth, Height),
            Sprite = new SpriteRef(card.Banner(Runtime.System.IsJapanese)),
            Tap = new TapArea(new RectF(0, 0, Camera.DesignWidth, Height)),
        };
        art.AddComponent(new HouseAdLink { Url = card.Url });
        Object.AddChild(art);
    }
}
