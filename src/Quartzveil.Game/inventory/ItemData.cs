using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The definition of one item: the slot it always takes, its picture and how large its detail is drawn.</summary>
public class ItemData : Component
{
    public string itemName = "";
    public SpriteRef? sprite;
    public int idx;
    public SpriteRef? sprite_en;
    public SpriteRef? sprite_ja;
    public float detailScale = 1f;

    public override void OnStart() => sprite = SpriteFor(Runtime.System.IsJapanese);

    /// <summary>
    /// The picture for a language: a variant only when both are set. The inventory asks this too, so that an
    /// item restored before this definition has made its own choice still shows the player's language.
    /// </summary>
    public SpriteRef? SpriteFor(bool japanese)
    {
        if (sprite_en is null || sprite_ja is null) return sprite;
        return japanese ? sprite_ja : sprite_en;
    }
}
