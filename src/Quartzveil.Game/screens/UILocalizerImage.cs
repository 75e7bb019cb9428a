using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Shows the Japanese version of its object's image when the system language is Japanese.</summary>
public class UILocalizerImage : Component, IShowsSprites
{
    public SpriteRef? spJapanese;
    public SceneObject? sp;

    public override void OnStart()
    {
        sp = Object;
        if (Runtime.System.IsJapanese && spJapanese is not null) sp.Sprite = spJapanese;
    }

    /// <summary>The Japanese image, where it is the one shown.</summary>
    public IEnumerable<ShownSprite> SpritesShown() =>
        spJapanese is not null && Runtime.Current?.System.IsJapanese == true ? [new ShownSprite(Object, spJapanese)] : [];
}
